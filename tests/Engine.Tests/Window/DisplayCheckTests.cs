/*
 * Checks how the program decides, on Linux, whether a window can be opened, and what it reports
 * when it cannot. Most tests pass in their own lookup for environment variables, and the first
 * also its own connection test, so the outcome does not hang on the machine's display. The last
 * test runs the whole host the same way; on other systems the tests are skipped.
 */
using Engine.Raylib;

namespace Engine.Tests.Window;

// In the window collection: the X connection test must not run beside the window library's own connection.
[Collection(WindowCollection.Name)]
public sealed class DisplayCheckTests
{
    /// <summary>
    /// A null saying means that no problem is reported. In the second case a server would answer,
    /// yet blank variables count as unset and the result is still that there is no display.
    /// </summary>
    [SkippableTheory]
    [InlineData(null, null, false, "No display found")]
    [InlineData("", "  ", true, "No display found")]
    [InlineData(":99", null, true, null)]
    [InlineData(":55", null, false, "no X11 display answers at :55")]
    [InlineData(":55", "wayland-0", false, "no X11 display answers at :55")]
    [InlineData(":0", "wayland-0", true, null)] // XWayland
    [InlineData(null, "wayland-0", true, "needs X11 or XWayland")]
    public void The_window_opens_only_where_an_X11_display_answers_and_says_why_not(string? display, string? wayland, bool serverAnswers, string? saying)
    {
        Skip.IfNot(OperatingSystem.IsLinux());
        string? Env(string name) => name switch { "DISPLAY" => display, "WAYLAND_DISPLAY" => wayland, _ => null };
        var asked = new List<string>();

        // Stands in for the real connection and notes the display names asked for, so the last
        // assertion can check that a blank DISPLAY is never tried.
        var problem = DisplayCheck.Problem(Env, d =>
        {
            asked.Add(d);
            return serverAnswers;
        });

        if (saying is null)
        {
            Assert.Null(problem);
        }
        else
        {
            Assert.Contains(saying, problem);
        }

        // Only a set DISPLAY is connected to, and only once.
        Assert.Equal(string.IsNullOrWhiteSpace(display) ? [] : [display], asked);
    }

    [SkippableTheory]
    [InlineData(null, null, DisplayCheck.NoDisplayMessage)]
    [InlineData(null, "wayland-1", "needs X11 or XWayland")]
    [InlineData(":99", null, null)]
    public void Without_a_display_the_exit_code_is_three_and_the_reason_is_written(string? display, string? wayland, string? saying)
    {
        Skip.IfNot(OperatingSystem.IsLinux());
        string? Env(string name) => name switch { "DISPLAY" => display, "WAYLAND_DISPLAY" => wayland, _ => null };
        var error = new StringWriter();

        var code = DisplayCheck.ExitCodeWithoutDisplay(error, Env);

        // Null means that starting may go on, and it must agree with HasDisplay; in that case
        // nothing is written either.
        Assert.Equal(saying is null ? null : 3, code);
        Assert.Equal(saying is null, DisplayCheck.HasDisplay(Env));
        if (saying is null)
        {
            Assert.Equal("", error.ToString());
        }
        else
        {
            Assert.Contains(saying, error.ToString());
            Assert.EndsWith(Environment.NewLine, error.ToString());
        }
    }

    [SkippableFact]
    public void The_connection_test_fails_for_a_server_that_is_not_there_and_succeeds_for_the_running_one()
    {
        Skip.IfNot(OperatingSystem.IsLinux());

        // Without this test the native library would crash the process on such a display instead of reporting it.
        Assert.False(DisplayCheck.CanConnectToX11(":4711"));
        // The .invalid ending is reserved and never resolves, so this covers a failed name lookup,
        // where the line above covers a local display with no server.
        Assert.False(DisplayCheck.CanConnectToX11("no-such-host.invalid:0"));

        // The failing half needs no server and has run by now; the rest is skipped, not failed,
        // where no virtual display is known.
        Skip.IfNot(VirtualDisplayInput.IsVirtualDisplay, "no display known to be running (xvfb-run's) to connect to");
        Assert.True(DisplayCheck.CanConnectToX11(Environment.GetEnvironmentVariable("DISPLAY")!));
    }

    [SkippableFact]
    public void Host_without_a_display_exits_with_the_message_and_never_opens_a_window()
    {
        Skip.IfNot(OperatingSystem.IsLinux());
        var error = new StringWriter();
        bool setUp = false;

        // The lookup answers null for every variable, as on a machine without any display. The
        // callback would set setUp, so the flag staying false shows that the host gave up before
        // setting up the game.
        int code = DesktopHost.Run(new Engine.Frame.GameLoopOptions(), (_, _) => setUp = true, error, _ => null);

        Assert.Equal(DisplayCheck.NoDisplayExitCode, code);
        Assert.Contains("DISPLAY", error.ToString());
        Assert.False(setUp);
    }
}
