/*
 * Plays games to their end and follows what the manager does next: the record, the challenge
 * dialog, the award panel, the review request and the result panel. To clear a board, the tests
 * ask the stage for a solving sample and remove its pairs in order; to get stuck, they empty a
 * deadlocking stage of removable pairs. The end runs over several frames and stops at dialogs, so
 * the tests alternate between pumping the loop until something shows and answering it.
 * SolvableStage supplies boards that a search has found clearable.
 */
using TessaroApp.Game.Awards;
using TessaroApp.Game.Result;
using TessaroApp.Shell.Dialogs;
using TessaroCore.Data;
using TessaroCore.Games;
using TessaroCore.Options;
using VarnokPuzzle.Board;
using VarnokPuzzle.Stages;
using Record = TessaroCore.Records.Record;

namespace TessaroApp.Tests.Game;

/// <summary>A game ends once, with one record, whether it was cleared, got stuck or was given up.</summary>
public sealed class GameEndTests : GameSceneTestBase
{
    /// <summary>
    /// Public because it is a parameter type of a public test method, which the language does not
    /// allow to be less accessible.
    /// </summary>
    public enum Ending
    {
        Clear,
        Stuck,
        GiveUp,
    }

    [Theory]
    [InlineData(Ending.Clear)]
    [InlineData(Ending.Stuck)]
    [InlineData(Ending.GiveUp)]
    public void A_game_ends_once_with_one_record_and_the_matching_result(Ending ending)
    {
        // Only the stuck case needs a board that runs out of pairs; giving up works on a solvable
        // one as well.
        var stage = ending == Ending.Stuck ? FindDeadlockingStage(StageSize.L14_6).Stage : SolvableStage();
        StartRunningGame(stage);
        var awardPanel = Manager.GetComponent<TessaroApp.Shell.Startup.ManagerBase>()!.AwardPanelController!;

        switch (ending)
        {
            case Ending.Clear:
                foreach (var pair in Finish(stage.GetSolvingSampleAsync(0), 30))
                {
                    // The input is bypassed, so its work is done here in order: the stage loses
                    // the pair, then the tiles go from the view, then the manager is told. The
                    // manager must find the stage already changed when it looks for the end of the
                    // game.
                    Assert.True(stage.RemoveIfPossible(pair));
                    Manager.PaiManager!.RemovePair(pair);
                    Manager.Removed(pair);
                    Run.Step();
                }

                // The first clear of a size and difficulty earns an award, shown before the result.
                Assert.True(PumpUntil(() => awardPanel.IsShowing));
                Assert.StartsWith("First clear of", awardPanel.Message!.Content);
                awardPanel.OnOkButtonClick();
                break;
            case Ending.Stuck:
                // Removing one pair at a time lets the condition be tested after each, because a
                // removal can free or use up other pairs.
                while (stage.RemovablePairs.Count > 0)
                {
                    RemovePairs(1);
                }

                break;
            case Ending.GiveUp:
                // The task is kept rather than waited for, as it cannot complete before the dialog
                // is answered.
                var giveUp = Manager.ConfirmGiveUp();
                Answer(DialogResult.Yes);
                Assert.True(PumpUntil(() => giveUp.IsCompleted));
                Assert.True(Finish(giveUp));
                break;
        }

        Run.Step(3);
        Assert.True(GameInfo.IsGameOver);
        Assert.False(GameInfo.IsGameRun);
        var panel = Manager.ResultPanelController!;
        // A given-up game ends without opening the result panel by itself.
        Assert.Equal(ending != Ending.GiveUp, panel.IsShowing);
        if (panel.IsShowing)
        {
            Assert.Equal(ending == Ending.Clear ? ResultType.Clear : ResultType.Stuck, panel.ResultType);
            Assert.Equal(ending == Ending.Clear ? "New game" : "Retry", panel.ActionButtonText!.Content);
            Assert.False(Manager.MenuButton!.Interactable);
        }

        // A second end (another clear test, a give-up of the finished game) adds nothing.
        Finish(Manager.EndGameAsync());
        // For a finished game this answers true at once; no dialog has to be answered.
        Assert.True(Finish(Manager.ConfirmGiveUp()));
        // UNDEFINED and Unspecified act as "no filter" here: the game was played on L14_6 and is
        // still counted.
        Assert.Equal(1, Record.TotalPlayCount(StageSize.UNDEFINED, Difficulty.Unspecified));
        Assert.Equal(ending == Ending.Clear ? 1 : 0, Record.TotalClearCount(StageSize.UNDEFINED, Difficulty.Unspecified));
    }

