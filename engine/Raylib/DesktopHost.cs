using Engine.Frame;

namespace Engine.Raylib;

/// <summary>Runs the game in a desktop window: the display check, the Raylib backend and the frame loop.</summary>
public static class DesktopHost
{
    /// <summary>
    /// Without a reachable X11 display writes why (see <see cref="DisplayCheck.Problem"/>) to <paramref name="error"/> and returns
    /// <see cref="DisplayCheck.NoDisplayExitCode"/>; otherwise opens the window, lets <paramref name="setUp"/> register
    /// scenes and render passes, runs frames until the game quits, and returns 0.
    /// </summary>
    /// <param name="options">How the window and the application start.</param>
    /// <param name="setUp">Called once on the main thread with the loop and its backend, before the first frame.</param>
    /// <param name="error">Where the reason goes; standard error when null.</param>
    /// <param name="environment">Reads environment variables; the process environment when null.</param>
    public static int Run(GameLoopOptions options, Action<GameLoop, RaylibBackend> setUp, TextWriter? error = null, Func<string, string?>? environment = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(setUp);
        if (DisplayCheck.ExitCodeWithoutDisplay(error ?? Console.Error, environment) is { } code)
        {
            return code;
        }

        var backend = new RaylibBackend();
        using var loop = new GameLoop(backend, new RealTimeClock(), options);
        setUp(loop, backend);
        loop.Run();
        return 0;
    }
}
