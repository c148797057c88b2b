using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using TessaroOnline.Db;

namespace Benchmarks.Online;

/// <summary>
/// Starts the server on 127.0.0.1 (a free port, a fresh database; see the store below) and lets simulated players
/// use it through the game's own client for a while: each registers, logs in, fetches the week's challenges, enters
/// today's challenge, reports a failure and a clear or a first-sight clear, and fetches the statistics; then it goes
/// again as a new player. Between two requests a player thinks for a random time around --think-ms (0: requests back
/// to back, which measures the saturated throughput instead of the latency players see). Prints one JSON line per script and one for the whole run (requests per second, p50 and p99
/// latency, errors), and checks that the server's statistics equal the counts the benchmark kept.
/// --year first fills the database with a year of earlier days (730 challenges of both types, 3 million results of
/// 10,000 players, in one transaction) and lets the server count them at its start; --totals-clients n adds n clients
/// that ask for nothing but the totals in the players' rhythm, as many refreshes at once would: after a warm-up of the
/// players, first alone for up to
/// five seconds, then beside the players after a run of the players alone, each script's p99 then shown as a ratio to
/// its p99 without them.
/// The store is SQLite (a file) or PostgreSQL (a schema of its own on the server that --postgres or
/// TESSARO_TEST_POSTGRES names), or both one after the other; the server runs in this process or as that many
/// processes of its own (--server-processes), each request going to the next server in turn.
///   server-load [--players 200] [--seconds 20] [--think-ms 100] [--year] [--totals-clients 30]
///     [--store sqlite|postgres|both] [--server-processes 0|1|2] [--postgres CONNECTION-STRING]
/// </summary>
internal static partial class ServerLoadBenchmark
{
    private const string Constant = LoadTarget.RequestConstant;
    private const int ChallengeType = 1;
    private const string Prefix = "test_";
    private const int YearDays = 365;
    private const int YearPlayerCount = 10_000;
    private const int YearResultCount = 3_000_000;

    public static async Task<int> RunAsync(IReadOnlyList<string> args, TextWriter output)
    {
        var players = 200;
        var seconds = 20;
        var thinkMs = 100;
        var isYear = false;
        var totalsClients = 0;
        var stores = new List<string> { "sqlite" };
        var serverProcesses = 0;
        var postgres = Environment.GetEnvironmentVariable("TESSARO_TEST_POSTGRES");
        for (var i = 0; i < args.Count; i += 2)
        {
            if (args[i] == "--year")
            {
                isYear = true;
                i--;
                continue;
            }
            if (i + 1 >= args.Count)
            {
                throw new ArgumentException("no value for " + args[i]);
            }
            switch (args[i])
            {
                case "--totals-clients":
                    totalsClients = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                case "--players":
                    players = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                case "--think-ms":
                    thinkMs = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                case "--seconds":
                    seconds = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                case "--store":
                    stores = args[i + 1] switch
                    {
                        "sqlite" or "postgres" => [args[i + 1]],
                        "both" => ["sqlite", "postgres"],
                        _ => throw new ArgumentException("--store is sqlite, postgres or both"),
                    };
                    break;
                case "--server-processes":
                    serverProcesses = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                case "--postgres":
                    postgres = args[i + 1];
                    break;
                default:
                    throw new ArgumentException("unknown option " + args[i]);
            }
        }
        if (stores.Contains("postgres") && string.IsNullOrWhiteSpace(postgres))
        {
            throw new ArgumentException("--store postgres needs --postgres CONNECTION-STRING or TESSARO_TEST_POSTGRES (tools/postgres-scratch.sh start makes one)");
        }
        if (stores.Contains("sqlite") && serverProcesses > 1)
        {
            throw new ArgumentException("SQLite takes its writers in one server process: --server-processes above 1 is for --store postgres");
        }
        var status = 0;
        foreach (var store in stores)
        {
            var today = (int)(DateTime.UtcNow.Ticks / TimeSpan.TicksPerDay);
            double? fillSeconds = null;
            // The server makes its tables; the year goes in while it is stopped, and its next start counts it.
            Func<LoadTarget, Task>? fill = isYear ? async stopped =>
            {
                var watch = Stopwatch.StartNew();
                await FillYearAsync(stopped, today);
                fillSeconds = watch.Elapsed.TotalSeconds;
            }
            : null;
            await using var target = await LoadTarget.StartAsync(store, postgres, serverProcesses, fill);
            status |= await RunOnceAsync(target, today, fillSeconds, isYear, players, seconds, thinkMs, totalsClients, output);
        }
        return status;
    }

