using System.Numerics;
using Engine.Backend;
using Engine.Objects;
using Engine.UI;
using TessaroApp.Shell.UI;
using TessaroCore.Ports;

namespace TessaroApp.Screens.Help;

/// <summary>
/// Builds a help overlay in code on a canvas of its own: a light full-screen cover that takes every press (a tap on it
/// pages like a tap on the panel), the marker frame, the message panel with its image and text, and the Yes and No
/// buttons. The overlay starts hidden.
/// </summary>
public static class HelpOverlay
{
    /// <summary>The overlay canvas's sort order: above the scene's screens and board, below the dialogs.</summary>
    public const int CanvasSortOrder = 90;

    /// <summary>The message panel's size without an image, in canvas units.</summary>
    public static readonly Vector2 PanelSize = new(1000f, 230f);

    /// <summary>The extra height of the panel for a message with an image.</summary>
    public const float ImagePanelExtra = 190f;

    /// <summary>The size of a message image.</summary>
    public static readonly Vector2 ImageSize = new(140f, 140f);

    /// <summary>The width of the marker's frame lines, in canvas units.</summary>
    public const float MarkerLineWidth = 6f;

    private static readonly Vector2 s_buttonSize = new(220f, 72f);
    private const float ButtonGap = 40f;
    private const float TextMargin = 32f;

