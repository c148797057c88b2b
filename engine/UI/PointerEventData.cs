using System.Numerics;
using Engine.Objects;

namespace Engine.UI;

/// <summary>
/// The state of the primary pointer as the UI delivers it. Positions are in screen pixels with the origin
/// at the bottom left and y up (UI space); <see cref="WindowPosition"/> is the same point as the window
/// reports it (origin top left, y down).
/// </summary>
public sealed class PointerEventData
{
    /// <summary>The pointer's position now, UI space.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>The pointer's position now, window pixels (origin top left).</summary>
    public Vector2 WindowPosition { get; internal set; }

    /// <summary>The movement since the previous event, UI space.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the present press began, UI space.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The object that took the present press (receives up and click), or null.</summary>
    public GameObject? PressObject { get; internal set; }

    /// <summary>The object that receives the present drag, or null.</summary>
    public GameObject? DragObject { get; internal set; }

    /// <summary>Whether a drag is under way.</summary>
    public bool IsDragging { get; internal set; }

    /// <summary>The top-most graphic's object under the pointer, or null.</summary>
    public GameObject? HitObject { get; internal set; }

    /// <summary>The kind of event being delivered.</summary>
    public PointerEventKind Kind { get; internal set; }
}
