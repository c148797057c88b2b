using Engine.Backend;

namespace Engine.Platform;

/// <summary>
/// The screen as the application sees it: the window's size, the safe area (the whole window on the desktop),
/// the orientation (from the window's aspect) and requests to reshape the window for portrait or landscape.
/// Full screen and the sleep timeout are phone facilities: stored, without effect on the desktop.
/// </summary>
public sealed class Screen
{
    private readonly IWindowBackend _window;

    internal Screen(IWindowBackend window) => _window = window;

    /// <summary>Width in pixels.</summary>
    public int Width => _window.Width;

    /// <summary>Height in pixels.</summary>
    public int Height => _window.Height;

    /// <summary>The part of the screen not covered by notches or system bars: the whole window here.</summary>
    public Rect SafeArea => new(0, 0, Width, Height);

    /// <summary>Portrait when the window is taller than wide, otherwise landscape (left).</summary>
    public ScreenOrientation Orientation => Height > Width ? ScreenOrientation.Portrait : ScreenOrientation.LandscapeLeft;

    /// <summary>The last orientation asked for with <see cref="RequestOrientation"/>.</summary>
    public ScreenOrientation RequestedOrientation { get; private set; } = ScreenOrientation.AutoRotation;

    /// <summary>Whether full screen was asked for (no effect on the desktop).</summary>
    public bool FullScreen { get; set; }

    /// <summary>The screen-sleep setting in seconds, or a negative platform constant (no effect on the desktop).</summary>
    public int SleepTimeout { get; set; } = -2;

    /// <summary>
    /// Asks for an orientation: a window of the wrong shape swaps its width and height.
    /// <see cref="ScreenOrientation.AutoRotation"/> keeps the window as it is.
    /// </summary>
    public void RequestOrientation(ScreenOrientation orientation)
    {
        RequestedOrientation = orientation;
        var wantsPortrait = orientation is ScreenOrientation.Portrait or ScreenOrientation.PortraitUpsideDown;
        var wantsLandscape = orientation is ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight;
        var (w, h) = (Width, Height);
        if ((wantsPortrait && w > h) || (wantsLandscape && h > w))
        {
            _window.SetSize(h, w);
        }
    }
}
