using System.Numerics;
using Engine.Backend;
using Engine.Objects;
using Engine.UI;
using TessaroApp.Screens.Help;
using TessaroApp.Shell.Scenes;
using TessaroApp.Shell.Startup;
using TessaroApp.Shell.UI;

namespace TessaroApp.Online;

/// <summary>
/// Builds the Contact scene's screen on its base: a bar with the back button and the title, the message field, the
/// device line, the forum and send buttons, and the panel that blocks input while a message is sent. Laid out for
/// portrait, anchored so that a landscape window shows it whole too.
/// </summary>
public static class ContactSceneBuilder
{
    /// <summary>The object name of the screen's help tour.</summary>
    public const string TourName = "ContactMarkerHelpTour";

    /// <summary>The longest message (in characters), so that the request stays within what web servers accept.</summary>
    public const int MessageCharacterLimit = 600;

    private const float BarHeight = 110f;
    private const float Margin = 24f;
    private const float ButtonHeight = 90f;
    private const float IntroHeight = 100f;
    private const float DeviceHeight = 100f;

    /// <summary>Adds the screen to every load of the Contact scene.</summary>
    public static void Register() => SceneRegistry.AddScreenBuilder(Scene.Contact, Build);

    /// <summary>Puts the screen over the scene's base.</summary>
    public static void Build(SceneBase scene)
    {
        var canvasObject = new GameObject("ContactCanvas");
        canvasObject.AddComponent<Canvas>(c =>
        {
            c.ReferenceResolution = new Vector2(720f, 1280f);
            c.MatchWidthOrHeight = 0.5f;
            c.SortOrder = 10;
        });
        var screen = UiParts.Stretched("ContactScreen", canvasObject, Theme.PageBackground);

        var bar = new GameObject("Bar", screen);
        bar.AddComponent<RectTransform>().Band(Edge.Top, BarHeight);
        bar.AddComponent<Image>(i => i.Color = Theme.TitleBar);
        var back = UiParts.Button(bar, "BackButton", Vector2.Zero, Vector2.Zero, Theme.SecondaryButton, Theme.BodyText);
        UiParts.LabelOf(back).Content = "Contact_BackButton".GetLocalizedOrKey();
        UiParts.RectOf(back).Inside(Edge.Left, Margin, new Vector2(150f, 70f));
        var title = UiParts.FillLabel(bar, "Title", Theme.ScreenTitleText, Theme.TextOnDark, new LayoutPadding(190f, 190f, 0f, 0f));
        title.Content = "Contact_Title".GetLocalizedOrKey();

        var intro = UiParts.FillLabel(screen, "Intro", Theme.BodyText, Theme.Text, wrap: true);
        intro.Content = "Contact_Intro".GetLocalizedOrKey();
        intro.Alignment = TextAlignment.MiddleLeft;
        intro.RectTransform.Band(Edge.Top, IntroHeight, BarHeight + Margin, Margin, Margin);

        // The message takes what is left between the intro and the device line.
        var message = UiParts.Field(screen, "InputField", Vector2.Zero, Vector2.Zero, Theme.FieldText, "Contact_MessagePlaceholder".GetLocalizedOrKey(), InputLineKind.MultiLine);
        message.CharacterLimit = MessageCharacterLimit;
        UiParts.RectOf(message).Fill(new LayoutPadding(Margin, Margin, BarHeight + Margin + IntroHeight + Margin, (2f * Margin) + ButtonHeight + DeviceHeight + 10f));

        var deviceText = UiParts.FillLabel(screen, "DeviceInfoText", Theme.NoteText, Theme.SecondaryButton, wrap: true);
        deviceText.Alignment = TextAlignment.MiddleLeft;
        deviceText.RectTransform.Band(Edge.Bottom, DeviceHeight, (2f * Margin) + ButtonHeight, Margin, Margin);

        var buttonSize = new Vector2(300f, ButtonHeight);
        var forum = UiParts.Button(screen, "ForumButton", Vector2.Zero, Vector2.Zero, Theme.SecondaryButton);
        UiParts.LabelOf(forum).Content = "Contact_ForumButton".GetLocalizedOrKey();
        UiParts.RectOf(forum).Inside(Edge.BottomLeft, Margin, buttonSize);
        var send = UiParts.Button(screen, "SendButton", Vector2.Zero, Vector2.Zero, Theme.Button);
        UiParts.LabelOf(send).Content = "Contact_SendButton".GetLocalizedOrKey();
        send.Interactable = false;
        UiParts.RectOf(send).Inside(Edge.BottomRight, Margin, buttonSize);

        var wait = UiParts.Stretched("SendWaitBlodkPanel", screen, Theme.Dimmer);
        UiParts.FillLabel(wait, "Text", Theme.ScreenTitleText, Theme.TextOnDark, wrap: true).Content = "Contact_Sending".GetLocalizedOrKey();

        var tour = MarkerHelpTour.Create(TourName, HelpOverlay.Create());
        tour.AddStep("Message", message.GameObject.GetComponent<RectTransform>(), "Help_Contact_Message");
        tour.AddStep("Send", send.GameObject.GetComponent<RectTransform>(), "Help_Contact_Send");

        var manager = scene.ManagerObject.AddComponent<ContactManager>(m =>
        {
            m.InputField = message;
            m.DeviceInfoText = deviceText;
            m.SendButton = send;
            m.ForumButton = forum;
            m.SendWaitBlodkPanel = wait;
            m.ContactMarkerHelpTour = tour;
        });
        message.OnValueChanged.AddListener(_ => manager.OnInputFieldChanged());
        send.OnClick.AddListener(manager.OnSendButtonClicked);
        forum.OnClick.AddListener(manager.OnOpenForumButtonClicked);
        back.OnClick.AddListener(manager.OnMenuBackButtonClick);
    }
}
