using System.Diagnostics;
using System.Globalization;
using TessaroApp.Screens.Help;
using VarnokPuzzle.Board;

namespace Benchmarks;

/// <summary>
/// Times the work of a tour's random-board step: boards of a size made from random seeds and searched until one can
/// be cleared (<see cref="RandomStageCreateResource.CreateStageAsync"/>, the step's own code). A step must be ready
/// within <see cref="BudgetMilliseconds"/>; prints one JSON line per size with the median, the 95th percentile and the
/// slowest run, and how many runs went over the budget.
/// </summary>
internal static class TourBoardBenchmark
{
    public const double BudgetMilliseconds = 300;

    /// <summary>The tutorial's size first, then larger ones for comparison.</summary>
    private static readonly StageSize[] s_defaultSizes = [StageSize.P4_5, StageSize.P4_7, StageSize.L6_6, StageSize.L8_8];

    public static int Run(string[] args, TextWriter output)
    {
        IReadOnlyList<StageSize> sizes = s_defaultSizes;
        var runs = 100;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--sizes":
                    sizes = args[i + 1].Split(',').Select(Enum.Parse<StageSize>).ToArray();
                    break;
                case "--runs":
                    runs = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                default:
                    Console.Error.WriteLine($"unknown option: {args[i]}");
                    return 2;
            }
        }

        // Warm-up outside the figures (JIT tiers, thread pool).
        for (var i = 0; i < 20; i++)
        {
            RandomStageCreateResource.CreateStageAsync(StageSize.P4_5, noSolvableCheck: false).GetAwaiter().GetResult();
        }

        foreach (var size in sizes)
        {
            var loadBefore = LoadAverage();
            var times = new List<double>(runs);
            for (var r = 0; r < runs; r++)
            {
                var watch = Stopwatch.StartNew();
                var stage = RandomStageCreateResource.CreateStageAsync(size, noSolvableCheck: false).GetAwaiter().GetResult();
                watch.Stop();
                if (!stage.IsSolvable)
                {
                    throw new InvalidOperationException("a board that cannot be cleared was taken");
                }

                times.Add(watch.Elapsed.TotalMilliseconds);
            }

            var loadAfter = LoadAverage();
            output.WriteLine(JsonLine.Write(w =>
            {
                w.WriteString("benchmark", "tour-random-board");
                w.WriteString("size", size.ToString());
                w.WriteNumber("runs", runs);
                w.WriteNumber("medianMs", JsonLine.Round(Statistics.Median(times), 2));
                w.WriteNumber("p95Ms", JsonLine.Round(Statistics.Percentile(times, 95), 2));
                w.WriteNumber("maxMs", JsonLine.Round(times.Max(), 2));
                w.WriteNumber("overBudget", times.Count(t => t > BudgetMilliseconds));
                w.WriteNumber("budgetMs", BudgetMilliseconds);
                w.WriteNumber("processors", Environment.ProcessorCount);
                w.WriteNumber("loadBefore", loadBefore);
                w.WriteNumber("loadAfter", loadAfter);
            }));
            output.Flush();
        }

        return 0;
    }

    private static double LoadAverage()
    {
        try
        {
            var text = File.ReadAllText("/proc/loadavg");
            return double.Parse(text.Split(' ')[0], CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            return -1;
        }
    }
}
