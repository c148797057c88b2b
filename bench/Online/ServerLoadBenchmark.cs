using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using TessaroOnline.Db;

namespace Benchmarks.Online;

/// <summary>
/// Starts the server in this process on 127.0.0.1 (a free port, a fresh database file) and lets simulated players
/// use it through the game's own client for a while: each registers, logs in, fetches the week's challenges, enters
/// today's challenge, reports a failure and a clear or a first-sight clear, and fetches the statistics; then it goes
/// again as a new player. Between two requests a player thinks for a random time around --think-ms (0: requests back
/// to back, which measures the saturated throughput instead of the latency players see). Prints one JSON line per script and one for the whole run (requests per second, p50 and p99
/// latency, errors), and checks that the server's statistics equal the counts the benchmark kept.
/// The store is SQLite (a file) or PostgreSQL (a schema of its own on the server that --postgres or
/// TESSARO_TEST_POSTGRES names), or both one after the other; the server runs in this process or as that many
/// processes of its own (--server-processes), each request going to the next server in turn.
///   server-load [--players 200] [--seconds 20] [--think-ms 100] [--store sqlite|postgres|both] [--server-processes 0|1|2]
///     [--postgres CONNECTION-STRING]
/// </summary>
internal static class ServerLoadBenchmark
{
    private const string Constant = LoadTarget.RequestConstant;
    private const int ChallengeType = 1;

    public static async Task<int> RunAsync(IReadOnlyList<string> args, TextWriter output)
    {
        var players = 200;
        var seconds = 20;
        var thinkMs = 100;
        var stores = new List<string> { "sqlite" };
        var serverProcesses = 0;
        var postgres = Environment.GetEnvironmentVariable("TESSARO_TEST_POSTGRES");
        for (var i = 0; i + 1 < args.Count; i += 2)
        {
            switch (args[i])
            {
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
            await using var target = await LoadTarget.StartAsync(store, postgres, serverProcesses);
            status |= await RunOnceAsync(target, players, seconds, thinkMs, output);
        }
        return status;
    }

    private static async Task<int> RunOnceAsync(LoadTarget target, int players, int seconds, int thinkMs, TextWriter output)
    {
        var endpoints = target.BaseUrls.Select(url => Task.FromResult(new OnlineDbEndpoint(url, Constant))).ToArray();
        var next = -1L;
        // With several servers each request goes to the next in turn, as a load balancer hands them out.
        OnlineDb.EndpointSource = () => endpoints[(int)(Interlocked.Increment(ref next) % endpoints.Length)];
        var db = new OnlineDb("test_");
        var today = (int)(DateTime.UtcNow.Ticks / TimeSpan.TicksPerDay);
        // The day's first seed, as the clients' search makes it: day, year and month digits, then the attempt 0.
        var date = DateTime.MinValue.AddDays(today);
        var seed = int.Parse(string.Create(CultureInfo.InvariantCulture, $"{date.Day:d2}{date.Year % 100:d2}{date.Month:d2}0"), CultureInfo.InvariantCulture);
        var challengeId = await db.RegisterChallengeAsync(ChallengeType, today, 6, seed, 3);

        var run = new LoadRun(db, challengeId, today, thinkMs);
        var stop = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, players).Select(p => Task.Run(() => run.PlayUntilAsync(p, stop))));
        var elapsed = clock.Elapsed.TotalSeconds;

        var statistics = (await db.GetChallengeStatisticsAsync([challengeId]))[challengeId];
        var totals = (await db.GetTotalChallengeStatisticsAsync(ChallengeType))!;
        var isMatching = statistics["entry_count"] == Text(run.Entries) && statistics["clear_count"] == Text(run.Clears)
            && statistics["first_sight_clear_count"] == Text(run.FirstSightClears) && totals["total_entry_count"] == Text(run.Entries);

        foreach (var (script, samples) in run.Latencies.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            output.WriteLine(JsonLine.Write(w =>
            {
                w.WriteString("mode", "server-load");
                target.Describe(w);
                w.WriteString("script", script);
                w.WriteNumber("requests", samples.Count);
                w.WriteNumber("p50_ms", JsonLine.Round(Statistics.Median(samples.ToArray()), 2));
                w.WriteNumber("p99_ms", JsonLine.Round(Statistics.Percentile(samples.ToArray(), 99), 2));
            }));
        }
        var all = run.Latencies.Values.SelectMany(s => s).ToArray();
        output.WriteLine(JsonLine.Write(w =>
        {
            w.WriteString("mode", "server-load");
            target.Describe(w);
            w.WriteNumber("players", players);
            w.WriteNumber("think_ms", thinkMs);
            w.WriteNumber("seconds", JsonLine.Round(elapsed, 1));
            w.WriteNumber("requests", all.Length);
            w.WriteNumber("requests_per_second", JsonLine.Round(all.Length / elapsed, 0));
            w.WriteNumber("p50_ms", JsonLine.Round(Statistics.Median(all), 2));
            w.WriteNumber("p99_ms", JsonLine.Round(Statistics.Percentile(all, 99), 2));
            w.WriteNumber("errors", run.Errors);
            w.WriteNumber("entries", run.Entries);
            w.WriteNumber("clears", run.Clears);
            w.WriteNumber("first_sight_clears", run.FirstSightClears);
            w.WriteBoolean("statistics_match", isMatching);
            if (run.FirstError is { } error)
            {
                w.WriteString("first_error", error);
            }
        }));
        return run.Errors == 0 && isMatching ? 0 : 1;
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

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
                    if (Interlocked.Increment(ref _errors) == 1)
                    {
                        FirstError = e.GetType().Name + ": " + e.Message;
                    }
                }
            }
        }

        private async Task PlayOnceAsync(Random random)
        {
            var password = random.Next();
            var id = await Timed("registerPlayer", () => db.RegisterPlayerAsync(password));
            Expect(await Timed("checkPlayer", () => db.CheckPlayerAsync(id, password)), "check refused");
            Expect(await Timed("getPlayerName", () => db.GetPlayerNameAsync(id)) is not null, "no name");
            var challenges = await Timed("getChallenges", () => db.GetChallengesAsync(ChallengeType, today - 7, today));
            Expect(challenges.Count == 1, "not one challenge");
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
            await Timed("getChallengeStatistics", () => db.GetChallengeStatisticsAsync([challengeId]));
            Expect(await Timed("getTotalChallengeStatistics", () => db.GetTotalChallengeStatisticsAsync(ChallengeType)) is not null, "no totals");
            Expect(await Timed("getClearStreakCount", () => db.GetClearStreakCountAsync(ChallengeType, id)) is not null, "no streaks");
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
