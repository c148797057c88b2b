using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Places its children in cells of <see cref="CellSize"/>, row by row from the top left,
/// <see cref="Spacing"/> apart; the number of columns follows <see cref="Constraint"/>.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    /// <summary>The size every child gets; (100, 100) at creation.</summary>
    public Vector2 CellSize { get; set; } = new(100, 100);

    /// <summary>Space between columns (x) and rows (y).</summary>
    public Vector2 Spacing { get; set; }

    /// <summary>How the column count is chosen; flexible at creation.</summary>
    public GridConstraint Constraint { get; set; } = GridConstraint.Flexible;

    /// <summary>The fixed column or row count of the constraint; 2 at creation.</summary>
    public int ConstraintCount { get; set; } = 2;

    /// <summary>The vertical spacing alone (what the game menu animates).</summary>
    public float SpacingY
    {
        get => Spacing.Y;
        set => Spacing = Spacing with { Y = value };
    }

    /// <inheritdoc/>
    protected override (Vector2 Offset, Vector2 Size)[] Place(Vector2 groupSize, IReadOnlyList<Vector2> childSizes)
        => LayoutMath.Grid(groupSize, Padding, CellSize, Spacing, ChildAlignment, Constraint, ConstraintCount, childSizes.Count);
}
