using System.Diagnostics;
using System.Globalization;
using Engine.Raylib;
using TessaroApp.Shell.Logging;
using TessaroApp.Shell.Startup;

namespace TessaroApp.Tests.Startup;

/// <summary>
/// The built game on a fresh home folder with no desktop folders set, made to fail through the test switch: a
/// failing flow is logged with its stack and the game runs on; an error that kills the process is logged with its
/// stack and leaves a record, and the next start, and only that one, tells the player. The game's windows open on a
/// virtual display of their own, as in the other process tests.
/// </summary>
[Trait("Category", "Window")]
public sealed class CrashProcessTests : IDisposable
{
    private readonly FreshHome _home = new("crash-process-");
    private readonly OwnDisplay _display = new();

    private string LogPath => Path.Combine(_home.StateFolder, GameLog.FileName);

    public void Dispose()
    {
        _display.Dispose();
        _home.Dispose();
    }

    [SkippableFact]
    public async Task A_crash_is_logged_with_its_stack_and_the_next_start_tells_the_player_once()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the desktop folders of Linux");
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        Skip.IfNot(DisplayCheck.HasDisplay(), "no display: window tests need DISPLAY (run under xvfb-run).");
        Skip.IfNot(_display.Start(), "no Xvfb to give the game's windows a display of their own.");

        // A failing flow and a failed task nobody looked at: logged with their stacks, the game runs on, nothing is
        // recorded as a crash.
        await RunUntilAsync("flow,unobserved", () => Log().Contains("(unobserved)", StringComparison.Ordinal), endWithSignal: true);
        Assert.Contains("error stderr: [test fault] System.InvalidOperationException: " + TestFault.Message + "\n   at ", Log(), StringComparison.Ordinal);
        Assert.Contains("error crash: A task failed and nobody looked at its error.\nSystem.AggregateException:", Log(), StringComparison.Ordinal);
        Assert.Contains("System.InvalidOperationException: " + TestFault.Message + " (unobserved)\n   at ", Log(), StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(_home.StateFolder, CrashRecord.FileName)), "a flow's failure was recorded as a crash");

        // An error on a thread of its own kills the process.
        var exitCode = await RunUntilAsync("crash", () => false, endWithSignal: false);
        Assert.NotEqual(0, exitCode);
        var log = Log();
        Assert.Contains("crit crash: The game stopped on an error nothing caught.\nSystem.InvalidOperationException: " + TestFault.Message + "\n   at ", log, StringComparison.Ordinal);
        Assert.Contains(TestFault.Message, File.ReadAllText(Path.Combine(_home.StateFolder, CrashRecord.FileName)), StringComparison.Ordinal);

        // The next start tells the player and names the log; the one after it does not again.
        await RunUntilAsync(null, () => Log().Contains("Notice StorageLastCrash shown: " + LogPath, StringComparison.Ordinal), endWithSignal: true);
        Assert.False(File.Exists(Path.Combine(_home.StateFolder, CrashRecord.FileName)), "the record is still there after it was told");
        Assert.Contains(TestFault.Message, File.ReadAllText(Path.Combine(_home.StateFolder, CrashRecord.ToldFileName)), StringComparison.Ordinal);
        await RunUntilAsync(null, () => Log().Split('\n').Count(l => l.Contains("start: Start-up done", StringComparison.Ordinal)) == 4, endWithSignal: true);
        Assert.Equal(1, Log().Split('\n').Count(l => l.Contains("Notice StorageLastCrash shown", StringComparison.Ordinal)));

        // The desktop's folders: the log user-only in the state folder, preferences and data apart.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(LogPath));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(_home.StateFolder));
        Assert.True(File.Exists(Path.Combine(_home.ConfigFolder, "preferences.json")), "no preferences in the config folder");
        Assert.Equal(["preferences.json"], Directory.GetFiles(_home.ConfigFolder).Select(Path.GetFileName));
        Assert.True(Directory.Exists(_home.DataFolder), "no data folder");
    }

    private string Log() => File.Exists(LogPath) ? File.ReadAllText(LogPath) : string.Empty;

    // Starts the game with the fault switch set to <paramref name="fault"/> (none when null) and waits until it
    // exits, or until <paramref name="done"/> holds once its start-up is logged; then ends it as a closing session does.
    private async Task<int> RunUntilAsync(string? fault, Func<bool> done, bool endWithSignal)
    {
        var start = _display.GameStartInfo(_home.Home);
        if (fault is not null)
        {
            start.Environment[TestFault.Variable] = fault;
        }

        var startsBefore = Log().Split('\n').Count(l => l.Contains("start: Start-up done", StringComparison.Ordinal));
        using var game = Process.Start(start)!;
        var error = game.StandardError.ReadToEndAsync();
        var output = game.StandardOutput.ReadToEndAsync();
        using var bound = new CancellationTokenSource(TimeSpan.FromSeconds(90));
        try
        {
            while (!game.HasExited && !(Log().Split('\n').Count(l => l.Contains("start: Start-up done", StringComparison.Ordinal)) > startsBefore && done()))
            {
                await Task.Delay(50, bound.Token);
            }

            if (!game.HasExited)
            {
                Assert.True(endWithSignal, "the game did not die of the fault: " + Log());
                using var term = Process.Start("kill", ["-TERM", game.Id.ToString(CultureInfo.InvariantCulture)]);
                await term.WaitForExitAsync(bound.Token);
            }
            else
            {
                Assert.False(endWithSignal, $"the game ended by itself (exit {game.ExitCode}): {await error}\n{Log()}");
            }

            await game.WaitForExitAsync(bound.Token);
        }
        catch (OperationCanceledException)
        {
            game.Kill(entireProcessTree: true);
            Assert.Fail("the game did not start and end in time: " + Log());
        }

        _ = await output;
        _ = await error;
        if (endWithSignal)
        {
            Assert.Equal(0, game.ExitCode);
        }

        return game.ExitCode;
    }
}
