using System.Numerics;
using Engine.Backend;

namespace Engine.Raylib;

using Camera2D = Raylib_cs.Camera2D;
using Rl = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

/// <summary>Immediate drawing: frames, render targets, the world camera, clipping and primitives.</summary>
public sealed partial class RaylibBackend
{
    private readonly List<Action<PixelImage>> _pendingScreenshots = [];
    private bool _inFrame;
    private RaylibRenderTarget? _target;
    private WorldView? _world;
    private Rect? _clip;
    private WorldView? _savedWorld;
    private Rect? _savedClip;
    private Vector2[] _closedPoints = new Vector2[8];

    /// <inheritdoc/>
    public void BeginFrame(Color clearColor)
    {
        CheckThread();
        if (_inFrame)
        {
            throw new InvalidOperationException("Frame already begun.");
        }

        Rl.BeginDrawing();
        Rl.ClearBackground(clearColor.ToNative());
        _inFrame = true;
    }

    /// <inheritdoc/>
    public void EndFrame()
    {
        CheckThread();
        if (!_inFrame)
        {
            throw new InvalidOperationException("Frame not begun.");
        }

        if (_target != null)
        {
            EndRenderTarget();
        }

        EndWorld();
        EndClip();
        if (_pendingScreenshots.Count > 0)
        {
            PixelImage picture = CaptureFrame();
            foreach (var take in _pendingScreenshots)
            {
                take(picture);
            }

            _pendingScreenshots.Clear();
        }

        // Presents, waits for the frame pace, then pumps the window's events.
        Rl.EndDrawing();
        _inFrame = false;
        _eventsPumped = true;
    }

    /// <inheritdoc/>
    public void BeginRenderTarget(IRenderTarget target, Color clearColor)
    {
        CheckThread();
        if (target is not RaylibRenderTarget native || native.IsDisposed)
        {
            throw new ArgumentException("Render target was not made by this backend or is released.", nameof(target));
        }

        if (_target != null)
        {
            throw new InvalidOperationException("Render targets cannot nest.");
        }

        // World and clip belong to the picture they were begun on; they come back after the target.
        _savedWorld = _world;
        _savedClip = _clip;
        EndWorld();
        EndClip();
        Rl.BeginTextureMode(native.Native);
        Rl.ClearBackground(clearColor.ToNative());
        _target = native;
    }

    /// <inheritdoc/>
    public void EndRenderTarget()
    {
        CheckThread();
        if (_target == null)
        {
            return;
        }

        EndWorld();
        EndClip();
        Rl.EndTextureMode();
        _target = null;
        if (_savedClip is { } clip)
        {
            BeginClip(clip);
        }

        if (_savedWorld is { } world)
        {
            BeginWorld(world);
        }

        _savedWorld = null;
        _savedClip = null;
    }

    /// <inheritdoc/>
    public void BeginWorld(in WorldView view)
    {
        CheckThread();
        EndWorld();
        var camera = new Camera2D(view.Viewport.Center, view.Center, 0f, view.PixelsPerUnit);
        Scissor(view.Viewport);
        Rl.BeginMode2D(camera);
        _world = view;
    }

    /// <inheritdoc/>
    public void EndWorld()
    {
        CheckThread();
        if (_world == null)
        {
            return;
        }

        Rl.EndMode2D();
        _world = null;
        if (_clip is { } clip)
        {
            Scissor(clip);
        }
        else
        {
            NoScissor();
        }
    }

    /// <inheritdoc/>
    public void BeginClip(Rect rect)
    {
        CheckThread();
        _clip = rect;
        Scissor(rect);
    }

    /// <inheritdoc/>
    public void EndClip()
    {
        CheckThread();
        if (_clip == null)
        {
            return;
        }

        _clip = null;
        if (_world is { } world)
        {
            Scissor(world.Viewport);
        }
        else
        {
            NoScissor();
        }
    }

