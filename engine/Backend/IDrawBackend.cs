using System.Numerics;

namespace Engine.Backend;

/// <summary>
/// Immediate drawing. The engine decides what to draw: once per frame it calls <see cref="BeginFrame"/>, then the draw
/// calls in back-to-front order (already sorted), then <see cref="EndFrame"/>, which presents the picture.
/// Without <see cref="BeginWorld"/> coordinates are window pixels (y down); between <see cref="BeginWorld"/> and
/// <see cref="EndWorld"/> they are world units seen through the given <see cref="WorldView"/>.
/// Off-screen pictures are drawn between <see cref="BeginRenderTarget"/> and <see cref="EndRenderTarget"/>,
/// which may happen inside or outside a frame.
/// </summary>
public interface IDrawBackend
{
    /// <summary>Starts the frame's picture and fills it with <paramref name="clearColor"/>.</summary>
    void BeginFrame(Color clearColor);

    /// <summary>Ends and presents the frame's picture.</summary>
    void EndFrame();

    /// <summary>Sends the following draw calls to <paramref name="target"/>, first filled with <paramref name="clearColor"/>.</summary>
    void BeginRenderTarget(IRenderTarget target, Color clearColor);

    /// <summary>Sends drawing back to where it went before <see cref="BeginRenderTarget"/>.</summary>
    void EndRenderTarget();

    /// <summary>Draws the following calls in world units through an orthographic view, clipped to its viewport.</summary>
    void BeginWorld(in WorldView view);

    /// <summary>Returns to pixel coordinates.</summary>
    void EndWorld();

    /// <summary>Clips the following calls to a rectangle in pixels (nested clips are not supported: the last one wins).</summary>
    void BeginClip(Rect rect);

    /// <summary>Ends clipping.</summary>
    void EndClip();

    /// <summary>Draws a textured quad.</summary>
    void DrawSprite(in SpriteDraw sprite);

    /// <summary>Draws a filled rectangle.</summary>
    void DrawRectangle(Rect rect, Color color);

    /// <summary>
    /// Draws a polyline through <paramref name="points"/>. The width and the colour run linearly along the strip's
    /// length from the start values to the end values; <paramref name="closed"/> joins the last point to the first.
    /// </summary>
    void DrawLineStrip(ReadOnlySpan<Vector2> points, float startWidth, float endWidth, Color startColor, Color endColor, bool closed);

    /// <summary>
    /// Draws a circle outline of the given radius (to the middle of the stroke) and stroke width, as a polygon of at
    /// most <paramref name="segments"/> sides; a backend may use fewer where the ring is small on screen.
    /// </summary>
    void DrawRing(Vector2 center, float radius, float width, Color color, int segments);

    /// <summary>Draws one line of text with its top-left corner at <paramref name="position"/>; <c>\n</c> starts a new line.</summary>
    void DrawText(IFont font, string text, Vector2 position, float fontSize, float spacing, Color color);

    /// <summary>The size <see cref="DrawText"/> would cover.</summary>
    Vector2 MeasureText(IFont font, string text, float fontSize, float spacing);
}
