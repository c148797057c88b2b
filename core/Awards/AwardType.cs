namespace TessaroCore.Awards;

/// <summary>Kinds of award; the member name enters the text key.</summary>
public enum AwardType
{
    /// <summary>First clear of a size and difficulty. Values: [class text].</summary>
    FreePlay_FirstClear = 0,
    /// <summary>A clear-count milestone. Values: [class text, clear count].</summary>
    FreePlay_ClearCount = 1,
    /// <summary>A new longest streak. Values: [class text, longest streak].</summary>
    FreePlay_MaxStreak = 2,
    /// <summary>A new best time. Values: [class text, clear-time text].</summary>
    FreePlay_ClearTime1st = 3,
    /// <summary>A new second-best time. Values: [class text, clear-time text].</summary>
    FreePlay_ClearTime2nd = 4,
    /// <summary>A new third-best time. Values: [class text, clear-time text].</summary>
    FreePlay_ClearTime3rd = 5,
    /// <summary>A new best streak of first-sight challenge clears. Values: [streak count].</summary>
    TodaysChallenge_MaxFirstSightStreakClear = 6,
}
