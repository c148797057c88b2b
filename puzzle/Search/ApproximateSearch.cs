using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;
using VarnokPuzzle.Board;

namespace VarnokPuzzle.Search;

/// <summary>
/// Estimates the solve rate: a breadth-first phase follows uniformly random play until a layer
/// holds <see cref="RouteSize"/> states, then one depth-first search per state of that layer runs
/// in parallel; the estimate sums, over the routes that cleared the board, the probability of
/// reaching the route's start times the route's own reach probability.
/// </summary>
public sealed partial class ApproximateSearch : SearchTacticsBase
{
    private readonly List<State> _lastStates = [];
    private readonly List<IRemoveRouteRecorder> _route4LastStates = [];
    private readonly List<double> _reachProbabilities = [];
    private readonly ConcurrentDictionary<ISearchTactics, byte> _depthFirstSearchs = new();
    private readonly object _lockObject = new();
    private BreadthFirstSearch? _firstSearch;
    private double _reachProbability = -1;

    // The depth-first phase as it runs: its start, route cache, and the merged workers' deepest step and
    // whether a route cleared the board.
    private long _startTimestamp;
    private StateCacheManager? _cache;
    private int _deepestStep;
    private bool _isRouteSolved;

    /// <summary>Creates an approximate search with a time limit.</summary>
    /// <param name="initialState">State to rate.</param>
    /// <param name="timeOutMilliSeconds">Time limit; 0 for none.</param>
    /// <param name="maxStep">Removals to search; 0 for all.</param>
    /// <param name="maxReturnableStep">Backtracking bound of every depth-first route.</param>
    /// <param name="routeSize">Layer size that ends the breadth-first phase.</param>
    public ApproximateSearch(State initialState, int timeOutMilliSeconds, int maxStep, int maxReturnableStep, int routeSize)
        : base(initialState, timeOutMilliSeconds, maxStep)
    {
        MaxReturnableStep = maxReturnableStep;
        RouteSize = routeSize;
    }

    /// <summary>Creates an approximate search without a time limit.</summary>
    public ApproximateSearch(State initialState, int maxStep, int maxReturnableStep, int routeSize)
        : this(initialState, 0, maxStep, maxReturnableStep, routeSize)
    {
    }

    /// <summary>Backtracking bound passed to every depth-first route.</summary>
    public int MaxReturnableStep { get; set; }

    /// <summary>Layer size that ends the breadth-first phase.</summary>
    public int RouteSize { get; set; }

    /// <summary>Removals made by the breadth-first phase.</summary>
    public int BranchStep { get; set; }

    /// <summary>Number of depth-first routes (states of the breadth-first result layer).</summary>
    public int BranchWidth { get; set; }

    /// <summary>Whether the depth-first routes share one route cache.</summary>
    public bool IsUseCache { get; set; } = true;

    /// <summary>Depth-first routes that ran out of time.</summary>
    public int TimeOutRouteCount { get; set; }

    /// <summary>Depth-first routes run.</summary>
    public int DepthFirstCalculationCount { get; set; }

    /// <summary>The breadth-first phase: before the run, an ended phase of an earlier search of the same start
    /// and settings that this search reuses instead of expanding the layers again; after it, the phase it used.</summary>
    internal BreadthFirstSearch? FirstPhase { get; set; }

    /// <inheritdoc />
    public override double SolvableProbability
    {
        get
        {
            if (!IsEndCalculation || !IsSolvable)
            {
                return 0;
            }

            if (_reachProbability < 0)
            {
                _reachProbability = 0;
            }

            return _reachProbability;
        }
    }

    /// <inheritdoc />
    public override State GetLastStepState(int index) => _lastStates[index];

    /// <inheritdoc />
    public override IRemoveRouteRecorder GetRoute4LastState(int index) => _route4LastStates[index];

    /// <inheritdoc />
    public override double GetReachProbability4LastState(int index) => _reachProbabilities[index];

