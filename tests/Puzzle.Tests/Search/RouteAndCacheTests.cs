/*
 * Checks how removal routes are stored and read back, and how search nodes and the state cache
 * build on them. Recorders link to one another, so several routes can share a part, and each reads
 * in removal order whichever end it was extended at. A node adds the probability of reaching it,
 * taken from the failures reported to it and to the nodes before it. The cache gives, for a stored
 * state, the remaining route to the final state and the probability of that remainder.
 */
using VarnokPuzzle.Board;
using VarnokPuzzle.Search;

namespace VarnokPuzzle.Tests.Search;

public sealed class RouteAndCacheTests
{
    [Fact]
    public void RecordersShareTailsAndReadInRemovalOrder()
    {
        IRemoveRouteRecorder start = RemoveRouteRecorder.TerminusPoint;
        Assert.Empty(start.Route);

        IRemoveRouteRecorder ab = RemoveRouteRecorder.Append(RemoveRouteRecorder.Append(start, 1), 2);
        Assert.Equal([1, 2], ab.Route);
        Assert.Equal([1, 2], RemoveRouteRecorder.Prepend(RemoveRouteRecorder.Append(start, 2), 1).Route);

        IRemoveRouteRecorder abc = RemoveRouteRecorder.Append(ab, 3);
        IRemoveRouteRecorder abd = RemoveRouteRecorder.Append(ab, 4);
        Assert.Equal([1, 2, 3], abc.Route);
        Assert.Equal([1, 2, 4], abd.Route);
        // Both sides contain the shared 1, 2, and each must still read out its own copy: 1 2 3,
        // then 9, then 1 2 4.
        Assert.Equal([1, 2, 3, 9, 1, 2, 4], RemoveRouteRecorder.Append(abc, RemoveRouteRecorder.Prepend(abd, 9)).Route);

        IRemoveRouteRecorder whole = RemoveRouteRecorder.FromArray([5, 6, 7]);
        Assert.Equal([0, 5, 6, 7, 8], RemoveRouteRecorder.Prepend(RemoveRouteRecorder.Append(whole, 8), 0).Route);
        Assert.Same(RemoveRouteRecorder.TerminusPoint, RemoveRouteRecorder.FromArray([]));

        // Enumerating again gives the same sequence.
        Assert.Equal(abc.Route, abc.Route);
    }

    /// <summary>
    /// The cases lie on both sides of 255 and 65535, the largest byte and ushort, and mix small and
    /// large indexes in one path.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 255, 7 })]
    [InlineData(new[] { 256, 3, 65535 })]
    [InlineData(new[] { 12, 65536, 0 })]
    [InlineData(new[] { 9 })]
    public void AWholePathAfterAPrefixReadsBackInOrderWhateverItsIndexes(int[] path)
    {
        IRemoveRouteRecorder prefix = RemoveRouteRecorder.Append(RemoveRouteRecorder.Append(RemoveRouteRecorder.TerminusPoint, 300), 4);
        IRemoveRouteRecorder route = RemoveRouteRecorder.Append(prefix, path.AsSpan());

        Assert.Equal([300, 4, .. path], route.Route);
        Assert.Equal([300, 4, .. path, 5], RemoveRouteRecorder.Append(route, 5).Route);
        Assert.Equal(path, RemoveRouteRecorder.Append(RemoveRouteRecorder.TerminusPoint, path.AsSpan()).Route);
        // An empty span gives back the prefix object itself, not a new recorder with equal
        // content.
        Assert.Same(prefix, RemoveRouteRecorder.Append(prefix, ReadOnlySpan<int>.Empty));
    }

