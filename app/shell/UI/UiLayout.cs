using System.Numerics;
using Engine.UI;

namespace TessaroApp.Shell.UI;

/// <summary>
/// Places widgets in their parent by what they are to it: filling it, centred in it, pinned to one of its edges or
/// corners with a margin, a band along an edge, or one of a row, a column or a grid of children with spacing. The
/// parent's size is the window's business: anchored this way a widget follows its parent when the window changes.
/// </summary>
public static class UiLayout
{
    /// <summary>Makes <paramref name="rect"/> fill its parent less <paramref name="insets"/>.</summary>
    public static RectTransform Fill(this RectTransform rect, LayoutPadding insets = default)
    {
        rect.Stretch(insets);
        return rect;
    }

    /// <summary>Centres <paramref name="rect"/> in its parent at <paramref name="size"/>, moved by <paramref name="offset"/>.</summary>
    public static RectTransform Centre(this RectTransform rect, Vector2 size, Vector2 offset = default)
        => rect.Pin(Edge.Centre, size, offset);

    /// <summary>
    /// Pins <paramref name="rect"/> at <paramref name="size"/> to an edge or a corner of its parent, its own edge or
    /// corner on the parent's, moved by <paramref name="offset"/> (x right, y up).
    /// </summary>
    public static RectTransform Pin(this RectTransform rect, Edge edge, Vector2 size, Vector2 offset = default)
    {
        var point = AnchorOf(edge);
        rect.AnchorMin = point;
        rect.AnchorMax = point;
        rect.Pivot = point;
        rect.SizeDelta = size;
        rect.AnchoredPosition = offset;
        return rect;
    }

    /// <summary>
    /// Pins <paramref name="rect"/> at <paramref name="size"/> to an edge or a corner of its parent, kept
    /// <paramref name="margin"/> inside it, and moved <paramref name="along"/> the edge (x on a top or bottom edge,
    /// y on a side).
    /// </summary>
    public static RectTransform Inside(this RectTransform rect, Edge edge, float margin, Vector2 size, float along = 0f)
    {
        var inward = Inward(edge) * margin;
        var shift = edge is Edge.Left or Edge.Right ? new Vector2(0f, along) : new Vector2(along, 0f);
        return rect.Pin(edge, size, inward + shift);
    }

    /// <summary>
    /// Makes <paramref name="rect"/> a band of <paramref name="thickness"/> along a side of its parent (top, bottom,
    /// left or right), <paramref name="offset"/> in from that side and kept <paramref name="start"/> and
    /// <paramref name="end"/> from the band's ends (left and right, or bottom and top).
    /// </summary>
    public static RectTransform Band(this RectTransform rect, Edge side, float thickness, float offset = 0f, float start = 0f, float end = 0f)
    {
        if (side is not (Edge.Top or Edge.Bottom or Edge.Left or Edge.Right))
        {
            throw new ArgumentOutOfRangeException(nameof(side), side, "A band runs along a side.");
        }

        var point = AnchorOf(side);
        var horizontal = side is Edge.Top or Edge.Bottom;
        rect.AnchorMin = horizontal ? new Vector2(0f, point.Y) : new Vector2(point.X, 0f);
        rect.AnchorMax = horizontal ? new Vector2(1f, point.Y) : new Vector2(point.X, 1f);
        rect.Pivot = point;
        rect.SizeDelta = horizontal ? new Vector2(-(start + end), thickness) : new Vector2(thickness, -(start + end));
        var inward = Inward(side) * offset;
        var shift = (start - end) / 2f;
        rect.AnchoredPosition = inward + (horizontal ? new Vector2(shift, 0f) : new Vector2(0f, shift));
        return rect;
    }

    /// <summary>
    /// Makes <paramref name="rect"/> a strip of <paramref name="width"/> down the middle of its parent, its full height
    /// less <paramref name="top"/> and <paramref name="bottom"/> (a page's column of rows).
    /// </summary>
    public static RectTransform Strip(this RectTransform rect, float width, float top = 0f, float bottom = 0f)
    {
        rect.AnchorMin = new Vector2(0.5f, 0f);
        rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(width, -(top + bottom));
        rect.AnchoredPosition = new Vector2(0f, (bottom - top) / 2f);
        return rect;
    }

