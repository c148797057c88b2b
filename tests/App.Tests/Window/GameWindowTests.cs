/*
 * Plays three games in one application window by clicking tiles, panel buttons and dialog buttons,
 * and checks both the screen and the game state behind it. StartGame loads each stage and waits
 * until play begins, ClickPair makes one move and waits for it to count, and Wait runs frames
 * while a search finishes. The games run in order on the window thread and share the window field,
 * the static GameInfo and the stored records, so a check of a count relies on what was played
 * before it. SolvableStage and DeadlockingStage look for boards with the outcome a game needs.
 */
using System.Numerics;
using Engine.Raylib;
using Engine.UI;
using TessaroApp.Game.Driver;
using TessaroApp.Game.Result;
using TessaroApp.Screens.Help;
using TessaroApp.Shell.Scenes;
using TessaroApp.Shell.Startup;
using TessaroCore.Data;
using TessaroCore.Games;
using TessaroCore.Options;
using TessaroCore.Ports;
using VarnokPuzzle.Board;
using VarnokPuzzle.Stages;
using VarnokPuzzle.Touch;
using DialogFacade = TessaroApp.Shell.Dialogs.Dialogs;
using Record = TessaroCore.Records.Record;

namespace TessaroApp.Tests.Window;

/// <summary>
/// Whole games in the real window with real clicks: a fresh landscape game with its start signal, a hint, a step
/// back, the sample solution to the clear, the award and result panels and the retry confirmation; a game played
/// into a deadlock, retried, and rescued by the stuck check's step back; a portrait game left with Escape.
/// Pictures go to tests/App.Tests/bin/window-pictures.
/// </summary>
[Trait("Category", "Window")]
public sealed class GameWindowTests : ShellTestBase
{
    /// <summary>
    /// Null until the test body has made the window; the helpers below use it, so they may run only
    /// after that.
    /// </summary>
    private AppWindow _window = null!;

    /// <summary>
    /// Looked up in the active scene at each use, so it follows a change of scene. The games keep
    /// the result in a local while they stay in one scene.
    /// </summary>
    private GameManager Manager => _window.Loop.Scenes.ActiveScene.FindComponent<GameManager>()!;

    /// <summary>
    /// Null when no dialog is showing, so waiting for null means waiting for the dialog to close.
    /// </summary>
    private string? DialogTitle => DialogFacade.DialogController is { IsShowing: true } d ? d.Title?.Content : null;

    [SkippableFact]
    public void Whole_games_are_played_cleared_stuck_rescued_and_left_through_the_real_window()
    {
        Skip.IfNot(VirtualDisplayInput.IsVirtualDisplay, "sends real X input: only on a virtual display made by xvfb-run.");
        AppWindow.RunOnWindowThread(() =>
        {
            using var window = new AppWindow(DataFolder);
            _window = window;
            TessaroApplication.Configure(window.Loop);
            Assert.True(window.StepUntil(() => ManagerBase.IsInitialized), "the start-up did not finish");
            UserDataAdapterProvider.GetUserDataAdapter().UpdateValue(new[] { GameTour.TourName }, MarkerHelpTour.s_keyNameBase);
            MarkerHelpTour.ResetForTests();
            Settings.AssistMethod = [.. TouchAssistant.Nothing];

            PlayToTheClear();
            PlayIntoADeadlockRetryAndRescue();
            PlayPortraitAndLeaveWithEscape();
        }, timeoutSeconds: 400);
    }

