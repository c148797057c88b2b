/*
 * Checks the depth-first search, which removes one pair after another, backs up from dead ends and
 * stops at the first cleared board or when its return limit forbids going further back. Tests
 * build it from a start state and a return limit (-1 for unlimited, 0 for no backing up), run
 * Calculate and read the single result at index 0, a solution or a dead end with its route. Two
 * searches can share a StateCacheManager, so a later run can finish on a path stored by an earlier
 * one. The last test compares whole runs with a simple reference walk fed the same random draws.
 */
using VarnokPuzzle.Board;
using VarnokPuzzle.Search;

namespace VarnokPuzzle.Tests.Search;

public sealed class CachedDepthFirstSearchTests
{
    [Fact]
    public void AClearedStartSucceedsAtOnce()
    {
        Pai[,] layout = TestBoards.ThreeOpenPairs();
        var initial = new State(layout);
        // A cleared state is obtained by playing out a known solution, so the search starts with
        // no removals left.
        State cleared = TestBoards.ReplayToCleared(layout, initial, SearchTools.CalculateSolvingSample(initial, 0)!);
        var search = new CachedDepthFirstSearch(cleared, 0, 3);
        search.Calculate();

        Assert.Equal(SearchResult.SOLVED, search.SearchResult);
        // The outcome is known from the start state alone: no node is visited, the route is empty
        // and the probability stays at 1.
        Assert.Equal(0, search.NodeCount);
        Assert.Empty(search.GetRoute4LastState(0).Route);
        Assert.Equal(1.0, search.SolvableProbability);
    }

    [Fact]
    public void ADeadlockedStartFailsAtOnce()
    {
        var search = new CachedDepthFirstSearch(new State(TestBoards.Cross()), 0, 3);
        search.Calculate();

        Assert.Equal(SearchResult.UNSOLVED, search.SearchResult);
        // As with a cleared start, a stuck one is decided before any node is counted.
        Assert.Equal(0, search.NodeCount);
        Assert.Equal(0, search.SolvableProbability);
    }

    [Fact]
    public void OnlyResultIndexZeroExists()
    {
        var search = new CachedDepthFirstSearch(new State(TestBoards.ThreeOpenPairs()), 0, 3);
        search.Calculate();

        Assert.Equal(1, search.LastStepStateSize);
        // The search reports one result whatever the outcome, so indexes on either side of 0 must
        // throw.
        Assert.Throws<IndexOutOfRangeException>(() => search.GetReachProbability4LastState(1));
        Assert.Throws<IndexOutOfRangeException>(() => search.GetLastStepState(-1));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(3)]
    public void AClearableBoardIsSolvedWithAReplayableRoute(int maxReturnableStep)
    {
        Pai[,] layout = TestBoards.ThreeOpenPairs();
        var search = new CachedDepthFirstSearch(new State(layout), 0, maxReturnableStep);
        // Three open pairs can be removed in any order without getting stuck, so even a limit of
        // 0, which allows no backing up, finds the solution.
        search.Calculate();

        Assert.True(search.IsSolvable);
        Assert.Equal(3, search.MaxCalculatedStep);
        Assert.True(search.GetLastStepState(0).IsCleared);
        TestBoards.ReplayToCleared(layout, search.InitialState, search.GetSolvingSample());
    }

    [Fact]
    public void AnExhaustiveSearchOfAnUnclearableBoardEndsWithTheRootExhausted()
    {
        var search = new CachedDepthFirstSearch(new State(TestBoards.CrossBesideFreeKind()), 0, -1)
        {
            IsIndependentRemovablePairsPriorityEnabled = false,
        };
        search.Calculate();

        Assert.Equal(SearchResult.UNSOLVED, search.SearchResult);
        Assert.False(search.IsReturnLimitOver);
        Assert.Equal(2, search.MaxCalculatedStep);
        Assert.True(search.GetLastStepState(0).IsDeadlocked);
        // An unsolved search still reports a route, the one to its dead end two removals down.
        Assert.Equal(2, search.GetRoute4LastState(0).Route.Count());

        // Every one of the four first removals was tried and failed.
        Assert.Equal(4 + 4 + 1, search.DeadlockCount);
        // A solving sample exists only after success; the dead-end route is not handed out in its
        // place.
        Assert.Throws<InvalidOperationException>(() => search.GetSolvingSample());
    }

