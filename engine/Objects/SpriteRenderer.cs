using System.Numerics;
using Engine.Backend;

namespace Engine.Objects;

/// <summary>Draws a <see cref="Sprite"/> at the object's world position, turned and scaled with it, tinted and flipped.</summary>
public sealed class SpriteRenderer : Component, IWorldRenderer
{
    /// <summary>The picture; nothing is drawn without one.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>The tint multiplied into the picture (white: unchanged).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Mirror left-right.</summary>
    public bool FlipX { get; set; }

    /// <summary>Mirror top-bottom.</summary>
    public bool FlipY { get; set; }

    /// <inheritdoc/>
    public int SortingOrder { get; set; }

    /// <summary>The drawn size in world units (the sprite's size times the object's scale).</summary>
    public Vector2 WorldSize
    {
        get
        {
            if (Sprite is null)
            {
                return Vector2.Zero;
            }

            var scale = Transform.LossyScale;
            return Sprite.WorldSize * new Vector2(Math.Abs(scale.X), Math.Abs(scale.Y));
        }
    }

    /// <summary>The world rectangle the sprite covers when not turned.</summary>
    public Rect WorldBounds
    {
        get
        {
            if (Sprite is null)
            {
                return Rect.Zero;
            }

            var size = WorldSize;
            var position = Transform.Position;
            var corner = new Vector2(position.X, position.Y) - (Sprite.Pivot * size);
            return new Rect(corner.X, corner.Y, size.X, size.Y);
        }
    }

    /// <inheritdoc/>
    public void DrawWorld(IDrawBackend draw)
    {
        if (Sprite is not { } sprite || Color.A <= 0f)
        {
            return;
        }

        var scale = Transform.LossyScale;
        var position = Transform.Position;
        var flipX = FlipX ^ (scale.X < 0f);
        var flipY = FlipY ^ (scale.Y < 0f);
        draw.DrawSprite(new SpriteDraw(
            sprite.Texture,
            sprite.Source,
            new Vector2(position.X, position.Y),
            WorldSize,
            sprite.Pivot,
            Transform.Rotation,
            Color,
            flipX,
            flipY));
    }
}
