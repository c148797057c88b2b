namespace TessaroServer.Scripts;

/// <summary>One of a player's results: the challenge's day, the status, and when it was last updated (a rising order).</summary>
internal readonly record struct StreakDay(int Number, int Status, long UpdatedOrder);

/// <summary>A player's counts and streaks in one challenge type.</summary>
internal sealed record Streaks(int Entries, int Clears, int FirstSightClears, int ClearStreak, int MaxClearStreak,
    int FirstSightClearStreak, int MaxFirstSightClearStreak, bool IsMaxFirstSightClearStreakUpdated)
{
    /// <summary>
    /// A streak is a run of consecutive days each cleared (or, for first-sight streaks, cleared at the first attempt).
    /// The current streak is the run that reaches the type's latest challenge day, or the day before it while the
    /// latest day has no standing that breaks the run: nothing reported yet there keeps it, while a failure breaks
    /// both runs and a clear after a failure breaks the first-sight run. The longest first-sight streak counts as raised when the player's most recently
    /// updated result is a first-sight clear without which the longest run would be shorter.
    /// </summary>
    public static Streaks Count(IReadOnlyList<StreakDay> days, int latestDay)
    {
        bool IsClear(StreakDay d) => d.Status is ChallengeRules.StatusFirstSightClear or ChallengeRules.StatusClear;
        bool IsFirstSight(StreakDay d) => d.Status == ChallengeRules.StatusFirstSightClear;

        var (clearStreak, maxClear) = Runs(days, IsClear, latestDay);
        var (firstStreak, maxFirst) = Runs(days, IsFirstSight, latestDay);
        var isUpdated = false;
        if (days.Count > 0)
        {
            var last = days.MaxBy(d => d.UpdatedOrder);
            if (last.UpdatedOrder > 0 && IsFirstSight(last))
            {
                var (_, maxWithout) = Runs(days, d => d != last && IsFirstSight(d), latestDay);
                isUpdated = maxWithout < maxFirst;
            }
        }
        return new Streaks(days.Count, days.Count(IsClear), days.Count(IsFirstSight), clearStreak, maxClear, firstStreak, maxFirst, isUpdated);
    }

    private static (int Current, int Max) Runs(IReadOnlyList<StreakDay> days, Func<StreakDay, bool> counts, int latestDay)
    {
        var max = 0;
        var run = 0;
        var previous = int.MinValue;
        var runEnd = int.MinValue;
        var runAtEnd = 0;
        foreach (var day in days)
        {
            if (!counts(day))
            {
                run = 0;
                continue;
            }
            run = day.Number == previous + 1 && run > 0 ? run + 1 : 1;
            previous = day.Number;
            runEnd = day.Number;
            runAtEnd = run;
            max = Math.Max(max, run);
        }
        var isLatestBreaking = days.Any(d => d.Number == latestDay && d.Status != ChallengeRules.StatusChallenging && !counts(d));
        var current = runEnd == latestDay || (runEnd == latestDay - 1 && !isLatestBreaking) ? runAtEnd : 0;
        return (current, max);
    }
}
