using TessaroCore.Analytics;
using TessaroCore.Data;
using TessaroCore.Tools;
using VarnokPuzzle.Board;

namespace TessaroCore.Records;

public static partial class Record
{
    /// <summary>All-time play count of a row.</summary>
    public static int TotalPlayCount(StageSize stageSize, Difficulty difficulty) => GetTotalRecord(stageSize, difficulty).PlayCount;

    /// <summary>All-time clear count of a row.</summary>
    public static int TotalClearCount(StageSize stageSize, Difficulty difficulty) => GetTotalRecord(stageSize, difficulty).ClearCount;

    /// <summary>All-time clear ratio of a row.</summary>
    public static double TotalClearRatio(StageSize stageSize, Difficulty difficulty) => GetTotalRecord(stageSize, difficulty).ClearRatio;

    /// <summary>All-time current clear streak of a row.</summary>
    public static int TotalClearStreakCount(StageSize stageSize, Difficulty difficulty) => GetTotalRecord(stageSize, difficulty).ClearStreakCount;

    /// <summary>All-time longest clear streak of a row.</summary>
    public static int TotalMaxClearStreakCount(StageSize stageSize, Difficulty difficulty) => GetTotalRecord(stageSize, difficulty).MaxClearStreakCount;

    /// <summary>All-time rank-th best clear time of a row (ms, 0 when none).</summary>
    public static long TotalBestClearTime(StageSize stageSize, Difficulty difficulty, int rank) => GetTotalRecord(stageSize, difficulty).BestClearTime(rank);

    /// <summary>All-time average clear time of a row (ms).</summary>
    public static long TotalAvarageClearTime(StageSize stageSize, Difficulty difficulty) => GetTotalRecord(stageSize, difficulty).AvarageClearTime;

    /// <summary>Play count of one day (0 today .. 6; -1 all-time).</summary>
    public static int PlayCount(StageSize stageSize, Difficulty difficulty, int daysAgo) => GetDateRecord(stageSize, difficulty, daysAgo).PlayCount;

    /// <summary>Clear count of one day.</summary>
    public static int ClearCount(StageSize stageSize, Difficulty difficulty, int daysAgo) => GetDateRecord(stageSize, difficulty, daysAgo).ClearCount;

    /// <summary>Clear ratio of one day.</summary>
    public static double ClearRatio(StageSize stageSize, Difficulty difficulty, int daysAgo) => GetDateRecord(stageSize, difficulty, daysAgo).ClearRatio;

    /// <summary>Clear streak of one day.</summary>
    public static int ClearStreakCount(StageSize stageSize, Difficulty difficulty, int daysAgo) => GetDateRecord(stageSize, difficulty, daysAgo).ClearStreakCount;

    /// <summary>Longest clear streak of one day.</summary>
    public static int MaxClearStreakCount(StageSize stageSize, Difficulty difficulty, int daysAgo) => GetDateRecord(stageSize, difficulty, daysAgo).MaxClearStreakCount;

    /// <summary>Rank-th best clear time of one day.</summary>
    public static long BestClearTime(StageSize stageSize, Difficulty difficulty, int daysAgo, int rank) => GetDateRecord(stageSize, difficulty, daysAgo).BestClearTime(rank);

    /// <summary>Average clear time of one day.</summary>
    public static long AvarageClearTime(StageSize stageSize, Difficulty difficulty, int daysAgo) => GetDateRecord(stageSize, difficulty, daysAgo).AvarageClearTime;

    /// <summary>The all-time item of a row.</summary>
    public static RecordItem GetTotalRecord(StageSize stageSize, Difficulty difficulty) => GetDateRecord(stageSize, difficulty, -1);

    /// <summary>
    /// The item of a row for one day (<paramref name="daysAgo"/> 0..6, -1 all-time). A missing row or day is
    /// created, and the first lookup of a day the row lacks drops the days that left the seven-day window.
    /// </summary>
    public static RecordItem GetDateRecord(StageSize stageSize, Difficulty difficulty, int daysAgo)
    {
        CheckThread();
        if (daysAgo < -1 || daysAgo > DaysInWindow - 1)
        {
            throw new ArgumentOutOfRangeException(nameof(daysAgo));
        }
        var table = s_records;
        if (table is null)
        {
            try
            {
                AppAnalytics.FatalError(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                    "Record null : initialized {0}", FormatBool(IsInitialized)));
            }
            catch (Exception)
            {
                // The report itself must not fail the lookup.
            }
            return new RecordItem();
        }
        var row = GetOrAdd(table, stageSize);
        if (!row.TryGetValue(difficulty, out var days) || days is null)
        {
            days = new Dictionary<int, RecordItem> { [AllTimeKey] = new RecordItem() };
            row[difficulty] = days;
        }
        var today = CoreTime.Today;
        var key = daysAgo == -1 ? AllTimeKey : today.AddDays(-daysAgo).DaysFromEpoh();
        if (days.TryGetValue(key, out var found))
        {
            return found;
        }
        var limit = today.AddDays(-(DaysInWindow - 1)).DaysFromEpoh();
        foreach (var old in days.Keys.Where(k => k != AllTimeKey && k < limit).ToList())
        {
            days.Remove(old);
        }
        for (var i = 0; i < DaysInWindow; i++)
        {
            days.TryAdd(today.AddDays(-i).DaysFromEpoh(), new RecordItem());
        }
        days.TryAdd(AllTimeKey, new RecordItem());
        return days[key];
    }

    /// <summary>The award flags of a row's all-time item.</summary>
    public static AwardFlag GetAward(StageSize stageSize, Difficulty difficulty) => GetTotalRecord(stageSize, difficulty).AwardFlag;

    /// <summary>The union of the award flags of every row's all-time item.</summary>
    public static AwardFlag GetAllAwards()
    {
        CheckThread();
        var flags = AwardFlag.None;
        foreach (var item in AllTimeItems())
        {
            flags |= item.AwardFlag;
        }
        return flags;
    }

    /// <summary>Clears the award flags of every row's all-time item.</summary>
    public static void ResetReward()
    {
        CheckThread();
        foreach (var item in AllTimeItems())
        {
            item.ResetAward();
        }
    }

    /// <summary>
    /// The distinct items one game edits: the day items of (s, d), (s, Unspecified), (UNDEFINED, d) and
    /// (UNDEFINED, Unspecified), then their all-time items, each object once.
    /// </summary>
    public static IReadOnlyList<RecordItem> GetAllRecordItemsNeedsEditing(StageSize stageSize, Difficulty difficulty, int daysAgo = 0)
    {
        (StageSize, Difficulty)[] rows =
        [
            (stageSize, difficulty), (stageSize, Difficulty.Unspecified),
            (StageSize.UNDEFINED, difficulty), (StageSize.UNDEFINED, Difficulty.Unspecified),
        ];
        var items = new List<RecordItem>();
        foreach (var (s, d) in rows)
        {
            AddOnce(items, GetDateRecord(s, d, daysAgo));
        }
        foreach (var (s, d) in rows)
        {
            AddOnce(items, GetDateRecord(s, d, -1));
        }
        return items;
    }

    private static void AddOnce(List<RecordItem> items, RecordItem item)
    {
        if (!items.Any(existing => ReferenceEquals(existing, item)))
        {
            items.Add(item);
        }
    }

    private static IEnumerable<RecordItem> AllTimeItems()
    {
        if (s_records is null)
        {
            yield break;
        }
        foreach (var row in s_records.Values)
        {
            foreach (var days in row.Values)
            {
                if (days.TryGetValue(AllTimeKey, out var item))
                {
                    yield return item;
                }
            }
        }
    }
}
