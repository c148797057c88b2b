/*
 * Races HTTP requests against two server processes that share one PostgreSQL schema, then checks
 * that both report the same, singly counted outcome. InitializeAsync makes the schema and starts
 * the two servers with equal settings; each test then posts forms through PostAsync, mostly by way
 * of RaceAsync, which splits the requests between the servers by index. The tests compare the
 * replies first and then read the stored state back, in most cases from each server in turn.
 * Dates, challenge numbers and seeds come from the real UTC clock, as the servers' clock is not
 * faked.
 */
using System.Globalization;
using System.Text.Json;
using Tessaro.Tests.Shared.Server;
using static TessaroServer.Tests.ServerProcessForms;

namespace TessaroServer.Tests;

/// <summary>
/// Two server processes on one PostgreSQL database, as a deployment behind a load balancer runs them: requests that
/// race on the two give the answers that one server gives them one after the other. The servers keep the real clock.
/// </summary>
public sealed class TwoServerTests : IAsyncLifetime
{
    /// <summary>
    /// An even number gives each server the same share of a race, 12 requests of 24.
    /// </summary>
    private const int Racers = 24;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tessaro-server-tests", Guid.NewGuid().ToString("N"));
    private TestStore? _store;
    /// <summary>
    /// The tests pick a server by an index modulo 2, so they need exactly two entries here.
    /// </summary>
    private readonly List<ServerProcess> _servers = [];

    private static string Now => DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    /// <summary>
    /// Whole days since 1 January 0001 in UTC, that day itself being 0. It serves as the challenge
    /// number and as both ends of the number range when reading back.
    /// </summary>
    private static int Today => (int)(DateTime.UtcNow.Ticks / TimeSpan.TicksPerDay);

