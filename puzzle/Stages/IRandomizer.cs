using VarnokPuzzle.Board;

namespace VarnokPuzzle.Stages;

/// <summary>Makes the initial layout of a stage from a seed.</summary>
public interface IRandomizer
{
    /// <summary>A new layout [width, height] for the size, fixed by <paramref name="seed"/>.</summary>
    Pai[,] Create(StageSize stageSize, int seed);
}
