/*
 * Checks the dialog that chooses size and difficulty before a free game, and the flow that follows
 * its answer. StartWithEmptyStock silences the seed generator so that each test decides which
 * seeds exist. Some tests open the dialog alone and look at its selection and label colours;
 * others run StartFreeGameAsync and press the dialog's buttons while that task waits. The stock in
 * SeedProvider is static and shared with the worker thread, so it is prepared before the dialog is
 * shown.
 */
using TessaroApp.Screens.StartDialog;
using TessaroApp.Shell.Scenes;
using TessaroCore.Data;
using TessaroCore.Games;
using TessaroCore.Options;
using TessaroCore.Seeds;
using VarnokPuzzle.Board;
using DialogFacade = TessaroApp.Shell.Dialogs.Dialogs;
using DialogResult = TessaroApp.Shell.Dialogs.DialogResult;
using State = TessaroApp.Screens.StartDialog.DifficultyItemIndicator.ColorState;

namespace TessaroApp.Tests.Screens;

public sealed class StartDialogTests : TitleTestBase
{
    private PlayStartDialogController Dialog => Title!.StartDialogController!;

    /// <summary>The title of a second start, the generator stopped and the stock empty, so the test sets the stock.</summary>
    private void StartWithEmptyStock()
    {
        StartToTitle();
        RestartWith(() => { });
        SeedProvider.RequestStopGenerate();
        // The worker must have ended before the stock is cleared, or a seed it was still finishing
        // could land in the emptied stock.
        Assert.True(SeedProvider.WorkerTask.Wait(TimeSpan.FromSeconds(30)));
        SeedProvider.ClearStoredSeeds();
    }

    /// <summary>
    /// Calls the action on another thread, as the generator would, and returns only when it is
    /// done. Its effect on the labels still needs frames on the main thread, so callers step the
    /// loop afterwards.
    /// </summary>
    private static void OnWorker(Action action)
    {
        var worker = new Thread(() => action());
        worker.Start();
        worker.Join();
    }

    /// <summary>
    /// Turns each label's colour back into its state. Single throws when a colour matches no state
    /// or more than one, so an unknown colour cannot pass unnoticed.
    /// </summary>
    private State[] Colours() => [.. Dialog.DifficultyItemIndicators.Select(i =>
        Enum.GetValues<State>().Single(s => DifficultyItemIndicator.GetColor(s) == i.Text!.Color))];

    /// <summary>
    /// The dialog starts from the filters of the record display, with two exceptions: an undefined
    /// size becomes L14_6, and a hidden difficulty becomes Unspecified even though the filter says
    /// Difficult.
    /// </summary>
    [Theory]
    [InlineData(StageSize.UNDEFINED, Difficulty.Normal, true, StageSize.L14_6, Difficulty.Normal)]
    [InlineData(StageSize.P9_12, Difficulty.Easy, true, StageSize.P9_12, Difficulty.Easy)]
    [InlineData(StageSize.L17_8, Difficulty.Difficult, false, StageSize.L17_8, Difficulty.Unspecified)]
    public void The_dialog_opens_on_the_record_filters_and_cancel_changes_nothing(
        StageSize filterSize, Difficulty filterDifficulty, bool showDifficulty, StageSize size, Difficulty difficulty)
    {
        StartWithEmptyStock();
        Settings.FilteredStageSize = filterSize;
        Settings.FilteredDifficulty = filterDifficulty;
        Settings.IsShowDifficulty = showDifficulty;
        // Chosen to differ from every filter above, so that a selection wrongly saved on cancel
        // would show.
        Settings.StageSize = StageSize.P10_12;
        Settings.Difficulty = Difficulty.Ultimate;

        var answer = Dialog.ShowAsync();
        Run.Step();
        Assert.Equal((size, difficulty), (Dialog.SelectedStageSize, Dialog.SelectedDifficulty));

        Dialog.OnCancelButtonClicked();
        Assert.Equal(DialogResult.Cancel, Finish(answer));
        Assert.Equal((StageSize.P10_12, Difficulty.Ultimate), (Settings.StageSize, Settings.Difficulty));
    }

    [Fact]
    public void A_dialog_destroyed_while_it_waits_answers_cancel_so_no_game_starts()
    {
        StartWithEmptyStock();
        var answer = Dialog.ShowAsync();
        Run.Step();
        Assert.True(Dialog.IsShowing);

        // Leaving the title while the dialog waits destroys it with the scene.
        Finish(SceneSwitcher.Instance.LoadSceneAsync(Scene.Settings, isNoFade: true));
        Assert.Equal(DialogResult.Cancel, Finish(answer));
    }

