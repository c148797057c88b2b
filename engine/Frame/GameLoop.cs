using Engine.Backend;
using Engine.Input;
using Engine.Objects;
using Engine.Platform;
using Engine.Reactive;
using Engine.Scenes;
using Engine.Tweens;
using R3;

namespace Engine.Frame;

/// <summary>
/// The engine: one per process, made and run on the main thread. Making it installs the main-thread
/// <see cref="MainThreadContext"/> (before anything wakes), R3's frame provider, and opens the backend's window.
/// Each <see cref="Step"/> is one frame, in this fixed order:
/// <list type="number">
/// <item>the clock advances <see cref="Time"/>; the backend is polled for input and window state (pause, focus);</item>
/// <item>work posted to the main thread runs (the once-per-frame drain), then due frame waits resume;</item>
/// <item>a due scene load replaces the active scene (objects destroyed, built, woken);</item>
/// <item>components due to start run Start; the pointer is hit-tested and UI targets get their pointer calls;</item>
/// <item>Update of every active component, R3 frame work and due R3 timers, tweens, then LateUpdate;</item>
/// <item>drawing: the render passes in order between BeginFrame and EndFrame (the world layer's cameras first, see <see cref="WorldRenderPass"/>); then end-of-frame waits resume;</item>
/// <item>destroyed objects go (OnDisable, OnDestroy), <see cref="FrameEnded"/> is raised, and a quit in progress is checked.</item>
/// </list>
/// </summary>
public sealed partial class GameLoop : IDisposable
{
    private static GameLoop? s_current;

    private readonly RawInputState _raw = new();
    // Copied on change, never in a frame: a pass or handler that removes itself while running leaves the walk intact.
    private RenderPassEntry[] _renderPasses = [];
    private Action[] _frameEndHandlers = [];
    private readonly SynchronizationContext? _previousContext;
    private readonly FrameProvider _previousFrameProvider;
    private readonly TimeProvider _previousTimeProvider;
    private long _renderSequence;
    private bool _isWindowStateKnown;
    private bool _isQuitRequested;
    private bool _isQuitBegun;
    private double _quitStartedAt;
    private bool _isDisposed;

    /// <summary>Makes the loop on the calling thread, which becomes the main thread.</summary>
    public GameLoop(IBackend backend, IFrameClock? clock = null, GameLoopOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(backend);
        if (s_current is not null)
        {
            throw new InvalidOperationException("A game loop is already running.");
        }

        options ??= new GameLoopOptions();
        Backend = backend;
        Clock = clock ?? new RealTimeClock();
        MainThread = new MainThreadContext();
        _previousContext = SynchronizationContext.Current;
        _previousFrameProvider = ObservableSystem.DefaultFrameProvider;
        _previousTimeProvider = ObservableSystem.DefaultTimeProvider;
        MainThread.WakeFromOtherThread = backend.WakeFromWait;
        SynchronizationContext.SetSynchronizationContext(MainThread);
        s_current = this;
        try
        {
            Time = new FrameTime();
            Scheduler = new FrameScheduler(Time);
            Flows = new FlowRunner(this);
            Lifecycle = new ObjectLifecycle(this);
            Scenes = new SceneManager(this);
            Input = new InputSystem(Time);
            Tweens = new TweenManager(Time);
            Screen = new Screen(backend);
            Application = new Application(this, options.Application, options.DataPath, options.UrlOpener, options.ConfigPath);

            FrameProvider = new EngineFrameProvider(Time);
            TimeProvider = new EngineTimeProvider(Time);
            ObservableSystem.DefaultFrameProvider = FrameProvider;
            ObservableSystem.DefaultTimeProvider = TimeProvider;
            ObservableSystem.RegisterUnhandledExceptionHandler(e => ErrorReport.Report(e, "reactive stream"));

            AddRenderPass(new WorldRenderPass());
            if (!backend.IsOpen)
            {
                backend.Open(options.Window);
            }
        }
        catch
        {
            // A backend that cannot open (no display) must not leave a half-made loop installed.
            ObservableSystem.DefaultFrameProvider = _previousFrameProvider;
            ObservableSystem.DefaultTimeProvider = _previousTimeProvider;
            SynchronizationContext.SetSynchronizationContext(_previousContext);
            s_current = null;
            throw;
        }
    }

    /// <summary>The running loop; throws when there is none.</summary>
    public static GameLoop Current => s_current ?? throw new InvalidOperationException("No game loop is running.");

    /// <summary>The running loop, or null.</summary>
    public static GameLoop? CurrentOrNull => s_current;

