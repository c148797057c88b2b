namespace Engine.Raylib;

/// <summary>
/// Tells whether the window can open before anything native is touched. The window library speaks X11 only: on a
/// Wayland desktop it needs XWayland, which offers an X11 display through DISPLAY. Without an X server that answers it
/// aborts the process (a segmentation fault), so the check connects once and, when nothing answers, says why and how
/// to mend it instead.
/// </summary>
public static class DisplayCheck
{
    private static readonly object s_probeLock = new();
    private static (string Display, bool Answers)? s_probed;

    /// <summary>The message shown when no display is set at all.</summary>
    public const string NoDisplayMessage =
        "No display found: the game window needs an X11 display (DISPLAY), directly or through XWayland; "
        + "without a desktop session, run it under a virtual display such as xvfb-run.";

    /// <summary>The process exit code used when the window cannot open for want of a display.</summary>
    public const int NoDisplayExitCode = 3;

    /// <summary>The message for a set DISPLAY where no X server answers.</summary>
    public static string UnreachableDisplayMessage(string display) =>
        $"The game window cannot open: no X11 display answers at {display}. Check that the X server (or XWayland) "
        + "of that display runs and lets this user in, or run the game under a virtual display such as xvfb-run.";

    /// <summary>The message for a Wayland session that offers no X11 display.</summary>
    public static string WaylandOnlyMessage(string waylandDisplay) =>
        $"This Wayland session ({waylandDisplay}) offers no X11 display, and the game window needs X11 or XWayland: "
        + "turn XWayland on in the desktop's settings (then DISPLAY is set), or run the game under xvfb-run.";

    /// <summary>True when a window can be opened: any OS but Linux, or a Linux session whose X11 display answers.</summary>
    /// <param name="environment">Reads an environment variable; the process environment when null.</param>
    /// <remarks>
    /// With the process environment (no <paramref name="environment"/> given) the X11 display is connected to once
    /// per process. A given environment is judged from its variables alone.
    /// </remarks>
    public static bool HasDisplay(Func<string, string?>? environment = null) => Problem(environment) is null;

    /// <summary>Why the window cannot open (the message to show), or null when it can.</summary>
    /// <param name="environment">Reads an environment variable; the process environment (and a real connection test) when null.</param>
    public static string? Problem(Func<string, string?>? environment = null)
        => environment is null
            ? Problem(Environment.GetEnvironmentVariable, CanConnectToX11Once)
            : Problem(environment, static _ => true);

    /// <summary>The check with its X11 connection test replaceable, for tests.</summary>
    internal static string? Problem(Func<string, string?> environment, Func<string, bool> canConnectToX11)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        var display = environment("DISPLAY");
        if (!string.IsNullOrWhiteSpace(display))
        {
            return canConnectToX11(display) ? null : UnreachableDisplayMessage(display);
        }

        var wayland = environment("WAYLAND_DISPLAY");
        return string.IsNullOrWhiteSpace(wayland) ? NoDisplayMessage : WaylandOnlyMessage(wayland);
    }

    /// <summary>
    /// Whether an X server answers at <paramref name="display"/>, asked once per display name and process: the
    /// answer is kept, so the probe runs before the first window opens (its own check comes first) and never
    /// beside the window library's own connection on another thread.
    /// </summary>
    private static bool CanConnectToX11Once(string display)
    {
        lock (s_probeLock)
        {
            if (s_probed is { } known && known.Display == display)
            {
                return known.Answers;
            }

            bool answers = CanConnectToX11(display);
            s_probed = (display, answers);
            return answers;
        }
    }

    /// <summary>Whether an X server answers at <paramref name="display"/>; false when the X library itself is missing.</summary>
    internal static bool CanConnectToX11(string display)
    {
        try
        {
            IntPtr connection = XOpenDisplay(display);
            if (connection == IntPtr.Zero)
            {
                return false;
            }

            _ = XCloseDisplay(connection);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>
    /// Writes why the window cannot open to <paramref name="error"/> and returns <see cref="NoDisplayExitCode"/>;
    /// returns null when the window may open.
    /// </summary>
    public static int? ExitCodeWithoutDisplay(TextWriter error, Func<string, string?>? environment = null)
    {
        ArgumentNullException.ThrowIfNull(error);
        if (Problem(environment) is not { } problem)
        {
            return null;
        }

        error.WriteLine(problem);
        return NoDisplayExitCode;
    }

    [System.Runtime.InteropServices.DllImport("libX11.so.6", CharSet = System.Runtime.InteropServices.CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern IntPtr XOpenDisplay(string displayName);

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);
}
