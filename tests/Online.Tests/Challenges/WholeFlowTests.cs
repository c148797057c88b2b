/*
 * Runs the online client's static services against a real TessaroServerHost with a SQLite file, so
 * registration, challenge entry, result sending and statistics are checked together. Each test
 * starts with SwitchToNewDevice, logs in, updates the challenge list and plays through PlayAsync
 * or by the same calls made one by one; what is then asserted comes mostly from the client's views
 * after a further UpdateAsync. TodaysChallengeManager, ChallengeManager, NetworkLogin and OnlineDb
 * hold static state, so a device is really a TestStore plus a reset of the services. The later
 * tests break the flow on purpose: a wrong password, a stopped server, and an answer cut off by a
 * relay.
 */
using Microsoft.AspNetCore.Http;
using Tessaro.Tests.Shared.Core.Fakes;
using TessaroCore.Challenges;
using TessaroCore.Ports;
using TessaroOnline.Challenges;
using TessaroOnline.Db;
using TessaroOnline.Login;
using TessaroOnline.Tests.Fakes;
using TessaroServer.Hosting;

namespace TessaroOnline.Tests.Challenges;

/// <summary>The client against the real server, started in this process on 127.0.0.1 with a free port.</summary>
public sealed class WholeFlowTests : OnlineTest, IAsyncLifetime
{
    private const ChallengeType Today = ChallengeType.Today;
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives each case its own folder
    /// and database file.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tessaro-online-tests", Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Stores in the order the devices were made. They stay open until DisposeAsync, so a test can
    /// return to an earlier player by index.
    /// </summary>
    private readonly List<TestStore> _devices = new();
    private TessaroServerHost _server = null!;

    public async Task InitializeAsync()
    {
        // The folder has to exist first, because SQLite creates a missing database file but not a
        // missing directory.
        Directory.CreateDirectory(_folder);
        // Port 0 makes the system pick the port, so the client must take its address from BaseUrl
        // and not from ListenUrl. Pooling is off so that a closed connection lets go of the file,
        // which the folder's deletion depends on. RequestConstant is the same text that the client
        // endpoint is given below.
        var options = new ServerOptions
        {
            ListenUrl = "http://127.0.0.1:0",
            ConnectionString = "Data Source=" + Path.Combine(_folder, "tessaro.db") + ";Pooling=False",
            RequestConstant = "Fl0wConst!",
        };
        _server = await TessaroServerHost.StartAsync(options, Clock);
        OnlineDb.UseEndpoint(new OnlineDbEndpoint(_server.BaseUrl, "Fl0wConst!"));
    }

    public async Task DisposeAsync()
    {
        // The server goes first, since it works on the database inside the folder that is deleted
        // last.
        await _server.DisposeAsync();
        foreach (var store in _devices)
        {
            store.Dispose();
        }
        Directory.Delete(_folder, true);
    }

    // Another installation: its own preferences and fresh services in this process.
    private void SwitchToNewDevice()
    {
        // The store is what makes a player: a fresh one holds no login, so the next
        // LoginPlayerAsync registers somebody new. The endpoint is left alone, so the new device
        // still talks to the server chosen before.
        var store = new TestStore();
        _devices.Add(store);
        TodaysChallengeManager.ResetForTests();
        ChallengeManager.ResetForTests();
        NetworkLogin.ResetForTests();
        UserDataAdapterProvider.Initialize(() => new TestUserDataAdapter(store));
        InitializeServices(new OnlineDb(null));
        // A fixed stage search keeps the flow quick; the first seed of the day is a Difficult stage.
        TodaysChallengeManager.SolveRateSearch = (_, _) => Task.FromResult<double?>(0.5);
    }