    /// <summary>Time share of one depth-first route: the time left, split among the routes not yet started.</summary>
    public long GetRemainTimeOfRoute(long passedTime, int routeSize, int numberOfRoute)
    {
        if (numberOfRoute < 0 || numberOfRoute >= routeSize)
        {
            throw new IndexOutOfRangeException();
        }

        if (TimeOut == 0)
        {
            return 0;
        }

        long remaining = Math.Max(0, TimeOut - passedTime);
        return Math.Max(1, remaining / (routeSize - numberOfRoute));
    }

    /// <inheritdoc />
    protected override bool DoCalculate()
    {
        try
        {
            if (PreparePhases() is { } ended)
            {
                return ended;
            }

            RunRoutes([this]);
            return EndRoutes();
        }
        finally
        {
            ClearResult();
        }
    }

    /// <summary>
    /// Runs several searches as one computation: each search's breadth-first phase in turn (a search
    /// without a phase of its own given reuses the one before it where it may), then every search's
    /// depth-first routes in one parallel loop, handed out search by search, so that no worker waits at
    /// the end of one search while routes of the next are left. Each search ends with the results it
    /// would have had run alone. A search that has already run or was cancelled is passed over.
    /// </summary>
    /// <param name="searches">The searches, in the order their routes are handed out.</param>
    /// <param name="firstEnded">Called once the first search's breadth-first phase has ended (or the
    /// first search was passed over); when it returns false no further search starts and those started
    /// are cancelled.</param>
    internal static void CalculateTogether(IReadOnlyList<ApproximateSearch> searches, Func<bool>? firstEnded)
    {
        var running = new List<ApproximateSearch>(searches.Count);
        try
        {
            BreadthFirstSearch? phase = null;
            for (int s = 0; s < searches.Count; s++)
            {
                ApproximateSearch search = searches[s];
                search.FirstPhase ??= phase;
                if (search.BeginCalculation())
                {
                    bool? ended = null;
                    try
                    {
                        ended = search.PreparePhases();
                    }
                    finally
                    {
                        if (ended is not null)
                        {
                            search.ClearResult();
                            search.EndCalculation(ended.Value);
                        }
                        else
                        {
                            running.Add(search);
                        }
                    }

                    phase = search.FirstPhase;
                }

                if (s == 0 && firstEnded is not null && !firstEnded())
                {
                    foreach (ApproximateSearch started in running)
                    {
                        started.Cancel();
                    }

                    return;
                }
            }

            if (running.Count > 0)
            {
                RunRoutes(running);
            }

            while (running.Count > 0)
            {
                ApproximateSearch search = running[^1];
                running.RemoveAt(running.Count - 1);
                bool result = false;
                try
                {
                    result = search.EndRoutes();
                }
                finally
                {
                    search.ClearResult();
                    search.EndCalculation(result);
                }
            }
        }
        finally
        {
            // Searches left running by an exception or a refusal end unsolved.
            foreach (ApproximateSearch search in running)
            {
                search.ClearResult();
                search.EndCalculation(false);
            }
        }
    }

    /// <inheritdoc />
    protected override void DoOnCancel()
    {
        lock (_lockObject)
        {
            _firstSearch?.Cancel();
            foreach (ISearchTactics search in _depthFirstSearchs.Keys)
            {
                search.Cancel();
            }
        }
    }

