namespace Engine.Backend;

/// <summary>How the window opens.</summary>
/// <param name="Title">The window title.</param>
/// <param name="Width">Client width in pixels.</param>
/// <param name="Height">Client height in pixels.</param>
/// <param name="TargetFramesPerSecond">Frame cap; 0 leaves it to the display.</param>
/// <param name="Resizable">Whether the user may resize the window.</param>
/// <param name="IconPath">A PNG file shown as the window's icon (in the task bar and the window list); none when null.</param>
/// <param name="MinWidth">The narrowest the user may make the window, in pixels.</param>
/// <param name="MinHeight">The lowest the user may make the window, in pixels.</param>
public sealed record WindowSettings(
    string Title, int Width, int Height, int TargetFramesPerSecond = 60, bool Resizable = true, string? IconPath = null, int MinWidth = 160, int MinHeight = 160);
