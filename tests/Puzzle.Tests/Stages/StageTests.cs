/*
 * Exercises a stage as a player uses it: removing pairs, stepping back, resetting and reading
 * cells, with the status flags following the present board. A stage keeps its starting board, a
 * list of states and the removed pairs, so each step can be undone in reverse order. Some sizes
 * are held internally with width and height swapped, and several tests check that callers still
 * see display coordinates in cells, pairs and routes. Snapshot turns the present board into text,
 * which these tests and the JSON tests use to compare boards.
 */
using VarnokPuzzle.Board;
using VarnokPuzzle.Stages;

namespace VarnokPuzzle.Tests.Stages;

public sealed class StageTests
{
    [Fact]
    public void ANewStage_IsAtItsStart()
    {
        var stage = new MinedStage(StageSize.L14_6, 4711, 0);
        Assert.True(stage.IsInitialState);
        Assert.Equal(0, stage.Step);
        Assert.Empty(stage.GetRemovedPairs());
        Assert.Null(stage.StepBack());
        Assert.False(stage.IsSearched);
        Assert.Equal(0, stage.SolveRate);
        Assert.False(stage.IsCleared);
        // Each step takes two tiles, so 84 cells make 42 steps.
        Assert.Equal(14 * 6 / 2, stage.RemainingSteps);
        Assert.Equal(4711, stage.Seed);
        Assert.Equal(0, stage.ShuffleSeed);

        var rated = new MinedStage(StageSize.L14_6, 4711, 0, 0.25);
        Assert.True(rated.IsSearched);
        Assert.Equal(0.25, rated.SolveRate);
        Assert.True(rated.IsSolvable);
    }

    [Fact]
    public void RemoveThenStepBack_ReturnsTheSameObject_AndTheInitialBoard()
    {
        var stage = new MinedStage(StageSize.L14_6, 4711, 0);
        PaiPair pair = stage.RemovablePairs[0];
        Assert.True(stage.RemoveIfPossible(pair));
        Assert.Equal(1, stage.Step);
        Assert.False(stage.IsInitialState);
        // The indexer reads the present board, while GetInitialPai keeps answering from the
        // starting one.
        Assert.Equal(Pai.NULL, stage[pair.Position0]);
        Assert.NotEqual(Pai.NULL, stage.GetInitialPai(pair.Position0));
        Assert.DoesNotContain(pair, stage.RemovablePairs);

        // Stepping back hands out the same object that was passed in, so callers may compare by
        // reference.
        Assert.Same(pair, stage.StepBack());
        Assert.True(stage.IsInitialState);
        Assert.Equal(stage.GetInitialPai(pair.Position0), stage[pair.Position0]);
        Assert.Contains(pair, stage.RemovablePairs);
    }

    [Fact]
    public void ANonRemovablePair_ChangesNothing()
    {
        var stage = new MinedStage(StageSize.L14_6, 4711, 0);
        // Same kind, but with no open connection at the start.
        PaiPair blocked = stage.RemainedPairs.First(pair => !stage.RemovablePairs.Contains(pair));
        // Takes the first cell in the top row whose kind differs from the corner's. One is sure to
        // exist, because a kind has four tiles and the row 14 cells.
        Position other = Enumerable.Range(1, 13).Select(x => Position.Get(x, 0)).First(p => stage[p] != stage[0, 0]);
        PaiPair differentKinds = PaiPair.Get(Position.Get(0, 0), other);
        Assert.False(stage.RemoveIfPossible(blocked));
        Assert.False(stage.RemoveIfPossible(differentKinds));
        Assert.Equal(0, stage.Step);
        Assert.True(stage.IsInitialState);
    }

