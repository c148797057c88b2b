namespace TessaroCore.Seeds;

/// <summary>The goal of the seed generator; a run widens it along Deep, Prepare, Spread, All.</summary>
public enum GeneratorMode
{
    /// <summary>The target size and difficulty.</summary>
    Deep = 0,
    /// <summary>The target size's most needed essential difficulty.</summary>
    Spread = 1,
    /// <summary>Sizes, then essential difficulties, without any seed.</summary>
    Prepare = 2,
    /// <summary>The first size with an insufficient difficulty.</summary>
    All = 3,
}
