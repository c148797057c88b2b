using VarnokPuzzle.Board;

namespace VarnokPuzzle.Search;

/// <summary>
/// One link of a cached route chain: a state (by its tag), the probability product from it to
/// the chain's end, and the next state on the route.
/// </summary>
public sealed class CachedStateNode
{
    // Memo fields filled on first read without a lock; two threads may compute the same value,
    // and a reference write is atomic, so either result may win.
    private IRemoveRouteRecorder? _route;
    private State? _finalState;

    /// <summary>A chain end for the node's state, with a factor from a joined cache entry.</summary>
    public CachedStateNode(IStateNode stateNode, double baseProbability)
        : this(stateNode.State.StateTag, stateNode.ReachProbability * baseProbability, null)
    {
    }

    /// <summary>A chain end for the node's state, which is also the chain's final state.</summary>
    public CachedStateNode(IStateNode stateNode)
        : this(stateNode, 1.0)
    {
        _finalState = stateNode.State;
    }

    /// <summary>A plain link.</summary>
    public CachedStateNode(State.Tag tag, double finalProbability, CachedStateNode? nextNode)
    {
        Tag = tag;
        FinalProbability = finalProbability;
        NextNode = nextNode;
    }

    /// <summary>The state this link stands for.</summary>
    public State.Tag Tag { get; }

    /// <summary>Product of the reach factors from this state to the chain's end.</summary>
    public double FinalProbability { get; }

    /// <summary>The next state on the route; null at the chain's end.</summary>
    public CachedStateNode? NextNode { get; }

    /// <summary>Removal sequence from this state to the chain's end.</summary>
    public IRemoveRouteRecorder Route
    {
        get
        {
            IRemoveRouteRecorder? route = Volatile.Read(ref _route);
            if (route is not null)
            {
                return route;
            }

            // Built from the end of the chain iteratively; chains are as long as a game.
            var links = new List<CachedStateNode>();
            for (CachedStateNode? link = this; link is not null; link = link.NextNode)
            {
                IRemoveRouteRecorder? known = Volatile.Read(ref link._route);
                if (known is not null)
                {
                    route = known;
                    break;
                }

                links.Add(link);
            }

            for (int i = links.Count - 1; i >= 0; i--)
            {
                CachedStateNode link = links[i];
                route = link.NextNode is null
                    ? RemoveRouteRecorder.TerminusPoint
                    : RemoveRouteRecorder.Prepend(route!, link.Tag.GetDiffPair(link.NextNode.Tag));
                Volatile.Write(ref link._route, route);
            }

            return route!;
        }
    }

    /// <summary>The chain's end state.</summary>
    public State FinalState
    {
        get
        {
            State? state = Volatile.Read(ref _finalState);
            if (state is not null)
            {
                return state;
            }

            CachedStateNode link = this;
            while (Volatile.Read(ref link._finalState) is null && link.NextNode is not null)
            {
                link = link.NextNode;
            }

            state = Volatile.Read(ref link._finalState)
                ?? throw new InvalidOperationException("cached route has no final state");
            Volatile.Write(ref _finalState, state);
            return state;
        }
    }

    /// <summary>A new link for <paramref name="stateNode"/>'s state leading to this link.</summary>
    public CachedStateNode CreateParent(IStateNode stateNode)
    {
        return new CachedStateNode(stateNode.State.StateTag, stateNode.ReachProbability * FinalProbability, this);
    }
}
