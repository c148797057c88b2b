using VarnokPuzzle.Board;
using VarnokPuzzle.Search;

namespace Benchmarks;

/// <summary>Initial states as a stage builds them.</summary>
internal static class Boards
{
    /// <summary>The seeded layout, transposed for the sizes the engine keeps transposed.</summary>
    public static Pai[,] Layout(StageSize size, int seed)
    {
        Pai[,] layout = SearchTools.InflatePaiArray(size, seed, 0);
        return size.IsKeptTransposed() ? Pais.Transpose(layout) : layout;
    }

    public static State InitialState(StageSize size, int seed) => new(Layout(size, seed));
}
