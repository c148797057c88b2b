using System.Globalization;
using System.Text;
using VarnokPuzzle.Board;

namespace VarnokPuzzle.Search;

/// <summary>
/// Expands a state layer by layer; each layer holds every distinct state reachable by the same
/// number of removals, with the probability that uniformly random play reaches it.
/// </summary>
public sealed partial class BreadthFirstSearch : SearchTacticsBase
{
    private readonly object _lockObject = new();
    private double _reachProbability = -1;
    private State[] _lastStates = [];
    private NodeRecord[] _lastRecords = [];

    /// <summary>Creates a breadth-first search.</summary>
    /// <param name="initialState">State to expand.</param>
    /// <param name="timeOutMilliSeconds">Time limit; 0 for none.</param>
    /// <param name="maxStep">Removals to expand; 0 for all.</param>
    /// <param name="requiredWidth">Layer size at which the search stops early; 0 for never.</param>
    public BreadthFirstSearch(State initialState, int timeOutMilliSeconds, int maxStep, int requiredWidth)
        : base(initialState, timeOutMilliSeconds, maxStep)
    {
        if (requiredWidth < 0)
        {
            throw new ArgumentException("requiredWidth must be plus.");
        }

        RequiredWidth = requiredWidth;
    }

    /// <summary>Probability mass of the states found deadlocked while layers were expanded.</summary>
    public double ShadowRate { get; private set; }

    /// <summary>Layer size at which the search stops early; 0 for never.</summary>
    public int RequiredWidth { get; }

    /// <summary>Layers of fewer states are expanded on the calling thread: for them a parallel loop's start,
    /// merges and shared writes cost more than the expansion itself (a solve rate's layers, which stop at a
    /// few hundred states, took longer on eight workers than on one). 0 expands every layer in parallel.</summary>
    internal int SequentialLayerLimit { get; set; } = 1024;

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
                double sum = 0;
                foreach (NodeRecord record in _lastRecords)
                {
                    sum += record.ReachProbability;
                }

