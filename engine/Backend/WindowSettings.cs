namespace Engine.Backend;

/// <summary>How the window opens.</summary>
/// <param name="Title">The window title.</param>
/// <param name="Width">Client width in pixels.</param>
/// <param name="Height">Client height in pixels.</param>
/// <param name="TargetFramesPerSecond">Frame cap; 0 leaves it to the display.</param>
/// <param name="Resizable">Whether the user may resize the window.</param>
public sealed record WindowSettings(string Title, int Width, int Height, int TargetFramesPerSecond = 60, bool Resizable = true);
