using System.Numerics;

namespace Engine.Backend;

/// <summary>
/// A backend without a window, a screen or a sound device, for tests and tools. It records each frame's draw calls
/// (<see cref="LastFrame"/>), keeps a settable window size, focus and minimised state, decodes PNG and WAV data for
/// real (so damaged files fail as they would on screen), fills render targets with their clear colour and rectangles,
/// and logs what voices play. Input comes from the input system's synthetic input instead.
/// </summary>
public sealed partial class HeadlessBackend : IBackend
{
    private List<DrawCall> _current = [];
    private readonly Stack<HeadlessRenderTarget> _targets = new();
    private WorldView? _view;
    private string? _clipboard;

    /// <summary>Makes a headless backend whose window will have the given size (the loop's window settings apply when it opens).</summary>
    public HeadlessBackend(int width = 1280, int height = 720)
    {
        Width = width;
        Height = height;
    }

    /// <inheritdoc/>
    public string Name => "headless";

    /// <inheritdoc/>
    public bool IsOpen { get; private set; }

    /// <inheritdoc/>
    public int Width { get; private set; }

    /// <inheritdoc/>
    public int Height { get; private set; }

    /// <summary>Set by tests to act as the window's close button.</summary>
    public bool CloseRequested { get; set; }

    /// <summary>Set by tests to take the focus away (false) or give it back.</summary>
    public bool IsFocused { get; set; } = true;

    /// <summary>Set by tests to minimise the window (the application's pause).</summary>
    public bool IsMinimized { get; set; }

    /// <summary>Whether the window size follows the loop's window settings at open; false keeps the constructor's size.</summary>
    public bool UseWindowSettingsSize { get; init; }

    /// <summary>How many frames were presented.</summary>
    public long FrameCount { get; private set; }

    /// <summary>The draw calls of the last presented frame.</summary>
    public IReadOnlyList<DrawCall> LastFrame { get; private set; } = [];

    private int _wakeCount;

    /// <summary>The draw calls made into render targets since the last <see cref="BeginRenderTarget"/>.</summary>
    public IReadOnlyList<DrawCall> LastTargetDrawing => _targetCalls;

    /// <summary>The clear colour of the last frame.</summary>
    public Color LastClearColor { get; private set; }

    /// <summary>Every size the window was given with <see cref="SetSize"/>, in order.</summary>
    public List<(int Width, int Height)> SizeChanges { get; } = [];

    private readonly List<DrawCall> _targetCalls = [];

    /// <inheritdoc/>
    public void Open(WindowSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (UseWindowSettingsSize)
        {
            Width = settings.Width;
            Height = settings.Height;
        }

        IsOpen = true;
    }

    /// <inheritdoc/>
    public void SetSize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        SizeChanges.Add((width, height));
    }

    /// <inheritdoc/>
    public void Close() => IsOpen = false;

    /// <inheritdoc/>
    public void PollInput(RawInputState state) => ArgumentNullException.ThrowIfNull(state);

    /// <inheritdoc/>
    public string? GetClipboardText() => _clipboard;

    /// <inheritdoc/>
    public void SetClipboardText(string text) => _clipboard = text;

    /// <inheritdoc/>
    public bool LastFrameChanged { get; private set; } = true;

    /// <summary>The timeouts of the waits for events the loop asked for, in order; the headless backend returns at once.</summary>
    public List<TimeSpan> EventWaits { get; } = [];

    /// <summary>How often a wait was ended from outside (posted work).</summary>
    public int WakeCount => Volatile.Read(ref _wakeCount);

    /// <inheritdoc/>
    public bool WaitForEvents(TimeSpan timeout)
    {
        EventWaits.Add(timeout);
        return true;
    }

    /// <inheritdoc/>
    public void WakeFromWait() => Interlocked.Increment(ref _wakeCount);

    /// <inheritdoc/>
    public void BeginFrame(Color clearColor)
    {
        LastClearColor = clearColor;
        _current = [];
    }

    /// <inheritdoc/>
    public void EndFrame()
    {
        LastFrameChanged = !_current.SequenceEqual(LastFrame);
        LastFrame = _current;
        _current = [];
        FrameCount++;
    }

    /// <inheritdoc/>
    public void BeginRenderTarget(IRenderTarget target, Color clearColor)
    {
        var headless = target as HeadlessRenderTarget ?? throw new ArgumentException("The target was not made by this backend.", nameof(target));
        headless.Fill(clearColor);
        _targets.Push(headless);
        _targetCalls.Clear();
    }

    /// <inheritdoc/>
    public void EndRenderTarget()
    {
        if (!_targets.TryPop(out _))
        {
            throw new InvalidOperationException("No render target is active.");
        }
    }

    /// <inheritdoc/>
    public void BeginWorld(in WorldView view) => _view = view;

    /// <inheritdoc/>
    public void EndWorld() => _view = null;

    /// <inheritdoc/>
    public void BeginClip(Rect rect)
    {
    }

    /// <inheritdoc/>
    public void EndClip()
    {
    }

    /// <inheritdoc/>
    public void DrawSprite(in SpriteDraw sprite) =>
        Record(new DrawCall(DrawCallKind.Sprite, sprite.Position, sprite.Size, sprite.Tint, Texture: sprite.Texture));

    /// <inheritdoc/>
    public void DrawRectangle(Rect rect, Color color)
    {
        Record(new DrawCall(DrawCallKind.Rectangle, rect.Position, rect.Size, color));
        if (_targets.TryPeek(out var target))
        {
            var onTarget = _view is { } view ? Rect.FromCorners(view.WorldToScreen(rect.Position), view.WorldToScreen(rect.Position + rect.Size)) : rect;
            target.FillRect(onTarget, color);
        }
    }

    /// <inheritdoc/>
    public void DrawLineStrip(ReadOnlySpan<Vector2> points, float startWidth, float endWidth, Color startColor, Color endColor, bool closed) =>
        Record(new DrawCall(DrawCallKind.LineStrip, points.Length > 0 ? points[0] : Vector2.Zero, Vector2.Zero, startColor, Points: points.ToArray()));

    /// <inheritdoc/>
    public void DrawRing(Vector2 center, float radius, float width, Color color, int segments) =>
        Record(new DrawCall(DrawCallKind.Ring, center, new Vector2(radius * 2f), color));

    /// <inheritdoc/>
    public void DrawText(IFont font, string text, Vector2 position, float fontSize, float spacing, Color color) =>
        Record(new DrawCall(DrawCallKind.Text, position, MeasureText(font, text, fontSize, spacing), color, Text: text));

    /// <summary>Half a em per character and one line height per line: a stable stand-in for real glyph metrics.</summary>
    public Vector2 MeasureText(IFont font, string text, float fontSize, float spacing)
    {
        ArgumentNullException.ThrowIfNull(text);
        var lines = text.Split('\n');
        var longest = lines.Max(l => l.Length);
        var width = (longest * fontSize * 0.5f) + (Math.Max(0, longest - 1) * spacing);
        return new Vector2(width, lines.Length * fontSize);
    }

    private void Record(DrawCall call)
    {
        var withContext = call with { View = _view, Target = _targets.TryPeek(out var t) ? t : null };
        if (withContext.Target is not null)
        {
            _targetCalls.Add(withContext);
        }
        else
        {
            _current.Add(withContext);
        }
    }
}
