using System.Numerics;
using Engine.Backend;

namespace Engine.Raylib;

using Rl = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

/// <summary>
/// The frame's draw calls are recorded and played to the window at the end of the frame, so an
/// unchanged picture need not be drawn again: a software renderer then idles instead of filling
/// every pixel sixty times a second.
/// </summary>
public sealed partial class RaylibBackend
{
    // The window is drawn again at least this often even when nothing changed, so a window system
    // that lost the picture (uncovered, moved between monitors) gets it back soon.
    private const double RefreshSeconds = 0.5;

    // While the loop sleeps on events, a window event that is neither input nor a wake of ours (an uncovering, a move)
    // presents the next frame at once, so the periodic refresh is only a safety net and runs far less often.
    private const double IdleRefreshSeconds = 5;

    private List<DrawCommand> _commands = [];
    private List<DrawCommand> _presented = [];
    private bool _live;
    // A render target drawn since the last present may be shown by this frame with new content.
    private bool _targetsDrawnSincePresent;
    private double _lastPresentAt = double.NegativeInfinity;
    private double _lastFrameEndAt;
    private (int Width, int Height) _presentedSize;
    private int _targetFps;

    /// <summary>
    /// Whether a frame whose draw calls equal the last presented frame's is left unpresented (the window
    /// keeps its picture). On by default; frames after render-target drawing, resized windows, screenshots and
    /// a refresh every half second always present.
    /// </summary>
    public bool SkipUnchangedFrames { get; set; } = true;

    /// <summary>Number of frames actually drawn to the window and presented.</summary>
    public long PresentedFrames { get; private set; }

    /// <summary>Time the last presented frame spent handing its draw calls to the graphics library.</summary>
    public TimeSpan LastSubmitTime { get; private set; }

    /// <summary>
    /// Time the last presented frame spent presenting: the graphics library finishing the picture (all of
    /// the rasterising with a software renderer), the swap, the frame-pace wait and the event pump.
    /// </summary>
    public TimeSpan LastPresentTime { get; private set; }

    /// <summary>Changes the frame cap set at opening; 0 runs frames as fast as they come.</summary>
    public void SetTargetFramesPerSecond(int framesPerSecond)
    {
        CheckThread();
        _targetFps = Math.Max(0, framesPerSecond);
        if (_isOpen)
        {
            Rl.SetTargetFPS(_targetFps);
        }
    }

    private bool Recording => _inFrame && !_live && _target == null;

    /// <inheritdoc/>
    public void BeginWorld(in WorldView view)
    {
        CheckThread();
        if (Recording)
        {
            _commands.Add(DrawCommand.World(view));
        }
        else
        {
            ExecBeginWorld(view);
        }
    }

    /// <inheritdoc/>
    public void EndWorld()
    {
        CheckThread();
        if (Recording)
        {
            _commands.Add(DrawCommand.Of(DrawKind.EndWorld));
        }
        else
        {
            ExecEndWorld();
        }
    }

    /// <inheritdoc/>
    public void BeginClip(Rect rect)
    {
        CheckThread();
        if (Recording)
        {
            _commands.Add(DrawCommand.Clip(rect));
        }
        else
        {
            ExecBeginClip(rect);
        }
    }

    /// <inheritdoc/>
    public void EndClip()
    {
        CheckThread();
        if (Recording)
        {
            _commands.Add(DrawCommand.Of(DrawKind.EndClip));
        }
        else
        {
            ExecEndClip();
        }
    }

    /// <inheritdoc/>
    public void DrawSprite(in SpriteDraw sprite)
    {
        if (sprite.Texture is not RaylibTexture)
        {
            throw new ArgumentException("Texture was not made by this backend.", nameof(sprite));
        }

        if (Recording)
        {
            _commands.Add(DrawCommand.Sprite(sprite));
        }
        else
        {
            ExecSprite(sprite);
        }
    }

    /// <inheritdoc/>
    public void DrawRectangle(Rect rect, Color color)
    {
        if (Recording)
        {
            _commands.Add(DrawCommand.Rectangle(rect, color));
        }
        else
        {
            ExecRectangle(rect, color);
        }
    }

