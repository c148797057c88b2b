using System.Globalization;
using Engine.Frame;
using Engine.Objects;
using Engine.Platform;
using Engine.UI;
using TessaroApp.Game.Board;
using TessaroApp.Online;
using TessaroApp.Screens.Help;
using TessaroApp.Shell.Adapters;
using TessaroApp.Shell.Common;
using TessaroApp.Shell.Dialogs;
using TessaroApp.Shell.Scenes;
using TessaroApp.Shell.Startup;
using TessaroApp.Shell.UI;
using TessaroApp.Shell.UI.Paging;
using TessaroCore.Options;
using TessaroCore.Ports;
using TessaroCore.Records;
using TessaroOnline.Challenges;
using EngineScene = Engine.Scenes.Scene;

namespace TessaroApp.Screens.SettingsPages;

/// <summary>
/// The settings screen's manager: binds the lock type and the three dropdowns, opens the pager on the page last
/// left, writes the version line, runs the buttons' flows and the back key, and starts the settings tour. Every
/// other row binds itself to its option.
/// </summary>
public sealed class SettingsManager : Component
{
    /// <summary>The preference key of the page the pager opens on.</summary>
    public const string CurrentPageKey = "SettingsCurrntPage";

    private ManagerBase? _managerBase;
    private IUserDataAdapter? _userDataAdapter;
    private bool _isSeSubscribed;
    private bool _isBackRunning;

    /// <summary>The lock-type choice: the first toggle is "move" (true), the second "lock" (false).</summary>
    public ToggleButtonController? LockTypeToggleButtonController { get; set; }

    /// <summary>The touch-assist level.</summary>
    public AssistTypeDropdownController? AssistTypeDropdownController { get; set; }

    /// <summary>The kind of in-game time display.</summary>
    public ElapsedTimeDisplayTypeDropdownController? ElapsedTimeDisplayTypeDropdownController { get; set; }

    /// <summary>When a random tile image set is picked.</summary>
    public RandomSelectTypeDropdownController? RandomSelectTypeDropdownController { get; set; }

    /// <summary>The row of the UI-sound switch.</summary>
    public ToggleSwitchSettingsController? UiSeToggleSwitchSettingsController { get; set; }

    /// <summary>The row of the outside-safe-area switch.</summary>
    public ToggleSwitchSettingsController? IsUseOutsideSafeareaToggleSwitchSetting { get; set; }

    /// <summary>The pager over the pages.</summary>
    public TurnPage? TurnPage { get; set; }

    /// <summary>The page dots.</summary>
    public PageIndicatorController? PageIndicatorController { get; set; }

    /// <summary>The version line.</summary>
    public Text? VertionText { get; set; }

    /// <summary>The settings help tour.</summary>
    public MarkerHelpTour? SettingMarkerHelpTour { get; set; }

    /// <summary>The backup, check and restore dialog.</summary>
    public BackpuDialogController? BackpuDialogController { get; set; }

    /// <summary>The flow started when the scene started (for tests and the window test).</summary>
    public Task? StartFlow { get; private set; }

    /// <summary>The page the pager opens on; kept across visits and runs.</summary>
    public int SettingsCurrntPage
    {
        get => Adapter.GetValue(0, CurrentPageKey);
        set => Adapter.SetValue(value, CurrentPageKey);
    }

    private IUserDataAdapter Adapter => _userDataAdapter ??= UserDataAdapterProvider.GetUserDataAdapter();

    /// <summary>Rebuilds the touch-assist preset from the assist type and the lock type.</summary>
    /// <exception cref="InvalidOperationException">The assist type has no preset.</exception>
    public static void AssembleAssistMethod()
    {
        Settings.AssistMethod = Settings.AssistType switch
        {
            AssistType.Nothing => Settings.Nothing,
            AssistType.Weak => Settings.Weak,
            AssistType.Medium => Settings.Medium,
            AssistType.Strong => Settings.LockTypeMove ? Settings.Strong : Settings.Strong_Lock,
            _ => throw new InvalidOperationException(),
        };
    }

