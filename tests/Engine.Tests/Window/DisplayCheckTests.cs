using Engine.Raylib;

namespace Engine.Tests.Window;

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
