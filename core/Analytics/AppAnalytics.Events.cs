using System.Globalization;
using TessaroCore.Awards;
using TessaroCore.Data;
using TessaroCore.Games;
using TessaroCore.Options;
using TessaroCore.Records;
using TessaroCore.Timing;
using VarnokPuzzle.Board;

namespace TessaroCore.Analytics;

public static partial class AppAnalytics
{
    private static volatile bool s_isPlayRestrictionSent;

    /// <summary>The database reported server maintenance.</summary>
    public static void ServerMaintenance() => SendTrackEvent(null, "ServerMaintenance");

    /// <summary>The first-time tutorial started.</summary>
    public static void TutorialStart() => SendTrackEvent(null, "TutorialStart");

    /// <summary>The first-time tutorial ended.</summary>
    public static void TutorialEnd(bool isComplete, int elapsedSeconds) =>
        SendTrackEvent(MakeParameter("IsComplete", isComplete, "ElapsedSeconds", elapsedSeconds), "TutorialEnd");

    /// <summary>The first-time tutorial was left before its end.</summary>
    public static void TutorialSkip(string sceneName, int elapsedSeconds) =>
        SendTrackEvent(MakeParameter("SceneName", sceneName, "ElapsedSeconds", elapsedSeconds), "TutorialSkip");

    /// <summary>The play-restriction notice was shown; sent at most once per process.</summary>
    public static void PlayRestriction()
    {
        if (s_isPlayRestrictionSent)
        {
            return;
        }
        s_isPlayRestrictionSent = true;
        try
        {
            if (Settings.IsUsePlayCountRestriction
                && Record.PlayCount(StageSize.UNDEFINED, Difficulty.Unspecified, 0) >= Settings.PlayCountRestrictionLimit)
            {
                SendTrackEvent(MakeParameter("Type", "Play", "PlayLimit", Settings.PlayCountRestrictionLimit), "PlayRestriction");
            }
            else if (Settings.IsUseClearCountRestriction
                && Record.ClearCount(StageSize.UNDEFINED, Difficulty.Unspecified, 0) >= Settings.ClearCountRestrictionLimit)
            {
                SendTrackEvent(MakeParameter("Type", "Clear", "ClearLimit", Settings.ClearCountRestrictionLimit), "PlayRestriction");
            }
            else if (Settings.IsUsePlayTimeRestriction && PlayTimer.PlayTimeMinuts >= Settings.PlayTimeRestrictionLimit)
            {
                SendTrackEvent(MakeParameter("Type", "Time", "TimeLimit", Settings.PlayTimeRestrictionLimit), "PlayRestriction");
            }
            else
            {
                FatalError("restrict type unknown");
            }
        }
        catch (Exception)
        {
            // Events never disturb the caller.
        }
    }

    /// <summary>The database rejected the player's authentication.</summary>
    public static void ChallengePlayerReset(int playerId) =>
        SendTrackEvent(MakeParameter("PlayerId", playerId.ToString(CultureInfo.InvariantCulture)), "ChallengePlayerReset");

    /// <summary>A network access error.</summary>
    public static void NetworkAccessError(int playerId) => SendTrackEvent(MakeParameter("PlayerId", playerId), "NetworkAccessError");

    /// <summary>The user's answer to the review request ("RateAndReview", "Never" or "AnotherTime").</summary>
    public static void RequestRateAndReview(string result) => SendTrackEvent(MakeParameter("Result", result), "RequestRateAndReview");

    /// <summary>An award was shown.</summary>
    public static void ShowAward(AwardType awardType) => SendTrackEvent(MakeParameter("AwardType", awardType), "ShowAward");

    /// <summary>Setting up the tile display failed.</summary>
    public static void PaiDisplayManagerException(int playerId, string message) =>
        SendTrackEvent(MakeParameter("PlayerId", playerId, "Message", message), "PaiDisplayManagerException");

    /// <summary>A stuck check ended.</summary>
    public static void UseCheckStuck(bool isSolvableYet, bool useStepback) => SendGameEvent("UseCheckStuck", stage => MakeParameter(
        "StageSize", stage.StageSize, "Difficulty", GameInfo.Difficulty, "PlayingTime", PlayingTimeSeconds(),
        "UseStepRatio", UseStepRatio(stage.Step, stage.RemainingSteps), "IsSolvableYet", isSolvableYet, "UseStepback", useStepback));

    /// <summary>A stuck check stepped the board back.</summary>
    public static void UseStepbackInCheckStuck(bool useStepback) => SendGameEvent("UseStepbackInCheckStuck", stage => MakeParameter(
        "StageSize", stage.StageSize, "Difficulty", GameInfo.Difficulty, "PlayingTime", PlayingTimeSeconds(),
        "UseStepRatio", UseStepRatio(stage.Step, stage.RemainingSteps), "UseStepback", useStepback));

    /// <summary>A game ended; the event is named <paramref name="analysisName"/> when given, else "GameResult".</summary>
    public static void GameResult(string? analysisName = null) => SendGameEvent(analysisName ?? "GameResult", stage => MakeParameter(
        "StageSize", stage.StageSize, "Difficulty", GameInfo.Difficulty, "IsCleared", stage.IsCleared,
        "PlayingTime", PlayingTimeSeconds(), "UseHintCount", GameInfo.UseHintCount, "UseStepbackCount", GameInfo.UseStepbackCount,
        "UseCheckSolvableCount", GameInfo.UseCheckStuckCount, "SelectedPaiImageSet", Settings.SelectedPaiImageSet,
        "SelectedRandomSelectType", Settings.SelectedRandomSelectType));

    /// <summary>A backup or restore step.</summary>
    public static void BackupData(string action, bool result) => SendTrackEvent(MakeParameter("action", action, "result", result), "BackupData");

    private static void SendGameEvent(string eventName, Func<VarnokPuzzle.Stages.MinedStage, Dictionary<string, object?>?> makeParameters)
    {
        try
        {
            var stage = GameInfo.Stage;
            if (stage is null)
            {
                return;
            }
            SendTrackEvent(makeParameters(stage), eventName);
        }
        catch (Exception)
        {
            // Events never disturb the caller.
        }
    }

    // The playing time in seconds, cut to whole minutes.
    private static long PlayingTimeSeconds() => GameInfo.PlayingTime / 60_000 * 60;

    // The share of the stage already removed, in percent, cut to a multiple of 10.
    internal static int UseStepRatio(int step, int remaining) => step + remaining == 0 ? 0 : 10 * step / (step + remaining) * 10;
}
