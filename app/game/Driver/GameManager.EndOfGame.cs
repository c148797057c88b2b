using System.Globalization;
using TessaroApp.Game.Result;
using TessaroApp.Online;
using TessaroApp.Shell.Audio;
using TessaroApp.Shell.Scenes;
using TessaroApp.Shell.Startup;
using TessaroCore.Analytics;
using TessaroCore.Awards;
using TessaroCore.Data;
using TessaroCore.Games;
using TessaroCore.Options;
using TessaroCore.Records;
using TessaroCore.Tools;
using TessaroOnline.Challenges;
using VarnokPuzzle.Board;
using DialogFacade = TessaroApp.Shell.Dialogs.Dialogs;
using DialogResult = TessaroApp.Shell.Dialogs.DialogResult;

namespace TessaroApp.Game.Driver;

public sealed partial class GameManager
{
    /// <summary>The action button's key, filled with the result type's name.</summary>
    public const string ActionButtonTextKeyFormat = "ResultPanel_ActionButtonText_{0}";

    /// <summary>The version a review request needs to be newer than: any version 1 or later.</summary>
    public const string ReviewVersionFloor = "0.999999";

    /// <summary>The application version the review request compares; the build's own unless a test sets one.</summary>
    public static string ApplicationVersion { get; set; } = TessaroApplication.Version;

    /// <summary>After every removal: a cleared or deadlocked board ends the game.</summary>
    public async Task CheckClearOrDeadlock()
    {
        var stage = GameInfo.Stage;
        if (stage is null || (!stage.IsCleared && !stage.IsDeadlocked))
        {
            return;
        }

        _gameResultIsCleard = stage.IsCleared;
        await EndGameAsync();
    }

    /// <summary>True when the game may be left: it was over already, or the player gave it up and it has been ended.</summary>
    public async Task<bool> ConfirmGiveUp()
    {
        if (GameInfo.IsGameOver)
        {
            return true;
        }

        if (await DialogFacade.ShowAsync(DialogFacade.GiveUpGame) != DialogResult.Yes)
        {
            return false;
        }

        _gameResultIsCleard = false;
        await EndGameAsync();
        return true;
    }

    /// <summary>Ends the game once: its record, the challenge result, the analytics event, then the screens after it.</summary>
    public async Task EndGameAsync()
    {
        if (GameInfo.IsGameOver)
        {
            return;
        }

        GameInfo.End();
        var stage = GameInfo.Stage!;
        if (_gameResultIsCleard)
        {
            await Record.AddClearRecordAsync(stage.StageSize, GameInfo.Difficulty, GameInfo.PlayingTime);
            if (GameInfo.IsChallengeGame)
            {
                // Sent in the background from the challenge outbox; not awaited.
                ChallengeManager.UpdateResult(GameInfo.ChallengeType, GameInfo.ChallengeNumber, GameInfo.PlayingTime);
            }
        }
        else
        {
            await Record.AddFailRecordAsync(stage.StageSize, GameInfo.Difficulty, GameInfo.PlayingTime);
            if (GameInfo.IsChallengeGame)
            {
                ChallengeManager.UpdateResult(GameInfo.ChallengeType, GameInfo.ChallengeNumber, 0);
            }
        }

        AppAnalytics.GameResult();
        await EndGameUIProcessAsync();
    }

    /// <summary>The screens after the end: jingles, awards and the review request after a clear, then the result panel.</summary>
    public async Task EndGameUIProcessAsync()
    {
        _gameUiPanelController?.ShowUi();
        var stage = GameInfo.Stage!;
        if (_gameResultIsCleard)
        {
            if (GameInfo.IsChallengeGame)
            {
                Sounds.PlayToSwitch(SoundClip.Honor);
                await DialogFacade.ShowAsync(DialogFacade.ClearTodaysChallenge);
                if (Settings.IsShowAwardDialog)
                {
                    AwardManager.SetTodaysChallengesClear();
                }
            }

            if (Settings.IsShowAwardDialog)
            {
                Sounds.PlayToSwitch(SoundClip.Honor);
                var awards = AwardManager.CheckFreePlayAward(stage.StageSize, GameInfo.Difficulty);
                if (SceneManagerBase.AwardPanelController is { } awardPanel)
                {
                    await awardPanel.ShowAwardsAsync(awards);
                }
            }

            if (!IsAlive)
            {
                return;
            }

            // Where there is no store page to open (this desktop build), a request to rate the game would lead nowhere.
            if (new RateAndReviewManager().HasStorePage
                && TsTools.IsRateAndReviewRequestNeed()
                && TsTools.IsNewerVersion(ApplicationVersion, ReviewVersionFloor))
            {
                await RequestReviewAsync();
            }

            Sounds.PlayToSwitch(SoundClip.Win);
            await ShowResultPanel(ResultType.Clear);
        }
        else if (stage.IsDeadlocked)
        {
            Sounds.PlayToSwitch(SoundClip.Lose);
            await ShowResultPanel(ResultType.Stuck);
        }
    }

    /// <summary>
    /// Shows the result panel and carries out its answer. The UI lock is held from the show until the answer is
    /// carried out, so no menu command runs beside the end of a game; the menu's own flow takes the lock afresh.
    /// </summary>
    public async Task ShowResultPanel(ResultType resultType)
    {
        var panel = ResultPanelController ?? throw new InvalidOperationException("ResultPanelController is null.");
        var key = resultType == ResultType.Clear && GameInfo.IsChallengeGame
            ? string.Format(CultureInfo.InvariantCulture, ActionButtonTextKeyFormat, ResultType.Quit)
            : string.Format(CultureInfo.InvariantCulture, ActionButtonTextKeyFormat, resultType);
        var tookLock = !IsUiLockedAndLock();
        var answer = ResultPanelResult.OpenMenu;
        try
        {
            answer = await panel.ShowResultAsync(resultType, Localized(key));

            // The menu answer is carried out below, after the release: the menu's flow takes the lock itself.
            if (IsAlive && answer == ResultPanelResult.Actin)
            {
                await CarryOutResultActionAsync(resultType);
            }
        }
        finally
        {
            if (tookLock)
            {
                await UnlockUi();
            }
        }

        if (answer == ResultPanelResult.OpenMenu && IsAlive)
        {
            OpenGameMenu();
        }
    }

    private async Task CarryOutResultActionAsync(ResultType resultType)
    {
        if ((resultType == ResultType.Clear && GameInfo.IsChallengeGame) || resultType == ResultType.Quit)
        {
            await Scene.Title.LoadAsync();
        }
        else
        {
            await PrepareGmae(resultType == ResultType.Clear);
        }
    }

    private static async Task RequestReviewAsync()
    {
        var manager = new RateAndReviewManager();
        _ = await manager.PrepareReviewAsync();
        Settings.ReviewRequestedDate = CoreTime.Today;
        Settings.ReviewRequestedPlayCount = Record.TotalPlayCount(StageSize.UNDEFINED, Difficulty.Unspecified);
        if (await DialogFacade.ShowAsync(DialogFacade.RequestRateAndReview) == DialogResult.Yes)
        {
            _ = await manager.ShowRateAndReviewAsync();
            Settings.IsReviewRequestSuppressed = true;
            AppAnalytics.RequestRateAndReview("RateAndReview");
            return;
        }

        if (await DialogFacade.ShowAsync(DialogFacade.RequestRateAndReviewNext) == DialogResult.No)
        {
            Settings.IsReviewRequestSuppressed = true;
            AppAnalytics.RequestRateAndReview("Never");
        }
        else
        {
            AppAnalytics.RequestRateAndReview("AnotherTime");
        }
    }
}