    private static async Task<int> RunOnceAsync(LoadTarget target, int today, double? fillSeconds, bool isYear, int players, int seconds,
        int thinkMs, int totalsClients, TextWriter output)
    {
        var endpoints = target.BaseUrls.Select(url => Task.FromResult(new OnlineDbEndpoint(url, Constant))).ToArray();
        var next = -1L;
        // With several servers each request goes to the next in turn, as a load balancer hands them out.
        OnlineDb.EndpointSource = () => endpoints[(int)(Interlocked.Increment(ref next) % endpoints.Length)];
        var db = new OnlineDb(Prefix);
        var before = (await db.GetTotalChallengeStatisticsAsync(ChallengeType))!;
        var challengeId = await db.RegisterChallengeAsync(ChallengeType, today, 6, SeedOf(today), 3);

        // With totals clients, first they run alone (the totals' own cost), then the players alone, then both,
        // so that every script's figures with the totals clients stand beside its figures without them, from the
        // same server over the same data.
        var phases = new List<(string Name, LoadRun Run, double Seconds)>();
        async Task<LoadRun> RunPhaseAsync(string name, int playerCount, int askerCount, int phaseSeconds)
        {
            var run = new LoadRun(db, challengeId, today, thinkMs);
            var stop = DateTime.UtcNow + TimeSpan.FromSeconds(phaseSeconds);
            var clock = Stopwatch.StartNew();
            await Task.WhenAll(Enumerable.Range(0, playerCount).Select(p => Task.Run(() => run.PlayUntilAsync(p, stop)))
                .Concat(Enumerable.Range(0, askerCount).Select(_ => Task.Run(() => run.AskTotalsUntilAsync(stop)))));
            phases.Add((name, run, clock.Elapsed.TotalSeconds));
            return run;
        }
        // The first requests compile the scripts and grow the thread pool: a short warm-up takes them out of the figures.
        await RunPhaseAsync("warm-up", players, 0, Math.Min(seconds, 3));
        if (totalsClients > 0)
        {
            await RunPhaseAsync("totals clients alone", 0, totalsClients, Math.Min(seconds, 5));
        }
        var withoutTotalsClients = await RunPhaseAsync("players", players, 0, seconds);
        if (totalsClients > 0)
        {
            await RunPhaseAsync("players and totals clients", players, totalsClients, seconds);
        }

        var entries = phases.Sum(p => p.Run.Entries);
        var clears = phases.Sum(p => p.Run.Clears);
        var firstSightClears = phases.Sum(p => p.Run.FirstSightClears);
        var errors = phases.Sum(p => p.Run.Errors);
        var statistics = (await db.GetChallengeStatisticsAsync([challengeId]))[challengeId];
        var totals = (await db.GetTotalChallengeStatisticsAsync(ChallengeType))!;
        int Gain(string column) => int.Parse(totals[column], CultureInfo.InvariantCulture) - int.Parse(before[column], CultureInfo.InvariantCulture);
        var isMatching = statistics["entry_count"] == Text(entries) && statistics["clear_count"] == Text(clears)
            && statistics["first_sight_clear_count"] == Text(firstSightClears) && Gain("total_entry_count") == entries
            && Gain("total_clear_count") == clears && Gain("total_first_sight_clear_count") == firstSightClears
            && Gain("stage_count") == 1;

        foreach (var (phase, run, elapsed) in phases)
        {
            foreach (var (script, samples) in run.Latencies.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                var p99 = Statistics.Percentile(samples.ToArray(), 99);
                output.WriteLine(JsonLine.Write(w =>
                {
                    w.WriteString("mode", "server-load");
                    target.Describe(w);
                    w.WriteString("phase", phase);
                    w.WriteString("script", script);
                    w.WriteNumber("requests", samples.Count);
                    w.WriteNumber("requests_per_second", JsonLine.Round(samples.Count / elapsed, 0));
                    w.WriteNumber("p50_ms", JsonLine.Round(Statistics.Median(samples.ToArray()), 2));
                    w.WriteNumber("p99_ms", JsonLine.Round(p99, 2));
                    if (run != withoutTotalsClients && withoutTotalsClients.Latencies.TryGetValue(script, out var without))
                    {
                        w.WriteNumber("p99_ratio_to_players_alone", JsonLine.Round(p99 / Statistics.Percentile(without.ToArray(), 99), 2));
                    }
                }));
            }
            var all = run.Latencies.Values.SelectMany(s => s).ToArray();
            output.WriteLine(JsonLine.Write(w =>
            {
                w.WriteString("mode", "server-load");
                target.Describe(w);
                w.WriteString("phase", phase);
                w.WriteNumber("seconds", JsonLine.Round(elapsed, 1));
                w.WriteNumber("requests", all.Length);
                w.WriteNumber("requests_per_second", JsonLine.Round(all.Length / elapsed, 0));
                w.WriteNumber("p50_ms", JsonLine.Round(Statistics.Median(all), 2));
                w.WriteNumber("p99_ms", JsonLine.Round(Statistics.Percentile(all, 99), 2));
                w.WriteNumber("errors", run.Errors);
            }));
        }
        output.WriteLine(JsonLine.Write(w =>
        {
            w.WriteString("mode", "server-load");
            target.Describe(w);
            w.WriteNumber("players", players);
            w.WriteNumber("think_ms", thinkMs);
            w.WriteBoolean("year", isYear);
            w.WriteNumber("totals_clients", totalsClients);
            w.WriteString("stored_entries_of_type", before["total_entry_count"]);
            if (fillSeconds is { } filled)
            {
                w.WriteNumber("fill_seconds", JsonLine.Round(filled, 1));
            }
            w.WriteNumber("server_start_seconds", JsonLine.Round(target.StartSeconds, 2));
            w.WriteNumber("errors", errors);
            w.WriteNumber("entries", entries);
            w.WriteNumber("clears", clears);
            w.WriteNumber("first_sight_clears", firstSightClears);
            w.WriteBoolean("statistics_match", isMatching);
            if (phases.Select(p => p.Run.FirstError).FirstOrDefault(e => e is not null) is { } error)
            {
                w.WriteString("first_error", error);
            }
        }));
        return errors == 0 && isMatching ? 0 : 1;
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    // The first seed the clients' search tries for the day: day of the month, year of the century, month, index 0.
    private static int SeedOf(int day) =>
        int.Parse(DateTime.MinValue.AddDays(day).ToString("ddyyMM", CultureInfo.InvariantCulture) + "0", CultureInfo.InvariantCulture);

    // The year goes into either store the same: SQLite through prepared statements, PostgreSQL through its bulk copy.
    private static Task FillYearAsync(LoadTarget target, int today) => target.Store == "postgres"
        ? FillYearPostgresAsync(target.ConnectionString, today)
        : Task.Run(() => FillYear(target.ConnectionString, today));

    // A year of both types before today, every challenge with about 4,100 of the 10,000 players: 40 % first-sight
    // clears, 30 % clears, 20 % failures, 10 % entries without a report.
    // Players as (id, password).
    private static IEnumerable<object[]> YearPlayers()
    {
        for (var id = 1; id <= YearPlayerCount; id++)
        {
            yield return [id, id];
        }
    }

    // Challenges as (id, type, number, stage size, seed).
    private static IEnumerable<object[]> YearChallenges(int today)
    {
        for (var i = 0; i < 2 * YearDays; i++)
        {
            var number = today - YearDays + i / 2;
            yield return [i + 1, i % 2 + 1, number, i % 2 == 0 ? 6 : 7, SeedOf(number)];
        }
    }

    // Results as (challenge id, player id, status, clear time, updated order).
    private static IEnumerable<object[]> YearResults()
    {
        var random = new Random(2026);
        var order = 0L;
        var perChallenge = YearResultCount / (2 * YearDays);
        for (var i = 0; i < YearResultCount; i++)
        {
            // Challenge by challenge (the last few take one more), each with a run of consecutive players from its
            // own start, fewer than all, so no pair repeats.
            var challenge = Math.Min(i / perChallenge, 2 * YearDays - 1);
            var player = (challenge * 7919 + i - challenge * perChallenge) % YearPlayerCount + 1;
            var draw = random.Next(10);
            var status = draw < 4 ? 1 : draw < 7 ? 2 : draw < 9 ? 3 : 0;
            yield return [challenge + 1, player, status, status is 1 or 2 ? 30_000L + random.Next(120_000) : 0L, ++order];
        }
    }

    // One transaction, one prepared statement per table.
    private static void FillYear(string connectionString, int today)
    {
        // Not pooled: the connection really closes at the end, after the write-ahead log is written back into the file,
        // so that the run does not start with a log of the whole year to search and to write back.
        using var connection = new SqliteConnection(connectionString + ";Pooling=False");
        connection.Open();
        // The fill is thrown away with the folder: no need to wait for the disk, and a large cache keeps the indexes in memory.
        using (var pragma = connection.CreateCommand())
        {
            pragma.CommandText = "PRAGMA synchronous=OFF; PRAGMA cache_size=-1000000;";
            pragma.ExecuteNonQuery();
        }
        using var transaction = connection.BeginTransaction();
        var now = DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
        using (var players = Prepared(connection, transaction, $"INSERT INTO {Prefix}players (id, password, name, created) VALUES (@id, @password, NULL, @created)", "@id", "@password", "@created"))
        {
            foreach (var row in YearPlayers())
            {
                Run(players, now, row);
            }
        }
        using (var challenges = Prepared(connection, transaction, $"""
                   INSERT INTO {Prefix}challenges (id, type, number, stage_size, seed, difficulty, is_open, created)
                   VALUES (@id, @type, @number, @size, @seed, 3, 1, @created)
                   """, "@id", "@type", "@number", "@size", "@seed", "@created"))
        {
            foreach (var row in YearChallenges(today))
            {
                Run(challenges, now, row);
            }
        }
        using (var results = Prepared(connection, transaction, $"""
                   INSERT INTO {Prefix}results (challenge_id, player_id, status, clear_time, updated_order, created)
                   VALUES (@challenge, @player, @status, @time, @order, @created)
                   """, "@challenge", "@player", "@status", "@time", "@order", "@created"))
        {
            foreach (var row in YearResults())
            {
                Run(results, now, row);
            }
        }
        transaction.Commit();
        using var checkpoint = connection.CreateCommand();
        checkpoint.CommandText = "PRAGMA wal_checkpoint(TRUNCATE);";
        checkpoint.ExecuteNonQuery();
    }

    private static SqliteCommand Prepared(SqliteConnection connection, SqliteTransaction transaction, string sql, params string[] names)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        foreach (var name in names)
        {
            command.Parameters.Add(new SqliteParameter(name, null));
        }
        command.Prepare();
        return command;
    }

