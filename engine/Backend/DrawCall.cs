using System.Numerics;

namespace Engine.Backend;

/// <summary>One draw call as <see cref="HeadlessBackend"/> recorded it.</summary>
/// <param name="Kind">What was drawn.</param>
/// <param name="Position">The sprite's pivot point, the text's corner, the ring's centre, the rectangle's corner, the strip's first point.</param>
/// <param name="Size">The sprite's or rectangle's size, the text's measured size, the ring's diameter; zero for strips.</param>
/// <param name="Color">The tint, fill, text or start colour.</param>
/// <param name="Texture">The sprite's texture.</param>
/// <param name="Text">The text drawn.</param>
/// <param name="Points">The strip's points.</param>
/// <param name="View">The world view in effect, or null for pixel coordinates.</param>
/// <param name="Target">The render target drawn into, or null for the window.</param>
public sealed record DrawCall(
    DrawCallKind Kind,
    Vector2 Position,
    Vector2 Size,
    Color Color,
    ITexture? Texture = null,
    string? Text = null,
    IReadOnlyList<Vector2>? Points = null,
    WorldView? View = null,
    IRenderTarget? Target = null);
