using System.Numerics;

namespace Engine.Backend;

/// <summary>
/// One textured quad. Inside <see cref="IDrawBackend.BeginWorld"/> the units are world units, otherwise screen pixels.
/// The quad of <see cref="Size"/> is placed so that its <see cref="Pivot"/> point lies on <see cref="Position"/>
/// and turned about that point by <see cref="RotationDegrees"/> (clockwise on screen, since y grows downward).
/// </summary>
/// <param name="Texture">The picture.</param>
/// <param name="Source">The part of the texture in texture pixels.</param>
/// <param name="Position">Where the pivot goes.</param>
/// <param name="Size">Width and height of the drawn quad.</param>
/// <param name="Pivot">The pivot within the quad, (0, 0) top-left to (1, 1) bottom-right.</param>
/// <param name="RotationDegrees">Turn about the pivot.</param>
/// <param name="Tint">Multiplied into the texture's colours.</param>
/// <param name="FlipX">Mirror the texture left-right.</param>
/// <param name="FlipY">Mirror the texture top-bottom.</param>
public readonly record struct SpriteDraw(
    ITexture Texture,
    Rect Source,
    Vector2 Position,
    Vector2 Size,
    Vector2 Pivot,
    float RotationDegrees,
    Color Tint,
    bool FlipX = false,
    bool FlipY = false)
{
    /// <summary>The whole texture at its pixel size, top-left at <paramref name="position"/>, untinted.</summary>
    public static SpriteDraw Whole(ITexture texture, Vector2 position) =>
        new(texture, new Rect(0, 0, texture.Width, texture.Height), position, new Vector2(texture.Width, texture.Height), Vector2.Zero, 0f, Color.White);
}
