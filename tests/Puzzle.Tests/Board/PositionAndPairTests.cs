/*
 * Checks the numbering of cells and of cell pairs, the geometry tests built on those numbers, and
 * the conversion between objects and indexes. A cell index is (x + 1) + 19 * (y + 1), with both
 * coordinates from -1 to 17, so the margin around a board has indexes too. Position and PaiPair
 * objects are shared per index, which is why many checks use Assert.Same instead of Assert.Equal.
 * A missing object corresponds to index -1.
 */
using VarnokPuzzle.Board;

namespace VarnokPuzzle.Tests.Board;

public sealed class PositionAndPairTests
{
    /// <summary>
    /// Example for (3, 1): 4 + 19 * 2 = 42. GetX and GetY must undo the sum, also for the margin
    /// cell (-1, -1), whose index is 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 20)]
    [InlineData(-1, -1, 0)]
    [InlineData(17, 17, 360)]
    [InlineData(3, 1, 42)]
    public void PositionIndexRule(int x, int y, int index)
    {
        Assert.Equal(index, Position.GetIndex(x, y));
        Assert.Equal(x, Position.GetX(index));
        Assert.Equal(y, Position.GetY(index));
        var position = Position.Get(x, y);
        Assert.Same(position, (Position?)index);
        Assert.Equal((x, y, index), (position.X, position.Y, position.Index));
    }

    [Fact]
    public void PositionsAreSharedAndBounded()
    {
        Assert.Null((Position?)(-1));
        // Both results equal 19 * (height + 2), the rows with both margins at full width: 19 * 13
        // = 247 and 19 * 14 = 266. The narrower width of 11 does not lower the second.
        Assert.Equal(247, Position.GetMaxUseIndex(17, 11));
        Assert.Equal(266, Position.GetMaxUseIndex(11, 12));
        // Without the range check, (18, 0) would give 38, which is the index of (-1, 1).
        Assert.Throws<IndexOutOfRangeException>(() => Position.Get(18, 0));
        Assert.Throws<IndexOutOfRangeException>(() => Position.Get(0, -2));
        Assert.Same(Position.Get(1, 3), Position.Get(3, 1).Transpose());
        Assert.Equal("( -1 , 5 )", Position.Get(-1, 5).ToString());
        // Order follows the index, so the row counts before the column: 22 for (2, 0) against 39
        // for (0, 1).
        Assert.True(Position.Get(2, 0).CompareTo(Position.Get(0, 1)) < 0);
        Assert.Equal(1, Position.Get(2, 0).CompareTo(null));
    }

    /// <summary>
    /// From cell 20, 21 is one step in x, 39 one step in y and 40 one step in both, while 22 is two
    /// steps away. A cell counts as its own neighbour, and near covers neighbours as well as
    /// diagonals.
    /// </summary>
    [Theory]
    [InlineData(20, 20, true, true, false)]
    [InlineData(20, 21, true, true, false)]
    [InlineData(20, 39, true, true, false)]
    [InlineData(20, 40, false, true, true)]
    [InlineData(21, 39, false, true, true)]
    [InlineData(20, 22, false, false, false)]
    public void NeighbourTests(int i0, int i1, bool neighbor, bool near, bool diagonal)
    {
        Assert.Equal(neighbor, Position.IsNeighbor(i0, i1));
        Assert.Equal(near, Position.IsNear(i0, i1));
        Assert.Equal(diagonal, Position.IsDiagonal(i0, i1));
    }

    [Fact]
    public void LineAndGapTests()
    {
        int P(int x, int y) => Position.GetIndex(x, y);
        Assert.Equal(7, Position.GetDistance(P(0, 0), P(3, 4)));
        Assert.True(Position.IsOnSameXLine(P(2, 0), P(2, 7)));
        Assert.True(Position.IsOnSameYLine(P(0, 3), P(9, 3)));
        Assert.False(Position.IsOnSameLine(P(0, 0), P(1, 1)));
        // The two x values must differ by one, in either order; the distance in y does not matter.
        Assert.True(Position.IsOneLineXGap(P(4, 0), P(3, 5)));
        Assert.True(Position.IsOneLineXGap(P(3, 0), P(4, 5)));
        Assert.False(Position.IsOneLineXGap(P(3, 0), P(5, 5)));
        Assert.True(Position.IsOneLineYGap(P(0, 2), P(7, 3)));
        // Up is the direction of growing y.
        Assert.Equal(P(0, 1), Position.GetDirectionPositionIndex(P(0, 0), Direction.Up));
        Assert.Equal([P(-1, 0), P(1, 0)], Position.GetDirectionsPositionIndex(P(0, 0), [Direction.Left, Direction.Right])!);
        // An empty list of directions gives null, not an empty array.
        Assert.Null(Position.GetDirectionsPositionIndex(P(0, 0), []));
    }