    /// <summary>Raised at the very end of every frame, after destroyed objects went (preferences flush here).</summary>
    public event Action? FrameEnded
    {
        add
        {
            if (value is not null)
            {
                _frameEndHandlers = [.. _frameEndHandlers, value];
            }
        }

        remove
        {
            var at = value is null ? -1 : Array.LastIndexOf(_frameEndHandlers, value);
            if (at >= 0)
            {
                _frameEndHandlers = [.. _frameEndHandlers.AsSpan(0, at), .. _frameEndHandlers.AsSpan(at + 1)];
            }
        }
    }

    /// <summary>The machine: window, drawing, sound, raw input.</summary>
    public IBackend Backend { get; }

    /// <summary>Where frame lengths come from.</summary>
    public IFrameClock Clock { get; }

    /// <summary>The present frame's time.</summary>
    public FrameTime Time { get; }

    /// <summary>The main thread's synchronization context (also the blocking post from workers).</summary>
    public MainThreadContext MainThread { get; }

    /// <summary>The fire-and-forget flows and the report of caught exceptions.</summary>
    public FlowRunner Flows { get; }

    /// <summary>Scenes by name.</summary>
    public SceneManager Scenes { get; }

    /// <summary>The frame's input and the UI hit-testing.</summary>
    public InputSystem Input { get; }

    /// <summary>The tweens.</summary>
    public TweenManager Tweens { get; }

    /// <summary>R3's frame timing on this loop.</summary>
    public EngineFrameProvider FrameProvider { get; }

    /// <summary>R3's time on this loop: unscaled frame time, timers on the main thread.</summary>
    public EngineTimeProvider TimeProvider { get; }

    /// <summary>The screen.</summary>
    public Screen Screen { get; }

    /// <summary>The application.</summary>
    public Application Application { get; }

    /// <summary>The colour each frame's picture starts from.</summary>
    public Color ClearColor { get; set; } = Color.Black;

    /// <summary>Whether the loop goes on; false once a quit finished (or the loop was disposed).</summary>
    public bool IsRunning { get; private set; } = true;

    /// <summary>Whether a frame is being run now.</summary>
    public bool IsInFrame { get; private set; }

    internal FrameScheduler Scheduler { get; }

    internal ObjectLifecycle Lifecycle { get; }

    /// <summary>Adds a drawing layer; disposing the result removes it.</summary>
    public IDisposable AddRenderPass(IRenderPass pass)
    {
        ArgumentNullException.ThrowIfNull(pass);
        var entry = new RenderPassEntry(pass, ++_renderSequence);
        var passes = new RenderPassEntry[_renderPasses.Length + 1];
        _renderPasses.CopyTo(passes, 0);
        passes[^1] = entry;
        SortRenderPasses(passes);
        _renderPasses = passes;
        return new RenderPassRemoval(this, entry);
    }

    /// <summary>Runs frames until the application has quit; an idle window waits for events between frames (see <see cref="GetIdleWait"/>).</summary>
    public void Run()
    {
        while (IsRunning)
        {
            StepAndIdle();
        }
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        if (_isDisposed)
        {
            return;
        }

        _isDisposed = true;
        IsRunning = false;
        try
        {
            Scenes.UnloadAll();
            Tweens.KillAll();
            Scheduler.CancelAll();
            MainThread.Close();
            Input.Dispose();
            FrameProvider.Clear();
            TimeProvider.Clear();
            Backend.Close();
        }
        finally
        {
            ObservableSystem.DefaultFrameProvider = _previousFrameProvider;
            ObservableSystem.DefaultTimeProvider = _previousTimeProvider;
            SynchronizationContext.SetSynchronizationContext(_previousContext);
            s_current = null;
        }
    }

    internal void AssertMainThread()
    {
        if (!MainThread.IsMainThread)
        {
            throw new InvalidOperationException("This may only be used on the main thread.");
        }
    }

    internal void RequestQuit() => _isQuitRequested = true;

    // By order, then by when the pass was added.
    private static void SortRenderPasses(RenderPassEntry[] passes) => Array.Sort(passes, static (a, b) =>
        a.Pass.Order != b.Pass.Order ? a.Pass.Order.CompareTo(b.Pass.Order) : a.Sequence.CompareTo(b.Sequence));

    private sealed record RenderPassEntry(IRenderPass Pass, long Sequence);

    private sealed class RenderPassRemoval(GameLoop loop, RenderPassEntry entry) : IDisposable
    {
        public void Dispose()
        {
            var at = Array.IndexOf(loop._renderPasses, entry);
            if (at >= 0)
            {
                loop._renderPasses = [.. loop._renderPasses.AsSpan(0, at), .. loop._renderPasses.AsSpan(at + 1)];
            }
        }
    }
}
