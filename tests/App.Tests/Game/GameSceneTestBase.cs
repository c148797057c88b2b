using TessaroApp.Game.Driver;
using TessaroApp.Screens.Help;
using TessaroApp.Shell.Options;
using TessaroApp.Shell.Scenes;
using TessaroCore.Games;
using TessaroCore.Options;
using TessaroCore.Ports;
using VarnokPuzzle.Board;
using VarnokPuzzle.Stages;
using VarnokPuzzle.Touch;
using DialogFacade = TessaroApp.Shell.Dialogs.Dialogs;
using DialogResult = TessaroApp.Shell.Dialogs.DialogResult;

namespace TessaroApp.Tests.Game;

/// <summary>The real application headless, with the game scene loaded over a chosen current game.</summary>
public abstract class GameSceneTestBase : ShellTestBase
{
    protected GameManager Manager { get; private set; } = null!;

    /// <summary>Whether the game screen's tour counts as shown before the scene loads (the first visit is tested apart).</summary>
    protected bool IsTourShown { get; set; } = true;

    /// <summary>Starts the application, makes <paramref name="stage"/> the current game (none: keeps what is stored) and loads the game scene.</summary>
    protected GameManager LoadGame(MinedStage? stage, Action? beforeLoad = null)
    {
        if (Runner is null)
        {
            StartApplication();
            Settings.AssistMethod = [.. TouchAssistant.Nothing];
        }

        UserDataAdapterProvider.GetUserDataAdapter().UpdateValue(IsTourShown ? new[] { GameTour.TourName } : [], MarkerHelpTour.s_keyNameBase);
        MarkerHelpTour.ResetForTests();

        if (stage is not null)
        {
            GameInfo.CreateRandomGame(stage);
        }

        beforeLoad?.Invoke();
        Run.LoadScene(nameof(Scene.Game));
        Manager = Run.Scenes.ActiveScene.FindComponent<GameManager>()!;
        Assert.NotNull(Manager);
        return Manager;
    }

    /// <summary>Loads a fresh game and steps until its start signal is over and its clock runs.</summary>
    protected GameManager StartRunningGame(MinedStage stage, Action? beforeLoad = null)
    {
        LoadGame(stage, beforeLoad);
        Assert.True(PumpUntil(() => Manager.StartFlow.IsCompleted, 20), "the game did not start");
        Manager.StartFlow.GetAwaiter().GetResult();
        Assert.True(GameInfo.IsGameRun);
        return Manager;
    }

    /// <summary>The dialog on show, or null.</summary>
    protected static string? ShownDialogTitle =>
        DialogFacade.DialogController is { IsShowing: true } dialog ? dialog.Title?.Content : null;

    /// <summary>Steps until a dialog shows, then answers it.</summary>
    protected void Answer(DialogResult answer, double seconds = 20)
    {
        Assert.True(PumpUntil(() => DialogFacade.DialogController is { IsShowing: true }, seconds), "no dialog showed");
        DialogFacade.DialogController!.Hide(answer);
        Run.Step();
    }

    /// <summary>Removes pairs the board offers, from the first, <paramref name="count"/> times, through the tap receiver path.</summary>
    protected void RemovePairs(int count)
    {
        var stage = GameInfo.Stage!;
        for (var i = 0; i < count; i++)
        {
            var pair = stage.RemovablePairs[0];
            Assert.True(stage.RemoveIfPossible(pair));
            Manager.PaiManager!.RemovePair(pair);
            Manager.Removed(pair);
            Run.Step();
        }
    }

    /// <summary>A stage whose first pairs, taken from the front, lead into a deadlock after <paramref name="moves"/> removals.</summary>
    protected static (MinedStage Stage, int Moves) FindDeadlockingStage(StageSize size)
    {
        for (var seed = 1; seed < 5000; seed++)
        {
            var probe = new MinedStage(size, seed, 0);
            var moves = 0;
            while (probe.RemovablePairs.Count > 0)
            {
                probe.RemoveIfPossible(probe.RemovablePairs[0]);
                moves++;
            }

            if (probe.IsDeadlocked && moves >= 2)
            {
                return (new MinedStage(size, seed, 0), moves);
            }
        }

        throw new InvalidOperationException("no deadlocking stage found");
    }

    protected static void AnimationsOff() => PlatformSettings.Instance.IsUseUiAnimation = false;
}
