/*
 * Tests which tiles block the routes between two cells, and which tiles are open, on a small board
 * held by one shared Analyzer. A route has at most three straight segments and may use the
 * one-cell margin around the board. PickupBlockingPositions returns null if some route is free and
 * otherwise the sets of tiles in the way; with false as last argument it returns the cells of the
 * routes themselves, occupied or not. Helpers turn coordinates into indexes and sets, and random
 * boards are compared with RouteOracle.
 */
using VarnokPuzzle.Board;

namespace VarnokPuzzle.Tests.Board;

/// <summary>The route rule on a 6 x 4 board: "free" cells are taken out of a fully occupied board.</summary>
public sealed class RouteRuleTests
{
    private const string Board6x4 = "一二三四五六\n六五一二三四\n四三二一六五\n二一六五四三";

    private static readonly Analyzer Analyzer = new(Pais.String2PaiArray(Board6x4));

    private static int Cell(int x, int y) => Position.GetIndex(x, y);

    private static int Pair(int x0, int y0, int x1, int y1) => PaiPair.GetIndex(Cell(x0, y0), Cell(x1, y1));

    private static IntegerSet<Position> AllOccupiedBut(params (int X, int Y)[] free)
    {
        // The copy is needed because the analyzer is shared: removing from RemainedPositions
        // itself would empty cells for the other tests.
        var set = Analyzer.RemainedPositions.Copy();
        foreach (var (x, y) in free)
        {
            set.Remove(Cell(x, y));
        }
        return set;
    }

    /// <summary>
    /// The analyzer creates the set so that its capacity matches the sets it returns; equality
    /// depends on the size as well as on the elements.
    /// </summary>
    private static IntegerSet<Position> Cells(params (int X, int Y)[] cells)
        => Analyzer.CreatePositionSet().AddAll(cells.Select(c => Cell(c.X, c.Y)));

    /// <summary>
    /// No cell lies between neighbours, so their one route is an empty set, which cannot collide
    /// with anything. The two tiles differ in kind: the route rule looks at places only.
    /// </summary>
    [Fact]
    public void NeighboursAreAlwaysRemovableByTheEmptyRoute()
    {
        Assert.Null(Analyzer.PickupBlockingPositions(AllOccupiedBut(), Pair(2, 1, 3, 1)));
        var full = Analyzer.PickupBlockingPositions(AllOccupiedBut(), Pair(2, 1, 3, 1), false)!;
        Assert.True(Assert.Single(full).IsEmpty);
    }

    [Fact]
    public void DiagonalNeighboursGoThroughEitherCorner()
    {
        // The corner between (1, 1) and (2, 2) is either (1, 2) or (2, 1), and freeing one of them
        // is enough.
        var pair = Pair(1, 1, 2, 2);
        var blocked = Analyzer.PickupBlockingPositions(AllOccupiedBut(), pair)!;
        Assert.Equal([Cells((1, 2)), Cells((2, 1))], blocked);
        Assert.All(blocked, set => Assert.True(set.IsReadOnly));
        Assert.Null(Analyzer.PickupBlockingPositions(AllOccupiedBut((1, 2)), pair));
        Assert.Null(Analyzer.PickupBlockingPositions(AllOccupiedBut((2, 1)), pair));
    }

    [Fact]
    public void TilesOnOneOuterRowOrColumnMeetThroughTheMargin()
    {
        // With the board full, these pairs can meet only outside it: in row -1, in column -1 and
        // in column 6.
        Assert.Null(Analyzer.PickupBlockingPositions(AllOccupiedBut(), Pair(1, 0, 4, 0)));
        Assert.Null(Analyzer.PickupBlockingPositions(AllOccupiedBut(), Pair(0, 1, 0, 3)));
        Assert.Null(Analyzer.PickupBlockingPositions(AllOccupiedBut(), Pair(5, 0, 5, 3)));
    }

