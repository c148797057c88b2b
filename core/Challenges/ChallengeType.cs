namespace TessaroCore.Challenges;

/// <summary>The daily challenge types; stored by number.</summary>
public enum ChallengeType
{
    /// <summary>No challenge.</summary>
    Undefined = 0,
    /// <summary>Today's landscape challenge.</summary>
    Today = 1,
    /// <summary>Today's portrait challenge.</summary>
    TodayPortrait = 2,
}
