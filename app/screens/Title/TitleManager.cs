using Engine.Frame;
using Engine.Objects;
using Engine.Platform;
using Engine.UI;
using TessaroApp.Game.ImageSets;
using TessaroApp.Screens.Help;
using TessaroApp.Screens.Records;
using TessaroApp.Screens.StartDialog;
using TessaroApp.Shell.Common;
using TessaroApp.Shell.Dialogs;
using TessaroApp.Shell.Options;
using TessaroApp.Shell.Scenes;
using TessaroApp.Shell.Startup;
using TessaroCore.Analytics;
using TessaroCore.Games;
using TessaroCore.Options;
using TessaroCore.Seeds;
using TessaroCore.Tools;
using DialogFacade = TessaroApp.Shell.Dialogs.Dialogs;
using Record = TessaroCore.Records.Record;

namespace TessaroApp.Screens.Title;

/// <summary>
/// The root manager of the title scene: runs the start-up flow of every visit to the title (interrupted-backup
/// notice, tutorial on first start, release notes, resumption of an unfinished game or the play-restriction
/// notice, the record-filter follow-up, the start-up pick of the tile image set) and gates the start buttons.
/// The commands are in the other part of this class.
/// </summary>
public sealed partial class TitleManager : Component
{
    private static bool s_isShowRestrictDialog;
    private static bool s_isRandomSelect;

    private ManagerBase? _managerBase;

    /// <summary>Starts a free game; usability set by <see cref="Mediate"/>.</summary>
    public Button? StartButton { get; set; }

    /// <summary>Starts today's challenge; usability set by <see cref="Mediate"/>.</summary>
    public Button? ChallengeButton { get; set; }

    /// <summary>Opens the title menu.</summary>
    public Button? MenuButton { get; set; }

    /// <summary>The records panel.</summary>
    public RecordPanelManager? RecordPanelManager { get; set; }

    /// <summary>The stage-size filter of the records panel.</summary>
    public StageSizeDropdownController? StageSizeDropdownController { get; set; }

    /// <summary>The difficulty filter of the records panel.</summary>
    public DifficultyDropdownController? DifficultyDromdownController { get; set; }

    /// <summary>The screen's background, coloured by the player's background colour.</summary>
    public Image? BackgroundImage { get; set; }

    /// <summary>The start dialog.</summary>
    public PlayStartDialogController? StartDialogController { get; set; }

    /// <summary>The tour of the title screen.</summary>
    public MarkerHelpTour? TitleSceneMarkerHelpTour { get; set; }

    /// <summary>The tour of the title menu.</summary>
    public MarkerHelpTour? TitleMenuMarkerHelpTour { get; set; }

    /// <summary>The welcome tour.</summary>
    public MarkerHelpTour? ThanksDownloadTour { get; set; }

    /// <summary>The tour of today's challenge.</summary>
    public MarkerHelpTour? TodaysChallengeTour { get; set; }

    /// <summary>Whether the play-restriction notice was shown in this process.</summary>
    public static bool IsShowRestrictDialog => s_isShowRestrictDialog;

    /// <summary>Whether the start-up pick of the tile image set was made in this process.</summary>
    public static bool IsRandomSelect => s_isRandomSelect;

    /// <summary>The start-up flow of this visit, once it started.</summary>
    public Task? StartupFlow { get; private set; }

    // The scene's base sits beside this manager; it is added to the scene object after the screens are built.
    private ManagerBase ManagerBase => _managerBase ??= GameObject.GetComponent<ManagerBase>()
        ?? throw new InvalidOperationException("The title needs the scene's base beside it.");

    /// <summary>Makes the start and challenge buttons usable or not, by the play restriction and today's challenge.</summary>
    public void Mediate()
    {
        if (StartButton is null || !StartButton.IsAlive)
        {
            return;
        }

        var isRestricted = TsTools.IsInPlayRestriction();
        StartButton.Interactable = !isRestricted;
        if (ChallengeButton is not null)
        {
            ChallengeButton.Interactable = !isRestricted && CanTryTodaysChallenge();
        }
    }

    /// <summary>The one-time follow-up of the record filters after a game: they take the last game's size and difficulty.</summary>
    public static void FollowFiltering()
    {
        if (!Settings.IsFirstShowRecordAfterGame)
        {
            return;
        }

        Settings.IsFirstShowRecordAfterGame = false;
        if (!Settings.IsFollowRecordFiltering)
        {
            return;
        }

        Settings.FilteredStageSize = Settings.StageSize;
        Settings.FilteredDifficulty = Settings.IsFollowRecordFilteringUnspecifiedDifficulty && GameInfo.Stage is not null
            ? GameInfo.Difficulty
            : Settings.Difficulty;
    }

