using System.Numerics;
using Engine.Backend;

namespace Engine.Raylib;

using Camera2D = Raylib_cs.Camera2D;
using Rl = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

/// <summary>Immediate drawing: frames, render targets, the world camera, clipping and primitives.</summary>
public sealed partial class RaylibBackend
{
    private readonly List<Action<PixelImage?>> _pendingScreenshots = [];
    private bool _inFrame;
    private RaylibRenderTarget? _target;
    private WorldView? _world;
    private Rect? _clip;
    private WorldView? _savedWorld;
    private Rect? _savedClip;
    private Vector2[] _closedPoints = new Vector2[8];

    /// <summary>How far, in pixels, a drawn ring's outline may stray inside the true circle.</summary>
    internal const float RingTolerancePixels = 0.25f;

    /// <inheritdoc/>
    /// <remarks>
    /// The frame's draw calls are recorded and played to the window at <see cref="EndFrame"/>; when
    /// <see cref="SkipUnchangedFrames"/> is on and they equal the last presented frame's, the window keeps its
    /// picture and the frame only waits for its pace and pumps events.
    /// </remarks>
    public void BeginFrame(Color clearColor)
    {
        RequireOpen();
        if (_inFrame)
        {
            throw new InvalidOperationException("Frame already begun.");
        }

        _inFrame = true;
        _live = false;
        _commands.Clear();
        _commands.Add(DrawCommand.Clear(clearColor));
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

        LastFrameChanged = _live || _targetsDrawnSincePresent || _presentedSize != (Rl.GetScreenWidth(), Rl.GetScreenHeight())
            || !_commands.SequenceEqual(_presented);
        if (!_live && !MustPresent())
        {
            SkipPresent();
            _inFrame = false;
            return;
        }

        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        GoLive();
        ExecEndWorld();
        ExecEndClip();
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
        long submitted = System.Diagnostics.Stopwatch.GetTimestamp();
        Rl.EndDrawing();
        LastSubmitTime = System.Diagnostics.Stopwatch.GetElapsedTime(started, submitted);
        LastPresentTime = System.Diagnostics.Stopwatch.GetElapsedTime(submitted);
        PresentedFrames++;
        _lastPresentAt = Rl.GetTime();
        _lastFrameEndAt = _lastPresentAt;
        _presentedSize = (Rl.GetScreenWidth(), Rl.GetScreenHeight());
        (_presented, _commands) = (_commands, _presented);
        _targetsDrawnSincePresent = false;
        _presentAfterWindowEvent = false;
        _sleptSincePresent = false;
        _inFrame = false;
        _live = false;
        ReadPumpedInput();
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
        ExecEndWorld();
        ExecEndClip();
        Rl.BeginTextureMode(native.Native);
        Rl.ClearBackground(clearColor.ToNative());
        _target = native;
        _targetsDrawnSincePresent = true;
    }

    /// <inheritdoc/>
    public void EndRenderTarget()
    {
        CheckThread();
        if (_target == null)
        {
            return;
        }

        ExecEndWorld();
        ExecEndClip();
        Rl.EndTextureMode();
        _target = null;
        if (_savedClip is { } clip)
        {
            ExecBeginClip(clip);
        }

        if (_savedWorld is { } world)
        {
            ExecBeginWorld(world);
        }

        _savedWorld = null;
        _savedClip = null;
    }

    private void ExecBeginWorld(WorldView view)
    {
        ExecEndWorld();
        var camera = new Camera2D(view.Viewport.Center, view.Center, 0f, view.PixelsPerUnit);
        Scissor(view.Viewport);
        Rl.BeginMode2D(camera);
        _world = view;
    }

    private void ExecEndWorld()
    {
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

    private void ExecBeginClip(Rect rect)
    {
        _clip = rect;
        Scissor(rect);
    }

    private void ExecEndClip()
    {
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

    private static void ExecSprite(in SpriteDraw sprite)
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

        // A negative size mirrors like a flip.
        if (sprite.Size.X < 0f)
        {
            source.Width = -source.Width;
        }

        if (sprite.Size.Y < 0f)
        {
            source.Height = -source.Height;
        }

        var size = Vector2.Abs(sprite.Size);
        var destination = new Raylib_cs.Rectangle(sprite.Position.X, sprite.Position.Y, size.X, size.Y);
        Rl.DrawTexturePro(texture.Native, source, destination, sprite.Pivot * size, sprite.RotationDegrees, sprite.Tint.ToNative());
    }

    private static void ExecRectangle(Rect rect, Color color)
    {
        if (color.A > 0f && rect.Width > 0f && rect.Height > 0f)
        {
            Rl.DrawRectangleRec(rect.ToNative(), color.ToNative());
        }
    }

    private void ExecLineStrip(ReadOnlySpan<Vector2> points, float startWidth, float endWidth, Color startColor, Color endColor, bool closed)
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

    private void ExecRing(Vector2 center, float radius, float width, Color color, int segments)
    {
        if (color.A <= 0f || width <= 0f || radius <= 0f)
        {
            return;
        }

        float inner = Math.Max(0f, radius - (width / 2f));
        float outer = radius + (width / 2f);
        int drawn = RingSegments(outer * (_world?.PixelsPerUnit ?? 1f), segments);
        Rl.DrawRing(center, inner, outer, 0f, 360f, drawn, color.ToNative());
    }

    /// <summary>
    /// How many segments a ring of <paramref name="outerPixels"/> outer radius on screen is drawn with: the fewest
    /// whose outline keeps within <see cref="RingTolerancePixels"/> of the true circle, at most
    /// <paramref name="most"/>, never under 8. The software renderer's cost grows with every segment, and a ring
    /// small on screen needs few.
    /// </summary>
    internal static int RingSegments(float outerPixels, int most)
    {
        most = Math.Max(8, most);
        if (outerPixels <= RingTolerancePixels * 2f)
        {
            return 8;
        }

        // A chord of angle 2a lies r (1 - cos a) inside the circle at its middle.
        double needed = Math.Ceiling(Math.PI / Math.Acos(1.0 - (RingTolerancePixels / outerPixels)));
        return (int)Math.Clamp(needed, 8, most);
    }

    private static void ExecText(IFont font, string text, Vector2 position, float fontSize, float spacing, Color color)
    {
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