    [Fact]
    public void Labels_are_coloured_by_the_stock_of_the_selected_size_and_follow_new_seeds_only_while_shown()
    {
        StartWithEmptyStock();
        SeedProvider.RegisterSeed(StageSize.L16_7, 11, 0.99);
        SeedProvider.RegisterSeed(StageSize.L16_7, 12, 0.9);
        SeedProvider.RegisterSeed(StageSize.L16_7, 13, 0.85);
        Settings.FilteredStageSize = StageSize.L16_7;
        Settings.FilteredDifficulty = Difficulty.Unspecified;

        var answer = Dialog.ShowAsync();
        Run.Step();
        // The first label counts the whole size, here three seeds; the second has one and the
        // third two. One seed is therefore Few, and two are already Many.
        Assert.Equal([State.Many, State.Few, State.Many, State.Empty, State.Empty, State.Empty, State.Empty, State.Empty], Colours());

        // Another size recolours every label at once.
        Dialog.StageSizeToggleButtonController!.Set(StageSize.L14_6);
        Assert.All(Colours(), s => Assert.Equal(State.Empty, s));

        // A seed finished on the generator's thread recolours on the main thread.
        SeedProvider.RegisterSeed(StageSize.L14_6, 21, 0.5);
        OnWorker(Dialog.SeedProvider_NewSeedCreated);
        Run.Step(2);
        Assert.Equal(State.Few, Colours()[0]);
        // The single new seed shows twice: in the label for the whole size above and in the one
        // for its own difficulty.
        Assert.Equal(State.Few, Colours()[(int)DifficultyExtension.GetDifficulty(0.5)]);

        Dialog.OnCancelButtonClicked();
        Finish(answer);
        // A second seed would turn the first label from Few to Many, so an unchanged Few proves
        // that the closed dialog ignored the notice.
        SeedProvider.RegisterSeed(StageSize.L14_6, 22, 0.5);
        OnWorker(Dialog.SeedProvider_NewSeedCreated);
        Run.Step(2);
        Assert.Equal(State.Few, Colours()[0]);
    }

    [Fact]
    public void A_stocked_choice_starts_the_game_at_once_with_the_stocked_seed()
    {
        StartWithEmptyStock();
        SeedProvider.RegisterSeed(StageSize.P8_10, 4242, 0.9);
        var flow = Title!.StartFreeGameAsync();
        Run.Step();
        Dialog.StageSizeToggleButtonController!.Set(StageSize.P8_10);
        // The difficulty is derived from the same 0.9 the seed was registered with, so the choice
        // is sure to match the stock.
        Dialog.DifficultyToggleButtonController!.Set(DifficultyExtension.GetDifficulty(0.9));
        Dialog.OnStartButtonClicked();

        // A faulted flow also ends the wait, so an error is not hidden behind a timeout.
        Assert.True(PumpUntil(() => flow.IsFaulted || SceneSwitcher.PresentScene == Scene.Game), "the game scene was not loaded");
        Finish(flow);
        Assert.Equal((StageSize.P8_10, 4242), (GameInfo.Stage!.StageSize, GameInfo.Stage.Seed));
        Assert.False(GameInfo.IsGameOver);
    }

    [Fact]
    public void An_empty_stock_is_announced_then_a_cancelled_search_starts_no_game_and_refills_the_size()
    {
        StartWithEmptyStock();
        var flow = Title!.StartFreeGameAsync();
        Run.Step();
        Dialog.StageSizeToggleButtonController!.Set(StageSize.L16_7);
        Dialog.DifficultyToggleButtonController!.Set(Difficulty.Ultimate);
        Dialog.OnStartButtonClicked();
        Run.Step();

        Assert.True(IsShowing(DialogFacade.OutofStageStock));
        // The notice has to name the chosen size and difficulty, so both labels are looked for in
        // its text.
        Assert.Contains(StageSizeExtension.GetStageSizeLabel(StageSize.L16_7)!, DialogFacade.DialogController!.Message!.Content, StringComparison.Ordinal);
        Assert.Contains(DifficultyExtension.GetLabel(Difficulty.Ultimate), DialogFacade.DialogController.Message.Content, StringComparison.Ordinal);
        Answer(DialogResult.Ok);

        Assert.True(PumpUntil(() => flow.IsFaulted || IsShowing(DialogFacade.Progress_CreateStage)), "the search did not start");
        Assert.False(flow.IsFaulted, flow.Exception?.ToString());
        // Cancels the search itself; the earlier Ok only acknowledged the empty stock and let the
        // search begin.
        Answer(DialogResult.Cancel);
        Finish(flow, 30);

        Assert.True(GameInfo.IsGameOver);
        Assert.Equal(Scene.Title, SceneSwitcher.PresentScene);
        // The generator was stopped during setup, so it can only be running because the flow
        // restarted it, now for the size that had run out.
        Assert.True(SeedProvider.IsGenerating);
        Assert.Equal(StageSize.L16_7, SeedProvider.TargetStageSize);
    }
}