                _reachProbability = CutProbabilityBurrs(sum);
            }

            return _reachProbability;
        }
    }

    /// <inheritdoc />
    public override State GetLastStepState(int index) => _lastStates[index];

    /// <inheritdoc />
    public override IRemoveRouteRecorder GetRoute4LastState(int index) => _lastRecords[index].RemoveRouteRecorder;

    /// <inheritdoc />
    public override double GetReachProbability4LastState(int index) => _lastRecords[index].ReachProbability;

    /// <inheritdoc />
    public override string ToString()
    {
        var text = new StringBuilder();
        text.Append("Breadth First Search of : ").Append('\n');
        text.Append(InitialState.ToString()).Append('\n');
        text.Append(string.Format(CultureInfo.InvariantCulture, "[Settings] Max Step : {0:D}  Required Width : {1}", MaxStep, RequiredWidth)).Append('\n');
        if (IsEndCalculation)
        {
            text.Append(string.Format(
                CultureInfo.InvariantCulture,
                "[Result] {0}  Max Calculated Step : {1:D}  Last Step State Size : {2}  Node Count : {3}  Dead Lock Count : {4}  Shadow Ratio : {5:f2}",
                SearchResult,
                MaxCalculatedStep,
                LastStepStateSize,
                NodeCount,
                DeadlockCount,
                ShadowRate));
        }
        else
        {
            text.Append("[Result] never calculated yet.").Append('\n');
        }

        return text.ToString();
    }

    /// <inheritdoc />
    protected override bool DoCalculate()
    {
        MaxCalculatedStep = 0;
        var layer = new OrderedDictionary<State, NodeRecord> { { InitialState, new NodeRecord() } };

        if (!InitialState.HasRemovablePairs)
        {
            PublishLayer(layer);
            ShadowRate = 1;
            return InitialState.IsCleared;
        }

        if (RequiredWidth == 1)
        {
            PublishLayer(layer);
            return true;
        }

        ParallelOptions options = CreateParallelOptions();
        while (MaxCalculatedStep < MaxStep)
        {
            var next = new OrderedDictionary<State, NodeRecord>();
            OrderedDictionary<State, NodeRecord> current = layer;
            if (current.Count < SequentialLayerLimit || options.MaxDegreeOfParallelism == 1)
            {
                // The same expansion and merge as one worker of the parallel loop.
                ThreadResult? result = new ThreadResult();
                for (int i = 0; i < current.Count && result is not null; i++)
                {
                    result = Expand(current.GetAt(i), result);
                }

                Merge(result, next);
            }
            else
            {
                Parallel.For<ThreadResult?>(
                    0,
                    current.Count,
                    options,
                    () => new ThreadResult(),
                    (i, loop, result) =>
                    {
                        if (result is null || loop.IsStopped)
                        {
                            return null;
                        }

                        result = Expand(current.GetAt(i), result);
                        if (result is null)
                        {
                            loop.Stop();
                        }

                        return result;
                    },
                    result => Merge(result, next));
            }

            if (IsCanceledOrTimeOut)
            {
                return false;
            }

            if (next.Count == 0)
            {
                PublishLayer(layer);
                return false;
            }

            layer = next;
            MaxCalculatedStep++;
            if (RequiredWidth != 0 && layer.Count >= RequiredWidth)
            {
                break;
            }
        }

        PublishLayer(layer);
        ShadowRate = CutProbabilityBurrs(ShadowRate);
        foreach (State state in _lastStates)
        {
            if (!state.IsDeadlocked)
            {
                return true;
            }
        }

        return false;
    }

    private void PublishLayer(OrderedDictionary<State, NodeRecord> layer)
    {
        _lastStates = new State[layer.Count];
        _lastRecords = new NodeRecord[layer.Count];
        for (int i = 0; i < layer.Count; i++)
        {
            KeyValuePair<State, NodeRecord> entry = layer.GetAt(i);
            _lastStates[i] = entry.Key;
            _lastRecords[i] = entry.Value;
        }

        LastStepStateSize = layer.Count;
    }

    // Expands one entry into the worker's share; returns null once the search stopped (cancelled or out of
    // time): the worker then gives up and its share is not merged.
    private ThreadResult? Expand(KeyValuePair<State, NodeRecord> entry, ThreadResult result)
    {
        if (IsCanceledOrTimeOut)
        {
            return null;
        }

        (State state, NodeRecord record) = entry;
        result.NodeCount++;
        if (!state.HasRemovablePairs)
        {
            result.DeadlockCount++;
            result.ShadowRate += record.ReachProbability;
            return result;
        }

        Dictionary<State, NodeRecord> children = result.NextRemovedRoutes;
        if (IsIndependentRemovablePairsPriorityEnabled && state.HasIndependentRemovablePairs)
        {
            int pair = FirstOf(state.IndependentRemovablePairs);
            State child = state.GetRemovePairState(pair, false);
            if (children.TryGetValue(child, out NodeRecord? known))
            {
                known.AddReachProbability(record, 1);
            }
            else
            {
                children.Add(child, new NodeRecord(record, 1, pair));
            }

            return result;
        }

        int[] pairs = SearchStateHelper.GetRemovablePairArray(state);
        int branchCount = pairs.Length;
        foreach (int pair in pairs)
        {
            if (IsCanceledOrTimeOut)
            {
                return null;
            }

            State child = state.GetRemovePairState(pair, false);
            if (children.TryGetValue(child, out NodeRecord? known))
            {
                known.AddReachProbability(record, branchCount);
            }
            else
            {
                children.Add(child, new NodeRecord(record, branchCount, pair));
            }
        }

        return result;
    }

    private void Merge(ThreadResult? result, OrderedDictionary<State, NodeRecord> next)
    {
        if (result is null)
        {
            return;
        }

        lock (_lockObject)
        {
            NodeCount += result.NodeCount;
            DeadlockCount += result.DeadlockCount;
            ShadowRate += result.ShadowRate;
            foreach ((State state, NodeRecord record) in result.NextRemovedRoutes)
            {
                if (next.TryGetValue(state, out NodeRecord? known))
                {
                    known.MargeReachProbability(record);
                }
                else
                {
                    next.Add(state, record);
                }
            }
        }
    }

    private static int FirstOf(IEnumerable<int> pairs)
    {
        foreach (int pair in pairs)
        {
            return pair;
        }

        throw new InvalidOperationException("set is empty");
    }
}
