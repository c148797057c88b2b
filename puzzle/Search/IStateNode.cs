using VarnokPuzzle.Board;

namespace VarnokPuzzle.Search;

/// <summary>One node of a removal path: a state, its reach factor and the node it came from.</summary>
public interface IStateNode
{
    /// <summary>The node's board state.</summary>
    State State { get; }

    /// <summary>Share of this node's candidates not found to fail (1 when none failed).</summary>
    double ReachProbability { get; }

    /// <summary>The node this one was reached from; null at the root.</summary>
    IStateNode? Parent { get; }
}
