using System.Diagnostics;
using VarnokPuzzle.Board;

namespace VarnokPuzzle.Search;

/// <summary>
/// The depth-first walk with bounded backtracking, over buffers that one thread reuses from walk to walk:
/// each depth's state words in slices of one word array, each depth's candidate pairs in slices of one
/// candidate array. A step allocates nothing; a walk makes one state object and one route for its result.
/// With a route cache every depth's state is made as an object too, because the cache keys and keeps them.
/// </summary>
/// <remarks>Belongs to one thread while rented; <see cref="Rent"/> hands out the thread's own spare.</remarks>
internal sealed class DepthFirstPath
{
    [ThreadStatic]
    private static DepthFirstPath? t_spare;

    private ulong[] _words = [];
    private int[] _candidates = [];
    private int[] _candidateStart = [];
    private int[] _candidateCount = [];
    private int[] _selected = [];
    private int[] _deadlocks = [];
    private State?[] _states = [];

    // The deepest node recorded as the result so far: its depth, words (or state with a cache), route
    // from the start and reach probability, taken when it was recorded.
    private ulong[] _resultWords = [];
    private int[] _resultRoute = [];
    private int _resultDepth;
    private State? _resultState;
    private double _resultProbability;

    private Analyzer _analyzer = null!;
    private int[] _pairMap = [];
    private int _stride;

    /// <summary>The path's own generator for candidate orders: as uniform as the shared one, without its
    /// per-draw lookup of the thread's generator (a cognitive order draws about two numbers per candidate).</summary>
    public Random Random { get; } = new();

    /// <summary>The calling thread's path (a new one when it has none to spare, or it is in use).</summary>
    public static DepthFirstPath Rent()
    {
        DepthFirstPath? path = t_spare;
        t_spare = null;
        return path ?? new DepthFirstPath();
    }

    /// <summary>Gives the path back to the calling thread; it keeps no state object alive.</summary>
    public void Return()
    {
        Array.Clear(_states);
        _resultState = null;
        _analyzer = null!;
        _pairMap = [];
        t_spare = this;
    }

    /// <summary>
    /// Walks from <paramref name="start"/> (which has a removable pair) towards <paramref name="maxStep"/>
    /// removals, backtracking at most <paramref name="maxReturnableStep"/> (at least 1) removals behind the
    /// deepest dead end.
    /// </summary>
    /// <param name="start">Start state; not cleared and not deadlocked.</param>
    /// <param name="maxStep">Removals to make, 1 .. the start's remaining steps.</param>
    /// <param name="maxReturnableStep">Backtracking bound, 1 .. <paramref name="maxStep"/>.</param>
    /// <param name="cognitive">Candidates in cognitive order.</param>
    /// <param name="independentFirst">Otherwise only the first independent removable pair when there is one.</param>
    /// <param name="cache">Shared route cache, or null.</param>
    /// <param name="owner">The search whose cancel or time-out stops the walk.</param>
    /// <param name="clock">A time limit of the walk's own, or none.</param>
    /// <param name="random">Generator of the candidate orders.</param>
    /// <param name="prefix">Removals that led to <paramref name="start"/>; the result route starts with them.</param>
    public DepthFirstOutcome Walk(
        State start,
        int maxStep,
        int maxReturnableStep,
        bool cognitive,
        bool independentFirst,
        StateCacheManager? cache,
        SearchTacticsBase owner,
        RouteClock clock,
        Random random,
        IRemoveRouteRecorder prefix)
    {
        Prepare(start, maxStep, cache is not null);
        var outcome = new DepthFirstOutcome();
        int maxCalculatedStep = 0;
        bool hasStuck = false;
        IStateNode? stuckMemory = null;

        start.CopyBlockTo(Block(0));
        if (cache is not null)
        {
            _states[0] = start;
        }

        ChooseCandidates(0, cognitive, independentFirst, random);
        _resultDepth = 0;
        _resultState = start;
        _resultProbability = 1.0;

        int depth = 0;
        while (true)
        {
            outcome.NodeCount++;

            if (cache is not null && cache.GetCache(_states[depth]!) is { } entry)
            {
                return JoinCache(ref outcome, cache, entry, depth, start, maxStep, prefix);
            }

            if (depth == maxStep && IsClearedOrLive(depth))
            {
                maxCalculatedStep = SetResult(depth, cache is not null);
                cache?.RegisterTerminalRoute(Chain(depth));
                outcome.Found = true;
                return Finish(ref outcome, maxCalculatedStep, start, prefix);
            }

            bool hasNext = false;
            int count = _candidateCount[depth];
            if (count > 0)
            {
                int selected = ++_selected[depth];
                if (selected < count)
                {
                    Push(depth, _candidates[_candidateStart[depth] + selected], cognitive, independentFirst, random, cache is not null);
                    hasNext = true;
                }
            }

            if (owner.IsCanceledOrTimeOut || clock.IsPast)
            {
                if (!hasStuck)
                {
                    maxCalculatedStep = SetResult(depth, cache is not null);
                    stuckMemory = cache is not null ? Chain(depth) : null;
                }

                if (cache is not null)
                {
                    cache.RegisterTerminalRoute(stuckMemory!);
                }

                return Finish(ref outcome, maxCalculatedStep, start, prefix);
            }

            if (hasNext)
            {
                depth++;
                continue;
            }

            outcome.DeadlockCount++;
            if (maxCalculatedStep < depth)
            {
                maxCalculatedStep = SetResult(depth, cache is not null);
                hasStuck = true;
                stuckMemory = cache is not null ? Chain(depth) : null;
            }

            if (maxReturnableStep < maxCalculatedStep - depth)
            {
                outcome.IsReturnLimitOver = true;
                break;
            }

            if (depth == 0)
            {
                break;
            }

            depth--;
            _deadlocks[depth]++;
        }

        if (cache is not null && stuckMemory is not null)
        {
            cache.RegisterTerminalRoute(stuckMemory);
        }

        return Finish(ref outcome, maxCalculatedStep, start, prefix);
    }

