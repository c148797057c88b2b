namespace TessaroOnline.Db;

/// <summary>
/// The online database: the eleven requests of the daily challenges. Every failure reaches the caller through the
/// awaited result, as an <see cref="OnlineDbException"/> or, for a malformed error reply, another exception.
/// </summary>
public interface IOnlineDb
{
    /// <summary>Table prefix of every request.</summary>
    string DataBasePrefix { get; }

    /// <summary>Client protocol version.</summary>
    int ClientVersion { get; }

    /// <summary>Registers a new player; the new player's id.</summary>
    Task<int> RegisterPlayerAsync(int password);

    /// <summary>Whether the server accepts the id and password.</summary>
    Task<bool> CheckPlayerAsync(int playerId, int password);

    /// <summary>The player's name; null when the server gives a blank one.</summary>
    Task<string?> GetPlayerNameAsync(int playerId);

    /// <summary>Registers one day's challenge; the new challenge's id.</summary>
    Task<int> RegisterChallengeAsync(int challengeType, int number, int stageSize, int seed, int difficulty);

    /// <summary>The challenge rows of a type whose day numbers lie in the range.</summary>
    Task<List<Dictionary<string, string>>> GetChallengesAsync(int challengeType, int minNumber, int maxNumber);

    /// <summary>The player's result rows in the challenges of a type within the range.</summary>
    Task<List<Dictionary<string, string>>> GetResultsAsync(int challengeType, int playerId, int minNumber, int maxNumber);

    /// <summary>The statistics rows of the challenges, by challenge id.</summary>
    Task<Dictionary<int, Dictionary<string, string>>> GetChallengeStatisticsAsync(IEnumerable<int> challengeIds);

    /// <summary>The totals row of a type; null for an empty reply.</summary>
    Task<Dictionary<string, string>?> GetTotalChallengeStatisticsAsync(int challengeType);

    /// <summary>The player's counts and streaks in a type; null for an empty reply.</summary>
    Task<Dictionary<string, string>?> GetClearStreakCountAsync(int challengeType, int playerId);

    /// <summary>Enters the player into a challenge; the new result's id.</summary>
    Task<int> RegisterResultAsync(int challengeId, int playerId, int password);

    /// <summary>Reports the player's standing in a challenge; whether the server accepted it.</summary>
    Task<bool> UpdateResultAsync(int resultId, int playerId, int password, int challengeStatus, long clearTime);
}
