using VarnokPuzzle.Board;

namespace VarnokPuzzle.Stages;

/// <summary>Turns a stage size and its two seeds into the initial layout every machine agrees on.</summary>
public static class LayoutInflater
{
    private static readonly Lazy<PaiChoiceRandomizer> s_randomizer = new(() => new PaiChoiceRandomizer());

    /// <summary>
    /// The layout [width, height] in display orientation for the size and layout seed, with its kinds
    /// shuffled by <paramref name="shuffleSeed"/> unless it is 0.
    /// </summary>
    public static Pai[,] InflatePaiArray(StageSize stageSize, int seed, int shuffleSeed)
    {
        GeneratorSelfTest.Shared.Ensure();
        Pai[,] layout = s_randomizer.Value.Create(stageSize, seed);
        return shuffleSeed == 0 ? layout : RandomizerBase.ShufflePaiKinds(layout, shuffleSeed);
    }
}
