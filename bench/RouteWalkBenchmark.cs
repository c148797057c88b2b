using System.Diagnostics;
using System.Globalization;
using VarnokPuzzle.Board;
using VarnokPuzzle.Search;

namespace Benchmarks;

/// <summary>
/// What the machine gives a solve rate's depth-first routes when eight of them run at once. The routes of
/// each seed's breadth-first layer (the very walks a solve rate's workers run) are walked over and over,
/// each walker on its own thread with its own path, no shared counter, no results kept: by one walker; by
/// eight walkers in this process; by eight processes of one walker each, started together; and in the rhythm
/// of the solve-rate benchmark, one walker for about a computation's time on one worker, then eight for about
/// one on eight. The time per route of eight walkers against one bounds the speed-up of eight workers; that
/// eight processes are no faster than eight threads shows the bound is the machine's, not the process's.
/// </summary>
internal static class RouteWalkBenchmark
{
    public const string ChildMode = "route-walks-child";

    private const int Walkers = 8;

    public static int Run(BenchArguments arguments, TextWriter output)
    {
        Layer[] layers = Layers(arguments.Seeds.ToArray());
        Walk(layers, 1, TimeSpan.FromMilliseconds(500));
        Walk(layers, Walkers, TimeSpan.FromMilliseconds(500));

        // The three ways alternate, each for the same time, so a machine that changes speed meets them alike.
        var window = TimeSpan.FromSeconds(2);
        var single = new List<double>();
        var threads = new List<double>();
        var processes = new List<double>();
        var burstSingle = new List<double>();
        var burstThreads = new List<double>();
        for (int round = 0; round < arguments.GameCount; round++)
        {
            double loadBefore = SolveRateBenchmark.LoadAverage();
            double one = Statistics.Median(Walk(layers, 1, window));
            double inProcess = Statistics.Median(Walk(layers, Walkers, window));
            double separate = Statistics.Median(WalkInProcesses(arguments.SeedCount, window));
            (double burstOne, double burstEight) = WalkInBursts(layers);
            single.Add(one);
            threads.Add(inProcess);
            processes.Add(separate);
            burstSingle.Add(burstOne);
            burstThreads.Add(burstEight);
            output.WriteLine(JsonLine.Write(writer =>
            {
                writer.WriteString("mode", "route-walks");
                writer.WriteString("size", nameof(StageSize.L17_8));
                writer.WriteNumber("round", round + 1);
                writer.WriteNumber("single_us_per_route", JsonLine.Round(one, 2));
                writer.WriteNumber("threads8_us_per_route", JsonLine.Round(inProcess, 2));
                writer.WriteNumber("processes8_us_per_route", JsonLine.Round(separate, 2));
                writer.WriteNumber("x8_bound_threads", JsonLine.Round(Walkers * one / inProcess, 2));
                writer.WriteNumber("x8_bound_processes", JsonLine.Round(Walkers * one / separate, 2));
                writer.WriteNumber("burst_single_us_per_route", JsonLine.Round(burstOne, 2));
                writer.WriteNumber("burst_threads8_us_per_route", JsonLine.Round(burstEight, 2));
                writer.WriteNumber("x8_bound_bursts", JsonLine.Round(Walkers * burstOne / burstEight, 2));
                writer.WriteNumber("load_before", loadBefore);
            }));
            output.Flush();
        }

        output.WriteLine(JsonLine.Write(writer =>
        {
            writer.WriteString("mode", "route-walks-bound");
            writer.WriteString("size", nameof(StageSize.L17_8));
            writer.WriteNumber("rounds", single.Count);
            writer.WriteNumber("seeds", arguments.SeedCount);
            writer.WriteNumber("single_us_per_route", JsonLine.Round(Statistics.Median(single), 2));
            writer.WriteNumber("threads8_us_per_route", JsonLine.Round(Statistics.Median(threads), 2));
            writer.WriteNumber("processes8_us_per_route", JsonLine.Round(Statistics.Median(processes), 2));
            writer.WriteNumber("x8_bound_threads", JsonLine.Round(Walkers * Statistics.Median(single) / Statistics.Median(threads), 2));
            writer.WriteNumber("x8_bound_processes", JsonLine.Round(Walkers * Statistics.Median(single) / Statistics.Median(processes), 2));
            writer.WriteNumber("burst_single_us_per_route", JsonLine.Round(Statistics.Median(burstSingle), 2));
            writer.WriteNumber("burst_threads8_us_per_route", JsonLine.Round(Statistics.Median(burstThreads), 2));
            writer.WriteNumber("x8_bound_bursts", JsonLine.Round(Walkers * Statistics.Median(burstSingle) / Statistics.Median(burstThreads), 2));
        }));
        return 0;
    }

    // The rhythm of the solve-rate benchmark: one walker for about as long as a computation on one worker,
    // then eight for about as long as one on eight, again and again; the medians of the two.
    private static (double Single, double Eight) WalkInBursts(Layer[] layers)
    {
        var single = new List<double>();
        var eight = new List<double>();
        for (int i = 0; i < 20; i++)
        {
            single.Add(Walk(layers, 1, TimeSpan.FromMilliseconds(140))[0]);
            eight.AddRange(Walk(layers, Walkers, TimeSpan.FromMilliseconds(22)));
        }

        return (Statistics.Median(single), Statistics.Median(eight));
    }

