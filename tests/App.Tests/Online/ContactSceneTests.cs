/*
 * Drives the contact screen through the running application, from typing a message to the request
 * that reaches a form server. OpenContact starts the application, points the form at a
 * LoopbackFormServer and loads the scene; the tests then act on the ContactManager it returns.
 * Dialogs are met in order through Answer, which waits for each one and closes it with a result.
 * What was sent is read from the server's raw targets, and leaving or staying is judged by the
 * name of the active scene.
 */
using Engine.Backend;
using Engine.UI;
using TessaroApp.Online;
using TessaroApp.Screens.Help;
using TessaroApp.Shell.Dialogs;
using TessaroApp.Shell.Scenes;
using TessaroCore.Ports;
using TessaroOnline.Contact;
using DialogFacade = TessaroApp.Shell.Dialogs.Dialogs;

namespace TessaroApp.Tests.Online;

public sealed class ContactSceneTests : ShellTestBase
{
    private readonly LoopbackFormServer _server = new();

    public override void Dispose()
    {
        // OpenContact sets the static ContactForm.HostSource, which would outlive this test, so it
        // is reset here. The server is disposed last and so stays up during the base class's
        // teardown.
        ContactForm.ResetForTests();
        base.Dispose();
        _server.Dispose();
    }

    [Fact]
    public void A_blank_message_cannot_be_sent_and_the_back_key_leaves_without_asking()
    {
        var contact = OpenContact();
        Assert.StartsWith("Ver:1.0.0-1/No:0/Device:", contact.DeviceInfoText!.Content);
        Assert.Contains("/Resolution:", contact.DeviceInfoText.Content);
        Assert.False(contact.SendButton!.Interactable);

        // Only white space: the field is not empty, yet it counts neither as something to send nor
        // as a change worth asking about.
        contact.InputField!.Text = "  \n\n \t";
        Assert.False(contact.SendButton.Interactable);
        Assert.False(contact.IsModified);

        PressBackKey();
        Assert.True(PumpUntil(() => Run.Scenes.ActiveScene.Name == nameof(Scene.Title)));
        Assert.False(DialogFacade.DialogController!.IsShowing);
    }

    [Fact]
    public void The_back_key_asks_about_a_typed_message_and_the_back_button_does_not()
    {
        var contact = OpenContact();
        contact.InputField!.Text = "A bug: the tiles ";
        Assert.True(contact.SendButton!.Interactable);

        PressBackKey();
        Answer(DialogFacade.ConfirmUnsentInput, DialogResult.No);
        Run.Step();
        // The answer No keeps the user on the screen with the typed text, which the next step
        // relies on.
        Assert.Equal(nameof(Scene.Contact), Run.Scenes.ActiveScene.Name);

        // The field still holds the text here. Nobody answers a dialog after this click, so
        // reaching the title shows that the button did not ask.
        contact.OnMenuBackButtonClick();
        Assert.True(PumpUntil(() => Run.Scenes.ActiveScene.Name == nameof(Scene.Title)));
    }

    [Fact]
    public void A_sent_message_thanks_and_goes_back_and_the_request_holds_the_message_as_typed()
    {
        var contact = OpenContact();
        contact.InputField!.Text = "a&b=c+d e\nおはよう ";

        contact.OnSendButtonClicked();
        // A second click before the confirmation is answered. It must not queue another dialog or
        // request: the thanks has to follow the one confirmation, and the server has to hold
        // exactly one target.
        contact.OnSendButtonClicked();
        Answer(DialogFacade.ConfirmSendMessage, DialogResult.Yes);
        Answer(DialogFacade.ThankMessage, DialogResult.Ok);

        Assert.True(PumpUntil(() => Run.Scenes.ActiveScene.Name == nameof(Scene.Title)));
        var target = Assert.Single(_server.RawTargets);
        // Shows that nothing is trimmed or mixed up with the query's own syntax. The typed &
        // becomes %26, = becomes %3d, + becomes %2b and the line break %0a, while spaces become +,
        // so the + before &DeviceInfo is the message's trailing space. Each kana is three UTF-8
        // bytes, such as %e3%81%8a for the first.
        Assert.Contains("&body=a%26b%3dc%2bd+e%0a%e3%81%8a%e3%81%af%e3%82%88%e3%81%86+&DeviceInfo=Ver%3a1.0.0-1%2fNo%3a0%2f", target);
    }

    // Without a maker's server the form goes to the online database's own server on this computer: the thanks say the
    // message was kept here, and no forum is offered (that server has no forum page).
    [Theory]
    [InlineData(true, "Your message has been sent. Thank you!")]
    [InlineData(false, "Your message was kept on this computer, in the database of the game's own server; it was not sent anywhere. Thank you!")]
    public void The_thanks_and_the_forum_link_follow_where_the_message_goes(bool makersServer, string thanks)
    {
        var contact = OpenContact(makersServer: makersServer);
        Assert.Equal(makersServer, contact.ForumButton!.GameObject.ActiveInHierarchy);
        contact.InputField!.Text = "hello";

        contact.OnSendButtonClicked();
        Answer(DialogFacade.ConfirmSendMessage, DialogResult.Yes);
        var controller = DialogFacade.DialogController!;
        // Answer is not used for this dialog because it compares with the resource's own message,
        // whereas the text here depends on where the message went.
        Assert.True(PumpUntil(() => controller.IsShowing), "no thanks");
        Assert.Equal(("Thank you", thanks), (controller.Title?.Content, controller.Message!.Content));
        controller.Hide(DialogResult.Ok);

        Assert.True(PumpUntil(() => Run.Scenes.ActiveScene.Name == nameof(Scene.Title)));
        // Both cases end at the same loopback server, so the one request is counted the same way
        // whichever source supplied the address.
        Assert.Single(_server.RawTargets);
    }

