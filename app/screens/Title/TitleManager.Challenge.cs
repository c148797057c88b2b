using Engine.Frame;
using TessaroApp.Screens.Challenge;
using TessaroApp.Shell.Audio;
using TessaroApp.Shell.Scenes;
using TessaroCore.Awards;
using TessaroCore.Challenges;
using TessaroCore.Data;
using TessaroCore.Games;
using TessaroCore.Options;
using TessaroCore.Tools;
using TessaroOnline.Challenges;
using TessaroOnline.Login;
using VarnokPuzzle.Stages;
using DialogFacade = TessaroApp.Shell.Dialogs.Dialogs;
using DialogResult = TessaroApp.Shell.Dialogs.DialogResult;

namespace TessaroApp.Screens.Title;

public sealed partial class TitleManager
{
    private static NetworkAvailableStatus s_lastShowDialogForChallengeError = NetworkAvailableStatus.Normal;

    /// <summary>The today's-challenge statistics panel.</summary>
    public ChallengePanelManager? ChallengePanelManager { get; set; }

    /// <summary>The challenge type shown and started.</summary>
    public ChallengeTypeDropdownController? ChallengeTypeDropdownController { get; set; }

    /// <summary>The status recorded at the end of the last today's-challenge update of this process.</summary>
    public static NetworkAvailableStatus LastShowDialogForChallengeError => s_lastShowDialogForChallengeError;

    /// <summary>The challenge button: the today's-challenge flow.</summary>
    public void OnChallengeButtonClick() => Flow.Run(StartTodaysChallengeAsync(), "today's challenge");

    /// <summary>A challenge type was chosen: it is kept, the panel shows it and the challenge button follows it.</summary>
    public void ChallengeTypeDropdownController_OnDropdownSelected(ChallengeType challengeType)
    {
        Settings.SelectedTodaysChallengeType = challengeType;
        ChallengePanelManager?.Reflesh(challengeType);
        Mediate();
    }

    /// <summary>
    /// Logs in and updates every challenge type, announcing a network status that is new since the last update; then
    /// the first-sight streak award and the challenge panel.
    /// </summary>
    public async Task UpdateTodaysChallenge()
    {
        var login = NetworkLogin.Instance;
        if (!await login.LoginPlayerAsync())
        {
            if (login.NetworkAvailableStatus != NetworkAvailableStatus.Normal
                && login.NetworkAvailableStatus != s_lastShowDialogForChallengeError)
            {
                await ShowNetErrorStatusDialogAsync();
            }

            s_lastShowDialogForChallengeError = login.NetworkAvailableStatus;
        }
        else
        {
            foreach (var type in TodaysChallengeManager.AvailableChallengeTypes)
            {
                await TodaysChallengeManager.UpdateAsync(type);
                if (login.NetworkAvailableStatus != NetworkAvailableStatus.Normal
                    && login.NetworkAvailableStatus != s_lastShowDialogForChallengeError)
                {
                    await ShowNetErrorStatusDialogAsync();
                }
            }

            s_lastShowDialogForChallengeError = login.NetworkAvailableStatus;
            await ShowStreakAwardAsync();
        }

        if (ChallengePanelManager is { IsAlive: true } panel)
        {
            panel.Reflesh(Settings.SelectedTodaysChallengeType);
        }
    }

    /// <summary>The notice of the present network status (the server-error notice for any status without one of its own).</summary>
    public static async Task ShowNetErrorStatusDialogAsync()
    {
        var dialog = NetworkLogin.Instance.NetworkAvailableStatus switch
        {
            NetworkAvailableStatus.VersionError => DialogFacade.NotifyVersionError,
            NetworkAvailableStatus.DatetimeIncorrect => DialogFacade.NotifyDatetimeIncorrect,
            NetworkAvailableStatus.ServerMaintenance => DialogFacade.NotifyServerMaintenance,
            NetworkAvailableStatus.PlayerDataReset => DialogFacade.NotifyPlayerReset,
            NetworkAvailableStatus.NetworkAccessError => DialogFacade.NotifyNetworkError,
            _ => DialogFacade.NotifyServerError,
        };
        await DialogFacade.ShowAsync(dialog);
    }

