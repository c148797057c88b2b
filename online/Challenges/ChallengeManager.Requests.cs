using System.Globalization;
using TessaroCore.Analytics;
using TessaroCore.Challenges;
using TessaroCore.Data;
using TessaroCore.Tools;
using TessaroOnline.Db;
using TessaroOnline.Login;
using VarnokPuzzle.Board;

namespace TessaroOnline.Challenges;

public static partial class ChallengeManager
{
    /// <summary>
    /// Downloads the type's challenges and the player's results for the day range into the caches. False after a
    /// failure (reported): what was stored before it stays, and the type is not marked downloaded.
    /// </summary>
    public static async Task<bool> DownloadInitialDataAsync(ChallengeType challengeType, int minNumber, int maxNumber)
    {
        try
        {
            Login.NetworkAvailableStatus = NetworkAvailableStatus.Normal;
            var challengeRows = await Db.GetChallengesAsync((int)challengeType, minNumber, maxNumber);
            foreach (var row in challengeRows)
            {
                var challenge = ReadChallenge(row, challengeType);
                lock (SyncRoot)
                {
                    s_challenges[challengeType][challenge.Number] = challenge;
                }
            }
            var resultRows = await Db.GetResultsAsync((int)challengeType, Login.PlayerId, minNumber, maxNumber);
            foreach (var row in resultRows)
            {
                var result = ChallengeResult.Parse(row) ?? throw Unreadable("result");
                lock (SyncRoot)
                {
                    s_results[result.ChallengeId] = result;
                }
            }
            lock (SyncRoot)
            {
                s_isDownloadedInitialData[challengeType] = true;
            }
            return true;
        }
        catch (Exception e)
        {
            Login.SetNetworkAvailableStatus(e);
            return false;
        }
    }

    /// <summary>
    /// Sends the outbox, then refreshes the statistics of every cached challenge of the type, its totals and the
    /// player's streaks. False without a request before a successful download, and after a failure (reported).
    /// </summary>
    public static async Task<bool> UpdateStatisticsAsync(ChallengeType challengeType)
    {
        if (!IsDownloadInitialData(challengeType))
        {
            return false;
        }
        await TryUpdateResultAsync();
        try
        {
            List<int> ids;
            lock (SyncRoot)
            {
                ids = s_challenges[challengeType].Values.Select(c => c.ChallengeId).ToList();
            }
            Login.NetworkAvailableStatus = NetworkAvailableStatus.Normal;
            var statisticsRows = await Db.GetChallengeStatisticsAsync(ids);
            foreach (var (id, row) in statisticsRows)
            {
                var statistics = ReadRow(row, ChallengeStatistics.FromRow);
                lock (SyncRoot)
                {
                    s_challengeStatistics[id] = statistics;
                }
            }
            var totalRow = await Db.GetTotalChallengeStatisticsAsync((int)challengeType) ?? throw Unreadable("totals");
            var totals = ReadRow(totalRow, TotalChallengeStatistics.FromRow);
            lock (SyncRoot)
            {
                s_totalChallengeStatistics[challengeType] = totals;
            }
            var streakRow = await Db.GetClearStreakCountAsync((int)challengeType, Login.PlayerId) ?? throw Unreadable("streak");
            var streaks = ReadRow(streakRow, ClearStreakCounts.FromRow);
            lock (SyncRoot)
            {
                s_clearStreakCounts[challengeType] = streaks;
                s_lastServerAccess[challengeType] = CoreTime.Now;
            }
            return true;
        }
        catch (Exception e)
        {
            Login.SetNetworkAvailableStatus(e);
            return false;
        }
    }

    /// <summary>
    /// Sends the outbox, then refreshes only when the type's last refresh is more than
    /// <see cref="ServerUpdateIntervalSpan"/> old; false without a refresh (a type never refreshed included).
    /// </summary>
    public static async Task<bool> RegularUpdateAsync(ChallengeType challengeType)
    {
        await TryUpdateResultAsync();
        bool isDue;
        lock (SyncRoot)
        {
            isDue = s_lastServerAccess.TryGetValue(challengeType, out var last) && CoreTime.Now - last > ServerUpdateIntervalSpan;
        }
        return isDue && await UpdateStatisticsAsync(challengeType);
    }