    [Fact]
    public void The_stuck_result_retries_the_same_stage_after_its_confirmation()
    {
        var (stage, _) = FindDeadlockingStage(StageSize.L14_6);
        StartRunningGame(stage);
        while (stage.RemovablePairs.Count > 0)
        {
            RemovePairs(1);
        }

        Assert.True(PumpUntil(() => Manager.ResultPanelController!.IsShowing));
        // On a stuck result the action button means retry, and it asks before it starts.
        Manager.ResultPanelController!.OnActionButtonClick();
        Assert.True(PumpUntil(() => ShownDialogTitle == "Start a game"));
        Assert.Equal("Play this stage again from the start?", DialogsMessage());
        Answer(DialogResult.Yes);

        Assert.True(PumpUntil(() => GameInfo.IsGameRun));
        Assert.True(GameInfo.IsRetry);
        // The retry takes the same stage object back to its first board, which is why the local
        // variable can still be checked.
        Assert.True(stage.IsInitialState);
        Assert.False(Manager.IsUiLocked);
    }

    [Fact]
    public void The_stuck_results_menu_button_opens_the_game_menu_for_the_finished_game()
    {
        var (stage, _) = FindDeadlockingStage(StageSize.L14_6);
        StartRunningGame(stage);
        Manager.GameMenuMarkerHelpTour!.SetAlreadyShow();

        while (stage.RemovablePairs.Count > 0)
        {
            RemovePairs(1);
        }

        var result = Manager.ResultPanelController!;
        Assert.True(PumpUntil(() => result.IsShowing));
        result.OnMenuButtonClick();

        // The menu may still be inactive at this point, and a search of active objects alone would
        // miss it.
        var menu = Run.Scenes.ActiveScene.FindComponent<TessaroApp.Game.Menu.GameMenuController>(includeInactive: true)!;
        Assert.True(PumpUntil(() => menu.IsShowing && !result.IsShowing), "the menu did not open");
        // The items are waited for separately from the panel. A finished game offers Retry but no
        // longer Suspend.
        Assert.True(PumpUntil(() => menu.ShowedItems.Contains(TessaroApp.Game.Menu.MenuItem.Retry) && !menu.ShowedItems.Contains(TessaroApp.Game.Menu.MenuItem.Suspend)),
            "the menu is not the one of a finished game");
        Assert.True(Manager.IsUiLocked);
    }

    [Fact]
    public void A_cleared_challenge_game_tells_so_labels_its_action_as_the_quit_and_goes_to_the_title()
    {
        var stage = SolvableStage();
        // No stage is passed in; the callback creates the challenge game itself, with 7 as its
        // last argument. The tile set expected below is derived from that same 7 and the stage's
        // seed.
        LoadGame(null, () => GameInfo.CreateChallengeGame(stage, TessaroCore.Challenges.ChallengeType.Today, 7));
        Assert.True(PumpUntil(() => Manager.StartFlow.IsCompleted, 20));
        var awardPanel = Manager.GetComponent<TessaroApp.Shell.Startup.ManagerBase>()!.AwardPanelController!;
        Assert.Equal(TessaroCore.Tools.TsTools.GetChallengePaiImageSet(7, stage.Seed), Manager.PaiManager!.PresentPaiImageSet);

        foreach (var pair in Finish(stage.GetSolvingSampleAsync(0), 30))
        {
            Assert.True(stage.RemoveIfPossible(pair));
            Manager.PaiManager!.RemovePair(pair);
            Manager.Removed(pair);
            Run.Step();
        }

        // The order after a cleared challenge is fixed: first this dialog, then the award panel,
        // then the result. Each has to be closed before the next one shows.
        Assert.True(PumpUntil(() => ShownDialogTitle is not null));
        Assert.Equal(ChallengeClearTitle, ShownDialogTitle);
        Answer(DialogResult.Ok);
        Assert.True(PumpUntil(() => awardPanel.IsShowing));
        awardPanel.OnOkButtonClick();
        Assert.True(PumpUntil(() => Manager.ResultPanelController!.IsShowing));
        Assert.Equal("To the title", Manager.ResultPanelController!.ActionButtonText!.Content);
        Assert.True(TessaroCore.Awards.AwardManager.IsTodaysChallengesCleared);

        Manager.ResultPanelController.OnActionButtonClick();
        Assert.True(PumpUntil(() => Run.Scenes.ActiveScene.Name == "Title"));
    }

