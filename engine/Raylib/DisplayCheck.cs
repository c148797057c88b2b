namespace Engine.Raylib;

/// <summary>
/// Tells whether a desktop display is reachable before any window is opened: the native
/// windowing library aborts the process when neither X11 nor Wayland is present.
/// </summary>
public static class DisplayCheck
{
    /// <summary>The message shown when the game is started without a display.</summary>
    public const string NoDisplayMessage =
        "No display found: set DISPLAY (X11) or WAYLAND_DISPLAY (Wayland) to start the game window, "
        + "or run it under a virtual display such as xvfb-run.";

    /// <summary>The process exit code used when no display is available.</summary>
    public const int NoDisplayExitCode = 3;

    /// <summary>True when a window can be opened: any OS but Linux, or a Linux session with a display.</summary>
    /// <param name="environment">Reads an environment variable; the process environment when null.</param>
    public static bool HasDisplay(Func<string, string?>? environment = null)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return true;
        }

        environment ??= Environment.GetEnvironmentVariable;
        return !string.IsNullOrWhiteSpace(environment("DISPLAY"))
            || !string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY"));
    }

    /// <summary>
    /// Writes <see cref="NoDisplayMessage"/> to <paramref name="error"/> and returns
    /// <see cref="NoDisplayExitCode"/> when no display is available; returns null when the window may open.
    /// </summary>
    public static int? ExitCodeWithoutDisplay(TextWriter error, Func<string, string?>? environment = null)
    {
        if (HasDisplay(environment))
        {
            return null;
        }

        error.WriteLine(NoDisplayMessage);
        return NoDisplayExitCode;
    }
}
