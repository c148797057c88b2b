/*
 * Carries a player's entry, clear and streak counts in one challenge type as an object that cannot
 * change once built. FromRow parses the text columns of the server's row through
 * ChallengeRowReader and passes them to the constructor by position; nothing is computed or
 * compared on the way.
 */
using static TessaroOnline.Db.OnlineDbConstants;

namespace TessaroOnline.Challenges;

/// <summary>The player's counts and streaks in one challenge type, as the server counts them.</summary>
public sealed class ClearStreakCounts
{
    /// <summary>
    /// Seven of the arguments are ints told apart only by position, so two swapped ones still
    /// compile and show wrong counts. A change of order must be repeated in FromRow; each Max
    /// streak precedes its plain counterpart.
    /// </summary>
    public ClearStreakCounts(int myEntryCount, int myClearCount, int myFirstSightClearCount, int maxClearStreakCount,
        int clearStreakCount, int maxFirstSightClearStreakCount, int firstSightClearStreakCount, bool maxFirstSightClearStreakUpdated)
    {
        MyEntryCount = myEntryCount;
        MyClearCount = myClearCount;
        MyFirstSightClearCount = myFirstSightClearCount;
        MaxClearStreakCount = maxClearStreakCount;
        ClearStreakCount = clearStreakCount;
        MaxFirstSightClearStreakCount = maxFirstSightClearStreakCount;
        FirstSightClearStreakCount = firstSightClearStreakCount;
        MaxFirstSightClearStreakUpdated = maxFirstSightClearStreakUpdated;
    }

    /// <summary>
    /// Zero can also mean that no counts are cached, since
    /// TodaysChallengeManager.GetClearStreakCount then returns an instance of zeros.
    /// </summary>
    public int MyEntryCount { get; }

    public int MyClearCount { get; }

    public int MyFirstSightClearCount { get; }

    /// <summary>
    /// Read from its own column, not worked out from ClearStreakCount.
    /// </summary>
    public int MaxClearStreakCount { get; }

    public int ClearStreakCount { get; }

    public int MaxFirstSightClearStreakCount { get; }

    public int FirstSightClearStreakCount { get; }

    /// <summary>The latest result raised the longest first-sight streak.</summary>
    public bool MaxFirstSightClearStreakUpdated { get; }

    /// <summary>Reads the row of getClearStreakCount.</summary>
    /// <exception cref="KeyNotFoundException">A column is missing.</exception>
    /// <exception cref="FormatException">A value is not a number.</exception>
    internal static ClearStreakCounts FromRow(IReadOnlyDictionary<string, string> row) => new(
        ChallengeRowReader.Int(row, MY_ENTRY_COUNT),
        ChallengeRowReader.Int(row, MY_CLEAR_COUNT),
        ChallengeRowReader.Int(row, MY_FIRST_SIGHT_CLEAR_COUNT),
        ChallengeRowReader.Int(row, MAX_CLEAR_STREAK_COUNT),
        ChallengeRowReader.Int(row, CLEAR_STREAK_COUNT),
        ChallengeRowReader.Int(row, MAX_FIRST_SIGHT_CLEAR_STREAK_COUNT),
        ChallengeRowReader.Int(row, FIRST_SIGHT_CLEAR_STREAK_COUNT),
        ChallengeRowReader.Flag(row, MAX_FIRST_SIGHT_CLEAR_STREAK_UPDATED));
}
