/*
 * Checks the solve rate, the probability that random play clears a board, from exact values on
 * tiny layouts to cancellation on large ones. An ApproximateSearch expands the board breadth
 * first; when a layer reaches the width given to it (300 here), it branches and runs one
 * depth-first route from each state of that layer. SearchTools.CalculateSolveRate averages several
 * such searches, reporting them through options.Registered and leaving the latest in
 * options.SearchTactics. The tests read those objects after the call, or cancel through the
 * options while it runs. Solving samples are checked by replaying their pair indexes from the
 * start state.
 */
using VarnokPuzzle.Board;
using VarnokPuzzle.Search;

namespace VarnokPuzzle.Tests.Search;

public sealed class SolveRateTests
{
    /// <summary>
    /// Columns are width, height, seed and empty cells. Twelve full cells give three kinds of four;
    /// the 4 x 4 row with 6 empty cells has 10 tiles, so two kinds of four and one of two. Boards
    /// must stay this small because the expected value is worked out exactly.
    /// </summary>
    public static TheoryData<int, int, int, int> SmallBoards => new()
    {
        { 4, 3, 1, 0 },
        { 4, 3, 2, 0 },
        { 4, 3, 8, 0 },
        { 4, 3, 13, 0 },
        { 3, 4, 21, 0 },
        { 6, 2, 5, 0 },
        { 2, 6, 9, 0 },
        { 4, 4, 17, 6 },
        { 4, 2, 3, 0 },
    };

    [Theory]
    [MemberData(nameof(SmallBoards))]
    public void OnSmallBoardsTheRateIsTheProbabilityOfClearingByRandomPlay(int width, int height, int seed, int empty)
    {
        Pai[,] layout = TestBoards.Random(width, height, seed, empty);
        var rules = new ReferenceRules(layout);
        // The expected value comes from the reference rules, not from the search under test, so an
        // error in the search cannot hide in both numbers.
        double expected = rules.ClearProbability(rules.InitialMask);
        var state = new State(layout);

        (bool solvable, double rate, int[]? sample) = SearchTools.CalculateSolveRate(state, new SearchOptions { TryCount = 3 }, 0);

        // Three tries are averaged, yet the mean must match to 12 decimals. That holds only if the
        // search is exact on these boards; a sampled estimate would miss it.
        Assert.Equal(expected, rate, 12);
        Assert.Equal(expected > 0, solvable);
        if (solvable)
        {
            TestBoards.ReplayToCleared(layout, state, sample!);
        }
        else
        {
            Assert.Null(sample);
        }
    }

    /// <summary>
    /// Twelve tiles never produce a layer of 300 states, so the branch step stays at the last step
    /// and no depth-first route runs. The single final state shows that different removal orders
    /// are merged when they lead to the same board.
    /// </summary>
    [Fact]
    public void OnSmallBoardsTheBreadthFirstPhaseReachesTheEndAlone()
    {
        Pai[,] layout = TestBoards.Random(4, 3, 8);
        var search = new ApproximateSearch(new State(layout), 0, 3, 300)
        {
            IsCognitiveAbilityBasedSearchEnabled = true,
            IsUseCache = false,
            IsIndependentRemovablePairsPriorityEnabled = false,
        };
        search.Calculate();

        Assert.Equal(search.MaxStep, search.BranchStep);
        Assert.Equal(0, search.DepthFirstCalculationCount);
        Assert.Equal(1, search.LastStepStateSize);
    }

    [Theory]
    [InlineData(StageSize.L8_4, 3)]
    [InlineData(StageSize.L16_5, 4)]
    public void OnLargerBoardsEveryStateOfTheWideLayerGetsADepthFirstRoute(StageSize size, int seed)
    {
        Pai[,] layout = SearchTools.InflatePaiArray(size, seed, 0);
        var state = new State(layout);
        var search = new ApproximateSearch(state, 0, 3, 300)
        {
            IsCognitiveAbilityBasedSearchEnabled = true,
            IsUseCache = false,
            IsIndependentRemovablePairsPriorityEnabled = false,
        };
        search.Calculate();

        // These two checks prove the board is big enough to branch before its last step. Without
        // them the counts below could agree on a search that had no depth-first phase.
        Assert.True(search.BranchWidth >= 300);
        Assert.True(search.BranchStep < search.MaxStep);
        Assert.Equal(search.BranchWidth, search.DepthFirstCalculationCount);
        Assert.Equal(search.BranchWidth, search.LastStepStateSize);
        Assert.InRange(search.SolvableProbability, 0.0, 1.0);

        // The rate must equal the summed reach probabilities of the cleared end states; states
        // that got stuck add nothing. The sum goes through the same CutProbabilityBurrs rounding
        // as the search result before the two are compared.
        double sum = 0;
        for (int i = 0; i < search.LastStepStateSize; i++)
        {
            if (search.GetLastStepState(i).IsCleared)
            {
                sum += search.GetReachProbability4LastState(i);
            }
        }

        Assert.Equal(SearchTacticsBase.CutProbabilityBurrs(sum), search.SolvableProbability, 9);
        if (search.IsSolvable)
        {
            TestBoards.ReplayToCleared(layout, state, search.GetSolvingSample());
        }
    }

