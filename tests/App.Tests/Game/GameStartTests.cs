/*
 * Runs the game scene from loading to a running clock, a result panel or the title, and checks
 * what the player sees on the way. A test either hands a stage to LoadGame, or calls
 * StartApplication, brings a game into the wanted state through GameInfo and then loads the scene
 * with null, so that the scene finds that game. Frames pass only as the test steps them, so each
 * check belongs to a known moment: a few frames in, or after PumpUntil has seen StartFlow
 * complete.
 */
using TessaroApp.Game.Capture;
using TessaroApp.Game.Result;
using TessaroApp.Shell.Scenes;
using TessaroCore.Data;
using TessaroCore.Games;
using TessaroCore.Options;
using VarnokPuzzle.Board;
using VarnokPuzzle.Stages;
using DialogResult = TessaroApp.Shell.Dialogs.DialogResult;

namespace TessaroApp.Tests.Game;

/// <summary>How the game scene starts the current game: fresh, resumed, retried, finished, or none at all.</summary>
public sealed class GameStartTests : GameSceneTestBase
{
    /// <summary>
    /// The arguments are the same at each call but the instance is new, so a test that later
    /// compares stages by reference has to keep the one it passed in.
    /// </summary>
    private static MinedStage NewStage() => new(StageSize.L14_6, 31337, 0, 0.5);