    private void PlayToTheClear()
    {
        var stage = SolvableStage(StageSize.L14_6);
        // Asked for while the stage is still untouched, so sample[0] is a move from the starting
        // board and the rest follow in order.
        var sample = Wait(stage.GetSolvingSampleAsync(0));
        StartGame(stage, withSignalPicture: true);
        var manager = Manager;
        var panel = manager.GameUiPanelController!;

        ClickPair(sample[0]);
        ClickPair(sample[1]);
        Assert.Equal(2, stage.Step);

        _window.Click(panel.ShowHintButton!);
        Assert.True(_window.StepUntil(() => DialogTitle == "Hint"));
        _window.Click(DialogFacade.DialogController!.YesButton!);
        Assert.True(_window.StepUntil(() => manager.HintFlow.IsCompleted));
        Assert.Equal(1, GameInfo.UseHintCount);
        Assert.Equal("Hint\n2", panel.ShowHintButton!.GameObject.GetComponentInChildren<Text>()!.Content);
        _window.Step(10);
        _window.Picture("game-hint");

        _window.Click(panel.StepBackButton!);
        Assert.True(_window.StepUntil(() => DialogTitle == "Step back"));
        _window.Click(DialogFacade.DialogController!.YesButton!);
        Assert.True(_window.StepUntil(() => stage.Step == 1));
        // Still in the step-back series although the flow has put its pair back; the series is
        // counted as one use when the next pair is taken.
        Assert.True(manager.IsInStepback);
        _window.Step(5);
        _window.Picture("game-step-back");

        // Clicking the undone pair again ends the series (one use) and the sample goes on to the clear.
        for (var i = 1; i < sample.Length; i++)
        {
            // Index 0 is left out: the step back went from step 2 to 1, so sample[0] is still off
            // the board and sample[1] is the pair that came back.
            ClickPair(sample[i]);
        }

        Assert.Equal(1, GameInfo.UseStepbackCount);
        Assert.True(stage.IsCleared);
        var awards = manager.GetComponent<ManagerBase>()!.AwardPanelController!;
        Assert.True(_window.StepUntil(() => awards.IsShowing), "the award panel did not show");
        _window.Step(100);
        _window.Picture("game-award");
        // Takes the last button found under the panel, so a button added after it would change
        // what this click does.
        _window.Click(awards.GameObject.GetComponentsInChildren<Button>()[^1]);

        var result = manager.ResultPanelController!;
        Assert.True(_window.StepUntil(() => result.IsShowing));
        _window.Step(100);
        Assert.Equal("Cleared!", result.Title!.Content);
        var lines = result.Message!.Content.Split('\n');
        Assert.Equal(5, lines.Length);
        Assert.Equal($"Size: {StageSizeExtension.GetStageSizeLabel(StageSize.L14_6)}", lines[0]);
        Assert.Equal("Hints: 1   Step backs: 1", lines[3]);
        // Checks the shape of the date and time only, so the result does not depend on the clock.
        Assert.Matches(@"^\d{4}/\d{2}/\d{2} \d{2}:\d{2}$", lines[4]);
        Assert.NotNull(result.Image!.Sprite);
        // Expects exactly one clear, so another game cleared earlier in this test would break the
        // count.
        Assert.Equal(1, Record.TotalClearCount(StageSize.UNDEFINED, Difficulty.Unspecified));
        _window.Picture("game-result-clear");

        // The action of a cleared game asks before a new game; declined, the finished game stays.
        _window.Click(result.GameObject.GetComponentsInChildren<Button>()[^1]);
        Assert.True(_window.StepUntil(() => DialogTitle == "Start a game"));
        _window.Step(20);
        _window.Picture("game-confirm-new-game");
        _window.Click(DialogFacade.DialogController!.NoButton!);
        Assert.True(_window.StepUntil(() => DialogTitle is null));
        Assert.True(GameInfo.IsGameOver);
        Assert.False(manager.IsUiLocked);
    }

