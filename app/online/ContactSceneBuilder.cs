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
        Anchor(bar, top: true, offset: 0f, height: BarHeight, left: 0f, right: 0f);
        bar.AddComponent<Image>(i => i.Color = Theme.TitleBar);
        var back = UiParts.Button(bar, "BackButton", Vector2.Zero, new Vector2(150f, 70f), Theme.SecondaryButton, 28f);
        UiParts.LabelOf(back).Content = "Contact_BackButton".GetLocalizedOrKey();
        var backRect = back.GameObject.GetComponent<RectTransform>()!;
        backRect.AnchorMin = backRect.AnchorMax = new Vector2(0f, 0.5f);
        backRect.Pivot = new Vector2(0f, 0.5f);
        backRect.AnchoredPosition = new Vector2(Margin, 0f);
        var title = new GameObject("Title", bar);
        title.AddComponent<RectTransform>(r => r.Stretch(new LayoutPadding(190f, 190f, 0f, 0f)));
        title.AddComponent<Text>(t =>
        {
            t.Content = "Contact_Title".GetLocalizedOrKey();
            t.FontSize = 42f;
            t.Color = Color.White;
            t.Alignment = TextAlignment.MiddleCenter;
            t.Wrap = false;
            t.RaycastTarget = false;
        });

        var intro = new GameObject("Intro", screen);
        Anchor(intro, top: true, offset: BarHeight + Margin, height: 100f, left: Margin, right: Margin);
        intro.AddComponent<Text>(t =>
        {
            t.Content = "Contact_Intro".GetLocalizedOrKey();
            t.FontSize = 28f;
            t.Color = Theme.Text;
            t.Alignment = TextAlignment.MiddleLeft;
            t.Wrap = true;
            t.RaycastTarget = false;
        });

        var message = UiParts.Field(screen, "InputField", Vector2.Zero, Vector2.Zero, 30f, "Contact_MessagePlaceholder".GetLocalizedOrKey(), InputLineKind.MultiLine);
        message.CharacterLimit = MessageCharacterLimit;
        message.GameObject.GetComponent<RectTransform>()!.Stretch(new LayoutPadding(Margin, Margin, BarHeight + Margin + 100f + Margin, (2f * Margin) + ButtonHeight + 110f));

        var device = new GameObject("DeviceInfoText", screen);
        Anchor(device, top: false, offset: (2f * Margin) + ButtonHeight, height: 100f, left: Margin, right: Margin);
        var deviceText = device.AddComponent<Text>(t =>
        {
            t.FontSize = 20f;
            t.Color = Theme.SecondaryButton;
            t.Alignment = TextAlignment.MiddleLeft;
            t.Wrap = true;
            t.RaycastTarget = false;
        });

        var forum = UiParts.Button(screen, "ForumButton", Vector2.Zero, new Vector2(300f, ButtonHeight), Theme.SecondaryButton);
        UiParts.LabelOf(forum).Content = "Contact_ForumButton".GetLocalizedOrKey();
        Corner(forum.GameObject, leftSide: true);
        var send = UiParts.Button(screen, "SendButton", Vector2.Zero, new Vector2(300f, ButtonHeight), Theme.Button);
        UiParts.LabelOf(send).Content = "Contact_SendButton".GetLocalizedOrKey();
        send.Interactable = false;
        Corner(send.GameObject, leftSide: false);

        var wait = UiParts.Stretched("SendWaitBlodkPanel", screen, Theme.Dimmer);
        var waitText = new GameObject("Text", wait);
        waitText.AddComponent<RectTransform>(r => r.Stretch());
        waitText.AddComponent<Text>(t =>
        {
            t.Content = "Contact_Sending".GetLocalizedOrKey();
            t.FontSize = 40f;
            t.Color = Color.White;
            t.Alignment = TextAlignment.MiddleCenter;
            t.RaycastTarget = false;
        });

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

    private static void Anchor(GameObject o, bool top, float offset, float height, float left, float right)
    {
        var rect = o.GetComponent<RectTransform>() ?? o.AddComponent<RectTransform>();
        rect.AnchorMin = new Vector2(0f, top ? 1f : 0f);
        rect.AnchorMax = new Vector2(1f, top ? 1f : 0f);
        rect.Pivot = new Vector2(0.5f, top ? 1f : 0f);
        rect.SizeDelta = new Vector2(-(left + right), height);
        rect.AnchoredPosition = new Vector2((left - right) / 2f, top ? -offset : offset);
    }

    private static void Corner(GameObject o, bool leftSide)
    {
        var rect = o.GetComponent<RectTransform>()!;
        rect.AnchorMin = rect.AnchorMax = new Vector2(leftSide ? 0f : 1f, 0f);
        rect.Pivot = new Vector2(leftSide ? 0f : 1f, 0f);
        rect.AnchoredPosition = new Vector2(leftSide ? Margin : -Margin, Margin);
    }
}
