using VarnokPuzzle.Board;

namespace VarnokPuzzle.Search;

/// <summary>A frozen link of a removal path.</summary>
public sealed class SimpleNode : IStateNode
{
    /// <summary>Creates a frozen link.</summary>
    public SimpleNode(State state, double reachProbability, IStateNode? parent)
    {
        State = state;
        ReachProbability = reachProbability;
        Parent = parent;
    }

    /// <inheritdoc />
    public State State { get; }

    /// <inheritdoc />
    public double ReachProbability { get; }

    /// <inheritdoc />
    public IStateNode? Parent { get; }
}
