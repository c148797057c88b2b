namespace Engine.Raylib;

/// <summary>
/// Tells whether a desktop display is reachable before any window is opened: the native
/// windowing library aborts the process when neither X11 nor Wayland is present.
/// </summary>
public static class DisplayCheck
{
    private static readonly object s_probeLock = new();
    private static (string Display, bool Answers)? s_probed;

    /// <summary>The message shown when the game is started without a display.</summary>
    public const string NoDisplayMessage =
        "No display found: set DISPLAY (X11) or WAYLAND_DISPLAY (Wayland) to start the game window, "
        + "or run it under a virtual display such as xvfb-run.";

    /// <summary>The process exit code used when no display is available.</summary>
    public const int NoDisplayExitCode = 3;

    /// <summary>True when a window can be opened: any OS but Linux, or a Linux session with a display.</summary>
    /// <param name="environment">Reads an environment variable; the process environment when null.</param>
    /// <remarks>
    /// With the process environment (no <paramref name="environment"/> given) an X11-only session is also
    /// connected to once: a DISPLAY naming a server that is gone (a closed forwarded session, a stopped
    /// virtual display) crashes the native library just as a missing one does. A given environment is
    /// judged from its variables alone.
    /// </remarks>
    public static bool HasDisplay(Func<string, string?>? environment = null)
        => environment is null
            ? HasDisplay(Environment.GetEnvironmentVariable, CanConnectToX11Once)
            : HasDisplay(environment, static _ => true);

    /// <summary>The check with its X11 connection test replaceable, for tests.</summary>
    internal static bool HasDisplay(Func<string, string?> environment, Func<string, bool> canConnectToX11)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return true;
        }

        if (!string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY")))
        {
            return true;
        }

        string? display = environment("DISPLAY");
        return !string.IsNullOrWhiteSpace(display) && canConnectToX11(display);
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
    /// Writes <see cref="NoDisplayMessage"/> to <paramref name="error"/> and returns
    /// <see cref="NoDisplayExitCode"/> when no display is available; returns null when the window may open.
    /// </summary>
    public static int? ExitCodeWithoutDisplay(TextWriter error, Func<string, string?>? environment = null)
    {
        ArgumentNullException.ThrowIfNull(error);
        if (HasDisplay(environment))
        {
            return null;
        }

        error.WriteLine(NoDisplayMessage);
        return NoDisplayExitCode;
    }

    [System.Runtime.InteropServices.DllImport("libX11.so.6", CharSet = System.Runtime.InteropServices.CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern IntPtr XOpenDisplay(string displayName);

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);
}
