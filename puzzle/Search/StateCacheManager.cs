using System.Collections.Concurrent;
using VarnokPuzzle.Board;

namespace VarnokPuzzle.Search;

/// <summary>
/// Route cache shared by the depth-first searches of one approximate search: for each state
/// already settled by a stored path, the chain from it to that path's end. Entries are only added.
/// </summary>
public sealed class StateCacheManager
{
    private readonly ConcurrentDictionary<State.Tag, CachedStateNode>[] _cache;

    /// <summary>Creates one empty map per remaining-step count 0 .. <paramref name="max"/>.</summary>
    public StateCacheManager(int max)
    {
        _cache = new ConcurrentDictionary<State.Tag, CachedStateNode>[max + 1];
        for (int i = 0; i <= max; i++)
        {
            _cache[i] = new ConcurrentDictionary<State.Tag, CachedStateNode>();
        }
    }

    /// <summary>The cached link of the state, or null.</summary>
    public CachedStateNode? GetCache(State state)
    {
        int steps = state.RemainingSteps;
        if (steps >= _cache.Length)
        {
            return null;
        }

        return _cache[steps].TryGetValue(state.StateTag, out CachedStateNode? node) ? node : null;
    }

    /// <summary>Stores the path ending at <paramref name="endNode"/> as a chain ending there.</summary>
    public void RegisterTerminalRoute(IStateNode endNode)
    {
        InnerRegisterRoute(endNode, new CachedStateNode(endNode));
    }

    /// <summary>Stores the path ending at a state that is already cached, linked onto its chain.</summary>
    public void RegisterCacheJointRoute(IStateNode endNode, double cacheProbability)
    {
        InnerRegisterRoute(endNode, new CachedStateNode(endNode, cacheProbability));
    }

    private void InnerRegisterRoute(IStateNode endNode, CachedStateNode terminalNode)
    {
        IStateNode node = endNode;
        CachedStateNode link = terminalNode;
        while (true)
        {
            int steps = node.State.RemainingSteps;
            if (steps < _cache.Length)
            {
                link = _cache[steps].GetOrAdd(link.Tag, link);
            }

            if (node.Parent is null)
            {
                return;
            }

            link = link.CreateParent(node.Parent);
            node = node.Parent;
        }
    }
}
