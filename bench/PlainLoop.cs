using System.Diagnostics;

namespace Benchmarks;

/// <summary>
/// A parallel loop of the same shape as a solve rate's depth-first phase, doing plain arithmetic: per try,
/// one loop body per worker taking items one at a time from a shared counter, each item a fixed amount of
/// register-only work. What it reaches on the machine at the same moment bounds what the search can reach.
/// </summary>
internal sealed class PlainLoop
{
    private static volatile int s_sink;

    private readonly long _iterationsPerItem;

    private PlainLoop(long iterationsPerItem)
    {
        _iterationsPerItem = iterationsPerItem;
    }

    /// <summary>A loop whose items each take about <paramref name="itemMicroseconds"/> on one worker.</summary>
    public static PlainLoop ForItemTime(double itemMicroseconds)
    {
        // The fastest of several timings once the code is optimised: the machine's own speed, not its load.
        const long probe = 2_000_000;
        double perIteration = double.MaxValue;
        for (int i = 0; i < 8; i++)
        {
            long start = Stopwatch.GetTimestamp();
            Spin(probe);
            perIteration = Math.Min(perIteration, Stopwatch.GetElapsedTime(start).TotalMicroseconds / probe);
        }

        return new PlainLoop(Math.Max(1, (long)(itemMicroseconds / perIteration)));
    }

    /// <summary>Runs <paramref name="tries"/> loops of <paramref name="items"/> items on at most
    /// <paramref name="workers"/> workers (0: no limit) and returns the milliseconds taken.</summary>
    public double Run(int tries, int items, int workers)
    {
        int limit = workers == 0 ? -1 : workers;
        int bodies = Math.Min(workers == 0 ? Environment.ProcessorCount : workers, items);
        long start = Stopwatch.GetTimestamp();
        for (int t = 0; t < tries; t++)
        {
            int lastTaken = -1;
            Parallel.For(0, bodies, new ParallelOptions { MaxDegreeOfParallelism = limit }, _ =>
            {
                for (int i = Interlocked.Increment(ref lastTaken); i < items; i = Interlocked.Increment(ref lastTaken))
                {
                    Spin(_iterationsPerItem);
                }
            });
        }

        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private static void Spin(long iterations)
    {
        ulong x = 88172645463325252UL;
        for (long k = 0; k < iterations; k++)
        {
            x ^= x << 13;
            x ^= x >> 7;
            x ^= x << 17;
        }

        s_sink += (int)x;
    }
}
