/*
 * Checks the layer-by-layer search, which expands all boards one removal deeper at a time, merges
 * equal ones and adds up their reach probabilities. Each test builds a search from a start state
 * and three limits (time, depth and required layer width, where 0 means no limit), runs Calculate
 * and reads the results of the last layer. Probability that ends in deadlocked boards is reported
 * as the shadow rate. Small boards are compared with an exact reference, larger ones with a second
 * run of the search or with a replay of the recorded routes.
 */
using VarnokPuzzle.Board;
using VarnokPuzzle.Search;

namespace VarnokPuzzle.Tests.Search;

public sealed class BreadthFirstSearchTests
{
    [Theory]
    [InlineData(4, 3, 1)]
    [InlineData(4, 3, 2)]
    [InlineData(4, 3, 3)]
    [InlineData(6, 2, 4)]
    [InlineData(2, 6, 5)]
    [InlineData(4, 4, 6, 4)]
    public void AFullRunGivesTheProbabilityOfClearingByRandomPlay(int width, int height, int seed, int empty = 0)
    {
        Pai[,] layout = TestBoards.Random(width, height, seed, empty);
        var rules = new ReferenceRules(layout);
        // The reference works out the exact chance that play with random removals clears the
        // board, which a full run must reproduce.
        double expected = rules.ClearProbability(rules.InitialMask);

        // Independent-first is switched off because it passes the whole probability to one child,
        // and the result would no longer be that of random play.
        var search = new BreadthFirstSearch(new State(layout), 0, 0, 0) { IsIndependentRemovablePairsPriorityEnabled = false };
        search.Calculate();

        if (expected > 0)
        {
            Assert.Equal(SearchResult.SOLVED, search.SearchResult);
            // Cleared boards are equal whatever the order of removals, so they merge into one
            // final state.
            Assert.Equal(1, search.LastStepStateSize);
            Assert.True(search.GetLastStepState(0).IsCleared);
            Assert.Equal(expected, search.SolvableProbability, 12);
            // No probability may get lost: what does not reach the cleared board must have ended
            // in deadlocks.
            Assert.Equal(1.0, search.SolvableProbability + search.ShadowRate, 9);
            TestBoards.ReplayToCleared(layout, search.InitialState, search.GetSolvingSample());
        }
        else
        {
            Assert.Equal(SearchResult.UNSOLVED, search.SearchResult);
            Assert.Equal(0, search.SolvableProbability);
        }
    }

    [Fact]
    public void RemovalOrdersThatMeetAreMergedWithTheirProbabilitiesAdded()
    {
        var search = new BreadthFirstSearch(new State(TestBoards.ThreeOpenPairs()), 0, 2, 0) { IsIndependentRemovablePairsPriorityEnabled = false };
        search.Calculate();

        Assert.Equal(2, search.MaxCalculatedStep);
        // Choosing two of three free pairs has six orders of probability 1/3 x 1/2 = 1/6. Each
        // board is reached by two of them, which leaves three boards at 1/3.
        Assert.Equal(3, search.LastStepStateSize);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(1.0 / 3, search.GetReachProbability4LastState(i), 12);
            Assert.Equal(2, search.GetRoute4LastState(i).Route.Count());
        }

