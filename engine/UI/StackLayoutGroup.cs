using System.Numerics;

namespace Engine.UI;

/// <summary>The common base of the vertical and the horizontal layout groups.</summary>
public abstract class StackLayoutGroup : LayoutGroup
{
    private protected StackLayoutGroup()
    {
    }

    /// <summary>Space between neighbouring children, in the group's units.</summary>
    public float Spacing { get; set; }

    /// <summary>Whether the group sets the children's widths (a vertical group: full width; a horizontal one: equal shares).</summary>
    public bool ControlChildWidth { get; set; }

    /// <summary>Whether the group sets the children's heights (a horizontal group: full height; a vertical one: equal shares).</summary>
    public bool ControlChildHeight { get; set; }

    private protected abstract bool IsVertical { get; }

    /// <inheritdoc/>
    protected override (Vector2 Offset, Vector2 Size)[] Place(Vector2 groupSize, IReadOnlyList<Vector2> childSizes)
        => LayoutMath.Stack(
            groupSize, Padding, Spacing, ChildAlignment, IsVertical,
            controlMain: IsVertical ? ControlChildHeight : ControlChildWidth,
            controlCross: IsVertical ? ControlChildWidth : ControlChildHeight,
            childSizes);
}
