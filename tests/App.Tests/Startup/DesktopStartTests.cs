using System.Diagnostics;
using Engine.Raylib;
using TessaroApp.Shell.Startup;

namespace TessaroApp.Tests.Startup;

/// <summary>
/// The built game started as a player's desktop starts it, each time ended by the session's end signal. Its windows
/// open on a virtual display of their own: on the display the other window tests share, a new window that takes
/// the focus and covers theirs would end their waits and catch their clicks.
/// </summary>
[Trait("Category", "Window")]
public sealed class DesktopStartTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "desktop-start-" + Guid.NewGuid().ToString("N"));
    private readonly OwnDisplay _display = new();

    public void Dispose()
    {
        _display.Dispose();
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    [SkippableFact]
    public async Task The_first_start_leaves_its_compile_record_in_the_users_cache_folder_and_the_next_start_runs_with_it()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the desktop folders of Linux");
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        Skip.IfNot(DisplayCheck.HasDisplay(), "no display: window tests need DISPLAY (run under xvfb-run).");
        Skip.IfNot(_display.Start(), "no Xvfb to give the game's windows a display of their own.");
        var cache = Path.Combine(_root, "cache", TessaroApplication.CompanyName, TessaroApplication.ProductName);
        var profile = Path.Combine(cache, StartupProfile.FileName);

        await StartAndEndAsync();
        Assert.True(File.Exists(profile), "the first start left no compile record");
        Assert.True(new FileInfo(profile).Length > 0, "the compile record is empty");
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(cache));

        // A later start reads the record and writes it again; a damaged record only costs that start its head start.
        File.WriteAllBytes(profile, [1, 2, 3, 4, 5, 6, 7, 8]);
        await StartAndEndAsync();
        Assert.True(new FileInfo(profile).Length > 8, "the start after a damaged record did not write a new one");
        await StartAndEndAsync();
    }

    // Runs the game until it has written its preferences (its frames run), then ends it as a closing session does.
    private async Task StartAndEndAsync()
    {
        var start = _display.GameStartInfo(Path.Combine(_root, "home"));
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(_root, "config");
        start.Environment["XDG_CACHE_HOME"] = Path.Combine(_root, "cache");
        start.Environment["XDG_DATA_HOME"] = Path.Combine(_root, "share");
        start.Environment["XDG_STATE_HOME"] = Path.Combine(_root, "state");
        var preferences = Path.Combine(_root, "config", TessaroApplication.CompanyName, TessaroApplication.ProductName, "preferences.json");
        if (File.Exists(preferences))
        {
            File.Delete(preferences);
        }

        using var game = Process.Start(start)!;
        var error = game.StandardError.ReadToEndAsync();
        var output = game.StandardOutput.ReadToEndAsync();
        using var bound = new CancellationTokenSource(TimeSpan.FromSeconds(90));
        try
        {
            while (!File.Exists(preferences))
            {
                if (game.HasExited)
                {
                    Assert.Fail("the game ended by itself: " + await error);
                }

                await Task.Delay(50, bound.Token);
            }

            using (var term = Process.Start("kill", ["-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            {
                await term.WaitForExitAsync(bound.Token);
            }

            await game.WaitForExitAsync(bound.Token);
        }
        catch (OperationCanceledException)
        {
            game.Kill(entireProcessTree: true);
            Assert.Fail("the game did not start and end in time");
        }

        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {await error}");
        _ = await output;
    }
}
