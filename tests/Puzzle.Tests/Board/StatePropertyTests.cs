/*
 * Plays seeded random games and checks the board state at each position against a slow route
 * search over a plain tile array. The theory builds three layouts per stage size and hands each to
 * PlayRandomGame, which keeps two copies of the game in step: the immutable-style State chain and
 * the array it clears by hand. Before each removal the pair sets and the drawn line are compared,
 * so both copies must describe the same position at that moment. A game ends when the oracle finds
 * no removable pair.
 */
using VarnokPuzzle.Board;

namespace VarnokPuzzle.Tests.Board;

/// <summary>
/// Over random removal sequences on every stage size, the board state's incremental pair classes agree
/// with a brute-force route search on the remaining board.
/// </summary>
public sealed class StatePropertyTests
{
    public static IEnumerable<object[]> Sizes() => TestLayouts.EngineSides();

    [Theory]
    [MemberData(nameof(Sizes))]
    public void RemovablePairsMatchBruteForceAlongRandomGames(StageSize size, int width, int height)
    {
        // The seed depends on the size alone, and the same generator makes the layouts and picks
        // the moves, so a failing size can be replayed.
        var random = new Random(1000 + (int)size);
        for (var game = 0; game < 3; game++)
        {
            // Games 0 and 1 use full boards and game 2 a sparse one, where at least a quarter of
            // the cells start empty.
            var layout = game % 3 == 2 ? TestLayouts.Sparse(width, height, random) : TestLayouts.Full(width, height, random);
            PlayRandomGame(layout, random);
        }
    }

    private static void PlayRandomGame(Pai[,] layout, Random random)
    {
        var state = new State(layout);
        var remaining = Pais.Copy(layout);
        while (true)
        {
            CheckAgainstOracle(state, remaining);
            var removable = RouteOracle.RemovablePairs(remaining);
            if (removable.Count == 0)
            {
                // With no pair left to remove, the state must be exactly one of cleared or
                // deadlocked, and the array decides which.
                Assert.Equal(state.IsCleared, remaining.Cast<Pai>().All(p => p == Pai.NULL));
                Assert.Equal(!state.IsCleared, state.IsDeadlocked);
                return;
            }
            var pair = removable.ElementAt(random.Next(removable.Count));
            // The line is checked while state and array both still hold the pair; after the
            // removal below they describe the next position.
            CheckConnectingLine(state, remaining, pair);
            // Alternate between asking the parent (pending child updated later) and a forced removal.
            state = state.GetRemovePairState(pair, force: random.Next(4) == 0);
            var p0 = PaiPair.GetPositionIndex0(pair);
            var p1 = PaiPair.GetPositionIndex1(pair);
            remaining[Position.GetX(p0), Position.GetY(p0)] = Pai.NULL;
            remaining[Position.GetX(p1), Position.GetY(p1)] = Pai.NULL;
        }
    }

    private static void CheckAgainstOracle(State state, Pai[,] remaining)
    {
        var expected = RouteOracle.RemovablePairs(remaining);
        var actual = new SortedSet<int>(state.RemovablePairs);
        Assert.True(expected.SetEquals(actual), $"missing {string.Join(" ", expected.Except(actual).Select(p => (PaiPair?)p))} extra {string.Join(" ", actual.Except(expected).Select(p => (PaiPair?)p))}\n{Pais.PaiArray2String(remaining, "|", "|")}");
        Assert.Equal(RouteOracle.AllPairs(remaining), new SortedSet<int>(state.GetRemainedPairs()));
        // The three classes must add up to the pairs still on the board; a pair lost in an
        // incremental update, or kept in two classes, changes the sum.
        Assert.Equal(state.GetRemainedPairs().Count, state.RemovablePairs.Count + state.CheckablePairs.Count + state.UncheckablePairs.Count);
        Assert.Equal(expected.Count, state.GetShuffledRemovablePairs().Length);

        // Independence: a subset of the removable pairs; a pair of a two-tile kind is always independent, and
        // where both complementary pairs are on the board a pair is independent exactly when its complement is
        // removable too.
        var independent = new SortedSet<int>(state.IndependentRemovablePairs);
        Assert.Subset(expected, independent);
        var onBoard = RouteOracle.AllPairs(remaining);
        foreach (var pair in expected)
        {
            // For a kind with tiles a, b, c and d, the complement of ab is cd. If cd has already
            // been removed, neither branch applies and independence is not checked for ab.
            var complement = state.Analyzer.GetComplementPair(pair);
            if (complement == PaiPair.NullIndex)
            {
                Assert.Contains(pair, independent);
            }
            else if (onBoard.Contains(complement))
            {
                Assert.True(expected.Contains(complement) == independent.Contains(pair),
                    $"pair {(PaiPair?)pair} complement {(PaiPair?)complement} independent {independent.Contains(pair)}\n{state}");
            }
        }
    }

    // The drawn line runs from tile to tile through empty cells (margin allowed) in at most three segments.
    private static void CheckConnectingLine(State state, Pai[,] remaining, int pair)
    {
        var line = state.GetSampleRemoveRoute(pair);
        var width = remaining.GetLength(0);
        var height = remaining.GetLength(1);
        // Two points make one straight segment and four points make three, the most a route may
        // have.
        Assert.InRange(line.Count, 2, 4);
        Assert.Equal(PaiPair.GetPositionIndex0(pair), line[0].Index);
        Assert.Equal(PaiPair.GetPositionIndex1(pair), line[^1].Index);
        for (var i = 1; i < line.Count; i++)
        {
            var (a, b) = (line[i - 1], line[i]);
            Assert.True(a.X == b.X || a.Y == b.Y, $"segment {a}-{b} is not straight");
            var dx = Math.Sign(b.X - a.X);
            var dy = Math.Sign(b.Y - a.Y);
            // Visits only the cells strictly between a and b, so neighbours give no pass. The
            // straightness check has to come first: from (0,0) to (2,1) the steps would go (1,1),
            // (2,2) and miss b.
            for (int x = a.X + dx, y = a.Y + dy; (x, y) != (b.X, b.Y); x += dx, y += dy)
            {
                // The margin is one cell wide on each side: at width 17, x may run from -1 to 17.
                Assert.InRange(x, -1, width);
                Assert.InRange(y, -1, height);
                var inside = x >= 0 && y >= 0 && x < width && y < height;
                Assert.False(inside && remaining[x, y] != Pai.NULL, $"line crosses the tile at ({x}, {y})");
            }
            // Corners are segment ends, which the walk above skips, so they are tested here. The
            // last point is left out because it is the pair's own second tile.
            if (i < line.Count - 1)
            {
                var inside = b.X >= 0 && b.Y >= 0 && b.X < width && b.Y < height;
                Assert.False(inside && remaining[b.X, b.Y] != Pai.NULL, $"corner on the tile at {b}");
            }
        }
    }
}
