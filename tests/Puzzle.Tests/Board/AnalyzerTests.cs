/*
 * Pins down what Analyzer works out from a tile layout: the pairs of equal tiles, their
 * complements, which pairs can be removed at once, and which tiles block the others. Small boards
 * are written as text and checked against values worked out by hand, while larger generated boards
 * are checked against RouteOracle and by relations between the sets. Pair and Cells turn
 * coordinates into the indexes the analyzer uses, with x running along a text line and y counting
 * the lines. The random generators have fixed seeds, so a failure can be repeated.
 */
using VarnokPuzzle.Board;

namespace VarnokPuzzle.Tests.Board;

public sealed class AnalyzerTests
{
    private static int Pair(int x0, int y0, int x1, int y1) => PaiPair.GetIndex(Position.GetIndex(x0, y0), Position.GetIndex(x1, y1));

    /// <summary>
    /// The set is created by the analyzer under test, so the expected cells have the same kind of
    /// set as the results they are compared with.
    /// </summary>
    private static IntegerSet<Position> Cells(Analyzer analyzer, params (int X, int Y)[] cells)
        => analyzer.CreatePositionSet().AddAll(cells.Select(c => Position.GetIndex(c.X, c.Y)));

    [Fact]
    public void MinimumBoardOfOneKind()
    {
        var analyzer = new Analyzer(Pais.String2PaiArray("一一\n一一"));
        // The cells are numbered c0 = (0,0), c1 = (1,0), c2 = (0,1) and c3 = (1,1). Four equal
        // tiles give 4 * 3 / 2 = 6 pairs: four along the sides and two diagonals.
        int c0c1 = Pair(0, 0, 1, 0), c2c3 = Pair(0, 1, 1, 1), c0c2 = Pair(0, 0, 0, 1), c1c3 = Pair(1, 0, 1, 1);
        int c0c3 = Pair(0, 0, 1, 1), c1c2 = Pair(1, 0, 0, 1);

        Assert.Equal((2, 2, 2, 76, 1), (analyzer.Width, analyzer.Height, analyzer.RemainStepCount, analyzer.PositionMax, analyzer.PaiKindCount));
        Assert.Equal(6, analyzer.AllPossiblePaiPairs.Count);
        Assert.Equal(new[] { c0c1, c0c2, c1c2, c0c3, c1c3, c2c3 }.Order(), analyzer.AllPossiblePaiPairs);
        // The complement is the pair made of the kind's other two tiles, so the lookup must work
        // in both directions.
        Assert.Equal((c2c3, c0c1), (analyzer.GetComplementPair(c0c1), analyzer.GetComplementPair(c2c3)));
        Assert.Equal((c1c3, c0c2), (analyzer.GetComplementPair(c0c2), analyzer.GetComplementPair(c1c3)));
        Assert.Equal((c1c2, c0c3), (analyzer.GetComplementPair(c0c3), analyzer.GetComplementPair(c1c2)));

        var neighbours = new[] { c0c1, c2c3, c0c2, c1c3 }.Order().ToArray();
        Assert.Equal(neighbours, analyzer.RemovablePairs);
        Assert.Equal(neighbours, analyzer.IndependentRemovablePairs);
        Assert.Equal(neighbours, analyzer.NeighborPairs);
        Assert.Empty(analyzer.CheckablePairs);
        Assert.Equal(new[] { c0c3, c1c2 }.Order(), analyzer.UncheckablePairs);
        // Both diagonals here belong to one kind, so no two kinds cross and the set is empty.
        Assert.Empty(analyzer.ComplementDiagonalCrossPairs);

        // Each diagonal is blocked by both corner tiles; every pair with a tile in a corner lists the sets it blocks.
        Assert.Equal([Cells(analyzer, (0, 1)), Cells(analyzer, (1, 0))], analyzer.GetBlockedRemoveRoute(c0c3, c1c2)!);
        Assert.Equal([Cells(analyzer, (0, 1))], analyzer.GetBlockedRemoveRoute(c0c3, c0c2)!);
        Assert.Equal([Cells(analyzer, (1, 0))], analyzer.GetBlockedRemoveRoute(c0c3, c1c3)!);
        Assert.Equal([Cells(analyzer, (1, 0))], analyzer.GetBlockedRemoveRoute(c0c3, c0c1)!);
        // There are two ways of having no answer: null when the second pair blocks nothing of the
        // first, and an exception when the first is a pair such as c0c1, whose tiles already
        // touch.
        Assert.Null(analyzer.GetBlockedRemoveRoute(c0c3, c0c3));
        Assert.Throws<KeyNotFoundException>(() => analyzer.GetBlockedRemoveRoute(c0c1, c1c2));

        // Related pairs: the kind's pairs without the complement.
        Assert.Equal(new[] { c0c1, c0c2, c1c2, c0c3, c1c3 }.Order(), analyzer.GetPaiPairRelatedPairs(c0c1));
        Assert.Throws<KeyNotFoundException>(() => analyzer.GetPaiPairRelatedPairs(Pair(0, 0, 2, 0)));
        Assert.Throws<KeyNotFoundException>(() => analyzer.GetComplementPair(Pair(0, 0, 2, 0)));
    }