    [Fact]
    public void Each_showing_of_the_result_releases_the_picture_of_the_one_before()
    {
        StartRunningGame(new MinedStage(StageSize.L14_6, 31337, 0, 0.5));
        // The picture taken at the start of the game must be on disk before the result panel can
        // show it.
        Assert.True(PumpUntil(() => TessaroApp.Game.Capture.CaptureCameraController.LastWrite.IsCompleted, 20));
        var giveUp = Manager.ConfirmGiveUp();
        Answer(DialogResult.Yes);
        Assert.True(Finish(giveUp));
        var before = Run.Backend.LiveTextureCount;

        for (var i = 0; i < 3; i++)
        {
            // The task ends only when the panel is left, so the button is pressed before it is
            // waited for.
            var shown = Manager.ShowResultPanel(ResultType.Quit);
            Run.Step();
            Assert.NotNull(Manager.ResultPanelController!.Image!.Sprite);
            Manager.ResultPanelController.OnMenuButtonClick();
            Finish(shown);
        }

        // Three showings add one texture, not three: only the last picture is still held.
        Assert.Equal(before + 1, Run.Backend.LiveTextureCount);
        Run.LoadScene(nameof(TessaroApp.Shell.Scenes.Scene.Title));
        Run.Step(2);
        // Leaving the scene gives back that last picture too. Other textures may go with it, so
        // the count can drop below the earlier one.
        Assert.True(Run.Backend.LiveTextureCount <= before);
    }

    /// <summary>
    /// The second dialog decides: No stops further requests for good, while Cancel leaves them
    /// possible.
    /// </summary>
    [Theory]
    [InlineData(DialogResult.No, true, "Never")]
    [InlineData(DialogResult.Cancel, false, "AnotherTime")]
    public void A_due_review_request_after_a_clear_stores_its_day_its_play_count_and_the_answer(DialogResult second, bool suppressed, string outcome)
    {
        var stage = SolvableStage();
        StartOnPlatformWithStorePage();
        LoadGame(stage, () =>
        {
            // With the award dialog off, the review request is the first dialog after the clear.
            Settings.IsShowAwardDialog = false;
            Settings.ReviewRequestedDate = TessaroCore.Tools.CoreTime.Today.AddDays(-8);
        });
        Assert.True(PumpUntil(() => Manager.StartFlow.IsCompleted, 20));
        TessaroApp.Shell.Adapters.PlatformAppAnalyzer.SendInDebugForTests = true;
        TessaroCore.Analytics.AppAnalytics.SendInDebugForTests = true;

        foreach (var pair in Finish(stage.GetSolvingSampleAsync(0), 30))
        {
            Assert.True(stage.RemoveIfPossible(pair));
            Manager.PaiManager!.RemovePair(pair);
            Manager.Removed(pair);
            Run.Step();
        }

        Assert.True(PumpUntil(() => ShownDialogTitle == "Enjoying Tessaro?"));
        Answer(DialogResult.No);
        Assert.True(PumpUntil(() => ShownDialogTitle == "Maybe later?"));
        Answer(second);
        Assert.True(PumpUntil(() => Manager.ResultPanelController!.IsShowing));

        Assert.Equal(suppressed, Settings.IsReviewRequestSuppressed);
        // The day stored is the day of asking, whatever the answer, and replaces the one from
        // eight days ago.
        Assert.Equal(TessaroCore.Tools.CoreTime.Today, Settings.ReviewRequestedDate);
        Assert.Equal(1, Settings.ReviewRequestedPlayCount);
        Assert.Contains(TessaroApp.Shell.Adapters.AnalyticsEventLog.Shared.Events,
            e => e.Name == "RequestRateAndReview" && Equals(e.Parameters?["Result"], outcome));
    }