    /// <inheritdoc/>
    protected override void Awake()
    {
        StageSizeDropdownController!.OnDropdownSelected += StageSizeDropdownController_OnDropdownSelected;
        DifficultyDromdownController!.OnDropdownSelected += DifficultyDromdownController_OnDropdownSelected;
        AddChallengeHandlers();
        if (ManagerBase.IsInitialized)
        {
            ApplyBackgroundColor();
        }

        _managerBase = GameObject.GetComponent<ManagerBase>();
    }

    /// <inheritdoc/>
    protected override void Start()
    {
        StartupFlow = StartupAsync();
        Flow.Run(StartupFlow, "title start-up");
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        // Escape is the back key here: leaving the title leaves the application.
        if (GameLoop.Current.Input.BackPressedThisFrame && !IsAnswerPending())
        {
            Tools.QuitGame();
        }
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (StageSizeDropdownController is not null)
        {
            StageSizeDropdownController.OnDropdownSelected -= StageSizeDropdownController_OnDropdownSelected;
        }

        if (DifficultyDromdownController is not null)
        {
            DifficultyDromdownController.OnDropdownSelected -= DifficultyDromdownController_OnDropdownSelected;
        }

        RemoveChallengeHandlers();

    }

    private async Task StartupAsync()
    {
        var loop = GameLoop.Current;
        var isAndroid = loop.Application.Platform == PlatformKind.Android;
        loop.Application.BackKeyQuits = isAndroid;
        Tools.SetScreenTurnOffSettings(false);

        // Phones hold the title upright; a desktop window keeps the shape the player gave it.
        if (isAndroid)
        {
            loop.Screen.RequestOrientation(ScreenOrientation.Portrait);
        }

        await ManagerBase.WaitInitializeAsync();

        // The title may have been left meanwhile; its flow belongs to this visit only.
        if (!IsAlive)
        {
            return;
        }

        ApplyBackgroundColor();
        if (loop.Application.Platform != PlatformKind.Editor)
        {
            SeedProvider.Prepare(Settings.StageSize);
        }

        var platformSettings = PlatformSettings.Instance;
        if (platformSettings.IsBackupOnGoing)
        {
            await DialogFacade.ShowAsync(DialogFacade.NotifyFailBackupData);
            platformSettings.IsBackupOnGoing = false;
            AppAnalytics.FatalError("BackupFilePickerCrash");
        }

        if (!platformSettings.IsTutorialSuppressed)
        {
            if (ManagerBase.IsFirstTimeStartup)
            {
                await Scene.Tutorial.LoadAsync(isNoFade: true);
                return;
            }

            platformSettings.IsTutorialSuppressed = true;
        }

        await ThanksDownloadTour!.ShowAsync();
        var releaseNotes = ReleaseNoteDialogManager.Instance;
        if (releaseNotes.HasNewReleaseNote)
        {
            await releaseNotes.ShowAsync(isTest: false, isForce: false, showLatest: false);
        }

        if (!GameInfo.IsGameOver)
        {
            if (!TsTools.IsInPlayRestriction())
            {
                await Scene.Game.LoadAsync(isNoFade: true);
                return;
            }

            if (!s_isShowRestrictDialog)
            {
                await DialogFacade.ShowAsync(DialogFacade.PlayRestriction);
                AppAnalytics.PlayRestriction();
                s_isShowRestrictDialog = true;
                Mediate();
            }
        }

        FollowFiltering();
        StageSizeDropdownController!.Set(Settings.FilteredStageSize);
        DifficultyDromdownController!.Set(Settings.FilteredDifficulty);
        Tools.CreateWaiter(
            () => Record.IsInitialized,
            () => RecordPanelManager?.Reflesh(Settings.FilteredStageSize, Settings.FilteredDifficulty));
        await TitleSceneMarkerHelpTour!.ShowAsync();
        await UpdateChallengesAtStartupAsync();

        if (Settings.SelectedRandomSelectType == RandomSelectType.Startup && !s_isRandomSelect)
        {
            Settings.SelectedPaiImageSet = PaiImageSetTools.GetRandomSelectPaiImageSet();
            s_isRandomSelect = true;
        }

        Mediate();
    }

    // The player's options are read once the start-up has given them their storage.
    private void ApplyBackgroundColor()
    {
        if (BackgroundImage is not null)
        {
            BackgroundImage.Color = Tools.ToPlatformColor(Settings.BackgroundColor);
        }
    }

    private bool IsAnswerPending() =>
        (StartDialogController?.IsShowing ?? false)
        || (TitleSceneMarkerHelpTour?.MarkerHelpController?.IsShowing ?? false)
        || (ManagerBase.AwardPanelController?.IsShowing ?? false)
        || (ManagerBase.GameMenuController?.IsShowing ?? false)
        || (DialogFacade.DialogController?.IsShowing ?? false);

    internal static void ResetForTests()
    {
        s_isShowRestrictDialog = false;
        s_isRandomSelect = false;
        ResetChallengeStateForTests();
    }
}
