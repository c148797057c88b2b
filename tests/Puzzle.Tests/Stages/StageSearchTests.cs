/*
 * Exercises the asynchronous searches of a stage: the share of tries that clear the board, a
 * sample route that does so, and whether the present board can still be solved. Stages known to be
 * clearable come from FindClearableStage, and routes are proved by replaying them on a stage with
 * AssertClears. Other tests cancel a search, before or during its run, and check which results the
 * stage keeps. Waits on running searches are mostly bounded by Patience, so a search that never
 * ends fails the test instead of hanging it.
 */
using VarnokPuzzle.Board;
using VarnokPuzzle.Search;
using VarnokPuzzle.Stages;

namespace VarnokPuzzle.Tests.Stages;

public sealed class StageSearchTests
{
    /// <summary>
    /// WaitAsync gives up waiting after this time with a TimeoutException; it does not stop the
    /// search itself.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    // Only the C pair can go; afterwards both diagonal pairs need four segments: no clear is possible.
    private const string UnclearableL4_4 = "M1 M2 . . / M2 M1 . . / M3 M3 . . / . . . .";

    [Theory]
    [InlineData(StageSize.L8_4, 11)]
    [InlineData(StageSize.P9_12, 5)]
    public async Task SolveRateAndSamples_ReplayToAClearedBoard(StageSize size, int seed)
    {
        (MinedStage stage, int usedSeed) = await FindClearableStage(size, seed);
        Assert.True(stage.IsSearched);
        // double.Epsilon is the smallest positive double, so this demands a rate above zero.
        Assert.InRange(stage.SolveRate, double.Epsilon, 1.0);
        Assert.NotNull(stage.HeldSample);

        PaiPair[] sample = await stage.GetSolvingSampleAsync(0).WaitAsync(Patience);
        // The route is played on a fresh stage with the seed actually used, which can be later
        // than the one asked for.
        AssertClears(new MinedStage(size, usedSeed, 0), sample);

        // A stage that only knows its rate searches a sample of its own.
        var rated = new MinedStage(size, usedSeed, 0, stage.SolveRate);
        Assert.Null(rated.HeldSample);
        PaiPair[] own = await rated.GetSolvingSampleAsync(0).WaitAsync(Patience);
        AssertClears(new MinedStage(size, usedSeed, 0), own);
    }

    [Fact]
    public async Task TheSample_IsHandedOutAsACopy()
    {
        (MinedStage stage, _) = await FindClearableStage(StageSize.L8_4, 40);
        PaiPair[] first = await stage.GetSolvingSampleAsync(0);
        PaiPair[] second = await stage.GetSolvingSampleAsync(0);
        Assert.NotSame(first, second);
        Assert.Equal(first, second);
        // Damages the caller's array; the next call must still return the intact route.
        first[0] = first[^1];
        Assert.Equal(second, await stage.GetSolvingSampleAsync(0));
    }

    [Fact]
    public async Task AKnownRate_IsNotSearchedAgainUnlessAsked()
    {
        // 2.0 cannot come out of a search, so it serves as a marker: while it is still there,
        // nothing was recalculated.
        var stage = new MinedStage(StageSize.L6_4, 100, 0, 2.0);
        Task<bool> known = stage.SearchSolveRateAsync(null, 0, false);
        // The task is complete before it is awaited, so the answer came from the stored rate.
        Assert.True(known.IsCompletedSuccessfully);
        Assert.True(await known);
        Assert.Equal(2.0, stage.SolveRate);

        bool solvable = await stage.SearchSolveRateAsync(null, 0, true).WaitAsync(Patience);
        Assert.True(stage.IsSearched);
        Assert.InRange(stage.SolveRate, 0.0, 1.0);
        Assert.Equal(stage.SolveRate > 0, solvable);
    }

