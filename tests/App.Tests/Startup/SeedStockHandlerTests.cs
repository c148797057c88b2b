/*
 * Checks that a seed found by the generator reaches the stock file without a pause or quit to
 * trigger the save. The test replaces the generator's static seed source and candidate factory,
 * starts a refill, waits for the seed's digits in the file, and then stops the worker.
 */
using TessaroCore.Seeds;
using VarnokPuzzle.Board;
using VarnokPuzzle.Search;

namespace TessaroApp.Tests.Startup;

public sealed class SeedStockHandlerTests : ShellTestBase
{
    [Fact]
    public void Every_seed_the_generator_adds_is_stored_to_the_stock_file_at_once()
    {
        StartApplication();
        var nextSeed = 900_000;
        // Increment returns the raised value, so the first seed is 900001, the one looked for in
        // the file. It is atomic because the generator's worker may call it from another thread.
        SeedProvider.SeedSource = () => Interlocked.Increment(ref nextSeed);
        SeedProvider.CandidateFactory = (_, seed) => new RatedCandidate(seed, 0.99);
        try
        {
            SeedProvider.Refill(StageSize.L14_6, TessaroCore.Data.Difficulty.VeryEasy);

            Assert.True(PumpUntil(() => File.Exists(DataFile(SeedProvider.SeedFileName))
                && File.ReadAllText(DataFile(SeedProvider.SeedFileName)).Contains("900001", StringComparison.Ordinal)));
        }
        finally
        {
            // The worker is stopped and awaited even when the test fails, so that it does not run
            // on into the next test.
            SeedProvider.RequestStopGenerate();
            Assert.True(PumpUntil(() => SeedProvider.WorkerTask.IsCompleted));
        }
    }

    // A stage the generator rates instantly.
    private sealed class RatedCandidate(int seed, double solveRate) : ISeedCandidate
    {
        public int Seed { get; } = seed;

        public double SolveRate { get; private set; }

        public Task<bool> SearchSolveRateAsync(SearchOptions searchOptions, int timeOut, bool needRecalc)
        {
            // The rate stays 0 until the search is asked for, then takes the given value in a task
            // that is already complete.
            SolveRate = solveRate;
            return Task.FromResult(true);
        }
    }
}
