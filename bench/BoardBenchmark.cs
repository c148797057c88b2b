using System.Diagnostics;
using VarnokPuzzle.Board;

namespace Benchmarks;

/// <summary>
/// Per size: the median time of layout generation plus analysis, and of one removal with the
/// update of the removable pairs, over random games.
/// </summary>
internal static class BoardBenchmark
{
    public static void Run(BenchArguments arguments, TextWriter output)
    {
        // Warm-up outside the figures, long enough for the tiered JIT to optimise the hot paths.
        var warmUpRandom = new Random(1);
        for (int i = 0; i < 200; i++)
        {
            PlayRandomGame(new State(Boards.Layout(StageSize.L17_8, i + 1)), warmUpRandom, []);
        }

        foreach (StageSize size in arguments.Sizes)
        {
            var layoutTimes = new List<double>();
            foreach (int seed in arguments.Seeds)
            {
                long start = Stopwatch.GetTimestamp();
                var state = new State(Boards.Layout(size, seed));
                layoutTimes.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                GC.KeepAlive(state);
            }

            var removalTimes = new List<double>();
            var random = new Random(size.GetHashCode());
            int cleared = 0;
            int gamesPerSeed = Math.Max(1, arguments.GameCount / arguments.SeedCount);
            foreach (int seed in arguments.Seeds.Take(arguments.GameCount))
            {
                State initial = Boards.InitialState(size, seed);
                for (int game = 0; game < gamesPerSeed; game++)
                {
                    cleared += PlayRandomGame(initial, random, removalTimes) ? 1 : 0;
                }
            }

            output.WriteLine(JsonLine.Write(writer =>
            {
                writer.WriteString("mode", "board");
                writer.WriteString("size", size.ToString());
                writer.WriteNumber("processor_count", Environment.ProcessorCount);
                writer.WriteNumber("seeds", arguments.SeedCount);
                writer.WriteNumber("layout_analysis_median_ms", JsonLine.Round(Statistics.Median(layoutTimes), 3));
                writer.WriteNumber("layout_analysis_p95_ms", JsonLine.Round(Statistics.Percentile(layoutTimes, 95), 3));
                writer.WriteNumber("removals", removalTimes.Count);
                writer.WriteNumber("removal_update_median_us", JsonLine.Round(Statistics.Median(removalTimes), 3));
                writer.WriteNumber("removal_update_p95_us", JsonLine.Round(Statistics.Percentile(removalTimes, 95), 3));
                writer.WriteNumber("random_games_cleared", cleared);
            }));
            output.Flush();
        }
    }

    // Plays uniformly random removals to the end; each sample is one child state made and brought
    // up to date (its removable pairs read), in microseconds.
    private static bool PlayRandomGame(State state, Random random, List<double> removalTimes)
    {
        while (state.HasRemovablePairs)
        {
            int[] pairs = state.RemovablePairs.ToArray();
            int pair = pairs[random.Next(pairs.Length)];
            long start = Stopwatch.GetTimestamp();
            State child = state.GetRemovePairState(pair, false);
            bool hasPairs = child.HasRemovablePairs;
            removalTimes.Add(Stopwatch.GetElapsedTime(start).TotalMicroseconds);
            GC.KeepAlive(hasPairs);
            state = child;
        }

        return state.IsCleared;
    }
}
