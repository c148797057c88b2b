using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Placement arithmetic of the layout groups, free of objects so it can be read on its own.
/// Every result is a child's top-left offset from the group rectangle's top-left corner (x right,
/// y down) and its size, in the group's units.
/// </summary>
internal static class LayoutMath
{
    /// <summary>
    /// Children one after another along an axis (<paramref name="vertical"/>: top to bottom, else left to
    /// right). With <paramref name="controlMain"/> the main-axis space is shared equally; with
    /// <paramref name="controlCross"/> every child fills the cross axis. Leftover space is split by the alignment.
    /// </summary>
    public static (Vector2 Offset, Vector2 Size)[] Stack(
        Vector2 groupSize, LayoutPadding padding, float spacing, TextAlignment alignment,
        bool vertical, bool controlMain, bool controlCross, IReadOnlyList<Vector2> sizes)
    {
        var count = sizes.Count;
        var result = new (Vector2, Vector2)[count];
        if (count == 0)
        {
            return result;
        }
        var inner = new Vector2(groupSize.X - padding.Horizontal, groupSize.Y - padding.Vertical);
        var mainInner = vertical ? inner.Y : inner.X;
        var crossInner = vertical ? inner.X : inner.Y;
        var shared = (mainInner - (spacing * (count - 1))) / count;
        var mains = new float[count];
        var total = spacing * (count - 1);
        for (var i = 0; i < count; i++)
        {
            mains[i] = controlMain ? shared : (vertical ? sizes[i].Y : sizes[i].X);
            total += mains[i];
        }
        // Fraction of free space before the first child: 0 at the start edge (top or left), 1 at the far one.
        var mainFraction = vertical ? 1f - alignment.VerticalFraction() : alignment.HorizontalFraction();
        var crossFraction = vertical ? alignment.HorizontalFraction() : 1f - alignment.VerticalFraction();
        var cursor = (mainInner - total) * mainFraction;
        for (var i = 0; i < count; i++)
        {
            var cross = controlCross ? crossInner : (vertical ? sizes[i].X : sizes[i].Y);
            var crossOffset = (crossInner - cross) * crossFraction;
            result[i] = vertical
                ? (new Vector2(padding.Left + crossOffset, padding.Top + cursor), new Vector2(cross, mains[i]))
                : (new Vector2(padding.Left + cursor, padding.Top + crossOffset), new Vector2(mains[i], cross));
            cursor += mains[i] + spacing;
        }
        return result;
    }

    /// <summary>
    /// Children in cells of one size, filled row by row from the top left. The column count is fixed
    /// (<paramref name="constraint"/> columns), derived from a fixed row count, or as many as fit.
    /// The occupied block is placed by the alignment.
    /// </summary>
    public static (Vector2 Offset, Vector2 Size)[] Grid(
        Vector2 groupSize, LayoutPadding padding, Vector2 cellSize, Vector2 spacing, TextAlignment alignment,
        GridConstraint constraint, int constraintCount, int count)
    {
        var result = new (Vector2, Vector2)[count];
        if (count == 0)
        {
            return result;
        }
        var innerWidth = groupSize.X - padding.Horizontal;
        int columns;
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                columns = Math.Max(1, constraintCount);
                break;
            case GridConstraint.FixedRowCount:
                var rowsWanted = Math.Max(1, constraintCount);
                columns = (count + rowsWanted - 1) / rowsWanted;
                break;
            default:
                columns = cellSize.X + spacing.X <= 0
                    ? count
                    : Math.Max(1, (int)MathF.Floor((innerWidth + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
                break;
        }
        var usedColumns = Math.Min(columns, count);
        var rows = (count + columns - 1) / columns;
        var block = new Vector2(
            (usedColumns * cellSize.X) + ((usedColumns - 1) * spacing.X),
            (rows * cellSize.Y) + ((rows - 1) * spacing.Y));
        var inner = new Vector2(innerWidth, groupSize.Y - padding.Vertical);
        var start = new Vector2(
            padding.Left + ((inner.X - block.X) * alignment.HorizontalFraction()),
            padding.Top + ((inner.Y - block.Y) * (1f - alignment.VerticalFraction())));
        for (var i = 0; i < count; i++)
        {
            var column = i % columns;
            var row = i / columns;
            result[i] = (start + new Vector2(column * (cellSize.X + spacing.X), row * (cellSize.Y + spacing.Y)), cellSize);
        }
        return result;
    }
}
