using VarnokPuzzle.Board;

namespace VarnokPuzzle.Tests.Board;

/// <summary>Random layouts for property tests, made from a seeded <see cref="Random"/>.</summary>
internal static class TestLayouts
{
    /// <summary>A full layout of width x height: width * height / 4 kinds, four tiles each, shuffled.</summary>
    public static Pai[,] Full(int width, int height, Random random)
    {
        var kinds = Pais.ValuesWithoutNull.OrderBy(_ => random.Next()).Take(width * height / 4).ToList();
        var tiles = kinds.SelectMany(k => Enumerable.Repeat(k, 4)).OrderBy(_ => random.Next()).ToArray();
        return Fill(width, height, tiles);
    }

    /// <summary>A layout with empty cells and kinds of two or four tiles, as free-set stages allow.</summary>
    public static Pai[,] Sparse(int width, int height, Random random)
    {
        var cells = width * height;
        var tiles = new List<Pai>();
        foreach (var kind in Pais.ValuesWithoutNull.OrderBy(_ => random.Next()))
        {
            var count = random.Next(2) == 0 ? 2 : 4;
            if (tiles.Count + count > cells * 3 / 4)
            {
                break;
            }
            tiles.AddRange(Enumerable.Repeat(kind, count));
        }
        tiles.AddRange(Enumerable.Repeat(Pai.NULL, cells - tiles.Count));
        return Fill(width, height, tiles.OrderBy(_ => random.Next()).ToArray());
    }

    /// <summary>The engine-orientation sides of every size: the kept-transposed portrait sizes swapped.</summary>
    public static IEnumerable<object[]> EngineSides()
        => StageSizes.EffectiveValues.Select(s => s.IsKeptTransposed()
            ? new object[] { s, s.GetHeight(), s.GetWidth() }
            : new object[] { s, s.GetWidth(), s.GetHeight() });

    private static Pai[,] Fill(int width, int height, Pai[] tiles)
    {
        var layout = new Pai[width, height];
        for (var i = 0; i < tiles.Length; i++)
        {
            layout[i % width, i / width] = tiles[i];
        }
        return layout;
    }
}
