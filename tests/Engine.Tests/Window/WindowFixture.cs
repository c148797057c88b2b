using System.Collections.Concurrent;
using Engine.Backend;
using Engine.Raylib;

namespace Engine.Tests.Window;

/// <summary>
/// Opens the one native window the window tests draw in, on a thread of its own: the graphics
/// context lives on the thread that opened it, while the test runner moves tests between threads.
/// Without a display nothing opens and window tests skip.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    private readonly BlockingCollection<Action> _work = [];
    private readonly Thread? _thread;
    private RaylibBackend? _backend;

    /// <summary>Opens the window when a display is present.</summary>
    public WindowFixture()
    {
        if (!DisplayCheck.HasDisplay())
        {
            return;
        }

        _thread = new Thread(() =>
        {
            foreach (var work in _work.GetConsumingEnumerable())
            {
                work();
            }
        })
        {
            IsBackground = true,
            Name = "window tests",
        };
        _thread.Start();
    }

    /// <summary>How the test window opens.</summary>
    public static WindowSettings Settings => new("Engine window tests", WindowSizing.LongSide, WindowSizing.ShortSide);

    /// <summary>The font shipped with the game.</summary>
    public static string FontPath => Path.Combine(RepositoryRoot, "app", "assets", "Fonts", "WenQuanYiMicroHei-Subset.ttf");

    /// <summary>Folder where window tests leave their pictures for people to look at.</summary>
    public static string PictureFolder
    {
        get
        {
            string folder = Path.Combine(RepositoryRoot, "tests", "Engine.Tests", "bin", "window-pictures");
            Directory.CreateDirectory(folder);
            return folder;
        }
    }

    /// <summary>Whether a missing display fails window tests instead of skipping them (set by the CI script).</summary>
    public static bool WindowTestsRequired => Environment.GetEnvironmentVariable("TESSARO_WINDOW_TESTS") == "required";

    /// <summary>The shipped font, loaded into the open window; use on the window thread.</summary>
    public IFont? Font { get; private set; }

    private static string RepositoryRoot
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Tessaro.slnx")))
            {
                dir = dir.Parent;
            }

            return dir?.FullName ?? throw new InvalidOperationException("repository root not found.");
        }
    }

    /// <summary>Runs <paramref name="test"/> on the window thread; skips the test without a display.</summary>
    public void Run(Action<RaylibBackend> test) => Run<object?>(backend =>
    {
        test(backend);
        return null;
    });

    /// <summary>Runs <paramref name="test"/> on the window thread and returns its result.</summary>
    public T Run<T>(Func<RaylibBackend, T> test)
    {
        if (_thread is null && WindowTestsRequired)
        {
            throw new InvalidOperationException("no display, but TESSARO_WINDOW_TESTS=required: run the tests under xvfb-run.");
        }

        Skip.If(_thread is null, "no display: window tests need an X11 DISPLAY that answers (run under xvfb-run).");
        T result = default!;
        Run(() => result = test(OpenWindow()));
        return result;
    }

    /// <summary>
    /// Runs <paramref name="test"/> on the window thread with a game loop over the window; the loop
    /// closes the window when it ends, and the next test opens a fresh one.
    /// </summary>
    public T RunWithLoop<T>(Func<Engine.Frame.GameLoop, RaylibBackend, T> test) => Run(backend =>
    {
        var loop = new Engine.Frame.GameLoop(backend, new Engine.Frame.FixedStepClock(), new Engine.Frame.GameLoopOptions { Window = Settings, DataPath = Path.GetTempPath() });
        try
        {
            return test(loop, backend);
        }
        finally
        {
            loop.Dispose();
            Font = null;
        }
    });

    /// <summary>Closes the window.</summary>
    public void Dispose()
    {
        if (_thread is null)
        {
            return;
        }

        Run(() =>
        {
            Font?.Dispose();
            _backend?.Close();
        });
        _work.CompleteAdding();
        _thread.Join();
    }

    private RaylibBackend OpenWindow()
    {
        if (_backend is null || !_backend.IsOpen)
        {
            _backend = new RaylibBackend();
            _backend.Open(Settings);
            Font = _backend.LoadFont(File.ReadAllBytes(FontPath), 32);
        }

        return _backend;
    }

    private void Run(Action action)
    {
        Exception? failure = null;
        using var done = new ManualResetEventSlim();
        _work.Add(() =>
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                failure = e;
            }
            finally
            {
                done.Set();
            }
        });
        done.Wait();
        if (failure != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
        }
    }
}
