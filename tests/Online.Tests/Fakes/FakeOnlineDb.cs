/*
 * Stands in for the online database by forwarding each interface method to a delegate property
 * that a test can set or replace between calls. The methods go through Call, which writes the
 * operation name to the shared queue and returns the delegate, and the method then invokes it with
 * its own arguments. A test sets the delegates it needs, runs the code under test, and then reads
 * Calls for the order or Count for the number of requests.
 */
using System.Collections.Concurrent;
using TessaroOnline.Db;

namespace TessaroOnline.Tests.Fakes;

/// <summary>
/// An online database whose every operation the test scripts; an unscripted operation fails the test. Each call is
/// logged by operation name.
/// </summary>
public sealed class FakeOnlineDb : IOnlineDb
{
    /// <summary>
    /// Holds the property names, without the Async suffix, in the order of the calls. The queue is
    /// concurrent, so operations started from different threads can log here without a lock.
    /// </summary>
    public ConcurrentQueue<string> Calls { get; } = new();

    public string DataBasePrefix => "test_";

    public int ClientVersion => 1;

    /// <summary>
    /// The delegates take their arguments in the order of the matching method. Many are plain ints,
    /// so the compiler will not notice two swapped ones. To simulate a failed request, return
    /// Task.FromException from the delegate.
    /// </summary>
    public Func<int, Task<int>>? RegisterPlayer { get; set; }
    public Func<int, int, Task<bool>>? CheckPlayer { get; set; }
    public Func<int, Task<string?>>? GetPlayerName { get; set; }
    public Func<int, int, int, int, int, Task<int>>? RegisterChallenge { get; set; }
    public Func<int, int, int, Task<List<Dictionary<string, string>>>>? GetChallenges { get; set; }
    public Func<int, int, int, int, Task<List<Dictionary<string, string>>>>? GetResults { get; set; }
    public Func<IEnumerable<int>, Task<Dictionary<int, Dictionary<string, string>>>>? GetChallengeStatistics { get; set; }
    public Func<int, Task<Dictionary<string, string>?>>? GetTotalChallengeStatistics { get; set; }
    public Func<int, int, Task<Dictionary<string, string>?>>? GetClearStreakCount { get; set; }
    public Func<int, int, int, Task<int>>? RegisterResult { get; set; }
    public Func<int, int, int, int, long, Task<bool>>? UpdateResult { get; set; }

    /// <summary>
    /// The name is matched exactly, so a misspelled one yields 0 instead of an error. Calls without
    /// a delegate are counted too.
    /// </summary>
    public int Count(string operation) => Calls.Count(c => c == operation);

    public Task<int> RegisterPlayerAsync(int password) => Call(RegisterPlayer, nameof(RegisterPlayer))(password);
    public Task<bool> CheckPlayerAsync(int playerId, int password) => Call(CheckPlayer, nameof(CheckPlayer))(playerId, password);
    public Task<string?> GetPlayerNameAsync(int playerId) => Call(GetPlayerName, nameof(GetPlayerName))(playerId);

    public Task<int> RegisterChallengeAsync(int challengeType, int number, int stageSize, int seed, int difficulty) =>
        Call(RegisterChallenge, nameof(RegisterChallenge))(challengeType, number, stageSize, seed, difficulty);

    public Task<List<Dictionary<string, string>>> GetChallengesAsync(int challengeType, int minNumber, int maxNumber) =>
        Call(GetChallenges, nameof(GetChallenges))(challengeType, minNumber, maxNumber);

    public Task<List<Dictionary<string, string>>> GetResultsAsync(int challengeType, int playerId, int minNumber, int maxNumber) =>
        Call(GetResults, nameof(GetResults))(challengeType, playerId, minNumber, maxNumber);

    public Task<Dictionary<int, Dictionary<string, string>>> GetChallengeStatisticsAsync(IEnumerable<int> challengeIds) =>
        Call(GetChallengeStatistics, nameof(GetChallengeStatistics))(challengeIds);

    public Task<Dictionary<string, string>?> GetTotalChallengeStatisticsAsync(int challengeType) =>
        Call(GetTotalChallengeStatistics, nameof(GetTotalChallengeStatistics))(challengeType);

    public Task<Dictionary<string, string>?> GetClearStreakCountAsync(int challengeType, int playerId) =>
        Call(GetClearStreakCount, nameof(GetClearStreakCount))(challengeType, playerId);

    public Task<int> RegisterResultAsync(int challengeId, int playerId, int password) =>
        Call(RegisterResult, nameof(RegisterResult))(challengeId, playerId, password);

    public Task<bool> UpdateResultAsync(int resultId, int playerId, int password, int challengeStatus, long clearTime) =>
        Call(UpdateResult, nameof(UpdateResult))(resultId, playerId, password, challengeStatus, clearTime);

    /// <summary>
    /// T is inferred from the property, so the caller gets a typed delegate to invoke. The methods
    /// are not async, so the exception for a missing delegate leaves the call itself and not the
    /// returned task.
    /// </summary>
    private T Call<T>(T? handler, string name) where T : Delegate
    {
        // Logging comes before the null check, so an unexpected call stays visible in Calls even
        // if the code under test catches the exception.
        Calls.Enqueue(name);
        return handler ?? throw new InvalidOperationException(name + " was not expected");
    }
}