    [Fact]
    public void Reset_AfterFiveRemovals_KeepsTheRate()
    {
        var stage = new MinedStage(StageSize.L16_7, 99, 5, 0.5);
        var before = Snapshot(stage);
        for (int i = 0; i < 5; i++)
        {
            Assert.True(stage.RemoveIfPossible(stage.RemovablePairs[^1]));
        }
        Assert.Equal(5, stage.Step);
        Assert.Equal(5, stage.GetRemovedPairs().Length);
        stage.Reset();
        Assert.Equal(0, stage.Step);
        Assert.True(stage.IsInitialState);
        // After a reset the latest state is the very first object, not a rebuilt board that merely
        // looks the same.
        Assert.Same(stage.States[0], stage.States[^1]);
        Assert.Equal(before, Snapshot(stage));
        Assert.True(stage.IsSearched);
        // The rate belongs to the starting board, so a reset has no reason to drop it.
        Assert.Equal(0.5, stage.SolveRate);
    }

    [Fact]
    public void StepBack_WalksTheWholeHistoryInReverse()
    {
        var stage = new MinedStage(StageSize.L8_4, 31, 0);
        // Starts with the untouched board, so boards[i] is the board before removal i. After three
        // removals, the first step back returns removed[2] and must show boards[2].
        var boards = new List<string> { Snapshot(stage) };
        var removed = new List<PaiPair>();
        while (stage.RemovablePairs.Count > 0)
        {
            PaiPair pair = stage.RemovablePairs[0];
            Assert.True(stage.RemoveIfPossible(pair));
            removed.Add(pair);
            boards.Add(Snapshot(stage));
        }
        Assert.Equal(removed, stage.GetRemovedPairs());
        for (int i = removed.Count - 1; i >= 0; i--)
        {
            Assert.Same(removed[i], stage.StepBack());
            Assert.Equal(boards[i], Snapshot(stage));
        }
        Assert.Null(stage.StepBack());
    }

    /// <summary>
    /// Plays greedily, always taking the first removable pair, and stops trying seeds once both
    /// endings have been seen.
    /// </summary>
    [Fact]
    public void ClearAndDeadlock_AreThoseOfThePresentBoard()
    {
        bool sawClear = false, sawDeadlock = false;
        for (int seed = 0; seed < 60 && !(sawClear && sawDeadlock); seed++)
        {
            var stage = new MinedStage(StageSize.L6_4, seed, 0);
            while (stage.RemovablePairs.Count > 0)
            {
                Assert.False(stage.IsDeadlocked);
                Assert.True(stage.RemoveIfPossible(stage.RemovablePairs[0]));
            }
            if (stage.IsCleared)
            {
                sawClear = true;
                // Neither ending has a removable pair left; what makes a deadlock is that tiles
                // remain.
                Assert.False(stage.IsDeadlocked);
                Assert.Equal(0, stage.RemainingSteps);
                Assert.Empty(stage.RemainedPairs);
                Assert.Empty(stage.OpenPositions);
            }
            else
            {
                sawDeadlock = true;
                Assert.True(stage.IsDeadlocked);
                Assert.True(stage.RemainingSteps > 0);
                Assert.NotEmpty(stage.RemainedPairs);
            }
        }
        // Without these two checks, one of the branches above might never have run unnoticed.
        Assert.True(sawClear);
        Assert.True(sawDeadlock);
    }

    [Fact]
    public void RemoveWithoutTest_ReplaysAKnownSequence()
    {
        var played = new MinedStage(StageSize.L8_4, 8, 0);
        for (int i = 0; i < 4 && played.RemovablePairs.Count > 0; i++)
        {
            played.RemoveIfPossible(played.RemovablePairs[^1]);
        }
        var replayed = new MinedStage(StageSize.L8_4, 8, 0);
        // The order matters: a later pair may be reachable just because an earlier removal opened
        // its path.
        foreach (PaiPair pair in played.GetRemovedPairs())
        {
            Assert.True(replayed.Remove(pair));
        }
        Assert.Equal(Snapshot(played), Snapshot(replayed));
        Assert.Equal(played.GetRemovedPairs(), replayed.GetRemovedPairs());
    }

