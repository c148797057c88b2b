using VarnokPuzzle.Board;

namespace VarnokPuzzle.Search;

/// <summary>
/// One live node of a depth-first path: its candidate pairs in the order they are tried and the
/// candidate being explored. Belongs to the thread of one search.
/// </summary>
public sealed class SearchedStateNode : IStateNode
{
    private static readonly int[] s_noCandidates = [];

    private readonly int _remainedCalcSteps;
    private readonly bool _isCognitiveAbilityBasedSearchEnabled;
    private readonly bool _isIndependentRemovablePairsPriorityEnabled;
    private readonly int[] _removablePairs;
    private int _selectedIndex = -1;

    /// <summary>Candidates tried from this node that failed.</summary>
    public int DeadlockCount;

    /// <summary>Creates a node and chooses its candidate order.</summary>
    public SearchedStateNode(
        State state,
        int reachedStep,
        int remainedCalcSteps,
        bool isCognitiveAbilityBasedSearchEnabled,
        bool isIndependentRemovablePairsPriorityEnabled,
        SearchedStateNode? parent)
    {
        State = state;
        ReachedStep = reachedStep;
        _remainedCalcSteps = remainedCalcSteps;
        _isCognitiveAbilityBasedSearchEnabled = isCognitiveAbilityBasedSearchEnabled;
        _isIndependentRemovablePairsPriorityEnabled = isIndependentRemovablePairsPriorityEnabled;
        Parent = parent;
        _removablePairs = ChooseCandidates(state, isCognitiveAbilityBasedSearchEnabled, isIndependentRemovablePairsPriorityEnabled);
    }

    /// <inheritdoc />
    public State State { get; }

    /// <summary>The node this one was reached from; null at the root.</summary>
    public SearchedStateNode? Parent { get; }

    IStateNode? IStateNode.Parent => Parent;

    /// <summary>Removals from the search's start (0 at the root).</summary>
    public int ReachedStep { get; }

    /// <summary>Number of candidates.</summary>
    public int BranchNumber => _removablePairs.Length;

    /// <inheritdoc />
    public double ReachProbability =>
        DeadlockCount == 0 ? 1.0 : (double)(BranchNumber - DeadlockCount) / BranchNumber;

    /// <summary>Product of the reach factors of this node and all its ancestors.</summary>
    public double TotalReachProbability
    {
        get
        {
            double product = 1.0;
            for (SearchedStateNode? node = this; node is not null; node = node.Parent)
            {
                product *= node.ReachProbability;
            }

            return product;
        }
    }

    /// <summary>The candidate being explored; -1 before the first.</summary>
    public int RemovedPaiPair =>
        _selectedIndex >= 0 && _selectedIndex < _removablePairs.Length ? _removablePairs[_selectedIndex] : -1;

    /// <summary>True when the step budget is used up and the state is cleared or not deadlocked.</summary>
    public bool IsReachEnd => _remainedCalcSteps == 0 && (State.IsCleared || State.HasRemovablePairs);

    /// <summary>Removal sequence from the root to this node.</summary>
    public IRemoveRouteRecorder Route
    {
        get
        {
            // One array for the whole path: the live nodes change their selection later, so the
            // sequence is captured now, and compactly, because search results keep it.
            int depth = 0;
            for (SearchedStateNode? node = Parent; node is not null; node = node.Parent)
            {
                depth++;
            }

            var pairs = new int[depth];
            for (SearchedStateNode? node = Parent; node is not null; node = node.Parent)
            {
                pairs[--depth] = node.RemovedPaiPair;
            }

            return RemoveRouteRecorder.FromArray(pairs);
        }
    }

    /// <summary>Advances to the next candidate and returns its child node; null when exhausted.</summary>
    public SearchedStateNode? GetNext()
    {
        if (_removablePairs.Length == 0)
        {
            return null;
        }

        _selectedIndex++;
        if (_selectedIndex >= _removablePairs.Length)
        {
            return null;
        }

        State child = State.GetRemovePairState(_removablePairs[_selectedIndex], false);
        return new SearchedStateNode(
            child,
            ReachedStep + 1,
            _remainedCalcSteps - 1,
            _isCognitiveAbilityBasedSearchEnabled,
            _isIndependentRemovablePairsPriorityEnabled,
            this);
    }

    /// <summary>Counts one more failed candidate.</summary>
    public void AddDeadlock()
    {
        DeadlockCount++;
    }

    /// <summary>A frozen copy of the path from this node to the root.</summary>
    public IStateNode Dump()
    {
        var nodes = new List<SearchedStateNode>();
        for (SearchedStateNode? node = this; node is not null; node = node.Parent)
        {
            nodes.Add(node);
        }

        SimpleNode? copy = null;
        for (int i = nodes.Count - 1; i >= 0; i--)
        {
            copy = new SimpleNode(nodes[i].State, nodes[i].ReachProbability, copy);
        }

        return copy!;
    }

    private static int[] ChooseCandidates(State state, bool cognitive, bool independentFirst)
    {
        if (!state.HasRemovablePairs)
        {
            return s_noCandidates;
        }

        if (cognitive)
        {
            return state.GetCognitiveAbilityBasedRemovablePairs();
        }

        if (independentFirst && state.HasIndependentRemovablePairs)
        {
            foreach (int pair in state.IndependentRemovablePairs)
            {
                return [pair];
            }
        }

        return state.GetShuffledRemovablePairs();
    }
}