    // The breadth-first phase (or the reused one) and what follows from it: the search's result when
    // it ends there, or null when its depth-first routes are to run (they are then ready to run).
    private bool? PreparePhases()
    {
        _startTimestamp = Stopwatch.GetTimestamp();
        BreadthFirstSearch first = IsReusable(FirstPhase) ? FirstPhase! : new BreadthFirstSearch(InitialState, TimeOut, MaxStep, RouteSize)
        {
            IsCognitiveAbilityBasedSearchEnabled = IsCognitiveAbilityBasedSearchEnabled,
            IsIndependentRemovablePairsPriorityEnabled = IsIndependentRemovablePairsPriorityEnabled,
            IsParallelCalculationEnabled = IsParallelCalculationEnabled,
            MaxDegreeOfParallelism = MaxDegreeOfParallelism,
        };
        FirstPhase = first;

        lock (_lockObject)
        {
            _firstSearch = first;
        }

        // A cancel that ran before the phase was published could not reach it.
        if (IsCanceledOrTimeOut)
        {
            return false;
        }

        first.Calculate();
        if (IsCanceledOrTimeOut)
        {
            return false;
        }

        BranchStep = first.MaxCalculatedStep;
        MaxCalculatedStep = first.MaxCalculatedStep;
        NodeCount = first.NodeCount;
        BranchWidth = first.LastStepStateSize;
        DeadlockCount = first.DeadlockCount;

        if (first.IsSolvable && BranchStep < MaxStep)
        {
            _reachProbability = 0;
            _deepestStep = 0;
            _isRouteSolved = false;
            _cache = IsUseCache ? new StateCacheManager(InitialState.RemainingSteps) : null;
            _lastStates.EnsureCapacity(_lastStates.Count + BranchWidth);
            _route4LastStates.EnsureCapacity(_route4LastStates.Count + BranchWidth);
            _reachProbabilities.EnsureCapacity(_reachProbabilities.Count + BranchWidth);
            return null;
        }

        for (int i = 0; i < first.LastStepStateSize; i++)
        {
            if (IsCanceledOrTimeOut)
            {
                return false;
            }

            _lastStates.Add(first.GetLastStepState(i));
            _route4LastStates.Add(first.GetRoute4LastState(i));
            _reachProbabilities.Add(first.GetReachProbability4LastState(i));
            if (first.IsSolvable)
            {
                _reachProbability = first.GetReachProbability4LastState(i);
            }
        }

        return first.IsSolvable;
    }

    // The breadth-first phase has no random draws: with every pair expanded and no time limit, an ended,
    // uncancelled phase of the same start and settings is exactly the phase this search would compute.
    private bool IsReusable(BreadthFirstSearch? phase)
    {
        return phase is not null
            && phase.IsEndCalculation
            && !phase.IsCanceled
            && phase.TimeOut == 0
            && TimeOut == 0
            && !IsIndependentRemovablePairsPriorityEnabled
            && !phase.IsIndependentRemovablePairsPriorityEnabled
            && ReferenceEquals(phase.InitialState, InitialState)
            && phase.MaxStep == MaxStep
            && phase.RequiredWidth == RouteSize;
    }

    // The routes of the searches (each ready to run them) in one loop: route numbers are handed out one at
    // a time from a shared counter, all of the first search's, then the next one's, so no worker sits idle
    // while another still holds a run of unstarted routes. The loop runs one body per worker; a body keeps
    // one share per search it takes routes of and merges it into that search when it moves on.
    private static void RunRoutes(IReadOnlyList<ApproximateSearch> searches)
    {
        var ends = new int[searches.Count];
        int total = 0;
        for (int s = 0; s < searches.Count; s++)
        {
            total += searches[s].BranchWidth;
            ends[s] = total;
        }

        ParallelOptions options = searches[0].CreateParallelOptions();
        int workers = options.MaxDegreeOfParallelism == -1 ? Environment.ProcessorCount : options.MaxDegreeOfParallelism;
        int bodies = Math.Max(1, Math.Min(workers, total));
        var lastTaken = new RouteCounter { Value = -1 };
        Parallel.For(0, bodies, options, _ =>
        {
            DepthFirstPath path = DepthFirstPath.Rent();
            int s = 0;
            ApproximateSearch search = searches[0];
            ThreadResult? share = null;
            bool stopped = false;
            try
            {
                for (int i = Interlocked.Increment(ref lastTaken.Value); i < total; i = Interlocked.Increment(ref lastTaken.Value))
                {
                    if (i >= ends[s])
                    {
                        // A share of a search that stopped is not merged: the search ends cancelled or out of time.
                        if (share is not null && !stopped)
                        {
                            search.Merge(share);
                        }

                        share = null;
                        stopped = false;
                        while (i >= ends[s])
                        {
                            s++;
                        }

                        search = searches[s];
                    }

                    if (stopped)
                    {
                        continue;
                    }

                    share ??= new ThreadResult(search.BranchWidth / bodies + 8);
                    stopped = !search.RunRoute(s == 0 ? i : i - ends[s - 1], path, share);
                }
            }
            finally
            {
                path.Return();
            }

            if (share is not null && !stopped)
            {
                search.Merge(share);
            }
        });
    }