    /// <summary>The label of a cached challenge: its stage size and, when difficulties are shown, its difficulty ("-" when none).</summary>
    public static string GetTodaysChallengeStageSizeAndDifficulty(ChallengeType challengeType, int daysAgo)
    {
        var view = TodaysChallengeManager.GetChallengeView(challengeType, daysAgo);
        if (view.ChallengeType == ChallengeType.Undefined)
        {
            return "-";
        }

        var size = StageSizeExtension.GetStageSizeLabel(view.StageSize);
        return Settings.IsShowDifficulty
            ? $"{size} [{DifficultyExtension.GetLabel(view.NominalDifficulty)}]"
            : $"{size} [????]";
    }

    /// <summary>
    /// Today's challenge: the tour on first use, the type's update, the confirmation, the entry and the game; the
    /// whole update runs at the end on every way out.
    /// </summary>
    public async Task StartTodaysChallengeAsync()
    {
        var challengeType = Settings.SelectedTodaysChallengeType;
        try
        {
            await TodaysChallengeTour!.ShowAsync();
            await TodaysChallengeManager.UpdateAsync(challengeType);
            if (NetworkLogin.Instance.NetworkAvailableStatus != NetworkAvailableStatus.Normal)
            {
                await ShowNetErrorStatusDialogAsync();
                return;
            }

            if (await DialogFacade.ShowAsync(DialogFacade.ConfirmStartTodaysChallenge, GetTodaysChallengeStageSizeAndDifficulty(challengeType, 0)) != DialogResult.Yes)
            {
                return;
            }

            if (!TodaysChallengeManager.CanTryTodaysChallenge(challengeType))
            {
                await DialogFacade.ShowAsync(DialogFacade.CanNotChallenge);
                return;
            }

            var challenge = await TodaysChallengeManager.StartTodaysChallengeAsync(challengeType);
            if (challenge is null)
            {
                await ShowNetErrorStatusDialogAsync();
                return;
            }

            var stage = new MinedStage(challenge.StageSize, challenge.Seed, 0, DifficultyExtension.GetTypicalSolveRatio(challenge.NominalDifficulty));
            GameInfo.CreateChallengeGame(stage, challenge.ChallengeType, challenge.Number);
            Settings.StageSize = GameInfo.Stage!.StageSize;
            Settings.Difficulty = GameInfo.Difficulty;
            Settings.RotatePaiSeed = new Random().Next();
            await Scene.Game.LoadAsync();
        }
        finally
        {
            await UpdateTodaysChallenge();
        }
    }

    private bool CanTryTodaysChallenge() => TodaysChallengeManager.CanTryTodaysChallenge(Settings.SelectedTodaysChallengeType);

    private async Task UpdateChallengesAtStartupAsync()
    {
        if (!Settings.IsUseInternet || !Settings.IsShowTodaysChallenge)
        {
            return;
        }

        ChallengeTypeDropdownController!.Set(Settings.SelectedTodaysChallengeType);
        await UpdateTodaysChallenge();
    }

    private async Task ShowStreakAwardAsync()
    {
        // After the challenge flow has left the title there is no panel to show an award on; it waits for the next visit.
        if (!IsAlive || !AwardManager.IsTodaysChallengesCleared || !Settings.IsShowAwardDialog)
        {
            return;
        }

        var counts = TodaysChallengeManager.GetClearStreakCount(Settings.SelectedTodaysChallengeType);
        var streak = counts.MaxFirstSightClearStreakUpdated ? counts.MaxFirstSightClearStreakCount : 0;
        var awards = AwardManager.CheckTodaysChallengeAward(streak);
        if (awards.Count > 0 && ManagerBase.AwardPanelController is { } panel)
        {
            Sounds.Play(SoundClip.Honor);
            await panel.ShowAwardsAsync(awards);
            ManagerBase.SoundManager?.Stop();
        }
    }

    private void AddChallengeHandlers() =>
        ChallengeTypeDropdownController!.OnDropdownSelected += ChallengeTypeDropdownController_OnDropdownSelected;

    private void RemoveChallengeHandlers()
    {
        if (ChallengeTypeDropdownController is not null)
        {
            ChallengeTypeDropdownController.OnDropdownSelected -= ChallengeTypeDropdownController_OnDropdownSelected;
        }
    }

    private static void ResetChallengeStateForTests() => s_lastShowDialogForChallengeError = NetworkAvailableStatus.Normal;
}
