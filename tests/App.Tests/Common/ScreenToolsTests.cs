/*
 * Checks the shell's screen helpers: the polling waiter, the requested stage orientation, the
 * sleep timeout and the full-screen flags. Each test starts its own loop, calls a static helper
 * and reads the outcome from the loop's screen, its clock or the backend, stepping the loop where
 * the effect needs frames.
 */
using Engine.Platform;
using TessaroApp.Shell.Common;
using VarnokPuzzle.Board;
using Tools = TessaroApp.Shell.Common.Tools;

namespace TessaroApp.Tests.Common;

public sealed class ScreenToolsTests : ShellTestBase
{
    [Fact]
    public void A_waiter_runs_at_once_when_its_condition_holds_and_otherwise_within_a_fifth_of_a_second()
    {
        var run = StartLoop();
        var ranAtOnce = false;
        Tools.CreateWaiter(() => true, () => ranAtOnce = true);
        // The loop has not been stepped since the call, so the action must have run inside
        // CreateWaiter itself.
        Assert.True(ranAtOnce);

        var ready = false;
        double? ranAt = null;
        Tools.CreateWaiter(() => ready, () => ranAt = run.Loop.Time.UnscaledTime);
        run.StepSeconds(0.5);
        Assert.Null(ranAt);

        ready = true;
        var readyAt = run.Loop.Time.UnscaledTime;
        run.StepSeconds(0.3);
        Assert.NotNull(ranAt);
        // The action may come up to 0.2 s after the condition turns true, and 1e-6 absorbs
        // rounding. Stepping 0.3 s leaves room for a whole polling interval.
        Assert.InRange(ranAt!.Value - readyAt, 0, 0.2 + 1e-6);
    }

    /// <summary>
    /// Each window starts with the shape opposite to the stage, such as 720 x 1280 for a landscape
    /// stage, so a helper that turned the window to fit would be noticed.
    /// </summary>
    [Theory]
    [InlineData(StageSize.L17_8, ScreenOrientation.LandscapeLeft, 720, 1280)]
    [InlineData(StageSize.P10_12, ScreenOrientation.Portrait, 1280, 720)]
    public void The_stages_orientation_is_asked_for_and_the_window_keeps_the_players_size(StageSize size, ScreenOrientation orientation, int width, int height)
    {
        var run = StartLoop();
        run.Backend.SetSize(width, height);
        run.Step();

        Tools.SetRotation(size);
        run.Step();

        Assert.Equal(orientation, run.Loop.Screen.RequestedOrientation);
        Assert.Equal((width, height), (run.Loop.Screen.Width, run.Loop.Screen.Height));
        // The one size change is the test's own SetSize; SetRotation must add none.
        Assert.Equal([(width, height)], run.Backend.SizeChanges);
    }

    [Fact]
    public void Bars_and_screen_sleep_are_phone_settings_kept_without_effect()
    {
        var run = StartLoop();
        Tools.SetScreenTurnOffSettings(true);
        Assert.Equal(-1, run.Loop.Screen.SleepTimeout);
        Tools.SetScreenTurnOffSettings(false);
        Assert.Equal(-2, run.Loop.Screen.SleepTimeout);

        // Starting from false, the value has to stay false when the first argument is true and to
        // become true when it is false.
        run.Loop.Screen.FullScreen = false;
        StatusBarController.SetStatus(true, false);
        Assert.False(run.Loop.Screen.FullScreen);
        StatusBarController.SetStatus(false, false);
        Assert.True(run.Loop.Screen.FullScreen);
        Assert.Equal((StatusBarController.FLAG_FORCE_NOT_FULLSCREEN, StatusBarController.FLAG_FULLSCREEN),
            (StatusBarController.clearStatusBarFlag, StatusBarController.addStatusBarFlag));
        StatusBarController.Show();
        // The flag fields are static and hold the outcome of the latest call, so each check must
        // directly follow the call it covers.
        Assert.Equal((1024, 2048), (StatusBarController.clearStatusBarFlag, StatusBarController.addStatusBarFlag));
    }
}