    [Fact]
    public void A_fresh_game_shows_the_start_signal_under_the_lock_then_is_captured_and_its_clock_starts()
    {
        LoadGame(NewStage());
        Run.Step(3);

        // Three frames in, the signal is up and StartFlow still pending, so lock, clock and
        // buttons are checked in their waiting state before the same members are checked again
        // below.
        Assert.True(Manager.StartSignalController!.IsShowing);
        Assert.Equal("Start!", Manager.StartSignalController.Text!.Content);
        Assert.True(Manager.IsUiLocked);
        Assert.False(GameInfo.IsGameRun);
        Assert.False(Manager.GameUiPanelController!.ShowHintButton!.Interactable);
        Assert.False(Manager.MenuButton!.Interactable);

        Assert.True(PumpUntil(() => Manager.StartFlow.IsCompleted, 20));
        Assert.True(GameInfo.IsGameRun);
        Assert.False(Manager.IsUiLocked);
        Assert.False(Manager.StartSignalController.IsShowing);
        Assert.True(Manager.GameUiPanelController.ShowHintButton.Interactable);
        // The capture is written by a task of its own, so a completed StartFlow does not mean the
        // file exists; LastWrite has to be waited for first.
        Assert.True(PumpUntil(() => CaptureCameraController.LastWrite.IsCompleted, 20));
        Assert.True(File.Exists(DataFile(CaptureCameraController.CaptureFileName)));
        // A landscape size uses the vertical panel.
        Assert.Same(Manager.VerticalGameUiPanelController, Manager.GameUiPanelController);
        Assert.False(Manager.HorizontalGameUiPanelController!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Without_the_start_signal_a_fresh_game_is_still_captured_before_its_clock_starts()
    {
        LoadGame(NewStage(), () => Settings.IsShowStartMrquee = false);
        Run.Step(2);

        Assert.False(Manager.StartSignalController!.IsShowing);
        Assert.True(PumpUntil(() => Manager.StartFlow.IsCompleted, 20));
        Assert.True(GameInfo.IsGameRun);
        Assert.True(PumpUntil(() => CaptureCameraController.LastWrite.IsCompleted, 20));
        Assert.True(File.Exists(DataFile(CaptureCameraController.CaptureFileName)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_resumed_game_or_a_retry_starts_at_once_without_signal_or_capture_and_keeps_the_stored_image_set(bool retry)
    {
        StartApplication();
        var stage = NewStage();
        GameInfo.CreateRandomGame(stage);
        // One removed pair makes this a game already played, which both branches then build on.
        Assert.True(stage.RemoveIfPossible(stage.RemovablePairs[0]));
        if (retry)
        {
            GameInfo.Reset();
        }
        else
        {
            GameInfo.Start();
            // Real time has to pass between Start and PauseAndSave, or the clock would have next
            // to nothing to save.
            Thread.Sleep(20);
            GameInfo.PauseAndSave();
        }

        // The random pick is set to act on new games, so a resumed or retried game mistaken for a
        // new one could lose this image set. The checks at the end cover both the stored setting
        // and the set the board really uses.
        Settings.SelectedPaiImageSet = PaiImageSet.JewelledChaplet;
        Settings.SelectedRandomSelectType = RandomSelectType.NewGame;
        LoadGame(null);
        Run.Step(2);

        Assert.True(Manager.StartFlow.IsCompletedSuccessfully);
        Assert.True(GameInfo.IsGameRun);
        Assert.False(Manager.StartSignalController!.IsShowing);
        Assert.False(File.Exists(DataFile(CaptureCameraController.CaptureFileName)));
        Assert.Equal(PaiImageSet.JewelledChaplet, Settings.SelectedPaiImageSet);
        Assert.Equal(PaiImageSet.JewelledChaplet, Manager.PaiManager!.PresentPaiImageSet);
    }

    [Theory]
    [InlineData(ResultType.Quit)]
    [InlineData(ResultType.Stuck)]
    public void A_finished_game_shows_its_result_at_once_without_signal_or_clock(ResultType expected)
    {
        StartApplication();
        var stage = expected == ResultType.Stuck ? FindDeadlockingStage(StageSize.L14_6).Stage : NewStage();
        GameInfo.CreateRandomGame(stage);
        // For Quit the loop is skipped and pairs remain, so ending the game counts as giving up.
        // For Stuck the first removable pair is taken until none is left, which must leave tiles
        // on the board.
        while (expected == ResultType.Stuck && stage.RemovablePairs.Count > 0)
        {
            stage.RemoveIfPossible(stage.RemovablePairs[0]);
        }

        GameInfo.End();
        LoadGame(null);
        Run.Step(2);

        var panel = Manager.ResultPanelController!;
        Assert.True(panel.IsShowing);
        Assert.Equal(expected, panel.ResultType);
        Assert.False(Manager.StartSignalController!.IsShowing);
        Assert.False(GameInfo.IsGameRun);
        // GameInfo.Start is not called here, so a playing time other than zero would mean the
        // scene had started the clock of a finished game.
        Assert.Equal(0, GameInfo.PlayingTime);
        Assert.False(Manager.MenuButton!.Interactable);
    }

    [Fact]
    public void The_first_visit_runs_the_tour_on_a_portrait_demonstration_board_then_starts_the_real_game()
    {
        IsTourShown = false;
        var stage = NewStage();
        LoadGame(stage);
        Run.Step(3);

        var overlay = Run.Scenes.ActiveScene.FindComponent<TessaroApp.Screens.Help.MarkerHelpController>(true)!;
        Assert.True(overlay.IsShowing);
        Assert.Equal(StageSize.P8_10, Manager.PaiManager!.Stage!.StageSize);
        Assert.NotSame(stage, Manager.PaiManager.Stage);
        // The window is still 1280 x 720, so the horizontal panel follows from the portrait shape
        // of the demonstration board, not from the window.
        Assert.Same(Manager.HorizontalGameUiPanelController, Manager.GameUiPanelController);
        Assert.Equal((1280, 720), (Run.Loop.Screen.Width, Run.Loop.Screen.Height));
        Assert.False(GameInfo.IsGameRun);

        // Each round clicks the overlay on if it is showing and gives it 90 frames to move. The
        // limit of 40 rounds, 3600 frames, makes a tour that does not end fail at the next check
        // instead of hanging.
        for (var i = 0; i < 40 && !Manager.StartSignalController!.IsShowing; i++)
        {
            if (overlay.IsShowing)
            {
                overlay.OnClicked();
            }

            Run.Step(90);
        }

        Assert.True(Manager.StartSignalController!.IsShowing);
        // The very instance passed to LoadGame has to come back after the demonstration board, not
        // an equal copy of it.
        Assert.Same(stage, Manager.PaiManager.Stage);
        Assert.Same(Manager.VerticalGameUiPanelController, Manager.GameUiPanelController);
        Assert.True(Manager.GameMarkerHelpTour!.IsAlreadyShow());
        Assert.True(PumpUntil(() => Manager.StartFlow.IsCompleted, 20));
        Assert.True(GameInfo.IsGameRun);
    }

    [Fact]
    public void No_stage_tells_the_data_is_broken_and_goes_back_to_the_title()
    {
        LoadGame(null);

        // The dialog takes some frames to appear, and Answer needs it to be open.
        Assert.True(PumpUntil(() => ShownDialogTitle is not null));
        Assert.Equal("Game data damaged", ShownDialogTitle);
        Answer(DialogResult.Ok);

        Assert.True(PumpUntil(() => Run.Scenes.ActiveScene.Name == nameof(Scene.Title)));
        Assert.True(GameInfo.IsGameOver);
    }
}
