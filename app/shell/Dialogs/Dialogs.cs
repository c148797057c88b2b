namespace TessaroApp.Shell.Dialogs;

/// <summary>
/// The dialog facade: the catalogue of every dialog of the application, and the scene's dialog panel that
/// shows them. Each scene binds its own panel when it loads.
/// </summary>
public static class Dialogs
{
    /// <summary>Shown by the game screen, before a running game is given up.</summary>
    public static readonly DialogResources GiveUpGame = new(DialogType.YesNo, 0, nameof(GiveUpGame));

    /// <summary>Shown by the settings screen's record clearing, first question.</summary>
    public static readonly DialogResources ClearRecord = new(DialogType.YesNo, 0, nameof(ClearRecord));

    /// <summary>Shown by the settings screen's record clearing, second question.</summary>
    public static readonly DialogResources ClearRecordAgain = new(DialogType.YesNo, 0, nameof(ClearRecordAgain));

    /// <summary>Shown by the settings screen, after clearing the records.</summary>
    public static readonly DialogResources ClearRecordDone = new(DialogType.Ok, 0, nameof(ClearRecordDone));

    /// <summary>Shown by the title and game screens when the daily play restriction applies.</summary>
    public static readonly DialogResources PlayRestriction = new(DialogType.Ok, 0, nameof(PlayRestriction));

    /// <summary>Shown by the game screen when the play-time limit is reached during a game.</summary>
    public static readonly DialogResources ReachPlayTimeRestriction = new(DialogType.Ok, 0, nameof(ReachPlayTimeRestriction));

    /// <summary>Shown by the title screen's online status notice.</summary>
    public static readonly DialogResources NotifyServerMaintenance = new(DialogType.Ok, 0, nameof(NotifyServerMaintenance));

    /// <summary>Shown by the title screen's online status notice.</summary>
    public static readonly DialogResources NotifyDatetimeIncorrect = new(DialogType.Ok, 0, nameof(NotifyDatetimeIncorrect));

    /// <summary>Shown by the title screen's online status notice.</summary>
    public static readonly DialogResources NotifyNetworkError = new(DialogType.Ok, 0, nameof(NotifyNetworkError));

    /// <summary>Shown by the title screen's online status notice.</summary>
    public static readonly DialogResources NotifyVersionError = new(DialogType.Ok, 0, nameof(NotifyVersionError));

    /// <summary>Shown by the title screen's online status notice.</summary>
    public static readonly DialogResources NotifyServerError = new(DialogType.Ok, 0, nameof(NotifyServerError));

    /// <summary>Shown by the title screen's online status notice.</summary>
    public static readonly DialogResources NotifyPlayerReset = new(DialogType.Ok, 0, nameof(NotifyPlayerReset));

    /// <summary>Shown by the title screen when today's challenge cannot be tried.</summary>
    public static readonly DialogResources CanNotChallenge = new(DialogType.Ok, 0, nameof(CanNotChallenge));

    /// <summary>Shown by the game screen, before a hint.</summary>
    public static readonly DialogResources ConfirmUseHint = new(DialogType.YesNo, 0, nameof(ConfirmUseHint));

    /// <summary>Shown by the game screen, before stepping back.</summary>
    public static readonly DialogResources ConfirmUseStepback = new(DialogType.YesNo, 0, nameof(ConfirmUseStepback));

    /// <summary>Shown by the game screen, before the stuck check.</summary>
    public static readonly DialogResources ConfirmUseCheckStuck = new(DialogType.YesNo, 0, nameof(ConfirmUseCheckStuck));

    /// <summary>Shown by the stuck check: the board is still solvable.</summary>
    public static readonly DialogResources CheckStuckResult_True = new(DialogType.Ok, 0, nameof(CheckStuckResult_True));

    /// <summary>Shown by the stuck check: unsolvable, no step back offered.</summary>
    public static readonly DialogResources CheckStuckResult_False = new(DialogType.Ok, 0, nameof(CheckStuckResult_False));

    /// <summary>Shown by the stuck check: unsolvable, offer to step back.</summary>
    public static readonly DialogResources CheckStuckResult_False_ConfirmStepback = new(DialogType.YesNo, 0, nameof(CheckStuckResult_False_ConfirmStepback));

