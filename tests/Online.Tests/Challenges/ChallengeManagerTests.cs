/*
 * Drives the static ChallengeManager against a scripted database and checks what it caches, what
 * it sends and which network status a failure leaves behind. Each test sets the replies as
 * delegates on _db, calls the manager and then reads its cache. Most state hangs on a download: it
 * fills the challenges and results that refreshes and result updates look up afterwards.
 * UpdateResult sends in the background, so a test awaits LastSend before it checks the outcome.
 */
using TessaroCore.Challenges;
using TessaroCore.Data;
using TessaroCore.Records;
using TessaroCore.Tools;
using TessaroOnline.Challenges;
using TessaroOnline.Db;
using TessaroOnline.Login;
using TessaroOnline.Tests.Fakes;
using VarnokPuzzle.Board;

namespace TessaroOnline.Tests.Challenges;

public sealed class ChallengeManagerTests : OnlineTest
{
    private const ChallengeType Today = ChallengeType.Today;
    private readonly FakeOnlineDb _db = new();

    public ChallengeManagerTests()
    {
        InitializeServices(_db);
        // Player 42 with password 99 is the login that the scripted replies below expect to
        // receive.
        NetworkLogin.Instance.RestorePlayer(42, 99);
    }

    /// <summary>
    /// The local date as a day number, the unit in which challenges are numbered and ranges are
    /// asked for.
    /// </summary>
    private int Day => LocalNow.Date.DaysFromEpoh();

    /// <summary>
    /// Answers the three queries of a refresh. The entry count reaches all three replies, while the
    /// stage count of the totals stays 3, so a test can tell the two apart.
    /// </summary>
    private void ScriptRefresh(int entries = 1)
    {
        _db.GetChallengeStatistics = ids => Task.FromResult(ids.ToDictionary(id => id, id => Rows.Statistics(id, entries)));
        _db.GetTotalChallengeStatistics = _ => Task.FromResult<Dictionary<string, string>?>(Rows.Totals(3, entries));
        _db.GetClearStreakCount = (_, _) => Task.FromResult<Dictionary<string, string>?>(Rows.Streaks(entries));
    }

    /// <summary>
    /// Downloads challenge 5 for yesterday and 6 for today; a result row belongs to one of them by
    /// its challenge number, so Rows.Result(9, 6) is result 9 for today.
    /// </summary>
    private async Task DownloadAsync(params Dictionary<string, string>[] results)
    {
        _db.GetChallenges = (_, _, _) => Rows.List(Rows.Challenge(5, 1, Day - 1), Rows.Challenge(6, 1, Day));
        _db.GetResults = (_, _, _, _) => Rows.List(results);
        Assert.True(await ChallengeManager.DownloadInitialDataAsync(Today, Day - 7, Day));
    }

    [Fact]
    public async Task ADownloadCachesTheRangeAndAnUnreadableRowStopsItHalfWay()
    {
        var asked = new List<(int, int, int, int)>();
        _db.GetChallenges = (type, min, max) => Rows.List(Rows.Challenge(5, 1, Day - 2), Rows.Challenge(6, 1, Day - 1), Rows.Challenge(7, 1, Day));
        _db.GetResults = (type, player, min, max) =>
        {
            asked.Add((type, player, min, max));
            return Rows.List(Rows.Result(9, 6, status: 2, clearTime: 1234));
        };
        Assert.True(await ChallengeManager.DownloadInitialDataAsync(Today, Day - 7, Day));
        // One query covers the whole range for the logged-in player, with the challenge type sent
        // as 1.
        Assert.Equal([(1, 42, Day - 7, Day)], asked);
        Assert.True(ChallengeManager.IsDownloadInitialData(Today));
        var challenge = ChallengeManager.GetChallenge(Today, Day - 1)!;
        Assert.Equal(6, challenge.ChallengeId);
        Assert.Equal(1234, ChallengeManager.GetChallengeResult(challenge)!.ClearTime);

        // Empties the cache, so that the challenges found below can only come from the second
        // download.
        ChallengeManager.ResetForTests();
        ChallengeManager.Initialize(_db, NewAdapter());
        var third = Rows.Challenge(7, 1, Day);
        // Without its seed the third row cannot be read. Rows are cached in order, so the two
        // before it stay available although the download as a whole fails and is not marked as
        // done.
        third.Remove("seed");
        _db.GetChallenges = (_, _, _) => Rows.List(Rows.Challenge(5, 1, Day - 2), Rows.Challenge(6, 1, Day - 1), third);
        Assert.False(await ChallengeManager.DownloadInitialDataAsync(Today, Day - 7, Day));
        Assert.NotNull(ChallengeManager.GetChallenge(Today, Day - 2));
        Assert.NotNull(ChallengeManager.GetChallenge(Today, Day - 1));
        Assert.Null(ChallengeManager.GetChallenge(Today, Day));
        Assert.False(ChallengeManager.IsDownloadInitialData(Today));
        Assert.Equal(NetworkAvailableStatus.ServerError, NetworkLogin.Instance.NetworkAvailableStatus);
    }