    [Fact]
    public void InnerRowPairUsesStraightLineOrEitherMarginRow()
    {
        // The direct line needs (2, 1) and (3, 1). The route through row -1 needs (1, 0) and (4,
        // 0), and the one through row 4 needs (1, 2), (1, 3), (4, 2) and (4, 3).
        var pair = Pair(1, 1, 4, 1);
        Assert.NotNull(Analyzer.PickupBlockingPositions(AllOccupiedBut(), pair));
        Assert.Null(Analyzer.PickupBlockingPositions(AllOccupiedBut((2, 1), (3, 1)), pair));
        // (3, 1) alone does not free the direct line, because (2, 1) is still occupied, so the
        // margin route has to decide this case.
        Assert.Null(Analyzer.PickupBlockingPositions(AllOccupiedBut((3, 1), (1, 0), (4, 0)), pair));
        Assert.Null(Analyzer.PickupBlockingPositions(AllOccupiedBut((3, 1), (1, 2), (1, 3), (4, 2), (4, 3)), pair));
        // (1, 3) stays occupied here, which closes the way to row 4.
        Assert.NotNull(Analyzer.PickupBlockingPositions(AllOccupiedBut((3, 1), (1, 2), (4, 2), (4, 3)), pair));
    }

    /// <summary>
    /// With adjacent columns, rows outside the two ends add nothing: a route through row -1 would
    /// run up column 3 over (3, 0), (3, 1) and (3, 2), and those three cells already form a route
    /// of their own.
    /// </summary>
    [Fact]
    public void OneColumnGapRestrictsRowRoutesToRowsBetween()
    {
        var pair = Pair(2, 0, 3, 3);
        var full = Analyzer.PickupBlockingPositions(AllOccupiedBut(), pair, false)!;

        // Rows 1 and 2, then columns -1 .. 6.
        Assert.Equal(2 + 8, full.Count);
        Assert.Equal(Cells((2, 1), (3, 1), (3, 2)), full[0]);
        Assert.Equal(Cells((2, 1), (2, 2), (3, 2)), full[1]);
        // The order is part of the check: index 2 is the first column route, which goes out along
        // row 0, up column -1 and back along row 3.
        Assert.Equal(Cells((1, 0), (0, 0), (-1, 0), (-1, 1), (-1, 2), (-1, 3), (0, 3), (1, 3), (2, 3)), full[2]);
        Assert.All(full, r => Assert.False(r.Contains(Cell(2, 0)) || r.Contains(Cell(3, 3))));

        // The fast form tests columns 0 .. 5 only, the edge columns without their vertical segment.
        var fast = Analyzer.PickupBlockingPositions(AllOccupiedBut(), pair)!;
        Assert.Equal(2 + 6, fast.Count);
        // Column 0 leaves out (0, 1) and (0, 2): once (0, 0) and (0, 3) are free, the route can
        // step out to column -1 between them, where no tile stands.
        Assert.Equal(Cells((1, 0), (0, 0), (0, 3), (1, 3), (2, 3)), fast[2]);
    }

