using Engine.Frame;
using Engine.Objects;
using TessaroApp.Game.Board;
using TessaroApp.Game.Menu;
using TessaroApp.Screens.Help;
using TessaroApp.Shell.Options;
using TessaroApp.Shell.Scenes;
using TessaroApp.Shell.Startup;
using TessaroCore.Analytics;
using VarnokPuzzle.Board;
using VarnokPuzzle.Stages;
using DialogFacade = TessaroApp.Shell.Dialogs.Dialogs;
using DialogResult = TessaroApp.Shell.Dialogs.DialogResult;
using ShellTools = TessaroApp.Shell.Common.Tools;

namespace TessaroApp.Screens.Tutorial;

/// <summary>
/// The Tutorial scene's root manager: shows the fixed starting board, runs the tutorial tour (forced, every visit),
/// reports the end or the abandonment of the first tutorial, and goes back to the scene that opened it. The back
/// button (and the back key) asks before leaving; the tour waits hidden meanwhile.
/// </summary>
public sealed class TutorialManager : Component
{
    /// <summary>The size of the starting board.</summary>
    public const StageSize StartStageSize = StageSize.P4_7;

    /// <summary>The reported time is a multiple of this many seconds.</summary>
    public const int ReportedSecondsStep = 20;

    private double _stopwatchStartedAt;
    private double _stopwatchElapsed;
    private bool _isStopwatchRunning;
    private bool _isLeaving;

    /// <summary>The board view. Set in the scene.</summary>
    public PaiManager? PaiManager { get; set; }

    /// <summary>The scene's menu panel; not used by the tutorial's own logic. Set in the scene.</summary>
    public GameMenuController? GameMenuController { get; set; }

    /// <summary>The title bar for a board whose panel band runs across the screen. Set in the scene.</summary>
    public GameObject? HorizontalTitlePanel { get; set; }

    /// <summary>The title bar for a board whose panel band runs down the side. Set in the scene.</summary>
    public GameObject? VerticalTitlePanel { get; set; }

    /// <summary>The tutorial tour. Set in the scene.</summary>
    public MarkerHelpTour? TutorialSceneTourTour { get; set; }

    /// <summary>The starting board; null until it is made.</summary>
    public MinedStage? Stage { get; private set; }

    /// <summary>The seconds spent in the tour so far (frame time, unscaled).</summary>
    public double ElapsedSeconds =>
        _stopwatchElapsed + (_isStopwatchRunning ? GameLoop.Current.Time.UnscaledTime - _stopwatchStartedAt : 0d);

    /// <summary>A time in seconds as it is reported: truncated to a multiple of <see cref="ReportedSecondsStep"/>.</summary>
    public static int ToReportedSeconds(double seconds) => (int)(seconds / ReportedSecondsStep) * ReportedSecondsStep;

    /// <summary>
    /// The once-per-installation report: the first end or quit marks the tutorial as no longer to be started by the
    /// title, and sends whether the tour was completed and the time spent (and, when it was not, the step left).
    /// </summary>
    public void CheckAnalytics()
    {
        var settings = PlatformSettings.Instance;
        if (settings.IsTutorialSuppressed)
        {
            return;
        }

        settings.IsTutorialSuppressed = true;
        var seconds = ToReportedSeconds(ElapsedSeconds);
        var tour = TutorialSceneTourTour!;
        var complete = tour.IsAlreadyShow();
        AppAnalytics.TutorialEnd(complete, seconds);
        if (!complete)
        {
            AppAnalytics.TutorialSkip(tour.PresentPlayResource ?? string.Empty, seconds);
        }
    }

    /// <summary>Bound in the scene: reports the start of the first tutorial.</summary>
    public void CheckIsTutorial4FirstTime()
    {
        if (!PlatformSettings.Instance.IsTutorialSuppressed)
        {
            AppAnalytics.TutorialStart();
        }
    }

    /// <summary>Bound to the back button: asks, then leaves or lets the tour go on.</summary>
    public void OnMenuBackButtonClick() => Flow.Run(BackAsync());

    /// <inheritdoc/>
    protected override void Start() => Flow.Run(RunAsync());

    /// <inheritdoc/>
    protected override void Update()
    {
        if (GameLoop.Current.Input.BackPressedThisFrame)
        {
            OnMenuBackButtonClick();
        }
    }

    private async Task RunAsync()
    {
        await ManagerBase.WaitInitializeAsync();
        var stage = await ShellTools.CreateMinedStage(StartStageSize, 0, 0);
        if (!IsAlive)
        {
            return;
        }

        Stage = stage;
        var paiManager = PaiManager!;
        paiManager.SetStage(stage);
        paiManager.SetStageSize(stage.StageSize);
        var horizontal = paiManager.IsUiPanelHorizontal;
        HorizontalTitlePanel?.SetActive(horizontal);
        VerticalTitlePanel?.SetActive(!horizontal);
        CheckIsTutorial4FirstTime();
        StartStopwatch();
        await TutorialSceneTourTour!.ShowAsync(isForce: true);
        StopStopwatch();
        if (!IsAlive || _isLeaving)
        {
            return;
        }

        _isLeaving = true;
        CheckAnalytics();
        await SceneSwitcher.Instance.GoBackPreviousSceneAsync();
    }

    private async Task BackAsync()
    {
        if (_isLeaving || DialogFacade.DialogController is { IsShowing: true })
        {
            return;
        }

        var tour = TutorialSceneTourTour!;
        tour.SetPause(true);
        var answer = await DialogFacade.ShowAsync(DialogFacade.ConfirmQuitTutorial);
        if (!IsAlive || _isLeaving)
        {
            return;
        }

        if (answer == DialogResult.Yes)
        {
            _isLeaving = true;
            CheckAnalytics();
            await SceneSwitcher.Instance.GoBackPreviousSceneAsync();
        }
        else
        {
            tour.SetPause(false);
        }
    }

    private void StartStopwatch()
    {
        _stopwatchStartedAt = GameLoop.Current.Time.UnscaledTime;
        _isStopwatchRunning = true;
    }

    private void StopStopwatch()
    {
        if (_isStopwatchRunning)
        {
            _stopwatchElapsed += GameLoop.Current.Time.UnscaledTime - _stopwatchStartedAt;
            _isStopwatchRunning = false;
        }
    }
}
