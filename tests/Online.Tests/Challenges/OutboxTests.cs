/*
 * Exercises the slot in which ChallengeManager keeps a finished result until the server has taken
 * it. UpdateResult fills the slot and starts a send in the background, LastSend is the task to
 * await, and HasRegisterWaitChallengeResult tells whether something is still waiting. The fake
 * database records accepted updates in _updates, and the change event fills _changed, so a test
 * can compare what was sent with what was announced. The cases cover replacement, dropping,
 * refusal, retry and a restart.
 */
using TessaroCore.Challenges;
using TessaroCore.Records;
using TessaroOnline.Challenges;
using TessaroOnline.Db;
using TessaroOnline.Login;
using TessaroOnline.Tests.Fakes;

namespace TessaroOnline.Tests.Challenges;

public sealed class OutboxTests : OnlineTest
{
    private const ChallengeType Today = ChallengeType.Today;
    private readonly FakeOnlineDb _db = new();
    /// <summary>
    /// Filled by AcceptUpdates only, so requests answered by another handler, such as a failing
    /// one, leave no entry here.
    /// </summary>
    private readonly List<(int ResultId, int Status, long ClearTime)> _updates = new();
    private readonly List<ChallengeType> _changed = new();

    /// <summary>
    /// The starting point of each test: player 42 is signed in, the server holds challenge 6 for
    /// today, and result 9 belongs to it, still in the Challenging status.
    /// </summary>
    public OutboxTests()
    {
        InitializeServices(_db);
        NetworkLogin.Instance.RestorePlayer(42, 99);
        _db.GetChallenges = (_, _, _) => Rows.List(Rows.Challenge(6, 1, Day));
        _db.GetResults = (_, _, _, _) => Rows.List(Rows.Result(9, 6));
        AcceptUpdates();
        ChallengeManager.ChallengeDataChanged += _changed.Add;
    }

    /// <summary>
    /// Computed from the test clock on each read, so it follows the clock if that is moved.
    /// </summary>
    private int Day => LocalNow.Date.DaysFromEpoh();

    /// <summary>
    /// Replaces the server's update handler with one that accepts. The optional task is awaited
    /// before the update is recorded, which lets a test hold a request in flight. The lock is there
    /// because sends run in the background and may finish on another thread.
    /// </summary>
    private void AcceptUpdates(Func<Task>? before = null) => _db.UpdateResult = async (resultId, player, password, status, clearTime) =>
    {
        if (before is not null)
        {
            await before();
        }
        Assert.Equal((42, 99), (player, password));
        lock (_updates)
        {
            _updates.Add((resultId, status, clearTime));
        }
        return true;
    };

    /// <summary>
    /// Loads the eight days from Day - 7 to Day, both included, then empties the call log so that
    /// later counts cover just the test's own requests.
    /// </summary>
    private async Task DownloadAsync()
    {
        Assert.True(await ChallengeManager.DownloadInitialDataAsync(Today, Day - 7, Day));
        _db.Calls.Clear();
    }

    [Fact]
    public async Task AResultReplacedBeforeItsSendStartsIsNeverSent()
    {
        await DownloadAsync();
        var release = new TaskCompletionSource();
        AcceptUpdates(() => release.Task);
        ChallengeManager.UpdateResult(Today, Day, 0); // its send waits in the server
        // Waits until the first request has reached the server. Before that moment the next
        // UpdateResult could still replace the failure itself, and the expected order would depend
        // on timing.
        while (_db.Count("UpdateResult") == 0)
        {
            await Task.Delay(5);
        }
        // While the first send hangs, this clear waits in the slot and the next line overwrites
        // it, so 70,000 is never sent.
        ChallengeManager.UpdateResult(Today, Day, 70_000);
        ChallengeManager.UpdateResult(Today, Day, 50_000);
        release.SetResult();
        await ChallengeManager.LastSend;
        await ChallengeManager.TryUpdateResultAsync();

        // The failure went first; of the two clears only the later one was sent, once, as a clear after a failure.
        Assert.Equal([(9, 3, 0L), (9, 2, 50_000L)], _updates);
        Assert.False(ChallengeManager.HasRegisterWaitChallengeResult);
        // One change event for each of the two accepted updates, and none for the replaced result.
        Assert.Equal([Today, Today], _changed);
        var cached = ChallengeManager.GetChallengeResult(ChallengeManager.GetChallenge(Today, Day)!)!;
        Assert.Equal((ChallengeStatus.Clear, 50_000L), (cached.ChallengeStatus, cached.ClearTime));
    }

