namespace TessaroCore.Data;

/// <summary>Difficulty classes, each a band of solve rates; stored by number. <see cref="Unspecified"/> stands for any difficulty.</summary>
public enum Difficulty
{
    /// <summary>Any difficulty (aggregate rows and requests).</summary>
    [SolveRate(1.0, 0.0)] Unspecified = 0,
    /// <summary>(0.98, 1].</summary>
    [SolveRate(1.0, 0.98)] VeryEasy = 1,
    /// <summary>(0.8, 0.98].</summary>
    [SolveRate(0.98, 0.8)] Easy = 2,
    /// <summary>(0.6, 0.8].</summary>
    [SolveRate(0.8, 0.6)] Normal = 3,
    /// <summary>(0.4, 0.6].</summary>
    [SolveRate(0.6, 0.4)] Difficult = 4,
    /// <summary>(0.2, 0.4].</summary>
    [SolveRate(0.4, 0.2)] VeryDifficult = 5,
    /// <summary>(0.05, 0.2].</summary>
    [SolveRate(0.2, 0.05)] UltraDifficult = 6,
    /// <summary>(0, 0.05].</summary>
    [SolveRate(0.05, 0.0)] Ultimate = 7,
}
