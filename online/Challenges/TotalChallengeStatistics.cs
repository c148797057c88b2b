using static TessaroOnline.Db.OnlineDbConstants;

namespace TessaroOnline.Challenges;

/// <summary>The server's totals of one challenge type over all its challenges.</summary>
public sealed class TotalChallengeStatistics
{
    public TotalChallengeStatistics(int stageCount, int totalEntryCount, int totalClearCount, int totalFirstSightClearCount)
    {
        StageCount = stageCount;
        TotalEntryCount = totalEntryCount;
        TotalClearCount = totalClearCount;
        TotalFirstSightClearCount = totalFirstSightClearCount;
    }

    public int StageCount { get; }

    public int TotalEntryCount { get; }

    public int TotalClearCount { get; }

    public int TotalFirstSightClearCount { get; }

    /// <summary>Clears per entry; 0 without entries.</summary>
    public double TotalAverageClearRate => TotalEntryCount == 0 ? 0.0 : (double)TotalClearCount / TotalEntryCount;

    /// <summary>First-sight clears per entry; 0 without entries.</summary>
    public double TotalAverageFirstSightClearRate => TotalEntryCount == 0 ? 0.0 : (double)TotalFirstSightClearCount / TotalEntryCount;

    /// <summary>Reads the row of getTotalChallengeStatistics.</summary>
    /// <exception cref="KeyNotFoundException">A column is missing.</exception>
    /// <exception cref="FormatException">A value is not a number.</exception>
    internal static TotalChallengeStatistics FromRow(IReadOnlyDictionary<string, string> row) => new(
        ChallengeRowReader.Int(row, STAGE_COUNT),
        ChallengeRowReader.Int(row, TOTAL_ENTRY__COUNT),
        ChallengeRowReader.Int(row, TOTAL_CLEAR_COUNT),
        ChallengeRowReader.Int(row, TOTAL_FIRST_SIGHT_CLEAR_COUNT));
}
