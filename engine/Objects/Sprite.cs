using System.Numerics;
using Engine.Backend;

namespace Engine.Objects;

/// <summary>
/// A picture for the world layer: a part of a texture, a pivot and a scale in pixels per world unit.
/// The pivot runs from (0, 0) at the top-left to (1, 1) at the bottom-right of the picture.
/// </summary>
public sealed class Sprite
{
    /// <summary>The scale used when none is given: 100 texture pixels per world unit.</summary>
    public const float DefaultPixelsPerUnit = 100f;

    /// <summary>Makes a sprite over part of a texture.</summary>
    public Sprite(ITexture texture, Rect source, Vector2 pivot, float pixelsPerUnit = DefaultPixelsPerUnit, string name = "")
    {
        ArgumentNullException.ThrowIfNull(texture);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(pixelsPerUnit);
        Texture = texture;
        Source = source;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Name = name;
    }

    /// <summary>The texture.</summary>
    public ITexture Texture { get; }

    /// <summary>The part of the texture, in texture pixels.</summary>
    public Rect Source { get; }

    /// <summary>The point that sits on the object's position.</summary>
    public Vector2 Pivot { get; }

    /// <summary>Texture pixels per world unit.</summary>
    public float PixelsPerUnit { get; }

    /// <summary>A name for logs and lookups.</summary>
    public string Name { get; }

    /// <summary>The size in world units at scale 1.</summary>
    public Vector2 WorldSize => Source.Size / PixelsPerUnit;

    /// <summary>A sprite of a whole texture, centred unless another pivot is given.</summary>
    public static Sprite FromTexture(ITexture texture, float pixelsPerUnit = DefaultPixelsPerUnit, Vector2? pivot = null, string name = "") =>
        new(texture, new Rect(0, 0, texture.Width, texture.Height), pivot ?? new Vector2(0.5f, 0.5f), pixelsPerUnit, name);
}