    /// <summary>
    /// Puts <paramref name="children"/> side by side, left to right, <paramref name="spacing"/> apart, the row
    /// centred on <paramref name="centreX"/> from each child's anchor; their heights and y stay.
    /// </summary>
    public static void Row(IReadOnlyList<RectTransform> children, float spacing, float centreX = 0f)
    {
        var widths = new float[children.Count];
        for (var i = 0; i < widths.Length; i++)
        {
            widths[i] = children[i].SizeDelta.X;
        }

        var centres = Spread(widths, spacing);
        for (var i = 0; i < widths.Length; i++)
        {
            children[i].AnchoredX = centreX + centres[i] + ((children[i].Pivot.X - 0.5f) * widths[i]);
        }
    }

    /// <summary>
    /// Puts <paramref name="children"/> one under another, top to bottom, <paramref name="spacing"/> apart, the
    /// column centred on <paramref name="centreY"/> from each child's anchor; their widths and x stay.
    /// </summary>
    public static void Column(IReadOnlyList<RectTransform> children, float spacing, float centreY = 0f)
    {
        var heights = new float[children.Count];
        for (var i = 0; i < heights.Length; i++)
        {
            heights[i] = children[i].SizeDelta.Y;
        }

        var centres = Spread(heights, spacing);
        for (var i = 0; i < heights.Length; i++)
        {
            children[i].AnchoredY = centreY - centres[i] + ((children[i].Pivot.Y - 0.5f) * heights[i]);
        }
    }

    /// <summary>
    /// Puts <paramref name="cells"/> of one size in rows of <paramref name="columns"/>, left to right and top to
    /// bottom, <paramref name="spacing"/> apart; the grid is centred across on the cells' anchor and its first row's
    /// centre is <paramref name="firstRowY"/> from it.
    /// </summary>
    public static void Grid(IReadOnlyList<RectTransform> cells, int columns, Vector2 spacing, float firstRowY)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(columns, 1);
        var middle = (Math.Min(columns, cells.Count) - 1) / 2f;
        for (var i = 0; i < cells.Count; i++)
        {
            var size = cells[i].SizeDelta;
            var across = ((i % columns) - middle) * (size.X + spacing.X);
            cells[i].AnchoredPosition = new Vector2(across, firstRowY - (i / columns * (size.Y + spacing.Y)));
        }
    }

    /// <summary>
    /// The centres of lengths laid end to end <paramref name="spacing"/> apart, the whole run centred on 0: the first
    /// centre is the most negative.
    /// </summary>
    public static float[] Spread(IReadOnlyList<float> lengths, float spacing)
    {
        var total = 0f;
        for (var i = 0; i < lengths.Count; i++)
        {
            total += lengths[i];
        }

        total += spacing * Math.Max(0, lengths.Count - 1);
        var centres = new float[lengths.Count];
        var start = -total / 2f;
        for (var i = 0; i < lengths.Count; i++)
        {
            centres[i] = start + (lengths[i] / 2f);
            start += lengths[i] + spacing;
        }

        return centres;
    }

    /// <summary>The point of a rectangle that <paramref name="edge"/> names, as fractions of it (y up).</summary>
    public static Vector2 AnchorOf(Edge edge) => edge switch
    {
        Edge.Centre => new Vector2(0.5f, 0.5f),
        Edge.Top => new Vector2(0.5f, 1f),
        Edge.Bottom => new Vector2(0.5f, 0f),
        Edge.Left => new Vector2(0f, 0.5f),
        Edge.Right => new Vector2(1f, 0.5f),
        Edge.TopLeft => new Vector2(0f, 1f),
        Edge.TopRight => new Vector2(1f, 1f),
        Edge.BottomLeft => new Vector2(0f, 0f),
        Edge.BottomRight => new Vector2(1f, 0f),
        _ => throw new ArgumentOutOfRangeException(nameof(edge), edge, "Not an edge."),
    };

    // From the edge towards the middle: what a margin moves by.
    private static Vector2 Inward(Edge edge)
    {
        var point = AnchorOf(edge);
        return new Vector2(Sign(0.5f - point.X), Sign(0.5f - point.Y));
    }

    private static float Sign(float value) => value > 0f ? 1f : value < 0f ? -1f : 0f;
}