    // The row's values, then the time stamp that every row of the year shares.
    private static void Run(SqliteCommand command, string created, object[] values)
    {
        for (var i = 0; i < values.Length; i++)
        {
            command.Parameters[i].Value = values[i];
        }
        command.Parameters[values.Length].Value = created;
        command.ExecuteNonQuery();
    }

    private sealed class LoadRun(OnlineDb db, int challengeId, int today, int thinkMs)
    {
        private int _entries;
        private int _clears;
        private int _firstSightClears;
        private int _errors;

        public ConcurrentDictionary<string, ConcurrentBag<double>> Latencies { get; } = new();

        public int Entries => _entries;

        public int Clears => _clears;

        public int FirstSightClears => _firstSightClears;

        public int Errors => _errors;

        public string? FirstError { get; private set; }

        public async Task PlayUntilAsync(int player, DateTime stop)
        {
            var random = new Random(player);
            while (DateTime.UtcNow < stop)
            {
                try
                {
                    await PlayOnceAsync(random);
                }
                catch (Exception e)
                {
                    Count(e);
                }
            }
        }

        private void Count(Exception e)
        {
            if (Interlocked.Increment(ref _errors) == 1)
            {
                FirstError = e.GetType().Name + ": " + e.Message;
            }
        }

        private async Task PlayOnceAsync(Random random)
        {
            var password = random.Next();
            var id = await Timed("registerPlayer", () => db.RegisterPlayerAsync(password));
            Expect(await Timed("checkPlayer", () => db.CheckPlayerAsync(id, password)), "check refused");
            Expect(await Timed("getPlayerName", () => db.GetPlayerNameAsync(id)) is not null, "no name");
            var challenges = await Timed("getChallenges", () => db.GetChallengesAsync(ChallengeType, today - 7, today));
            Expect(challenges.Any(c => c["challenge_id"] == Text(challengeId)), "no challenge today");
            // As the client does: the statistics of every challenge of the week it holds.
            var week = challenges.Select(c => int.Parse(c["challenge_id"], CultureInfo.InvariantCulture)).ToList();
            var resultId = await Timed("registerResult", () => db.RegisterResultAsync(challengeId, id, password));
            Interlocked.Increment(ref _entries);
            await Timed("getResults", () => db.GetResultsAsync(ChallengeType, id, today - 7, today));
            var clearTime = 30_000L + random.Next(120_000);
            if (random.Next(2) == 0)
            {
                Expect(await Timed("updateResult", () => db.UpdateResultAsync(resultId, id, password, 1, clearTime)), "update refused");
                Interlocked.Increment(ref _firstSightClears);
                Interlocked.Increment(ref _clears);
            }
            else
            {
                Expect(await Timed("updateResult", () => db.UpdateResultAsync(resultId, id, password, 3, 0)), "update refused");
                if (random.Next(2) == 0)
                {
                    Expect(await Timed("updateResult", () => db.UpdateResultAsync(resultId, id, password, 2, clearTime)), "update refused");
                    Interlocked.Increment(ref _clears);
                }
            }
            await Timed("getChallengeStatistics", () => db.GetChallengeStatisticsAsync(week));
            Expect(await Timed("getTotalChallengeStatistics", () => db.GetTotalChallengeStatisticsAsync(ChallengeType)) is not null, "no totals");
            Expect(await Timed("getClearStreakCount", () => db.GetClearStreakCountAsync(ChallengeType, id)) is not null, "no streaks");
        }

        // A client that asks for nothing but the totals, in the players' rhythm (back to back at --think-ms 0);
        // timed apart from the players' own requests.
        public async Task AskTotalsUntilAsync(DateTime stop)
        {
            while (DateTime.UtcNow < stop)
            {
                try
                {
                    Expect(await Timed("getTotalChallengeStatistics (totals clients)", () => db.GetTotalChallengeStatisticsAsync(ChallengeType)) is not null, "no totals");
                }
                catch (Exception e)
                {
                    Count(e);
                }
            }
        }

        private async Task<T> Timed<T>(string script, Func<Task<T>> request)
        {
            if (thinkMs > 0)
            {
                await Task.Delay(Random.Shared.Next(thinkMs / 2, thinkMs * 3 / 2 + 1));
            }
            var watch = Stopwatch.StartNew();
            var result = await request();
            Latencies.GetOrAdd(script, _ => new ConcurrentBag<double>()).Add(watch.Elapsed.TotalMilliseconds);
            return result;
        }

        private static void Expect(bool condition, string what)
        {
            if (!condition)
            {
                throw new InvalidOperationException(what);
            }
        }
    }
}