    /// <inheritdoc/>
    public void DrawLineStrip(ReadOnlySpan<Vector2> points, float startWidth, float endWidth, Color startColor, Color endColor, bool closed)
    {
        if (Recording)
        {
            _commands.Add(DrawCommand.Line(points.ToArray(), startWidth, endWidth, startColor, endColor, closed));
        }
        else
        {
            ExecLineStrip(points, startWidth, endWidth, startColor, endColor, closed);
        }
    }

    /// <inheritdoc/>
    public void DrawRing(Vector2 center, float radius, float width, Color color, int segments)
    {
        if (Recording)
        {
            _commands.Add(DrawCommand.Ring(center, radius, width, color, segments));
        }
        else
        {
            ExecRing(center, radius, width, color, segments);
        }
    }

    /// <inheritdoc/>
    public void DrawText(IFont font, string text, Vector2 position, float fontSize, float spacing, Color color)
    {
        ArgumentNullException.ThrowIfNull(text);
        _ = NativeFont(font);
        if (Recording)
        {
            _commands.Add(DrawCommand.Text(font, text, position, fontSize, spacing, color));
        }
        else
        {
            ExecText(font, text, position, fontSize, spacing, color);
        }
    }

    private bool MustPresent() =>
        !SkipUnchangedFrames
        || _targetsDrawnSincePresent
        || _pendingScreenshots.Count > 0
        || _presentedSize != (Rl.GetScreenWidth(), Rl.GetScreenHeight())
        || _presentAfterWindowEvent
        || Rl.GetTime() - _lastPresentAt >= (_sleptSincePresent ? IdleRefreshSeconds : RefreshSeconds)
        || LastFrameChanged;

    // Starts the real frame and plays what was recorded so far; later calls of this frame draw directly.
    private void GoLive()
    {
        if (_live)
        {
            return;
        }

        _live = true;
        Rl.BeginDrawing();
        var first = 0;
        if (LastWindowCover() is var cover and >= 0)
        {
            // An opaque rectangle over the whole window hides everything drawn before it: the frame starts from a
            // clear in its colour, the same pixels, which a software renderer fills at a fraction of a drawn quad's cost.
            Rl.ClearBackground(_commands[cover].Color.ToNative());
            first = cover + 1;
        }

        for (var i = first; i < _commands.Count; i++)
        {
            Play(_commands[i]);
        }
    }

    // The last recorded command that is an opaque rectangle over the whole window, drawn with no world view and no
    // clip in force (so that nothing drawn before it is left standing and no state of it reaches later commands); -1
    // when there is none.
    private int LastWindowCover()
    {
        int width = Rl.GetScreenWidth();
        int height = Rl.GetScreenHeight();
        var (inWorld, inClip) = (false, false);
        var found = -1;
        for (var i = 0; i < _commands.Count; i++)
        {
            var c = _commands[i];
            switch (c.Kind)
            {
                case DrawKind.World:
                    inWorld = true;
                    break;
                case DrawKind.EndWorld:
                    inWorld = false;
                    break;
                case DrawKind.Clip:
                    inClip = true;
                    break;
                case DrawKind.EndClip:
                    inClip = false;
                    break;
                case DrawKind.Rectangle when !inWorld && !inClip && c.Color.A8 == 255
                    && c.Rect.X <= 0f && c.Rect.Y <= 0f && c.Rect.Right >= width && c.Rect.Bottom >= height:
                    found = i;
                    break;
            }
        }

        return found;
    }

    // The picture stays as it is: only keep the frame pace and pump the window's events.
    private void SkipPresent()
    {
        if (_targetFps > 0)
        {
            double remaining = (1.0 / _targetFps) - (Rl.GetTime() - _lastFrameEndAt);
            if (remaining > 0)
            {
                Rl.WaitTime(remaining);
            }
        }

        _lastFrameEndAt = Rl.GetTime();
        Rl.PollInputEvents();
        ReadPumpedInput();
    }