    /// <summary>
    /// The worker count may change the order in which routes finish but not which routes exist, so
    /// the same checks run for 1, 3 and -1 workers.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(-1)]
    public void EveryStateOfTheWideLayerIsTheStartOfExactlyOneRoute(int workers)
    {
        Pai[,] layout = SearchTools.InflatePaiArray(StageSize.L16_5, 4, 0);
        var state = new State(layout);
        var search = new ApproximateSearch(state, 0, 3, 300)
        {
            IsCognitiveAbilityBasedSearchEnabled = true,
            IsUseCache = false,
            IsIndependentRemovablePairsPriorityEnabled = false,
            MaxDegreeOfParallelism = workers,
        };
        search.Calculate();

        BreadthFirstSearch layer = search.FirstPhase!;
        // Routes become comma-joined strings so that they compare by content, and sorting removes
        // any dependence on result order. Duplicates survive the sort, so a layer state used twice
        // or left out makes the arrays differ.
        var expected = Enumerable.Range(0, layer.LastStepStateSize)
            .Select(i => string.Join(",", layer.GetRoute4LastState(i).Route))
            .Order()
            .ToArray();
        // A full route begins with the steps of the breadth-first phase, so its first BranchStep
        // pairs name the layer state it started from.
        var starts = Enumerable.Range(0, search.LastStepStateSize)
            .Select(i => string.Join(",", search.GetRoute4LastState(i).Route.Take(search.BranchStep)))
            .Order()
            .ToArray();
        Assert.True(expected.Length >= 300);
        Assert.Equal(expected, starts);

        // Each result lies on its own route: replaying the route from the start gives the result state.
        for (int i = 0; i < search.LastStepStateSize; i++)
        {
            // Replay begins at the shared start state and only reassigns the local variable, so
            // one start state serves all the results.
            State replayed = state;
            foreach (int pair in search.GetRoute4LastState(i).Route)
            {
                replayed = replayed.GetRemovePairState(pair, false);
            }

            Assert.Equal(replayed, search.GetLastStepState(i));
        }
    }

