using System.Numerics;
using Engine.Frame;
using Engine.Localization;
using Engine.Objects;
using Engine.Raylib;
using Engine.UI;
using TessaroApp.Shell.Common;
using TessaroApp.Shell.Startup;

namespace TessaroApp.Tests.Window;

/// <summary>
/// The real application in a real window on the virtual display, driven by real pointer input through the X
/// test extension: clicks on widgets and drags across the window, with pictures saved on the way.
/// Everything runs on the thread that opened the window.
/// </summary>
internal sealed class AppWindow : IDisposable
{
    private readonly UiFontSet _fonts;
    private readonly IDisposable _ui;

    public AppWindow(string dataFolder, int width = TessaroApplication.WindowWidth, int height = TessaroApplication.WindowHeight)
    {
        Backend = new RaylibBackend { OpenAudio = false };
        var options = TessaroApplication.CreateLoopOptions(dataFolder);
        Loop = new GameLoop(Backend, new FixedStepClock(), new GameLoopOptions
        {
            Window = options.Window with { Width = width, Height = height },
            Application = options.Application,
            DataPath = options.DataPath,
        });
        _fonts = new UiFontSet(Backend, AppAssets.DefaultFontPath);
        TessaroApplication.LoadStrings(AppAssets.StringsFolder);
        _fonts.Preload(Localizer.Current.GetKeys().Select(k => Localizer.Current.GetText(k) ?? string.Empty));
        Renderer = TessaroApplication.CreateUiRenderer(_fonts);
        Renderer.CaretBlinks = false;
        _ui = Loop.AddRenderPass(Renderer);
    }

    public RaylibBackend Backend { get; }

    /// <summary>What draws the window's UI, as the game's own session sets it up.</summary>
    public UiRenderer Renderer { get; }

    public GameLoop Loop { get; }

    /// <summary>The folder the pictures of window tests are saved in (tests/App.Tests/bin/window-pictures).</summary>
    public static string PictureFolder
    {
        get
        {
            var folder = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "window-pictures"));
            Directory.CreateDirectory(folder);
            return folder;
        }
    }

    /// <summary>Runs <paramref name="body"/> on a thread of its own (the graphics context belongs to the thread that opens the window).</summary>
    public static void RunOnWindowThread(Action body, int timeoutSeconds = 240)
    {
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                body();
            }
            catch (Exception e)
            {
                failure = e;
            }
        })
        {
            // Named so that a profile or the process's thread list tells the window's own work from the pool's.
            Name = "Window test",
        };
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromSeconds(timeoutSeconds)), "the window test did not finish");
        if (failure is not null)
        {
            throw new Xunit.Sdk.XunitException(failure.ToString());
        }
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds, for at most <paramref name="seconds"/> of real time.</summary>
    public bool StepUntil(Func<bool> condition, double seconds = 30)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < deadline && Loop.IsRunning)
        {
            if (condition())
            {
                return true;
            }

            Loop.Step();
        }

        return condition();
    }

    public void Step(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Loop.Step();
        }
    }

    /// <summary>Saves a picture of the window under <paramref name="name"/> and returns its path.</summary>
    public string Picture(string name)
    {
        var path = Path.Combine(PictureFolder, name + ".png");
        File.Delete(path);
        var saved = Backend.SaveScreenshotAsync(path);
        Loop.Step();
        Assert.True(StepUntil(() => saved.IsCompleted), "the picture was not saved");
        Assert.True(saved.GetAwaiter().GetResult(), "the picture was not saved");
        var image = RaylibPng.Decode(File.ReadAllBytes(path));
        Assert.True(PixelImages.CountColors(image, 1000) > 20, $"the picture {name} looks blank");
        return path;
    }

    /// <summary>Clicks the middle of a widget with the real pointer.</summary>
    public void Click(Component widget) => ClickAt(Centre(widget));

    /// <summary>Clicks a window point with the real pointer: press, wait until the game sees it, release.</summary>
    public void ClickAt(Vector2 windowPoint)
    {
        MoveTo(windowPoint);
        Loop.Step();
        VirtualDisplayInput.SetLeftButton(down: true);
        Assert.True(StepUntil(() => Loop.Input.RawPointerDownThisFrame || Loop.Input.IsPointerHeld, 5), "the press did not arrive");
        VirtualDisplayInput.SetLeftButton(down: false);
        Assert.True(StepUntil(() => !Loop.Input.IsPointerHeld, 5), "the release did not arrive");
        Loop.Step();
    }

    /// <summary>
    /// Taps a window point as a touchpad does: the real pointer moves there, then its press and release go to the X
    /// server in one request, with no delay between them, and a few frames run.
    /// </summary>
    public void Tap(Vector2 windowPoint)
    {
        MoveTo(windowPoint);
        Assert.True(StepUntil(() => Vector2.Distance(Loop.Input.PointerPosition, windowPoint) < 1.5f, 5), "the pointer did not arrive");
        VirtualDisplayInput.TapLeftButton();
        Assert.True(StepUntil(() => Loop.Input.RawPointerUpThisFrame, 5), "the tap did not arrive");
        Step(2);
    }

    /// <summary>Drags with the real pointer from one window point to another in a few quick moves.</summary>
    public void Drag(Vector2 from, Vector2 to)
    {
        MoveTo(from);
        Loop.Step();
        VirtualDisplayInput.SetLeftButton(down: true);
        Assert.True(StepUntil(() => Loop.Input.IsPointerHeld, 5), "the press did not arrive");
        const int moves = 6;
        for (var i = 1; i <= moves; i++)
        {
            // Each move is seen in a frame of its own before the next is sent: on a busy machine the server may
            // hand several over at once, and a drag seen in one jump is not the drag a player makes.
            var point = Vector2.Lerp(from, to, i / (float)moves);
            MoveTo(point);
            Assert.True(StepUntil(() => Vector2.Distance(Loop.Input.PointerPosition, point) < 1.5f, 5), "the pointer did not arrive");
        }

        VirtualDisplayInput.SetLeftButton(down: false);
        Assert.True(StepUntil(() => !Loop.Input.IsPointerHeld, 5), "the release did not arrive");
        Loop.Step();
    }

    /// <summary>The window point at the middle of a widget.</summary>
    public static Vector2 Centre(Component widget)
    {
        var rect = (widget.GameObject.GetComponent<RectTransform>() ?? throw new InvalidOperationException("not a widget")).GetScreenRect();
        return new Vector2(rect.X + (rect.Width / 2f), rect.Y + (rect.Height / 2f));
    }

    public void Dispose()
    {
        _ui.Dispose();
        _fonts.Dispose();
        Loop.Dispose();
    }

    private static void MoveTo(Vector2 windowPoint)
    {
        var origin = Raylib_cs.Raylib.GetWindowPosition();
        VirtualDisplayInput.MovePointer((int)(origin.X + windowPoint.X), (int)(origin.Y + windowPoint.Y));
    }
}
