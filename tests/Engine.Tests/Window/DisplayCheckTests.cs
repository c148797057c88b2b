using Engine.Raylib;

namespace Engine.Tests.Window;

// In the window collection: the X connection test must not run beside the window library's own connection.
[Collection(WindowCollection.Name)]
public sealed class DisplayCheckTests
{
    [SkippableTheory]
    [InlineData(null, null, false)]
    [InlineData("", "  ", false)]
    [InlineData(":99", null, true)]
    [InlineData(null, "wayland-0", true)]
    public void Display_is_found_from_either_variable(string? display, string? wayland, bool expected)
    {
        Skip.IfNot(OperatingSystem.IsLinux());
        string? Env(string name) => name switch { "DISPLAY" => display, "WAYLAND_DISPLAY" => wayland, _ => null };

        Assert.Equal(expected, DisplayCheck.HasDisplay(Env));

        var error = new StringWriter();
        int? code = DisplayCheck.ExitCodeWithoutDisplay(error, Env);
        Assert.Equal(expected ? null : DisplayCheck.NoDisplayExitCode, code);
        Assert.Equal(expected ? string.Empty : DisplayCheck.NoDisplayMessage + Environment.NewLine, error.ToString());
        Assert.NotEqual(0, DisplayCheck.NoDisplayExitCode);
    }

    [SkippableTheory]
    [InlineData(":57", null, false, false)]
    [InlineData(":57", null, true, true)]
    [InlineData(":57", "wayland-0", false, true)]
    [InlineData(null, null, true, false)]
    public void A_display_variable_naming_no_reachable_server_is_no_display(string? display, string? wayland, bool serverAnswers, bool expected)
    {
        Skip.IfNot(OperatingSystem.IsLinux());
        string? Env(string name) => name switch { "DISPLAY" => display, "WAYLAND_DISPLAY" => wayland, _ => null };
        var asked = new List<string>();

        bool found = DisplayCheck.HasDisplay(Env, d =>
        {
            asked.Add(d);
            return serverAnswers;
        });

        Assert.Equal(expected, found);
        Assert.Equal(wayland is null && display is not null ? [display] : Array.Empty<string>(), asked);
    }

    [SkippableFact]
    public void The_connection_test_fails_for_a_server_that_is_not_there_and_succeeds_for_the_running_one()
    {
        Skip.IfNot(OperatingSystem.IsLinux());

        // Without this test the native library would crash the process on such a display instead of reporting it.
        Assert.False(DisplayCheck.CanConnectToX11(":4711"));
        Assert.False(DisplayCheck.CanConnectToX11("no-such-host.invalid:0"));

        Skip.IfNot(VirtualDisplayInput.IsVirtualDisplay, "no display known to be running (xvfb-run's) to connect to");
        Assert.True(DisplayCheck.CanConnectToX11(Environment.GetEnvironmentVariable("DISPLAY")!));
    }

    [SkippableFact]
    public void Host_without_a_display_exits_with_the_message_and_never_opens_a_window()
    {
        Skip.IfNot(OperatingSystem.IsLinux());
        var error = new StringWriter();
        bool setUp = false;

        int code = DesktopHost.Run(new Engine.Frame.GameLoopOptions(), (_, _) => setUp = true, error, _ => null);

        Assert.Equal(DisplayCheck.NoDisplayExitCode, code);
        Assert.Contains("DISPLAY", error.ToString());
        Assert.False(setUp);
    }
}
