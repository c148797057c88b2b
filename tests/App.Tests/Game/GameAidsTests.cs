/*
 * Presses the aid buttons of a running game through the manager's click handlers and checks what
 * they lock, change and count. A click starts a flow that the manager exposes as a task (HintFlow,
 * StepBackFlow, CheckStuckFlow). The tests step the loop until the dialog shows, answer it, and
 * then read the flow, the lock and the use counters in GameInfo. The last test checks the random
 * draw behind the stuck check's wait on its own.
 */
using TessaroApp.Shell.Options;
using TessaroCore.Games;
using VarnokPuzzle.Board;
using VarnokPuzzle.Stages;
using DialogResult = TessaroApp.Shell.Dialogs.DialogResult;

namespace TessaroApp.Tests.Game;

/// <summary>The UI lock around the aids, the hint, the step-back series and the stuck check's wait.</summary>
public sealed class GameAidsTests : GameSceneTestBase
{
    /// <summary>
    /// Handed to StartRunningGame by the tests in which an aid should start straight from the
    /// click, without a dialog to answer first.
    /// </summary>
    private static void ConfirmationOff() => PlatformSettings.Instance.IsUseGameCommandConfirm = false;

    private static MinedStage NewStage() => new(StageSize.L14_6, 31337, 0, 0.5);

    [Fact]
    public void While_a_command_waits_for_its_confirmation_others_are_refused_taps_are_ignored_and_buttons_are_off()
    {
        StartRunningGame(NewStage());
        // Gives the step back something to undo, so its button can be on again at the end.
        RemovePairs(1);

        Manager.ShowHintButtonClicked();
        Run.Step();
        Assert.Equal("Hint", ShownDialogTitle);
        Assert.True(Manager.IsUiLocked);
        Assert.False(Manager.GameInputManager!.IsInputAccepted);
        Assert.False(Manager.MenuButton!.Interactable);
        var panel = Manager.GameUiPanelController!;
        Assert.False(panel.ShowHintButton!.Interactable || panel.StepBackButton!.Interactable || panel.CheckStuckButton!.Interactable);

        // A refused click is dropped, not queued: its flow is already complete and the hint's
        // dialog is still the one on show.
        Manager.CheckStuckButtonClicked();
        Manager.StepBackButtonClicked();
        Run.Step();
        Assert.True(Manager.CheckStuckFlow.IsCompletedSuccessfully);
        Assert.True(Manager.StepBackFlow.IsCompletedSuccessfully);
        Assert.False(Manager.IsInStepback);
        Assert.Equal("Hint", ShownDialogTitle);

        Answer(DialogResult.Yes);
        Assert.True(Manager.HintFlow.IsCompletedSuccessfully);
        Assert.Equal(1, GameInfo.UseHintCount);
        Assert.Equal(0, GameInfo.UseCheckStuckCount);
        Assert.False(Manager.IsUiLocked);
        Assert.True(Manager.GameInputManager.IsInputAccepted && Manager.MenuButton.Interactable);
        Assert.True(panel.StepBackButton!.Interactable && panel.CheckStuckButton!.Interactable);
    }

    [Fact]
    public void A_declined_hint_counts_nothing_and_frees_the_lock()
    {
        StartRunningGame(NewStage());

        Manager.ShowHintButtonClicked();
        Answer(DialogResult.No);

        Assert.True(Manager.HintFlow.IsCompletedSuccessfully);
        Assert.Equal(0, GameInfo.UseHintCount);
        Assert.False(Manager.IsUiLocked);
    }

    [Fact]
    public void A_step_back_series_of_two_pairs_ended_by_a_tap_on_a_tile_counts_one_use()
    {
        StartRunningGame(NewStage());
        RemovePairs(3);
        var stage = GameInfo.Stage!;

        Manager.StepBackButtonClicked();
        Answer(DialogResult.Yes);
        Assert.True(Manager.IsInStepback);
        // Within a series no second confirmation is asked. Three pairs were removed and two clicks
        // bring two back, which leaves step 1.
        Manager.StepBackButtonClicked();
        Run.Step();
        Assert.Equal(1, stage.Step);

        // A tap on an empty cell keeps the series; a tap on a tile ends it.
        Manager.GameInputManager!.CheckTapPaiResult(null);
        Assert.True(Manager.IsInStepback);
        Manager.GameInputManager.CheckTapPaiResult(stage.RemovablePairs[0].Position0);

        Assert.False(Manager.IsInStepback);
        // The use is counted once for the series, not once for each pair put back.
        Assert.Equal(1, GameInfo.UseStepbackCount);
        Assert.False(Manager.GameUiPanelController!.StepBackButton!.Interactable);
    }