    [Fact]
    public void NodeReachProbabilityIsTheShareOfCandidatesNotFoundToFail()
    {
        var root = new SearchedStateNode(new State(TestBoards.ThreeOpenPairs()), 0, 3, false, false, null);
        Assert.Equal(3, root.BranchNumber);
        Assert.Equal(-1, root.RemovedPaiPair);
        Assert.Equal(1.0, root.ReachProbability);

        root.AddDeadlock();
        root.AddDeadlock();
        // Two of three candidates failed, which leaves (3 - 2) / 3.
        Assert.Equal(1.0 / 3, root.ReachProbability, 12);

        SearchedStateNode child = root.GetNext()!;
        Assert.Equal(2, child.BranchNumber);
        child.AddDeadlock();
        // The root's 1/3 times the child's own (2 - 1) / 2.
        Assert.Equal(1.0 / 6, child.TotalReachProbability, 12);
        Assert.Equal([root.RemovedPaiPair], child.Route.Route);
        Assert.Equal(1, child.ReachedStep);

        // The child above took the first of three candidates, so two are left. Reported dead ends
        // do not shorten what GetNext hands out.
        Assert.NotNull(root.GetNext());
        Assert.NotNull(root.GetNext());
        Assert.Null(root.GetNext());
    }

    [Fact]
    public void NodeReachesItsEndOnlyWithTheBudgetUsedUp()
    {
        var state = new State(TestBoards.ThreeOpenPairs());
        Assert.False(new SearchedStateNode(state, 0, 1, false, false, null).IsReachEnd);
        Assert.True(new SearchedStateNode(state, 0, 0, false, false, null).IsReachEnd);
        // A used-up budget is not enough: Cross offers no candidate, as the zero BranchNumber in
        // the next test shows, so this node is a dead end.
        Assert.False(new SearchedStateNode(new State(TestBoards.Cross()), 0, 0, false, false, null).IsReachEnd);
    }

    [Fact]
    public void IndependentFirstTriesOnlyOneCandidate()
    {
        var node = new SearchedStateNode(new State(TestBoards.ThreeOpenPairs()), 0, 3, false, true, null);
        Assert.Equal(1, node.BranchNumber);
        Assert.Equal(0, new SearchedStateNode(new State(TestBoards.Cross()), 0, 2, false, false, null).BranchNumber);
    }

    /// <summary>
    /// Removing a then b, or b then a, gives separate State objects for one position, and the cache
    /// has to treat them as the same state.
    /// </summary>
    [Fact]
    public void TwoPathsToOneStateAreStoredAsOneChain()
    {
        var s0 = new State(TestBoards.ThreeOpenPairs());
        int[] pairs = [.. s0.RemovablePairs];
        int a = pairs[0];
        int b = pairs[1];
        State sa = s0.GetRemovePairState(a, false);
        State sab = sa.GetRemovePairState(b, false);
        State sb = s0.GetRemovePairState(b, false);
        State sba = sb.GetRemovePairState(a, false);

        var cache = new StateCacheManager(s0.RemainingSteps);
        var root = new SimpleNode(s0, 1, null);
        cache.RegisterTerminalRoute(new SimpleNode(sab, 1, new SimpleNode(sa, 0.5, root)));

        // Only sab was stored, so a hit for sba shows that the lookup goes by position and not by
        // object.
        CachedStateNode joint = cache.GetCache(sba)!;
        Assert.NotNull(joint);
        // The second path stops at a state already stored, so its remainder comes from the joint:
        // 0.25 for sb times the joint's 1 gives 0.25.
        cache.RegisterCacheJointRoute(new SimpleNode(sba, 1, new SimpleNode(sb, 0.25, root)), joint.FinalProbability);

        Assert.Same(joint, cache.GetCache(sab));
        // Each entry's route starts at its own state, so sa needs only b and sb only a.
        Assert.Equal([b], cache.GetCache(sa)!.Route.Route);
        Assert.Equal([a], cache.GetCache(sb)!.Route.Route);
        Assert.Equal([a, b], cache.GetCache(s0)!.Route.Route);
        Assert.Equal(0.25, cache.GetCache(sb)!.FinalProbability);
        // The start lies on both paths, worth 0.5 through sa and 0.25 through sb; its entry stays
        // with the first.
        Assert.Equal(0.5, cache.GetCache(s0)!.FinalProbability);
        Assert.Same(sab, cache.GetCache(sb)!.FinalState);
        // Removing only the third pair lies on neither path.
        Assert.Null(cache.GetCache(s0.GetRemovePairState(pairs[2], false)));
    }
}