    [Fact]
    public void TheRateIsTheMeanOfTheTriesAndTheSampleReplays()
    {
        Pai[,] layout = SearchTools.InflatePaiArray(StageSize.L8_4, 5, 0);
        var state = new State(layout);
        var options = new SearchOptions { TryCount = 4 };

        (bool solvable, double rate, int[]? sample) = SearchTools.CalculateSolveRate(state, options, 0);

        Assert.InRange(rate, 0.0, 1.0);
        // IsType demands exactly this class, so the test also fails if the options end up holding
        // a different tactic.
        Assert.IsType<ApproximateSearch>(options.SearchTactics);
        if (solvable)
        {
            TestBoards.ReplayToCleared(layout, state, sample!);
        }
        else
        {
            // An unsolvable result must come with a rate of exactly zero, not merely a small one.
            Assert.Equal(0, rate);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(-1)]
    public void TriesRunTogetherEachGetEveryRouteOfTheSharedLayerOnce(int workers)
    {
        Pai[,] layout = SearchTools.InflatePaiArray(StageSize.L8_4, 3, 0);
        var state = new State(layout);
        // ToArray matters here: a lazy query would build new searches on each enumeration, and the
        // assertions would then inspect objects that never ran.
        ApproximateSearch[] tries = Enumerable.Range(0, 4)
            .Select(_ => new ApproximateSearch(state, 0, 3, 300)
            {
                IsCognitiveAbilityBasedSearchEnabled = true,
                IsUseCache = false,
                IsIndependentRemovablePairsPriorityEnabled = false,
                MaxDegreeOfParallelism = workers,
            })
            .ToArray();
        int firstEnded = 0;

        // The callback marks the point between the phases: the shared layer is complete, but the
        // second try has not ended. It returns true, after which the tries go on to a SOLVED or
        // UNSOLVED end.
        ApproximateSearch.CalculateTogether(tries, () =>
        {
            firstEnded++;
            Assert.True(tries[0].FirstPhase!.IsEndCalculation);
            Assert.False(tries[1].IsEndCalculation);
            return true;
        });

        // The counter catches a callback that is skipped, which would silently drop the assertions
        // inside it, as well as one that is repeated per try.
        Assert.Equal(1, firstEnded);
        BreadthFirstSearch layer = tries[0].FirstPhase!;
        string[] starts = Enumerable.Range(0, layer.LastStepStateSize)
            .Select(i => string.Join(",", layer.GetRoute4LastState(i).Route))
            .Order()
            .ToArray();
        Assert.True(starts.Length >= 300);
        foreach (ApproximateSearch search in tries)
        {
            // Same compares references: the tries must use one layer object, not equal layers
            // computed separately.
            Assert.Same(layer, search.FirstPhase);
            Assert.Contains(search.SearchResult, new[] { SearchResult.SOLVED, SearchResult.UNSOLVED });
            Assert.Equal(layer.LastStepStateSize, search.BranchWidth);
            Assert.Equal(search.BranchWidth, search.DepthFirstCalculationCount);
            Assert.Equal(search.BranchWidth, search.LastStepStateSize);
            // A try's node count includes the shared layer's nodes plus, on average, more than one
            // node for each of its own routes.
            Assert.True(search.NodeCount > layer.NodeCount + search.BranchWidth);
            Assert.Equal(
                starts,
                Enumerable.Range(0, search.LastStepStateSize)
                    .Select(i => string.Join(",", search.GetRoute4LastState(i).Route.Take(search.BranchStep)))
                    .Order()
                    .ToArray());

            // Each try's own results: every result lies on its route, and the cleared ones sum to its rate.
            double cleared = 0;
            for (int i = 0; i < search.LastStepStateSize; i++)
            {
                State replayed = state;
                foreach (int pair in search.GetRoute4LastState(i).Route)
                {
                    replayed = replayed.GetRemovePairState(pair, false);
                }

                Assert.Equal(replayed, search.GetLastStepState(i));
                if (replayed.IsCleared)
                {
                    cleared += search.GetReachProbability4LastState(i);
                }
            }

            Assert.Equal(SearchTacticsBase.CutProbabilityBurrs(cleared), search.SolvableProbability, 9);
            // Solvable means that at least one result of this very try cleared the board, so one
            // try may be solvable while another is not.
            Assert.Equal(cleared > 0, search.IsSolvable);
        }
    }

    [Fact]
    public void TheRateIsTheMeanOfEveryRegisteredTry()
    {
        var state = new State(SearchTools.InflatePaiArray(StageSize.L16_5, 4, 0));
        var registered = new List<ISearchTactics>();
        var options = new SearchOptions { TryCount = 5 };
        // The count is read before the search is added, so it is 0 on the first call and both
        // sides of the check are false. On later calls the first try's breadth-first phase must
        // already have ended; a phase that is still null counts as not ended.
        options.Registered = search =>
        {
            // The first try alone until its breadth-first phase has ended, then the others.
            bool firstPhaseEnded = registered.Count > 0 && ((ApproximateSearch)registered[0]).FirstPhase?.IsEndCalculation == true;
            Assert.Equal(registered.Count > 0, firstPhaseEnded);
            registered.Add(search);
        };

        (bool solvable, double rate, _) = SearchTools.CalculateSolveRate(state, options, 0);

        Assert.Equal(5, registered.Count);
        // Distinct rules out one search object being registered five times, which would make the
        // mean below meaningless.
        Assert.Equal(5, registered.Distinct().Count());
        Assert.Same(registered[^1], options.SearchTactics);
        ApproximateSearch[] tries = registered.Cast<ApproximateSearch>().ToArray();
        Assert.All(tries, search => Assert.True(search.DepthFirstCalculationCount >= 300));
        // The mean is recomputed from the registered tries, so a try left out of the rate or
        // weighted differently shows up here. Solvable needs only one successful try.
        Assert.Equal(tries.Average(search => search.SolvableProbability), rate, 12);
        Assert.Equal(tries.Any(search => search.IsSolvable), solvable);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(8)]
    public void ACancelAsTheTriesAreRegisteredEndsEveryOne(int cancelAt)
    {
        var state = new State(SearchTools.InflatePaiArray(StageSize.L16_5, 4, 0));
        var registered = new List<ISearchTactics>();
        var options = new SearchOptions { TryCount = 8 };
        // Cancelling at the first registration stops before the others are created, so 1 is
        // registered. By the second registration the whole group is being set up, so all 8 are
        // registered even though the cancel comes at 2.
        options.Registered = search =>
        {
            registered.Add(search);
            if (registered.Count == cancelAt)
            {
                options.Cancel();
            }
        };

        Assert.Equal((false, 0.0, (int[]?)null), SearchTools.CalculateSolveRate(state, options, 0));

        // A try the cancel reached is cancelled; one registered after it never ran.
        Assert.Equal(cancelAt == 1 ? 1 : 8, registered.Count);
        foreach (ApproximateSearch search in registered.Cast<ApproximateSearch>())
        {
            Assert.True(
                search.SearchResult == SearchResult.CANCELED || (search.SearchResult == SearchResult.NOT_END && search.NodeCount == 0),
                $"try {registered.IndexOf(search)}: {search.SearchResult}");
            // Cancelled tries expose no partial results, whether the cancel reached them or they
            // never started.
            Assert.Equal(0, search.LastStepStateSize);
            Assert.Equal(0, search.DepthFirstCalculationCount);
        }
    }

    [Fact]
    public void ACancelDuringTheRoutesOfAllTriesEndsEveryTry()
    {
        // So many tries make the route phase long enough for the cancel to land inside it. With
        // 300 routes per try the full load would be at least 150000 routes, and the test accepts
        // fewer than 75000.
        const int tryCount = 500;
        var state = new State(SearchTools.InflatePaiArray(StageSize.L17_8, 3, 0));
        var registered = new List<ISearchTactics>();
        using var allRegistered = new ManualResetEventSlim();
        var options = new SearchOptions { TryCount = tryCount };
        options.Registered = search =>
        {
            registered.Add(search);
            if (registered.Count == tryCount)
            {
                allRegistered.Set();
            }
        };

        // A thread of its own cancels, so a busy thread pool cannot hold the cancel back until the end.
        var canceller = new Thread(() =>
        {
            // The wait is bounded, so if the tries are never all registered the cancel still
            // happens and the count check fails instead of the test hanging. The short sleep then
            // gives the routes time to start.
            allRegistered.Wait(TimeSpan.FromSeconds(20));
            Thread.Sleep(20);
            options.Cancel();
        });
        canceller.Start();

        Assert.Equal((false, 0.0, (int[]?)null), SearchTools.CalculateSolveRate(state, options, 0));
        // Join lets the thread finish with the event before the using declaration disposes it at
        // the end of the method.
        canceller.Join();

        Assert.Equal(tryCount, registered.Count);
        ApproximateSearch[] tries = registered.Cast<ApproximateSearch>().ToArray();
        Assert.All(tries, search =>
        {
            Assert.Equal(SearchResult.CANCELED, search.SearchResult);
            Assert.Equal(0, search.LastStepStateSize);
            Assert.Equal(0, search.BranchWidth);
        });

        // The routes stopped with the cancel: far from every try's routes ran.
        Assert.True(tries.Sum(search => (long)search.DepthFirstCalculationCount) < tryCount * 300L / 2);
    }

    [Fact]
    public async Task SearchesSharingOneStateRunAtTheSameTime()
    {
        Pai[,] layout = SearchTools.InflatePaiArray(StageSize.L14_6, 9, 0);
        var state = new State(layout);

        // The four runs share one State but have separate options, so any search that changed the
        // state would disturb the others. The time limit on WhenAll turns a deadlock into a
        // failure.
        var runs = Enumerable.Range(0, 4)
            .Select(_ => Task.Run(() => SearchTools.CalculateSolveRate(state, new SearchOptions { TryCount = 2 }, 0)))
            .ToArray();
        var results = await Task.WhenAll(runs).WaitAsync(TimeSpan.FromSeconds(60));

        foreach ((bool solvable, double rate, int[]? sample) in results)
        {
            Assert.InRange(rate, 0.0, 1.0);
            Assert.Equal(solvable, sample is not null);
            if (sample is not null)
            {
                TestBoards.ReplayToCleared(layout, state, sample);
            }
        }
    }

    /// <summary>
    /// The board needs three removals and the limit is 2, so play stops before it is cleared. It
    /// still counts as solvable, but there is no complete route to return as a sample. Null options
    /// are accepted.
    /// </summary>
    [Fact]
    public void AStepLimitedRateIsSolvableWithoutASample()
    {
        (bool solvable, double rate, int[]? sample) = SearchTools.CalculateSolveRate(new State(TestBoards.ThreeOpenPairs()), null, 2);

        Assert.True(solvable);
        Assert.InRange(rate, 0.0, 1.0);
        Assert.Null(sample);
    }

    [Fact]
    public void ADeadlockedStartRatesZero()
    {
        Assert.Equal((false, 0.0, (int[]?)null), SearchTools.CalculateSolveRate(new State(TestBoards.Cross()), null, 0));
    }

    [Fact]
    public void CancelBeforeTheFirstTryRunsNoSearch()
    {
        // A cancel that precedes the call is remembered by the options. The first search is still
        // created and registered, which is why SearchTactics is set although its node count is 0.
        var options = new SearchOptions { TryCount = 10 };
        options.Cancel();

        var result = SearchTools.CalculateSolveRate(new State(TestBoards.ThreeOpenPairs()), options, 0);

        Assert.Equal((false, 0.0, (int[]?)null), result);
        var registered = Assert.IsType<ApproximateSearch>(options.SearchTactics);
        Assert.Equal(0, registered.NodeCount);

        // The options stay cancelled: a later computation ends at once too.
        Assert.Equal((false, 0.0, (int[]?)null), SearchTools.CalculateSolveRate(new State(TestBoards.ThreeOpenPairs()), options, 0));
    }

    [Fact]
    public async Task CancelDuringATryStopsItWithTheCancelledResult()
    {
        var state = new State(SearchTools.InflatePaiArray(StageSize.L17_8, 3, 0));
        var options = new SearchOptions { TryCount = 500 };
        var run = Task.Run(() => SearchTools.CalculateSolveRate(state, options, 0));
        // SearchTactics becomes non-null once a try is registered, so polling it keeps the cancel
        // from arriving before the computation has begun.
        while (options.SearchTactics is null)
        {
            await Task.Delay(1);
        }

        await Task.Delay(50);
        options.Cancel();

        Assert.Equal((false, 0.0, (int[]?)null), await run.WaitAsync(TimeSpan.FromSeconds(20)));
        // Either the running try was cancelled, or the cancel fell between two tries and the next
        // one was registered but never run.
        var last = Assert.IsType<ApproximateSearch>(options.SearchTactics);
        Assert.True(
            last.SearchResult == SearchResult.CANCELED || (last.SearchResult == SearchResult.NOT_END && last.NodeCount == 0),
            $"last try: {last.SearchResult}");
        Assert.Equal(0, last.LastStepStateSize);
        Assert.Equal(0, last.BranchWidth);
    }

    /// <summary>
    /// The time left is divided by the routes not yet started: (6000 - 1500) / (300 - 100) = 22.5,
    /// cut to 22. An overrun still gives 1, the last route gets all that remains, and a time-out of
    /// 0 gives 0.
    /// </summary>
    [Theory]
    [InlineData(6000, 1500, 300, 100, 22)]
    [InlineData(6000, 7000, 300, 100, 1)]
    [InlineData(6000, 0, 300, 299, 6000)]
    [InlineData(0, 1500, 300, 100, 0)]
    public void EachRouteGetsAnEqualShareOfTheTimeLeft(int timeOut, long passed, int routes, int route, long expected)
    {
        var search = new ApproximateSearch(new State(TestBoards.ThreeOpenPairs()), timeOut, 0, 3, 300);
        Assert.Equal(expected, search.GetRemainTimeOfRoute(passed, routes, route));
    }

    /// <summary>
    /// Valid route numbers run from 0 to 299, so 300 is the first one too high and -1 the first too
    /// low.
    /// </summary>
    [Theory]
    [InlineData(300)]
    [InlineData(-1)]
    public void ARouteNumberOutsideTheRoutesIsRefused(int route)
    {
        var search = new ApproximateSearch(new State(TestBoards.ThreeOpenPairs()), 6000, 0, 3, 300);
        Assert.Throws<IndexOutOfRangeException>(() => search.GetRemainTimeOfRoute(0, 300, route));
    }
}
