using static TessaroOnline.Db.OnlineDbConstants;

namespace TessaroOnline.Challenges;

/// <summary>The server's statistics of one challenge; times in milliseconds.</summary>
public sealed class ChallengeStatistics
{
    /// <summary>Note the order: the mean and deviation of all clears come before those of the first-sight clears.</summary>
    public ChallengeStatistics(int entryCount, int clearCount, int firstSightClearCount, double averageClearTime,
        double stdDevClearTime, double averageFirstSightClearTime, double stdDevFirstSightClearTime)
    {
        EntryCount = entryCount;
        ClearCount = clearCount;
        FirstSightClearCount = firstSightClearCount;
        AverageClearTime = averageClearTime;
        StdDevClearTime = stdDevClearTime;
        AverageFirstSightClearTime = averageFirstSightClearTime;
        StdDevFirstSightClearTime = stdDevFirstSightClearTime;
    }

    public int EntryCount { get; }

    public int ClearCount { get; }

    public int FirstSightClearCount { get; }

    public double AverageClearTime { get; }

    public double AverageFirstSightClearTime { get; }

    public double StdDevClearTime { get; }

    public double StdDevFirstSightClearTime { get; }

    /// <summary>Reads a row of getChallengeStatistics.</summary>
    /// <exception cref="KeyNotFoundException">A column is missing.</exception>
    /// <exception cref="FormatException">A value is not a number.</exception>
    internal static ChallengeStatistics FromRow(IReadOnlyDictionary<string, string> row) => new(
        ChallengeRowReader.Int(row, ENTRY__COUNT),
        ChallengeRowReader.Int(row, CLEAR_COUNT),
        ChallengeRowReader.Int(row, FIRST_SIGHT_CLEAR_COUNT),
        ChallengeRowReader.Double(row, AVG_CLEAR_TIME),
        ChallengeRowReader.Double(row, STD_CLEAR_TIME),
        ChallengeRowReader.Double(row, AVG_F_CLEAR_TIME),
        ChallengeRowReader.Double(row, STD_F_CLEAR_TIME));
}