    [Theory]
    // Every path ends in the stuck cross two removals deep. Abandoning the root lies two removals above
    // that dead end: allowed with a return limit of 2 or more, the end of the search with 1.
    [InlineData(-1, false)]
    [InlineData(3, false)]
    [InlineData(2, false)]
    [InlineData(1, true)]
    public void AbandoningANodeTooFarAboveTheDeepestDeadEndEndsTheSearch(int maxReturnableStep, bool returnLimitOver)
    {
        var search = new CachedDepthFirstSearch(new State(TestBoards.CrossBesideFreeKind()), 0, maxReturnableStep)
        {
            IsIndependentRemovablePairsPriorityEnabled = false,
        };
        search.Calculate();

        Assert.Equal(SearchResult.UNSOLVED, search.SearchResult);
        // Only stopping because of the limit sets this flag. Running out of candidates at the root
        // with the limit respected is an ordinary exhausted search.
        Assert.Equal(returnLimitOver, search.IsReturnLimitOver);
        Assert.Equal(2, search.MaxCalculatedStep);
        Assert.True(search.GetLastStepState(0).IsDeadlocked);
        // Each of the four first removals adds one for the stuck cross below it and one for itself
        // when it runs out of candidates, and the root adds the last. The count is the same with a
        // limit of 1 because the root is counted before the limit ends the search.
        Assert.Equal(4 + 4 + 1, search.DeadlockCount);
    }

    [Fact]
    public void TheReturnLimitStopsTheSearchBeforeTheOtherFirstRemovalsAreTried()
    {
        // Three removals to the stuck cross on every path; with a limit of 1 the first depth-one node that
        // runs out of candidates lies two above the dead end, so the other first removals are never tried.
        Pai[,] layout = Pais.String2PaiArray("一二三三四四\n二一三三　　");
        var exhaustive = new CachedDepthFirstSearch(new State(layout), 0, -1) { IsIndependentRemovablePairsPriorityEnabled = false };
        exhaustive.Calculate();
        var limited = new CachedDepthFirstSearch(new State(layout), 0, 1) { IsIndependentRemovablePairsPriorityEnabled = false };
        limited.Calculate();

        Assert.False(exhaustive.IsReturnLimitOver);
        Assert.True(limited.IsReturnLimitOver);
        // The board has ten tiles, of which the four in the cross can never go, so six tiles and
        // thus three removals lead to the dead end.
        Assert.Equal(3, exhaustive.MaxCalculatedStep);
        Assert.Equal(3, limited.MaxCalculatedStep);
        Assert.True(limited.GetLastStepState(0).IsDeadlocked);
        // Both searches end at the same depth, so the node count is what shows that the limit cut
        // off work.
        Assert.True(limited.NodeCount < exhaustive.NodeCount, $"{limited.NodeCount} nodes against {exhaustive.NodeCount}");
    }

    [Fact]
    public void TheGreedyWalkEndsAtItsFirstDeadEnd()
    {
        var search = new CachedDepthFirstSearch(new State(TestBoards.CrossBesideFreeKind()), 0, 0);
        // Here 0 is a real limit and must stay 0; it does not mean unlimited, as a depth limit of
        // 0 does in the breadth-first search.
        Assert.Equal(0, search.MaxReturnableStep);
        search.Calculate();

        Assert.Equal(SearchResult.UNSOLVED, search.SearchResult);
        Assert.True(search.IsReturnLimitOver);
        Assert.Equal(2, search.MaxCalculatedStep);
        // One deadlock, not nine as in the exhaustive run on this board: the walk gives up at the
        // first stuck board without abandoning the nodes above it.
        Assert.Equal(1, search.DeadlockCount);
        Assert.Equal(2, search.GetRoute4LastState(0).Route.Count());
        Assert.True(search.GetLastStepState(0).IsDeadlocked);
    }