    [Fact]
    public async Task AResultRowWithAnUnknownStatusFailsTheDownloadAsAMalformedReply()
    {
        _db.GetChallenges = (_, _, _) => Rows.List(Rows.Challenge(6, 1, Day));
        // The challenge row is valid and gets cached; the status 5 is what cannot be read, so no
        // result is kept and the download does not count as done.
        _db.GetResults = (_, _, _, _) => Rows.List(Rows.Result(9, 6, status: 5));

        Assert.False(await ChallengeManager.DownloadInitialDataAsync(Today, Day - 7, Day));

        Assert.Null(ChallengeManager.GetChallengeResult(ChallengeManager.GetChallenge(Today, Day)!));
        Assert.False(ChallengeManager.IsDownloadInitialData(Today));
        Assert.Equal(NetworkAvailableStatus.ServerError, NetworkLogin.Instance.NetworkAvailableStatus);
    }

    [Fact]
    public async Task ARefreshNeedsADownloadAndFailsOnAMissingTotalsRow()
    {
        ChallengeManager.UpdateResult(Today, Day, 0);
        // Just the end of this send matters, not its outcome: the empty continuation swallows an
        // error or timeout. Without the wait, a late call could land in the list after it is
        // cleared.
        await ChallengeManager.LastSend.WaitAsync(TimeSpan.FromSeconds(10)).ContinueWith(_ => { });
        _db.Calls.Clear();
        Assert.False(await ChallengeManager.UpdateStatisticsAsync(Today));
        // With no download there is nothing to refresh, so the manager answers false without
        // asking the database.
        Assert.Empty(_db.Calls);

        _db.GetChallenges = (_, _, _) => Rows.List(Rows.Challenge(5, 1, Day));
        _db.GetResults = (_, _, _, _) => Rows.List();
        Assert.True(await ChallengeManager.DownloadInitialDataAsync(Today, Day, Day));
        // Drops a result that may still be waiting from the update at the top, so the refresh
        // starts without one.
        ChallengeManager.ClearRegisterWaitResult();
        ScriptRefresh(entries: 4);
        Assert.True(await ChallengeManager.UpdateStatisticsAsync(Today));
        Assert.Equal(4, ChallengeManager.GetChallengeStatistics(ChallengeManager.GetChallenge(Today, Day)!)!.EntryCount);
        Assert.Equal(3, ChallengeManager.GetTotalChallengeStatistics(Today)!.StageCount);
        Assert.Equal(4, ChallengeManager.GetClearStreakCount(Today)!.MyEntryCount);

        // A null reply stands for the missing totals row and counts as a server error, not as
        // empty totals.
        _db.GetTotalChallengeStatistics = _ => Task.FromResult<Dictionary<string, string>?>(null);
        Assert.False(await ChallengeManager.UpdateStatisticsAsync(Today));
        Assert.Equal(NetworkAvailableStatus.ServerError, NetworkLogin.Instance.NetworkAvailableStatus);
        // What was refreshed before the failure stays.
        Assert.Equal(3, ChallengeManager.GetTotalChallengeStatistics(Today)!.StageCount);
    }

