using Engine.Backend;

namespace Engine.Raylib;

using ConfigFlags = Raylib_cs.ConfigFlags;
using KeyboardKey = Raylib_cs.KeyboardKey;
using PixelFormat = Raylib_cs.PixelFormat;
using Rl = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

/// <summary>
/// The desktop backend over Raylib: a native window, immediate drawing, fonts, textures, render
/// targets, PNG, sound and raw input. Every member runs on the thread that opened the window; a
/// call from another thread throws. Check <see cref="DisplayCheck.HasDisplay"/> before
/// <see cref="Open"/>: the native library aborts the process without a display.
/// </summary>
public sealed partial class RaylibBackend : IBackend
{
    private static int s_openWindows;

    private int _threadId;
    private bool _isOpen;
    private bool _audioOpened;
    private RaylibFont? _defaultFont;
    private (int Width, int Height)? _requested;

    /// <inheritdoc/>
    public string Name => "raylib";

    /// <inheritdoc/>
    public bool IsOpen => _isOpen;

    /// <inheritdoc/>
    public int Width => OnWindowThread() && _isOpen ? Rl.GetScreenWidth() : 0;

    /// <inheritdoc/>
    public int Height => OnWindowThread() && _isOpen ? Rl.GetScreenHeight() : 0;

    /// <inheritdoc/>
    public bool CloseRequested => OnWindowThread() && _isOpen && Rl.WindowShouldClose();

    /// <inheritdoc/>
    public bool IsFocused => OnWindowThread() && _isOpen && Rl.IsWindowFocused();

    /// <inheritdoc/>
    public bool IsMinimized => OnWindowThread() && _isOpen && Rl.IsWindowMinimized();

    /// <inheritdoc/>
    public bool IsAudioReady => OnWindowThread() && _audioOpened && Rl.IsAudioDeviceReady();

    /// <summary>Whether sound should be opened with the window; tests of pictures can leave it off.</summary>
    public bool OpenAudio { get; init; } = true;

    /// <inheritdoc/>
    public IFont DefaultFont
    {
        get
        {
            RequireOpen();
            return _defaultFont ??= RaylibFont.BuiltIn();
        }
    }

    /// <summary>
    /// Opens the window with the requested client size fitted to the monitor (aspect kept), paced to
    /// the requested frame rate, with Escape left to the game as its back key, and opens sound when a device exists.
    /// </summary>
    /// <exception cref="InvalidOperationException">No display is available, or a window is already open.</exception>
    public void Open(WindowSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (_isOpen)
        {
            throw new InvalidOperationException("Window already open.");
        }

        if (!DisplayCheck.HasDisplay())
        {
            throw new InvalidOperationException(DisplayCheck.NoDisplayMessage);
        }

        if (Interlocked.CompareExchange(ref s_openWindows, 1, 0) != 0)
        {
            throw new InvalidOperationException("Only one window can be open.");
        }

        RaylibLog.Configure();
        _threadId = Environment.CurrentManagedThreadId;

        // The icon is read and decoded on another core while the window library opens the window.
        var icon = settings.IconPath is { } iconPath ? Task.Run(() => ReadIcon(iconPath)) : null;
        Rl.SetConfigFlags(settings.Resizable ? ConfigFlags.ResizableWindow : 0);
        Rl.InitWindow(Math.Max(1, settings.Width), Math.Max(1, settings.Height), settings.Title);
        if (!Rl.IsWindowReady())
        {
            icon?.Wait();
            Interlocked.Exchange(ref s_openWindows, 0);
            throw new InvalidOperationException("Window could not be opened.");
        }

        _isOpen = true;
        GraphicsLibraryPin.PinMappedLibraries();
        _buttonEventsCounted = GlfwMouseButtons.Install();
        Rl.SetExitKey(KeyboardKey.Null);
        _targetFps = Math.Max(0, settings.TargetFramesPerSecond);
        Rl.SetTargetFPS(_targetFps);
        Rl.SetWindowMinSize(Math.Max(1, settings.MinWidth), Math.Max(1, settings.MinHeight));
        SetIcon(icon?.GetAwaiter().GetResult());
        FitToMonitor(settings.Width, settings.Height);
        if (OpenAudio)
        {
            RaylibLog.OpenAudioDevice(Console.Error);
            _audioOpened = true;
        }
    }

    /// <summary>
    /// Resizes the client area, shrunk with its aspect kept to fit the monitor, and centres the
    /// window on it (the game itself never calls it: tests set window sizes with it). Swapping the sides of a window that was shrunk
    /// to fit swaps the size asked for, so portrait and back gives the landscape size first asked.
    /// </summary>
    public void SetSize(int width, int height)
    {
        CheckThread();
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (_requested is { } asked && width == Height && height == Width && Fitted(asked.Width, asked.Height) == (Width, Height))
        {
            (width, height) = (asked.Height, asked.Width);
        }

        FitToMonitor(width, height);
    }

    /// <summary>Whether the window was given its icon.</summary>
    public bool HasIcon { get; private set; }

