using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Benchmarks;

/// <summary>
/// A parallel loop of the same shape as a solve rate's depth-first phase, doing plain arithmetic: one loop
/// over every try's items, one body per worker taking items one at a time from a shared counter, each item a
/// fixed amount of register-only work. What it reaches on the machine at the same moment bounds what the
/// search can reach.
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
        int total = tries * items;
        int bodies = Math.Max(1, Math.Min(workers == 0 ? Environment.ProcessorCount : workers, total));
        var lastTaken = new Counter { Value = -1 };
        long start = Stopwatch.GetTimestamp();
        Parallel.For(0, bodies, new ParallelOptions { MaxDegreeOfParallelism = limit }, _ =>
        {
            for (int i = Interlocked.Increment(ref lastTaken.Value); i < total; i = Interlocked.Increment(ref lastTaken.Value))
            {
                Spin(_iterationsPerItem);
            }
        });

        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    // The shared item number on a cache line of its own, as the search keeps its route number.
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct Counter
    {
        [FieldOffset(64)]
        public int Value;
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
