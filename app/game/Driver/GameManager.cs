using Engine.Objects;
using Engine.UI;
using TessaroApp.Game.Board;
using TessaroApp.Game.Input;
using TessaroApp.Game.Panels;
using TessaroApp.Game.Result;
using TessaroApp.Shell.Audio;
using TessaroApp.Shell.Common;
using TessaroApp.Shell.Startup;
using TessaroCore.Games;
using TessaroCore.Options;
using VarnokPuzzle.Board;
using MinedStage = VarnokPuzzle.Stages.MinedStage;
using Tools = TessaroApp.Shell.Common.Tools;

namespace TessaroApp.Game.Driver;

/// <summary>
/// The root component of the game scene: puts the current game on the board, starts new games and retries, runs
/// the aids and the end of a game, watches the play-time limit and the back key, saves the running game when the
/// application pauses, loses focus or quits, and owns the one UI lock that keeps the game commands apart. It
/// receives the taps on the board and the in-game panel's buttons. Split by concern: set-up and start here, the
/// lock and taps in GameManager.Lock.cs, the per-frame checks and the application's life in GameManager.Frame.cs,
/// the aids in GameManager.Aids.cs, the end of a game in GameManager.EndOfGame.cs; the game menu adds its own file.
/// </summary>
public sealed partial class GameManager : Component, IGameInputReceiver, IUiObserver
{
    /// <summary>The start signal's text.</summary>
    public const string StartTextKey = "Game_StartText.Text";

    /// <summary>The confirmation of a new game, filled with the size and difficulty of the next game.</summary>
    public const string NewStageConfirmKey = "Dialog_ConfirmStartGame_Type_NewStage";

    /// <summary>The confirmation of a retry.</summary>
    public const string RetryConfirmKey = "Dialog_ConfirmStartGame_Type_Retry";

    private bool _isInStepback;
    private int _remainStepsInStepback;
    private bool _isLock;
    private bool _gameResultIsCleard;
    private GameUiPanelController? _gameUiPanelController;
    private ManagerBase? _managerBase;

    /// <summary>The board view. Set in the scene.</summary>
    public PaiManager? PaiManager { get; set; }

    /// <summary>The tap input; the UI lock switches its <see cref="GameInputManager.IsInputAccepted"/>. Set in the scene.</summary>
    public GameInputManager? GameInputManager { get; set; }

    /// <summary>The result panel. Set in the scene.</summary>
    public ResultPanelController? ResultPanelController { get; set; }

    /// <summary>The panel used for portrait stage sizes. Set in the scene.</summary>
    public GameUiPanelController? HorizontalGameUiPanelController { get; set; }

    /// <summary>The panel used for landscape stage sizes. Set in the scene.</summary>
    public GameUiPanelController? VerticalGameUiPanelController { get; set; }

    /// <summary>The start signal. Set in the scene.</summary>
    public StartSignalController? StartSignalController { get; set; }

    /// <summary>The button that opens the game menu. Set in the scene.</summary>
    public Button? MenuButton { get; set; }

    /// <summary>The help tour of the game screen. Set in the scene.</summary>
    public Screens.Help.MarkerHelpTour? GameMarkerHelpTour { get; set; }

    /// <summary>
    /// The room the game tour's panel needs beside its demonstration board, asked by the board's fit while the tour
    /// shows (see <see cref="PaiManager.RoomBesideBoard"/>). Set in the scene.
    /// </summary>
    public Func<UiRect, UiRect, System.Numerics.Vector2>? TourRoomBesideBoard { get; set; }

    /// <summary>Whether the UI lock is held.</summary>
    public bool IsUiLocked => _isLock;

    /// <summary>Whether step-back mode is on.</summary>
    public bool IsInStepback => _isInStepback;

    /// <summary>The in-game panel in use.</summary>
    public GameUiPanelController? GameUiPanelController => _gameUiPanelController;

    /// <summary>The flow of the scene's start; done once the game is set up (for tests and benchmarks).</summary>
    public Task StartFlow { get; private set; } = Task.CompletedTask;

    private ManagerBase SceneManagerBase =>
        _managerBase ?? throw new InvalidOperationException("GameManager needs a ManagerBase on its object.");

    private GameUiPanelController Panel =>
        _gameUiPanelController ?? throw new InvalidOperationException("no in-game panel in use");