    [Fact]
    public void A_due_review_request_is_not_made_where_there_is_no_store_page_to_open()
    {
        var stage = SolvableStage();
        var due = TessaroCore.Tools.CoreTime.Today.AddDays(-8);
        LoadGame(stage, () =>
        {
            Settings.IsShowAwardDialog = false;
            Settings.ReviewRequestedDate = due;
        });
        Assert.True(PumpUntil(() => Manager.StartFlow.IsCompleted, 20));
        // Shows that the request is due, so its absence below can only come from the missing store
        // page.
        Assert.True(TessaroCore.Tools.TsTools.IsRateAndReviewRequestNeed(), "the request is due by its own rule");

        foreach (var pair in Finish(stage.GetSolvingSampleAsync(0), 30))
        {
            Assert.True(stage.RemoveIfPossible(pair));
            Manager.PaiManager!.RemovePair(pair);
            Manager.Removed(pair);
            Run.Step();
            // Checked after every pair, including the last, so a dialog that opens during play is
            // noticed too.
            Assert.Null(ShownDialogTitle);
        }

        Assert.True(PumpUntil(() => Manager.ResultPanelController!.IsShowing));
        // The old date is kept, so a request that was not made does not count as one.
        Assert.Equal(due, Settings.ReviewRequestedDate);
        Assert.False(Settings.IsReviewRequestSuppressed);
    }

    /// <summary>Starts the application as on a platform that has a store page (the development editor).</summary>
    private void StartOnPlatformWithStorePage()
    {
        // Starts from the application's own options and changes only the platform and the URL
        // opener; the recording opener keeps a test from opening a browser. It must run before the
        // game is loaded.
        var options = TessaroApp.Shell.Startup.TessaroApplication.CreateLoopOptions(DataFolder);
        StartApplication(new Engine.Frame.GameLoopOptions
        {
            Window = options.Window,
            Application = options.Application with { Platform = Engine.Platform.PlatformKind.Editor },
            DataPath = options.DataPath,
            ConfigPath = options.ConfigPath,
            UrlOpener = new Engine.Platform.RecordingUrlOpener(),
        });
        Settings.AssistMethod = [.. VarnokPuzzle.Touch.TouchAssistant.Nothing];
    }

    [Fact]
    public void Giving_up_declined_leaves_the_game_running()
    {
        StartRunningGame(new MinedStage(StageSize.L14_6, 31337, 0, 0.5));

        var giveUp = Manager.ConfirmGiveUp();
        Answer(DialogResult.No);

        Assert.False(Finish(giveUp));
        Assert.True(GameInfo.IsGameRun);
        Assert.False(GameInfo.IsGameOver);
    }

    private const string ChallengeClearTitle = "Challenge cleared";

    private static string? DialogsMessage() => TessaroApp.Shell.Dialogs.Dialogs.DialogController!.Message!.Content;

    private MinedStage SolvableStage()
    {
        // Tries seeds 1, 2, 3 and so on until a search answers true; that answer is the only way
        // out of the loop. The stage returned is the very object that was searched.
        for (var seed = 1; ; seed++)
        {
            var stage = new MinedStage(StageSize.L14_6, seed, 0);
            if (Finish(stage.SearchSolveRateAsync(null, 0, false), 60))
            {
                return stage;
            }
        }
    }
}