    // A seed of the form the clients search for the day: its day, year and month digits, then the attempt.
    private static int SeedOfToday
    {
        get
        {
            // The clock is read once so that day, year and month belong to the same date. For 10
            // March 2026 the digits are 10, 26, 03 and attempt 0, giving 1026030; on a day below
            // 10 the leading zero is lost in the parse, so 5 March gives 526030.
            var day = DateTime.UtcNow;
            return int.Parse($"{day.Day:d2}{day.Year % 100:d2}{day.Month:d2}0", CultureInfo.InvariantCulture);
        }
    }

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(_folder);
        // Without a PostgreSQL server this skips the test, or fails it where the server is
        // required, before any process is started.
        _store = await TestStore.CreateAsync(StoreKind.Postgres, _folder);
        // The connection string carries the new schema as its search path, so both processes work
        // on the same tables, apart from those of other tests.
        var settings = new Dictionary<string, string>
        {
            ["DatabaseProvider"] = _store.Provider,
            ["ConnectionString"] = _store.ConnectionString,
            ["RequestConstant"] = ServerTest.Constant,
        };
        // Both start at once, so they also race to make the tables.
        _servers.AddRange(await Task.WhenAll(ServerProcess.StartAsync(settings), ServerProcess.StartAsync(settings)));
    }

    public async Task DisposeAsync()
    {
        // The servers go first, because disposing the store drops the schema they work in.
        foreach (var server in _servers)
        {
            await server.DisposeAsync();
        }
        if (_store is not null)
        {
            await _store.DisposeAsync();
        }
        Directory.Delete(_folder, true);
    }

    [Fact]
    public async Task PlayersRegisteredOnBothServersAtOnceHaveIdsOfTheirOwn()
    {
        // Passwords run from 1000 to 1023, one for each request, and each access key is made from
        // its own password.
        var replies = await RaceAsync(Racers, i => ("registerPlayer.php", [("password", (1000 + i).ToString()), ("access_key", ServerTest.Key(1000 + i))]));

        var ids = replies.Select(r => int.Parse(r, CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(Racers, ids.Distinct().Count());
        foreach (var id in ids)
        {
            // The server asked depends on the id and not on where the player was registered, so a
            // name may well be read through the process that did not store it.
            Assert.Equal("Player " + id, await PostAsync(_servers[id % 2], "getPlayerName.php", ("player_id", id.ToString())));
        }
    }

    [Fact]
    public async Task OfOneDaysChallengeRegisteredOnBothServersAtOnceOneIsKept()
    {
        var replies = await RaceAsync(Racers, i => ("registerChallenge.php", [("type", "1"), ("number", Today.ToString()), ("stage_size", "6"),
            ("seed", SeedOfToday.ToString()), ("difficulty", "3"), ("datetime", Now), ("access_key", ServerTest.Key(1, Today))]));

        // One reply must differ from error:409, and it is the new challenge's id; with 24 requests
        // the other 23 are refusals. Single fails on none as well as on two, so a lost and a
        // doubled challenge both show.
        var id = Assert.Single(replies, r => r != "error:409");
        Assert.Equal(Racers - 1, replies.Count(r => r == "error:409"));
        foreach (var server in _servers)
        {
            var rows = Rows(await PostAsync(server, "getChallenges.php", ("type", "1"), ("number_min", Today.ToString()), ("number_max", Today.ToString())));
            // Both servers must list that one row, under the id the winning request was given.
            Assert.Equal(id, Assert.Single(rows)["challenge_id"]);
        }
    }

    [Fact]
    public async Task AnEntryAndAFirstSightClearSentToBothServersAtOnceCountOnce()
    {
        var challenge = await RegisterChallengeAsync();
        var player = await RegisterPlayerAsync(_servers[0], 4321);

        var entries = await RaceAsync(Racers, _ => ("registerResult.php", [("challenge_id", challenge.ToString()), ("player_id", player.ToString()),
            ("datetime", Now), ("access_key", ServerTest.Key(challenge, player, 4321))]));
        // The entry follows the same pattern: one reply carries the result id, which the reports
        // below need, and the rest are refused.
        var result = Assert.Single(entries, r => r != "error:409");
        Assert.Equal(Racers - 1, entries.Count(r => r == "error:409"));

        // Each report claims another time: the one the database takes first is the clear, every later one is refused.
        var reports = await RaceAsync(Racers, i => ("updateResult.php", [("result_id", result), ("player_id", player.ToString()), ("status", "1"),
            ("clear_time", (60_000 + i).ToString()), ("access_key", ServerTest.Key(result, player, 4321, 1, 60_000 + i))]));
        // RaceAsync keeps the order of the requests, so the position of the one OK tells which
        // time was accepted: at index 7 it is 60007, and that value must be the stored one.
        var accepted = Assert.Single(reports.Select((reply, i) => (reply, i)), r => r.reply == "OK");
        Assert.All(reports.Where(r => r != "OK"), r => Assert.Equal("error:409", r));

        foreach (var server in _servers)
        {
            var stored = Assert.Single(Rows(await PostAsync(server, "getResults.php", ("type", "1"), ("player_id", player.ToString()),
                ("number_min", Today.ToString()), ("number_max", Today.ToString()))));
            Assert.Equal(("1", (60_000 + accepted.i).ToString()), (stored["status"], stored["clear_time"]));
            var statistics = Assert.Single(Rows(await PostAsync(server, "getChallengeStatistics.php", ("challenge_id[]", challenge.ToString()))));
            Assert.Equal(("1", "1", "1"), (statistics["entry_count"], statistics["clear_count"], statistics["first_sight_clear_count"]));
        }
    }

    [Fact]
    public async Task TheSameReportSentAgainToBothServersAtOnceIsAcceptedEverywhereAndCountsOnce()
    {
        var challenge = await RegisterChallengeAsync();
        var player = await RegisterPlayerAsync(_servers[0], 4321);
        var result = await PostAsync(_servers[1], "registerResult.php", ("challenge_id", challenge.ToString()), ("player_id", player.ToString()),
            ("datetime", Now), ("access_key", ServerTest.Key(challenge, player, 4321)));

        // A client whose answer was lost sends its report again: one server after the other would answer each "OK".
        var reports = await RaceAsync(Racers, _ => ("updateResult.php", [("result_id", result), ("player_id", player.ToString()), ("status", "1"),
            ("clear_time", "61000"), ("access_key", ServerTest.Key(result, player, 4321, 1, 61_000))]));

        // Unlike the race with differing times, every report here has the same content, so a
        // repeat is answered OK and not error:409. The counts below then show that the repeats
        // added nothing.
        Assert.All(reports, r => Assert.Equal("OK", r));
        var statistics = Assert.Single(Rows(await PostAsync(_servers[0], "getChallengeStatistics.php", ("challenge_id[]", challenge.ToString()))));
        Assert.Equal(("1", "1", "1", "61000"), (statistics["entry_count"], statistics["clear_count"], statistics["first_sight_clear_count"],
            statistics["avg_clear_time"]));
    }

    [Fact]
    public async Task ManyPlayersPlayingOnBothServersAtOnceAreAllCounted()
    {
        var challenge = await RegisterChallengeAsync();
        // Every third player fails first and clears later; the others clear at the first attempt.
        await Task.WhenAll(Enumerable.Range(0, Racers).Select(async i =>
        {
            // Player i registers on one server and enters the challenge through the other, so each
            // step relies on what the other process has just written.
            var server = _servers[i % 2];
            var password = 500 + i;
            var player = await RegisterPlayerAsync(server, password);
            var result = await PostAsync(_servers[(i + 1) % 2], "registerResult.php", ("challenge_id", challenge.ToString()), ("player_id", player.ToString()),
                ("datetime", Now), ("access_key", ServerTest.Key(challenge, player, password)));
            if (i % 3 == 0)
            {
                // The failure is awaited before the clear is sent, and the two go to different
                // servers: the second must see the first attempt, or it would count a first-sight
                // clear.
                Assert.Equal("OK", await UpdateAsync(server, result, player, password, 3, 0));
                Assert.Equal("OK", await UpdateAsync(_servers[(i + 1) % 2], result, player, password, 2, 90_000));
            }
            else
            {
                Assert.Equal("OK", await UpdateAsync(server, result, player, password, 1, 30_000));
            }
        }));

        // The players that fail first are those with i = 0, 3, ... 21. Their number is a third of
        // Racers rounded up, (24 + 2) / 3 = 8 in integer division, which leaves 16 first-sight
        // clears.
        var firstSight = Racers - (Racers + 2) / 3;
        foreach (var server in _servers)
        {
            var totals = Assert.Single(Rows(await PostAsync(server, "getTotalChallengeStatistics.php", ("type", "1"))));
            // Everyone played the same challenge, so the stage count is 1, while entries and
            // clears both reach 24 since the early failures cleared in the end.
            Assert.Equal(("1", Racers.ToString(), Racers.ToString(), firstSight.ToString()),
                (totals["stage_count"], totals["total_entry_count"], totals["total_clear_count"], totals["total_first_sight_clear_count"]));
            var statistics = Assert.Single(Rows(await PostAsync(server, "getChallengeStatistics.php", ("challenge_id[]", challenge.ToString()))));
            Assert.Equal((Racers.ToString(), Racers.ToString(), firstSight.ToString()),
                (statistics["entry_count"], statistics["clear_count"], statistics["first_sight_clear_count"]));
        }
    }

    /// <summary>
    /// The reply must be a JSON array of objects whose values are strings; a bare number as a value
    /// makes the deserializer throw, which fails the test.
    /// </summary>
    private static List<Dictionary<string, string>> Rows(string reply) => JsonSerializer.Deserialize<List<Dictionary<string, string>>>(reply)!;

    /// <summary>
    /// An error reply such as error:409 is no number, so the parse throws and a refused setup stops
    /// the test here.
    /// </summary>
    private async Task<int> RegisterChallengeAsync() => int.Parse(await PostAsync(_servers[0], "registerChallenge.php", ("type", "1"),
        ("number", Today.ToString()), ("stage_size", "6"), ("seed", SeedOfToday.ToString()), ("difficulty", "3"), ("datetime", Now),
        ("access_key", ServerTest.Key(1, Today))), CultureInfo.InvariantCulture);

    private static async Task<int> RegisterPlayerAsync(ServerProcess server, int password) => int.Parse(await PostAsync(server, "registerPlayer.php",
        ("password", password.ToString()), ("access_key", ServerTest.Key(password))), CultureInfo.InvariantCulture);

    /// <summary>
    /// The key is computed from the same values as the fields plus the player's password, which is
    /// not itself sent as a field.
    /// </summary>
    private static Task<string> UpdateAsync(ServerProcess server, string result, int player, int password, int status, long clearTime) =>
        PostAsync(server, "updateResult.php", ("result_id", result), ("player_id", player.ToString()), ("status", status.ToString()),
            ("clear_time", clearTime.ToString()), ("access_key", ServerTest.Key(result, player, password, status, clearTime)));

    // Sends the requests all at once, alternately to the two servers, and gives the replies in the order of the requests.
    private async Task<string[]> RaceAsync(int count, Func<int, (string Script, (string, string)[] Fields)> request)
    {
        using var start = new ManualResetEventSlim();
        var sends = Enumerable.Range(0, count).Select(i => Task.Run(async () =>
        {
            // The form is built before the gate, so that work does not spread out the sending.
            var (script, fields) = request(i);
            start.Wait();
            return await PostAsync(_servers[i % 2], script, fields);
        })).ToArray();
        // Set does not wait for the tasks to arrive: one that the thread pool starts late finds
        // the gate open and sends at once. The event is disposed only after WhenAll, when no task
        // can still be waiting on it.
        start.Set();
        return await Task.WhenAll(sends);
    }
}