    /// <summary>
    /// Shows the current game and starts or resumes it: a finished game shows its result, a fresh game shows the
    /// start signal and is captured under the UI lock, a resumed game or a retry starts at once.
    /// </summary>
    public async Task SetupStageUi()
    {
        ResultPanelController?.Hide(ResultPanelResult.OpenMenu);
        var stage = GameInfo.Stage;
        if (stage is null)
        {
            TessaroCore.Analytics.AppAnalytics.FatalError("Stage is null");
            await LeaveBrokenGameAsync();
            return;
        }

        var paiManager = PaiManager!;
        if (GameInfo.IsChallengeGame)
        {
            paiManager.ChangePaiImageSetSprite(TessaroCore.Tools.TsTools.GetChallengePaiImageSet(GameInfo.ChallengeNumber, stage.Seed));
        }
        else if (Settings.SelectedRandomSelectType == RandomSelectType.NewGame && IsFreshGame)
        {
            Settings.SelectedPaiImageSet = ImageSets.PaiImageSetTools.GetRandomSelectPaiImageSet();
            paiManager.ChangePaiImageSetSprite(Settings.SelectedPaiImageSet);
        }
        else
        {
            paiManager.ChangePaiImageSetSprite(Settings.SelectedPaiImageSet);
        }

        try
        {
            paiManager.SetStage(stage);
            UsePanel(paiManager.IsUiPanelHorizontal);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            TessaroCore.Analytics.AppAnalytics.PaiDisplayManagerException(TessaroOnline.Login.NetworkLogin.Instance.PlayerId, e.Message);
            await LeaveBrokenGameAsync();
            return;
        }

        if (GameInfo.IsGameOver)
        {
            var resultType = stage.IsCleared ? ResultType.Clear : stage.IsDeadlocked ? ResultType.Stuck : ResultType.Quit;
            await ShowResultPanel(resultType);
            if (IsAlive)
            {
                Panel.ShowUi();
            }

            return;
        }

        if (GameInfo.PlayingTime == 0 && !GameInfo.IsRetry)
        {
            _ = IsUiLockedAndLock();
            try
            {
                Panel.ClearUi();
                if (TessaroCore.Seeds.SeedProvider.IsInitialized)
                {
                    TessaroCore.Seeds.SeedProvider.Refill(Settings.StageSize, Settings.Difficulty);
                }

                Sounds.PlayToSwitch(SoundClip.Start);
                if (Settings.IsShowStartMrquee && StartSignalController is { } signal)
                {
                    await signal.ShowAsync(Localized(StartTextKey));
                }

                await paiManager.CaptchaScreenAsync(0.3f);
            }
            finally
            {
                await UnlockUi();
            }
        }

        if (!IsAlive)
        {
            return;
        }

        GameInfo.Start();
        Panel.ShowUi();
        await UnlockUi();
    }

    /// <summary>
    /// After the player's confirmation, a new game (<paramref name="isNew"/>) or the current stage again; then
    /// <see cref="SetupStageUi"/>. A reached daily limit, a declined confirmation or a cancelled creation change nothing.
    /// </summary>
    public async Task PrepareGmae(bool isNew)
    {
        if (TessaroCore.Tools.TsTools.IsInPlayRestriction())
        {
            await Shell.Dialogs.Dialogs.ShowAsync(Shell.Dialogs.Dialogs.PlayRestriction);
            TessaroCore.Analytics.AppAnalytics.PlayRestriction();
            return;
        }

        var sizeLabel = TessaroCore.Data.StageSizeExtension.GetStageSizeLabel(Settings.StageSize);
        var difficultyLabel = TessaroCore.Data.DifficultyExtension.GetLabel(Settings.Difficulty);
        var stageText = "[" + sizeLabel + "]-[" + difficultyLabel + "]\n";
        var message = isNew ? Localized(NewStageConfirmKey, stageText) : Localized(RetryConfirmKey);
        var answer = await Shell.Dialogs.Dialogs.ShowAsync(Shell.Dialogs.Dialogs.ConfirmStartGame, message);
        if (answer != Shell.Dialogs.DialogResult.Yes || !IsAlive)
        {
            return;
        }

        if (!isNew)
        {
            GameInfo.Reset();
            await SetupStageUi();
            return;
        }

        if (TessaroCore.Seeds.SeedProvider.GetStockCount(Settings.StageSize, Settings.Difficulty) == 0)
        {
            await Shell.Dialogs.Dialogs.ShowAsync(Shell.Dialogs.Dialogs.OutofStageStock, sizeLabel, difficultyLabel);
        }

        var stage = await Tools.CreateStageWithCancelAsync(SceneManagerBase.DialogController!, Settings.StageSize, Settings.Difficulty);
        if (stage is null || !IsAlive)
        {
            return;
        }

        GameInfo.CreateRandomGame(stage);
        Settings.RotatePaiSeed = new Random().Next(0, int.MaxValue);
        await SetupStageUi();
    }