    // The shared route number, on a cache line of its own: every worker increments it once per route, and
    // the loop's other shared values (the searches and their route counts) must not sit on a line that moves
    // between the cores at each increment.
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct RouteCounter
    {
        [FieldOffset(64)]
        public int Value;
    }

    private void Merge(ThreadResult result)
    {
        lock (_lockObject)
        {
            _deepestStep = Math.Max(_deepestStep, result.MaxCalculatedStep);
            DepthFirstCalculationCount += result.DepthFirstCalculationCount;
            NodeCount += result.NodeCount;
            DeadlockCount += result.DeadlockCount;
            TimeOutRouteCount += result.TimeOutRouteCount;
            _lastStates.AddRange(result.LastStates);
            _route4LastStates.AddRange(result.Route4LastStates);
            _reachProbabilities.AddRange(result.ReachProbabilities);
            _reachProbability += result.ReachProbability;
            _isRouteSolved |= result.IsSolved;
        }
    }

    // The search's result once every one of its routes has run (or it stopped).
    private bool EndRoutes()
    {
        if (IsCanceledOrTimeOut)
        {
            return false;
        }

        MaxCalculatedStep += _deepestStep;
        _reachProbability = CutProbabilityBurrs(_reachProbability);
        return _isRouteSolved;
    }

    // Runs route number index into the worker's share; false once the search stopped (cancelled or out of
    // time): the share is then not merged.
    private bool RunRoute(int index, DepthFirstPath path, ThreadResult result)
    {
        if (IsCanceledOrTimeOut)
        {
            return false;
        }

        BreadthFirstSearch first = FirstPhase!;
        StateCacheManager? cache = _cache;
        State start = first.GetLastStepState(index);
        long share = GetRemainTimeOfRoute((long)Stopwatch.GetElapsedTime(_startTimestamp).TotalMilliseconds, BranchWidth, index);
        int timeOut = (int)Math.Min(int.MaxValue, share);
        if (!IsWalkable(index))
        {
            return RunRouteSearch(first, index, start, timeOut, cache, result);
        }

        // The route runs on the worker's own path buffers; this search's cancel reaches it directly.
        IRemoveRouteRecorder firstRoute = first.GetRoute4LastState(index);
        RouteClock clock = RouteClock.StartNew(timeOut);
        DepthFirstOutcome outcome = WalkRoute(index, path, clock);

        if (IsCanceledOrTimeOut)
        {
            return false;
        }

        if (clock.IsPast)
        {
            AddTimedOutRoute(result, start, firstRoute);
            return true;
        }

        result.MaxCalculatedStep = Math.Max(result.MaxCalculatedStep, outcome.MaxCalculatedStep);
        result.DepthFirstCalculationCount++;
        result.NodeCount += outcome.NodeCount;
        result.DeadlockCount += outcome.DeadlockCount;
        double probability = first.GetReachProbability4LastState(index) * outcome.ReachProbability;
        result.Add(outcome.LastState, outcome.Route, probability);
        if (outcome.Found)
        {
            result.IsSolved = true;
            result.ReachProbability += probability;
        }

        return true;
    }

    /// <summary>Route number <paramref name="index"/> of the breadth-first layer is walked on a path: its start
    /// has a pair to remove and its route may backtrack. The others run as a search object of their own.</summary>
    internal bool IsWalkable(int index)
    {
        State start = FirstPhase!.GetLastStepState(index);
        return RouteLimits(start).MaxReturnableStep != 0 && !start.IsCleared && start.HasRemovablePairs;
    }

