/*
 * Plays removable pairs one after another from the initial state and reports a single end state
 * with its route and reach probability. DoCalculate settles a cleared or stuck start itself, then
 * picks one of two walks: a greedy one that never backtracks when MaxReturnableStep is 0,
 * otherwise DepthFirstPath.Walk over buffers rented for the call. Both may end early by joining a
 * route from the StateCacheManager and hand routes to it. Options and cache are read while
 * calculating, so they must be set beforehand; the results stay in fields that the index-based
 * getters read.
 */
using System.Globalization;
using System.Text;
using VarnokPuzzle.Board;

namespace VarnokPuzzle.Search;

/// <summary>
/// Follows one removal sequence towards the step limit, backtracking on dead ends but never more
/// than <see cref="MaxReturnableStep"/> removals behind the deepest point reached; optionally
/// shares settled routes with other searches through a <see cref="StateCacheManager"/>.
/// </summary>
public sealed class CachedDepthFirstSearch : SearchTacticsBase
{
    /// <summary>
    /// Playing _removeRoute from InitialState leads to this state, so code that changes one must
    /// change the other in the same step.
    /// </summary>
    private State _lastState;
    /// <summary>
    /// Kept after a failed search too: SolvableProbability then gives 0, while
    /// GetReachProbability4LastState still returns this value.
    /// </summary>
    private double _reachProbability = 1.0;
    private IRemoveRouteRecorder _removeRoute = RemoveRouteRecorder.TerminusPoint;

    /// <summary>Creates a depth-first search with a time limit.</summary>
    /// <param name="initialState">State to start from.</param>
    /// <param name="timeOutMilliSeconds">Time limit; 0 for none.</param>
    /// <param name="maxStep">Removals to search; 0 for all.</param>
    /// <param name="maxReturnableStep">Backtracking bound; negative for unbounded.</param>
    public CachedDepthFirstSearch(State initialState, int timeOutMilliSeconds, int maxStep, int maxReturnableStep)
        : base(initialState, timeOutMilliSeconds, maxStep)
    {
        // Clamps against the MaxStep property: with MaxStep 10, an argument of 25 or of -1 gives
        // 10, and 4 stays 4.
        MaxReturnableStep = maxReturnableStep >= 0 ? Math.Min(maxReturnableStep, MaxStep) : MaxStep;
        // The search ends in exactly one state, which is why CheckIndex accepts only index 0.
        LastStepStateSize = 1;
        _lastState = initialState;
    }

    /// <summary>Creates a depth-first search without a time limit.</summary>
    public CachedDepthFirstSearch(State initialState, int maxStep, int maxReturnableStep)
        : this(initialState, 0, maxStep, maxReturnableStep)
    {
    }

    /// <summary>How far behind the deepest point reached the search may backtrack.</summary>
    public int MaxReturnableStep { get; set; }

    /// <summary>True when the search gave up because it would have had to backtrack further.</summary>
    public bool IsReturnLimitOver { get; set; }

    /// <summary>The shared route cache, or null for none; set before <see cref="SearchTacticsBase.Calculate"/>.</summary>
    public StateCacheManager? StateCacheManager { get; set; }

    /// <summary>Generator of the candidate orders; null for the shared one (tests pin it).</summary>
    internal Random? CandidateRandom { get; set; }

    /// <inheritdoc />
    public override double SolvableProbability => IsSolvable ? _reachProbability : 0;

    /// <inheritdoc />
    public override State GetLastStepState(int index)
    {
        CheckIndex(index);
        return _lastState;
    }

    /// <inheritdoc />
    public override IRemoveRouteRecorder GetRoute4LastState(int index)
    {
        CheckIndex(index);
        return _removeRoute;
    }

    /// <inheritdoc />
    public override double GetReachProbability4LastState(int index)
    {
        CheckIndex(index);
        return _reachProbability;
    }

    /// <inheritdoc />
    public override string ToString()
    {
        var text = new StringBuilder();
        text.Append("Depth First Search of : ").Append('\n');
        text.Append(InitialState.ToString()).Append('\n');
        if (!IsEndCalculation)
        {
            text.Append("never calculated yet.").Append('\n');
            return text.ToString();
        }

        text.Append(string.Format(CultureInfo.InvariantCulture, "[Settings] Max Step : {0:D}  Max Returnable Step : {1:D}", MaxStep, MaxReturnableStep)).Append('\n');
        text.Append(string.Format(
            CultureInfo.InvariantCulture,
            "[Result] {0}  Max Calculated Step : {1:D}  Node Count : {2}  Dead Lock Count : {3}",
            SearchResult,
            MaxCalculatedStep,
            NodeCount,
            DeadlockCount));
        return text.ToString();
    }