    /// <summary>Shown by while the stuck check runs.</summary>
    public static readonly DialogResources Progress_CheckStuck = new(DialogType.ProgressCancel, 0, nameof(Progress_CheckStuck));

    /// <summary>Shown by while the board steps back to a solvable state.</summary>
    public static readonly DialogResources Progress_StepbackStuck = new(DialogType.Progress, 0, nameof(Progress_StepbackStuck));

    /// <summary>Shown by while a stage is searched for.</summary>
    public static readonly DialogResources Progress_CreateStage = new(DialogType.ProgressCancel, 0, nameof(Progress_CreateStage));

    /// <summary>Shown by the game screen after today's challenge was cleared.</summary>
    public static readonly DialogResources ClearTodaysChallenge = new(DialogType.Ok, 0, nameof(ClearTodaysChallenge));

    /// <summary>Shown by the game screen, before a new or repeated game.</summary>
    public static readonly DialogResources ConfirmStartGame = new(DialogType.YesNo, 0, nameof(ConfirmStartGame));

    /// <summary>Shown by the game screen when the stored game cannot be shown.</summary>
    public static readonly DialogResources PlayDataBroken = new(DialogType.Ok, 0, nameof(PlayDataBroken));

    /// <summary>Shown by the contact screen, before sending.</summary>
    public static readonly DialogResources ConfirmSendMessage = new(DialogType.YesNo, 0, nameof(ConfirmSendMessage));

    /// <summary>Shown by the contact screen, before leaving with unsent input.</summary>
    public static readonly DialogResources ConfirmUnsentInput = new(DialogType.YesNo, 0, nameof(ConfirmUnsentInput));

    /// <summary>Shown by the contact screen after sending.</summary>
    public static readonly DialogResources ThankMessage = new(DialogType.Ok, 0, nameof(ThankMessage));

    /// <summary>Shown by the contact screen when sending failed.</summary>
    public static readonly DialogResources SendError = new(DialogType.Ok, 0, nameof(SendError));

    /// <summary>Shown by the contact screen when the server refused repeated sending.</summary>
    public static readonly DialogResources ContinuousSendingError = new(DialogType.Ok, 0, nameof(ContinuousSendingError));

    /// <summary>Shown by the title screen, before today's challenge.</summary>
    public static readonly DialogResources ConfirmStartTodaysChallenge = new(DialogType.YesNo, 0, nameof(ConfirmStartTodaysChallenge));

    /// <summary>Shown by the game screen's review request.</summary>
    public static readonly DialogResources RequestRateAndReview = new(DialogType.YesNo, 0, nameof(RequestRateAndReview));

    /// <summary>Shown by the game screen's review request, when the first answer was No.</summary>
    public static readonly DialogResources RequestRateAndReviewNext = new(DialogType.YesNo, 0, nameof(RequestRateAndReviewNext));

    /// <summary>Shown by the settings screen's review button.</summary>
    public static readonly DialogResources ConfirmRequestRateAndReview = new(DialogType.YesNo, 0, nameof(ConfirmRequestRateAndReview));

    /// <summary>Shown by the title and game screens when no graded seed is in stock.</summary>
    public static readonly DialogResources OutofStageStock = new(DialogType.Ok, 0, nameof(OutofStageStock));

    /// <summary>Shown by the settings screen, before the help tours are reset.</summary>
    public static readonly DialogResources ConfirmHelpTourInitialize = new(DialogType.YesNo, 0, nameof(ConfirmHelpTourInitialize));

    /// <summary>Shown by the settings screen, after the help tours were reset.</summary>
    public static readonly DialogResources InitializeHelpTour = new(DialogType.Ok, 0, nameof(InitializeHelpTour));

    /// <summary>Shown by the backup dialog.</summary>
    public static readonly DialogResources NotifySuccessBackupData = new(DialogType.Ok, 0, nameof(NotifySuccessBackupData));

    /// <summary>Shown by the backup dialog, and the title screen after an interrupted backup.</summary>
    public static readonly DialogResources NotifyFailBackupData = new(DialogType.Ok, 0, nameof(NotifyFailBackupData));

    /// <summary>Shown by the backup dialog.</summary>
    public static readonly DialogResources NotifySuccessRestoreBackupData = new(DialogType.Ok, 0, nameof(NotifySuccessRestoreBackupData));

