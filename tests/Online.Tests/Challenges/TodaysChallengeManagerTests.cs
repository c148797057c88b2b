/*
 * Drives TodaysChallengeManager through the life of a daily challenge: download, creation when the
 * day has none, statistics refresh, entry and sign-out. UpdateAsync is the central call, and the
 * dirty mark per type decides whether it refreshes before the interval has passed. The constructor
 * fakes a working server and replaces the stage search and size choice with fixed ones, so created
 * challenges are predictable. The last tests follow the seed search itself, first with a recorded
 * search function and then with the real one.
 */
using TessaroCore.Challenges;
using TessaroCore.Data;
using TessaroCore.Records;
using TessaroOnline.Challenges;
using TessaroOnline.Db;
using TessaroOnline.Login;
using TessaroOnline.Tests.Fakes;
using VarnokPuzzle.Board;

namespace TessaroOnline.Tests.Challenges;

public sealed class TodaysChallengeManagerTests : OnlineTest
{
    private const ChallengeType Today = ChallengeType.Today;
    private readonly FakeOnlineDb _db = new();
    private readonly List<(int Type, int Number, int Size, int Seed, int Difficulty)> _registered = new();

    /// <summary>
    /// Sets up a signed-in player without results and a server that answers each statistics
    /// request. GetChallenges is left to the individual tests, since what the server holds is what
    /// they vary.
    /// </summary>
    public TodaysChallengeManagerTests()
    {
        InitializeServices(_db);
        NetworkLogin.Instance.RestorePlayer(42, 99);
        _db.GetResults = (_, _, _, _) => Rows.List();
        _db.GetChallengeStatistics = ids => Task.FromResult(ids.ToDictionary(id => id, id => Rows.Statistics(id, 2, 1)));
        _db.GetTotalChallengeStatistics = _ => Task.FromResult<Dictionary<string, string>?>(Rows.Totals(1, 2));
        _db.GetClearStreakCount = (_, _) => Task.FromResult<Dictionary<string, string>?>(Rows.Streaks(1));
        _db.RegisterChallenge = (type, number, size, seed, difficulty) =>
        {
            // Registrations may arrive from updates running on different threads. The id is taken
            // after the entry is added, so the first challenge gets 101.
            lock (_registered)
            {
                _registered.Add((type, number, size, seed, difficulty));
                return Task.FromResult(100 + _registered.Count);
            }
        };
        // The seed search's stage search: every seed of index 2 or more is a Normal stage.
        TodaysChallengeManager.SolveRateSearch = (_, seed) => Task.FromResult<double?>(seed % 10 >= 2 ? 0.7 : null);
        // Always picks the second size of the type's list, which is L16_7 for Today and P9_12 for
        // TodayPortrait.
        TodaysChallengeManager.PickStageSizeIndex = _ => 1;
    }

    private int Day => LocalNow.Date.DaysFromEpoh();

    /// <summary>
    /// Answers like a range query with both ends included, but ignores the type asked for. A test
    /// therefore has to give rows of the type it is going to update.
    /// </summary>
    private void ServerHas(params Dictionary<string, string>[] challenges) =>
        _db.GetChallenges = (_, min, max) => Rows.List(challenges.Where(c => int.Parse(c["number"]) >= min && int.Parse(c["number"]) <= max).ToArray());

