using System.Numerics;
using Engine.Backend;
using Engine.Frame;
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

    /// <summary>
    /// How far an area the panel keeps clear of (a demonstration board) must keep from the left (X) or the bottom (Y)
    /// edge of the panel's room for the panel to fit beside it at a legible size, all in screen pixels with the origin
    /// at the bottom left: zero where some side of the area already has that room; else a band below the area in a
    /// room taller than wide, a column left of it in a wider one. The panel's canvas scale turns its sizes into pixels.
    /// </summary>
    public static Vector2 RoomNeededBeside(UiRect area, UiRect room, float scale)
    {
        var margins = 2f * PanelSideMargin * scale;
        var band = (PanelSize.Y * ShortPanelShare * scale) + margins;
        var column = (NarrowPanelWidth * scale) + margins;
        var hasBand = MathF.Max(room.YMax - area.YMax, area.YMin - room.YMin) >= band;
        var hasColumn = MathF.Max(area.XMin - room.XMin, room.XMax - area.XMax) >= column;
        if (hasBand || hasColumn)
        {
            return Vector2.Zero;
        }

        // A pixel over, so that rounding in the fit never leaves the side just short of it.
        return room.Height >= room.Width ? new Vector2(0f, band + 1f) : new Vector2(column + 1f, 0f);
    }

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
    /// its room (the window, less the bars along its edges), and when it would still cover its target (screen
    /// pixels, origin at the bottom left), moved into the roomiest free band above or below it, or else into the free
    /// column beside it, narrowed and made taller so its text still fits. With an area to keep clear (a
    /// demonstration board) the panel goes beside that area, on the side with the most room, and where no side has
    /// room for it at a legible size, where it covers the least of it; never over the target. Sets the panel's size
    /// and x at once and returns the anchored y to move to.
    /// </summary>
    public static float PlacePanel(RectTransform panel, UiRect? target, IReadOnlyList<UiRect>? keepClear, Vector2 screen, float wantedY, bool hasImage, UiRect? room = null)
    {
        ArgumentNullException.ThrowIfNull(panel);
        var scale = panel.WorldScale.Y <= 0f ? 1f : panel.WorldScale.Y;
        FitPanel(panel, hasImage);
        var bounds = room ?? new UiRect(0f, 0f, screen.X, screen.Y);
        var margin = PanelSideMargin * scale;
        var size = panel.SizeDelta * scale;
        size.X = MathF.Min(size.X, bounds.Width - (2f * margin));
        var placed = ArrangePanel(new PanelRoom(bounds, size, margin, NarrowPanelWidth * scale), wantedY * scale, target, keepClear);
        SizePanel(panel, placed.Width / scale, placed.Height / scale, hasImage);
        panel.AnchoredX = (placed.Center.X - (screen.X / 2f)) / scale;
        return placed.Center.Y / scale;
    }

    /// <summary>
    /// The window less the bars on show along its edges (a title bar drawn over the overlay, a game's panel band that
    /// holds what a tour marks), in screen pixels with the origin at the bottom left: the room a tour's panel may use.
    /// A bar is one that spans at least half the window's width (cut off at the top or the bottom, whichever it
    /// lies nearer) or half its height (at the left or the right).
    /// </summary>
    public static UiRect RoomBesideBars(params RectTransform?[] bars)
    {
        ArgumentNullException.ThrowIfNull(bars);
        var screen = GameLoop.Current.Screen;
        var (left, bottom, right, top) = (0f, 0f, (float)screen.Width, (float)screen.Height);
        foreach (var bar in bars)
        {
            if (bar is not { GameObject.ActiveInHierarchy: true })
            {
                continue;
            }

            var r = bar.WorldRect;
            if (r.Width >= screen.Width / 2f)
            {
                (top, bottom) = r.Center.Y >= screen.Height / 2f ? (MathF.Min(top, r.YMin), bottom) : (top, MathF.Max(bottom, r.YMax));
            }
            else if (r.Height >= screen.Height / 2f)
            {
                (right, left) = r.Center.X >= screen.Width / 2f ? (MathF.Min(right, r.XMin), left) : (right, MathF.Max(left, r.XMax));
            }
        }

        return new UiRect(left, bottom, MathF.Max(0f, right - left), MathF.Max(0f, top - bottom));
    }

    /// <summary>
    /// Where a panel is placed (screen pixels, origin at the bottom left): the part of the window it may use, the
    /// panel's full size, the margin the panel keeps to the room's edges and to what it keeps clear of, and the
    /// narrowest the panel may get beside something.
    /// </summary>
    public readonly record struct PanelRoom(UiRect Bounds, Vector2 Size, float Margin, float NarrowestWidth)
    {
        /// <summary>A centre on the x axis that keeps a panel of the width inside the room.</summary>
        public float ClampX(float centre, float width) => Clamp(centre, width, Bounds.XMin, Bounds.XMax, Margin);

        /// <summary>
        /// A centre on the y axis that keeps a panel of the height inside the room and, by the margin, above a floor
        /// and below a ceiling.
        /// </summary>
        public float ClampY(float centre, float height, float floor = float.MinValue, float ceiling = float.MaxValue) =>
            Clamp(centre, height, MathF.Max(Bounds.YMin, floor), MathF.Min(Bounds.YMax, ceiling), Margin);

        private static float Clamp(float centre, float length, float low, float high, float margin)
        {
            var least = low + margin + (length / 2f);
            var most = high - margin - (length / 2f);
            return most < least ? (least + most) / 2f : Math.Clamp(centre, least, most);
        }
    }

    /// <summary>The rectangle that holds all the pieces; null for none.</summary>
    public static UiRect? Union(IReadOnlyList<UiRect>? pieces)
    {
        if (pieces is not { Count: > 0 })
        {
            return null;
        }

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var piece in pieces)
        {
            min = Vector2.Min(min, piece.Min);
            max = Vector2.Max(max, piece.Max);
        }

        return UiRect.FromMinMax(min, max);
    }

    /// <summary>
    /// The panel's screen rectangle (origin at the bottom left): centred across its room at the wanted height, then
    /// moved clear of the target and of the pieces to keep clear (a board's tiles) as <see cref="PlacePanel"/> tells.
    /// </summary>
    public static UiRect ArrangePanel(PanelRoom room, float wantedCentreY, UiRect? target, IReadOnlyList<UiRect>? keepClear)
    {
        var start = Centred(new Vector2(room.Bounds.Center.X, room.ClampY(wantedCentreY, room.Size.Y)), room.Size);
        if (Union(keepClear) is not { } area)
        {
            return target is { } t && start.Overlaps(t) ? BesideTarget(room, start, t) : start;
        }

        if (!start.Overlaps(area) && !(target is { } marked && start.Overlaps(marked)))
        {
            return start;
        }

        // The sides of the area that take the panel at a legible size and leave the target clear: the roomiest.
        var best = default(UiRect?);
        var bestRoom = float.MinValue;
        foreach (var (side, sideRoom) in Sides(room, start, area))
        {
            if (!(target is { } t && side.Overlaps(t)) && sideRoom > bestRoom)
            {
                (best, bestRoom) = (side, sideRoom);
            }
        }

        return best ?? LeastCovering(room, target, keepClear!);
    }

    // The free band above or below a rectangle, and the free column left or right of it, in pixels.
    private static (float Above, float Below, float Left, float Right) Free(PanelRoom room, UiRect r)
    {
        var (b, _, margin, _) = room;
        return (b.YMax - r.YMax - (2f * margin), r.YMin - b.YMin - (2f * margin), r.XMin - b.XMin - (2f * margin), b.XMax - r.XMax - (2f * margin));
    }

    // The panel in the band above (or below) a rectangle: squeezed where the band is lower than it and widened for
    // the text; null where the band is too low for a legible panel.
    private static UiRect? InBand(PanelRoom room, UiRect r, bool above, float x)
    {
        var (b, size, _, _) = room;
        var free = Free(room, r);
        var band = above ? free.Above : free.Below;
        if (band < size.Y * ShortPanelShare)
        {
            return null;
        }

        var height = MathF.Min(size.Y, band);
        var width = height < size.Y ? MathF.Min(b.Width - (2f * room.Margin), size.X * size.Y / height) : size.X;
        var y = above ? room.ClampY((r.YMax + b.YMax) / 2f, height, floor: r.YMax) : room.ClampY((r.YMin + b.YMin) / 2f, height, ceiling: r.YMin);
        return Centred(new Vector2(room.ClampX(x, width), y), new Vector2(width, height));
    }

    // The panel in the column left (or right) of a rectangle: narrowed and made taller so its text still fits; null
    // where the column is too narrow for a legible panel.
    private static UiRect? InColumn(PanelRoom room, UiRect r, bool left, float y)
    {
        var (b, size, margin, narrowest) = room;
        var free = Free(room, r);
        var column = left ? free.Left : free.Right;
        if (column < narrowest)
        {
            return null;
        }

        var width = MathF.Min(size.X, column);
        var height = MathF.Min(b.Height - (2f * margin), size.Y * MathF.Max(1f, size.X / width));
        var x = left ? r.XMin - margin - (width / 2f) : r.XMax + margin + (width / 2f);
        return Centred(new Vector2(x, room.ClampY(y, height)), new Vector2(width, height));
    }

    // The rule for a target alone: the roomier band above or below it; else the roomier column beside it; else the
    // room's edge on the side with more room, covering as little of it as may be.
    private static UiRect BesideTarget(PanelRoom room, UiRect start, UiRect t)
    {
        var free = Free(room, t);
        var above = free.Above >= free.Below;
        return InBand(room, t, above, start.Center.X)
            ?? InColumn(room, t, free.Left >= free.Right, t.Center.Y)
            ?? Centred(new Vector2(start.Center.X, above ? room.ClampY(room.Bounds.YMax, room.Size.Y) : room.ClampY(room.Bounds.YMin, room.Size.Y)), room.Size);
    }

    // The panel on each side of the area that takes it at a legible size, with the room of that side: the free
    // band's or column's area. Beside the area the panel stays at the height it was wanted at.
    private static IEnumerable<(UiRect Panel, float Room)> Sides(PanelRoom room, UiRect start, UiRect area)
    {
        var free = Free(room, area);
        var across = room.Bounds.Width - (2f * room.Margin);
        var down = room.Bounds.Height - (2f * room.Margin);
        var sides = new[]
        {
            (InBand(room, area, above: true, area.Center.X), free.Above * across),
            (InBand(room, area, above: false, area.Center.X), free.Below * across),
            (InColumn(room, area, left: true, start.Center.Y), free.Left * down),
            (InColumn(room, area, left: false, start.Center.Y), free.Right * down),
        };
        foreach (var (panel, sideRoom) in sides)
        {
            if (panel is { } p)
            {
                yield return (p, sideRoom);
            }
        }
    }

    // No side takes the panel at a legible size: the panel at its full size where inside its room it leaves the
    // target clear (or covers the least of it), pushed to an edge of the room so the board is not cut in two, and
    // over the fewest of the pieces; away from the edges only where the target leaves no edge free.
    private static UiRect LeastCovering(PanelRoom room, UiRect? target, IReadOnlyList<UiRect> pieces)
    {
        var (b, size, margin, _) = room;
        const int Steps = 24;
        var best = default(UiRect);
        var bestScore = (float.MaxValue, float.MaxValue, float.MaxValue);
        for (var i = 0; i <= Steps; i++)
        {
            for (var j = 0; j <= Steps; j++)
            {
                var x = room.ClampX(b.XMin + (b.Width * i / Steps), size.X);
                var y = room.ClampY(b.YMin + (b.Height * j / Steps), size.Y);
                var panel = Centred(new Vector2(x, y), size);
                var atTopOrBottom = panel.YMin <= b.YMin + margin + 0.5f || panel.YMax >= b.YMax - margin - 0.5f;
                var atSide = size.X < b.Width - (2f * margin) - 1f && (panel.XMin <= b.XMin + margin + 0.5f || panel.XMax >= b.XMax - margin - 0.5f);
                var score = (target is { } t ? Covered(panel, t) : 0f, atTopOrBottom || atSide ? 0f : 1f, pieces.Sum(p => Covered(panel, p)));
                if (score.CompareTo(bestScore) < 0)
                {
                    (best, bestScore) = (panel, score);
                }
            }
        }

        return best;
    }

    private static float Covered(UiRect a, UiRect b) =>
        MathF.Max(0f, MathF.Min(a.XMax, b.XMax) - MathF.Max(a.XMin, b.XMin)) * MathF.Max(0f, MathF.Min(a.YMax, b.YMax) - MathF.Max(a.YMin, b.YMin));

    private static UiRect Centred(Vector2 centre, Vector2 size) => new(centre.X - (size.X / 2f), centre.Y - (size.Y / 2f), size.X, size.Y);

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
