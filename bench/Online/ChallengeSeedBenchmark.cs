/*
 * Measures how long the challenge search takes per date and how many solve-rate searches it needs.
 * RunAsync reads the options, initializes the labels and the challenge manager, and then wraps the
 * manager's static search delegate in a counter. For each type it awaits one date after another,
 * so the shared counter and the stopwatch cover a single search at a time.
 */
using System.Diagnostics;
using System.Globalization;
using TessaroCore.Challenges;
using TessaroCore.Ports;
using TessaroOnline.Challenges;

namespace Benchmarks.Online;

/// <summary>
/// Times the search of today's challenge of each type (the first seed of the date whose stage is solvable and of an
/// allowed difficulty) for consecutive dates, with the real solve-rate search; prints one JSON line per date and type
/// and one per type with the median and maximum.
///   challenge-seed [--days 30] [--from 2026-01-01]
/// </summary>
internal static class ChallengeSeedBenchmark
{
    public static async Task<int> RunAsync(IReadOnlyList<string> args, TextWriter output)
    {
        var days = 30;
        var from = new DateTime(2026, 1, 1);
        // Options come in pairs of name and value, hence the step of two.
        for (var i = 0; i + 1 < args.Count; i += 2)
        {
            switch (args[i])
            {
                case "--days":
                    days = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                case "--from":
                    from = DateTime.ParseExact(args[i + 1], "yyyy-MM-dd", CultureInfo.InvariantCulture);
                    break;
                default:
                    throw new ArgumentException("unknown option " + args[i]);
            }
        }
        // The difficulty classes need their labels.
        ResourceExtensions.Initialize(new Benchmarks.SeedStock.KeyLocalization());
        TodaysChallengeManager.Initialize([ChallengeType.Today, ChallengeType.TodayPortrait]);
        // The delegate is kept in a local before the property is replaced; if the wrapper called
        // the property instead, it would call itself without end.
        var search = TodaysChallengeManager.SolveRateSearch;
        var attempts = 0;
        TodaysChallengeManager.SolveRateSearch = (size, seed) =>
        {
            attempts++;
            return search(size, seed);
        };
        foreach (var type in TodaysChallengeManager.AvailableChallengeTypes)
        {
            var times = new List<double>();
            for (var d = 0; d < days; d++)
            {
                var date = from.AddDays(d);
                // Reset for each date, so the printed attempts belong to that date's search alone.
                attempts = 0;
                var watch = Stopwatch.StartNew();
                // The day is passed as whole days since 0001-01-01, which is day 0; 2026-01-01 is
                // day 739616.
                var found = await TodaysChallengeManager.GetAvailableSeed(type, (int)(date.Ticks / TimeSpan.TicksPerDay));
                var seconds = watch.Elapsed.TotalSeconds;
                times.Add(seconds);
                output.WriteLine(JsonLine.Write(w =>
                {
                    w.WriteString("mode", "challenge-seed");
                    w.WriteString("type", type.ToString());
                    w.WriteString("date", date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
                    w.WriteNumber("seconds", JsonLine.Round(seconds, 3));
                    w.WriteNumber("attempts", attempts);
                    // A search without a result still gets its line and its time, with "none" for
                    // size and difficulty.
                    w.WriteString("stage_size", found?.StageSize.ToString() ?? "none");
                    w.WriteString("difficulty", found?.NominalDifficulty.ToString() ?? "none");
                }));
            }
            output.WriteLine(JsonLine.Write(w =>
            {
                w.WriteString("mode", "challenge-seed");
                w.WriteString("type", type.ToString());
                w.WriteNumber("days", days);
                w.WriteNumber("median_seconds", JsonLine.Round(Statistics.Median(times), 3));
                // Max throws on an empty list, so the summary needs at least one day.
                w.WriteNumber("max_seconds", JsonLine.Round(times.Max(), 3));
            }));
        }
        return 0;
    }
}
