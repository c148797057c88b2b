/*
 * Pins down the board state's contract on small hand-written boards: removal, forced removal,
 * equality, tags, candidate orders and connecting lines. Most tests build a State from text,
 * derive children with GetRemovePairState and check that parent and child each report their own
 * position. A child's pair sets are worked out on first read, which is why some tests read a child
 * late, after a failure or from several threads at once. Larger seeded layouts serve where many
 * candidate pairs are needed.
 */
using VarnokPuzzle.Board;

namespace VarnokPuzzle.Tests.Board;

public sealed class StateTests
{
    private static int Pair(int x0, int y0, int x1, int y1) => PaiPair.GetIndex(Position.GetIndex(x0, y0), Position.GetIndex(x1, y1));

    /// <summary>
    /// Four tiles of one kind in a square: the four side pairs are removable and the two diagonals
    /// are blocked, with two removals to clear.
    /// </summary>
    private static State Minimum() => new(Pais.String2PaiArray("一一\n一一"));

    [Fact]
    public void ClearedStatesOfOneStageAreEqual()
    {
        // Clears the same board once by rows and once by columns. The two end states have
        // different histories but must be equal and share a hash code, or a search could not merge
        // them.
        var start = Minimum();
        var byRows = start.GetRemovePairState(Pair(0, 0, 1, 0), false);
        Assert.Equal([Pair(0, 1, 1, 1)], byRows.RemovablePairs);
        var clearedByRows = byRows.GetRemovePairState(Pair(0, 1, 1, 1), false);
        var clearedByColumns = start.GetRemovePairState(Pair(0, 0, 0, 1), false).GetRemovePairState(Pair(1, 0, 1, 1), false);

        foreach (var cleared in new[] { clearedByRows, clearedByColumns })
        {
            Assert.True(cleared.IsCleared);
            Assert.False(cleared.IsDeadlocked);
            Assert.False(cleared.HasRemovablePairs);
            Assert.Equal(0, cleared.RemainingSteps);
            Assert.Empty(cleared.RemovablePairs);
            Assert.Empty(cleared.GetRemainedPairs());
        }
        Assert.Equal(clearedByRows, clearedByColumns);
        Assert.Equal(clearedByRows.GetHashCode(), clearedByColumns.GetHashCode());
        Assert.Equal(2, start.RemainingSteps);
        Assert.False(start.IsCleared);
    }

    [Fact]
    public void NoRemovablePairMeansDeadlocked()
    {
        // Each kind sits on a diagonal. Both L corners hold a tile of the other kind, and a way
        // round through the margin would need four segments, so neither pair can go.
        var state = new State(Pais.String2PaiArray("一二\n二一"));

        Assert.True(state.IsDeadlocked);
        Assert.False(state.HasRemovablePairs);
        Assert.Equal(2, state.RemainingSteps);
        Assert.Equal(2, state.GetRemainedPairs().Count);
        Assert.Empty(state.GetShuffledRemovablePairs());
        Assert.Empty(state.GetCognitiveAbilityBasedRemovablePairs());
        // Asking for one random pair throws on an empty set, whereas the list-returning methods
        // above give an empty result.
        Assert.Equal("set is empty", Assert.Throws<InvalidOperationException>(() => state.GetRandomRemovablePair()).Message);
    }

    [Fact]
    public void RemovingAPairThatIsNotRemovableNeedsForce()
    {
        var state = Minimum();
        var diagonal = Pair(0, 0, 1, 1);

        // Without force the check happens in the call itself. The same error covers a pair that is
        // on the board but blocked and one whose second cell lies outside the layout.
        Assert.Equal("Wrong PaiPairIndex", Assert.Throws<ArgumentException>(() => state.GetRemovePairState(diagonal, false)).Message);
        Assert.Equal("Wrong PaiPairIndex", Assert.Throws<ArgumentException>(() => state.GetRemovePairState(Pair(0, 0, 5, 5), false)).Message);

        // Forced: the other diagonal's corners are now empty, so it is removable.
        var child = state.GetRemovePairState(diagonal, true);
        Assert.Equal([Pair(1, 0, 0, 1)], child.RemovablePairs);
        Assert.Equal([Pair(1, 0, 0, 1)], child.IndependentRemovablePairs);
        Assert.Equal(Pai.NULL, child[0, 0]);
        Assert.Equal(Pai.M1, child[1, 0]);
        Assert.Equal(4, state.RemovablePairs.Count); // the parent is unchanged
    }