    /// <summary>One of the eight processes: builds the layers, waits for the common start, walks for the
    /// window and prints its time per route.</summary>
    public static int RunChild(string[] args, TextWriter output)
    {
        int seeds = int.Parse(args[0], CultureInfo.InvariantCulture);
        var start = new DateTime(long.Parse(args[1], CultureInfo.InvariantCulture), DateTimeKind.Utc);
        var window = TimeSpan.FromMilliseconds(double.Parse(args[2], CultureInfo.InvariantCulture));
        Layer[] layers = Layers(Enumerable.Range(1001, seeds).ToArray());
        Walk(layers, 1, TimeSpan.FromMilliseconds(500));
        TimeSpan wait = start - DateTime.UtcNow;
        if (wait < TimeSpan.Zero)
        {
            // Not walking alongside the others: the parent's figure would not be eight at once.
            Console.Error.WriteLine($"ready {-wait.TotalMilliseconds:F0} ms after the common start");
            return 1;
        }

        Thread.Sleep(wait);
        output.WriteLine(Walk(layers, 1, window)[0].ToString("R", CultureInfo.InvariantCulture));
        return 0;
    }

    // Eight child processes walking at once, from a start far enough ahead for every one to be ready.
    private static double[] WalkInProcesses(int seeds, TimeSpan window)
    {
        DateTime start = DateTime.UtcNow + TimeSpan.FromSeconds(4);
        var children = Enumerable.Range(0, Walkers).Select(_ => StartChild(seeds, start, window)).ToArray();
        var times = new double[Walkers];
        for (int i = 0; i < Walkers; i++)
        {
            string text = children[i].StandardOutput.ReadToEnd();
            children[i].WaitForExit();
            if (children[i].ExitCode != 0 || !double.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out times[i]))
            {
                throw new InvalidOperationException($"walker process {i} failed: exit {children[i].ExitCode}, {children[i].StandardError.ReadToEnd()}");
            }

            children[i].Dispose();
        }

        return times;
    }

    private static Process StartChild(int seeds, DateTime start, TimeSpan window)
    {
        ProcessStartInfo info = SelfProcess.StartInfo(
            ChildMode,
            seeds.ToString(CultureInfo.InvariantCulture),
            start.Ticks.ToString(CultureInfo.InvariantCulture),
            window.TotalMilliseconds.ToString(CultureInfo.InvariantCulture));
        return Process.Start(info)!;
    }

    // Each walker walks every route of every layer in turn, from its own place in the list, until the
    // window ends; its time per route.
    private static double[] Walk(Layer[] layers, int walkers, TimeSpan window)
    {
        var times = new double[walkers];
        var threads = new Thread[walkers];
        using var ready = new Barrier(walkers + 1);
        long end = 0;
        for (int w = 0; w < walkers; w++)
        {
            int walker = w;
            threads[w] = new Thread(() =>
            {
                DepthFirstPath path = DepthFirstPath.Rent();
                long routes = 0;
                int layer = walker % layers.Length;
                int route = 0;
                ready.SignalAndWait();
                long begin = Stopwatch.GetTimestamp();
                long now = begin;
                while (now < Volatile.Read(ref end) || Volatile.Read(ref end) == 0)
                {
                    layers[layer].Walk(route, path);
                    routes++;
                    if (++route == layers[layer].Count)
                    {
                        route = 0;
                        layer = (layer + 1) % layers.Length;
                    }

                    now = Stopwatch.GetTimestamp();
                }

                path.Return();
                times[walker] = Stopwatch.GetElapsedTime(begin, now).TotalMicroseconds / routes;
            })
            {
                IsBackground = true,
            };
            threads[w].Start();
        }

        ready.SignalAndWait();
        Volatile.Write(ref end, Stopwatch.GetTimestamp() + (long)(window.TotalSeconds * Stopwatch.Frequency));
        foreach (Thread thread in threads)
        {
            thread.Join();
        }

        return times;
    }

    // Each seed's breadth-first layer as a solve rate makes it, with the walk settings of its routes.
    private static Layer[] Layers(int[] seeds)
    {
        return seeds.Select(seed =>
        {
            ApproximateSearch? first = null;
            var options = new SearchOptions
            {
                TryCount = 1,
                LoadFactor = 1.0 / Environment.ProcessorCount,
                Registered = search => first ??= (ApproximateSearch)search,
            };
            SearchTools.CalculateSolveRate(Boards.InitialState(StageSize.L17_8, seed), options, 0);
            return new Layer(first!);
        }).Where(layer => layer.Count > 0).ToArray();
    }

    // The walkable routes of one solve rate's breadth-first layer.
    private sealed class Layer(ApproximateSearch search)
    {
        private readonly int[] _routes = Enumerable.Range(0, search.BranchWidth).Where(search.IsWalkable).ToArray();

        public int Count => _routes.Length;

        public void Walk(int index, DepthFirstPath path) => search.WalkRoute(_routes[index], path, RouteClock.None);
    }
}
