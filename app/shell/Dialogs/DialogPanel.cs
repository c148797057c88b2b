using System.Numerics;
using Engine.Backend;
using Engine.Objects;
using Engine.UI;
using TessaroApp.Shell.UI;

namespace TessaroApp.Shell.Dialogs;

/// <summary>
/// Builds a scene's dialog panel in code: a full-screen dimmer that answers Cancel when tapped, and a
/// centred card with a title bar, an optional image, the message, the progress ring and the Ok, Yes and
/// No buttons. The dialog object starts hidden.
/// </summary>
public static class DialogPanel
{
    /// <summary>The sort order of the dialog's own canvas: above every screen.</summary>
    public const int CanvasSortOrder = 100;

    /// <summary>The size of the card in canvas units.</summary>
    public static readonly Vector2 CardSize = new(760f, 440f);

    private const float TitleBarHeight = 72f;
    private const float ButtonWidth = 220f;
    private const float ButtonHeight = 72f;
    private const float ButtonGap = 60f;
    private const float Margin = 28f;
    private const float RingSize = 120f;

    /// <summary>
    /// Builds the panel. Without <paramref name="parent"/> it gets a canvas of its own (1280 × 720 reference,
    /// sort order <see cref="CanvasSortOrder"/>) as a new root object; with one it is made the parent's last
    /// child, stretched over it.
    /// </summary>
    public static DialogController Create(GameObject? parent = null)
    {
        if (parent is null)
        {
            parent = new GameObject("DialogCanvas");
            parent.AddComponent<Canvas>(c =>
            {
                c.ReferenceResolution = new Vector2(1280f, 720f);
                c.SortOrder = CanvasSortOrder;
            });
        }

        var root = new GameObject("DialogController", parent);
        root.SetActive(false);
        Stretch(root);

        var outPanel = new GameObject("OutPanel", root);
        Stretch(outPanel);
        outPanel.AddComponent<Image>(i => i.Color = Theme.Dimmer);
        var outButton = outPanel.AddComponent<Button>(b => b.Colors = Theme.Flat);

        var border = Centered(new GameObject("Panel", root), Vector2.Zero, CardSize + new Vector2(8f, 8f));
        border.GameObject.AddComponent<Image>(i => i.Color = Theme.CardBorder);
        var card = Centered(new GameObject("Card", border.GameObject), Vector2.Zero, CardSize);
        card.GameObject.AddComponent<Image>(i => i.Color = Theme.Card);

        var titleBar = new GameObject("TitleBar", card.GameObject);
        var titleRect = titleBar.AddComponent<RectTransform>();
        titleRect.AnchorMin = new Vector2(0f, 1f);
        titleRect.AnchorMax = new Vector2(1f, 1f);
        titleRect.Pivot = new Vector2(0.5f, 1f);
        titleRect.SizeDelta = new Vector2(0f, TitleBarHeight);
        titleBar.AddComponent<Image>(i => i.Color = Theme.TitleBar);
        var title = Label(titleBar, "Title", 38f, Color.White);
        title.RectTransform.Stretch(new LayoutPadding(Margin, Margin, 0f, 0f));

        var contentTop = (CardSize.Y / 2f) - TitleBarHeight;
        var contentBottom = (-CardSize.Y / 2f) + ButtonHeight + (2f * Margin);
        var contentCentre = (contentTop + contentBottom) / 2f;
        var contentHeight = contentTop - contentBottom - Margin;

        var imageObject = new GameObject("Image", card.GameObject);
        Centered(imageObject, new Vector2(-(CardSize.X / 2f) + Margin + 60f, contentCentre), new Vector2(120f, 120f));
        var image = imageObject.AddComponent<Image>(i => i.PreserveAspect = true);
        imageObject.SetActive(false);

        var messageObject = new GameObject("Message", card.GameObject);
        Centered(messageObject, new Vector2(0f, contentCentre), new Vector2(CardSize.X - (2f * Margin), contentHeight));
        var message = messageObject.AddComponent<Text>(t =>
        {
            t.FontSize = 28f;
            t.Color = Theme.Text;
            t.Alignment = TextAlignment.MiddleCenter;
            t.Wrap = true;
        });

        var ringObject = new GameObject("ProgressRing", card.GameObject);
        Centered(ringObject, new Vector2(0f, contentCentre), new Vector2(RingSize, RingSize));
        var ring = ringObject.AddComponent<Image>(i => i.RaycastTarget = false);
        ringObject.SetActive(false);

        var buttonY = (-CardSize.Y / 2f) + Margin + (ButtonHeight / 2f);
        var ok = MakeButton(card.GameObject, "OkButton", new Vector2(0f, buttonY), Theme.Button);
        var yes = MakeButton(card.GameObject, "YesButton", new Vector2(-(ButtonWidth + ButtonGap) / 2f, buttonY), Theme.Button);
        var no = MakeButton(card.GameObject, "NoButton", new Vector2((ButtonWidth + ButtonGap) / 2f, buttonY), Theme.SecondaryButton);

        var controller = root.AddComponent<DialogController>(c =>
        {
            c.BasePanel = border.GameObject;
            c.Title = title;
            c.Image = image;
            c.Message = message;
            c.ProgressRing = ring;
            c.OkButton = ok;
            c.YesButton = yes;
            c.NoButton = no;
        });
        ok.OnClick.AddListener(controller.OnOkButtonClicked);
        yes.OnClick.AddListener(controller.OnYesButtonClicked);
        no.OnClick.AddListener(controller.OnNoButtonClicked);
        outButton.OnClick.AddListener(controller.OnOutPanelClicked);
        return controller;
    }

    private static Button MakeButton(GameObject parent, string name, Vector2 position, Color color)
    {
        var o = new GameObject(name, parent);
        Centered(o, position, new Vector2(ButtonWidth, ButtonHeight));
        o.AddComponent<Image>(i => i.Color = color);
        var button = o.AddComponent<Button>();
        var label = Label(o, "Text", 30f, Color.White);
        label.RectTransform.Stretch();
        o.SetActive(false);
        return button;
    }

    private static Text Label(GameObject parent, string name, float fontSize, Color color)
    {
        var o = new GameObject(name, parent);
        o.AddComponent<RectTransform>();
        return o.AddComponent<Text>(t =>
        {
            t.FontSize = fontSize;
            t.Color = color;
            t.Alignment = TextAlignment.MiddleCenter;
            t.Wrap = false;
        });
    }

    private static RectTransform Centered(GameObject o, Vector2 position, Vector2 size)
    {
        var rect = o.GetComponent<RectTransform>() ?? o.AddComponent<RectTransform>();
        rect.AnchorMin = new Vector2(0.5f, 0.5f);
        rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    private static void Stretch(GameObject o) => (o.GetComponent<RectTransform>() ?? o.AddComponent<RectTransform>()).Stretch();

}