    private void PlayIntoADeadlockRetryAndRescue()
    {
        var (stage, moves) = DeadlockingStage(StageSize.L14_6);
        StartGame(stage, withSignalPicture: false);
        var manager = Manager;
        // Follows the same rule as the probe in DeadlockingStage, the first removable pair each
        // time, and so runs into the deadlock found there.
        while (!stage.IsDeadlocked)
        {
            ClickPair(stage.RemovablePairs[0]);
        }

        var result = manager.ResultPanelController!;
        Assert.True(_window.StepUntil(() => result.IsShowing));
        _window.Step(130);
        Assert.Equal(ResultType.Stuck, result.ResultType);
        _window.Picture("game-result-stuck");
        _window.Click(result.GameObject.GetComponentsInChildren<Button>()[^1]);
        Assert.True(_window.StepUntil(() => DialogTitle == "Start a game"));
        _window.Click(DialogFacade.DialogController!.YesButton!);
        Assert.True(_window.StepUntil(() => GameInfo.IsGameRun));
        // Asks the same stage object as before: the retry must have reset it rather than put
        // another in its place, and the moves below rely on that.
        Assert.True(GameInfo.IsRetry && stage.IsInitialState);

        // The same moves, stopped before the last: one pair is left to take, and taking it is the deadlock.
        for (var i = 0; i < moves - 1; i++)
        {
            // With moves at 6, five pairs are taken here and the sixth stays as the only choice,
            // so the board is doomed but not yet deadlocked.
            ClickPair(stage.RemovablePairs[0]);
        }

        _window.Click(manager.GameUiPanelController!.CheckStuckButton!);
        Assert.True(_window.StepUntil(() => DialogTitle == "Check the board"));
        _window.Click(DialogFacade.DialogController!.YesButton!);
        Assert.True(_window.StepUntil(() => DialogTitle == "Checking the board..."));
        _window.Step(20);
        _window.Picture("game-stuck-check-progress");
        // The progress dialog gives way to the answer once the search ends, hence the long wait.
        Assert.True(_window.StepUntil(() => DialogTitle == "Stuck", 120), "the stuck check gave no answer");
        _window.Step(10);
        _window.Picture("game-stuck-dialog");
        // Read before the dialog is answered, because accepting it takes moves back.
        var before = stage.Step;
        _window.Click(DialogFacade.DialogController!.YesButton!);
        Assert.True(_window.StepUntil(() => manager.CheckStuckFlow.IsCompleted, 120));
        // IsCompleted is also true of a failed or cancelled task, so success is checked on its
        // own.
        Assert.True(manager.CheckStuckFlow.IsCompletedSuccessfully);
        Assert.True(stage.Step < before);
        // The rescue counts as one step back, however far the step number fell. The first game
        // also ended with one use, so this holds only if the counts start afresh with each game.
        Assert.Equal(1, GameInfo.UseStepbackCount);
        Assert.Equal(1, GameInfo.UseCheckStuckCount);
        _window.Step(10);
        _window.Picture("game-stepped-back-to-solvable");
    }

    private void PlayPortraitAndLeaveWithEscape()
    {
        var stage = new MinedStage(StageSize.P8_10, 2718, 0, 0.6);
        StartGame(stage, withSignalPicture: false);
        // The window stays landscape although the stage is a portrait one, which is why the
        // horizontal panel is expected below.
        Assert.Equal((1280, 720), (_window.Loop.Screen.Width, _window.Loop.Screen.Height));
        var manager = Manager;
        Assert.Same(manager.HorizontalGameUiPanelController, manager.GameUiPanelController);
        ClickPair(stage.RemovablePairs[0]);
        _window.Click(manager.GameUiPanelController!.ShowHintButton!);
        Assert.True(_window.StepUntil(() => DialogTitle == "Hint"));
        _window.Click(DialogFacade.DialogController!.YesButton!);
        _window.Step(10);
        _window.Picture("game-portrait-hint");

        VirtualDisplayInput.TapKey(VirtualDisplayInput.EscapeKeysym);
        Assert.True(_window.StepUntil(() => DialogTitle == "Give up?"));
        _window.Step(10);
        _window.Picture("game-portrait-give-up");
        // A press on the board behind the dialog reaches nothing.
        var removedBefore = stage.Step;
        _window.ClickAt(ScreenPointOf(stage.RemovablePairs[0].Position0));
        Assert.Equal(removedBefore, stage.Step);
        // Whether the press falls on the dialog's card or beside it depends on the layout, so an
        // open dialog and a dismissed one are both accepted.
        Assert.True(DialogTitle == "Give up?" || DialogTitle is null);
        if (DialogTitle is null)
        {
            // The press outside the card answered the dialog as a cancel: ask again.
            VirtualDisplayInput.TapKey(VirtualDisplayInput.EscapeKeysym);
            Assert.True(_window.StepUntil(() => DialogTitle == "Give up?"));
        }

        _window.Click(DialogFacade.DialogController!.YesButton!);
        // Giving up leads back to the title scene, and the game must count as over by then.
        Assert.True(_window.StepUntil(() => _window.Loop.Scenes.ActiveScene.Name == nameof(Scene.Title), 20));
        Assert.True(GameInfo.IsGameOver);
    }

