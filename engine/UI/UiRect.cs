using System.Numerics;

namespace Engine.UI;

/// <summary>
/// An axis-aligned rectangle in UI space: <see cref="X"/>, <see cref="Y"/> is its lower-left corner
/// (UI space has y growing upward), <see cref="Width"/> and <see cref="Height"/> its size.
/// </summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    /// <summary>The left edge.</summary>
    public float XMin => X;

    /// <summary>The lower edge.</summary>
    public float YMin => Y;

    /// <summary>The right edge.</summary>
    public float XMax => X + Width;

    /// <summary>The upper edge.</summary>
    public float YMax => Y + Height;

    /// <summary>The lower-left corner.</summary>
    public Vector2 Min => new(X, Y);

    /// <summary>The upper-right corner.</summary>
    public Vector2 Max => new(XMax, YMax);

    /// <summary>The size.</summary>
    public Vector2 Size => new(Width, Height);

    /// <summary>The centre.</summary>
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);

    /// <summary>Makes a rectangle from its lower-left and upper-right corners.</summary>
    public static UiRect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>Whether <paramref name="point"/> lies inside; the lower and left edges count as inside, the others not.</summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X < XMax && point.Y >= Y && point.Y < YMax;

    /// <summary>Whether the two rectangles share some area.</summary>
    public bool Overlaps(UiRect other) => other.XMax > X && other.X < XMax && other.YMax > Y && other.Y < YMax;
}
