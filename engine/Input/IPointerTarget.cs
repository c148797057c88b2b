using System.Numerics;
using Engine.Backend;

namespace Engine.Input;

/// <summary>
/// Something on screen that can take the primary pointer: a UI element. Targets register with
/// <see cref="PointerTargetRegistry"/> (usually when enabled) and unregister when disabled or destroyed.
/// </summary>
/// <remarks>
/// A press goes to the registered target that is active, blocks input and contains the point, with the highest
/// <see cref="DrawOrder"/> (on equal orders the later registered one). Targets that do not block input are passed
/// through as if absent. A press taken by a target is not seen by the world (<see cref="InputSystem.PointerDownThisFrame"/>
/// is false for it). The chosen target receives the whole press: down, drags, up, and click when released over itself
/// without having dragged. A target that only blocks (a panel's backdrop) leaves the handlers empty; one that wants
/// its parent to handle the press forwards the calls itself.
/// </remarks>
public interface IPointerTarget
{
    /// <summary>Whether the target takes part in hit-testing now (its object active, the element enabled).</summary>
    bool IsPointerTargetActive { get; }

    /// <summary>Whether the target stops the pointer (raycast target); false lets presses through to what is below.</summary>
    bool BlocksInput { get; }

    /// <summary>The drawing order; higher is drawn later, on top.</summary>
    int DrawOrder { get; }

    /// <summary>Whether a screen point lies on the target (usually its screen rectangle, clipped by masks).</summary>
    bool HitTest(Vector2 screenPoint);

    /// <summary>The target's rectangle in window pixels.</summary>
    Rect ScreenRect { get; }

    /// <summary>The pointer went down on this target.</summary>
    void OnPointerDown(PointerEvent pointer)
    {
    }

    /// <summary>The pointer that went down on this target went up (anywhere).</summary>
    void OnPointerUp(PointerEvent pointer)
    {
    }

    /// <summary>The pointer went down and up on this target without dragging.</summary>
    void OnPointerClick(PointerEvent pointer)
    {
    }

    /// <summary>A press on this target moved past the drag threshold.</summary>
    void OnBeginDrag(PointerEvent pointer)
    {
    }

    /// <summary>The pointer moved while dragging this target.</summary>
    void OnDrag(PointerEvent pointer)
    {
    }

    /// <summary>The drag of this target ended with the release.</summary>
    void OnEndDrag(PointerEvent pointer)
    {
    }
}