    [Fact]
    public async Task ARegularUpdateRefreshesOnlyAfterTheIntervalEvenWhenTheClockWentBack()
    {
        var clock = new SettableClock(Clock.GetUtcNow(), TestZone);
        CoreTime.Provider = clock;
        await DownloadAsync();
        ScriptRefresh();
        Assert.False(await ChallengeManager.RegularUpdateAsync(Today)); // never refreshed yet
        Assert.True(await ChallengeManager.UpdateStatisticsAsync(Today));
        // Remembers the number of queries, so that the next check proves that no request was sent,
        // beyond the false answer.
        var refreshes = _db.Count("GetTotalChallengeStatistics");

        clock.Now += TimeSpan.FromSeconds(599);
        Assert.False(await ChallengeManager.RegularUpdateAsync(Today));
        Assert.Equal(refreshes, _db.Count("GetTotalChallengeStatistics"));
        // 599 seconds after the refresh were too few; with 2 more it is 601, which is enough.
        clock.Now += TimeSpan.FromSeconds(2);
        Assert.True(await ChallengeManager.RegularUpdateAsync(Today));

        // The clock now lies before the last refresh. The negative time elapsed must neither
        // trigger a refresh nor move the time it is measured from.
        clock.Now -= TimeSpan.FromSeconds(3600);
        Assert.False(await ChallengeManager.RegularUpdateAsync(Today));
        // Makes up the 3600 seconds and adds 601, so the clock is 601 seconds past the last
        // refresh and the update runs.
        clock.Now += TimeSpan.FromSeconds(3600 + 601);
        Assert.True(await ChallengeManager.RegularUpdateAsync(Today));
    }

    [Fact]
    public async Task OneDaysChallengeNeedsExactlyOneRowOfThatDay()
    {
        // Two rows for the same day are ambiguous and are refused rather than settled by taking
        // the first.
        _db.GetChallenges = (_, _, _) => Rows.List(Rows.Challenge(5, 1, Day), Rows.Challenge(6, 1, Day));
        Assert.False(await ChallengeManager.IsChallengeExistAsync(Today, Day));
        // A row of another day does not answer the question, even though it is the only one.
        _db.GetChallenges = (_, _, _) => Rows.List(Rows.Challenge(5, 1, Day - 1));
        Assert.False(await ChallengeManager.IsChallengeExistAsync(Today, Day));
        Assert.Null(ChallengeManager.GetChallenge(Today, Day));
        _db.GetChallenges = (_, _, _) => Task.FromException<List<Dictionary<string, string>>>(OnlineDbException.SERVER_MAINTENANCE);
        // Null means that the server could not tell, as opposed to false for a day without a
        // usable challenge.
        Assert.Null(await ChallengeManager.IsChallengeExistAsync(Today, Day));
        Assert.Equal(NetworkAvailableStatus.ServerMaintenance, NetworkLogin.Instance.NetworkAvailableStatus);
        _db.GetChallenges = (_, _, _) => Rows.List(Rows.Challenge(5, 1, Day));
        Assert.True(await ChallengeManager.IsChallengeExistAsync(Today, Day));
        // A successful query also clears the maintenance status left by the one before.
        Assert.Equal(NetworkAvailableStatus.Normal, NetworkLogin.Instance.NetworkAvailableStatus);
        Assert.Equal(5, ChallengeManager.GetChallenge(Today, Day)!.ChallengeId);
    }

    [Fact]
    public async Task RegisteringAndEnteringCacheWhatTheServerGave()
    {
        // Gives 77 just for the expected type, size and difficulty, so a swapped or wrongly
        // converted argument shows up as -1.
        _db.RegisterChallenge = (type, number, size, seed, difficulty) =>
            Task.FromResult(type == 1 && size == (int)StageSize.L17_8 && difficulty == (int)Difficulty.Difficult ? 77 : -1);
        var challenge = (await ChallengeManager.RegisterChallengeAsync(Today, Day, StageSize.L17_8, 1203260, Difficulty.Difficult))!;
        Assert.Equal((77, true), (challenge.ChallengeId, challenge.IsOpen));
        // The returned object is the cached one, so later changes to it are seen through both.
        Assert.Same(challenge, ChallengeManager.GetChallenge(Today, Day));

        _db.RegisterResult = (id, player, password) => Task.FromResult(id == 77 && player == 42 && password == 99 ? 501 : -1);
        var result = (await ChallengeManager.EntryChallengeAsync(challenge))!;
        Assert.Equal((501, ChallengeStatus.Challenging), (result.ResultId, result.ChallengeStatus));
        Assert.Same(result, ChallengeManager.GetChallengeResult(challenge));

        // A duplicate entry is reported as a fatal error but leaves the network status at Normal,
        // because the server was reached; the access error further down does change the status.
        _db.RegisterResult = (_, _, _) => Task.FromException<int>(OnlineDbException.DUPLICATION_ERROR.AddDescription("error:409"));
        Assert.Null(await ChallengeManager.EntryChallengeAsync(challenge));
        Assert.Equal("DUPLICATION_ERROR : EntryChallengeAsync of player 42.", Assert.Single(EventsNamed("FatalError"))!["Message"]);
        Assert.Equal(NetworkAvailableStatus.Normal, NetworkLogin.Instance.NetworkAvailableStatus);

        _db.RegisterChallenge = (_, _, _, _, _) => Task.FromException<int>(OnlineDbException.NETWORK_ACCESS_ERROR);
        Assert.Null(await ChallengeManager.RegisterChallengeAsync(Today, Day + 1, StageSize.L17_8, 1, Difficulty.Easy));
        // A failed registration leaves no challenge behind in the cache for that day.
        Assert.Null(ChallengeManager.GetChallenge(Today, Day + 1));
        Assert.Equal(NetworkAvailableStatus.NetworkAccessError, NetworkLogin.Instance.NetworkAvailableStatus);
    }

