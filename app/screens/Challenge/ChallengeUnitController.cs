using System.Globalization;
using Engine.Objects;
using Engine.UI;
using TessaroApp.Screens.Records;
using TessaroCore.Challenges;
using TessaroCore.Data;
using TessaroCore.Options;
using TessaroCore.Ports;
using TessaroCore.Tools;
using TessaroOnline.Challenges;

namespace TessaroApp.Screens.Challenge;

/// <summary>
/// One row of the challenge panel: a day's challenge with its entries, rates, times and the player's standing, or the
/// totals over every challenge of the type. Today's challenge keeps its difficulty hidden while the player can still
/// try it and difficulty display is off.
/// </summary>
public sealed class ChallengeUnitController : Component
{
    /// <summary>The key of the total row's challenge count.</summary>
    public const string StageCountKey = "Record_TodaysChallenge_StageCount_Label";

    /// <summary>The key of the total row's entry count.</summary>
    public const string TotalEntryCountKey = "Record_TodaysChallenge_TotalEntryCount_Label";

    /// <summary>What stands for a value that would hint at today's hidden difficulty.</summary>
    public const string Hidden = "????";

    /// <summary>Which day the row stands for (Sum for the totals).</summary>
    public DaysAgoIndex DaysAgoIndex { get; set; }

    /// <summary>Stage size of the challenge, or the number of challenges.</summary>
    public Text? Size { get; set; }

    /// <summary>Nominal difficulty.</summary>
    public Text? Difficulty { get; set; }

    /// <summary>Entries.</summary>
    public Text? Participant { get; set; }

    /// <summary>First-sight clear rate.</summary>
    public Text? ClearRateFirst { get; set; }

    /// <summary>Clear rate.</summary>
    public Text? ClearRate { get; set; }

    /// <summary>Average first-sight clear time.</summary>
    public Text? ClearTimeFirst { get; set; }

    /// <summary>Average clear time.</summary>
    public Text? ClearTime { get; set; }

    /// <summary>The player's standing, or the player's own rates in the total row.</summary>
    public Text? Result { get; set; }

    /// <summary>The player's clear time and its standard score.</summary>
    public Text? MyClearTime { get; set; }

    /// <summary>The empty state: dashes in the value fields, nothing in the difficulty, rate and time fields.</summary>
    public void ClearText()
    {
        Set(Size, "-");
        Set(Participant, "-");
        Set(ClearRateFirst, "-");
        Set(ClearTimeFirst, "-");
        Set(Result, "-");
        Set(MyClearTime, "-");
        Set(Difficulty, string.Empty);
        Set(ClearRate, string.Empty);
        Set(ClearTime, string.Empty);
    }

    /// <summary>Fills the row for <paramref name="challengeType"/> from the cached challenges and views.</summary>
    public void SetChallengeValue(ChallengeType challengeType)
    {
        if (DaysAgoIndex == DaysAgoIndex.Sum)
        {
            SetTotal(challengeType);
        }
        else
        {
            SetDay(challengeType, (int)DaysAgoIndex);
        }
    }

    private void SetTotal(ChallengeType challengeType)
    {
        var total = TodaysChallengeManager.GetTotalChallengeStatistics(challengeType);
        Set(Size, StageCountKey.GetLocalized(total.StageCount) ?? string.Empty);
        Set(Difficulty, string.Empty);
        Set(Participant, TotalEntryCountKey.GetLocalized(total.TotalEntryCount) ?? string.Empty);
        Set(ClearRateFirst, Percent(total.TotalAverageFirstSightClearRate));
        Set(ClearRate, Percent(total.TotalAverageClearRate));
        Set(ClearTimeFirst, string.Empty);
        Set(ClearTime, string.Empty);
        var counts = TodaysChallengeManager.GetClearStreakCount(challengeType);
        Set(Result, counts.MyEntryCount == 0
            ? "-"
            : string.Format(
                CultureInfo.InvariantCulture,
                "{0:p1} ({1:p1})",
                (double)counts.MyClearCount / counts.MyEntryCount,
                (double)counts.MyFirstSightClearCount / counts.MyEntryCount));
        Set(MyClearTime, string.Empty);
    }

    private void SetDay(ChallengeType challengeType, int daysAgo)
    {
        var view = TodaysChallengeManager.GetChallengeView(challengeType, daysAgo);
        var result = TodaysChallengeManager.GetChallengeResultView(challengeType, daysAgo);
        if (view.ChallengeType == ChallengeType.Undefined)
        {
            ClearText();
            return;
        }

        Set(Size, StageSizeExtension.GetStageSizeLabel(view.StageSize) ?? view.StageSize.ToString());
        Set(Participant, view.EntryCount.ToString(CultureInfo.InvariantCulture));
        Set(Result, result.ChallengeStatus.GetLabel());
        var isFull = Settings.IsShowDifficulty || daysAgo != 0 || !TodaysChallengeManager.CanTryTodaysChallenge(challengeType);
        if (isFull)
        {
            Set(Difficulty, DifficultyExtension.GetLabel(view.NominalDifficulty));
            Set(ClearRateFirst, Percent(view.FirstSightClearRate));
            Set(ClearRate, Percent(view.ClearRate));
            Set(ClearTimeFirst, TsTools.GetClearTimeString((long)view.AverageFirstSightClearTime));
            Set(ClearTime, TsTools.GetClearTimeString((long)view.AverageClearTime));
            Set(MyClearTime, result.ClearTime == 0
                ? "-"
                : string.Format(CultureInfo.InvariantCulture, "{0} ( {1:f1} )", TsTools.GetClearTimeString(result.ClearTime), result.DeviationClearTime));
        }
        else
        {
            Set(Difficulty, Hidden);
            Set(ClearRateFirst, Hidden);
            Set(ClearRate, Hidden);
            Set(ClearTimeFirst, Hidden);
            Set(ClearTime, Hidden);
            Set(MyClearTime, result.ClearTime == 0 ? "-" : TsTools.GetClearTimeString(result.ClearTime) + " ( ??? )");
        }
    }

    private static string Percent(double rate) => rate.ToString("P1", CultureInfo.InvariantCulture);

    private static void Set(Text? text, string content)
    {
        if (text is not null)
        {
            text.Content = content;
        }
    }
}