        // The depth limit ends the run before the board is cleared, so this is the probability
        // still alive in the last layer, here all of it.
        Assert.Equal(1.0, search.SolvableProbability, 12);
        Assert.Equal(0, search.ShadowRate);
        // The start and the three boards of the first layer; the boards of the last layer are not
        // in the count.
        Assert.Equal(4, search.NodeCount);
    }

    [Fact]
    public void IndependentFirstPassesTheWholeProbabilityToOneChild()
    {
        var search = new BreadthFirstSearch(new State(TestBoards.ThreeOpenPairs()), 0, 2, 0);
        search.Calculate();

        // With independent-first left at its default, one child per board is followed, so the
        // layer stays one wide and no probability is divided.
        Assert.Equal(1, search.LastStepStateSize);
        Assert.Equal(1.0, search.GetReachProbability4LastState(0));
        Assert.Equal(2, search.NodeCount);
    }

    [Fact]
    public void ADeadlockedStartIsOneUnsolvedResultWithAllMassInTheShadow()
    {
        var search = new BreadthFirstSearch(new State(TestBoards.Cross()), 0, 0, 0);
        search.Calculate();

        Assert.Equal(SearchResult.UNSOLVED, search.SearchResult);
        // A start without moves forms the last layer itself, so there is still a state to read
        // although nothing was expanded.
        Assert.Equal(1, search.LastStepStateSize);
        Assert.Equal(1.0, search.ShadowRate);
    }

    [Fact]
    public void AllStatesOfALayerDeadlockedEndsTheRunWithThatLayer()
    {
        var search = new BreadthFirstSearch(new State(TestBoards.CrossBesideFreeKind()), 0, 0, 0) { IsIndependentRemovablePairsPriorityEnabled = false };
        search.Calculate();

        Assert.Equal(SearchResult.UNSOLVED, search.SearchResult);
        Assert.True(search.LastStepStateSize >= 1);
        // The run keeps the stuck layer as its result, so the dead end can be inspected, while its
        // whole probability counts as shadow.
        Assert.True(search.GetLastStepState(0).IsDeadlocked);
        Assert.Equal(1.0, search.ShadowRate, 12);
    }

    [Fact]
    public void RequiredWidthOneReturnsTheStartAlone()
    {
        // The start layer is already one board wide, which meets the requirement before any
        // removal.
        var search = new BreadthFirstSearch(new State(TestBoards.ThreeOpenPairs()), 0, 0, 1);
        search.Calculate();

        Assert.True(search.IsSolvable);
        Assert.Equal(1, search.LastStepStateSize);
        Assert.Equal(0, search.MaxCalculatedStep);
    }

    [Fact]
    public void TheRunStopsAtTheFirstLayerOfTheRequiredWidth()
    {
        State state = new(SearchTools.InflatePaiArray(StageSize.L17_8, 7, 0));
        var search = new BreadthFirstSearch(state, 0, 0, 300) { IsIndependentRemovablePairsPriorityEnabled = false };
        search.Calculate();

        Assert.True(search.IsSolvable);
        Assert.True(search.LastStepStateSize >= 300);
        Assert.True(search.MaxCalculatedStep < state.RemainingSteps);

        // Repeats the search with the depth cut one layer short, to show that the layer before was
        // still too narrow. The first run must have stopped at depth 2 or more, since a depth
        // limit of 0 means none.
        var shallower = new BreadthFirstSearch(state, 0, search.MaxCalculatedStep - 1, 0) { IsIndependentRemovablePairsPriorityEnabled = false };
        shallower.Calculate();
        Assert.True(shallower.LastStepStateSize < 300);
    }

    [Fact]
    public void TheTextFormNamesTheSettingsAndTheResult_InTheInvariantCulture()
    {
        System.Globalization.CultureInfo saved = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // German formatting would write the ratio as 1,00, so the expected 1.00 shows that the
            // current culture is ignored.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            var state = new State(TestBoards.CrossBesideFreeKind());
            // The start, its four children, then the one board all of them lead to, which is stuck.
            var search = new BreadthFirstSearch(state, 0, 0, 7) { IsIndependentRemovablePairsPriorityEnabled = false };
            // The depth limit was passed as 0 but is shown as 4, the number of removals that would
            // clear the board.
            string header = "Breadth First Search of : \n" + state + "\n[Settings] Max Step : 4  Required Width : 7\n";
            Assert.Equal(header + "[Result] never calculated yet.\n", search.ToString());

            search.Calculate();
            // The node count is 1 + 4 + 1 = 6. The stuck board counts as one deadlock although
            // four paths lead to it, because they were merged.
            Assert.Equal(
                header + "[Result] UNSOLVED  Max Calculated Step : 2  Last Step State Size : 1  Node Count : 6  Dead Lock Count : 1  Shadow Ratio : 1.00",
                search.ToString());
        }
        finally
        {
            // Restored even when an assertion fails, since the culture belongs to the thread and
            // could affect tests that run on it later.
            System.Globalization.CultureInfo.CurrentCulture = saved;
        }
    }

    [Theory]
    [InlineData(StageSize.L8_4, 3)]
    [InlineData(StageSize.L16_5, 4)]
    [InlineData(StageSize.L17_8, 7)]
    public void LayersExpandedOnOneThreadOrInParallelAreTheSame(StageSize size, int seed)
    {
        State state = new(SearchTools.InflatePaiArray(size, seed, 0));
        // The two limits force opposite paths: int.MaxValue keeps the layers on one thread and 0
        // sends them to the parallel expansion.
        var alone = new BreadthFirstSearch(state, 0, 0, 300) { IsIndependentRemovablePairsPriorityEnabled = false, SequentialLayerLimit = int.MaxValue };
        var parallel = new BreadthFirstSearch(state, 0, 0, 300) { IsIndependentRemovablePairsPriorityEnabled = false, SequentialLayerLimit = 0 };
        alone.Calculate();
        parallel.Calculate();

        Assert.Equal(alone.SearchResult, parallel.SearchResult);
        Assert.Equal(alone.MaxCalculatedStep, parallel.MaxCalculatedStep);
        Assert.Equal(alone.NodeCount, parallel.NodeCount);
        Assert.Equal(alone.DeadlockCount, parallel.DeadlockCount);
        // Parallel merging may add the same probabilities in another order, so sums are compared
        // to 12 decimals while the counts must match exactly.
        Assert.Equal(alone.ShadowRate, parallel.ShadowRate, 12);
        Assert.Equal(alone.SolvableProbability, parallel.SolvableProbability, 12);
        Assert.True(alone.LastStepStateSize >= 300);
        Assert.Equal(alone.LastStepStateSize, parallel.LastStepStateSize);

        // The same states with the same probabilities (the parallel merge may order them otherwise), each
        // reached by the removals recorded for it.
        var expected = Enumerable.Range(0, alone.LastStepStateSize)
            .ToDictionary(alone.GetLastStepState, alone.GetReachProbability4LastState);
        // States are looked up by equality, not by index. A state missing from the single-threaded
        // layer makes the lookup throw, and building the dictionary would already have failed on a
        // duplicate in that layer.
        for (int i = 0; i < parallel.LastStepStateSize; i++)
        {
            State reached = parallel.GetLastStepState(i);
            Assert.Equal(expected[reached], parallel.GetReachProbability4LastState(i), 12);
            State replayed = state;
            foreach (int pair in parallel.GetRoute4LastState(i).Route)
            {
                // Replayed without force, so a recorded route with an illegal removal throws here.
                replayed = replayed.GetRemovePairState(pair, false);
            }

            Assert.Equal(reached, replayed);
        }
    }

    [Fact]
    public void RequiredWidthMustNotBeNegative()
    {
        // The width is checked in the constructor, before any search can start.
        var error = Assert.Throws<ArgumentException>(() => new BreadthFirstSearch(new State(TestBoards.Cross()), 0, 0, -1));
        Assert.Equal("requiredWidth must be plus.", error.Message);
    }

    [Fact]
    public async Task CancelDuringALayerLeavesNoResult()
    {
        State state = new(SearchTools.InflatePaiArray(StageSize.L17_8, 11, 0));
        var search = new BreadthFirstSearch(state, 0, 0, 0) { IsIndependentRemovablePairsPriorityEnabled = false };
        Task run = Task.Run(search.Calculate);
        // Gives the run time to get into its layers; the large board with no limits keeps it busy
        // until the cancel.
        await Task.Delay(100);
        search.Cancel();

        // Calculate must return by itself soon after the cancel. The wait is bounded so that an
        // ignored cancel fails the test.
        await run.WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Equal(SearchResult.CANCELED, search.SearchResult);
        Assert.Equal(0, search.LastStepStateSize);
        Assert.Equal(0, search.SolvableProbability);
    }

    [Fact]
    public void ATimeLimitOnALongRunEndsItTimedOut()
    {
        State state = new(SearchTools.InflatePaiArray(StageSize.L17_8, 12, 0));
        // The time limit is the smallest positive value, and the full board is far too large to
        // finish within it.
        var search = new BreadthFirstSearch(state, 1, 0, 0) { IsIndependentRemovablePairsPriorityEnabled = false };
        search.Calculate();

        Assert.Equal(SearchResult.TIOME_OUT, search.SearchResult);
        Assert.False(search.IsSolvable);
        // A run that times out keeps no partial layer, just as a cancelled one keeps none.
        Assert.Equal(0, search.LastStepStateSize);
    }
}
