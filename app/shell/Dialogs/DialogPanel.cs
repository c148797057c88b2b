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
    private const float ImageSize = 120f;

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
        root.AddComponent<RectTransform>().Fill();
        var outButton = UiParts.Dimmer(root);

        var (border, card, title) = UiParts.Card(root, CardSize, TitleBarHeight, Theme.CardBorder);
        title.RectTransform.Fill(new LayoutPadding(Margin, Margin, 0f, 0f));

        // The content runs from under the title bar to above the buttons' row.
        var content = new GameObject("Content", card).AddComponent<RectTransform>()
            .Fill(new LayoutPadding(Margin, Margin, TitleBarHeight + (Margin / 2f), ButtonHeight + (2f * Margin) + (Margin / 2f)));

        var imageObject = new GameObject("Image", content.GameObject);
        imageObject.AddComponent<RectTransform>().Inside(Edge.Left, 0f, new Vector2(ImageSize, ImageSize));
        var image = imageObject.AddComponent<Image>(i => i.PreserveAspect = true);
        imageObject.SetActive(false);

        var messageObject = new GameObject("Message", content.GameObject);
        messageObject.AddComponent<RectTransform>().Fill();
        var message = messageObject.AddComponent<Text>(t =>
        {
            t.FontSize = Theme.BodyText;
            t.Color = Theme.Text;
            t.Alignment = TextAlignment.MiddleCenter;
            t.Wrap = true;
        });

        var ringObject = new GameObject("ProgressRing", content.GameObject);
        ringObject.AddComponent<RectTransform>().Centre(new Vector2(RingSize, RingSize));
        var ring = ringObject.AddComponent<Image>(i => i.RaycastTarget = false);
        ringObject.SetActive(false);

        var ok = MakeButton(card, "OkButton", Theme.Button);
        var yes = MakeButton(card, "YesButton", Theme.Button);
        var no = MakeButton(card, "NoButton", Theme.SecondaryButton);
        UiLayout.Row([UiParts.RectOf(yes), UiParts.RectOf(no)], ButtonGap);

        var controller = root.AddComponent<DialogController>(c =>
        {
            c.BasePanel = border;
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

    // Every button on the bottom edge, its margin in; the Yes and No pair is spread apart as a row.
    private static Button MakeButton(GameObject card, string name, Color color)
    {
        var button = UiParts.Button(card, name, Vector2.Zero, new Vector2(ButtonWidth, ButtonHeight), color);
        UiParts.RectOf(button).Inside(Edge.Bottom, Margin, new Vector2(ButtonWidth, ButtonHeight));
        UiParts.LabelOf(button).RectTransform.Fill();
        button.GameObject.SetActive(false);
        return button;
    }
}
