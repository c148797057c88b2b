/*
 * Runs the server as a separate process, kills it under load several times and compares the
 * database with what the clients were told. Each round starts a process on the same database, lets
 * sixteen writers register players, entries and clears, and kills it after a random delay. Writers
 * note a fact in a shared dictionary only after its reply has arrived, so the dictionaries hold
 * acknowledged writes and nothing else. After the last round the rows are read straight from the
 * store and checked against them. The derived classes at the end run the same test on SQLite and
 * on PostgreSQL.
 */
using System.Collections.Concurrent;
using System.Globalization;
using Tessaro.Tests.Shared.Server;
using static TessaroServer.Tests.ServerProcessForms;

namespace TessaroServer.Tests;

/// <summary>
/// A server process killed outright while many players write: every write it acknowledged is in the database when it
/// starts again, and the kept counts agree with the rows, whatever the moment of the kill.
/// </summary>
public abstract class KilledServerTests(StoreKind kind) : IAsyncLifetime
{
    private const int Writers = 16;
    private const int Rounds = 8;
    /// <summary>
    /// A new name for each instance keeps test classes that run side by side out of each other's
    /// folders.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tessaro-server-tests", Guid.NewGuid().ToString("N"));
    private TestStore? _store;

    /// <summary>
    /// Usable only after InitializeAsync has completed; before that the field is null.
    /// </summary>
    private TestStore Store => _store!;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(_folder);
        _store = await TestStore.CreateAsync(kind, _folder);
    }

    public async Task DisposeAsync()
    {
        // The field stays null when making the store failed. The store goes before the folder,
        // because on SQLite its file lies inside.
        if (_store is not null)
        {
            await _store.DisposeAsync();
        }
        Directory.Delete(_folder, true);
    }

    [Fact]
    public async Task EveryAcknowledgedWriteOutlivesAKill()
    {
        // The same settings serve all rounds, so each new process opens the database that the last
        // kill left behind.
        var settings = new Dictionary<string, string>
        {
            ["DatabaseProvider"] = Store.Provider,
            ["ConnectionString"] = Store.ConnectionString,
            ["RequestConstant"] = ServerTest.Constant,
        };
        // The fixed seed repeats the same delays on each run; which write a kill interrupts still
        // depends on timing.
        var random = new Random(7);
        int? challenge = null;
        // Player id to password, entry id to player id, and entry id to clear time. They are
        // concurrent because the writers of a round fill them at the same time.
        var players = new ConcurrentDictionary<int, int>();
        var entries = new ConcurrentDictionary<int, int>();
        var clears = new ConcurrentDictionary<int, long>();
        for (var round = 0; round < Rounds; round++)
        {
            var server = await ServerProcess.StartAsync(settings);
            var killed = false;
            try
            {
                // Registered in the first round only; later rounds use the same id, which also
                // relies on the challenge having outlived the kills.
                challenge ??= await RegisterChallengeAsync(server);
                var writers = Enumerable.Range(0, Writers).Select(w => Task.Run(async () =>
                {
                    for (var i = 0; ; i++)
                    {
                        try
                        {
                            // Gives each registration its own password: round 2, writer 3, pass 4
                            // makes 2,030,004. Writers do not overlap as long as one stays below
                            // 10,000 passes in a round.
                            var password = round * 1_000_000 + w * 10_000 + i;
                            var player = int.Parse(await PostAsync(server, "registerPlayer.php", ("password", password.ToString()),
                                ("access_key", ServerTest.Key(password))), CultureInfo.InvariantCulture);
                            // Noted right after the reply was parsed. A kill between commit and
                            // reply leaves a stored row that is not noted here, so the checks run
                            // one way: what is noted must be stored, but not the reverse. An
                            // "error:" reply does not parse as a number, and that exception fails
                            // the test.
                            players[player] = password;
                            var result = int.Parse(await PostAsync(server, "registerResult.php", ("challenge_id", challenge.Value.ToString()),
                                ("player_id", player.ToString()), ("datetime", DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)),
                                ("access_key", ServerTest.Key(challenge.Value, player, password))), CultureInfo.InvariantCulture);
                            entries[result] = player;
                            // Changes with each pass, so that a clear time stored with the wrong
                            // entry of the same writer shows up.
                            var clearTime = 60_000L + i;
                            Assert.Equal("OK", await PostAsync(server, "updateResult.php", ("result_id", result.ToString()), ("player_id", player.ToString()),
                                ("status", "1"), ("clear_time", clearTime.ToString()), ("access_key", ServerTest.Key(result, player, password, 1, clearTime))));
                            clears[result] = clearTime;
                        }
                        catch (HttpRequestException) when (Volatile.Read(ref killed))
                        {
                            // Killed under this request: it was never acknowledged.
                            return;
                        }
                    }
                })).ToList();
                // Between 300 and 999 milliseconds of writing before the kill.
                await Task.Delay(300 + random.Next(700));
                // Must be set before the process dies. A writer whose connection broke while the
                // flag was still false would not match the exception filter, and the round would
                // fail.
                Volatile.Write(ref killed, true);
                await server.DisposeAsync();
                // Ends the round only when its writers have returned, so none of them runs on into
                // the next process; other exceptions they met surface here.
                await Task.WhenAll(writers);
            }
            finally
            {
                // Reached with the flag unset only when something threw before the kill, such as
                // registering the challenge; the process would otherwise be left running.
                if (!killed)
                {
                    await server.DisposeAsync();
                }
            }
        }

        // Assert.All passes on an empty collection, so without this a run in which no clear was
        // acknowledged would prove nothing.
        Assert.NotEmpty(clears);
        await using var connection = await Store.OpenAsync();
        var storedPlayers = await ReadAsync(connection, "SELECT id, password FROM test_players", r => (r.GetInt32(0), r.GetInt64(1)));
        Assert.All(players, p => Assert.Contains((p.Key, (long)p.Value), storedPlayers));
        var storedResults = (await ReadAsync(connection, "SELECT id, player_id, status, clear_time FROM test_results",
            r => (Id: r.GetInt32(0), Player: r.GetInt32(1), Status: r.GetInt32(2), Time: r.GetInt64(3)))).ToDictionary(r => r.Id);
        // A lost entry makes the lookup throw, which Assert.All reports as a failure of that item.
        Assert.All(entries, e => Assert.Equal(e.Value, storedResults[e.Key].Player));
        Assert.All(clears, c => Assert.Equal((1, c.Value), (storedResults[c.Key].Status, storedResults[c.Key].Time)));
        // The counts change in the transaction that changes a row, so no kill leaves them apart.
        var totals = Assert.Single(await ReadAsync(connection, "SELECT SUM(entry_count), SUM(first_sight_clear_count) FROM test_totals WHERE type = 1",
            r => (r.GetInt64(0), r.GetInt64(1))));
        // Compares with all stored rows, acknowledged or not, because the counts must match the
        // table itself. The one challenge has type 1, so the sums over that type cover each entry.
        Assert.Equal((storedResults.Count, storedResults.Values.Count(r => r.Status == 1)), ((int)totals.Item1, (int)totals.Item2));
    }

    /// <summary>
    /// Reads the rows into a list before it returns, so the reader is closed and the same
    /// connection can take the next query.
    /// </summary>
    private static async Task<List<T>> ReadAsync<T>(System.Data.Common.DbConnection connection, string sql, Func<System.Data.Common.DbDataReader, T> row)
    {
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        await using var reader = await command.ExecuteReaderAsync();
        var rows = new List<T>();
        while (await reader.ReadAsync())
        {
            rows.Add(row(reader));
        }
        return rows;
    }

    private static async Task<int> RegisterChallengeAsync(ServerProcess server)
    {
        var now = DateTime.UtcNow;
        // The number of whole days since day one of year 1, in UTC; the access key below is made
        // over the same number.
        var today = (int)(now.Ticks / TimeSpan.TicksPerDay);
        // Strings together day, two-digit year, month and a 0. Day 9 of month 3 in a year ending
        // in 26 gives "0926030", which parses to 926030; the largest possible value fits an int
        // with ease.
        var seed = int.Parse($"{now.Day:d2}{now.Year % 100:d2}{now.Month:d2}0", CultureInfo.InvariantCulture);
        return int.Parse(await PostAsync(server, "registerChallenge.php", ("type", "1"), ("number", today.ToString()), ("stage_size", "6"),
            ("seed", seed.ToString()), ("difficulty", "3"), ("datetime", now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)),
            ("access_key", ServerTest.Key(1, today))), CultureInfo.InvariantCulture);
    }
}

public sealed class KilledServerTestsOnSqlite() : KilledServerTests(StoreKind.Sqlite);

public sealed class KilledServerTestsOnPostgres() : KilledServerTests(StoreKind.Postgres);
