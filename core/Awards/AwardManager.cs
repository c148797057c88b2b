using TessaroCore.Data;
using TessaroCore.Options;
using TessaroCore.Ports;
using TessaroCore.Records;
using TessaroCore.Tools;
using VarnokPuzzle.Board;

namespace TessaroCore.Awards;

/// <summary>Decides the awards a clear earned from the play records, and keeps the state of the challenge award.</summary>
public static class AwardManager
{
    /// <summary>Shortest streak worth an award.</summary>
    public const int MinStreakCount = 5;

    private static readonly int[] s_clearCountTargets = [5, 10, 50, 100];
    private static IUserDataAdapter? s_adapter;

    private static IUserDataAdapter Adapter => s_adapter ?? throw new InvalidOperationException("AwardManager is not initialized");

    /// <summary>A challenge game was cleared with award dialogs on; the title screen still has to look for the streak award.</summary>
    public static bool IsTodaysChallengesCleared
    {
        get => Adapter.GetValue(false, nameof(IsTodaysChallengesCleared));
        private set => Adapter.SetValue(value, nameof(IsTodaysChallengesCleared));
    }

    /// <summary>Local date-time of that clear.</summary>
    public static DateTime TodaysChallengesClearDateTime
    {
        get => Adapter.GetValue(new DateTime(0), nameof(TodaysChallengesClearDateTime));
        private set => Adapter.SetValue(value, nameof(TodaysChallengesClearDateTime));
    }

    /// <summary>Keeps the storage adapter; called in start-up.</summary>
    public static void Initialize(IUserDataAdapter userDataAdapter) => s_adapter = userDataAdapter;

    /// <summary>The awards the clear just recorded for the stage's size and class earned; empty with award dialogs off.</summary>
    public static List<Award> CheckFreePlayAward(StageSize stageSize, Difficulty difficulty)
    {
        var awards = new List<Award>();
        (StageSize Size, Difficulty Difficulty)[] pairs =
        [
            (stageSize, difficulty), (stageSize, Difficulty.Unspecified),
            (StageSize.UNDEFINED, difficulty), (StageSize.UNDEFINED, Difficulty.Unspecified),
        ];

        if (Record.TotalClearCount(stageSize, difficulty) == 1)
        {
            awards.Add(new Award(AwardType.FreePlay_FirstClear, CoreTime.Now, [GetClassString(stageSize, difficulty) ?? string.Empty]));
        }
        foreach (var (s, d) in pairs)
        {
            var count = Record.TotalClearCount(s, d);
            if (IsTarget(count))
            {
                awards.Add(new Award(AwardType.FreePlay_ClearCount, CoreTime.Now, [GetClassString(s, d) ?? string.Empty, count]));
            }
        }
        foreach (var (s, d) in pairs)
        {
            var item = Record.GetTotalRecord(s, d);
            if (item.AwardFlag.HasFlag(AwardFlag.MaxStreak) && item.ClearStreakCount >= MinStreakCount && Settings.IsShowMaxStreakAwardDialog)
            {
                awards.Add(new Award(AwardType.FreePlay_MaxStreak, CoreTime.Now, [GetClassString(s, d) ?? string.Empty, item.MaxClearStreakCount]));
            }
        }
        (AwardFlag Flag, AwardType Type)[] ranks =
        [
            (AwardFlag.ClearTime1st, AwardType.FreePlay_ClearTime1st),
            (AwardFlag.ClearTime2nd, AwardType.FreePlay_ClearTime2nd),
            (AwardFlag.ClearTime3rd, AwardType.FreePlay_ClearTime3rd),
        ];
        var allAwards = Record.GetAllAwards();
        for (var rank = 1; rank <= ranks.Length; rank++)
        {
            var (flag, type) = ranks[rank - 1];
            if (!allAwards.HasFlag(flag))
            {
                continue;
            }
            foreach (var (s, d) in pairs.Take(2))
            {
                var item = Record.GetTotalRecord(s, d);
                if (item.AwardFlag.HasFlag(flag))
                {
                    awards.Add(new Award(type, CoreTime.Now, [GetClassString(s, d) ?? string.Empty, TsTools.GetClearTimeString(item.BestClearTime(rank))]));
                }
            }
        }
        return Settings.IsShowAwardDialog ? awards : new List<Award>();
    }

    /// <summary>Notes that a challenge game was cleared now.</summary>
    public static void SetTodaysChallengesClear()
    {
        IsTodaysChallengesCleared = true;
        TodaysChallengesClearDateTime = CoreTime.Now;
    }

    /// <summary>Clears the pending mark; one streak award dated at the stored clear time when the streak is at least 5.</summary>
    public static List<Award> CheckTodaysChallengeAward(int streakCount)
    {
        IsTodaysChallengesCleared = false;
        if (streakCount < MinStreakCount)
        {
            return new List<Award>();
        }
        return [new Award(AwardType.TodaysChallenge_MaxFirstSightStreakClear, TodaysChallengesClearDateTime, [streakCount])];
    }

    /// <summary>The localized award class of a size and difficulty ("Award_Class/" + S|U + S|U).</summary>
    public static string? GetClassString(StageSize stageSize, Difficulty difficulty)
    {
        var key = "Award_Class/"
            + (stageSize == StageSize.UNDEFINED ? "U" : "S")
            + (difficulty == Difficulty.Unspecified ? "U" : "S");
        return key.GetLocalized(StageSizeExtension.GetStageSizeLabel(stageSize), DifficultyExtension.GetLabel(difficulty));
    }

    private static bool IsTarget(int count)
    {
        if (s_clearCountTargets.Contains(count))
        {
            return true;
        }
        return count != 0 && count % s_clearCountTargets[^1] == 0;
    }

    internal static void ResetForTests() => s_adapter = null;
}
