using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Where a rectangle sits: its pivot in screen pixels (origin bottom-left, y up), the scale from its
/// own units to pixels, and its rectangle in its own units relative to its pivot.
/// </summary>
/// <param name="PivotWorld">The pivot's position in screen pixels, origin at the bottom left.</param>
/// <param name="WorldScale">Pixels per own unit, per axis.</param>
/// <param name="LocalRect">The rectangle in own units, relative to the pivot.</param>
internal readonly record struct RectFrame(Vector2 PivotWorld, Vector2 WorldScale, UiRect LocalRect)
{
    /// <summary>The frame of a canvas: <paramref name="size"/> units from the bottom-left of the screen at <paramref name="scale"/> pixels each.</summary>
    public static RectFrame Root(Vector2 size, float scale)
        => new(Vector2.Zero, new Vector2(scale), new UiRect(0, 0, size.X, size.Y));

    /// <summary>The rectangle in screen pixels (origin bottom-left).</summary>
    public UiRect WorldRect
        => UiRect.FromMinMax(PivotWorld + WorldScale * LocalRect.Min, PivotWorld + WorldScale * LocalRect.Max);

    /// <summary>
    /// The frame of a child placed in this one: anchors are fractions of this rectangle, the anchored
    /// position moves the child's pivot from its anchor reference point, the size delta adds to the
    /// anchors' span, and the local scale grows the child around its pivot.
    /// </summary>
    public RectFrame Child(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta, Vector2 localScale)
    {
        var parentMin = LocalRect.Min;
        var parentSize = LocalRect.Size;
        var anchorLow = parentMin + anchorMin * parentSize;
        var anchorHigh = parentMin + anchorMax * parentSize;
        var size = anchorHigh - anchorLow + sizeDelta;
        var pivotLocal = anchorLow + (anchorHigh - anchorLow) * pivot + anchoredPosition;
        var rect = new UiRect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        return new RectFrame(PivotWorld + WorldScale * pivotLocal, WorldScale * localScale, rect);
    }

    /// <summary>A point in screen pixels expressed in this frame's own units, relative to its pivot.</summary>
    public Vector2 WorldToLocal(Vector2 world)
        => new(
            WorldScale.X == 0 ? 0 : (world.X - PivotWorld.X) / WorldScale.X,
            WorldScale.Y == 0 ? 0 : (world.Y - PivotWorld.Y) / WorldScale.Y);
}