    [Fact]
    public async Task TheFirstUpdateDownloadsTheWeekCreatesTodaysChallengeAndRefreshes()
    {
        var asked = new List<(int, int)>();
        _db.GetChallenges = (_, min, max) =>
        {
            asked.Add((min, max));
            return Rows.List();
        };
        Assert.True(TodaysChallengeManager.IsDirtyData(Today));

        await TodaysChallengeManager.UpdateAsync(Today);

        // The week is asked for first, eight days with both ends included, and then today alone.
        Assert.Equal([(Day - 7, Day), (Day, Day)], asked);
        // A seed is the text of day, two-digit year and month followed by a running index. The
        // fake search refuses index 0 and 1, so 10 March 2026 would give 102603 + 2 = 1026032.
        var seedPrefix = LocalNow.ToString("ddyyMM".Replace("yyyy", "yy"), System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal([(1, Day, (int)StageSize.L16_7, int.Parse(seedPrefix + "2"), (int)Difficulty.Normal)], _registered);
        var challenge = TodaysChallengeManager.GetTodaysChallenge(Today)!;
        Assert.Equal(101, challenge.ChallengeId);
        Assert.False(TodaysChallengeManager.IsDirtyData(Today));
        var view = TodaysChallengeManager.GetChallengeView(Today, 0);
        // The fake statistics give 2 entries and 1 clear for each challenge, hence the rate of
        // 0.5.
        Assert.Equal((StageSize.L16_7, 2, 0.5), (view.StageSize, view.EntryCount, view.ClearRate));
        Assert.True(TodaysChallengeManager.CanTryTodaysChallenge(Today));

        // A second update within the interval asks for no statistics and keeps the views.
        var refreshes = _db.Count("GetChallengeStatistics");
        await TodaysChallengeManager.UpdateAsync(Today);
        Assert.Equal(refreshes, _db.Count("GetChallengeStatistics"));
        // Same instance, not just equal values: the view is kept until a refresh replaces it.
        Assert.Same(view, TodaysChallengeManager.GetChallengeView(Today, 0));
        Assert.Single(_registered);

        // A result the server accepted marks the type dirty, so the next update refreshes at once.
        ChallengeManager.RaiseChallengeDataChanged(Today);
        Assert.True(TodaysChallengeManager.IsDirtyData(Today));
        await TodaysChallengeManager.UpdateAsync(Today);
        Assert.Equal(refreshes + 1, _db.Count("GetChallengeStatistics"));
        Assert.NotSame(view, TodaysChallengeManager.GetChallengeView(Today, 0));
    }

    /// <summary>
    /// Totals fetched before midnight don't include the day created after it. An update that adds a
    /// challenge must therefore refresh even though the interval has not passed.
    /// </summary>
    [Fact]
    public async Task ADayAddedByTheUpdateBringsFreshTotalsAndStatisticsEvenWithinTheInterval()
    {
        // A server whose totals count the challenges it holds, as the real one does.
        var server = new List<Dictionary<string, string>> { Rows.Challenge(7, 1, Day - 1) };
        _db.GetChallenges = (_, min, max) =>
        {
            lock (server)
            {
                return Rows.List([.. server.Where(c => int.Parse(c["number"]) >= min && int.Parse(c["number"]) <= max)]);
            }
        };
        _db.RegisterChallenge = (type, number, size, seed, difficulty) =>
        {
            lock (server)
            {
                // The id is computed before the row is added, so with one row already present the
                // first new challenge gets 101 and the next 102.
                var id = 100 + server.Count;
                server.Add(Rows.Challenge(id, type, number, size, seed, difficulty));
                return Task.FromResult(id);
            }
        };
        _db.GetTotalChallengeStatistics = _ =>
        {
            lock (server)
            {
                return Task.FromResult<Dictionary<string, string>?>(Rows.Totals(server.Count));
            }
        };

        // Late in the evening the day's challenge is made; a few minutes later, past midnight, the next day's.
        Clock.Advance(new DateTime(LocalNow.Year, LocalNow.Month, LocalNow.Day, 23, 58, 0) - LocalNow);
        await TodaysChallengeManager.UpdateAsync(Today);
        Assert.Equal(2, TodaysChallengeManager.GetTotalChallengeStatistics(Today).StageCount);
        Clock.Advance(TimeSpan.FromMinutes(5));
        await TodaysChallengeManager.UpdateAsync(Today);

        Assert.Equal(3, server.Count);
        // Days are counted back from the new date, so the row that was yesterday's at the start is
        // now two days old and has to remain available.
        Assert.NotNull(TodaysChallengeManager.GetChallengeDaysAgo(Today, 2));
        Assert.Equal(3, TodaysChallengeManager.GetTotalChallengeStatistics(Today).StageCount);
        Assert.Equal(2, TodaysChallengeManager.GetChallengeView(Today, 0).EntryCount);
        Assert.False(TodaysChallengeManager.IsDirtyData(Today));
    }

    [Fact]
    public async Task TodaysChallengeFoundOnTheServerIsNotCreatedAgainAndUpdatesOfATypeRunOneAtATime()
    {
        ServerHas(Rows.Challenge(7, 2, Day - 1));
        // Both updates start before either is awaited, and the server keeps listing only
        // yesterday's challenge. If they overlapped, each would register one; run in turn, the
        // second finds what the first has created.
        var first = TodaysChallengeManager.UpdateAsync(ChallengeType.TodayPortrait);
        var second = TodaysChallengeManager.UpdateAsync(ChallengeType.TodayPortrait);
        await Task.WhenAll(first, second);
        Assert.Single(_registered);
        Assert.Equal((int)StageSize.P9_12, _registered[0].Size);

        // The server's challenge has a size other than the one the fake would pick, and its own id
        // 8 is what must be found afterwards.
        ServerHas(Rows.Challenge(8, 1, Day, stageSize: (int)StageSize.L14_6));
        await TodaysChallengeManager.UpdateAsync(Today);
        Assert.Single(_registered);
        Assert.Equal(8, TodaysChallengeManager.GetTodaysChallenge(Today)!.ChallengeId);
        Assert.Equal(Day - 1, TodaysChallengeManager.GetChallengeDaysAgo(ChallengeType.TodayPortrait, 1)!.Number);
    }

    [Fact]
    public async Task AFailedDownloadEndsTheUpdateAndAFailedRefreshKeepsTheMarks()
    {
        _db.GetChallenges = (_, _, _) => Task.FromException<List<Dictionary<string, string>>>(OnlineDbException.NETWORK_ACCESS_ERROR);
        await TodaysChallengeManager.UpdateAsync(Today);
        Assert.Equal(NetworkAvailableStatus.NetworkAccessError, NetworkLogin.Instance.NetworkAvailableStatus);
        // No request follows the failed download. In particular no challenge is created, since the
        // client can't know whether the day already has one.
        Assert.Equal(["GetChallenges"], _db.Calls);

        ServerHas(Rows.Challenge(8, 1, Day));
        // This time the download works and the refresh fails halfway. The type has to stay dirty
        // so that the next update tries again without waiting for the interval.
        _db.GetTotalChallengeStatistics = _ => Task.FromException<Dictionary<string, string>?>(OnlineDbException.DB_ERROR);
        await TodaysChallengeManager.UpdateAsync(Today);
        Assert.True(TodaysChallengeManager.IsDirtyData(Today));
        Assert.Equal(NetworkAvailableStatus.ServerError, NetworkLogin.Instance.NetworkAvailableStatus);
    }

    [Fact]
    public async Task AClosedChallengeIsShownButNotPlayable()
    {
        // A closed challenge still occupies its day: it is not offered for play, but it appears in
        // the view and keeps the update from registering a second one.
        ServerHas(Rows.Challenge(8, 1, Day, isOpen: false));
        await TodaysChallengeManager.UpdateAsync(Today);
        Assert.Null(TodaysChallengeManager.GetTodaysChallenge(Today));
        Assert.False(TodaysChallengeManager.CanTryTodaysChallenge(Today));
        Assert.Null(await TodaysChallengeManager.StartTodaysChallengeAsync(Today));
        Assert.Equal(Today, TodaysChallengeManager.GetChallengeView(Today, 0).ChallengeType);
        Assert.Empty(_registered);
    }

    /// <summary>
    /// A null status means that the player has no result row yet. Either kind of clear ends the
    /// day, while a failure may be tried again. Unchallenged is the one status on which the two
    /// checks differ: CanTryTodaysChallenge says no, but StartTodaysChallengeAsync still returns
    /// the challenge.
    /// </summary>
    [Theory]
    [InlineData(null, true, true)]
    [InlineData(ChallengeStatus.Challenging, true, true)]
    [InlineData(ChallengeStatus.Failure, true, true)]
    [InlineData(ChallengeStatus.Clear, false, false)]
    [InlineData(ChallengeStatus.FirstSightClear, false, false)]
    [InlineData(ChallengeStatus.Unchallenged, false, true)]
    public async Task TheStandingDecidesWhetherTodaysChallengeCanBeTriedAndStarted(ChallengeStatus? status, bool canTry, bool starts)
    {
        ServerHas(Rows.Challenge(8, 1, Day));
        _db.GetResults = (_, _, _, _) => status is { } s ? Rows.List(Rows.Result(3, 8, (int)s)) : Rows.List();
        _db.RegisterResult = (_, _, _) => Task.FromResult(4);
        await TodaysChallengeManager.UpdateAsync(Today);
        Assert.False(TodaysChallengeManager.IsDirtyData(Today));

        Assert.Equal(canTry, TodaysChallengeManager.CanTryTodaysChallenge(Today));
        var started = await TodaysChallengeManager.StartTodaysChallengeAsync(Today);

        Assert.Equal(starts, started is not null);
        // A successful start marks the type dirty, because the views no longer match the player's
        // standing. A refused start leaves the mark as it was.
        Assert.Equal(starts, TodaysChallengeManager.IsDirtyData(Today));
        // Only a player without a result row is entered on the server; an existing row is used
        // again.
        Assert.Equal(status is null ? 1 : 0, _db.Count("RegisterResult"));
    }

    /// <summary>
    /// A duplication error means that the server already holds an entry the client hasn't seen, for
    /// example from another device. The local data is out of date then, so the day is loaded again.
    /// </summary>
    [Fact]
    public async Task ARefusedEntryReloadsTheDay()
    {
        ServerHas(Rows.Challenge(8, 1, Day));
        await TodaysChallengeManager.UpdateAsync(Today);
        _db.RegisterResult = (_, _, _) => Task.FromException<int>(OnlineDbException.DUPLICATION_ERROR);
        // What the reload will find: the challenge has already been cleared, which is why it can't
        // be tried afterwards.
        _db.GetResults = (_, _, min, max) => Rows.List(Rows.Result(3, 8, (int)ChallengeStatus.Clear, 5000));
        _db.Calls.Clear();

        Assert.Null(await TodaysChallengeManager.StartTodaysChallengeAsync(Today));

        Assert.Equal(["RegisterResult", "GetChallenges", "GetResults"], _db.Calls);
        Assert.False(TodaysChallengeManager.CanTryTodaysChallenge(Today));
    }

    [Fact]
    public async Task WithoutChallengesTheViewsAreEmptyAndTheTypesAreChecked()
    {
        // Before any update, and for a day without a challenge, the getters return views of zeros
        // instead of null, so callers need no check.
        Assert.Equal(ChallengeType.Undefined, TodaysChallengeManager.GetChallengeView(Today, 3).ChallengeType);
        var result = TodaysChallengeManager.GetChallengeResultView(Today, 3);
        Assert.Equal((ChallengeStatus.Unchallenged, 0L), (result.ChallengeStatus, result.ClearTime));
        Assert.Equal((0, 0.0), (TodaysChallengeManager.GetTotalChallengeStatistics(Today).StageCount,
            TodaysChallengeManager.GetTotalChallengeStatistics(Today).TotalAverageClearRate));
        Assert.False(TodaysChallengeManager.GetClearStreakCount(Today).MaxFirstSightClearStreakUpdated);

        // Initializing again with a single type narrows the set the manager accepts. From then on
        // TodayPortrait is rejected just like Undefined, by the getters and by UpdateAsync.
        TodaysChallengeManager.Initialize([Today]);
        Assert.Throws<InvalidChallengeTypeException>(() => TodaysChallengeManager.GetChallengeView(ChallengeType.TodayPortrait, 0));
        Assert.Throws<InvalidChallengeTypeException>(() => TodaysChallengeManager.CanTryTodaysChallenge(ChallengeType.Undefined));
        await Assert.ThrowsAsync<InvalidChallengeTypeException>(() => TodaysChallengeManager.UpdateAsync(ChallengeType.TodayPortrait));
    }

    [Fact]
    public async Task ClearingThePlayerEmptiesTheViewsAndMarks()
    {
        ServerHas(Rows.Challenge(8, 1, Day));
        _db.GetResults = (_, _, _, _) => Rows.List(Rows.Result(3, 8, (int)ChallengeStatus.Failure));
        await TodaysChallengeManager.UpdateAsync(Today);
        var view = TodaysChallengeManager.GetChallengeResultView(Today, 0);
        Assert.Equal(ChallengeStatus.Failure, view.ChallengeStatus);

        // Drops what belongs to the player, namely results, views and the download mark, but keeps
        // the challenges, which are the same for everybody.
        TodaysChallengeManager.ClearPlayer();

        Assert.True(TodaysChallengeManager.IsDirtyData(Today));
        Assert.Equal(ChallengeStatus.Unchallenged, TodaysChallengeManager.GetChallengeResultView(Today, 0).ChallengeStatus);
        Assert.NotNull(TodaysChallengeManager.GetTodaysChallenge(Today));
        Assert.False(ChallengeManager.IsDownloadInitialData(Today));
    }

    /// <summary>
    /// The index is appended as text, so after 1026039 comes 10260310, not 1026040. For 31 December
    /// 2099 the last seed is 319912999, since 3199121000 exceeds 2147483647. On 1 January 2021 the
    /// leading zero is lost in the number, which leaves room for two more digits, up to 1210199999.
    /// </summary>
    [Theory]
    [InlineData(2026, 3, 10, "1026030", "1026039", "10260310")]
    [InlineData(2099, 12, 31, "3199120", "319912999", null)]
    [InlineData(2021, 1, 1, "0121010", "01210199999", null)]
    public async Task TheSeedSearchWalksTheDateDigitsUntilTheSeedOverflows(int year, int month, int day, string first, string last, string? beyond)
    {
        var seeds = new List<int>();
        TodaysChallengeManager.SolveRateSearch = (_, seed) =>
        {
            seeds.Add(seed);
            // Rates of 0.999 are too easy to be accepted, while 0.9 is rated Easy and ends the
            // search. With no expected hit the comparison uses -1, which no seed equals, so the
            // search runs to its end.
            return Task.FromResult<double?>(seed == (beyond is null ? -1 : int.Parse(beyond)) ? 0.9 : 0.999);
        };
        var number = new DateTime(year, month, day).DaysFromEpoh();

        var found = await TodaysChallengeManager.GetAvailableSeed(Today, number);

        Assert.Equal(int.Parse(first), seeds[0]);
        // The first ten seeds differ by one because only their last digit, the index, changes.
        Assert.Equal(int.Parse(first) + 9, seeds[9]);
        if (beyond is null)
        {
            // Every stage was too easy: the search ran until the seed text no longer fit a 32-bit integer.
            Assert.Null(found);
            Assert.Equal(long.Parse(last), seeds[^1]);
        }
        else
        {
            // The id is 0 because the search only proposes a challenge; an id is given when it is
            // registered.
            Assert.Equal((int.Parse(beyond), number, Difficulty.Easy, true, 0), (found!.Seed, found.Number, found.NominalDifficulty, found.IsOpen, found.ChallengeId));
        }
    }

    [Theory]
    [InlineData(ChallengeType.Today)]
    [InlineData(ChallengeType.TodayPortrait)]
    public async Task TheRealStageSearchFindsAPlayableChallengeOfTheDate(ChallengeType type)
    {
        // Removes the fixed search and size choice set by the constructor, so the real ones run.
        // The types have to be given again afterwards.
        TodaysChallengeManager.ResetForTests();
        TodaysChallengeManager.Initialize([ChallengeType.Today, ChallengeType.TodayPortrait]);
        // A fixed date instead of the test clock keeps the expected seed prefix constant.
        var number = new DateTime(2026, 1, 1).DaysFromEpoh();

        var found = (await TodaysChallengeManager.GetAvailableSeed(type, number))!;

        Assert.Contains(found.StageSize, TodaysChallengeManager.AvailableStageSizesForChallengeType[type]);
        Assert.Contains(found.NominalDifficulty, TodaysChallengeManager.AllowedDifficulty);
        // The day's leading zero is lost in the integer, and padding to seven digits brings it
        // back for a one-digit index: 126013 reads as 0126013.
        Assert.StartsWith("012601", found.Seed.ToString("d7"));
    }
}