    /// <summary>
    /// Plays one attempt to the end. A clearTime of 0 stands for a failed attempt, any other value
    /// used here for a clear. Callers log in and call UpdateAsync first. UpdateResult only hands
    /// the result over, so LastSend must be awaited before the outbox check means anything; a
    /// result still waiting there would show that the server did not take it.
    /// </summary>
    private static async Task<Challenge> PlayAsync(long clearTime)
    {
        var challenge = await TodaysChallengeManager.StartTodaysChallengeAsync(Today);
        Assert.NotNull(challenge);
        ChallengeManager.UpdateResult(Today, challenge.Number, clearTime);
        await ChallengeManager.LastSend;
        Assert.False(ChallengeManager.HasRegisterWaitChallengeResult);
        return challenge;
    }

    /// <summary>
    /// Ann clears at the first try in 60,000; Bob fails once and then clears in 90,000. The same
    /// day's challenge must therefore count two entries, two clears and one first-sight clear, and
    /// each player must get streaks of their own.
    /// </summary>
    [Fact]
    public async Task TwoPlayersOnOneDaysChallengeShowInTheStatisticsAndStreaks()
    {
        SwitchToNewDevice();
        Assert.True(await NetworkLogin.Instance.LoginPlayerAsync());
        var annId = NetworkLogin.Instance.PlayerId;
        await TodaysChallengeManager.UpdateAsync(Today);
        var annChallenge = await PlayAsync(60_000);
        Assert.Equal(NetworkAvailableStatus.Normal, NetworkLogin.Instance.NetworkAvailableStatus);

        SwitchToNewDevice();
        Assert.True(await NetworkLogin.Instance.LoginPlayerAsync());
        Assert.NotEqual(annId, NetworkLogin.Instance.PlayerId);
        await TodaysChallengeManager.UpdateAsync(Today);
        // Bob must be handed the challenge Ann already played. With a second one for the same day,
        // the shared statistics below could not add up.
        Assert.Equal(annChallenge.ChallengeId, TodaysChallengeManager.GetTodaysChallenge(Today)!.ChallengeId);
        // A failed attempt leaves the day open, which the CanTry check after the update confirms.
        // It also costs Bob his first-sight clear, so his later clear has the status Clear.
        await PlayAsync(0);
        await TodaysChallengeManager.UpdateAsync(Today);
        Assert.True(TodaysChallengeManager.CanTryTodaysChallenge(Today));
        await PlayAsync(90_000);
        await TodaysChallengeManager.UpdateAsync(Today);

        var view = TodaysChallengeManager.GetChallengeView(Today, 0);
        // Two entries, both cleared in the end, give a clear rate of 2/2 = 1.0, and Ann's alone
        // gives a first-sight rate of 1/2 = 0.5. The average time is (60,000 + 90,000) / 2 =
        // 75,000, while the first-sight average holds only Ann's 60,000. Bob's failed attempt adds
        // neither an entry nor a time.
        Assert.Equal((2, 1.0, 0.5, 75_000.0, 60_000.0), (view.EntryCount, view.ClearRate, view.FirstSightClearRate, view.AverageClearTime, view.AverageFirstSightClearTime));
        var bobResult = TodaysChallengeManager.GetChallengeResultView(Today, 0);
        Assert.Equal((ChallengeStatus.Clear, 90_000L), (bobResult.ChallengeStatus, bobResult.ClearTime));
        // Bob is 15,000 slower than the average of 75,000, which puts him just below 50. The value
        // is a computed double, so it is compared to nine decimals.
        Assert.Equal(49.0, bobResult.DeviationClearTime, 9);
        Assert.False(TodaysChallengeManager.CanTryTodaysChallenge(Today));
        var bobStreaks = TodaysChallengeManager.GetClearStreakCount(Today);
        // Bob's two attempts are one entry and one clear. The clear streak rises to 1, while the
        // first-sight streak stays at 0 and so reports no new maximum.
        Assert.Equal((1, 1, 0, 1, 0, false), (bobStreaks.MyEntryCount, bobStreaks.MyClearCount, bobStreaks.MyFirstSightClearCount,
            bobStreaks.ClearStreakCount, bobStreaks.FirstSightClearStreakCount, bobStreaks.MaxFirstSightClearStreakUpdated));
        var totals = TodaysChallengeManager.GetTotalChallengeStatistics(Today);
        Assert.Equal((1, 2, 2, 1), (totals.StageCount, totals.TotalEntryCount, totals.TotalClearCount, totals.TotalFirstSightClearCount));

        // Ann, back on her own device, sees her first-sight streak just raised.
        TodaysChallengeManager.ResetForTests();
        // The same resets as for a new device, but followed by an existing store, so that the
        // caches are empty while the saved login remains.
        ChallengeManager.ResetForTests();
        NetworkLogin.ResetForTests();
        // Ann's store was the first one added, hence index 0.
        UserDataAdapterProvider.Initialize(() => new TestUserDataAdapter(_devices[0]));
        InitializeServices(new OnlineDb(null));
        Assert.True(await NetworkLogin.Instance.LoginPlayerAsync());
        await TodaysChallengeManager.UpdateAsync(Today);
        var annStreaks = TodaysChallengeManager.GetClearStreakCount(Today);
        // The first-sight streak of 1 can only be Ann's, as Bob's is 0, so this also proves that
        // the login brought back her player and did not register a third.
        Assert.Equal((1, 1, 1, true), (annStreaks.ClearStreakCount, annStreaks.FirstSightClearStreakCount,
            annStreaks.MaxFirstSightClearStreakCount, annStreaks.MaxFirstSightClearStreakUpdated));
        Assert.Equal(ChallengeStatus.FirstSightClear, TodaysChallengeManager.GetChallengeResultView(Today, 0).ChallengeStatus);
    }