    /// <summary>
    /// On a board of 14 x 6 the last real cell is [13, 5]. Reading one step beyond an edge gives an
    /// empty cell instead of an exception; connecting lines can run through that margin.
    /// </summary>
    [Fact]
    public void MarginCells_ReadAsEmpty()
    {
        var stage = new MinedStage(StageSize.L14_6, 1, 0);
        Assert.Equal(Pai.NULL, stage[-1, 0]);
        Assert.Equal(Pai.NULL, stage[14, 0]);
        Assert.Equal(Pai.NULL, stage[0, -1]);
        Assert.Equal(Pai.NULL, stage[Position.Get(3, 6)]);
        Assert.Equal(Pai.NULL, stage.GetInitialPai(Position.Get(14, 5)));
        Assert.NotEqual(Pai.NULL, stage[13, 5]);
    }

    /// <summary>
    /// The flag says whether the stage holds the board swapped inside: P10_12 is shown 10 wide but
    /// analysed 12 wide, whereas P8_11 is held as shown.
    /// </summary>
    [Theory]
    [InlineData(StageSize.P10_12, true)]
    [InlineData(StageSize.P9_12, true)]
    [InlineData(StageSize.P11_12, true)]
    [InlineData(StageSize.P8_11, false)]
    [InlineData(StageSize.P8_10, false)]
    [InlineData(StageSize.L17_8, false)]
    public void TransposedSizes_AreInvisibleAtTheInterface(StageSize size, bool heldTransposed)
    {
        int width = StageSizes.GetWidth(size);
        int height = StageSizes.GetHeight(size);
        var stage = new MinedStage(size, 2024, 7);
        Assert.Equal(heldTransposed ? height : width, stage.States[0].Analyzer.Width);

        // The generator's array is in display orientation, so it serves as the reference for each
        // cell.
        Pai[,] generated = LayoutInflater.InflatePaiArray(size, 2024, 7);
        for (int x = 0; x < width; x++)
        {
            for (int y = 0; y < height; y++)
            {
                Assert.Equal(generated[x, y], stage[x, y]);
                Assert.Equal(generated[x, y], stage.GetInitialPai(Position.Get(x, y)));
            }
        }

        Assert.All(stage.RemovablePairs, pair => AssertOnBoard(pair, width, height));
        Assert.All(stage.RemainedPairs, pair =>
        {
            AssertOnBoard(pair, width, height);
            Assert.Equal(stage[pair.Position0], stage[pair.Position1]);
        });
        Assert.All(stage.OpenPositions, position => Assert.NotEqual(Pai.NULL, stage[position]));

        // The history holds the caller's objects, and each removal clears exactly the display cells.
        var given = new List<PaiPair>();
        for (int i = 0; i < 6; i++)
        {
            PaiPair pair = stage.RemovablePairs[i % stage.RemovablePairs.Count];
            Assert.True(stage.RemoveIfPossible(pair));
            given.Add(pair);
            Assert.Equal(Pai.NULL, stage[pair.Position0]);
            Assert.Equal(Pai.NULL, stage[pair.Position1]);

            // The route can be asked for after the pair is gone. It has 2 to 4 points, that is one
            // to three straight segments.
            IReadOnlyList<Position> route = stage.GetSampleRemoveRoute(pair);
            Assert.InRange(route.Count, 2, 4);
            Assert.Same(pair.Position0, route[0]);
            Assert.Same(pair.Position1, route[^1]);
            for (int k = 1; k < route.Count; k++)
            {
                // Neighbouring points share a column or a row; a route whose ends alone were
                // turned back to display orientation would fail here.
                Assert.True(route[k - 1].X == route[k].X || route[k - 1].Y == route[k].Y);
            }
        }
        Assert.Equal(given, stage.GetRemovedPairs());
        for (int i = 0; i < given.Count; i++)
        {
            Assert.Same(given[i], stage.GetRemovedPairs()[i]);
        }
    }