    private void StartGame(MinedStage stage, bool withSignalPicture)
    {
        // Remembered so that the manager of the game before is not taken for the new one while
        // scenes change; null when no game scene was open.
        var previous = _window.Loop.Scenes.ActiveScene.FindComponent<GameManager>();
        GameInfo.CreateRandomGame(stage);
        var load = Scene.Game.LoadAsync();
        Assert.True(_window.StepUntil(() => load.IsCompleted && _window.Loop.Scenes.ActiveScene.FindComponent<GameManager>() is { } m && !ReferenceEquals(m, previous)));
        var manager = Manager;
        // The signal shows while the start flow is still running, so it is awaited first; the
        // picture needs it on screen.
        Assert.True(_window.StepUntil(() => manager.StartSignalController!.IsShowing));
        if (withSignalPicture)
        {
            _window.Step(70);
            _window.Picture("game-start-signal");
        }

        Assert.True(_window.StepUntil(() => manager.StartFlow.IsCompleted, 30));
        Assert.True(manager.StartFlow.IsCompletedSuccessfully);
        Assert.True(GameInfo.IsGameRun);
        _window.Step(5);
        if (withSignalPicture)
        {
            _window.Picture("game-running");
        }
    }

    /// <summary>
    /// Clicks both tiles and waits for the move to count. The step is read before the clicks: from
    /// step 3, the wait ends at 4. A cleared stage is accepted as well, for the pair that ends the
    /// game. The pair must be removable on the stage GameInfo holds, or the wait runs out and the
    /// assertion names it.
    /// </summary>
    private void ClickPair(PaiPair pair)
    {
        var stage = GameInfo.Stage!;
        var step = stage.Step;
        _window.ClickAt(ScreenPointOf(pair.Position0));
        _window.ClickAt(ScreenPointOf(pair.Position1));
        Assert.True(_window.StepUntil(() => stage.Step == step + 1 || stage.IsCleared, 5), $"the pair {pair} was not removed");
        _window.Step(2);
    }

    /// <summary>
    /// Asks the current scene's manager, so the point belongs to the game now on show; it needs a
    /// loaded game scene with its camera.
    /// </summary>
    private Vector2 ScreenPointOf(Position position)
    {
        var paiManager = Manager.PaiManager!;
        var world = paiManager.ConvertPosition(position);
        return paiManager.Camera!.WorldToScreen(new Vector2(world.X, world.Y));
    }

    /// <summary>
    /// Keeps the window's frames running while the task works, where blocking this thread would
    /// stop them. GetResult then returns the value, or throws the task's own exception without an
    /// AggregateException around it.
    /// </summary>
    private T Wait<T>(Task<T> task)
    {
        Assert.True(_window.StepUntil(() => task.IsCompleted, 60));
        return task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Tries seeds from 100 upwards until the search reports a solution, and returns the very stage
    /// that was searched. It runs frames through Wait, so the window must exist.
    /// </summary>
    private MinedStage SolvableStage(StageSize size)
    {
        for (var seed = 100; ; seed++)
        {
            var stage = new MinedStage(size, seed, 0);
            if (Wait(stage.SearchSolveRateAsync(null, 0, false)))
            {
                return stage;
            }
        }
    }

    // A stage whose first removable pair, taken every time, deadlocks the board, the last move being the only one left.
    internal static (MinedStage Stage, int Moves) DeadlockingStage(StageSize size)
    {
        for (var seed = 1; seed < 20_000; seed++)
        {
            var probe = new MinedStage(size, seed, 0);
            var moves = 0;
            var lastChoices = 0;
            while (probe.RemovablePairs.Count > 0)
            {
                // Taken before the removal, so after the loop it holds the number of choices there
                // were at the last move.
                lastChoices = probe.RemovablePairs.Count;
                probe.RemoveIfPossible(probe.RemovablePairs[0]);
                moves++;
            }

            // A board emptied by the loop is ruled out by IsDeadlocked. Choices running 3, 2, 2,
            // 1, 0 give four moves with one choice at the last, which is accepted; ending on 2 is
            // not, since the player could have gone another way. Four moves or more leave at least
            // three to replay before the last.
            if (probe.IsDeadlocked && lastChoices == 1 && moves >= 4)
            {
                // The probe has been played to its end, so a new stage is built from the same size
                // and seed for the game to start on.
                return (new MinedStage(size, seed, 0, 0.5), moves);
            }
        }

        // Reached when no seed below 20,000 fits, so the test stops with a clear reason.
        throw new InvalidOperationException("no deadlocking stage found");
    }
}