    /// <summary>Binds the four controls in code (each shown its value before it is listened to) and opens the stored page.</summary>
    public void SetInitial()
    {
        if (LockTypeToggleButtonController is { } lockType)
        {
            lockType.SetInitial(Settings.LockTypeMove, [true, false]);
            lockType.OnToggleSelected.AddListener(item =>
            {
                Settings.LockTypeMove = (bool)item;

                // The Strong preset depends on the lock type, so the preset follows a change of either.
                AssembleAssistMethod();
            });
        }

        if (AssistTypeDropdownController is { } assist)
        {
            assist.Set(Settings.AssistType);
            assist.OnDropdownSelected += value =>
            {
                Settings.AssistType = value;
                AssembleAssistMethod();
            };
        }

        if (ElapsedTimeDisplayTypeDropdownController is { } time)
        {
            time.Set(Settings.ElapsedTimeDisplayType);
            time.OnDropdownSelected += value => Settings.ElapsedTimeDisplayType = value;
        }

        if (RandomSelectTypeDropdownController is { } random)
        {
            random.Set(Settings.SelectedRandomSelectType);
            random.OnDropdownSelected += value => Settings.SelectedRandomSelectType = value;
        }

        TurnPage?.SetInitialPage(SettingsCurrntPage);
    }

    /// <summary>The UI-sound switch changed: the sound groups are read again, so UI sounds follow at once.</summary>
    public void OnSeChanged(bool isOn) => _managerBase?.SoundManager?.SetUseState();

    /// <summary>Back to the previous scene.</summary>
    public void OnMenuBackButtonClicked() => Run(GoBackAsync);

    /// <summary>Clears every record after two questions.</summary>
    public void OnClearRecordButtonClick() => Run(ClearRecordAsync);

    /// <summary>The backup dialog in Backup mode.</summary>
    public void OnBackupRecordButtonClick() => Run(() => Backup().ShowBackupDialogAsync(BackupType.Backup));

    /// <summary>The backup dialog in Check mode.</summary>
    public void OnCheckBackupFileButtonClick() => Run(() => Backup().ShowBackupDialogAsync(BackupType.Check));

    /// <summary>The backup dialog in Restore mode.</summary>
    public void OnRestoreRecordButtonClick() => Run(() => Backup().ShowBackupDialogAsync(BackupType.Restore));

    /// <summary>The contact form.</summary>
    public void OnBugReportButtonClick() => Run(() => Scene.Contact.LoadAsync(false));

    /// <summary>The newest release note.</summary>
    public void OnLatestReleaseNoteViewButtonClick() => Run(() => ReleaseNoteDialogManager.Instance.ShowAsync(isTest: true, isForce: true, showLatest: true));

    /// <summary>Every release note.</summary>
    public void OnAllReleaseNoteViewButtonClick() => Run(() => ReleaseNoteDialogManager.Instance.ShowAsync(isTest: true, isForce: true, showLatest: false));

    /// <summary>The review request.</summary>
    public void OnRequestRateAndReviewButtonCick() => Run(RequestReviewAsync);

    /// <summary>Opens the official web page.</summary>
    public void OnOfficialWebSiteButtonClick() => OpenLink("Settings_OfficialWebLink.NavigateUri");

    /// <summary>Opens the second web link.</summary>
    public void OnWindosWebSiteButtonClick() => OpenLink("Settings_WindowsLink.NavigateUri");

    /// <summary>Empties the help-tour history after a question.</summary>
    public void OnHelpTourInitializeButtonClick() => Run(ResetHelpToursAsync);

    /// <summary>The tutorial.</summary>
    public void OnHowToPlayButtonClick() => Run(() => Scene.Tutorial.LoadAsync(true));

    /// <summary>Clears every record after two Yes answers, forgets the online player, then says so.</summary>
    public async Task ClearRecordAsync()
    {
        if (await Dialogs.ShowAsync(Dialogs.ClearRecord) != DialogResult.Yes)
        {
            return;
        }

        if (await Dialogs.ShowAsync(Dialogs.ClearRecordAgain) != DialogResult.Yes)
        {
            return;
        }

        await Record.ClearAllAsync();
        TodaysChallengeManager.ClearPlayer();
        await Dialogs.ShowAsync(Dialogs.ClearRecordDone);
    }