    /// <inheritdoc/>
    public void DrawSprite(in SpriteDraw sprite)
    {
        if (sprite.Texture is not RaylibTexture texture)
        {
            throw new ArgumentException("Texture was not made by this backend.", nameof(sprite));
        }

        if (sprite.Tint.A <= 0f || sprite.Size.X == 0f || sprite.Size.Y == 0f)
        {
            return;
        }

        // A negative source extent mirrors the sampled texture along that axis; a render target's
        // picture is stored bottom row first and needs one more vertical mirror to stand upright.
        bool flipY = sprite.FlipY != texture.IsBottomUp;
        Rect s = sprite.Source;
        var source = new Raylib_cs.Rectangle(s.X, s.Y, sprite.FlipX ? -s.Width : s.Width, flipY ? -s.Height : s.Height);
        if (texture.IsBottomUp)
        {
            source.Y = texture.Height - s.Y - s.Height;
        }

        var size = Vector2.Abs(sprite.Size);
        var destination = new Raylib_cs.Rectangle(sprite.Position.X, sprite.Position.Y, size.X, size.Y);
        Rl.DrawTexturePro(texture.Native, source, destination, sprite.Pivot * size, sprite.RotationDegrees, sprite.Tint.ToNative());
    }

    /// <inheritdoc/>
    public void DrawRectangle(Rect rect, Color color)
    {
        if (color.A > 0f && rect.Width > 0f && rect.Height > 0f)
        {
            Rl.DrawRectangleRec(rect.ToNative(), color.ToNative());
        }
    }

    /// <inheritdoc/>
    public void DrawLineStrip(ReadOnlySpan<Vector2> points, float startWidth, float endWidth, Color startColor, Color endColor, bool closed)
    {
        if (points.Length < 2 || (startColor.A <= 0f && endColor.A <= 0f))
        {
            return;
        }

        if (closed)
        {
            if (_closedPoints.Length < points.Length + 1)
            {
                _closedPoints = new Vector2[points.Length * 2];
            }

            points.CopyTo(_closedPoints);
            _closedPoints[points.Length] = points[0];
            points = _closedPoints.AsSpan(0, points.Length + 1);
        }

        LineStripRenderer.Draw(points, startWidth, endWidth, startColor, endColor, closed);
    }

    /// <inheritdoc/>
    public void DrawRing(Vector2 center, float radius, float width, Color color, int segments)
    {
        if (color.A <= 0f || width <= 0f || radius <= 0f)
        {
            return;
        }

        float inner = Math.Max(0f, radius - (width / 2f));
        Rl.DrawRing(center, inner, radius + (width / 2f), 0f, 360f, Math.Max(8, segments), color.ToNative());
    }

    /// <inheritdoc/>
    public void DrawText(IFont font, string text, Vector2 position, float fontSize, float spacing, Color color)
    {
        ArgumentNullException.ThrowIfNull(text);
        NativeFont(font).Draw(text, position, fontSize, spacing, color.ToNative());
    }

    /// <inheritdoc/>
    public Vector2 MeasureText(IFont font, string text, float fontSize, float spacing)
    {
        ArgumentNullException.ThrowIfNull(text);
        return NativeFont(font).Measure(text, fontSize, spacing);
    }

    private static RaylibFont NativeFont(IFont font) =>
        font as RaylibFont ?? throw new ArgumentException("Font was not made by this backend.", nameof(font));

    // Clipping in the picture's own pixels. Both the window and a render target are drawn with y
    // growing downward, while the scissor box counts from the bottom, so the box is mirrored here
    // (the library's own scissor helper skips this for render targets).
    private void Scissor(Rect rect)
    {
        Rlgl.DrawRenderBatchActive();
        int height = _target?.Height ?? Rl.GetScreenHeight();
        int x = (int)MathF.Floor(rect.X);
        int y = (int)MathF.Floor(rect.Y);
        int w = Math.Max(0, (int)MathF.Ceiling(rect.Right) - x);
        int h = Math.Max(0, (int)MathF.Ceiling(rect.Bottom) - y);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, height - (y + h), w, h);
    }

    private static void NoScissor()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
    }
}
