/*
 * Checks the window size chosen for an orientation and a monitor.
 */
using Engine.Raylib;

namespace Engine.Tests.Window;

public sealed class WindowSizingTests
{
    /// <summary>
    /// Portrait sizes keep 9:16: 993 * 9 / 16 is 558.6, rounded to 559. A monitor reported as 0 by
    /// 0 gets the full size.
    /// </summary>
    [Theory]
    [InlineData(false, 1920, 1080, 1280, 720)]
    [InlineData(true, 2560, 1440, 720, 1280)]
    [InlineData(true, 1920, 1080, 559, 993)]
    [InlineData(true, 1280, 1024, 530, 942)]
    [InlineData(false, 1024, 768, 1024, 576)]
    [InlineData(false, 0, 0, 1280, 720)]
    public void Orientation_sizes_fit_the_monitor_keeping_the_aspect(
        bool portrait, int monitorWidth, int monitorHeight, int width, int height)
    {
        Assert.Equal((width, height), WindowSizing.For(portrait, monitorWidth, monitorHeight));
    }
}
