using System.Globalization;
using System.Numerics;

namespace Engine.Backend;

/// <summary>
/// An orthographic camera over the world layer. World y grows downward, like screen y, so a world point
/// maps to the screen by a shift and one uniform scale: <c>screen = viewport centre + (world - Center) * PixelsPerUnit</c>.
/// </summary>
/// <param name="Center">The world point shown at the centre of the viewport.</param>
/// <param name="OrthographicSize">Half the viewport's height in world units.</param>
/// <param name="Viewport">The part of the screen or render target drawn into, in pixels.</param>
public readonly record struct WorldView(Vector2 Center, float OrthographicSize, Rect Viewport)
{
    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit => OrthographicSize <= 0f ? 0f : Viewport.Height / (2f * OrthographicSize);

    /// <summary>Half the viewport's width in world units.</summary>
    public float HalfWidth => OrthographicSize * (Viewport.Height <= 0f ? 0f : Viewport.Width / Viewport.Height);

    /// <summary>The world rectangle the view shows.</summary>
    public Rect VisibleWorld => new(Center.X - HalfWidth, Center.Y - OrthographicSize, HalfWidth * 2f, OrthographicSize * 2f);

    /// <summary>Converts a world point to screen pixels.</summary>
    public Vector2 WorldToScreen(Vector2 world) => Viewport.Center + ((world - Center) * PixelsPerUnit);

    /// <summary>Converts a screen point in pixels to the world.</summary>
    public Vector2 ScreenToWorld(Vector2 screen)
    {
        var ppu = PixelsPerUnit;
        return ppu == 0f ? Center : Center + ((screen - Viewport.Center) / ppu);
    }

    /// <inheritdoc/>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"WorldView({Center}, size {OrthographicSize}, {Viewport})");
}