    /// <summary>
    /// Three pairs are laid out to give one route each with four, two and three points. Their
    /// coordinates are asymmetric, so swapped axes would show.
    /// </summary>
    [Theory]
    [InlineData(StageSize.P7_12)]
    [InlineData(StageSize.P7_8)]
    public void ConnectingLines_AreInDisplayOrientation(StageSize size)
    {
        Pai[,] layout = StageSizes.GetNullPaiArray(size);
        layout[0, 1] = layout[6, 1] = Pai.M1;
        // These two tiles block rows 1 and 2 between the M1 tiles, which forces a detour. Row 0
        // gives the shorter one; row 3 is open as well but farther away.
        layout[3, 1] = layout[3, 2] = Pai.M2;
        layout[0, 4] = layout[2, 6] = Pai.M3;
        var stage = new FreeSetStage(size, layout);

        PaiPair around = PaiPair.Get(0, 1, 6, 1);
        Assert.True(stage.RemoveIfPossible(around));
        Assert.Equal(new[] { (0, 1), (0, 0), (6, 0), (6, 1) }, Points(stage.GetSampleRemoveRoute(around)));

        // The cells are given in reverse, yet the route starts at (3, 1): the pair puts its
        // positions in a fixed order.
        PaiPair adjacent = PaiPair.Get(3, 2, 3, 1);
        Assert.True(stage.RemoveIfPossible(adjacent));
        Assert.Equal(new[] { (3, 1), (3, 2) }, Points(stage.GetSampleRemoveRoute(adjacent)));

        PaiPair corner = PaiPair.Get(0, 4, 2, 6);
        Assert.True(stage.RemoveIfPossible(corner));
        (int X, int Y)[] bend = Points(stage.GetSampleRemoveRoute(corner));
        Assert.Equal(3, bend.Length);
        Assert.Equal((0, 4), bend[0]);
        // Both corners are free, so either bend is correct and the test does not pin one.
        Assert.Contains(bend[1], new[] { (2, 4), (0, 6) });
        Assert.Equal((2, 6), bend[2]);
        Assert.True(stage.IsCleared);
    }

    /// <summary>
    /// Turns positions into value tuples, which can be compared with literal coordinates.
    /// </summary>
    private static (int X, int Y)[] Points(IReadOnlyList<Position> route) => route.Select(p => (p.X, p.Y)).ToArray();

    /// <summary>
    /// This size is held swapped, so the far corner is where a missing swap shows: y = 11 would lie
    /// outside an inner height of 10 and read as empty.
    /// </summary>
    [Fact]
    public void BottomRightCellOfAP10_12Stage()
    {
        var layout = Pais.Copy(LayoutInflater.InflatePaiArray(StageSize.P10_12, 3, 0));
        var stage = new MinedStage(StageSize.P10_12, 3, 0);
        Assert.Equal(layout[9, 11], stage[9, 11]);
        Assert.Equal(Pai.NULL, stage[10, 11]);
        Assert.Equal(Pai.NULL, stage[9, 12]);
    }

    /// <summary>
    /// The layout must match the size exactly; one extra row is already refused.
    /// </summary>
    [Fact]
    public void AWrongLayoutSize_IsRefused()
    {
        Assert.Throws<ArgumentException>(() => new FreeSetStage(StageSize.L4_4, new Pai[4, 5]));
    }

    private static void AssertOnBoard(PaiPair pair, int width, int height)
    {
        foreach (Position position in pair.GetPositions())
        {
            Assert.InRange(position.X, 0, width - 1);
            Assert.InRange(position.Y, 0, height - 1);
        }
    }

    /// <summary>
    /// Reads the present board through the indexer, hence in display orientation for each size.
    /// History and rating are not included, so equal snapshots prove equal tiles and nothing more.
    /// </summary>
    internal static string Snapshot(StageBase stage)
    {
        int width = StageSizes.GetWidth(stage.StageSize);
        int height = StageSizes.GetHeight(stage.StageSize);
        var layout = new Pai[width, height];
        for (int x = 0; x < width; x++)
        {
            for (int y = 0; y < height; y++)
            {
                layout[x, y] = stage[x, y];
            }
        }
        return LayoutText.Format(layout);
    }
}