    /// <summary>Asks whether to review; a Yes opens the review and stops the game from asking again.</summary>
    public async Task RequestReviewAsync()
    {
        var review = new RateAndReviewManager();
        await review.PrepareReviewAsync();
        if (await Dialogs.ShowAsync(Dialogs.ConfirmRequestRateAndReview) != DialogResult.Yes)
        {
            return;
        }

        await review.ShowRateAndReviewAsync();
        Settings.IsReviewRequestSuppressed = true;
    }

    /// <summary>Empties the shown-tour history after a Yes, then says so.</summary>
    public async Task ResetHelpToursAsync()
    {
        if (await Dialogs.ShowAsync(Dialogs.ConfirmHelpTourInitialize) != DialogResult.Yes)
        {
            return;
        }

        SettingMarkerHelpTour?.ClearAllTourShowHistory();
        await Dialogs.ShowAsync(Dialogs.InitializeHelpTour);
    }

    /// <inheritdoc/>
    protected override void Awake()
    {
        _managerBase = GetComponent<ManagerBase>();
        if (VertionText is not null)
        {
            var application = GameLoop.Current.Application;
            VertionText.Content = "Title_AppTitle.Text".GetLocalizedOrKey() + " ver " + application.Version + " by " + application.CompanyName;
        }
    }

    /// <inheritdoc/>
    protected override void Start()
    {
        var flow = StartAsync();
        StartFlow = flow;
        GameLoop.Current.Flows.Run(flow, "settings start");
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        // Escape is this desktop's back key, as on the other screens.
        if (GameLoop.Current.Input.BackPressedThisFrame && Dialogs.DialogController is not { IsShowing: true } && BackpuDialogController is not { IsShowing: true })
        {
            OnMenuBackButtonClicked();
        }
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (_isSeSubscribed && UiSeToggleSwitchSettingsController is not null)
        {
            UiSeToggleSwitchSettingsController.OnValueChanged -= OnSeChanged;
        }

        // The page-memory handler stays: the engine destroys a scene's objects before it reports the unload,
        // and the handler removes itself when it runs.
    }

    private async Task StartAsync()
    {
        if (UiSeToggleSwitchSettingsController is not null)
        {
            UiSeToggleSwitchSettingsController.OnValueChanged += OnSeChanged;
            _isSeSubscribed = true;
        }

        _userDataAdapter = UserDataAdapterProvider.GetUserDataAdapter();
        var loop = GameLoop.Current;
        loop.Application.BackKeyQuits = false;
        Tools.SetScreenTurnOffSettings(false);

        // The pages fit either shape of a desktop window; only a phone is turned upright.
        if (loop.Application.Platform == PlatformKind.Android)
        {
            loop.Screen.RequestOrientation(ScreenOrientation.Portrait);
        }

        if (TurnPage is not null && PageIndicatorController is not null)
        {
            TurnPage.AddPageIndicator(PageIndicatorController);
        }

        SetInitial();
        loop.Scenes.SceneUnloaded += OnSceneUnloaded;
        if (IsUseOutsideSafeareaToggleSwitchSetting is not null)
        {
            IsUseOutsideSafeareaToggleSwitchSetting.Interactable = ScreenSizeCalculator.HasOutsideAreaOfSafearea;
        }

        if (SettingMarkerHelpTour is not null)
        {
            await SettingMarkerHelpTour.ShowAsync(false, false, null);
        }
    }

    private void OnSceneUnloaded(EngineScene scene)
    {
        GameLoop.Current.Scenes.SceneUnloaded -= OnSceneUnloaded;
        if (TurnPage is not null)
        {
            SettingsCurrntPage = TurnPage.CurrentPageIndex;
        }
    }

    private async Task GoBackAsync()
    {
        if (_isBackRunning)
        {
            return;
        }

        _isBackRunning = true;
        try
        {
            await SceneSwitcher.Instance.GoBackPreviousSceneAsync(false);
        }
        finally
        {
            _isBackRunning = false;
        }
    }

    private BackpuDialogController Backup() =>
        BackpuDialogController ?? throw new InvalidOperationException("The settings screen has no backup dialog.");

    private static void OpenLink(string key)
    {
        if (key.GetLocalized() is { Length: > 0 } url)
        {
            GameLoop.Current.Application.OpenUrl(url);
        }
    }

    private static void Run(Func<Task> flow, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(flow))] string name = "settings flow") =>
        GameLoop.Current.Flows.Run(flow, name);
}