    /// <inheritdoc/>
    protected override void Awake()
    {
        _managerBase = GetComponent<ManagerBase>();
        HorizontalGameUiPanelController?.SetObserver(this);
        VerticalGameUiPanelController?.SetObserver(this);
        GameInputManager?.SetIGameInputReceiver(this);
        _gameUiPanelController = VerticalGameUiPanelController ?? HorizontalGameUiPanelController;
    }

    /// <inheritdoc/>
    protected override void Start()
    {
        StartFlow = StartAsync();
        Engine.Frame.Flow.Run(StartFlow, "game scene start");
    }

    private static string Localized(string key, params object?[] values) =>
        TessaroCore.Ports.ResourceExtensions.GetLocalized(key, values) ?? key;

    private static bool IsFreshGame => !GameInfo.IsGameOver && GameInfo.PlayingTime == 0 && !GameInfo.IsRetry;

    private async Task StartAsync()
    {
        await RunGameTourAsync();
        if (!IsAlive)
        {
            // The scene was left during the tour: the game is not this scene's to set up any more.
            return;
        }

        Tools.SetScreenTurnOffSettings(Settings.IsSuppressScreenTurnOff);
        Tools.SetRotation(GameInfo.Stage?.StageSize ?? StageSize.L14_6);
        await SetupStageUi();
        Settings.IsFirstShowRecordAfterGame = true;
        if (GameInputManager is { } input)
        {
            input.IsInputAccepted = !_isLock;
        }
    }

    private void UsePanel(bool horizontal)
    {
        var active = horizontal ? HorizontalGameUiPanelController : VerticalGameUiPanelController;
        var inactive = horizontal ? VerticalGameUiPanelController : HorizontalGameUiPanelController;
        inactive?.GameObject.SetActive(false);
        active?.GameObject.SetActive(true);
        _gameUiPanelController = active ?? inactive;
    }

    private async Task LeaveBrokenGameAsync()
    {
        if (!IsAlive)
        {
            return;
        }

        await Shell.Dialogs.Dialogs.ShowAsync(Shell.Dialogs.Dialogs.PlayDataBroken);
        GameInfo.End();
        if (IsAlive)
        {
            await Shell.Scenes.SceneExtention.LoadAsync(Shell.Scenes.Scene.Title);
        }
    }

    /// <summary>
    /// At the first visit, the help tour of the game screen on a portrait demonstration board that is not the
    /// current game; any failure of it is dropped and the start goes on.
    /// </summary>
    private async Task RunGameTourAsync()
    {
        if (GameMarkerHelpTour is not { } tour || tour.IsNeedToShow())
        {
            return;
        }

        try
        {
            Tools.SetRotation(StageSize.P8_10);
            ResultPanelController?.Hide(ResultPanelResult.OpenMenu);
            // Set before the demonstration board is fitted, so that its first fit already leaves the panel's room.
            PaiManager!.RoomBesideBoard = TourRoomBesideBoard;
            PaiManager.SetStage(new MinedStage(StageSize.P8_10, new Random().Next(0, int.MaxValue), 0));
            UsePanel(horizontal: true);
            Panel.ClearUi();
            await tour.ShowAsync(isForce: false, isTest: false, parameters: null);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Debug.Log($"game tour failed: {e.Message}");
        }
        finally
        {
            // The game itself has no panel beside its board: it gets the whole window back.
            if (PaiManager is { RoomBesideBoard: not null } board)
            {
                board.RoomBesideBoard = null;
                board.OnRotationOccur();
            }
        }
    }
}
