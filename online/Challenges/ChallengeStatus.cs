namespace TessaroOnline.Challenges;

/// <summary>The player's standing in one challenge; the server stores the number.</summary>
public enum ChallengeStatus
{
    /// <summary>Entered, no finished attempt reported yet.</summary>
    Challenging = 0,
    /// <summary>Cleared at the first attempt.</summary>
    FirstSightClear = 1,
    /// <summary>Cleared after a reported failure.</summary>
    Clear = 2,
    /// <summary>The latest reported attempt was not cleared.</summary>
    Failure = 3,
    /// <summary>No result; only a view without a result reads so.</summary>
    Unchallenged = 4,
}