    // A missing or damaged icon leaves the window without one; it is no reason to stop the game.
    private static PixelImage? ReadIcon(string path)
    {
        try
        {
            return PngCodec.Decode(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return null;
        }
    }

    private void SetIcon(PixelImage? icon)
    {
        HasIcon = false;
        if (icon is null)
        {
            return;
        }

        NativeImage.WithImage(icon.Rgba, icon.Width, icon.Height, PixelFormat.UncompressedR8G8B8A8, image =>
        {
            // The window library copies the pixels.
            NativeImage.SetWindowIcon(image);
            return 0;
        });
        HasIcon = true;
    }

    /// <summary>Closes sound and the window, releasing what the backend made itself.</summary>
    public void Close()
    {
        if (!_isOpen)
        {
            return;
        }

        CheckThread();
        foreach (var take in _pendingScreenshots)
        {
            take(null);
        }

        _pendingScreenshots.Clear();
        _defaultFont?.Dispose();
        _defaultFont = null;
        if (_audioOpened)
        {
            if (Rl.IsAudioDeviceReady())
            {
                Rl.CloseAudioDevice();
            }

            _audioOpened = false;
        }

        StopWaking();
        Rl.CloseWindow();
        NativeSession.End();
        _requested = null;
        _isOpen = false;
        _buttonEventsCounted = false;
        Interlocked.Exchange(ref s_openWindows, 0);
    }

    /// <summary>
    /// Writes a picture of the window to <paramref name="path"/> as PNG (8-bit RGB unless
    /// <paramref name="withAlpha"/>): the picture is taken at the end of the next frame's drawing, just
    /// before it is presented, and written off the main thread through a temp file and a rename.
    /// The task ends with false when the file could not be written, and fails with any other failure of the write.
    /// </summary>
    public Task<bool> SaveScreenshotAsync(string path, bool withAlpha = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        CheckThread();
        string full = Path.GetFullPath(path);
        var done = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);

        // The managed encoder, so that no native call leaves the window thread; a window closed first ends the task with false.
        _pendingScreenshots.Add(picture =>
        {
            if (picture is null)
            {
                done.TrySetResult(false);
                return;
            }

            CompleteOffThread(done, () => WritePng(full, picture, withAlpha));
        });
        return done.Task;
    }

    /// <summary>
    /// Runs <paramref name="write"/> on a worker and ends <paramref name="done"/> with its result; a failure the write
    /// does not turn into false faults the task instead, so that nobody waits for it for ever.
    /// </summary>
    internal static void CompleteOffThread(TaskCompletionSource<bool> done, Func<bool> write) =>
        _ = Task.Run(() =>
        {
            try
            {
                done.TrySetResult(write());
            }
            catch (Exception e)
            {
                done.TrySetException(e);
            }
        });

    /// <summary>
    /// What has been drawn so far in the current frame, top row first; only between frame begin and end.
    /// The frame is then presented whatever <see cref="SkipUnchangedFrames"/> says.
    /// </summary>
    public PixelImage CaptureFrame()
    {
        CheckThread();
        if (!_inFrame)
        {
            throw new InvalidOperationException("Not inside a frame.");
        }

        if (_target != null)
        {
            throw new InvalidOperationException("A render target is bound: read it with ReadPixels.");
        }

        GoLive();

        // Batched vertices reach the framebuffer only when flushed.
        Rlgl.DrawRenderBatchActive();
        return NativeImage.TakeRgba(NativeImage.LoadImageFromScreen(), flipVertically: false);
    }

    private static bool WritePng(string path, PixelImage picture, bool withAlpha)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            Engine.Storage.AtomicFile.WriteAllBytes(path, PngCodec.Encode(picture, withAlpha));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    private static (int Width, int Height) Fitted(int width, int height)
    {
        int monitor = Rl.GetCurrentMonitor();
        return WindowSizing.Fit(width, height, Rl.GetMonitorWidth(monitor), Rl.GetMonitorHeight(monitor));
    }

    private void FitToMonitor(int width, int height)
    {
        _requested = (width, height);
        int monitor = Rl.GetCurrentMonitor();
        int monitorWidth = Rl.GetMonitorWidth(monitor);
        int monitorHeight = Rl.GetMonitorHeight(monitor);
        var (w, h) = WindowSizing.Fit(width, height, monitorWidth, monitorHeight);
        if (w != Rl.GetScreenWidth() || h != Rl.GetScreenHeight())
        {
            Rl.SetWindowSize(w, h);
        }

        if (monitorWidth > 0 && monitorHeight > 0)
        {
            var origin = Rl.GetMonitorPosition(monitor);
            Rl.SetWindowPosition((int)origin.X + ((monitorWidth - w) / 2), (int)origin.Y + ((monitorHeight - h) / 2));
        }

        // The new framebuffer size and projection arrive through the event queue.
        Rl.PollInputEvents();
        ReadPumpedInput();
    }

    // Graphics calls without a window would reach a missing graphics context and abort the process.
    private void RequireOpen()
    {
        CheckThread();
        if (!_isOpen)
        {
            throw new InvalidOperationException("Window not open.");
        }
    }

    // Window state read from another thread: throws like every other member once the window is open.
    private bool OnWindowThread()
    {
        CheckThread();
        return true;
    }

    private void CheckThread()
    {
        if (_isOpen && Environment.CurrentManagedThreadId != _threadId)
        {
            throw new InvalidOperationException("Window used off its thread.");
        }
    }
}