    /// <summary>
    /// The result is the way from the first cell to the second, split into an x part and a y part,
    /// with None where the coordinates agree.
    /// </summary>
    [Fact]
    public void DirectionsBetweenCells()
    {
        Assert.Equal((Direction.None, Direction.Down), DirectionExtention.GetDireciton(Position.Get(2, 5), Position.Get(2, 1)));
        Assert.Equal((Direction.Left, Direction.None), DirectionExtention.GetDireciton(Position.Get(4, 3), Position.Get(1, 3)));
        Assert.Equal(Direction.Right, Direction.Left.Opposite());
        Assert.Equal(Direction.Down, Direction.Up.Opposite());
    }

    /// <summary>
    /// The result lists the sides of the target on which a route of at most three straight segments
    /// can arrive after leaving the base in the given direction, or null if there are none to try.
    /// Leaving (0, 0) to the right for (3, 3): turn once for the lower side, turn twice through a
    /// column between for the left side, or go past the target for the right side. For (1, 3) no
    /// column lies between, so Left drops out.
    /// </summary>
    [Theory]
    [InlineData(1, 1, Direction.Left, 0, 0, new[] { Direction.Up })]
    [InlineData(1, 1, Direction.Down, 0, 0, new[] { Direction.Right })]
    [InlineData(1, 1, Direction.Right, 0, 0, null)]
    [InlineData(1, 1, Direction.None, 0, 0, null)]
    [InlineData(0, 0, Direction.Right, 5, 0, new[] { Direction.Left })]
    [InlineData(0, 0, Direction.Left, 5, 0, null)]
    [InlineData(0, 0, Direction.Up, 5, 0, new[] { Direction.Up })]
    [InlineData(2, 0, Direction.Up, 2, 4, new[] { Direction.Down })]
    [InlineData(2, 0, Direction.Right, 2, 4, new[] { Direction.Right })]
    [InlineData(0, 0, Direction.Left, 3, 3, new[] { Direction.Left })]
    [InlineData(0, 0, Direction.Right, 3, 3, new[] { Direction.Left, Direction.Down, Direction.Right })]
    [InlineData(0, 0, Direction.Right, 1, 3, new[] { Direction.Down, Direction.Right })]
    [InlineData(0, 0, Direction.Right, 3, 1, new[] { Direction.Left, Direction.Down })]
    [InlineData(0, 0, Direction.Up, 3, 1, new[] { Direction.Left, Direction.Up })]
    [InlineData(0, 0, Direction.Down, 1, 3, null)]
    [InlineData(0, 0, Direction.Left, 3, 1, null)]
    public void ConnectableDirections(int bx, int by, Direction baseDirection, int tx, int ty, Direction[]? expected)
    {
        // Leaving (0, 0) to the left for (3, 1) gives null although such a route can be drawn: it
        // would come back through (0, 1), which leaving upward reaches directly.
        Assert.Equal(expected, Position.GetConnectableDirections(Position.GetIndex(bx, by), baseDirection, Position.GetIndex(tx, ty)));
    }

    /// <summary>
    /// The cell with the lower index comes first whatever the argument order: (2, 0) is 22 and (0,
    /// 0) is 20, so they swap. Both orders therefore lead to index 7362 and to one shared object.
    /// </summary>
    [Fact]
    public void PairsAreSharedUnorderedAndIndexed()
    {
        var pair = PaiPair.Get(Position.Get(2, 0), Position.Get(0, 0));

        Assert.Same(Position.Get(0, 0), pair.Position0);
        Assert.Same(Position.Get(2, 0), pair.Position1);
        Assert.Equal(7362, pair.Index);
        Assert.Same(pair, PaiPair.Get(0, 0, 2, 0));
        Assert.Same(pair, (PaiPair?)7362);
        Assert.Null((PaiPair?)(-1));
        Assert.Equal(7362, PaiPair.GetIndex(22, 20));
        Assert.Equal([20, 22], PaiPair.GetPositionIndexes(7362));
        Assert.Equal("{( 0 , 0 )-( 2 , 0 )}", pair.ToString());
        Assert.Equal([Position.Get(0, 0), Position.Get(2, 0)], pair.GetPositions());
        Assert.True(pair.Contains(Position.Get(2, 0)));
        Assert.False(pair.Contains(Position.Get(1, 0)));
        Assert.True(pair.Equals(PaiPair.Get(0, 0, 2, 0)));
        Assert.False(pair.Equals((PaiPair?)null));
        Assert.Equal(7362, pair.GetHashCode());
    }

