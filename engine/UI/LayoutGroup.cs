using System.Numerics;
using Engine.Objects;

namespace Engine.UI;

/// <summary>
/// The base of layout groups: places the active children that have a <see cref="RectTransform"/>
/// (in sibling order) inside this element's rectangle less <see cref="Padding"/>. A placed child is
/// anchored at the group's top-left corner and positioned there; its own pivot is kept.
/// The canvas arranges its groups before each hit test and drawing; <see cref="Arrange"/> does it at once.
/// </summary>
public abstract class LayoutGroup : Component
{
    private readonly List<RectTransform> _children = [];
    private readonly List<Vector2> _childSizes = [];

    /// <summary>Space kept free inside the rectangle.</summary>
    public LayoutPadding Padding { get; set; }

    /// <summary>Where the children sit when they do not fill the space; upper left at creation.</summary>
    public TextAlignment ChildAlignment { get; set; } = TextAlignment.UpperLeft;

    /// <summary>Places the children now.</summary>
    public void Arrange()
    {
        var own = GetComponent<RectTransform>();
        if (own is null)
        {
            return;
        }
        var children = _children;
        children.Clear();
        _childSizes.Clear();
        var all = GameObject.Children;
        for (var i = 0; i < all.Count; i++)
        {
            var child = all[i];
            if (child.ActiveInHierarchy && child.GetComponent<RectTransform>() is { } rect)
            {
                children.Add(rect);
                _childSizes.Add(rect.Size);
            }
        }
        var placements = Place(own.Size, _childSizes);
        for (var i = 0; i < children.Count; i++)
        {
            var (offset, size) = placements[i];
            var child = children[i];
            child.AnchorMin = new Vector2(0, 1);
            child.AnchorMax = new Vector2(0, 1);
            child.SizeDelta = size;
            child.AnchoredPosition = new Vector2(offset.X + (child.Pivot.X * size.X), -offset.Y - ((1 - child.Pivot.Y) * size.Y));
        }
    }

    /// <summary>
    /// Each child's top-left offset from the group's top-left corner (x right, y down) and its size, for a
    /// group of <paramref name="groupSize"/> and children of the given present sizes.
    /// </summary>
    protected abstract (Vector2 Offset, Vector2 Size)[] Place(Vector2 groupSize, IReadOnlyList<Vector2> childSizes);
}
