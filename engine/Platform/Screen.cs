using Engine.Backend;

namespace Engine.Platform;

/// <summary>
/// The screen as the application sees it: the window's size, the safe area (the whole window on the desktop),
/// the orientation (from the window's aspect) and the orientation last asked for.
/// The window's size is the player's: an orientation request is only recorded, and each screen lays itself
/// out in the shape the window has. Full screen and the sleep timeout are phone facilities: stored, without
/// effect on the desktop.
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
    /// Records the orientation a screen would like. A phone would turn; a desktop window keeps the size the
    /// player gave it, so the screens lay themselves out in its shape instead.
    /// </summary>
    public void RequestOrientation(ScreenOrientation orientation) => RequestedOrientation = orientation;
}
