using Engine.Backend;
using Engine.Objects;

namespace TessaroApp.Game.Effects;

/// <summary>
/// A circle line around its object's position, drawn as one ring: its radius grows with the object's scale, its
/// width stays. Cheaper to draw than a looped line of many points, which a removal effect would otherwise be.
/// </summary>
public sealed class RingRenderer : Component, IWorldRenderer
{
    /// <summary>The radius at scale 1, in world units.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>The line width, in world units.</summary>
    public float Width { get; set; } = 0.05f;

    /// <summary>The colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Segments of the circle.</summary>
    public int Segments { get; set; } = 180;

    /// <inheritdoc/>
    public int SortingOrder { get; set; }

    /// <summary>The radius as drawn, in world units.</summary>
    public float WorldRadius => Radius * MathF.Abs(Transform.LossyScale.X);

    /// <inheritdoc/>
    public void DrawWorld(IDrawBackend draw)
    {
        if (Color.A <= 0f || Radius <= 0f)
        {
            return;
        }

        var p = Transform.Position;
        draw.DrawRing(new System.Numerics.Vector2(p.X, p.Y), WorldRadius, Width, Color, Segments);
    }
}
