using System.Numerics;

namespace Engine.Input;

/// <summary>One step of the primary pointer as a target or a stream sees it; positions are window pixels.</summary>
/// <param name="Position">Where the pointer is now.</param>
/// <param name="PressPosition">Where the present press began.</param>
/// <param name="Delta">How far the pointer moved since the previous frame.</param>
/// <param name="Target">The UI target that took the press, or null when the press went to the world.</param>
/// <param name="FrameCount">The frame of the step.</param>
public sealed record PointerEvent(Vector2 Position, Vector2 PressPosition, Vector2 Delta, IPointerTarget? Target, long FrameCount);
