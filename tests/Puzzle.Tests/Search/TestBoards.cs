using VarnokPuzzle.Board;

namespace VarnokPuzzle.Tests.Search;

/// <summary>Small layouts for the search tests.</summary>
internal static class TestBoards
{
    /// <summary>Three kinds of two tiles, side by side in the top row: every order clears.</summary>
    public static Pai[,] ThreeOpenPairs() => Pais.String2PaiArray("一一二二三三\n　　　　　　");

    /// <summary>Two kinds crossing in one 2 x 2 square: deadlocked from the start.</summary>
    public static Pai[,] Cross() => Pais.String2PaiArray("一二\n二一");

    /// <summary>A stuck cross beside a removable kind: play is possible, clearing is not.</summary>
    public static Pai[,] CrossBesideFreeKind() => Pais.String2PaiArray("一二三三\n二一三三");

    /// <summary>
    /// A random layout of the given sides: kinds of four tiles (and one kind of two when the
    /// cell count calls for it), shuffled with the test's own generator.
    /// </summary>
    public static Pai[,] Random(int width, int height, int seed, int emptyCells = 0)
    {
        var tiles = new List<Pai>();
        int filled = width * height - emptyCells;
        int kind = 1;
        while (tiles.Count + 4 <= filled)
        {
            for (int i = 0; i < 4; i++)
            {
                tiles.Add((Pai)kind);
            }

            kind++;
        }

        if (tiles.Count + 2 <= filled)
        {
            tiles.Add((Pai)kind);
            tiles.Add((Pai)kind);
        }

        while (tiles.Count < width * height)
        {
            tiles.Add(Pai.NULL);
        }

        var random = new System.Random(seed);
        for (int i = tiles.Count - 1; i > 0; i--)
        {
            int j = random.Next(i + 1);
            (tiles[i], tiles[j]) = (tiles[j], tiles[i]);
        }

        var layout = new Pai[width, height];
        for (int i = 0; i < tiles.Count; i++)
        {
            layout[i % width, i / width] = tiles[i];
        }

        return layout;
    }

    /// <summary>
    /// Replays pair indexes from the initial state of <paramref name="layout"/>, checking each
    /// removal with the reference rule and that no tile is left; returns the final state.
    /// </summary>
    public static State ReplayToCleared(Pai[,] layout, State initial, IEnumerable<int> pairs)
    {
        var rules = new ReferenceRules(layout);
        bool[,] occupied = rules.InitialOccupancy();
        State state = initial;
        foreach (int pair in pairs)
        {
            Assert.True(rules.TryRemove(occupied, pair), $"pair {pair} is not removable by the route rule");
            state = state.GetRemovePairState(pair, false);
        }

        foreach (bool cell in occupied)
        {
            Assert.False(cell);
        }

        return state;
    }
}
