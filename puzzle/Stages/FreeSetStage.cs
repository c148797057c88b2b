using VarnokPuzzle.Board;

namespace VarnokPuzzle.Stages;

/// <summary>
/// A stage whose initial layout is given cell by cell (the tutorial's fixed boards). Empty cells are
/// allowed anywhere; every kind present must occur exactly two or four times.
/// </summary>
public sealed class FreeSetStage : StageBase
{
    /// <summary>The stage of the layout with a known solve rate: marked searched.</summary>
    /// <param name="pais">Layout indexed [x, y]; the stage keeps its own copy.</param>
    /// <exception cref="ArgumentException">"Stage size mismatch." or "Pais has illegal pairs.".</exception>
    public FreeSetStage(StageSize stageSize, Pai[,] pais, double solveRate)
        : this(stageSize, pais)
    {
        SolveRate = solveRate;
        IsSearched = true;
    }

    /// <summary>The stage of the layout, not searched, rate 0.</summary>
    /// <param name="pais">Layout indexed [x, y]; the stage keeps its own copy.</param>
    /// <exception cref="ArgumentException">"Stage size mismatch." or "Pais has illegal pairs.".</exception>
    public FreeSetStage(StageSize stageSize, Pai[,] pais)
    {
        ArgumentNullException.ThrowIfNull(pais);
        if (pais.GetLength(0) != StageSizes.GetWidth(stageSize) || pais.GetLength(1) != StageSizes.GetHeight(stageSize))
        {
            throw new ArgumentException("Stage size mismatch.");
        }
        SetInitialState(stageSize, CheckPais(pais));
    }

    /// <summary>The stage of the layout, its size found from the array's sides; not searched.</summary>
    /// <exception cref="ArgumentException">"Stage size mismatch." when no size has those sides.</exception>
    public FreeSetStage(Pai[,] pais)
        : this(StageSizes.GetStageSize(NotNull(pais).GetLength(0), pais.GetLength(1)), pais)
    {
    }

    // Reading a stored stage: the layout is set without the kind-count rule by the reader.
    private FreeSetStage(StageSize stageSize, bool isSearched, double solveRate)
    {
        StageSize = stageSize;
        IsSearched = isSearched;
        SolveRate = solveRate;
    }

    /// <summary>
    /// Rebuilds a stored stage from its layout (row by row, y outer) and its history of pair indexes.
    /// </summary>
    /// <exception cref="ArgumentException">More kinds than cells, or a value that is no kind.</exception>
    /// <exception cref="InvalidOperationException">A history entry is not removable at its turn.</exception>
    internal static FreeSetStage Restore(StageSize stageSize, bool isSearched, double solveRate,
        IReadOnlyList<int> storedPais, IReadOnlyList<int> removeHistory)
    {
        int width = StageSizes.GetWidth(stageSize);
        Pai[,] layout = StageSizes.GetNullPaiArray(stageSize);
        if (storedPais.Count > layout.Length)
        {
            throw new ArgumentException("stored layout is longer than the board.");
        }
        for (int i = 0; i < storedPais.Count; i++)
        {
            int kind = storedPais[i];
            if (kind < 0 || kind >= Pais.Values.Count)
            {
                throw new ArgumentException("stored layout holds a value that is no kind.");
            }
            layout[i % width, i / width] = (Pai)kind;
        }
        var stage = new FreeSetStage(stageSize, isSearched, solveRate);
        stage.SetInitialState(stageSize, layout);
        stage.ReplayStoredHistory(removeHistory);
        return stage;
    }

    /// <summary>The initial layout's kinds row by row (y outer, x inner), as stored.</summary>
    internal int[] GetStoredPais()
    {
        int width = StageSizes.GetWidth(StageSize);
        int height = StageSizes.GetHeight(StageSize);
        var result = new int[width * height];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                result[y * width + x] = (int)GetInitialPai(x, y);
            }
        }
        return result;
    }

    private static Pai[,] CheckPais(Pai[,] pais)
    {
        var counts = new int[byte.MaxValue + 1];
        foreach (Pai pai in pais)
        {
            if (pai != Pai.NULL)
            {
                counts[(int)pai]++;
            }
        }
        if (counts.Any(count => count != 0 && count != 2 && count != 4))
        {
            throw new ArgumentException("Pais has illegal pairs.");
        }
        return Pais.Copy(pais);
    }

    private static Pai[,] NotNull(Pai[,] pais)
    {
        ArgumentNullException.ThrowIfNull(pais);
        return pais;
    }
}
