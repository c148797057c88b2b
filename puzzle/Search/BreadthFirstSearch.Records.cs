using VarnokPuzzle.Board;

namespace VarnokPuzzle.Search;

public sealed partial class BreadthFirstSearch
{
    /// <summary>A layer entry's first recorded removal sequence and its summed reach probability.</summary>
    public sealed class NodeRecord
    {
        /// <summary>The record of the initial state: empty sequence, probability 1.</summary>
        public NodeRecord()
        {
            RemoveRouteRecorder = global::VarnokPuzzle.Search.RemoveRouteRecorder.TerminusPoint;
            ReachProbability = 1.0;
        }

        /// <summary>A child record: the parent's sequence plus one removal, an equal share of its probability.</summary>
        public NodeRecord(NodeRecord parantNodeRecord, int branchCount, int removedPair)
        {
            RemoveRouteRecorder = global::VarnokPuzzle.Search.RemoveRouteRecorder.Append(parantNodeRecord.RemoveRouteRecorder, removedPair);
            ReachProbability = parantNodeRecord.ReachProbability / branchCount;
        }

        /// <summary>One removal sequence from the initial state to this state.</summary>
        public IRemoveRouteRecorder RemoveRouteRecorder { get; }

        /// <summary>Summed probability of reaching this state.</summary>
        public double ReachProbability { get; private set; }

        /// <summary>Adds the share of another parent that reaches the same state.</summary>
        public void AddReachProbability(NodeRecord parantNodeRecord, int branchCount)
        {
            ReachProbability += parantNodeRecord.ReachProbability / branchCount;
        }

        /// <summary>Adds the probability of an equal state found by another worker.</summary>
        public void MargeReachProbability(NodeRecord brotherNodeRecord)
        {
            ReachProbability += brotherNodeRecord.ReachProbability;
        }
    }

    /// <summary>One worker's share of a layer expansion.</summary>
    public sealed class ThreadResult
    {
        /// <summary>States this worker expanded.</summary>
        public int NodeCount { get; set; }

        /// <summary>Deadlocked states this worker met.</summary>
        public int DeadlockCount { get; set; }

        /// <summary>Probability mass of those deadlocked states.</summary>
        public double ShadowRate { get; set; }

        /// <summary>The children this worker found, in the order found.</summary>
        public Dictionary<State, NodeRecord> NextRemovedRoutes { get; } = [];
    }
}