    [Fact]
    public async Task AResultOfAChallengeTheServerDoesNotKnowIsDropped()
    {
        // No challenge exists for the day, so there is no result id to send to: the slot is
        // emptied without a request.
        _db.GetChallenges = (_, _, _) => Rows.List();
        ChallengeManager.UpdateResult(Today, Day, 1000);
        await ChallengeManager.LastSend;
        Assert.False(ChallengeManager.HasRegisterWaitChallengeResult);
        Assert.Equal(0, _db.Count("UpdateResult"));

        _db.GetChallenges = (_, _, _) => Rows.List(Rows.Challenge(6, 1, Day));
        // Now the challenge is known but the player has no result row for it, which ends the same
        // way.
        _db.GetResults = (_, _, _, _) => Rows.List();
        ChallengeManager.UpdateResult(Today, Day, 1000);
        await ChallengeManager.LastSend;
        Assert.False(ChallengeManager.HasRegisterWaitChallengeResult);
        Assert.Equal(0, _db.Count("UpdateResult"));
    }

    /// <summary>
    /// An answer of false counts as final: it is logged as a fatal error and sets the server error
    /// status, and the result is dropped without a change event.
    /// </summary>
    [Fact]
    public async Task AResultTheServerAnswersWithoutOkIsRefusedForGood()
    {
        _db.UpdateResult = (_, _, _, _, _) => Task.FromResult(false);
        ChallengeManager.UpdateResult(Today, Day, 1000);
        await ChallengeManager.LastSend;
        Assert.Equal("TryUpdateResultAsync : sever return false.", Assert.Single(EventsNamed("FatalError"))!["Message"]);
        Assert.Equal(NetworkAvailableStatus.ServerError, NetworkLogin.Instance.NetworkAvailableStatus);
        Assert.False(ChallengeManager.HasRegisterWaitChallengeResult);
        Assert.Empty(_changed);
    }

    /// <summary>
    /// Trouble with the connection, maintenance, clock, client version or sign-in says nothing
    /// about the result itself, so it is kept. A database or duplication error is taken as a
    /// verdict on it, and it is dropped.
    /// </summary>
    public static TheoryData<string, bool> SendFailures => new()
    {
        // The failure of the update request, and whether the result stays for the next send.
        { "NETWORK_ACCESS_ERROR", true },
        { "SERVER_MAINTENANCE", true },
        { "DATETIME_ERROR", true },
        { "CLIENT_VERSION_ERROR", true },
        { "AUTH_ERROR", true },
        { "DB_ERROR", false },
        { "DUPLICATION_ERROR", false },
    };

    [Theory]
    [MemberData(nameof(SendFailures))]
    public async Task AFailedSendKeepsTheResultUnlessTheServerRefusedItForGood(string errorName, bool isKept)
    {
        // NETWORK_ACCESS_ERROR is not among the values of ErrorCodes, so it is appended. Single
        // makes a misspelt name, or one that matches twice, fail the test at once.
        var error = OnlineDbException.ErrorCodes.Values.Append(OnlineDbException.NETWORK_ACCESS_ERROR).Single(e => e.ErrorMessage == errorName);
        _db.UpdateResult = (_, _, _, _, _) => Task.FromException<bool>(error);
        ChallengeManager.UpdateResult(Today, Day, 1000);
        await ChallengeManager.LastSend;
        Assert.Equal(isKept, ChallengeManager.HasRegisterWaitChallengeResult);
    }

