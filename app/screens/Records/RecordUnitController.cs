using System.Globalization;
using Engine.Objects;
using Engine.UI;
using TessaroApp.Shell.Common;
using TessaroCore.Data;
using TessaroCore.Options;
using TessaroCore.Ports;
using TessaroCore.Tools;
using VarnokPuzzle.Board;
using Record = TessaroCore.Records.Record;

namespace TessaroApp.Screens.Records;

/// <summary>One row of the records panel: a day's (or the total's) plays, clears, streaks and best times.</summary>
public sealed class RecordUnitController : Component
{
    /// <summary>The key of the total row's label.</summary>
    public const string TotalLabelKey = "Record_Total_Label.Text";

    /// <summary>Two times closer than this (in milliseconds) read alike in whole seconds and are shown finer.</summary>
    public const long SmallTimeDifference = 1000;

    /// <summary>Which day the row stands for.</summary>
    public DaysAgoIndex DaysAgoIndex { get; set; }

    /// <summary>The day, or the total's label.</summary>
    public Text? Date { get; set; }

    /// <summary>Clears.</summary>
    public Text? ClearCount { get; set; }

    /// <summary>Plays (clears and failures).</summary>
    public Text? PlayCount { get; set; }

    /// <summary>Clears per play.</summary>
    public Text? ClearRate { get; set; }

    /// <summary>Present and longest clear streak.</summary>
    public Text? ClearStreak { get; set; }

    /// <summary>Best clear time.</summary>
    public Text? ClearTime1st { get; set; }

    /// <summary>Second best clear time.</summary>
    public Text? ClearTime2nd { get; set; }

    /// <summary>Third best clear time.</summary>
    public Text? ClearTime3rd { get; set; }

    /// <summary>Average clear time.</summary>
    public Text? ClearTimeAve { get; set; }

    /// <summary>"-" for 0, else the number.</summary>
    public static string DisplayHyphenInsteadOfZero(int value) =>
        value == 0 ? "-" : value.ToString(CultureInfo.InvariantCulture);

    /// <summary>"-" for exactly 0, else the ratio as a percentage with one decimal.</summary>
    public static string DisplayHyphenInsteadOfZero(double value) =>
        value == 0d ? "-" : value.ToString("p1", CultureInfo.InvariantCulture);

    /// <summary>Whether two times are at most <see cref="SmallTimeDifference"/> apart.</summary>
    public static bool IsTimeDifferenceSmall(long time1, long time2) => Math.Abs(time1 - time2) <= SmallTimeDifference;

    /// <summary>Fills the row from the records of one stage size and difficulty.</summary>
    public void SetRecordValue(StageSize stageSize, Difficulty difficulty)
    {
        var isTimeAttack = Settings.ElapsedTimeDisplayType == ElapsedTimeDisplayType.TimeAttack;
        long time1st, time2nd, time3rd, timeAve;
        if (DaysAgoIndex == DaysAgoIndex.Sum)
        {
            SetText(Date, TotalLabelKey.GetLocalized() ?? string.Empty);
            var plays = Record.TotalPlayCount(stageSize, difficulty);
            if (plays == 0)
            {
                SetEmpty();
                return;
            }

            SetText(ClearCount, DisplayHyphenInsteadOfZero(Record.TotalClearCount(stageSize, difficulty)));
            SetText(PlayCount, DisplayHyphenInsteadOfZero(plays));
            SetText(ClearRate, DisplayHyphenInsteadOfZero(Record.TotalClearRatio(stageSize, difficulty)));
            SetText(ClearStreak, Streak(Record.TotalClearStreakCount(stageSize, difficulty), Record.TotalMaxClearStreakCount(stageSize, difficulty)));
            time1st = Record.TotalBestClearTime(stageSize, difficulty, 1);
            time2nd = Record.TotalBestClearTime(stageSize, difficulty, 2);
            time3rd = Record.TotalBestClearTime(stageSize, difficulty, 3);
            timeAve = Record.TotalAvarageClearTime(stageSize, difficulty);
        }
        else
        {
            var daysAgo = (int)DaysAgoIndex;
            SetText(Date, CoreTime.Today.AddDays(-daysAgo).ToString("M'/'d(ddd)", CultureInfo.CurrentCulture));
            var plays = Record.PlayCount(stageSize, difficulty, daysAgo);
            if (plays == 0)
            {
                SetEmpty();
                return;
            }

            SetText(ClearCount, DisplayHyphenInsteadOfZero(Record.ClearCount(stageSize, difficulty, daysAgo)));
            SetText(PlayCount, DisplayHyphenInsteadOfZero(plays));
            SetText(ClearRate, DisplayHyphenInsteadOfZero(Record.ClearRatio(stageSize, difficulty, daysAgo)));
            SetText(ClearStreak, Streak(Record.ClearStreakCount(stageSize, difficulty, daysAgo), Record.MaxClearStreakCount(stageSize, difficulty, daysAgo)));
            time1st = Record.BestClearTime(stageSize, difficulty, daysAgo, 1);
            time2nd = Record.BestClearTime(stageSize, difficulty, daysAgo, 2);
            time3rd = Record.BestClearTime(stageSize, difficulty, daysAgo, 3);
            timeAve = Record.AvarageClearTime(stageSize, difficulty, daysAgo);
        }

        SetTimeRecord(time1st, time2nd, time3rd, timeAve, isTimeAttack);
    }

    /// <summary>Every value field but the date becomes "-".</summary>
    public void SetEmpty()
    {
        foreach (var text in new[] { ClearCount, PlayCount, ClearRate, ClearStreak, ClearTime1st, ClearTime2nd, ClearTime3rd, ClearTimeAve })
        {
            SetText(text, "-");
        }
    }

    /// <summary>
    /// Writes the four times; a best time shown in whole seconds next to a neighbour that would read the same
    /// is shown with hundredths, as is every time when the time-attack display is chosen.
    /// </summary>
    public void SetTimeRecord(long time1st, long time2nd, long time3rd, long timeAve, bool isTimeAttack)
    {
        SetText(ClearTime1st, Tools.GetRecordTimeString(time1st, isTimeAttack || IsTimeDifferenceSmall(time1st, time2nd)));
        SetText(ClearTime2nd, Tools.GetRecordTimeString(
            time2nd,
            isTimeAttack || IsTimeDifferenceSmall(time1st, time2nd) || IsTimeDifferenceSmall(time2nd, time3rd)));
        SetText(ClearTime3rd, Tools.GetRecordTimeString(time3rd, isTimeAttack || IsTimeDifferenceSmall(time2nd, time3rd)));
        SetText(ClearTimeAve, Tools.GetRecordTimeString(timeAve, isTimeAttack));
    }

    private static string Streak(int present, int longest) =>
        string.Format(CultureInfo.InvariantCulture, "{0}({1})", present, longest);

    private static void SetText(Text? text, string content)
    {
        if (text is not null)
        {
            text.Content = content;
        }
    }
}