    /// <inheritdoc />
    protected override bool DoCalculate()
    {
        // Tested before HasRemovablePairs because a cleared state has no pairs left either and
        // would otherwise count as a failure.
        if (InitialState.IsCleared)
        {
            return true;
        }

        if (!InitialState.HasRemovablePairs)
        {
            return false;
        }

        // Walk requires a backtracking bound of at least 1, so 0 needs the separate greedy walk.
        if (MaxReturnableStep == 0)
        {
            return DoCalculateForNotReturn();
        }

        DepthFirstPath path = DepthFirstPath.Rent();
        try
        {
            // No clock of its own is passed: the walk polls this search for cancellation and
            // time-out. Without a pinned CandidateRandom, the path's own generator orders the
            // candidates.
            DepthFirstOutcome outcome = path.Walk(
                InitialState,
                MaxStep,
                MaxReturnableStep,
                IsCognitiveAbilityBasedSearchEnabled,
                IsIndependentRemovablePairsPriorityEnabled,
                StateCacheManager,
                this,
                RouteClock.None,
                CandidateRandom ?? path.Random,
                RemoveRouteRecorder.TerminusPoint);
            NodeCount = outcome.NodeCount;
            DeadlockCount = outcome.DeadlockCount;
            MaxCalculatedStep = outcome.MaxCalculatedStep;
            IsReturnLimitOver = outcome.IsReturnLimitOver;
            _lastState = outcome.LastState;
            _removeRoute = outcome.Route;
            _reachProbability = outcome.ReachProbability;
            return outcome.Found;
        }
        finally
        {
            // Runs on exceptions as well, so the thread gets its buffers back and the path drops
            // its state references.
            path.Return();
        }
    }

    /// <summary>
    /// Each node gets reach factor 1, since a walk that never returns to a node has no failed
    /// candidates to discount. Cancellation or time-out returns false, leaving the state and route
    /// of the last removal made and registering nothing in the cache.
    /// </summary>
    private bool DoCalculateForNotReturn()
    {
        StateCacheManager? cache = StateCacheManager;
        State current = InitialState;
        IStateNode currentNode = new SimpleNode(current, 1, null);
        MaxCalculatedStep = 0;
        _lastState = current;
        _reachProbability = 1;
        if (IsCanceled)
        {
            return false;
        }

        while (!IsTimeOut)
        {
            // Looked up before the dead-end test, so a state with a cached route is joined instead
            // of being counted as a deadlock here.
            if (cache is not null && cache.GetCache(current) is { } entry)
            {
                bool joined = JoinCache(cache, entry, _removeRoute, currentNode, 1.0);

                // The greedy walk reports its joined result with probability 1.
                _reachProbability = 1;
                return joined;
            }

            if (!current.HasRemovablePairs)
            {
                DeadlockCount++;
                cache?.RegisterTerminalRoute(currentNode);
                // Any dead end exceeds a bound of zero, so the first one ends the walk.
                IsReturnLimitOver = true;
                return false;
            }

            // Counts only states that are expanded: a success after 3 removals gives 3, where
            // DepthFirstPath.Walk without dead ends gives 4 because it also counts the final node.
            NodeCount++;
            int pair = PickGreedyPair(current);
            State child = current.GetRemovePairState(pair, false);
            MaxCalculatedStep++;
            var childNode = new SimpleNode(child, 1, currentNode);
            _lastState = child;
            _removeRoute = RemoveRouteRecorder.Append(_removeRoute, pair);

            // A child that is stuck exactly at MaxStep falls through, and the next pass handles it
            // as a dead end unless the time runs out first or a cached route is joined.
            if (MaxCalculatedStep == MaxStep && (child.HasRemovablePairs || child.IsCleared))
            {
                cache?.RegisterTerminalRoute(childNode);
                return true;
            }

            if (IsCanceled)
            {
                return false;
            }

            current = child;
            currentNode = childNode;
        }

        return false;
    }

    /// <summary>
    /// Joins the route so far to the cached remainder. The step count comes from the remaining
    /// steps: 72 at the start and 60 at the cached end make 12. Success needs exactly MaxStep, so
    /// with MaxStep 20 that join returns false, though its state and route are still kept as the
    /// result.
    /// </summary>
    private bool JoinCache(StateCacheManager cache, CachedStateNode entry, IRemoveRouteRecorder routeToNode, IStateNode node, double nodeProbability)
    {
        _removeRoute = RemoveRouteRecorder.Append(routeToNode, entry.Route);
        _lastState = entry.FinalState;
        _reachProbability = nodeProbability * entry.FinalProbability;
        MaxCalculatedStep = InitialState.RemainingSteps - _lastState.RemainingSteps;
        cache.RegisterCacheJointRoute(node, entry.FinalProbability);
        return MaxCalculatedStep == MaxStep && (_lastState.HasRemovablePairs || _lastState.IsCleared);
    }

    /// <summary>
    /// Requires a state with a removable pair, which the caller has checked. The cognitive order
    /// takes precedence over the independent-pair priority, and CandidateRandom is not used in any
    /// branch.
    /// </summary>
    private int PickGreedyPair(State state)
    {
        if (IsCognitiveAbilityBasedSearchEnabled)
        {
            return state.GetCognitiveAbilityBasedRemovablePairs()[0];
        }

        if (IsIndependentRemovablePairsPriorityEnabled && state.HasIndependentRemovablePairs)
        {
            foreach (int pair in state.IndependentRemovablePairs)
            {
                return pair;
            }
        }

        return state.GetRandomRemovablePair();
    }

    private static void CheckIndex(int index)
    {
        if (index != 0)
        {
            throw new IndexOutOfRangeException();
        }
    }
}