    private void Play(in DrawCommand c)
    {
        switch (c.Kind)
        {
            case DrawKind.Clear:
                Rl.ClearBackground(c.Color.ToNative());
                break;
            case DrawKind.World:
                ExecBeginWorld(c.View);
                break;
            case DrawKind.EndWorld:
                ExecEndWorld();
                break;
            case DrawKind.Clip:
                ExecBeginClip(c.Rect);
                break;
            case DrawKind.EndClip:
                ExecEndClip();
                break;
            case DrawKind.Sprite:
                ExecSprite(c.SpriteDraw);
                break;
            case DrawKind.Rectangle:
                ExecRectangle(c.Rect, c.Color);
                break;
            case DrawKind.Line:
                ExecLineStrip(c.Points, c.A, c.B, c.Color, c.EndColor, c.Flag);
                break;
            case DrawKind.Ring:
                ExecRing(c.Position, c.A, c.B, c.Color, c.Count);
                break;
            case DrawKind.Text:
                ExecText(c.Font!, c.String!, c.Position, c.A, c.B, c.Color);
                break;
        }
    }

    private enum DrawKind
    {
        Clear,
        World,
        EndWorld,
        Clip,
        EndClip,
        Sprite,
        Rectangle,
        Line,
        Ring,
        Text,
    }

    /// <summary>One recorded draw call; equal when it would draw the same thing.</summary>
    private readonly struct DrawCommand : IEquatable<DrawCommand>
    {
        private DrawCommand(DrawKind kind)
        {
            Kind = kind;
            Points = [];
        }

        public DrawKind Kind { get; private init; }

        public Color Color { get; private init; }

        public Color EndColor { get; private init; }

        public Rect Rect { get; private init; }

        public WorldView View { get; private init; }

        public SpriteDraw SpriteDraw { get; private init; }

        public Vector2 Position { get; private init; }

        public Vector2[] Points { get; private init; }

        public float A { get; private init; }

        public float B { get; private init; }

        public int Count { get; private init; }

        public bool Flag { get; private init; }

        public IFont? Font { get; private init; }

        public string? String { get; private init; }

        public static DrawCommand Of(DrawKind kind) => new(kind);

        public static DrawCommand Clear(Color color) => Of(DrawKind.Clear) with { Color = color };

        public static DrawCommand World(WorldView view) => Of(DrawKind.World) with { View = view };

        public static DrawCommand Clip(Rect rect) => Of(DrawKind.Clip) with { Rect = rect };

        public static DrawCommand Sprite(SpriteDraw sprite) => Of(DrawKind.Sprite) with { SpriteDraw = sprite };

        public static DrawCommand Rectangle(Rect rect, Color color) => Of(DrawKind.Rectangle) with { Rect = rect, Color = color };

        public static DrawCommand Line(Vector2[] points, float startWidth, float endWidth, Color startColor, Color endColor, bool closed) =>
            Of(DrawKind.Line) with { Points = points, A = startWidth, B = endWidth, Color = startColor, EndColor = endColor, Flag = closed };

        public static DrawCommand Ring(Vector2 center, float radius, float width, Color color, int segments) =>
            Of(DrawKind.Ring) with { Position = center, A = radius, B = width, Color = color, Count = segments };

        public static DrawCommand Text(IFont font, string text, Vector2 position, float size, float spacing, Color color) =>
            Of(DrawKind.Text) with { Font = font, String = text, Position = position, A = size, B = spacing, Color = color };

        public bool Equals(DrawCommand other) =>
            Kind == other.Kind
            && Color == other.Color
            && EndColor == other.EndColor
            && Rect == other.Rect
            && View == other.View
            && SpriteDraw == other.SpriteDraw
            && Position == other.Position
            && A.Equals(other.A)
            && B.Equals(other.B)
            && Count == other.Count
            && Flag == other.Flag
            && ReferenceEquals(Font, other.Font)
            && string.Equals(String, other.String, StringComparison.Ordinal)
            && Points.AsSpan().SequenceEqual(other.Points);

        public override bool Equals(object? obj) => obj is DrawCommand other && Equals(other);

        public override int GetHashCode() => HashCode.Combine(Kind, Color, Rect, Position, String);
    }
}
