/*
 * Run reads the options, then takes the sizes one after another: FillAsync times the generator on
 * an empty stock, RateRandomSeeds rates freshly drawn seeds, and WriteResult puts both into one
 * JSON line. SeedProvider is static, so its logger, event and stock are shared by all sizes, and a
 * fill must have stopped and detached its handlers before the next begins. During a fill the
 * results arrive through those callbacks, while FillAsync itself only polls for the end or the
 * time limit.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using TessaroCore.Data;
using TessaroCore.Ports;
using TessaroCore.Seeds;
using VarnokPuzzle.Board;
using VarnokPuzzle.Search;
using VarnokPuzzle.Stages;

namespace Benchmarks.SeedStock;

/// <summary>
/// Fills an empty seed stock with the real generator at load factor 0.2, one offered size at a time, and
/// prints per size: seconds until each essential class holds its first seed and until the generator has
/// every essential class at its minimum stock, the candidates rated per minute, and the share of random
/// seeds per class (rated with 10 tries).
///   seed-stock [--sizes L14_6,P8_10] [--seeds 200] [--limit 900]
/// </summary>
internal static class SeedStockBenchmark
{
    private static readonly StageSize[] OfferedSizes =
        [StageSize.L14_6, StageSize.L16_7, StageSize.L17_8, StageSize.P8_10, StageSize.P9_12, StageSize.P10_12];

    public static int Run(IReadOnlyList<string> args, TextWriter output)
    {
        IReadOnlyList<StageSize> sizes = OfferedSizes;
        var seedCount = 200;
        var limitSeconds = 900;
        // Options come as name and value pairs, hence the step of two. An unknown name returns 2
        // before anything is measured.
        for (var i = 0; i + 1 < args.Count; i += 2)
        {
            switch (args[i])
            {
                case "--sizes":
                    // Enum.Parse is case-sensitive and throws on a name that StageSize lacks.
                    sizes = args[i + 1].Split(',').Select(Enum.Parse<StageSize>).ToArray();
                    break;
                case "--seeds":
                    seedCount = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                case "--limit":
                    limitSeconds = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                default:
                    Console.Error.WriteLine($"unknown option: {args[i]}");
                    return 2;
            }
        }

        ResourceExtensions.Initialize(new KeyLocalization());
        foreach (var size in sizes)
        {
            var fill = FillAsync(size, TimeSpan.FromSeconds(limitSeconds)).GetAwaiter().GetResult();
            var shares = RateRandomSeeds(size, seedCount);
            output.WriteLine(JsonLine.Write(writer => WriteResult(writer, size, fill, shares, seedCount)));
            // Flushed per size, so finished results are already out if a later size is cut short.
            output.Flush();
        }
        return 0;
    }

    /// <summary>
    /// A null time means the state was not seen before the fill ended: a class without a seed, or a
    /// stock still short of its minimum.
    /// </summary>
    private sealed record FillResult(
        Dictionary<Difficulty, double?> FirstSeedSeconds, double? FullSeconds, double ElapsedSeconds,
        int QuickChecks, int PreciseChecks, bool TimedOut);

    private static async Task<FillResult> FillAsync(StageSize size, TimeSpan limit)
    {
        // A new adapter for each call means that no stored seeds carry over from the previous
        // size.
        await SeedProvider.InitializeAsync(new MemoryUserDataAdapter(), [size]);
        var essential = DifficultyExtension.EssentialDifficulties[size];
        // Every essential class gets its key now, so one that never receives a seed is still
        // reported, as null.
        var first = essential.ToDictionary(d => d, _ => (double?)null);
        double? full = null;
        var quick = 0;
        var precise = 0;
        var gate = new object();
        var clock = Stopwatch.StartNew();
        // The counts rest on how the provider's log messages end. If those texts change, both
        // counters stay at zero without any error. Interlocked keeps the counts right when
        // messages come from several threads.
        SeedProvider.Logger = message =>
        {
            if (message.EndsWith("-> first check...", StringComparison.Ordinal))
            {
                Interlocked.Increment(ref quick);
            }
            else if (message.EndsWith("-> second check...", StringComparison.Ordinal))
            {
                Interlocked.Increment(ref precise);
            }
        };
        NewSeedCreatedHandler onSeed = () =>
        {
            // Read before taking the lock, so waiting for another handler does not add to the
            // time.
            var seconds = clock.Elapsed.TotalSeconds;
            lock (gate)
            {
                foreach (var difficulty in essential)
                {
                    // Only the first sighting is recorded; later seeds of the same class leave the
                    // time alone.
                    if (first[difficulty] is null && SeedProvider.GetStockCount(size, difficulty) > 0)
                    {
                        first[difficulty] = seconds;
                    }
                }
                // Unspecified here stands for no class being short, so the first such answer marks
                // the full stock.
                if (full is null && SeedProvider.GetInsufficientDifficulty(size) == Difficulty.Unspecified)
                {
                    full = seconds;
                }
            }
            _ = SeedProvider.StoreSeedsAsync();
        };
        // Subscribed after the clock has started and before Prepare, so the first seed cannot
        // arrive unobserved.
        SeedProvider.NewSeedCreated += onSeed;
        try
        {
            SeedProvider.Prepare(size);
            // Ends when the generator stops by itself or when the limit passes, which is noticed
            // up to about 50 ms late.
            while (SeedProvider.IsGenerating && clock.Elapsed < limit)
            {
                await Task.Delay(50);
            }
            // Must be read before the stop request, after which IsGenerating turns false in either
            // case. With a limit of 900, a generator done at 400 seconds gives false, and one
            // still running at 900 gives true.
            var timedOut = SeedProvider.IsGenerating;
            SeedProvider.RequestStopGenerate();
            // Waits for the real stop, so that leftover generation does not compete with the
            // random ratings or run into the next size. The elapsed time below includes this wait.
            while (SeedProvider.IsGenerating)
            {
                await Task.Delay(10);
            }
            lock (gate)
            {
                // Copied under the lock, because a late handler could still be writing to the
                // dictionary.
                return new FillResult(new Dictionary<Difficulty, double?>(first), full, clock.Elapsed.TotalSeconds, quick, precise, timedOut);
            }
        }
        finally
        {
            // The event and logger are static: left attached, they would go on updating this
            // fill's counters during the next one.
            SeedProvider.NewSeedCreated -= onSeed;
            SeedProvider.Logger = null;
        }
    }

    // The class distribution of random seeds, each rated as the stock keeps it (10 tries, load factor 0.2).
    private static Dictionary<Difficulty, int> RateRandomSeeds(StageSize size, int seedCount)
    {
        // Starting every class at zero keeps classes that no seed falls into in the output. It
        // also provides the keys for the increment below, which throws on a class that is not in
        // the map.
        var counts = DifficultyExtension.AllDifficulties.ToDictionary(d => d, _ => 0);
        // A fixed start value per size draws the same seeds on each run, so shares from different
        // runs can be compared.
        var random = new Random(20261227 + (int)size);
        for (var i = 0; i < seedCount; i++)
        {
            var stage = new MinedStage(size, random.Next(), 0);
            var options = new SearchOptions { TryCount = 10, LoadFactor = SeedProvider.LoadFactor };
            stage.SearchSolveRateAsync(options, 0, true).GetAwaiter().GetResult();
            counts[DifficultyExtension.GetDifficulty(stage.SolveRate)]++;
        }
        return counts;
    }

    private static void WriteResult(Utf8JsonWriter writer, StageSize size, FillResult fill, Dictionary<Difficulty, int> shares, int seedCount)
    {
        writer.WriteString("mode", "seed-stock");
        writer.WriteString("size", size.ToString());
        writer.WriteNumber("loadFactor", SeedProvider.LoadFactor);
        writer.WriteNumber("processors", Environment.ProcessorCount);
        writer.WriteStartObject("firstSeedSeconds");
        foreach (var (difficulty, seconds) in fill.FirstSeedSeconds)
        {
            // Classes not reached are written as null, never as 0, which would read as filled at
            // once.
            if (seconds is { } value)
            {
                writer.WriteNumber(difficulty.ToString(), JsonLine.Round(value, 2));
            }
            else
            {
                writer.WriteNull(difficulty.ToString());
            }
        }
        writer.WriteEndObject();
        if (fill.FullSeconds is { } full)
        {
            writer.WriteNumber("essentialFullSeconds", JsonLine.Round(full, 2));
        }
        else
        {
            writer.WriteNull("essentialFullSeconds");
        }
        writer.WriteBoolean("timedOut", fill.TimedOut);
        writer.WriteNumber("fillSeconds", JsonLine.Round(fill.ElapsedSeconds, 2));
        writer.WriteNumber("candidatesRated", fill.QuickChecks);
        writer.WriteNumber("preciseRatings", fill.PreciseChecks);
        // Counts first checks only. For example, 300 checks in 120 seconds give 300 / 120 * 60 =
        // 150 per minute. The lower bound on the time prevents a division by zero.
        writer.WriteNumber("candidatesPerMinute", JsonLine.Round(fill.QuickChecks / Math.Max(fill.ElapsedSeconds, 1e-9) * 60.0, 1));
        writer.WriteNumber("randomSeeds", seedCount);
        writer.WriteStartObject("randomSeedShare");
        foreach (var (difficulty, count) in shares)
        {
            // In a rating, Unspecified is a class of its own and is printed as Unsolvable, unlike
            // in the stock query, where it means that nothing is short.
            var name = difficulty == Difficulty.Unspecified ? "Unsolvable" : difficulty.ToString();
            // The cast avoids integer division: 37 of 200 seeds give 0.185, not 0.
            writer.WriteNumber(name, JsonLine.Round((double)count / seedCount, 3));
        }
        writer.WriteEndObject();
    }
}