    [Fact]
    public async Task ForgettingThePlayerKeepsChallengesAndStatistics()
    {
        await DownloadAsync(Rows.Result(9, 6));
        ScriptRefresh();
        Assert.True(await ChallengeManager.UpdateStatisticsAsync(Today));
        ChallengeManager.UpdateResult(Today, Day, 5000);
        await ChallengeManager.LastSend;
        // Makes the second send fail, so that a result is left waiting and ClearPlayer has
        // something to forget.
        _db.UpdateResult = (_, _, _, _, _) => Task.FromException<bool>(OnlineDbException.NETWORK_ACCESS_ERROR);
        ChallengeManager.UpdateResult(Today, Day, 6000);
        await ChallengeManager.LastSend;
        Assert.True(ChallengeManager.HasRegisterWaitChallengeResult);

        ChallengeManager.ClearPlayer();

        var challenge = ChallengeManager.GetChallenge(Today, Day)!;
        // Statistics of the challenges and totals do not depend on the player and stay; results,
        // streaks, the download mark and the waiting result belong to the player and go.
        Assert.NotNull(ChallengeManager.GetChallengeStatistics(challenge));
        Assert.NotNull(ChallengeManager.GetTotalChallengeStatistics(Today));
        Assert.Null(ChallengeManager.GetChallengeResult(challenge));
        Assert.Null(ChallengeManager.GetClearStreakCount(Today));
        Assert.False(ChallengeManager.IsDownloadInitialData(Today));
        Assert.False(ChallengeManager.HasRegisterWaitChallengeResult);
        Assert.Equal((0, 0), (NetworkLogin.Instance.PlayerId, NetworkLogin.Instance.Password));
        // The waiting result is cleared in the stored preferences too, so a restart would not
        // bring it back.
        Assert.Equal("0", Store.Preferences["RegisterWaitChallengeType"]);
    }

    // A send refused for the identity forgets it, and the player's cached results with it; the outbox stays for the
    // next send, which looks its result up under the player logged in by then.
    [Fact]
    public async Task ARejectedIdentityTakesThePlayersResultsAlongAndKeepsTheOutbox()
    {
        await DownloadAsync(Rows.Result(9, 6));
        ScriptRefresh();
        Assert.True(await ChallengeManager.UpdateStatisticsAsync(Today));
        // Set after the download and the refresh, so that the player's results and streaks are
        // cached before the send is refused.
        _db.UpdateResult = (_, _, _, _, _) => Task.FromException<bool>(OnlineDbException.AUTH_ERROR);

        ChallengeManager.UpdateResult(Today, Day, 5000);
        await ChallengeManager.LastSend;

        Assert.Equal(NetworkAvailableStatus.PlayerDataReset, NetworkLogin.Instance.NetworkAvailableStatus);
        var challenge = ChallengeManager.GetChallenge(Today, Day)!;
        Assert.Null(ChallengeManager.GetChallengeResult(challenge));
        Assert.Null(ChallengeManager.GetClearStreakCount(Today));
        // With the mark gone, the results have to be downloaded again for whoever logs in next.
        Assert.False(ChallengeManager.IsDownloadInitialData(Today));
        Assert.NotNull(ChallengeManager.GetChallengeStatistics(challenge));
        Assert.True(ChallengeManager.HasRegisterWaitChallengeResult);
    }
}