    /// <summary>Builds the overlay as a new root object (or under <paramref name="parent"/>) and returns it, hidden.</summary>
    public static MarkerHelpController Create(string name = "MarkerHelpController", GameObject? parent = null)
    {
        var canvasObject = new GameObject(name + "Canvas", parent);
        canvasObject.AddComponent<Canvas>(c =>
        {
            c.ReferenceResolution = new Vector2(1280f, 720f);
            c.SortOrder = CanvasSortOrder;
        });
        canvasObject.AddComponent<CanvasShapeAdapter>();

        var root = new GameObject(name, canvasObject);
        root.SetActive(false);
        root.AddComponent<RectTransform>(r => r.Stretch());

        var content = new GameObject("Content", root);
        content.AddComponent<RectTransform>(r => r.Stretch());
        var cover = new GameObject("Cover", content);
        cover.AddComponent<RectTransform>(r => r.Stretch());
        cover.AddComponent<Image>(i => i.Color = Theme.TourCover);
        var coverButton = cover.AddComponent<Button>(b => b.Colors = Theme.Flat);

        var marker = new GameObject("Marker", content).AddComponent<RectTransform>();
        var markerColor = Theme.Marker;
        Edge(marker.GameObject, "Left", new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(MarkerLineWidth, 0f), markerColor);
        Edge(marker.GameObject, "Right", new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(MarkerLineWidth, 0f), markerColor);
        Edge(marker.GameObject, "Top", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, MarkerLineWidth), markerColor);
        Edge(marker.GameObject, "Bottom", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, MarkerLineWidth), markerColor);
        marker.GameObject.SetActive(false);

        var panelObject = new GameObject("TextPanel", content);
        var panel = panelObject.AddComponent<RectTransform>(r =>
        {
            r.SetAnchors(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
            r.Pivot = new Vector2(0.5f, 0.5f);
            r.SizeDelta = PanelSize;
        });
        panelObject.AddComponent<Image>(i => i.Color = Theme.CardBorder);
        var panelButton = panelObject.AddComponent<Button>(b => b.Colors = Theme.Flat);
        var face = new GameObject("Face", panelObject);
        face.AddComponent<RectTransform>(r => r.Stretch(new LayoutPadding(4f, 4f, 4f, 4f)));
        face.AddComponent<Image>(i =>
        {
            i.Color = Theme.Card;
            i.RaycastTarget = false;
        });

        // The image over the text, both centred in the panel by its layout group.
        var layout = new GameObject("Layout", panelObject);
        layout.AddComponent<RectTransform>(r => r.Stretch(new LayoutPadding(TextMargin, TextMargin, TextMargin / 2f, TextMargin / 2f)));
        layout.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.ChildAlignment = TextAlignment.MiddleCenter;
            g.ControlChildWidth = true;
        });

        var imageObject = new GameObject("Image", layout);
        imageObject.AddComponent<RectTransform>(r => r.SizeDelta = ImageSize);
        var image = imageObject.AddComponent<Image>(i =>
        {
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        });
        imageObject.SetActive(false);

        var textObject = new GameObject("HelpText", layout);
        textObject.AddComponent<RectTransform>(r => r.SizeDelta = PanelSize - new Vector2(2f * TextMargin, TextMargin));
        var text = textObject.AddComponent<Text>(t =>
        {
            t.FontSize = Theme.TourText;
            t.Color = Theme.Text;
            t.Alignment = TextAlignment.MiddleCenter;
            t.Wrap = true;
            t.RaycastTarget = false;
        });

        var yes = MakeButton(root, "YesButton", -(s_buttonSize.X + ButtonGap) / 2f, Theme.Button, "Help_Yes");
        var no = MakeButton(root, "NoButton", (s_buttonSize.X + ButtonGap) / 2f, Theme.SecondaryButton, "Help_No");

        var controller = root.AddComponent<MarkerHelpController>(c =>
        {
            c.BasePanel = content;
            c.Marker = marker;
            c.MarkerColor = markerColor;
            c.TextPanel = panel;
            c.Image = image;
            c.HelpText = text;
            c.YesButton = yes.Fade;
            c.NoButton = no.Fade;
        });
        panelButton.OnClick.AddListener(controller.OnClicked);
        coverButton.OnClick.AddListener(controller.OnClicked);
        yes.Button.OnClick.AddListener(() => controller.OnYesNoButtonClicked(true));
        no.Button.OnClick.AddListener(() => controller.OnYesNoButtonClicked(false));
        return controller;
    }

    /// <summary>The panel's side margin to the canvas edge, in canvas units, on a narrow window.</summary>
    public const float PanelSideMargin = 20f;

    /// <summary>The lowest share of its height the panel is squeezed to, to fit the band above or below its target.</summary>
    public const float ShortPanelShare = 0.6f;

    /// <summary>The narrowest the panel gets when it moves beside its target, in canvas units.</summary>
    public const float NarrowPanelWidth = 160f;

    /// <summary>Sizes the message panel for a message with or without an image, no wider than its canvas allows.</summary>
    public static void FitPanel(RectTransform panel, bool hasImage)
    {
        ArgumentNullException.ThrowIfNull(panel);
        var canvasWidth = panel.Canvas?.Size.X ?? PanelSize.X;
        var width = MathF.Min(PanelSize.X, canvasWidth - (2f * PanelSideMargin));
        SizePanel(panel, width, PanelSize.Y + (hasImage ? ImagePanelExtra : 0f), hasImage);
        panel.AnchoredX = 0f;
    }

    /// <summary>
    /// Where the panel goes in the window as it really is, from the anchored y the tour's rule asks for: kept inside
    /// the window, and when it would still cover its target (screen pixels, origin at the bottom left), moved into the
    /// roomiest free band above or below it, or else into the free column beside it, narrowed and made taller so its
    /// text still fits. Sets the panel's size and x at once and returns the anchored y to move to.
    /// </summary>
    public static float PlacePanel(RectTransform panel, UiRect? target, Vector2 screen, float wantedY, bool hasImage)
    {
        ArgumentNullException.ThrowIfNull(panel);
        var scale = panel.WorldScale.Y <= 0f ? 1f : panel.WorldScale.Y;
        var margin = PanelSideMargin * scale;
        FitPanel(panel, hasImage);
        var size = panel.SizeDelta * scale;
        var y = ClampCentre(wantedY * scale, size.Y, screen.Y, margin);
        var x = screen.X / 2f;
        if (target is { } t && Covers(x, y, size, t))
        {
            var above = screen.Y - t.YMax - (2f * margin);
            var below = t.YMin - (2f * margin);
            var left = t.XMin - (2f * margin);
            var right = screen.X - t.XMax - (2f * margin);
            var band = MathF.Max(above, below);
            if (band >= size.Y * ShortPanelShare)
            {
                // A band a little lower than the panel takes it squeezed, as wide as the window allows.
                var height = MathF.Min(size.Y, band);
                if (height < size.Y)
                {
                    var width = MathF.Min(screen.X - (2f * margin), size.X * size.Y / height);
                    SizePanel(panel, width / scale, height / scale, hasImage);
                }

                y = above >= below
                    ? ClampCentre((t.YMax + screen.Y) / 2f, height, screen.Y, margin, t.YMax + margin)
                    : ClampCentre(t.YMin / 2f, height, screen.Y, margin, 0f, t.YMin - margin);
            }
            else if (MathF.Max(left, right) >= NarrowPanelWidth * scale)
            {
                var width = MathF.Min(size.X, MathF.Max(left, right));
                var height = MathF.Min(screen.Y - (2f * margin), size.Y * MathF.Max(1f, size.X / width));
                x = left >= right ? t.XMin - margin - (width / 2f) : t.XMax + margin + (width / 2f);
                y = ClampCentre((t.YMin + t.YMax) / 2f, height, screen.Y, margin);
                SizePanel(panel, width / scale, height / scale, hasImage);
            }
            else
            {
                // No room clear of it: the side with more room, covering as little of it as may be.
                y = above >= below ? ClampCentre(screen.Y, size.Y, screen.Y, margin) : ClampCentre(0f, size.Y, screen.Y, margin);
            }
        }

        panel.AnchoredX = (x - (screen.X / 2f)) / scale;
        return y / scale;
    }

    // A centre that keeps a panel of the height inside the window and, where given, above a floor and below a ceiling.
    private static float ClampCentre(float centre, float height, float screenHeight, float margin, float floor = float.MinValue, float ceiling = float.MaxValue)
    {
        var low = MathF.Max(margin, floor) + (height / 2f);
        var high = MathF.Min(screenHeight - margin, ceiling) - (height / 2f);
        return high < low ? (low + high) / 2f : Math.Clamp(centre, low, high);
    }

    private static bool Covers(float x, float y, Vector2 size, UiRect target) =>
        x - (size.X / 2f) < target.XMax && target.XMin < x + (size.X / 2f)
        && y - (size.Y / 2f) < target.YMax && target.YMin < y + (size.Y / 2f);

    // The panel and its text box together, so that a narrow, tall panel gives its text the height it gains.
    private static void SizePanel(RectTransform panel, float width, float height, bool hasImage)
    {
        panel.SizeDelta = new Vector2(width, height);
        if (panel.GameObject.GetComponentsInChildren<Text>(includeInactive: true).FirstOrDefault() is { } text)
        {
            var imageHeight = hasImage ? ImageSize.Y + MarkerHelpController.ImageSpacing : 0f;
            text.RectTransform.SizeDelta = new Vector2(width - (2f * TextMargin), height - TextMargin - imageHeight);
        }
    }

    private static void Edge(GameObject marker, string name, Vector2 min, Vector2 max, Vector2 size, Color color)
    {
        var o = new GameObject(name, marker);
        o.AddComponent<RectTransform>(r =>
        {
            r.SetAnchors(min, max);
            r.Pivot = new Vector2(0.5f, 0.5f);
            r.SizeDelta = size;
        });
        o.AddComponent<Image>(i =>
        {
            i.Color = color;
            i.RaycastTarget = false;
        });
    }

    private static (FadeUiController Fade, Button Button) MakeButton(GameObject parent, string name, float x, Color color, string labelKey)
    {
        var o = new GameObject(name, parent);
        o.AddComponent<RectTransform>(r =>
        {
            r.SetAnchors(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
            r.Pivot = new Vector2(0.5f, 1f);
            r.AnchoredPosition = new Vector2(x, 0f);
            r.SizeDelta = s_buttonSize;
        });
        o.AddComponent<Image>(i => i.Color = color);
        var button = o.AddComponent<Button>();
        var label = new GameObject("Text", o);
        label.AddComponent<RectTransform>(r => r.Stretch());
        label.AddComponent<Text>(t =>
        {
            t.Content = ResourceExtensions.IsInitialized ? labelKey.GetLocalized() ?? labelKey : labelKey;
            t.FontSize = Theme.ButtonText;
            t.Color = Theme.TextOnDark;
            t.Alignment = TextAlignment.MiddleCenter;
            t.Wrap = false;
            t.RaycastTarget = false;
        });
        var fade = o.AddComponent<FadeUiController>();
        return (fade, button);
    }
}