    // The server forgot the player (a password that no longer matches): the player registered next must make an
    // entry of their own, or the old entry's id would go out under the new player and the result be refused.
    [Fact]
    public async Task AfterARejectedLoginTheNewPlayerEntersAgainAndTheResultArrives()
    {
        SwitchToNewDevice();
        Assert.True(await NetworkLogin.Instance.LoginPlayerAsync());
        await TodaysChallengeManager.UpdateAsync(Today);
        Assert.NotNull(await TodaysChallengeManager.StartTodaysChallengeAsync(Today));
        var oldId = NetworkLogin.Instance.PlayerId;
        // Changes only the client's copy of the password, so the server no longer recognises the
        // player it registered.
        NetworkLogin.Instance.Password++;

        // Recovery takes two calls: the rejected login returns false with PlayerDataReset, and
        // only the next one registers a new player, with a different id.
        Assert.False(await NetworkLogin.Instance.LoginPlayerAsync());
        Assert.Equal(NetworkAvailableStatus.PlayerDataReset, NetworkLogin.Instance.NetworkAvailableStatus);
        Assert.True(await NetworkLogin.Instance.LoginPlayerAsync());
        Assert.NotEqual(oldId, NetworkLogin.Instance.PlayerId);
        await TodaysChallengeManager.UpdateAsync(Today);
        // The old player had already entered this challenge. Unchallenged here means that entry is
        // not carried over to the new id.
        Assert.Equal(ChallengeStatus.Unchallenged, TodaysChallengeManager.GetChallengeResultView(Today, 0).ChallengeStatus);
        await PlayAsync(45_000);
        await TodaysChallengeManager.UpdateAsync(Today);

        Assert.Equal(NetworkAvailableStatus.Normal, NetworkLogin.Instance.NetworkAvailableStatus);
        var result = TodaysChallengeManager.GetChallengeResultView(Today, 0);
        Assert.Equal((ChallengeStatus.FirstSightClear, 45_000L), (result.ChallengeStatus, result.ClearTime));
        var view = TodaysChallengeManager.GetChallengeView(Today, 0);
        // The old player's entry without a result still counts, so there are two entries and one
        // clear: 1/2 = 0.5 for both rates.
        Assert.Equal((2, 0.5, 0.5), (view.EntryCount, view.ClearRate, view.FirstSightClearRate));
        var streaks = TodaysChallengeManager.GetClearStreakCount(Today);
        // The personal counts leave the abandoned entry out, because it belongs to the old id.
        Assert.Equal((1, 1, 1), (streaks.MyEntryCount, streaks.MyClearCount, streaks.MyFirstSightClearCount));
    }