    [Fact]
    public async Task ARetriedFirstSightClearStillGoesOutAsFirstSightAndTheViewChangesOnlyOnOk()
    {
        await DownloadAsync();
        // This reference is taken before the send and checked again after the retry, so the test
        // also shows that the cached result is updated in place.
        var cached = ChallengeManager.GetChallengeResult(ChallengeManager.GetChallenge(Today, Day)!)!;
        _db.UpdateResult = (_, _, _, _, _) => Task.FromException<bool>(OnlineDbException.NETWORK_ACCESS_ERROR);

        ChallengeManager.UpdateResult(Today, Day, 80_000);
        await ChallengeManager.LastSend;

        Assert.Equal(NetworkAvailableStatus.NetworkAccessError, NetworkLogin.Instance.NetworkAvailableStatus);
        Assert.True(ChallengeManager.HasRegisterWaitChallengeResult);
        // The failed send must leave the cached status at Challenging. Had it already moved on,
        // the retry would count as a clear after a clear and lose its first-sight standing.
        Assert.Equal((ChallengeStatus.Challenging, 0L), (cached.ChallengeStatus, cached.ClearTime));

        // The next refresh sends it first, from the status the server still holds.
        AcceptUpdates();
        // The refresh needs answers to these three requests to succeed; an empty set of statistics
        // is an acceptable one.
        _db.GetChallengeStatistics = ids => Task.FromResult(new Dictionary<int, Dictionary<string, string>>());
        _db.GetTotalChallengeStatistics = _ => Task.FromResult<Dictionary<string, string>?>(Rows.Totals(1));
        _db.GetClearStreakCount = (_, _) => Task.FromResult<Dictionary<string, string>?>(Rows.Streaks(1));
        Assert.True(await ChallengeManager.UpdateStatisticsAsync(Today));
        Assert.Equal([(9, 1, 80_000L)], _updates);
        Assert.Equal((ChallengeStatus.FirstSightClear, 80_000L), (cached.ChallengeStatus, cached.ClearTime));
        Assert.Equal("UpdateResult", _db.Calls.First());
    }

    [Fact]
    public async Task ThePendingResultSurvivesARestartAndGoesOutAfterIt()
    {
        // The clear time needs more than 32 bits, so a store that narrows it would be caught after
        // the restart.
        _db.UpdateResult = (_, _, _, _, _) => Task.FromException<bool>(OnlineDbException.NETWORK_ACCESS_ERROR);
        ChallengeManager.UpdateResult(ChallengeType.TodayPortrait, Day, 123_456_789_012L);
        await ChallengeManager.LastSend;

        // A new process over the same stored preferences.
        Store.SimulateRestart();
        ChallengeManager.ResetForTests();
        NetworkLogin.ResetForTests();
        // The player is not restored by hand here, yet AcceptUpdates still demands 42 and 99, so
        // the sign-in data has to come back from the stored preferences as well.
        ChallengeManager.Initialize(_db, NewAdapter());
        Assert.Equal((ChallengeType.TodayPortrait, Day, 123_456_789_012L),
            (ChallengeManager.RegisterWaitChallengeType, ChallengeManager.RegisterWaitChallengeNumber, ChallengeManager.RegisterWaitChallengeClearTime));

        AcceptUpdates();
        await ChallengeManager.TryUpdateResultAsync();
        Assert.Equal([(9, 1, 123_456_789_012L)], _updates);
        Assert.False(ChallengeManager.HasRegisterWaitChallengeResult);
        // After another restart the emptied slot must be what the store holds; otherwise the next
        // process would send the same result again.
        Store.SimulateRestart();
        Assert.Equal("0", Store.Preferences["RegisterWaitChallengeType"]);
    }
}