    [Fact]
    public void OpenCheckPatternsNameTheEntryCellsOfTheFarTile()
    {
        var analyzer = new Analyzer(Pais.String2PaiArray("一一\n一一"));
        // When the top pair goes, a route of the diagonal (0,1)-(1,0) may leave (0,1) into the freed (0,0);
        // it then enters (1,0) from (0,0): the pattern's one cell (found from either end of the removed pair).
        var patterns = analyzer.GetOpenCheckPatterns(Pair(0, 0, 1, 0));
        // A pattern's set must be read-only, so callers that want to change it need a copy.
        Assert.All(patterns, p => Assert.True(p.OpenCheckPositons.IsReadOnly));
        Assert.Contains(patterns, p => p.CheckingPaiPair == Pair(1, 0, 0, 1) && p.OpenCheckPositons.Equals(Cells(analyzer, (0, 0))));
    }

    [Fact]
    public void DiagonalCrossInsideALargerBoard()
    {
        // The square (1,1)-(2,2) holds 一 二 / 二 一.
        var analyzer = new Analyzer(Pais.String2PaiArray("一二三四\n三一二四\n四二一三\n四三二一"));

        // The set holds the complements of the crossing diagonals, not the diagonals themselves.
        // For 一 the diagonal is (1,1)-(2,2), which leaves (0,0)-(3,3); for 二 it is (2,1)-(1,2),
        // which leaves (1,0)-(2,3).
        Assert.Equal(new[] { Pair(0, 0, 3, 3), Pair(1, 0, 2, 3) }.Order(), analyzer.ComplementDiagonalCrossPairs);
        Assert.Equal(new[] { Pair(3, 0, 3, 1), Pair(0, 2, 0, 3) }.Order(), analyzer.NeighborPairs);
    }

    /// <summary>
    /// The rows lie just past sizes accepted elsewhere in these tests: 18 wide against 17, 12 high
    /// against 11, 1 wide against 2. The 3 x 3 board has an odd number of cells.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(18, 4)]
    [InlineData(12, 12)]
    [InlineData(1, 4)]
    [InlineData(4, 12)]
    public void RejectsLayoutsOutsideTheLimits(int width, int height)
    {
        var error = Assert.Throws<ArgumentException>(() => new Analyzer(new Pai[width, height]));
        Assert.Equal("Illegal paiArray size or null", error.Message);
    }

    [Fact]
    public void AcceptsSmallAndLargestLayouts()
    {
        Assert.Equal("Illegal paiArray size or null", Assert.Throws<ArgumentException>(() => new Analyzer(null!)).Message);
        // An array of default values is a legal layout without tiles, so it gives no pairs and no
        // exception.
        Assert.Equal(0, new Analyzer(new Pai[3, 4]).AllPossiblePaiPairs.Count);
        Assert.Equal(247, new Analyzer(TestLayouts.Full(12, 11, new Random(4))).PositionMax);
        Assert.Equal(34, new Analyzer(TestLayouts.Full(17, 8, new Random(4))).PaiKindCount);
    }

