using VarnokPuzzle.Board;
using VarnokPuzzle.Search;

namespace Benchmarks;

/// <summary>
/// Bytes allocated per depth-first step, measured on the calling thread: the board state's share
/// (candidate order, child state and its lazy update) and a whole depth-first search's share per node.
/// </summary>
internal static class AllocationBenchmark
{
    public static void Run(BenchArguments arguments, TextWriter output)
    {
        // Warm-up: tiered JIT and the analysis' caches settle before counting.
        Measure(StageSize.L17_8, Enumerable.Range(1, 20));

        foreach (StageSize size in arguments.Sizes)
        {
            (double stateBytes, double searchBytes, long steps, long nodes) = Measure(size, arguments.Seeds);
            output.WriteLine(JsonLine.Write(writer =>
            {
                writer.WriteString("mode", "alloc");
                writer.WriteString("size", size.ToString());
                writer.WriteNumber("seeds", arguments.SeedCount);
                writer.WriteNumber("state_steps", steps);
                writer.WriteNumber("state_bytes_per_step", JsonLine.Round(stateBytes, 1));
                writer.WriteNumber("search_nodes", nodes);
                writer.WriteNumber("search_bytes_per_node", JsonLine.Round(searchBytes, 1));
            }));
            output.Flush();
        }
    }

    private static (double StateBytes, double SearchBytes, long Steps, long Nodes) Measure(StageSize size, IEnumerable<int> seeds)
    {
        long stateBytes = 0;
        long steps = 0;
        long searchBytes = 0;
        long nodes = 0;
        foreach (int seed in seeds)
        {
            State initial = Boards.InitialState(size, seed);

            // One step as the depth-first search makes it: the candidate order of a state, the
            // child of the first candidate, and the child brought up to date.
            for (int game = 0; game < 20; game++)
            {
                State state = initial;
                long before = GC.GetAllocatedBytesForCurrentThread();
                while (state.HasRemovablePairs)
                {
                    int[] order = state.GetCognitiveAbilityBasedRemovablePairs();
                    state = state.GetRemovePairState(order[0], false);
                    steps++;
                }

                stateBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }

            var search = new CachedDepthFirstSearch(initial, 0, 3)
            {
                IsCognitiveAbilityBasedSearchEnabled = true,
                IsIndependentRemovablePairsPriorityEnabled = false,
                IsParallelCalculationEnabled = false,
            };
            long start = GC.GetAllocatedBytesForCurrentThread();
            search.Calculate();
            searchBytes += GC.GetAllocatedBytesForCurrentThread() - start;
            nodes += search.NodeCount;
        }

        return ((double)stateBytes / Math.Max(1, steps), (double)searchBytes / Math.Max(1, nodes), steps, nodes);
    }
}
