using System.Globalization;
using TessaroCore.Challenges;
using TessaroCore.Data;
using VarnokPuzzle.Board;
using VarnokPuzzle.Search;
using VarnokPuzzle.Stages;

namespace TessaroOnline.Challenges;

public static partial class TodaysChallengeManager
{
    private const string SeedFormat = "{0:d2}{1:d2}{2:d2}{3:d1}";

    /// <summary>The solve-rate search of a candidate stage: its rate when it is solvable, else null.</summary>
    internal static Func<StageSize, int, Task<double?>> SolveRateSearch { get; set; } = SearchSolveRateAsync;

    /// <summary>Picks an index below the bound; each attempt of the seed search picks its stage size afresh.</summary>
    internal static Func<int, int> PickStageSizeIndex { get; set; } = Random.Shared.Next;

    /// <summary>
    /// Downloads the last week of the type once (until <see cref="ClearPlayer"/>), creates today's challenge when the
    /// server has none, and refreshes the statistics (at once when the type is dirty or today's challenge has just
    /// reached the cache, else when they are old). A successful refresh empties the views and clears the dirty mark.
    /// One update per type runs at a time.
    /// </summary>
    public static async Task UpdateAsync(ChallengeType challengeType)
    {
        CheckChallengeType(challengeType);
        var gate = UpdateGate(challengeType);
        await gate.WaitAsync();
        try
        {
            var today = GetDaysFromEpoch(0);
            var first = GetDaysFromEpoch(MaxStoredDay);
            if (!ChallengeManager.IsDownloadInitialData(challengeType)
                && !await ChallengeManager.DownloadInitialDataAsync(challengeType, first, today))
            {
                return;
            }
            var hadToday = ChallengeManager.GetChallenge(challengeType, today) is not null;
            await GenerateTodaysChallenge(challengeType, today);
            if (!hadToday && ChallengeManager.GetChallenge(challengeType, today) is not null)
            {
                // A day new to the cache (made here, or found on the server past midnight) outdates the type's totals
                // and has no statistics yet: refreshed at once, or the panel would count one challenge fewer than
                // it shows until the regular interval is over.
                SetDirty(challengeType, true);
            }

            var isRefreshed = IsDirtyData(challengeType)
                ? await ChallengeManager.UpdateStatisticsAsync(challengeType)
                : await ChallengeManager.RegularUpdateAsync(challengeType);
            if (isRefreshed)
            {
                ClearViews();
                SetDirty(challengeType, false);
            }
        }
        finally
        {
            gate.Release();
        }
    }

    /// <summary>
    /// Enters the player into today's open challenge, or lets a challenging or failed player retry it. Null when there
    /// is none, the player already cleared it, or the entry failed (the day is then downloaded again).
    /// </summary>
    public static async Task<Challenge?> StartTodaysChallengeAsync(ChallengeType challengeType)
    {
        CheckChallengeType(challengeType);
        var challenge = GetTodaysChallenge(challengeType);
        if (challenge is null)
        {
            return null;
        }
        var result = ChallengeManager.GetChallengeResult(challenge);
        if (result is null)
        {
            if (await ChallengeManager.EntryChallengeAsync(challenge) is null)
            {
                // A result the server already holds reaches the cache this way.
                await ChallengeManager.DownloadInitialDataAsync(challengeType, challenge.Number, challenge.Number);
                return null;
            }
            SetDirty(challengeType, true);
            return challenge;
        }
        if (result.ChallengeStatus is ChallengeStatus.FirstSightClear or ChallengeStatus.Clear)
        {
            return null;
        }
        SetDirty(challengeType, true);
        return challenge;
    }

    /// <summary>Finds today's challenge in the cache or on the server, else searches a seed and registers it.</summary>
    internal static async Task GenerateTodaysChallenge(ChallengeType challengeType, int todaysDateNumber)
    {
        if (ChallengeManager.GetChallenge(challengeType, todaysDateNumber) is not null)
        {
            return;
        }
        if (await ChallengeManager.IsChallengeExistAsync(challengeType, todaysDateNumber) is not false)
        {
            return;
        }
        var found = await GetAvailableSeed(challengeType, todaysDateNumber);
        if (found is null)
        {
            return;
        }
        await ChallengeManager.RegisterChallengeAsync(challengeType, todaysDateNumber, found.StageSize, found.Seed, found.NominalDifficulty);
    }

    /// <summary>
    /// Searches the day's challenge: seeds are the date's day, year and month digits followed by 0, 1, 2...; each
    /// attempt takes one of the type's stage sizes at random, and the first solvable stage of an allowed difficulty
    /// wins. Null when the seed text outgrows a 32-bit integer or a search fails.
    /// </summary>
    internal static async Task<Challenge?> GetAvailableSeed(ChallengeType challengeType, int daysFromEpoch)
    {
        CheckChallengeType(challengeType);
        var date = DateTime.MinValue.AddDays(daysFromEpoch);
        var sizes = AvailableStageSizesForChallengeType[challengeType];
        try
        {
            for (var index = 0; ; index++)
            {
                var text = string.Format(CultureInfo.InvariantCulture, SeedFormat, date.Day, date.Year % 100, date.Month, index);
                if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var seed))
                {
                    return null;
                }
                var stageSize = sizes[PickStageSizeIndex(sizes.Count)];
                var solveRate = await SolveRateSearch(stageSize, seed);
                if (solveRate is { } rate && DifficultyExtension.GetDifficulty(rate) is var difficulty && AllowedDifficulty.Contains(difficulty))
                {
                    return new Challenge(0, challengeType, daysFromEpoch, stageSize, seed, difficulty, true);
                }
            }
        }
        catch (Exception)
        {
            // A failed search ends the creation quietly; the next update tries again.
            return null;
        }
    }

    private static async Task<double?> SearchSolveRateAsync(StageSize stageSize, int seed)
    {
        var stage = new MinedStage(stageSize, seed, 0);
        var options = new SearchOptions { TryCount = 10, LoadFactor = 0.75 };
        return await stage.SearchSolveRateAsync(options, 0, false) ? stage.SolveRate : null;
    }

    private static SemaphoreSlim UpdateGate(ChallengeType challengeType)
    {
        lock (ChallengeManager.SyncRoot)
        {
            if (!s_updateGates.TryGetValue(challengeType, out var gate))
            {
                gate = new SemaphoreSlim(1, 1);
                s_updateGates[challengeType] = gate;
            }
            return gate;
        }
    }
}
