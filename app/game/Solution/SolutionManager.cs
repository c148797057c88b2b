using System.Globalization;
using Engine.Backend;
using Engine.Frame;
using Engine.Objects;
using Engine.Reactive;
using Engine.UI;
using R3;
using TessaroApp.Game.Board;
using TessaroApp.Game.Menu;
using TessaroApp.Screens.Help;
using TessaroApp.Shell.Audio;
using TessaroApp.Shell.Common;
using TessaroApp.Shell.Scenes;
using TessaroApp.Shell.Startup;
using TessaroApp.Shell.UI.Paging;
using TessaroCore.Games;
using TessaroCore.Ports;
using VarnokPuzzle.Board;
using VarnokPuzzle.Stages;
using Tools = TessaroApp.Shell.Common.Tools;

namespace TessaroApp.Game.Solution;

/// <summary>
/// The root of the solution scene: rebuilds the starting board of the last game, asks the puzzle engine for a
/// complete removal sequence and steps through it by swipes: to the left removes the next pair, to the right puts
/// the last removed pair back. The pair that comes next is highlighted with its route. Swipes before the board and
/// its sequence are ready are ignored.
/// </summary>
public sealed class SolutionManager : Component
{
    private SwipeGesture? _swipeGesture;
    private MinedStage? _stage;
    private PaiPair[] _solvingSample = [];
    private int _index;
    private ManagerBase? _managerBase;
    private bool _isReady;
    private bool _isLeaving;

    /// <summary>The board; set in the scene.</summary>
    public PaiManager? PaiManager { get; set; }

    /// <summary>The scene's menu panel; set in the scene, not used by the replay.</summary>
    public GameMenuController? GameMenuController { get; set; }

    /// <summary>The title panel beside a portrait board (a band at the top).</summary>
    public GameObject? HorizontalTitlePanel { get; set; }

    /// <summary>The title panel beside a landscape board (a band at the side).</summary>
    public GameObject? VerticalTitlePanel { get; set; }

    /// <summary>The scene's help tour; set in the scene.</summary>
    public MarkerHelpTour? SolutionMarkerHelpTour { get; set; }

    /// <summary>The step counters of the two panels ("next / all"); set in the scene.</summary>
    public Text[] StepTexts { get; set; } = [];

    /// <summary>Whether the board and its removal sequence are ready for swipes.</summary>
    public bool IsReady => _isReady;

    /// <summary>The position in the sequence of the next pair to remove (the number of removed pairs).</summary>
    public int Index => _index;

    /// <summary>The removal sequence from the starting board.</summary>
    public IReadOnlyList<PaiPair> SolvingSample => _solvingSample;

    /// <summary>The rebuilt stage, once made.</summary>
    public MinedStage? Stage => _stage;

    /// <summary>The start flow of this visit.</summary>
    public Task? StartFlow { get; private set; }

    /// <summary>Removes the next pair of the sequence and highlights the one after it.</summary>
    public void Forward()
    {
        var stage = _stage!;
        var pair = _solvingSample[_index];
        _index++;
        stage.Remove(pair);
        PaiManager!.RemovePair(pair);
        Sounds.Play(SoundClip.PaiRemove);
        if (!stage.IsCleared)
        {
            ShowNext();
        }
        else
        {
            PaiManager.HideSolutionSample();
        }

        RefreshStepTexts();
    }

    /// <summary>Puts the last removed pair back and highlights it as the next one.</summary>
    public void Back()
    {
        var stage = _stage!;
        var pair = stage.StepBack() ?? throw new InvalidOperationException("nothing to put back");
        PaiManager!.ShowPair(pair);
        _index--;
        PaiManager.HideSolutionSample();
        ShowNext();
        Sounds.Play(SoundClip.PaiIllegalClick);
        RefreshStepTexts();
    }

    /// <summary>The back button: returns to the previous scene.</summary>
    public void OnMenuBackButtonClick()
    {
        // The flag stays set: a second press while the scene fades out must not go back a second scene.
        if (_isLeaving)
        {
            return;
        }

        _isLeaving = true;
        Flow.Run(SceneSwitcher.Instance.GoBackPreviousSceneAsync(), "leave the solution");
    }

    /// <inheritdoc/>
    protected override void Awake()
    {
        _managerBase = GameLoop.Current.Scenes.ActiveScene.FindComponent<ManagerBase>();
        _swipeGesture = GameObject.GetComponent<SwipeGesture>() ?? throw new InvalidOperationException("The replay needs a swipe detector beside it.");

        // Swipes count only once the board and its sequence exist; the detector ends its streams when it is inactive.
        _swipeGesture.OnSwipeLeft
            .Where(_ => _isReady && GameObject.ActiveSelf && _stage!.RemainingSteps > 0)
            .Subscribe(_ => Forward())
            .AddTo(GameObject);
        _swipeGesture.OnSwipeRight
            .Where(_ => _isReady && GameObject.ActiveSelf && !_stage!.IsInitialState)
            .Subscribe(_ => Back())
            .AddTo(GameObject);
    }

    /// <inheritdoc/>
    protected override void Start()
    {
        StartFlow = StartAsync();
        Flow.Run(StartFlow, "solution start");
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        // Escape is the back key.
        var input = GameLoop.Current.Input;
        if (input.BackPressedThisFrame)
        {
            OnMenuBackButtonClick();
            return;
        }

        // The arrow keys step as the swipes do, Right as the swipe to the left (the next pair), Left as the one to
        // the right; not while the tour covers the screen.
        if (!_isReady || SolutionMarkerHelpTour?.MarkerHelpController is { IsShowing: true })
        {
            return;
        }

        if (input.WasKeyPressed(Key.Right) && _stage!.RemainingSteps > 0)
        {
            Forward();
        }
        else if (input.WasKeyPressed(Key.Left) && !_stage!.IsInitialState)
        {
            Back();
        }
    }

    private async Task StartAsync()
    {
        var last = GameInfo.Stage;
        Tools.SetRotation(last?.StageSize ?? StageSize.L14_6);
        if (!GameInfo.IsGameOver)
        {
            GameInfo.End();
        }

        if (last is null)
        {
            throw new InvalidOperationException("There is no last game to show a solution of.");
        }

        var stage = await Tools.CreateMinedStage(last.StageSize, last.Seed, last.ShuffleSeed);
        _solvingSample = await stage.GetSolvingSampleAsync(0);
        _stage = stage;
        PaiManager!.SetStage(stage);
        var isHorizontal = PaiManager.IsUiPanelHorizontal;
        HorizontalTitlePanel?.SetActive(isHorizontal);
        VerticalTitlePanel?.SetActive(!isHorizontal);
        _index = 0;
        _isReady = true;
        RefreshStepTexts();
        if (SolutionMarkerHelpTour is { } tour)
        {
            await tour.ShowAsync();
        }
    }

    private void ShowNext()
    {
        var next = _solvingSample[_index];
        PaiManager!.ShowSolutionSample(next);
        PaiManager.ShowConnectLineAndRemoveEffect(_stage!.GetSampleRemoveRoute(next));
    }

    private void RefreshStepTexts()
    {
        var text = "Solution_Step".GetLocalized(
            _index.ToString(CultureInfo.InvariantCulture),
            _solvingSample.Length.ToString(CultureInfo.InvariantCulture)) ?? string.Empty;
        foreach (var step in StepTexts)
        {
            step.Content = text;
        }
    }
}