    /// <summary>Walks route number <paramref name="index"/> (a walkable one) on the path, as a worker of this
    /// search walks it, within the clock's limit.</summary>
    internal DepthFirstOutcome WalkRoute(int index, DepthFirstPath path, RouteClock clock)
    {
        BreadthFirstSearch first = FirstPhase!;
        State start = first.GetLastStepState(index);
        (int maxStep, int maxReturnableStep) = RouteLimits(start);
        return path.Walk(
            start,
            maxStep,
            maxReturnableStep,
            IsCognitiveAbilityBasedSearchEnabled,
            IsIndependentRemovablePairsPriorityEnabled,
            _cache,
            this,
            clock,
            path.Random,
            first.GetRoute4LastState(index));
    }

    // The removals a route from start makes at most, and how far back it may return.
    private (int MaxStep, int MaxReturnableStep) RouteLimits(State start)
    {
        int maxStep = LimitStep(MaxStep - BranchStep, start.RemainingSteps);
        return (maxStep, MaxReturnableStep >= 0 ? Math.Min(MaxReturnableStep, maxStep) : maxStep);
    }

    // A route the path walk does not cover (no backtracking, or a start without a choice) runs as a search
    // object of its own, registered so that a cancel reaches it.
    private bool RunRouteSearch(BreadthFirstSearch first, int index, State start, int timeOut, StateCacheManager? cache, ThreadResult result)
    {
        var route = new CachedDepthFirstSearch(start, timeOut, MaxStep - BranchStep, MaxReturnableStep)
        {
            IsCognitiveAbilityBasedSearchEnabled = IsCognitiveAbilityBasedSearchEnabled,
            IsIndependentRemovablePairsPriorityEnabled = IsIndependentRemovablePairsPriorityEnabled,
            IsParallelCalculationEnabled = IsParallelCalculationEnabled,
            MaxDegreeOfParallelism = MaxDegreeOfParallelism,
            StateCacheManager = cache,
        };

        _depthFirstSearchs.TryAdd(route, 0);
        try
        {
            // A cancel whose snapshot missed this route is seen here, so the route does not run.
            if (!IsCanceled)
            {
                route.Calculate();
            }

            if (IsCanceledOrTimeOut)
            {
                return false;
            }

            IRemoveRouteRecorder firstRoute = first.GetRoute4LastState(index);
            if (route.IsTimeOut)
            {
                AddTimedOutRoute(result, start, firstRoute);
                return true;
            }

            result.MaxCalculatedStep = Math.Max(result.MaxCalculatedStep, route.MaxCalculatedStep);
            result.DepthFirstCalculationCount++;
            result.NodeCount += route.NodeCount;
            result.DeadlockCount += route.DeadlockCount;
            double probability = first.GetReachProbability4LastState(index) * route.GetReachProbability4LastState(0);
            result.Add(route.GetLastStepState(0), RemoveRouteRecorder.Append(firstRoute, route.GetRoute4LastState(0)), probability);
            if (route.IsSolvable)
            {
                result.IsSolved = true;
                result.ReachProbability += probability;
            }

            return true;
        }
        finally
        {
            _depthFirstSearchs.TryRemove(route, out _);
        }
    }

    private static void AddTimedOutRoute(ThreadResult result, State start, IRemoveRouteRecorder firstRoute)
    {
        result.DepthFirstCalculationCount++;
        result.NodeCount++;
        result.DeadlockCount++;
        result.TimeOutRouteCount++;
        result.Add(start, firstRoute, 0.0);
    }

    private void ClearResult()
    {
        lock (_lockObject)
        {
            _firstSearch = null;
            _depthFirstSearchs.Clear();
        }

        if (IsCanceledOrTimeOut)
        {
            _lastStates.Clear();
            _route4LastStates.Clear();
            _reachProbabilities.Clear();
            _reachProbability = 0;
            BranchStep = 0;
            BranchWidth = 0;
            TimeOutRouteCount = 0;
        }

        LastStepStateSize = _route4LastStates.Count;
    }
}