    /// <summary>
    /// Asks the server for one day's challenge: true when exactly one row of that day came (it is then cached), false
    /// when not, null when the request failed (reported).
    /// </summary>
    public static async Task<bool?> IsChallengeExistAsync(ChallengeType challengeType, int number)
    {
        try
        {
            Login.NetworkAvailableStatus = NetworkAvailableStatus.Normal;
            var rows = await Db.GetChallengesAsync((int)challengeType, number, number);
            if (rows.Count != 1)
            {
                return false;
            }
            var challenge = ReadChallenge(rows[0], challengeType);
            if (challenge.Number != number)
            {
                return false;
            }
            lock (SyncRoot)
            {
                s_challenges[challengeType][number] = challenge;
            }
            return true;
        }
        catch (Exception e)
        {
            Login.SetNetworkAvailableStatus(e);
            return null;
        }
    }

    /// <summary>Registers a new challenge and caches it as open; null when the request failed (reported).</summary>
    public static async Task<Challenge?> RegisterChallengeAsync(ChallengeType challengeType, int number, StageSize stageSize, int seed, Difficulty difficulty)
    {
        try
        {
            Login.NetworkAvailableStatus = NetworkAvailableStatus.Normal;
            var id = await Db.RegisterChallengeAsync((int)challengeType, number, (int)stageSize, seed, (int)difficulty);
            var challenge = new Challenge(id, challengeType, number, stageSize, seed, difficulty, true);
            lock (SyncRoot)
            {
                s_challenges[challengeType][number] = challenge;
            }
            return challenge;
        }
        catch (Exception e)
        {
            Login.SetNetworkAvailableStatus(e);
            return null;
        }
    }

    /// <summary>
    /// Enters the player into the challenge and caches the new result as Challenging; null when the request failed
    /// (reported; a duplicate entry only as an analytics event, the status untouched).
    /// </summary>
    public static async Task<ChallengeResult?> EntryChallengeAsync(Challenge challenge)
    {
        ArgumentNullException.ThrowIfNull(challenge);
        try
        {
            Login.NetworkAvailableStatus = NetworkAvailableStatus.Normal;
            var resultId = await Db.RegisterResultAsync(challenge.ChallengeId, Login.PlayerId, Login.Password);
            var result = new ChallengeResult(resultId, challenge.ChallengeId, ChallengeStatus.Challenging, 0);
            lock (SyncRoot)
            {
                s_results[challenge.ChallengeId] = result;
            }
            return result;
        }
        catch (OnlineDbException e) when (e.Equals(OnlineDbException.DUPLICATION_ERROR))
        {
            AppAnalytics.FatalError(string.Format(CultureInfo.InvariantCulture,
                "DUPLICATION_ERROR : EntryChallengeAsync of player {0}.", Login.PlayerId));
            return null;
        }
        catch (Exception e)
        {
            Login.SetNetworkAvailableStatus(e);
            return null;
        }
    }

    // A challenge row of the asked type that this client can play; anything else is an unreadable reply.
    private static Challenge ReadChallenge(IReadOnlyDictionary<string, string> row, ChallengeType challengeType)
    {
        var challenge = Challenge.Parse(row);
        return challenge is not null && challenge.ChallengeType == challengeType ? challenge : throw Unreadable("challenge");
    }

    private static T ReadRow<T>(IReadOnlyDictionary<string, string> row, Func<IReadOnlyDictionary<string, string>, T> read)
    {
        try
        {
            return read(row);
        }
        catch (Exception e) when (e is KeyNotFoundException or FormatException)
        {
            throw OnlineDbException.INNER_ERROR.AddDescription(e.Message);
        }
    }

    private static OnlineDbException Unreadable(string what) => OnlineDbException.INNER_ERROR.AddDescription("unreadable " + what + " row");
}
