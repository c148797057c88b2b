/*
 * Runs the built game as a child process with a controlled display environment and checks how it
 * ends. Each case sets DISPLAY, WAYLAND_DISPLAY or neither, then expects exit code 3, a matching
 * reason on standard error and nothing on standard output.
 */
using System.Diagnostics;

namespace TessaroApp.Tests.Startup;

/// <summary>The built game started as a player would, on desktops where its window cannot open.</summary>
public sealed class DisplayExitTests
{
    [SkippableTheory]
    [InlineData(null, null, "No display found")]
    [InlineData(":55", null, "no X11 display answers at :55")]
    [InlineData(null, "wayland-0", "needs X11 or XWayland")]
    public async Task Without_a_reachable_X11_display_the_game_says_why_and_exits_with_three_never_crashing(string? display, string? wayland, string saying)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the display check is the X11 one of Linux desktops.");

        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "TessaroApp.dll"));
        // The child's environment begins as a copy of the test process's, so both names are
        // cleared first; otherwise a null case would inherit the real desktop's display.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (display is not null)
        {
            start.Environment["DISPLAY"] = display;
        }

        if (wayland is not null)
        {
            // A Wayland name with no compositor behind it: the window library would not speak to one anyway.
            start.Environment["WAYLAND_DISPLAY"] = wayland;
            start.Environment["XDG_RUNTIME_DIR"] = Path.GetTempPath();
        }

        using var game = Process.Start(start)!;
        // Both streams are read from before the wait, since a child that fills a redirected pipe
        // nobody reads would block and never exit.
        var error = game.StandardError.ReadToEndAsync();
        var output = game.StandardOutput.ReadToEndAsync();
        using var bound = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try
        {
            await game.WaitForExitAsync(bound.Token);
        }
        catch (OperationCanceledException)
        {
            // Cancelling the wait leaves the child running, so it is killed with its descendants
            // before the test fails.
            game.Kill(entireProcessTree: true);
            Assert.Fail("the game did not exit");
        }

        Assert.Equal(3, game.ExitCode);
        Assert.Contains(saying, await error);
        Assert.Equal("", await output);
    }
}