    [Fact]
    public void RoutesBlockedByTheSameTilesGiveOneSet()
    {
        // Going round through column 0 and going straight up column 1 both meet a single tile, (1,
        // 2), so the two routes must be reported as one set.
        var occupied = Cells((1, 1), (3, 2), (2, 1), (1, 2), (1, 0));
        var blocked = Analyzer.PickupBlockingPositions(occupied, Pair(1, 1, 3, 2))!;

        Assert.Equal([Cells((1, 0)), Cells((2, 1)), Cells((1, 2))], blocked);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void BothFormsAgreeWithBruteForceOnRandomBoards(int seed)
    {
        var random = new Random(seed);
        for (var round = 0; round < 200; round++)
        {
            var occupied = Analyzer.CreatePositionSet();
            var grid = new bool[6, 4];
            // Drawing the density anew each round spreads the boards from nearly empty to nearly
            // full.
            var density = random.NextDouble();
            for (var x = 0; x < 6; x++)
            {
                for (var y = 0; y < 4; y++)
                {
                    if (random.NextDouble() < density)
                    {
                        grid[x, y] = true;
                        occupied.Add(Cell(x, y));
                    }
                }
            }
            var (a, b) = ((random.Next(6), random.Next(4)), (random.Next(6), random.Next(4)));
            // A pair needs two different cells; PaiPair refuses equal ones.
            if (a == b)
            {
                continue;
            }
            // Both ends must hold tiles, in the grid as well as in the set, and the random filling
            // may have left them empty.
            grid[a.Item1, a.Item2] = grid[b.Item1, b.Item2] = true;
            occupied.Add(Cell(a.Item1, a.Item2)).Add(Cell(b.Item1, b.Item2));
            var pair = Pair(a.Item1, a.Item2, b.Item1, b.Item2);
            var expected = RouteOracle.CanConnect(grid, a, b);

            var fast = Analyzer.PickupBlockingPositions(occupied, pair);
            Assert.Equal(expected, fast == null);
            if (fast != null)
            {
                Assert.All(fast, s => Assert.False(s.IsEmpty || s.IsNotIncludeSomeOf(s.Copy().Filter(occupied))));
                // Distinct relies on the sets' own Equals and GetHashCode, so two sets with equal
                // contents would count as duplicates.
                Assert.Equal(fast.Count, fast.Distinct().Count());
            }
            var full = Analyzer.PickupBlockingPositions(occupied, pair, false)!;
            // The full form lists routes whether or not they are blocked, so the pair is removable
            // exactly if some route shares no cell with the occupied ones.
            Assert.Equal(expected, full.Any(occupied.IsNotCollideWith));
        }
    }

    [Fact]
    public void FullFormOfAPairOutsideTheLayoutIsAnError()
    {
        // (0, 0) and (1, 0) hold different kinds, so the layout has no such pair to look up.
        Assert.Throws<KeyNotFoundException>(() => Analyzer.GetAllRemoveRoutePositions(Pair(0, 0, 1, 0)));
    }

    /// <summary>
    /// The ends may come in either order and may lie on the margin; the line is added to the set
    /// passed in.
    /// </summary>
    [Fact]
    public void PositionLinesIncludeBothEnds()
    {
        var row = Analyzer.CreatePositionSet();
        Analyzer.SetPositionLine(row, Cell(4, 1), Cell(1, 1));
        Assert.Equal(Cells((1, 1), (2, 1), (3, 1), (4, 1)), row);
        var column = Analyzer.CreatePositionSet();
        Analyzer.SetPositionLine(column, Cell(2, -1), Cell(2, 2));
        Assert.Equal(Cells((2, -1), (2, 0), (2, 1), (2, 2)), column);
    }

    [Fact]
    public void RemainedLayoutIgnoresMarginCells()
    {
        // (-1, 0) and (6, 3) are margin cells and have no place in the 6 x 4 result.
        var layout = Analyzer.GetRemainedPaiArray(Cells((0, 0), (5, 3), (-1, 0), (6, 3)));
        Assert.Equal("一\u3000\u3000\u3000\u3000\u3000\n\u3000\u3000\u3000\u3000\u3000\u3000\n\u3000\u3000\u3000\u3000\u3000\u3000\n\u3000\u3000\u3000\u3000\u3000三",
            Pais.PaiArray2String(layout));
    }

    [Fact]
    public void OpenTiles()
    {
        // These are the 16 cells on the rim: six in row 0, six in row 3 and two on each side. They
        // count as open because they border on the empty margin.
        var edges = Enumerable.Range(0, 6).SelectMany(x => new[] { (x, 0), (x, 3) })
            .Concat(new[] { (0, 1), (0, 2), (5, 1), (5, 2) }).ToArray();

        // Every inner tile here has four neighbours of other kinds.
        var open = Analyzer.GetOpenPosition(Analyzer.RemainedPositions);
        Assert.True(open.IsReadOnly);
        Assert.Equal(Cells(edges), open);

        // Emptying (2, 1) opens its inner neighbours.
        var opened = Analyzer.GetOpenPosition(AllOccupiedBut((2, 1)));
        Assert.Equal(Cells([.. edges.Concat(new[] { (1, 1), (3, 1), (2, 2) })]), opened);

        // A neighbour of the same kind opens a tile too.
        var sameKind = new Analyzer(Pais.String2PaiArray("一二三四五六\n六五一一三四\n四三二二六五\n二一六五四三"));
        // (2, 1) and (3, 1) now match, as do (2, 2) and (3, 2); the four other inner tiles stay
        // closed.
        var withPairs = sameKind.GetOpenPosition(sameKind.RemainedPositions);
        Assert.Equal(Cells([.. edges.Concat(new[] { (2, 1), (3, 1), (2, 2), (3, 2) })]), withPairs);
    }
}