    [Fact]
    public void TheTextFormNamesTheSettingsAndTheResult()
    {
        var state = new State(TestBoards.ThreeOpenPairs());
        var search = new CachedDepthFirstSearch(state, 0, 2);
        // Before the run the text has no settings line at all.
        Assert.Equal("Depth First Search of : \n" + state + "\nnever calculated yet.\n", search.ToString());

        search.Calculate();
        Assert.Equal(
            "Depth First Search of : \n" + state + "\n[Settings] Max Step : 3  Max Returnable Step : 2\n"
            + "[Result] SOLVED  Max Calculated Step : 3  Node Count : " + search.NodeCount + "  Dead Lock Count : 0",
            search.ToString());
        // The start and one node after each of the three removals, with no backing up.
        Assert.Equal(4, search.NodeCount);
    }

    [Fact]
    public void AnExhaustiveSearchSolvesExactlyTheClearableBoards()
    {
        for (int seed = 1; seed <= 40; seed++)
        {
            // Boards of twelve cells are small enough for the exact reference, and the 40 seeds
            // are fixed, so the same boards are tested on each run.
            Pai[,] layout = TestBoards.Random(4, 3, seed);
            var search = new CachedDepthFirstSearch(new State(layout), 0, -1) { IsIndependentRemovablePairsPriorityEnabled = false };
            search.Calculate();
            var rules = new ReferenceRules(layout);
            double exact = rules.ClearProbability(rules.InitialMask);

            // Checked in both directions: no clearable board may be missed and no unclearable one
            // reported as solved.
            Assert.Equal(exact > 0, search.IsSolvable);
            Assert.InRange(search.GetReachProbability4LastState(0), 0.0, 1.0);
            if (search.IsSolvable)
            {
                Assert.True(search.SolvableProbability > 0);
                // The claimed route is played on the layout itself, so a wrong route fails even
                // when the verdict is right.
                TestBoards.ReplayToCleared(layout, search.InitialState, search.GetSolvingSample());
            }
        }
    }

    [Fact]
    public void ASecondRunFromAStateOnAStoredSuccessPathJoinsTheCache()
    {
        Pai[,] layout = TestBoards.ThreeOpenPairs();
        var initial = new State(layout);
        // The cache is sized by the start's remaining steps, which also covers the second search,
        // as it begins one removal further on.
        var cache = new StateCacheManager(initial.RemainingSteps);
        var first = new CachedDepthFirstSearch(initial, 0, 3) { StateCacheManager = cache };
        first.Calculate();
        Assert.True(first.IsSolvable);

        int firstPair = first.GetSolvingSample().First();
        State next = initial.GetRemovePairState(firstPair, false);
        var second = new CachedDepthFirstSearch(next, 0, 3) { StateCacheManager = cache };
        second.Calculate();

        Assert.True(second.IsSolvable);
        // The second start lies on the stored success path, so its first node already settles the
        // result.
        Assert.Equal(1, second.NodeCount);
        // The joined route must begin at the second start: the first route 1, 2, 3 becomes 2, 3.
        Assert.Equal(first.GetSolvingSample().Skip(1), second.GetSolvingSample());
        Assert.True(second.GetLastStepState(0).IsCleared);
    }

    [Fact]
    public void ARunReachingAStoredFailurePathFailsAtOnce()
    {
        var initial = new State(TestBoards.CrossBesideFreeKind());
        var cache = new StateCacheManager(initial.RemainingSteps);
        var first = new CachedDepthFirstSearch(initial, 0, 3) { StateCacheManager = cache, IsIndependentRemovablePairsPriorityEnabled = false };
        first.Calculate();
        Assert.False(first.IsSolvable);

        // This run leaves independent-first on while the first had it off; the stored failure
        // answers for both orders.
        var again = new CachedDepthFirstSearch(initial, 0, 3) { StateCacheManager = cache };
        again.Calculate();
        Assert.False(again.IsSolvable);
        // One node is enough to meet the stored failure, so the four first removals are not tried
        // again.
        Assert.Equal(1, again.NodeCount);
    }

