/*
 * Drives the loaded game scene step by step and checks when the game clock may run. Tests that
 * need the start signal or the tour use LoadGame, which returns before the start is over, while
 * the others use StartRunningGame, which waits until the clock runs. Each then changes the focus,
 * presses a key, reaches the time limit or quits, and reads the result from GameInfo, the dialog
 * title and the active scene.
 */
using TessaroApp.Shell.Scenes;
using TessaroCore.Games;
using TessaroCore.Options;
using VarnokPuzzle.Board;
using VarnokPuzzle.Stages;
using DialogResult = TessaroApp.Shell.Dialogs.DialogResult;

namespace TessaroApp.Tests.Game;

/// <summary>Focus changes at each stage of a game's start, the play-time limit, and the saves when the window goes away.</summary>
public sealed class GameLifeTests : GameSceneTestBase
{
    /// <summary>
    /// Fixed arguments give the same board each time. A new object is made per call because
    /// removing pairs changes the stage.
    /// </summary>
    private static MinedStage NewStage() => new(StageSize.L14_6, 31337, 0, 0.5);

    /// <summary>
    /// The step after each change lets the loop see it. Without the first step the focus would be
    /// back before any frame had noticed the loss.
    /// </summary>
    private void LoseAndRegainFocus()
    {
        Run.Backend.IsFocused = false;
        Run.Step();
        Run.Backend.IsFocused = true;
        Run.Step();
    }

    [Fact]
    public void A_focus_change_during_the_start_signal_does_not_start_the_clock_early()
    {
        LoadGame(NewStage());
        Run.Step(5);
        Assert.True(Manager.StartSignalController!.IsShowing);

        LoseAndRegainFocus();

        Assert.False(GameInfo.IsGameRun);
        Assert.Equal(0, GameInfo.PlayingTime);
        // The start must still finish by itself, so the focus change neither starts the clock
        // early nor blocks it for good.
        Assert.True(PumpUntil(() => Manager.StartFlow.IsCompleted, 20));
        Assert.True(GameInfo.IsGameRun);
    }

    [Fact]
    public void A_focus_change_during_the_first_visit_tour_starts_nothing()
    {
        // Must be set before LoadGame, which stores the list of tours already seen before it loads
        // the scene.
        IsTourShown = false;
        LoadGame(NewStage());
        Run.Step(3);
        Assert.True(Run.Scenes.ActiveScene.FindComponent<TessaroApp.Screens.Help.MarkerHelpController>(true)!.IsShowing);

        LoseAndRegainFocus();

        Assert.False(GameInfo.IsGameRun);
        Assert.Equal(0, GameInfo.PlayingTime);
    }

    [Fact]
    public void Escape_is_ignored_while_a_dialog_shows_and_otherwise_asks_to_give_up()
    {
        StartRunningGame(NewStage());
        Manager.ShowHintButtonClicked();
        Run.Step();
        Run.Input.PressKey(Engine.Backend.Key.Escape);
        Run.Step(3);
        // The title is still that of the hint dialog, so the key neither closed it nor put the
        // give-up question in its place.
        Assert.Equal("Hint", ShownDialogTitle);
        Answer(DialogResult.No);

        Run.Input.PressKey(Engine.Backend.Key.Escape);
        Run.Step(3);
        Assert.Equal("Give up?", ShownDialogTitle);
        Answer(DialogResult.No);
        Assert.True(GameInfo.IsGameRun);
        Assert.Equal(nameof(Scene.Game), Run.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void A_running_game_is_saved_when_focus_goes_and_runs_again_when_it_comes_back()
    {
        StartRunningGame(NewStage());
        RemovePairs(1);
        // Lets some real time pass, since the playing time is expected to be above zero below.
        Thread.Sleep(20);

        Run.Backend.IsFocused = false;
        Run.Step();
        Assert.False(GameInfo.IsGameRun);
        var saved = GameInfo.PlayingTime;
        Assert.True(saved > 0);

        Run.Backend.IsFocused = true;
        Run.Step();
        Assert.True(GameInfo.IsGameRun);
    }

    [Fact]
    public void Focus_back_on_a_finished_game_starts_nothing()
    {
        StartRunningGame(NewStage());
        // The task is kept and not awaited, because it cannot end before the dialog is answered.
        // Finish then steps it to its end.
        var giveUp = Manager.ConfirmGiveUp();
        Answer(DialogResult.Yes);
        Assert.True(Finish(giveUp));

        LoseAndRegainFocus();

        Assert.False(GameInfo.IsGameRun);
    }

    [Fact]
    public void The_play_time_limit_waits_for_an_open_dialog_then_shows_its_notice_and_goes_to_the_title()
    {
        StartRunningGame(NewStage());
        RemovePairs(1);
        Manager.ShowHintButtonClicked();
        Run.Step();
        Assert.Equal("Hint", ShownDialogTitle);

        // The limit is switched on only once the dialog is open, and a limit of 0 is reached at
        // once. The clock stops straight away, but the notice has to wait for the open dialog.
        Settings.IsUsePlayTimeRestriction = true;
        Settings.IsRestrictWhilePlaying = true;
        Settings.PlayTimeRestrictionLimit = 0;
        Run.Step(3);
        Assert.True(Manager.IsPlayTimeRestrictionRunning);
        Assert.False(GameInfo.IsGameRun);
        Assert.Equal("Hint", ShownDialogTitle);

        // Focus coming back after the limit's save does not restart the game either.
        LoseAndRegainFocus();
        Assert.False(GameInfo.IsGameRun);

        Answer(DialogResult.No);
        Assert.True(PumpUntil(() => ShownDialogTitle == LimitTitle));
        Assert.False(GameInfo.IsGameRun);
        Answer(DialogResult.Ok);

        Assert.True(PumpUntil(() => Run.Scenes.ActiveScene.Name == nameof(Scene.Title)));
        Assert.True(Manager.PlayTimeRestrictionFlow.IsCompletedSuccessfully);
        // The limit interrupts the game without ending it, so it does not count as over.
        Assert.False(GameInfo.IsGameOver);
    }

    [Fact]
    public void A_game_left_by_quitting_is_resumed_with_its_playing_time_by_the_next_start()
    {
        StartRunningGame(NewStage());
        RemovePairs(2);
        Thread.Sleep(30);
        Run.Loop.Application.Quit();
        Assert.True(PumpUntil(() => !Run.Loop.IsRunning));
        // Read after the loop has ended, so this is the final time that the next start has to
        // bring back.
        var played = GameInfo.PlayingTime;
        Assert.True(played >= 30);

        RestartProcess();
        // With null no new game is created, so the scene starts from what was stored.
        LoadGame(null);
        Run.Step(2);

        Assert.True(GameInfo.IsGameRun);
        Assert.Equal(2, GameInfo.Stage!.Step);
        // The resumed clock is already running, so the time may have grown a little: 40 ms played
        // allows 40 to 5040. A clock restarted from zero would fall below the range.
        Assert.InRange(GameInfo.PlayingTime, played, played + 5_000);
        Assert.False(Manager.StartSignalController!.IsShowing);
    }

    private const string LimitTitle = "Play time limit";
}
