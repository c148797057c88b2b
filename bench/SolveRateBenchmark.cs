using System.Diagnostics;
using VarnokPuzzle.Board;
using VarnokPuzzle.Search;

namespace Benchmarks;

/// <summary>
/// Times <see cref="SearchTools.CalculateSolveRate"/> from the initial board of fixed seeds for each
/// size, try count and worker count, and prints one JSON line per combination.
/// </summary>
internal static class SolveRateBenchmark
{
    public static void Run(BenchArguments arguments, TextWriter output)
    {
        int processors = Environment.ProcessorCount;

        // Warm-up outside the figures: long enough for the tiered JIT to reach its optimised code
        // and for the thread pool to have its workers, on one worker and on all.
        State warmUp = Boards.InitialState(StageSize.L17_8, 1);
        SearchTools.CalculateSolveRate(warmUp, new SearchOptions { TryCount = 10 }, 0);
        SearchTools.CalculateSolveRate(warmUp, new SearchOptions { TryCount = 3, LoadFactor = LoadFactorFor(1, processors) }, 0);
        SearchTools.CalculateSolveRate(warmUp, new SearchOptions { TryCount = 10 }, 0);

        foreach (StageSize size in arguments.Sizes)
        {
            State[] states = arguments.Seeds.Select(seed => Boards.InitialState(size, seed)).ToArray();
            foreach (int tries in arguments.Tries)
            {
                foreach (int workers in arguments.Workers)
                {
                    output.WriteLine(Measure(size, states, tries, workers, processors, arguments.SeedCount));
                    output.Flush();
                }
            }
        }
    }

    private static string Measure(StageSize size, State[] states, int tries, int workers, int processors, int seedCount)
    {
        var times = new List<double>();
        var rates = new List<double>();
        long branchWidth = 0;
        long depthFirstCount = 0;
        long nodeCount = 0;
        int maxDegree = 0;
        int gen0 = GC.CollectionCount(0);
        int gen1 = GC.CollectionCount(1);
        int gen2 = GC.CollectionCount(2);
        TimeSpan pause = GC.GetTotalPauseDuration();
        long allocated = GC.GetTotalAllocatedBytes(false);
        long cpuStart = Environment.CpuUsage.TotalTime.Ticks;
        foreach (State state in states)
        {
            var options = new SearchOptions { TryCount = tries, LoadFactor = LoadFactorFor(workers, processors) };
            maxDegree = options.MaxDegreeOfParallelism;
            long start = Stopwatch.GetTimestamp();
            (_, double rate, _) = SearchTools.CalculateSolveRate(state, options, 0);
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            rates.Add(rate);
            if (options.SearchTactics is ApproximateSearch last)
            {
                branchWidth += last.BranchWidth;
                depthFirstCount += last.DepthFirstCalculationCount;
                nodeCount += last.NodeCount;
            }
        }

        // Collections, pauses and allocation over the whole line, per computation (all its tries).
        double perState = 1.0 / states.Length;
        double gen0Count = (GC.CollectionCount(0) - gen0) * perState;
        double gen1Count = (GC.CollectionCount(1) - gen1) * perState;
        double gen2Count = (GC.CollectionCount(2) - gen2) * perState;
        double pauseMs = (GC.GetTotalPauseDuration() - pause).TotalMilliseconds * perState;
        double allocatedMb = (GC.GetTotalAllocatedBytes(false) - allocated) * perState / (1024.0 * 1024.0);
        double cpuMs = TimeSpan.FromTicks(Environment.CpuUsage.TotalTime.Ticks - cpuStart).TotalMilliseconds * perState;

        return JsonLine.Write(writer =>
        {
            writer.WriteString("mode", "solve-rate");
            writer.WriteString("size", size.ToString());
            writer.WriteNumber("tries", tries);
            writer.WriteString("workers", workers == 0 ? "all" : workers.ToString(System.Globalization.CultureInfo.InvariantCulture));
            writer.WriteNumber("max_degree_of_parallelism", maxDegree);
            writer.WriteNumber("processor_count", processors);
            writer.WriteNumber("seeds", seedCount);
            writer.WriteNumber("median_ms", JsonLine.Round(Statistics.Median(times), 1));
            writer.WriteNumber("p95_ms", JsonLine.Round(Statistics.Percentile(times, 95), 1));
            writer.WriteNumber("mean_rate", JsonLine.Round(rates.Average(), 4));

            // Per approximate search (the last try of each computation), mean over the seeds.
            writer.WriteNumber("branch_width", JsonLine.Round((double)branchWidth / states.Length, 1));
            writer.WriteNumber("dfs_count", JsonLine.Round((double)depthFirstCount / states.Length, 1));
            writer.WriteNumber("node_count", JsonLine.Round((double)nodeCount / states.Length, 1));

            // Per computation, mean over the seeds: what the garbage collector cost the line.
            writer.WriteNumber("gc0", JsonLine.Round(gen0Count, 1));
            writer.WriteNumber("gc1", JsonLine.Round(gen1Count, 1));
            writer.WriteNumber("gc2", JsonLine.Round(gen2Count, 1));
            writer.WriteNumber("gc_pause_ms", JsonLine.Round(pauseMs, 1));
            writer.WriteNumber("allocated_mb", JsonLine.Round(allocatedMb, 1));
            writer.WriteNumber("cpu_ms", JsonLine.Round(cpuMs, 1));
        });
    }

    /// <summary>A load factor whose share of the processors is exactly <paramref name="workers"/> (0: no limit).</summary>
    private static double LoadFactorFor(int workers, int processors)
    {
        if (workers == 0 || workers >= processors)
        {
            return 1.0;
        }

        // Half a processor above the target keeps the floor of the product clear of rounding.
        return (workers + 0.5) / processors;
    }
}
