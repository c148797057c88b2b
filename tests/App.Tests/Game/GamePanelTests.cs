/*
 * Checks the texts and buttons of the in-game panel and the timing of its time display. Most tests
 * start a real game, change an option or the display's clock, step the loop and read the text. The
 * time of day comes from a replaceable clock, while the playing time follows real time, so one is
 * advanced by hand and the other needs a sleep. The next-change rule is also tested alone, as a
 * static calculation.
 */
using Microsoft.Extensions.Time.Testing;
using TessaroApp.Game.Panels;
using TessaroCore.Games;
using TessaroCore.Options;
using TessaroCore.Tools;
using VarnokPuzzle.Board;
using VarnokPuzzle.Stages;

namespace TessaroApp.Tests.Game;

/// <summary>The in-game panel's texts and its time display in the running scene.</summary>
public sealed class GamePanelTests : GameSceneTestBase
{
    private static MinedStage NewStage() => new(StageSize.L14_6, 31337, 0, 0.5);

    [Fact]
    public void The_clock_shows_the_local_time_of_day_and_the_normal_kind_the_playing_time()
    {
        StartRunningGame(NewStage());
        var display = Manager.GameUiPanelController!.ElapsedTimeDisplayController!;
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 5, 1, 21, 7, 30, TimeSpan.Zero));
        // A zone made for the test keeps the result independent of the machine: 21:07:30 UTC plus
        // two hours reads 23:07, and 31 seconds later it is 23:08:01.
        clock.SetLocalTimeZone(TimeZoneInfo.CreateCustomTimeZone("plus2", TimeSpan.FromHours(2), "plus2", "plus2"));
        display.Clock = clock;

        display.ElapsedTimeDisplayType = ElapsedTimeDisplayType.Clock;
        Run.Step();
        Assert.Equal("23:07", display.Text!.Content);
        clock.Advance(TimeSpan.FromSeconds(31));
        Run.Step();
        Assert.Equal("23:08", display.Text.Content);

        display.ElapsedTimeDisplayType = ElapsedTimeDisplayType.Normal;
        // The fake clock does not move the playing time, so the test waits for real. Just over one
        // second is enough to leave 00:00.
        Thread.Sleep(1100);
        Run.Step();
        Assert.Equal(TsTools.GetFormattedPlayingTime(GameInfo.PlayingTime), display.Text.Content);
        Assert.NotEqual("00:00", display.Text.Content);
    }

    /// <summary>
    /// Normal changes on whole seconds: 61 250 ms is 250 ms into one, which leaves 750, and exactly
    /// 2 000 leaves a full 1000, not 0. TimeAttack changes on hundredths, so 61 253 waits 7 ms for
    /// 61 260. Both return null while stopped, given here as -1. Clock ignores the running state
    /// and waits 30 seconds, from 21:07:30 to 21:08.
    /// </summary>
    [Theory]
    [InlineData(ElapsedTimeDisplayType.Normal, 61_250, true, 750)]
    [InlineData(ElapsedTimeDisplayType.Normal, 2_000, true, 1000)]
    [InlineData(ElapsedTimeDisplayType.Normal, 61_250, false, -1)]
    [InlineData(ElapsedTimeDisplayType.TimeAttack, 61_253, true, 7)]
    [InlineData(ElapsedTimeDisplayType.TimeAttack, 61_253, false, -1)]
    [InlineData(ElapsedTimeDisplayType.Clock, 0, false, 30_000)]
    public void The_time_display_knows_when_its_text_changes_next(ElapsedTimeDisplayType type, long playingTime, bool running, int expectedMilliseconds)
    {
        var now = new DateTimeOffset(2026, 5, 1, 21, 7, 30, TimeSpan.Zero);
        var expected = expectedMilliseconds < 0 ? (TimeSpan?)null : TimeSpan.FromMilliseconds(expectedMilliseconds);

        Assert.Equal(expected, ElapsedTimeDisplayController.UntilNextChange(type, playingTime, running, now));
    }

    [Fact]
    public void An_idle_loop_wakes_for_the_next_minute_of_the_clock()
    {
        StartRunningGame(NewStage());
        var display = Manager.GameUiPanelController!.ElapsedTimeDisplayController!;
        // 100 ms before the next minute. The fake clock stands still, so the steps below do not
        // use that time up.
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 5, 1, 21, 7, 59, 900, TimeSpan.Zero));
        display.Clock = clock;
        display.ElapsedTimeDisplayType = ElapsedTimeDisplayType.Clock;
        Run.Step(30);

        // The loop may sleep no longer than the 100 ms left, or the new minute would appear late.
        // The lower bound excludes a wait of zero, which would keep an idle loop spinning.
        Assert.InRange(Run.Loop.GetIdleWait()!.Value.TotalMilliseconds, 1, 100);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_difficulty_and_pair_count_texts_follow_their_options(bool showDifficulty, bool showCount)
    {
        // The options are set in the callback, which runs after the game is created but before the
        // scene loads, so the panel finds them in place from the start.
        StartRunningGame(NewStage(), () =>
        {
            Settings.IsShowDifficulty = showDifficulty;
            Settings.IsShowRemovablePairCount = showCount;
        });
        var panel = Manager.GameUiPanelController!;
        panel.ShowUi();

        Assert.Equal(showDifficulty, panel.DifficultyText!.Content.Length > 0);
        Assert.Equal(showCount ? $"Pairs\n{GameInfo.Stage!.RemovablePairs.Count}" : string.Empty, panel.RemovalCountText!.Content);
        // At the first board step back and the stuck check are off, the hint is on.
        Assert.True(panel.ShowHintButton!.Interactable);
        // Fails if either button is enabled, as no pair has been removed yet.
        Assert.False(panel.StepBackButton!.Interactable || panel.CheckStuckButton!.Interactable);
    }
}
