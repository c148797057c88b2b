using System.Numerics;
using Engine.Objects;
using BackendRect = Engine.Backend.Rect;

namespace Engine.UI;

/// <summary>
/// The placement of a UI element inside its parent's rectangle. UI space has its origin at the bottom
/// left of the screen and y growing upward; one unit is one canvas unit, which the <see cref="Canvas"/>
/// scales to screen pixels.
/// </summary>
/// <remarks>
/// The anchors are fractions of the parent rectangle; the element's size is the anchors' span plus
/// <see cref="SizeDelta"/>; <see cref="AnchoredPosition"/> moves the element's pivot away from the
/// point between its anchors that the pivot names; <see cref="LocalScale"/> grows the element and its
/// children around the pivot. The parent rectangle is the nearest ancestor's <see cref="RectTransform"/>,
/// or, for a root, the whole canvas.
/// </remarks>
public sealed class RectTransform : Component
{
    private static readonly Vector2 s_half = new(0.5f);

    /// <summary>The lower-left anchor as a fraction of the parent rectangle; (0.5, 0.5) at creation.</summary>
    public Vector2 AnchorMin { get; set; } = s_half;

    /// <summary>The upper-right anchor as a fraction of the parent rectangle; (0.5, 0.5) at creation.</summary>
    public Vector2 AnchorMax { get; set; } = s_half;

    /// <summary>The point of the element that <see cref="AnchoredPosition"/> places, (0, 0) lower left to (1, 1) upper right.</summary>
    public Vector2 Pivot { get; set; } = s_half;

    /// <summary>The pivot's offset from its anchor reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>The size beyond the anchors' span; with equal anchors this is the size. (100, 100) at creation.</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Scale around the pivot, applied to the element and its children; (1, 1) at creation.</summary>
    public Vector2 LocalScale { get; set; } = Vector2.One;

    /// <summary>The anchored x (a shortcut for tweens and pagers).</summary>
    public float AnchoredX
    {
        get => AnchoredPosition.X;
        set => AnchoredPosition = AnchoredPosition with { X = value };
    }

    /// <summary>The anchored y (a shortcut for tweens and pagers).</summary>
    public float AnchoredY
    {
        get => AnchoredPosition.Y;
        set => AnchoredPosition = AnchoredPosition with { Y = value };
    }

    /// <summary>The nearest ancestor's rectangle transform, or null for a root of the UI.</summary>
    public RectTransform? ParentRect
    {
        get
        {
            for (var o = GameObject.Parent; o is not null; o = o.Parent)
            {
                if (o.GetComponent<RectTransform>() is { } parent)
                {
                    return parent;
                }
            }
            return null;
        }
    }

    /// <summary>The canvas this element is drawn on: the outermost canvas up the hierarchy, or null.</summary>
    public Canvas? Canvas
    {
        get
        {
            Canvas? found = null;
            for (var o = GameObject; o is not null; o = o.Parent)
            {
                if (o.GetComponent<Canvas>() is { } canvas)
                {
                    found = canvas;
                }
            }
            return found;
        }
    }

    /// <summary>The rectangle in own units, relative to the pivot (so its position is −pivot × size).</summary>
    public UiRect Rect => GetFrame().LocalRect;

    /// <summary>The element's size in its own units.</summary>
    public Vector2 Size => GetFrame().LocalRect.Size;

    /// <summary>
    /// The pivot's position in screen pixels, origin at the bottom left. Setting it moves the element (through
    /// <see cref="AnchoredPosition"/>) so that its pivot lands there.
    /// </summary>
    public Vector2 WorldPosition
    {
        get => GetFrame().PivotWorld;
        set
        {
            if (GetComponent<Canvas>() is not null && ParentRect is null)
            {
                return;
            }
            var parent = GetParentFrame();
            var wanted = parent.WorldToLocal(value);
            var current = parent.WorldToLocal(GetFrame().PivotWorld);
            AnchoredPosition += wanted - current;
        }
    }

    /// <summary>Screen pixels per own unit (the canvas scale times every local scale up the chain).</summary>
    public Vector2 WorldScale => GetFrame().WorldScale;

    /// <summary>The rectangle in screen pixels, origin at the bottom left, y up.</summary>
    public UiRect WorldRect => GetFrame().WorldRect;

    /// <summary>Sets both anchors.</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        AnchorMin = min;
        AnchorMax = max;
    }

    /// <summary>Makes the element fill its parent, less the given insets (left, right, top, bottom).</summary>
    public void Stretch(LayoutPadding insets = default)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = s_half;
        SizeDelta = new Vector2(-insets.Horizontal, -insets.Vertical);
        AnchoredPosition = new Vector2((insets.Left - insets.Right) / 2, (insets.Bottom - insets.Top) / 2);
    }

    /// <summary>
    /// The four corners in screen pixels (origin bottom left): lower left, upper left, upper right, lower right.
    /// </summary>
    public Vector2[] GetWorldCorners()
    {
        var r = WorldRect;
        return [new(r.XMin, r.YMin), new(r.XMin, r.YMax), new(r.XMax, r.YMax), new(r.XMax, r.YMin)];
    }

    /// <summary>
    /// The rectangle in window pixels as the drawing backend takes it: origin at the top left, y down.
    /// </summary>
    public BackendRect GetScreenRect()
    {
        var r = WorldRect;
        var screenHeight = Canvas?.ScreenSize.Y ?? 0;
        return new BackendRect(r.XMin, screenHeight - r.YMax, r.Width, r.Height);
    }

    /// <summary>Whether a point in screen pixels (origin bottom left) lies inside the rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 worldPoint) => WorldRect.Contains(worldPoint);

    /// <summary>A point in screen pixels (origin bottom left) in own units relative to the pivot.</summary>
    public Vector2 WorldToLocal(Vector2 worldPoint) => GetFrame().WorldToLocal(worldPoint);

    /// <summary>The frame of this element, computed from the canvas down.</summary>
    internal RectFrame GetFrame()
    {
        if (GetComponent<Canvas>() is { } ownCanvas && ParentRect is null)
        {
            // A root canvas always covers the whole screen, whatever its own fields say.
            return RectFrame.Root(ownCanvas.Size, ownCanvas.Scale);
        }
        return GetParentFrame().Child(AnchorMin, AnchorMax, Pivot, AnchoredPosition, SizeDelta, LocalScale);
    }

    // The nearest ancestor that is placed (a rectangle) or that places (a canvas); objects without either are skipped.
    private RectFrame GetParentFrame()
    {
        for (var o = GameObject.Parent; o is not null; o = o.Parent)
        {
            if (o.GetComponent<RectTransform>() is { } parent)
            {
                return parent.GetFrame();
            }
            if (o.GetComponent<Canvas>() is { } canvas)
            {
                return RectFrame.Root(canvas.Size, canvas.Scale);
            }
        }
        return RectFrame.Root(Canvas.CurrentScreenSize(), 1f);
    }
}