    [Fact]
    public void KindOfTwoTiles()
    {
        var analyzer = new Analyzer(Pais.String2PaiArray("一一二二\n三三三三"));
        var pair = Pair(0, 0, 1, 0);

        // A known pair without a complement gives -1, unlike a pair foreign to the board, which
        // throws. Callers must test for -1 before using the result as an index.
        Assert.Equal(-1, analyzer.GetComplementPair(pair));
        Assert.Equal([pair], analyzer.GetPaiPairRelatedPairs(pair));
        Assert.True(analyzer.IndependentRemovablePairs.Contains(pair));
        Assert.Equal(pair, Assert.Single(analyzer.GetPaiPairRelatedPairs(pair)));
    }

    [Fact]
    public void RemainingStepsCountTiles()
    {
        var analyzer = new Analyzer(Pais.String2PaiArray("一一\n\u3000\u3000"));
        Assert.Equal(1, analyzer.RemainStepCount);
        Assert.Equal(Pai.M1, analyzer[1, 0]);
        Assert.Equal(Pai.NULL, analyzer[1, 1]);
    }

    [Fact]
    public void ClassesPartitionThePairsOnRandomLayouts()
    {
        var random = new Random(8);
        foreach (var (w, h) in new[] { (17, 8), (12, 11), (8, 4) })
        {
            var layout = TestLayouts.Full(w, h, random);
            var analyzer = new Analyzer(layout);
            // The union is gathered on a copy, so that the analyzer's own set is not the one being
            // extended.
            var union = analyzer.RemovablePairs.Copy().Add(analyzer.CheckablePairs).Add(analyzer.UncheckablePairs);
            Assert.Equal(analyzer.AllPossiblePaiPairs, union);
            // Equal unions alone would allow overlap. A pair in two classes would leave the union
            // unchanged but raise this sum by one, so both checks together show a partition.
            Assert.Equal(analyzer.AllPossiblePaiPairs.Count,
                analyzer.RemovablePairs.Count + analyzer.CheckablePairs.Count + analyzer.UncheckablePairs.Count);
            Assert.Equal(RouteOracle.RemovablePairs(layout), new SortedSet<int>(analyzer.RemovablePairs));
            Assert.Empty(analyzer.IndependentRemovablePairs.Diff(analyzer.RemovablePairs));
            // A full layout has four tiles of each kind, so 17 x 8 gives 136 / 4 = 34 kinds.
            Assert.Equal(w * h / 4, analyzer.PaiKindCount);
        }
    }

    [Fact]
    public void SummaryText()
    {
        // The text is compared character by character, spelling included. The rows of the board
        // are joined by a bare "\n", while the other lines end in the platform's line break. The
        // 12 peripheral cells are the ring around the 2 x 2 board, 4 * 4 - 4. The average 1.20
        // comes from a diagonal's five possible blockers: the other diagonal blocks two routes and
        // each side pair one, so 6 / 5.
        var text = new Analyzer(Pais.String2PaiArray("一一\n一一")).ToString();
        var nl = Environment.NewLine;

        Assert.StartsWith(
            "Analyer status for [ 2 x 2 ](kind 1 ) Remain 2 step." + nl
            + "一一\n一一" + nl
            + "Positons : RemainedPositions( 4 index 0 - 76 ) Remained( 4 peripheral 12 )" + nl
            + "Pairs : AllPossiblePaiPairs( 6 ) CheckablePairs( 0 ) RemovablePairs( 4 ) IndependentRemovablePairs( 4 )" + nl
            + "Dictionary : " + nl
            + "  Routes : " + nl
            + "    All routes 4 Length(1-1 ave 1.00)  pair has (2-2 ave 2.00) routes." + nl
            + "    A pair blockes (2-2 ave 2.00) routes.  for one pair (1-2 ave 1.20) routes blokes." + nl,
            text);
        Assert.EndsWith(nl, text);
    }
}