    [Theory]
    [InlineData(200, "<p>連続送信をストップしました</p>", nameof(DialogFacade.ContinuousSendingError))]
    [InlineData(503, "busy", nameof(DialogFacade.SendError))]
    public void A_refused_or_failed_send_keeps_the_user_and_the_message(int status, string reply, string notice)
    {
        var contact = OpenContact();
        _server.Status = status;
        _server.Reply = reply;
        contact.InputField!.Text = "hello";

        contact.OnSendButtonClicked();
        Answer(DialogFacade.ConfirmSendMessage, DialogResult.Yes);
        // An attribute can only carry constants, so the expected dialog travels as its name and is
        // looked up in the catalogue; Single throws if the name is missing or not unique.
        Answer(DialogFacade.Catalogue.Single(d => d.ResourceName == notice), DialogResult.Ok);

        Run.Step();
        Assert.Equal(nameof(Scene.Contact), Run.Scenes.ActiveScene.Name);
        Assert.Equal("hello", contact.InputField.Text);
        Assert.True(contact.IsModified);
        // The panel shown during a send must be gone after a failure too, or the user could not
        // try again with the kept text.
        Assert.False(contact.SendWaitBlodkPanel!.ActiveSelf);
    }

    [Fact]
    public void The_forum_link_asks_first_then_opens_the_forum_page_and_leaves()
    {
        var contact = OpenContact();
        contact.InputField!.Text = "hello";

        contact.OnOpenForumButtonClicked();
        Answer(DialogFacade.ConfirmUnsentInput, DialogResult.Yes);

        Assert.True(PumpUntil(() => Run.Scenes.ActiveScene.Name == nameof(Scene.Title)));
        Assert.Equal([new Uri(_server.BaseUrl, "/products/forum/").AbsoluteUri], Run.UrlOpener.Opened.Select(u => u.ToString()));
    }

    [Fact]
    public void The_first_visit_shows_the_screens_tour_on_the_message_field_and_the_next_does_not()
    {
        var contact = OpenContact(tourSeen: false);
        var overlay = Run.Scenes.ActiveScene.FindComponent<MarkerHelpController>(includeInactive: true)!;
        Assert.True(PumpUntil(() => overlay.IsShowing), "the tour did not start");
        Assert.Same(contact.InputField!.GameObject.GetComponent<RectTransform>(), overlay.Target);

        // The number of tour steps is not assumed: the loop clicks on until the overlay hides. The
        // limit of 20 clicks makes a stuck tour fail at the assertion below instead of looping
        // forever.
        for (var step = 0; step < 20 && overlay.IsShowing; step++)
        {
            Run.Step(80);
            overlay.OnClicked();
            Run.Step(80);
        }
        Assert.True(PumpUntil(() => contact.ContactMarkerHelpTour!.IsAlreadyShow()), "the tour did not end");

        Finish(SceneSwitcher.Instance.GoBackPreviousSceneAsync(true));
        Assert.True(PumpUntil(() => Run.Scenes.ActiveScene.Name == nameof(Scene.Title)));
        Finish(SceneSwitcher.Instance.LoadSceneAsync(Scene.Contact, true));
        Assert.True(PumpUntil(() => Run.Scenes.ActiveScene.Name == nameof(Scene.Contact)));
        // Gives a tour that wrongly starts again some frames in which to appear before its absence
        // is checked.
        Run.Step(10);
        Assert.False(Run.Scenes.ActiveScene.FindComponent<MarkerHelpController>(includeInactive: true)!.IsShowing);
    }

    /// <summary>
    /// Returns the screen's manager once the contact scene is active. With tourSeen the tour is
    /// marked as shown before the scene loads, so its overlay does not get in the way of the
    /// dialogs. The address is also set before loading: as the form's host for a maker's server,
    /// otherwise as the online database's endpoint.
    /// </summary>
    private ContactManager OpenContact(bool tourSeen = true, bool makersServer = true)
    {
        StartApplication();
        if (tourSeen)
        {
            UserDataAdapterProvider.GetUserDataAdapter().SetValue(new[] { ContactSceneBuilder.TourName }, "IsAlreadyShowHelpTour");
        }

        if (makersServer)
        {
            ContactForm.HostSource = () => Task.FromResult(_server.BaseUrl);
        }
        else
        {
            TessaroOnline.Db.OnlineDb.EndpointSource = () => Task.FromResult(new TessaroOnline.Db.OnlineDbEndpoint(_server.BaseUrl));
        }

        Finish(SceneSwitcher.Instance.LoadSceneAsync(Scene.Contact, true));
        Assert.True(PumpUntil(() => Run.Scenes.ActiveScene.Name == nameof(Scene.Contact)));
        Run.Step();
        return Run.Scenes.ActiveScene.FindComponent<ContactManager>()!;
    }

    private void PressBackKey()
    {
        Run.Loop.Input.Synthetic.PressKey(Key.Escape);
        Run.Step();
        Run.Step();
    }

    /// <summary>
    /// Waits for a dialog, checks by its localized message that it is the expected one, then closes
    /// it. The message check catches a wrong dialog that would otherwise take the answer. The step
    /// afterwards lets the waiting code go on.
    /// </summary>
    private void Answer(DialogResources dialog, DialogResult result)
    {
        var controller = DialogFacade.DialogController!;
        Assert.True(PumpUntil(() => controller.IsShowing), $"no dialog; expected {dialog.ResourceName}");
        Assert.Equal(dialog.MessageKey.GetLocalized(), controller.Message!.Content);
        controller.Hide(result);
        Run.Step();
    }
}