    /// <summary>
    /// The stage starts out searched and holding a sample. A forced search that is cancelled does
    /// not fall back on them: flag, rate and sample are all cleared.
    /// </summary>
    [Fact]
    public async Task CancelledBeforeTheSearch_LeavesTheStageUnsearched()
    {
        (MinedStage stage, _) = await FindClearableStage(StageSize.L8_4, 70);
        Assert.NotNull(stage.HeldSample);
        var options = new SearchOptions();
        options.Cancel();
        bool solvable = await stage.SearchSolveRateAsync(options, 0, true).WaitAsync(Patience);
        Assert.False(solvable);
        Assert.False(stage.IsSearched);
        Assert.Equal(0, stage.SolveRate);
        Assert.Null(stage.HeldSample);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task CancelledDuringTheSearch_LeavesTheStageUnsearched(bool throughTheStage)
    {
        var stage = new MinedStage(StageSize.L17_8, 123456789, 0, 0.9);
        // Enough tries that the search is still running when the cancel comes, also on a fast machine.
        var options = new SearchOptions { TryCount = 500 };
        Task<bool> search = stage.SearchSolveRateAsync(options, 0, true);
        await Task.Delay(100);
        // If the search had already finished, the cancel would test nothing, so this fails loudly
        // instead.
        Assert.False(search.IsCompleted);
        if (throughTheStage)
        {
            stage.CancelSearches();
        }
        else
        {
            options.Cancel();
        }
        Assert.False(await search.WaitAsync(Patience));
        Assert.False(stage.IsSearched);
        Assert.Equal(0, stage.SolveRate);
        Assert.Null(stage.HeldSample);
    }

    [Fact]
    public async Task ASampleSearchOnAnUnclearableBoard_EndsWhenTheStageIsCancelled()
    {
        // A stored rate that claims the board can be cleared sends the present-board check to an unbounded sample search.
        var stage = new FreeSetStage(StageSize.L4_4, LayoutText.Parse(UnclearableL4_4), 0.5);
        Task<(bool IsSolvable, PaiPair[]? Route)> present = stage.IsPresentSolvableAsync(0);
        Task<PaiPair[]> sample = stage.GetSolvingSampleAsync(0);
        await Task.Delay(200);
        Assert.False(present.IsCompleted);
        Assert.False(sample.IsCompleted);

        stage.CancelSearches();
        (bool isSolvable, PaiPair[]? route) = await present.WaitAsync(Patience);
        Assert.False(isSolvable);
        Assert.Null(route);
        // Cancelling is not an error to the waiting caller: it gets an empty route, and no
        // exception is thrown.
        Assert.Empty(await sample.WaitAsync(Patience));
        Assert.Null(stage.HeldSample);

        // With a time limit the search ends by itself and its empty result is kept.
        Assert.Empty(await stage.GetSolvingSampleAsync(100).WaitAsync(Patience));
        // Null and empty differ here: null means no search has run to its end, empty means one did
        // and found no route.
        Assert.NotNull(stage.HeldSample);
        Assert.Empty(stage.HeldSample!);
    }

    [Fact]
    public async Task PresentSolvability_FollowsTheRules()
    {
        // A stored rate of zero settles the question for the starting board at once, without a
        // search and without a route.
        var zero = new MinedStage(StageSize.L8_4, 3, 0, 0.0);
        Task<(bool, PaiPair[]?)> none = zero.IsPresentSolvableAsync(0);
        Assert.True(none.IsCompletedSuccessfully);
        Assert.Equal((false, (PaiPair[]?)null), await none);

        (MinedStage stage, int seed) = await FindClearableStage(StageSize.L8_4, 90);
        (bool fromStart, PaiPair[]? startRoute) = await stage.IsPresentSolvableAsync(0).WaitAsync(Patience);
        Assert.True(fromStart);
        AssertClears(new MinedStage(StageSize.L8_4, seed, 0), startRoute!);

        // Part way along the sample the present board is searched anew.
        for (int i = 0; i < 3; i++)
        {
            // Three of the 16 pairs go, so the route found next must start from the present board
            // and hold the remaining 13.
            Assert.True(stage.RemoveIfPossible(startRoute![i]));
        }
        (bool later, PaiPair[]? laterRoute) = await stage.IsPresentSolvableAsync(0).WaitAsync(Patience);
        Assert.True(later);
        foreach (PaiPair pair in laterRoute!)
        {
            Assert.True(stage.RemoveIfPossible(pair));
        }
        Assert.True(stage.IsCleared);
        // A cleared board counts as solvable with an empty route, not with a null one.
        Assert.Equal((true, 0), Flatten(await stage.IsPresentSolvableAsync(0)));
    }

    [Fact]
    public async Task ADeadlockedBoard_IsNotSolvable()
    {
        var stage = new FreeSetStage(StageSize.L4_4, LayoutText.Parse(UnclearableL4_4));
        Assert.False(stage.IsDeadlocked);
        // Single also asserts that the M3 pair is the one move available; taking it leaves the two
        // crossed diagonals.
        Assert.True(stage.RemoveIfPossible(Assert.Single(stage.RemovablePairs)));
        Assert.True(stage.IsDeadlocked);
        Assert.Equal((false, (PaiPair[]?)null), await stage.IsPresentSolvableAsync(0).WaitAsync(Patience));

        Assert.False(await stage.SearchSolveRateAsync(null, 0, false).WaitAsync(Patience));
        // A search that ends with rate 0 still counts as searched, unlike a cancelled one.
        Assert.True(stage.IsSearched);
        Assert.Equal(0, stage.SolveRate);
    }

    [Fact]
    public async Task PresentSolvability_ReportsASolvingTry_EvenWhenItGivesNoRoute()
    {
        // A step limit of one removal: every try solves that far, none reaches the cleared board.
        var stage = new FreeSetStage(StageSize.L4_4, LayoutText.Parse("M1 M1 M2 M2 / M3 M3 M4 M4 / . . . . / . . . ."));
        Assert.True(stage.RemoveIfPossible(stage.RemovablePairs[0]));
        (bool isSolvable, PaiPair[]? route) = await stage.IsPresentSolvableAsync(1).WaitAsync(Patience);
        // Solvable with a null route is a valid answer, so a caller has to check the route
        // separately.
        Assert.True(isSolvable);
        Assert.Null(route);
    }

    /// <summary>
    /// Arrays inside tuples compare by reference, so the route is reduced to its length; -1 stands
    /// for null and stays distinct from an empty route's 0.
    /// </summary>
    private static (bool, int) Flatten((bool IsSolvable, PaiPair[]? Route) result) =>
        (result.IsSolvable, result.Route?.Length ?? -1);

    /// <summary>
    /// Tries up to 50 seeds in a row and returns the first stage whose search succeeds, along with
    /// its seed. The stage comes back already searched and at its starting board; callers that need
    /// an unsearched one build it again from the seed.
    /// </summary>
    private static async Task<(MinedStage Stage, int Seed)> FindClearableStage(StageSize size, int firstSeed)
    {
        for (int seed = firstSeed; seed < firstSeed + 50; seed++)
        {
            var stage = new MinedStage(size, seed, 0);
            if (await stage.SearchSolveRateAsync(null, 0, false).WaitAsync(Patience))
            {
                return (stage, seed);
            }
        }
        throw new InvalidOperationException("no clearable seed found");
    }

    /// <summary>
    /// Plays the route on the stage passed in, which is left cleared, so callers hand over a stage
    /// made for this purpose.
    /// </summary>
    private static void AssertClears(StageBase stage, IReadOnlyList<PaiPair> route)
    {
        Assert.NotEmpty(route);
        foreach (PaiPair pair in route)
        {
            Assert.True(stage.RemoveIfPossible(pair), $"{pair} is not removable at its turn");
        }
        Assert.True(stage.IsCleared);
    }
}
