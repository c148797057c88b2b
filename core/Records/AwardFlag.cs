namespace TessaroCore.Records;

/// <summary>What the last clear added to a record item achieved; kept in memory only.</summary>
[Flags]
public enum AwardFlag
{
    /// <summary>Nothing.</summary>
    None = 0,
    /// <summary>The clear raised the longest streak.</summary>
    MaxStreak = 1,
    /// <summary>Faster than the stored best time.</summary>
    ClearTime1st = 2,
    /// <summary>Faster than the stored second-best time.</summary>
    ClearTime2nd = 4,
    /// <summary>Faster than the stored third-best time.</summary>
    ClearTime3rd = 8,
}
