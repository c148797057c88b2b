/*
 * Runs SeedProvider's worker without installing fake candidates: Prepare starts it, the event
 * handler releases the test, and the stop request must let the worker finish before the stock is
 * read.
 */
using TessaroCore.Data;
using TessaroCore.Seeds;
using VarnokPuzzle.Board;

namespace TessaroCore.Tests.Seeds;

/// <summary>The generator over real mined stages and real searches: one rated seed, then a stop that cancels the search.</summary>
public sealed class SeedGeneratorEngineTests : CoreServicesTest
{
    [Fact]
    public async Task RealCandidatesAreRatedFiledAndStoppable()
    {
        await SeedProvider.InitializeAsync(NewAdapter(), [StageSize.L14_6]);
        var created = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // The event may come again before the stop takes hold, hence TrySetResult, which tolerates
        // a second call; the store runs alongside without being awaited.
        SeedProvider.NewSeedCreated += () =>
        {
            created.TrySetResult();
            _ = SeedProvider.StoreSeedsAsync();
        };

        SeedProvider.Prepare(StageSize.L14_6);
        await created.Task.WaitAsync(TimeSpan.FromSeconds(60));
        SeedProvider.RequestStopGenerate();
        await SeedProvider.WorkerTask.WaitAsync(TimeSpan.FromSeconds(60));

        Assert.False(SeedProvider.IsGenerating);
        var stocked = SeedProvider.GetNextSeedCandidate(StageSize.L14_6);
        Assert.True(stocked.IsCalculated);
        Assert.NotEqual(Difficulty.Unspecified, DifficultyExtension.GetDifficulty(stocked.SolveRate));
    }
}