    [Fact]
    public async Task AStoppedServerGivesTheNetworkStatusAtOnceAndKeepsTheResult()
    {
        SwitchToNewDevice();
        Assert.True(await NetworkLogin.Instance.LoginPlayerAsync());
        await TodaysChallengeManager.UpdateAsync(Today);
        var challenge = (await TodaysChallengeManager.StartTodaysChallengeAsync(Today))!;
        // Stopped only after the challenge was started, so the entry exists on the server and just
        // the result has nowhere to go.
        await _server.StopAsync();

        // UpdateResult is synchronous and must return before the send is over. The one-second
        // limit tells a handover from a call that blocks on the dead connection.
        var started = DateTime.UtcNow;
        ChallengeManager.UpdateResult(Today, challenge.Number, 30_000);
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(1), "handing the result over waited for the network");
        // LastSend completes without throwing although the send fails; the failure shows in the
        // outbox flag. The 20 seconds only turn a hang into a TimeoutException.
        await ChallengeManager.LastSend.WaitAsync(TimeSpan.FromSeconds(20));
        Assert.True(ChallengeManager.HasRegisterWaitChallengeResult);
        Assert.False(await NetworkLogin.Instance.LoginPlayerAsync());
        // An unreachable server must not look like a rejected login: with PlayerDataReset the
        // player would be registered anew.
        Assert.Equal(NetworkAvailableStatus.NetworkAccessError, NetworkLogin.Instance.NetworkAvailableStatus);
        await TodaysChallengeManager.UpdateAsync(Today).WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Equal(NetworkAvailableStatus.NetworkAccessError, NetworkLogin.Instance.NetworkAvailableStatus);
    }

    /// <summary>What happens between the report whose answer is lost and the next send.</summary>
    public enum AfterTheLostAnswer
    {
        /// <summary>Nothing: the next update sends the report again.</summary>
        Nothing,
        /// <summary>The player, shown the day as still open, plays it again and fails before the next send.</summary>
        AFailedReplay,
        /// <summary>The game is restarted: the caches are empty and the outbox is read back.</summary>
        ARestart,
    }

    /// <summary>
    /// The server has stored the clear but the client does not know it. Whatever happens before the
    /// next send, the first-sight clear in 60,000 has to remain the result on both sides, and the
    /// repeated report must not count twice.
    /// </summary>
    [Theory]
    [InlineData(AfterTheLostAnswer.Nothing)]
    [InlineData(AfterTheLostAnswer.AFailedReplay)]
    [InlineData(AfterTheLostAnswer.ARestart)]
    public async Task AFirstSightClearWhoseAnswerIsLostStaysTheStanding(AfterTheLostAnswer after)
    {
        // Between the client and the server: relays every request, but cuts off the answer to the first report
        // after the server has stored it.
        await using var relay = await ScriptedEndpoint.StartAsync();
        using var forward = new HttpClient();
        // Counts down on reports only, since the path is tested before the decrement. The first
        // report brings it from 1 to 0 and is cut off; the next gives -1 and passes through.
        // Interlocked is used because the handler runs on the relay's threads while the test reads
        // the value.
        var answersToDrop = 1;
        relay.Reply = async (request, context) =>
        {
            // The form is passed on with its fields as received, and the script name is resolved
            // against the real server's address. The whole answer is read before anything is
            // dropped, so the server has finished its work by then.
            using var content = new FormUrlEncodedContent(request.Form);
            using var response = await forward.PostAsync(new Uri(_server.BaseUrl, Path.GetFileName(request.Path)), content);
            var reply = await response.Content.ReadAsByteArrayAsync();
            context.Response.StatusCode = (int)response.StatusCode;
            if (request.Path.EndsWith("updateResult.php", StringComparison.Ordinal) && Interlocked.Decrement(ref answersToDrop) >= 0)
            {
                // Announces 16 bytes more than the answer has, sends one and breaks the
                // connection. The client thus sees an answer begin and fail, not a complete short
                // one.
                context.Response.ContentLength = reply.Length + 16;
                await context.Response.Body.WriteAsync(reply.AsMemory(0, 1));
                await context.Response.Body.FlushAsync();
                context.Abort();
                return;
            }
            await context.Response.Body.WriteAsync(reply);
        };
        SwitchToNewDevice();
        // Replaces the direct endpoint from InitializeAsync, so that all of this client's requests
        // go through the relay.
        OnlineDb.UseEndpoint(new OnlineDbEndpoint(relay.BaseUrl, "Fl0wConst!"));
        Assert.True(await NetworkLogin.Instance.LoginPlayerAsync());
        await TodaysChallengeManager.UpdateAsync(Today);
        var challenge = (await TodaysChallengeManager.StartTodaysChallengeAsync(Today))!;
        ChallengeManager.UpdateResult(Today, challenge.Number, 60_000);
        await ChallengeManager.LastSend;
        // Zero proves that exactly one report reached the relay and was cut off. Without this
        // check the network error below might have come from some other request.
        Assert.Equal(0, Volatile.Read(ref answersToDrop));
        Assert.Equal(NetworkAvailableStatus.NetworkAccessError, NetworkLogin.Instance.NetworkAvailableStatus);
        Assert.True(ChallengeManager.HasRegisterWaitChallengeResult);

        switch (after)
        {
            case AfterTheLostAnswer.AFailedReplay:
                // The client never learned of the clear, so it still offers the day. The failed
                // replay that follows must not overwrite the stored clear.
                Assert.True(TodaysChallengeManager.CanTryTodaysChallenge(Today));
                Assert.NotNull(await TodaysChallengeManager.StartTodaysChallengeAsync(Today));
                ChallengeManager.UpdateResult(Today, challenge.Number, 0);
                await ChallengeManager.LastSend;
                break;
            case AfterTheLostAnswer.ARestart:
                // The store is not replaced, so the login and the waiting result are read back
                // from it. The relay also stays the endpoint, as nothing here sets another.
                TodaysChallengeManager.ResetForTests();
                ChallengeManager.ResetForTests();
                NetworkLogin.ResetForTests();
                InitializeServices(new OnlineDb(null));
                Assert.True(await NetworkLogin.Instance.LoginPlayerAsync());
                break;
        }
        await TodaysChallengeManager.UpdateAsync(Today);

        Assert.Equal(NetworkAvailableStatus.Normal, NetworkLogin.Instance.NetworkAvailableStatus);
        Assert.False(ChallengeManager.HasRegisterWaitChallengeResult);
        Assert.False(TodaysChallengeManager.CanTryTodaysChallenge(Today));
        var cached = TodaysChallengeManager.GetChallengeResultView(Today, 0);
        Assert.Equal((ChallengeStatus.FirstSightClear, 60_000L), (cached.ChallengeStatus, cached.ClearTime));
        // Asks the server itself, past the client's caches. The same number as both ends of the
        // range limits the answer to this one challenge, and the values arrive as text.
        var stored = Assert.Single(await new OnlineDb(null).GetResultsAsync((int)Today, NetworkLogin.Instance.PlayerId, challenge.Number, challenge.Number));
        Assert.Equal(("1", "60000"), (stored["status"], stored["clear_time"]));
        var totals = TodaysChallengeManager.GetTotalChallengeStatistics(Today);
        Assert.Equal((1, 1, 1), (totals.TotalEntryCount, totals.TotalClearCount, totals.TotalFirstSightClearCount));
    }
}
