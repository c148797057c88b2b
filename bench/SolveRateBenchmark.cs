using System.Diagnostics;
using System.Globalization;
using VarnokPuzzle.Board;
using VarnokPuzzle.Search;

namespace Benchmarks;

/// <summary>
/// Times <see cref="SearchTools.CalculateSolveRate"/> from the initial board of fixed seeds for each
/// size and try count. The worker counts are measured interleaved, seed by seed in one process (the
/// order rotating from seed to seed), so a load that comes and goes on a shared machine falls on all of
/// them alike. Prints one JSON line per worker count, one line of speed-ups against one worker, and the
/// speed-ups that a plain parallel loop of the same shape reached right after each computation.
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

        // The plain loop's items take as long as a route on one worker (the fastest of a few computations
        // of the warm-up board).
        double routeMicroseconds = Enumerable.Range(0, 3)
            .Select(_ => Compute(warmUp, 3, 1, processors))
            .Min(sample => sample.Milliseconds * 1000 / (3.0 * sample.BranchWidth));
        var plain = PlainLoop.ForItemTime(routeMicroseconds);

        foreach (StageSize size in arguments.Sizes)
        {
            State[] states = arguments.Seeds.Select(seed => Boards.InitialState(size, seed)).ToArray();
            foreach (int tries in arguments.Tries)
            {
                double loadBefore = LoadAverage();
                Line[] lines = Measure(states, tries, arguments.Workers, processors, plain);
                double loadAfter = LoadAverage();
                foreach (Line line in lines)
                {
                    output.WriteLine(Write(size, tries, line, processors, states.Length, loadBefore, loadAfter));
                }

                if (lines.FirstOrDefault(l => l.Workers == 1) is { } single)
                {
                    output.WriteLine(WriteSpeedUps("solve-rate-speedup", size, tries, single, lines, line => line.Times, loadBefore, loadAfter));
                    output.WriteLine(WriteSpeedUps("plain-loop-speedup", size, tries, single, lines, line => line.PlainTimes, loadBefore, loadAfter));
                }

                output.Flush();
            }
        }
    }

    // Each computation is followed at once by the plain loop of its shape on the same workers.
    private static Line[] Measure(State[] states, int tries, IReadOnlyList<int> workers, int processors, PlainLoop plain)
    {
        Line[] lines = workers.Select(w => new Line(w)).ToArray();
        for (int s = 0; s < states.Length; s++)
        {
            // Every line gets one sample per seed, so the samples stay in seed order.
            for (int k = 0; k < lines.Length; k++)
            {
                Line line = lines[(s + k) % lines.Length];
                Sample sample = Compute(states[s], tries, line.Workers, processors);
                line.Add(sample);
                line.PlainTimes.Add(plain.Run(tries, sample.BranchWidth, line.Workers));
            }
        }

        return lines;
    }

    private static Sample Compute(State state, int tries, int workers, int processors)
    {
        var options = new SearchOptions { TryCount = tries, LoadFactor = LoadFactorFor(workers, processors) };
        var searches = new List<ISearchTactics>();
        var marks = new List<long>();
        options.Registered = search =>
        {
            marks.Add(GC.GetTotalAllocatedBytes(true));
            searches.Add(search);
        };
        int gen0 = GC.CollectionCount(0);
        int gen1 = GC.CollectionCount(1);
        int gen2 = GC.CollectionCount(2);
        TimeSpan pause = GC.GetTotalPauseDuration();
        long allocated = GC.GetTotalAllocatedBytes(true);
        long cpu = Environment.CpuUsage.TotalTime.Ticks;
        long start = Stopwatch.GetTimestamp();
        (_, double rate, _) = SearchTools.CalculateSolveRate(state, options, 0);
        double milliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        long end = GC.GetTotalAllocatedBytes(true);
        var last = (ApproximateSearch)options.SearchTactics!;

        // The tries after the first are registered once its breadth-first phase has ended: what is
        // allocated from then on is the depth-first phase's (routes, results and the search objects) of
        // every try, over the depth-first nodes they visited.
        long depthFirstNodes = searches.Cast<ApproximateSearch>()
            .Sum(search => (long)search.NodeCount - (search.FirstPhase?.NodeCount ?? search.NodeCount));
        return new Sample
        {
            Milliseconds = milliseconds,
            CpuMilliseconds = TimeSpan.FromTicks(Environment.CpuUsage.TotalTime.Ticks - cpu).TotalMilliseconds,
            Rate = rate,
            Gen0 = GC.CollectionCount(0) - gen0,
            Gen1 = GC.CollectionCount(1) - gen1,
            Gen2 = GC.CollectionCount(2) - gen2,
            PauseMilliseconds = (GC.GetTotalPauseDuration() - pause).TotalMilliseconds,
            AllocatedBytes = GC.GetTotalAllocatedBytes(true) - allocated,
            Nodes = searches.Sum(search => (long)search.NodeCount),
            BranchWidth = last.BranchWidth,
            DepthFirstCount = last.DepthFirstCalculationCount,
            LastNodes = last.NodeCount,
            MaxDegree = options.MaxDegreeOfParallelism,
            DepthFirstBytes = marks.Count > 1 ? end - marks[1] : 0,
            DepthFirstNodes = depthFirstNodes,
        };
    }

    private static string Write(StageSize size, int tries, Line line, int processors, int seedCount, double loadBefore, double loadAfter)
    {
        List<Sample> samples = line.Samples;
        double n = samples.Count;
        return JsonLine.Write(writer =>
        {
            writer.WriteString("mode", "solve-rate");
            writer.WriteString("size", size.ToString());
            writer.WriteNumber("tries", tries);
            writer.WriteString("workers", WorkerName(line.Workers));
            writer.WriteNumber("max_degree_of_parallelism", samples[0].MaxDegree);
            writer.WriteNumber("processor_count", processors);
            writer.WriteNumber("seeds", seedCount);
            writer.WriteNumber("median_ms", JsonLine.Round(Statistics.Median(line.Times), 1));
            writer.WriteNumber("p95_ms", JsonLine.Round(Statistics.Percentile(line.Times, 95), 1));
            writer.WriteNumber("mean_rate", JsonLine.Round(samples.Average(x => x.Rate), 4));

            // Per approximate search (the last try of each computation), mean over the seeds.
            writer.WriteNumber("branch_width", JsonLine.Round(samples.Average(x => x.BranchWidth), 1));
            writer.WriteNumber("dfs_count", JsonLine.Round(samples.Average(x => x.DepthFirstCount), 1));
            writer.WriteNumber("node_count", JsonLine.Round(samples.Average(x => x.LastNodes), 1));

            // Per computation (all its tries), mean over the seeds: what the garbage collector cost.
            writer.WriteNumber("gc0", JsonLine.Round(samples.Sum(x => x.Gen0) / n, 2));
            writer.WriteNumber("gc1", JsonLine.Round(samples.Sum(x => x.Gen1) / n, 2));
            writer.WriteNumber("gc2", JsonLine.Round(samples.Sum(x => x.Gen2) / n, 2));
            writer.WriteNumber("gc_pause_ms", JsonLine.Round(samples.Sum(x => x.PauseMilliseconds) / n, 2));
            writer.WriteNumber("allocated_mb", JsonLine.Round(samples.Sum(x => x.AllocatedBytes) / n / (1024.0 * 1024.0), 2));

            // Every byte the computation allocated (breadth-first phase and results included) over every
            // node its tries visited.
            writer.WriteNumber("bytes_per_node", JsonLine.Round((double)samples.Sum(x => x.AllocatedBytes) / Math.Max(1, samples.Sum(x => x.Nodes)), 1));
            if (samples.Sum(x => x.DepthFirstNodes) > 0)
            {
                writer.WriteNumber("dfs_bytes_per_node", JsonLine.Round((double)samples.Sum(x => x.DepthFirstBytes) / samples.Sum(x => x.DepthFirstNodes), 1));
            }

            writer.WriteNumber("cpu_ms", JsonLine.Round(samples.Sum(x => x.CpuMilliseconds) / n, 1));
            writer.WriteNumber("load_before", loadBefore);
            writer.WriteNumber("load_after", loadAfter);
        });
    }

    // Speed-up of each worker count against one worker: the ratio of the medians, and the median of
    // the seed-by-seed ratios (both from the same interleaved runs).
    private static string WriteSpeedUps(string mode, StageSize size, int tries, Line single, Line[] lines, Func<Line, List<double>> times, double loadBefore, double loadAfter)
    {
        double singleMedian = Statistics.Median(times(single));
        return JsonLine.Write(writer =>
        {
            writer.WriteString("mode", mode);
            writer.WriteString("size", size.ToString());
            writer.WriteNumber("tries", tries);
            foreach (Line line in lines.Where(l => l.Workers != 1))
            {
                string name = WorkerName(line.Workers);
                writer.WriteNumber("x" + name, JsonLine.Round(singleMedian / Statistics.Median(times(line)), 2));
                double[] perSeed = times(single).Zip(times(line), (one, many) => one / many).ToArray();
                writer.WriteNumber("x" + name + "_seedwise", JsonLine.Round(Statistics.Median(perSeed), 2));
            }

            writer.WriteNumber("load_before", loadBefore);
            writer.WriteNumber("load_after", loadAfter);
        });
    }

    private static string WorkerName(int workers) => workers == 0 ? "all" : workers.ToString(CultureInfo.InvariantCulture);

    // The one-minute load average of the machine (what uptime shows first), or -1 where it cannot be read.
    internal static double LoadAverage()
    {
        try
        {
            string text = File.ReadAllText("/proc/loadavg");
            return double.Parse(text.Split(' ')[0], CultureInfo.InvariantCulture);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or FormatException)
        {
            return -1;
        }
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

    // One worker count's samples, kept in seed order.
    private sealed class Line(int workers)
    {
        public int Workers { get; } = workers;

        public List<Sample> Samples { get; } = [];

        public List<double> Times => Samples.Select(x => x.Milliseconds).ToList();

        /// <summary>The plain loop's times, one per seed, run right after each computation.</summary>
        public List<double> PlainTimes { get; } = [];

        public void Add(Sample sample) => Samples.Add(sample);
    }

    private sealed class Sample
    {
        public double Milliseconds { get; init; }

        public double CpuMilliseconds { get; init; }

        public double Rate { get; init; }

        public int Gen0 { get; init; }

        public int Gen1 { get; init; }

        public int Gen2 { get; init; }

        public double PauseMilliseconds { get; init; }

        public long AllocatedBytes { get; init; }

        public long Nodes { get; init; }

        public int BranchWidth { get; init; }

        public int DepthFirstCount { get; init; }

        public int LastNodes { get; init; }

        public int MaxDegree { get; init; }

        public long DepthFirstBytes { get; init; }

        public long DepthFirstNodes { get; init; }
    }
}
