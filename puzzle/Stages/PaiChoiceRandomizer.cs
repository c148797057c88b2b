using VarnokPuzzle.Board;

namespace VarnokPuzzle.Stages;

/// <summary>Generates a layout by drawing one tile for each cell, column by column.</summary>
public sealed class PaiChoiceRandomizer : RandomizerBase
{
    /// <inheritdoc />
    public override Pai[,] Create(StageSize stageSize, int seed)
    {
        GeneratorSelfTest.Shared.Ensure();
        // One generator for kind selection and placement, in this order: the draw order is part of the format.
        var generator = new SeededRandom(seed);
        List<Pai> tiles = GetUsePaiList(stageSize, generator);
        int width = StageSizes.GetWidth(stageSize);
        int height = StageSizes.GetHeight(stageSize);
        var layout = new Pai[width, height];
        for (int x = 0; x < width; x++)
        {
            for (int y = 0; y < height; y++)
            {
                int i = generator.Next(tiles.Count);
                layout[x, y] = tiles[i];
                tiles.RemoveAt(i);
            }
        }
        return layout;
    }
}