    private Span<ulong> Block(int depth) => _words.AsSpan(depth * _stride, _stride);

    private void Prepare(State start, int maxStep, bool withStates)
    {
        _analyzer = start.Analyzer;
        _pairMap = _analyzer.AllPossiblePaiPairs.Inverter!;
        _stride = State.BlockLength(_analyzer);
        int depths = maxStep + 1;
        EnsureLength(ref _words, depths * _stride);
        EnsureLength(ref _resultWords, _stride);
        EnsureLength(ref _resultRoute, depths);
        EnsureLength(ref _candidateStart, depths);
        EnsureLength(ref _candidateCount, depths);
        EnsureLength(ref _selected, depths);
        EnsureLength(ref _deadlocks, depths);
        EnsureLength(ref _candidates, 4 * _pairMap.Length);
        if (withStates)
        {
            EnsureLength(ref _states, depths);
        }

        _candidateStart[0] = 0;
    }

    private static void EnsureLength<T>(ref T[] array, int length)
    {
        if (array.Length < length)
        {
            array = new T[Math.Max(length, 2 * array.Length)];
        }
    }

    // The child of the node at depth for the candidate pair of bit, as the next depth's node.
    private void Push(int depth, int bit, bool cognitive, bool independentFirst, Random random, bool withStates)
    {
        int child = depth + 1;
        State.WriteChildBlock(_analyzer, Block(depth), Block(child), bit);
        if (withStates)
        {
            _states[child] = new State(_analyzer, Block(child));
        }

        _candidateStart[child] = _candidateStart[depth] + _candidateCount[depth];
        ChooseCandidates(child, cognitive, independentFirst, random);
    }

    // The candidate order of a node, chosen when the node is made: none for a cleared or deadlocked
    // state; the cognitive order; only the first independent removable pair; or the shuffled order.
    private void ChooseCandidates(int depth, bool cognitive, bool independentFirst, Random random)
    {
        _selected[depth] = -1;
        _deadlocks[depth] = 0;
        ReadOnlySpan<ulong> block = Block(depth);
        ReadOnlySpan<ulong> removable = State.RemovableWords(_analyzer, block);
        int start = _candidateStart[depth];
        if (!State.AnyBit(removable))
        {
            _candidateCount[depth] = 0;
            return;
        }

        EnsureCandidateRoom(start + _pairMap.Length);
        Span<int> slice = _candidates.AsSpan(start);
        if (cognitive)
        {
            _candidateCount[depth] = State.WriteCognitiveBits(_analyzer, removable, State.IndependentWords(_analyzer, block), slice, random);
            return;
        }

        ReadOnlySpan<ulong> independent = State.IndependentWords(_analyzer, block);
        if (independentFirst && State.AnyBit(independent))
        {
            slice[0] = FirstBit(independent);
            _candidateCount[depth] = 1;
            return;
        }

        _candidateCount[depth] = State.WriteShuffledBits(removable, slice, random);
    }

    private void EnsureCandidateRoom(int length)
    {
        if (_candidates.Length < length)
        {
            Array.Resize(ref _candidates, Math.Max(length, 2 * _candidates.Length));
        }
    }

    private static int FirstBit(ReadOnlySpan<ulong> words)
    {
        for (int w = 0; w < words.Length; w++)
        {
            if (words[w] != 0)
            {
                return (w << 6) + System.Numerics.BitOperations.TrailingZeroCount(words[w]);
            }
        }

        throw new InvalidOperationException("set is empty");
    }

    // The step budget is used up and the state is cleared or still has a removable pair.
    private bool IsClearedOrLive(int depth)
    {
        ReadOnlySpan<ulong> block = Block(depth);
        return State.IsClearedBlock(_analyzer, block) || State.AnyBit(State.RemovableWords(_analyzer, block));
    }