    [Fact]
    public void PairErrorsAndOldPacking()
    {
        var p = Position.Get(1, 1);
        Assert.Equal("position0 and position1 must be different.", Assert.Throws<ArgumentException>(() => PaiPair.Get(p, p)).Message);
        // A null cell ends in NullReferenceException, whereas two equal cells get an
        // ArgumentException with a message.
        Assert.Throws<NullReferenceException>(() => PaiPair.Get(p, null!));
        // The old packing is first * 269 + second. Either order of 20 and 22 must reach the same
        // new index, though the packed numbers differ: 5402 and 5938.
        Assert.Equal(7362, PaiPair.ConvertOldFormatToNewFormat(20 * 269 + 22));
        Assert.Equal(7362, PaiPair.ConvertOldFormatToNewFormat(22 * 269 + 20));
        // Given one cell of a pair, the call returns the other, or -1 when the cell is not in the
        // pair.
        Assert.Equal(20, PaiPair.GetPairPositionIndex(7362, 22));
        Assert.Equal(-1, PaiPair.GetPairPositionIndex(7362, 21));
    }

    [Fact]
    public void DiagonalsAndTransposedPairs()
    {
        // A 2 x 2 block has two diagonals, and each leads to the other. A pair that is not
        // diagonal gives -1.
        Assert.Equal(PaiPair.GetIndex(0, 1, 1, 0), PaiPair.GetOtherDiagonalPair(PaiPair.GetIndex(0, 0, 1, 1)));
        Assert.Equal(-1, PaiPair.GetOtherDiagonalPair(PaiPair.GetIndex(0, 0, 2, 0)));
        Assert.True(PaiPair.IsNeighborPair(PaiPair.GetIndex(0, 0, 0, 1)));
        Assert.True(PaiPair.IsNearPair(PaiPair.GetIndex(0, 0, 1, 1)));
        Assert.True(PaiPair.IsDiagonal(PaiPair.GetIndex(1, 0, 0, 1)));

        // Transposing reverses the order here: (1, 0) with index 21 comes first in the source
        // pair, but becomes (0, 1) with index 39, behind (2, 0) with 22.
        var transposed = PaiPair.Get(1, 0, 0, 2).Transpose();
        Assert.Same(Position.Get(2, 0), transposed.Position0);
        Assert.Same(Position.Get(0, 1), transposed.Position1);
        Assert.Equal(transposed.Index, PaiPair.Get(1, 0, 0, 2).TransposeIndex);
    }

    [Fact]
    public void ConcurrentLookupsOfANewPairShareOneObject()
    {
        // A pair index far from the ones other tests use, so it is new to the cache here.
        var index = PaiPair.GetIndex(Position.GetIndex(16, 17), Position.GetIndex(17, 16));
        var results = new PaiPair?[64];
        // The barrier holds the threads until the 64th arrives, so that the lookups start close
        // together. Dedicated threads matter here, because pool threads blocked at the barrier
        // could delay the start of the rest.
        using var start = new Barrier(results.Length);
        var threads = Enumerable.Range(0, results.Length).Select(i => new Thread(() =>
        {
            start.SignalAndWait();
            // Each thread writes its own slot, and the joins come before the first read, so the
            // array needs no lock.
            results[i] = (PaiPair?)index;
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        Assert.All(results, r => Assert.Same(results[0], r));
        Assert.Same(results[0], PaiPair.Get(16, 17, 17, 16));
    }

    /// <summary>
    /// A null object becomes -1 and turns back into null, which keeps the length and the places of
    /// a sequence. With the flag true, cells are transposed on the way: (3, 1) becomes the index of
    /// (1, 3), and inverting with true restores it. A null sequence gives an empty one.
    /// </summary>
    [Fact]
    public void ConvertAndInvertSequences()
    {
        var a = PaiPair.Get(0, 0, 2, 0);
        var b = PaiPair.Get(1, 1, 1, 4);
        var indexes = ConvertibleData<PaiPair>.Convert([a, null, b], false);
        Assert.Equal([a.Index, -1, b.Index], indexes);
        var objects = ConvertibleData.Invert<PaiPair>(indexes, false);
        Assert.Equal(3, objects.Count);
        Assert.Same(a, objects[0]);
        Assert.Null(objects[1]);
        Assert.Same(b, objects[2]);

        var positions = new[] { Position.Get(3, 1), Position.Get(0, 5) };
        var transposed = ConvertibleData.Convert<Position>(positions, true);
        Assert.Equal([Position.GetIndex(1, 3), Position.GetIndex(5, 0)], transposed);
        Assert.Equal(positions, ConvertibleData<Position>.Invert(transposed, true));

        Assert.Empty(ConvertibleData<Position>.Convert(null, false));
        Assert.Empty(ConvertibleData<PaiPair>.Invert(null, true));
    }
}