    /// <summary>Shown by the backup dialog.</summary>
    public static readonly DialogResources NotifyFailRestoreBackupData = new(DialogType.Ok, 0, nameof(NotifyFailRestoreBackupData));

    /// <summary>Shown by the backup dialog.</summary>
    public static readonly DialogResources NotifyUnsupportedVersion = new(DialogType.Ok, 0, nameof(NotifyUnsupportedVersion));

    /// <summary>Shown by the backup dialog.</summary>
    public static readonly DialogResources NotifyDeviceTypeMismatch = new(DialogType.Ok, 0, nameof(NotifyDeviceTypeMismatch));

    /// <summary>Shown by the backup dialog.</summary>
    public static readonly DialogResources NotifySuccessCheckBackupData = new(DialogType.Ok, 0, nameof(NotifySuccessCheckBackupData));

    /// <summary>Shown by the backup dialog.</summary>
    public static readonly DialogResources NotifyFailCheckBackupData = new(DialogType.Ok, 0, nameof(NotifyFailCheckBackupData));

    /// <summary>Shown by the backup dialog.</summary>
    public static readonly DialogResources NotifyCancelBackupData = new(DialogType.Ok, 0, nameof(NotifyCancelBackupData));

    /// <summary>Shown by the tutorial's back button.</summary>
    public static readonly DialogResources ConfirmQuitTutorial = new(DialogType.YesNo, 0, nameof(ConfirmQuitTutorial));

    private static readonly DialogResources[] s_catalogue =
    [
        GiveUpGame,
        ClearRecord,
        ClearRecordAgain,
        ClearRecordDone,
        PlayRestriction,
        ReachPlayTimeRestriction,
        NotifyServerMaintenance,
        NotifyDatetimeIncorrect,
        NotifyNetworkError,
        NotifyVersionError,
        NotifyServerError,
        NotifyPlayerReset,
        CanNotChallenge,
        ConfirmUseHint,
        ConfirmUseStepback,
        ConfirmUseCheckStuck,
        CheckStuckResult_True,
        CheckStuckResult_False,
        CheckStuckResult_False_ConfirmStepback,
        Progress_CheckStuck,
        Progress_StepbackStuck,
        Progress_CreateStage,
        ClearTodaysChallenge,
        ConfirmStartGame,
        PlayDataBroken,
        ConfirmSendMessage,
        ConfirmUnsentInput,
        ThankMessage,
        SendError,
        ContinuousSendingError,
        ConfirmStartTodaysChallenge,
        RequestRateAndReview,
        RequestRateAndReviewNext,
        ConfirmRequestRateAndReview,
        OutofStageStock,
        ConfirmHelpTourInitialize,
        InitializeHelpTour,
        NotifySuccessBackupData,
        NotifyFailBackupData,
        NotifySuccessRestoreBackupData,
        NotifyFailRestoreBackupData,
        NotifyUnsupportedVersion,
        NotifyDeviceTypeMismatch,
        NotifySuccessCheckBackupData,
        NotifyFailCheckBackupData,
        NotifyCancelBackupData,
        ConfirmQuitTutorial,
    ];

    /// <summary>The panel of the current scene, or null before any scene bound one.</summary>
    public static DialogController? DialogController { get; private set; }

    /// <summary>Every catalogue entry, in declaration order.</summary>
    public static IReadOnlyList<DialogResources> Catalogue => s_catalogue;

    /// <summary>Binds the current scene's dialog panel.</summary>
    /// <exception cref="NullReferenceException">The panel is null.</exception>
    public static void SetDialogController(DialogController dialogController) =>
        DialogController = dialogController ?? throw new NullReferenceException("dialogController is null");

    /// <summary>Shows <paramref name="dialogResources"/> on the bound panel and returns the user's answer.</summary>
    /// <exception cref="InvalidOperationException">No panel is bound.</exception>
    public static Task<DialogResult> ShowAsync(DialogResources dialogResources, params object?[]? parameter)
    {
        ArgumentNullException.ThrowIfNull(dialogResources);
        var controller = DialogController ?? throw new InvalidOperationException("DialogController is null.");
        return dialogResources.ShowDialogAsync(controller, parameter);
    }

    internal static void ResetForTests() => DialogController = null;
}