    [Fact]
    public async Task AForcedRemovalOfAForeignPairFailsOnEveryReadAndLeavesTheParentUsable()
    {
        var state = new State(Pais.String2PaiArray("一二\n二一"));
        var foreign = Pair(0, 0, 1, 0); // two different kinds: no pair of the layout
        // Forcing does not validate the pair: this call succeeds, and the fault appears only when
        // the child's pair sets are first read.
        var child = state.GetRemovePairState(foreign, true);

        Assert.Throws<KeyNotFoundException>(() => child.HasRemovablePairs);

        // The failed update is left pending, not half done: another thread meets the same fault instead of
        // waiting for an update that never ends.
        var again = Task.Run(() => Assert.Throws<KeyNotFoundException>(() => child.RemovablePairs));
        // The time limit turns a reader that waits for ever into a failed test instead of a hung
        // run.
        await again.WaitAsync(TimeSpan.FromSeconds(10));
        // The step count is the parent's 2 less 1 and can be read although the pair update failed.
        Assert.Equal(1, child.RemainingSteps);
        Assert.True(state.IsDeadlocked);
        Assert.Equal(2, state.GetRemainedPairs().Count);
    }

    [Fact]
    public void CellsOfRemovedTilesAndOfTheMarginAreEmpty()
    {
        var state = new State(Pais.String2PaiArray("一一二二\n三三四四"));
        var child = state.GetRemovePairState(Pair(2, 0, 3, 0), false);

        Assert.Equal(Pai.M2, state[2, 0]);
        Assert.Equal(Pai.NULL, child[2, 0]);
        Assert.Equal(Pai.M1, child[0, 0]);
        // Coordinates outside the layout read as empty instead of throwing, both in the margin and
        // far beyond it.
        Assert.Equal(Pai.NULL, child[-1, 0]);
        Assert.Equal(Pai.NULL, child[4, 1]);
        Assert.Equal(Pai.NULL, child[10, 10]);
        Assert.Equal("一一\u3000\u3000\n三三四四", child.ToString());
        // All six remaining tiles are open. Sorting removes any dependence on the order of
        // OpenPositions, so the expected list must itself ascend by position index, which means
        // row by row.
        Assert.Equal([Position.GetIndex(0, 0), Position.GetIndex(1, 0), Position.GetIndex(0, 1), Position.GetIndex(1, 1), Position.GetIndex(2, 1), Position.GetIndex(3, 1)],
            child.OpenPositions.ToArray().Order());
    }

    [Fact]
    public void EqualityAcrossAnalysesComparesKinds()
    {
        var a = new State(Pais.String2PaiArray("一一\n二二"));
        var b = new State(Pais.String2PaiArray("一一\n二二"));
        var c = new State(Pais.String2PaiArray("二二\n一一"));

        // Separate analyses of one layout must still compare equal, so equality cannot rest on
        // sharing an analyzer.
        Assert.NotSame(a.Analyzer, b.Analyzer);
        Assert.Equal(a, b);
        // Boards a and c fill the same cells with the kinds swapped. Their hash codes agree, so
        // only the comparison of kinds in Equals keeps them apart.
        Assert.Equal(a.GetHashCode(), c.GetHashCode());
        Assert.NotEqual(a, c);
        Assert.False(a.Equals(null));
        // The cast selects the object overload of Equals, which must answer false for a foreign
        // type.
        Assert.False(a.Equals((object)"一一"));
    }

    [Fact]
    public void TagsRecoverTheRemovedPair()
    {
        var start = Minimum();
        var pair = Pair(0, 0, 0, 1);
        var child = start.GetRemovePairState(pair, false);
        var grandChild = child.GetRemovePairState(Pair(1, 0, 1, 1), false);

        Assert.Equal(pair, start.StateTag.GetDiffPair(child.StateTag));
        // The difference is defined only from a state to its direct child. The reverse direction
        // and a distance of two removals are both refused.
        Assert.Equal("far tag", Assert.Throws<InvalidOperationException>(() => child.StateTag.GetDiffPair(start.StateTag)).Message);
        Assert.Equal("far tag", Assert.Throws<InvalidOperationException>(() => start.StateTag.GetDiffPair(grandChild.StateTag)).Message);
        // A tag identifies the position, not the object: removing the same pair again makes a new
        // child with an equal tag.
        Assert.Equal(child.StateTag, start.GetRemovePairState(pair, false).StateTag);
        Assert.NotEqual(child.StateTag, start.StateTag);
        Assert.Equal(1, child.StateTag.RemainingSteps);
    }

    [Fact]
    public void CandidateOrdersArePermutationsOfTheRemovablePairs()
    {
        var state = new State(TestLayouts.Full(17, 8, new Random(21)));
        for (var step = 0; step < 20 && state.HasRemovablePairs; step++)
        {
            var removable = state.RemovablePairs.ToArray();
            // Only the shuffled side is sorted, so this also requires RemovablePairs to enumerate
            // in ascending order.
            Assert.Equal(removable, state.GetShuffledRemovablePairs().Order());
            Assert.Equal(removable, state.GetCognitiveAbilityBasedRemovablePairs().Order());
            Assert.Contains(state.GetRandomRemovablePair(), removable);
            state = state.GetRemovePairState(state.GetRandomRemovablePair(), false);
        }

        // A single candidate is the smallest non-empty input for the cognitive ordering.
        var single = Minimum().GetRemovePairState(Pair(0, 0, 1, 0), false);
        Assert.Equal([Pair(0, 1, 1, 1)], single.GetCognitiveAbilityBasedRemovablePairs());
    }