    // Share of the node's candidates not found to fail.
    private double ReachProbability(int depth)
    {
        int deadlocks = _deadlocks[depth];
        int count = _candidateCount[depth];
        return deadlocks == 0 ? 1.0 : (double)(count - deadlocks) / count;
    }

    // The product of the reach factors from the node up to the start, taken in that order.
    private double TotalReachProbability(int depth)
    {
        double product = 1.0;
        for (int d = depth; d >= 0; d--)
        {
            product *= ReachProbability(d);
        }

        return product;
    }

    private int SelectedPair(int depth) => _pairMap[_candidates[_candidateStart[depth] + _selected[depth]]];

    // Records the node as the result as it is now; returns its depth.
    private int SetResult(int depth, bool withStates)
    {
        _resultDepth = depth;
        _resultProbability = TotalReachProbability(depth);
        for (int d = 0; d < depth; d++)
        {
            _resultRoute[d] = SelectedPair(d);
        }

        if (withStates)
        {
            _resultState = _states[depth];
        }
        else
        {
            _resultState = null;
            Block(depth).CopyTo(_resultWords);
        }

        return depth;
    }

    private DepthFirstOutcome Finish(ref DepthFirstOutcome outcome, int maxCalculatedStep, State start, IRemoveRouteRecorder prefix)
    {
        outcome.MaxCalculatedStep = maxCalculatedStep;
        outcome.ReachProbability = _resultProbability;
        outcome.LastState = _resultDepth == 0 ? start : _resultState ?? new State(_analyzer, _resultWords);
        outcome.Route = RemoveRouteRecorder.Append(prefix, _resultRoute.AsSpan(0, _resultDepth));
        return outcome;
    }

    private DepthFirstOutcome JoinCache(ref DepthFirstOutcome outcome, StateCacheManager cache, CachedStateNode entry, int depth, State start, int maxStep, IRemoveRouteRecorder prefix)
    {
        Span<int> route = _resultRoute.AsSpan(0, depth);
        for (int d = 0; d < depth; d++)
        {
            route[d] = SelectedPair(d);
        }

        outcome.Route = RemoveRouteRecorder.Append(RemoveRouteRecorder.Append(prefix, route), entry.Route);
        outcome.LastState = entry.FinalState;
        outcome.ReachProbability = TotalReachProbability(depth) * entry.FinalProbability;
        outcome.MaxCalculatedStep = start.RemainingSteps - outcome.LastState.RemainingSteps;
        cache.RegisterCacheJointRoute(Chain(depth), entry.FinalProbability);
        outcome.Found = outcome.MaxCalculatedStep == maxStep && (outcome.LastState.HasRemovablePairs || outcome.LastState.IsCleared);
        return outcome;
    }

    // A frozen copy of the path from the start to the node, with the reach factors as they are now.
    private SimpleNode Chain(int depth)
    {
        SimpleNode? node = null;
        for (int d = 0; d <= depth; d++)
        {
            node = new SimpleNode(_states[d]!, ReachProbability(d), node);
        }

        return node!;
    }
}

/// <summary>What one depth-first walk found.</summary>
internal struct DepthFirstOutcome
{
    /// <summary>The walk reached its step limit on a cleared or live state, or joined a cached chain that did.</summary>
    public bool Found;

    /// <summary>Removals from the start to the result state.</summary>
    public int MaxCalculatedStep;

    /// <summary>Node visits.</summary>
    public int NodeCount;

    /// <summary>Nodes that ran out of candidates.</summary>
    public int DeadlockCount;

    /// <summary>The walk gave up because it would have had to backtrack further.</summary>
    public bool IsReturnLimitOver;

    /// <summary>The success state, the deepest dead end, or where the walk stopped.</summary>
    public State LastState;

    /// <summary>The given prefix, then the removals from the start to <see cref="LastState"/>.</summary>
    public IRemoveRouteRecorder Route;

    /// <summary>Reach probability of <see cref="LastState"/> from the start.</summary>
    public double ReachProbability;
}

/// <summary>A time limit measured from a start, in whole milliseconds as the searches count them; 0 for none.</summary>
internal readonly struct RouteClock(long startTimestamp, long limitMilliseconds)
{
    /// <summary>No limit.</summary>
    public static RouteClock None => default;

    /// <summary>A limit starting now; 0 for none.</summary>
    public static RouteClock StartNew(long limitMilliseconds) => new(limitMilliseconds > 0 ? Stopwatch.GetTimestamp() : 0, limitMilliseconds);

    /// <summary>More whole milliseconds than the limit have passed.</summary>
    public bool IsPast => limitMilliseconds > 0 && (long)Stopwatch.GetElapsedTime(startTimestamp).TotalMilliseconds > limitMilliseconds;
}