    [Fact]
    public void A_series_that_reaches_the_first_board_ends_there_with_one_use()
    {
        StartRunningGame(NewStage(), ConfirmationOff);
        // With a single pair removed, one step back already reaches the first board, so the series
        // ends without a tap.
        RemovePairs(1);

        Manager.StepBackButtonClicked();
        Run.Step();

        Assert.True(GameInfo.Stage!.IsInitialState);
        Assert.False(Manager.IsInStepback);
        Assert.Equal(1, GameInfo.UseStepbackCount);
    }

    [Fact]
    public void The_stuck_check_waits_its_drawn_count_of_steps_before_it_searches()
    {
        StartRunningGame(NewStage(), ConfirmationOff);
        RemovePairs(2);
        var difficulty = (int)GameInfo.Difficulty;

        Manager.CheckStuckButtonClicked();
        Run.Step();
        Assert.Equal("Checking the board...", ShownDialogTitle);
        // The title can be null between the progress dialog and the result, so both conditions are
        // needed to recognise the result.
        Assert.True(PumpUntil(() => ShownDialogTitle is not null && ShownDialogTitle != "Checking the board...", 60));
        Answer(DialogResult.Ok);
        Assert.True(PumpUntil(() => Manager.CheckStuckFlow.IsCompleted, 30));

        // The bounds lie two above those of the drawn count: difficulty 7 draws 100 to 239 and is
        // accepted from 102 to 241. The difficulty must be at least 1, since at 0 the range would
        // be empty.
        Assert.InRange(Manager.LastStuckWaitSteps, 102, (difficulty * 20) + 101);
        Assert.Equal(1, GameInfo.UseCheckStuckCount);
        Assert.False(Manager.IsUiLocked);
    }

    [Fact]
    public void Closing_the_progress_dialog_during_the_wait_cancels_the_check_without_a_count()
    {
        StartRunningGame(NewStage(), ConfirmationOff);
        RemovePairs(2);

        Manager.CheckStuckButtonClicked();
        // Thirty frames end well inside the wait, whose smallest drawn count is 100.
        Run.Step(30);
        Answer(DialogResult.Cancel);
        Assert.True(PumpUntil(() => Manager.CheckStuckFlow.IsCompleted, 5));

        Assert.Null(ShownDialogTitle);
        Assert.Equal(0, GameInfo.UseCheckStuckCount);
        // Thirty frames and a few more may come to ten counted steps at most, so a step of the
        // wait is not the same as a frame.
        Assert.InRange(Manager.LastStuckWaitSteps, 1, 10);
        Assert.False(Manager.IsUiLocked);
    }

    [Fact]
    public void A_board_that_cannot_be_cleared_steps_back_to_a_solvable_one_counting_one_step_back_and_one_check()
    {
        // Rated as never clearable: every board of its history is unsolvable, so the return goes to the first board.
        var stage = new MinedStage(StageSize.L14_6, 31337, 0, 0.0);
        StartRunningGame(stage, ConfirmationOff);
        RemovePairs(3);

        Manager.CheckStuckButtonClicked();
        Assert.True(PumpUntil(() => ShownDialogTitle == "Stuck", 60));
        Assert.Equal("This board can no longer be cleared.\nStep back until it can?", TessaroApp.Shell.Dialogs.Dialogs.DialogController!.Message!.Content);
        Answer(DialogResult.Yes);
        Finish(Manager.CheckStuckFlow, 30);

        Assert.True(stage.IsInitialState);
        // Going back over three pairs is still one use, and the check that led to it is counted
        // separately.
        Assert.Equal(1, GameInfo.UseStepbackCount);
        Assert.Equal(1, GameInfo.UseCheckStuckCount);
        Assert.Null(ShownDialogTitle);
        Assert.False(Manager.IsUiLocked);
    }

    [Theory]
    [InlineData(0, 0, 100, 100)]
    [InlineData(1, 0, 100, 119)]
    [InlineData(7, 0, 100, 239)]
    public void The_stuck_wait_count_is_drawn_below_difficulty_times_twenty_plus_one_hundred(int difficulty, int seed, int min, int max)
    {
        // The fixed seed keeps the draws the same from run to run, which the check of the maximum
        // relies on.
        var random = new Random(seed);
        var drawn = Enumerable.Range(0, 500).Select(_ => TessaroApp.Game.Driver.GameManager.DrawStuckWaitCount(difficulty, random)).ToArray();

        Assert.All(drawn, n => Assert.InRange(n, min, max));
        // The range check alone would accept a draw that stops short, so the largest value must
        // also turn up. Difficulty 7 has the exclusive limit 7 * 20 + 100 = 240, hence 239;
        // difficulty 0 leaves only 100.
        Assert.Equal(max, drawn.Max());
    }
}