    [Fact]
    public void CancelBeforeTheRunKeepsItFromRunning()
    {
        var search = new CachedDepthFirstSearch(new State(TestBoards.ThreeOpenPairs()), 0, 3);
        search.Cancel();
        // A cancel given before Calculate must not be reset when the run begins.
        search.Calculate();

        Assert.Equal(SearchResult.CANCELED, search.SearchResult);
        Assert.Equal(0, search.NodeCount);
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(10, 3)]
    [InlineData(-1, 3)]
    [InlineData(2, 2)]
    public void TheReturnLimitIsCutToTheStepLimit(int maxReturnableStep, int expected)
    {
        // The board needs three removals, so 10 is cut to 3, -1 becomes the full 3, and 2 stays as
        // it is.
        Assert.Equal(expected, new CachedDepthFirstSearch(new State(TestBoards.ThreeOpenPairs()), 0, maxReturnableStep).MaxReturnableStep);
    }

    [Theory]
    // Candidate order (cognitive, independent first, shuffled) by return limit, over boards large and
    // small in turn, so the walk's buffers are reused across layouts and depths.
    [InlineData(true, false, 3)]
    [InlineData(true, false, 1)]
    [InlineData(false, false, 3)]
    [InlineData(false, false, 2)]
    [InlineData(false, true, 3)]
    public void TheWalkMatchesAPlainNodeByNodeWalkDrawForDraw(bool cognitive, bool independentFirst, int maxReturnableStep)
    {
        var boards = new List<State>();
        for (int seed = 1; seed <= 6; seed++)
        {
            boards.Add(new State(SearchTools.InflatePaiArray(StageSize.L17_8, seed, 0)));
            boards.Add(new State(TestBoards.Random(4, 3, seed)));
            boards.Add(new State(SearchTools.InflatePaiArray(StageSize.L8_4, seed, 0)));
        }

        // A start part-way through a game, as the routes of a solve rate begin.
        State played = boards[0];
        // Up to ten removals are played, fewer if the board gets stuck first.
        for (int i = 0; i < 10 && played.HasRemovablePairs; i++)
        {
            played = played.GetRemovePairState(played.RemovablePairs.First(), false);
        }

        boards.Add(played);
        int found = 0;
        for (int b = 0; b < boards.Count; b++)
        {
            State start = boards[b];
            var search = new CachedDepthFirstSearch(start, 0, maxReturnableStep)
            {
                IsCognitiveAbilityBasedSearchEnabled = cognitive,
                IsIndependentRemovablePairsPriorityEnabled = independentFirst,
                CandidateRandom = new Random(b),
            };
            search.Calculate();
            // Stuck starts are skipped, as the search ends at once without a walk that could be
            // compared.
            if (!start.HasRemovablePairs)
            {
                continue;
            }

            // Takes the limits as the search settled them, not as passed in. A fresh generator
            // with the same seed means that both walks must draw equally often and in the same
            // order, or their candidates drift apart.
            var expected = ReferenceDepthFirst.Run(start, search.MaxStep, search.MaxReturnableStep, cognitive, independentFirst, new Random(b));
            string board = $"board {b}";
            Assert.True(expected.Found == search.IsSolvable, board);
            Assert.True(expected.NodeCount == search.NodeCount, $"{board}: {expected.NodeCount} nodes against {search.NodeCount}");
            Assert.True(expected.DeadlockCount == search.DeadlockCount, board);
            Assert.True(expected.MaxCalculatedStep == search.MaxCalculatedStep, board);
            Assert.True(expected.ReturnLimitOver == search.IsReturnLimitOver, board);
            Assert.Equal(expected.Route, search.GetRoute4LastState(0).Route);
            // Compared without a tolerance, so both walks must also do the arithmetic on the
            // probability with identical rounding.
            Assert.Equal(expected.Probability, search.GetReachProbability4LastState(0));
            Assert.Equal(expected.Last, search.GetLastStepState(0));
            // State equality alone might not show a faulty pair update, so the removable pairs of
            // the final board are compared as well.
            Assert.Equal(expected.Last.RemovablePairs, search.GetLastStepState(0).RemovablePairs);
            found += expected.Found ? 1 : 0;
        }

        // Both outcomes occur among the boards, so both kinds of result are compared.
        Assert.InRange(found, 1, boards.Count - 1);
    }
}
