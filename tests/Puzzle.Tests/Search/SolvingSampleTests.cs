/*
 * Checks SearchTools.CalculateSolvingSample, which returns the pair indexes of one clearing play,
 * or null when it finds none. A time-out of 0 means no limit, so on a board that can be played but
 * not cleared the search ends only by cancellation. Found samples are replayed against the
 * reference rules.
 */
using System.Diagnostics;
using VarnokPuzzle.Board;
using VarnokPuzzle.Search;

namespace VarnokPuzzle.Tests.Search;

public sealed class SolvingSampleTests
{
    [Theory]
    [InlineData(StageSize.L14_6, 1)]
    [InlineData(StageSize.L17_8, 2)]
    [InlineData(StageSize.P8_10, 3)]
    public void ASampleReplaysToAClearedBoard(StageSize size, int seed)
    {
        Pai[,] layout = SearchTools.InflatePaiArray(size, seed, 0);
        var state = new State(layout);
        (bool solvable, double rate, _) = SearchTools.CalculateSolveRate(state, null, 0);
        // Establishing first that the board can be cleared means a null sample below is a search
        // failure, not a bad seed.
        Assert.True(solvable, "the seed was chosen for a board that can be cleared");
        Assert.True(rate > 0);

        int[]? sample = SearchTools.CalculateSolvingSample(state, 0);

        Assert.NotNull(sample);
        // One pair is removed per step, so a full clear has as many entries as there are steps
        // remaining.
        Assert.Equal(state.RemainingSteps, sample.Length);
        Assert.True(TestBoards.ReplayToCleared(layout, state, sample).IsCleared);
    }

    [Fact]
    public void APositiveTimeOutOnABoardThatCannotBeClearedGivesNone()
    {
        // Some play is possible here, so the search cannot give up at the start and must use its
        // whole 50 ms.
        var stopwatch = Stopwatch.StartNew();
        Assert.Null(SearchTools.CalculateSolvingSample(new State(TestBoards.CrossBesideFreeKind()), 50));
        Assert.True(stopwatch.ElapsedMilliseconds >= 50);
    }

    [Fact]
    public void ADeadlockedBoardGivesNoneAtOnceEvenWithoutATimeLimit()
    {
        Assert.Null(SearchTools.CalculateSolvingSample(new State(TestBoards.Cross()), 0));
    }

    [Fact]
    public async Task WithoutATimeLimitTheSearchOnAnUnclearableBoardEndsWhenCancelled()
    {
        var options = new SearchOptions();
        var run = Task.Run(() => SearchTools.CalculateSolvingSample(new State(TestBoards.CrossBesideFreeKind()), 0, options));
        await Task.Delay(100);
        // Still running after 100 ms shows that the later end comes from the cancel.
        Assert.False(run.IsCompleted);

        options.Cancel();

        Assert.Null(await run.WaitAsync(TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public void CancelledOptionsEndTheSearchBeforeItStarts()
    {
        var options = new SearchOptions();
        options.Cancel();
        Assert.Null(SearchTools.CalculateSolvingSample(new State(TestBoards.ThreeOpenPairs()), 0, options));
    }

    [Fact]
    public void OptionsThatAreNotCancelledDoNotChangeTheResult()
    {
        Pai[,] layout = TestBoards.ThreeOpenPairs();
        var state = new State(layout);
        int[]? sample = SearchTools.CalculateSolvingSample(state, 0, new SearchOptions());
        Assert.NotNull(sample);
        TestBoards.ReplayToCleared(layout, state, sample);
    }
}
