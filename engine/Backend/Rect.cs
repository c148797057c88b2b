using System.Globalization;
using System.Numerics;

namespace Engine.Backend;

/// <summary>An axis-aligned rectangle; <see cref="X"/>, <see cref="Y"/> is the top-left corner (y grows downward).</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    /// <summary>The empty rectangle at the origin.</summary>
    public static Rect Zero => default;

    /// <summary>The right edge.</summary>
    public float Right => X + Width;

    /// <summary>The bottom edge.</summary>
    public float Bottom => Y + Height;

    /// <summary>The top-left corner.</summary>
    public Vector2 Position => new(X, Y);

    /// <summary>Width and height.</summary>
    public Vector2 Size => new(Width, Height);

    /// <summary>The centre point.</summary>
    public Vector2 Center => new(X + (Width * 0.5f), Y + (Height * 0.5f));

    /// <summary>Whether the point lies inside; the left and top edges count as inside, the right and bottom ones do not.</summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X < Right && point.Y >= Y && point.Y < Bottom;

    /// <summary>Makes a rectangle from two opposite corners in any order.</summary>
    public static Rect FromCorners(Vector2 a, Vector2 b)
    {
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <inheritdoc/>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"Rect({X}, {Y}, {Width}, {Height})");
}
