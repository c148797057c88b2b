using Engine.Backend;
using Engine.Input;
using Engine.Platform;
using Engine.Scenes;

namespace Engine.Frame;

/// <summary>
/// A <see cref="GameLoop"/> over a <see cref="HeadlessBackend"/> and a <see cref="FixedStepClock"/> (1/60 s per
/// frame), with a fresh temporary data folder (removed on dispose) and a <see cref="RecordingUrlOpener"/>:
/// what a test needs to build a scene, step frames and press through the input seam.
/// </summary>
/// <example>
/// <code>
/// using var run = new HeadlessRunner();
/// run.Scenes.Register("Title", scene => new GameObject("Root").AddComponent&lt;TitleManager&gt;());
/// run.LoadScene("Title");               // queues the load and steps one frame: Awake, Start, Update
/// run.Input.Tap(new Vector2(100, 200)); // press next frame, release the one after
/// run.Step(2);
/// </code>
/// </example>
public sealed class HeadlessRunner : IDisposable
{
    private readonly string? _ownedDataPath;

    /// <summary>Makes the loop; <paramref name="options"/> may set the window, application info, data folder or opener.</summary>
    public HeadlessRunner(GameLoopOptions? options = null, double step = FixedStepClock.DefaultStep, int width = 1280, int height = 720)
    {
        options ??= new GameLoopOptions();
        if (options.DataPath is null)
        {
            _ownedDataPath = Path.Combine(Path.GetTempPath(), "engine-headless-" + Guid.NewGuid().ToString("N"));
        }

        UrlOpener = options.UrlOpener as RecordingUrlOpener ?? new RecordingUrlOpener();
        Backend = new HeadlessBackend(width, height);
        Clock = new FixedStepClock(step);
        Loop = new GameLoop(Backend, Clock, new GameLoopOptions
        {
            Window = options.Window,
            Application = options.Application,
            DataPath = options.DataPath ?? _ownedDataPath,
            ConfigPath = options.ConfigPath,
            UrlOpener = options.UrlOpener ?? UrlOpener,
        });
    }

    /// <summary>The loop.</summary>
    public GameLoop Loop { get; }

    /// <summary>The recording backend.</summary>
    public HeadlessBackend Backend { get; }

    /// <summary>The fixed-step clock.</summary>
    public FixedStepClock Clock { get; }

    /// <summary>The opener links go to (unless the options gave another).</summary>
    public RecordingUrlOpener UrlOpener { get; }

    /// <summary>The loop's scenes.</summary>
    public SceneManager Scenes => Loop.Scenes;

    /// <summary>
    /// Real time slept after each frame (zero unless set). Headless frames take microseconds, so a test that waits for
    /// worker threads sets a millisecond or so, as a real frame would leave them.
    /// </summary>
    public TimeSpan FramePacing { get; set; }

    /// <summary>Synthetic input, one queued call per frame.</summary>
    public SyntheticInput Input => Loop.Input.Synthetic;

    /// <summary>Runs frames; stops early when the loop stops.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames && Loop.IsRunning; i++)
        {
            StepOne();
        }
    }

    /// <summary>Runs frames covering at least <paramref name="seconds"/> of frame time.</summary>
    public void StepSeconds(double seconds)
    {
        var target = Loop.Time.UnscaledTime + seconds - 1e-9;
        while (Loop.IsRunning && Loop.Time.UnscaledTime < target)
        {
            StepOne();
        }
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds after a frame; false when <paramref name="maxFrames"/> ran out first.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (var i = 0; i < maxFrames && Loop.IsRunning; i++)
        {
            StepOne();
            if (condition())
            {
                return true;
            }
        }

        return condition();
    }

    /// <summary>Queues a scene load and runs the frame that performs it.</summary>
    public void LoadScene(string name)
    {
        Scenes.Load(name);
        Step();
    }

    /// <summary>Runs frames until the loop stops (a finished quit); returns how many ran, at most <paramref name="maxFrames"/>.</summary>
    public int RunUntilStopped(int maxFrames = 10_000)
    {
        var frames = 0;
        while (Loop.IsRunning && frames < maxFrames)
        {
            StepOne();
            frames++;
        }

        return frames;
    }

    private void StepOne()
    {
        Loop.Step();
        if (FramePacing > TimeSpan.Zero)
        {
            Thread.Sleep(FramePacing);
        }
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        Loop.Dispose();
        if (_ownedDataPath is not null && Directory.Exists(_ownedDataPath))
        {
            try
            {
                Directory.Delete(_ownedDataPath, recursive: true);
            }
            catch (IOException)
            {
                // A file still open elsewhere leaves the temporary folder behind; the system cleans its temp folder.
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
    }
}