    [Fact]
    public void ShuffledOrderVaries()
    {
        var state = new State(TestLayouts.Full(17, 8, new Random(3)));
        // Three pairs already have six orders, so 50 fair shuffles giving one and the same order
        // is practically impossible. With a single pair the test could not pass.
        Assert.True(state.RemovablePairs.Count >= 3);
        var orders = Enumerable.Range(0, 50).Select(_ => string.Join(",", state.GetShuffledRemovablePairs())).ToHashSet();
        Assert.True(orders.Count > 1);
    }

    // Neighbours, a straight line with empty cells, an L through one corner and a route through the margin.
    [Theory]
    [InlineData("三一二二一三\n四四五五六六\n七七八八九九\n白白發發中中", 2, 0, 3, 0, "(2,0) (3,0)")]
    [InlineData("一\u3000\u3000一二二\n三三四四五五\n六六七七八八\n九九白白發發", 0, 0, 3, 0, "(0,0) (3,0)")]
    [InlineData("二二三三四四\n五一\u3000\u3000五六\n七七八一八六\n白白發發中中", 1, 1, 3, 2, "(1,1) (3,1) (3,2)")]
    [InlineData("三一二二一三\n四四五五六六\n七七八八九九\n白白發發中中", 1, 0, 4, 0, "(1,0) (1,-1) (4,-1) (4,0)")]
    [InlineData("三一二二一三\n四四五五六六\n七七八八九九\n白白發發中中", 0, 0, 5, 0, "(0,0) (0,-1) (5,-1) (5,0)")]
    [InlineData("二二三三四四\n一五五六六七\n八八九九白七\n一白發發中中", 0, 1, 0, 3, "(0,1) (-1,1) (-1,3) (0,3)")]
    public void ConnectingLineCorners(string board, int x0, int y0, int x1, int y1, string expected)
    {
        var state = new State(Pais.String2PaiArray(board));
        var line = state.GetSampleRemoveRoute(Pair(x0, y0, x1, y1));
        // The text lists the start, each corner and the end. In the third case the line leaves
        // (1,1), crosses the empty cells to (3,1) and turns down to (3,2).
        Assert.Equal(expected, string.Join(" ", line.Select(p => $"({p.X},{p.Y})")));

        // Asked after the removal, as the stage does, the line is the same.
        var child = state.GetRemovePairState(Pair(x0, y0, x1, y1), false);
        // The child no longer holds the two tiles, yet it must still answer for the pair that was
        // just removed from it.
        Assert.Equal(line, child.GetSampleRemoveRoute(Pair(x0, y0, x1, y1)));
    }

    [Fact]
    public void ConnectingLineOfABlockedOrForeignPair()
    {
        var state = Minimum();
        // A blocked pair of the layout gives an empty line, while a pair that does not belong to
        // the layout throws.
        Assert.Empty(state.GetSampleRemoveRoute(Pair(0, 0, 1, 1)));
        var foreign = Pair(0, 0, 3, 3);
        Assert.Equal($"{foreign} is not PaiPair.", Assert.Throws<InvalidOperationException>(() => state.GetSampleRemoveRoute(foreign)).Message);
    }

    [Fact]
    public void ConcurrentReadersOfAPendingChildSeeOneUpdate()
    {
        var random = new Random(77);
        var state = new State(TestLayouts.Full(16, 7, random));
        // At least four threads contend even on a machine with few cores, and at most sixteen on a
        // large one.
        var threads = Math.Clamp(Environment.ProcessorCount, 4, 16);
        for (var step = 0; step < 20 && state.HasRemovablePairs; step++)
        {
            var pair = state.RemovablePairs.ToArray()[random.Next(state.RemovablePairs.Count)];
            // Two children of the same removal: the reference is read by this thread alone, while
            // the shared one stays pending until the workers reach it.
            var shared = state.GetRemovePairState(pair, false);
            var reference = state.GetRemovePairState(pair, false);
            var expected = reference.RemovablePairs.ToArray();
            var results = new int[threads][];
            using var start = new Barrier(threads);
            var workers = Enumerable.Range(0, threads).Select(i => new Thread(() =>
            {
                // The barrier releases the workers together, so that their first reads fall on the
                // still pending child. Without it the first thread might finish the update before
                // the others start.
                start.SignalAndWait();
                results[i] = shared.RemovablePairs.ToArray();
            })).ToList();
            workers.ForEach(t => t.Start());
            workers.ForEach(t => t.Join());
            Assert.All(results, r => Assert.Equal(expected, r));
            Assert.Equal(reference.GetRemainedPairs(), shared.GetRemainedPairs());
            // Continuing from the shared child makes later steps build on a state that was updated
            // under contention.
            state = shared;
        }
    }
}
