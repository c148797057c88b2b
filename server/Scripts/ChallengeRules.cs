namespace TessaroServer.Scripts;

/// <summary>What a daily challenge may be: its types, each type's stage sizes, the difficulties, the day range of a query.</summary>
internal static class ChallengeRules
{
    public const int StatusChallenging = 0;
    public const int StatusFirstSightClear = 1;
    public const int StatusClear = 2;
    public const int StatusFailure = 3;

    /// <summary>The longest clear time accepted: ten days in milliseconds.</summary>
    public const long MaxClearTime = 10L * 24 * 3600 * 1000;

    /// <summary>The most days one query may span.</summary>
    public const int MaxDayRange = 400;

    /// <summary>The most challenges one statistics request may name.</summary>
    public const int MaxStatisticsIds = 400;

    // Landscape: 14x6, 16x7, 17x8; portrait: 8x10, 9x12, 10x12 (the numbers the clients send).
    public static readonly IReadOnlyDictionary<int, int[]> StageSizesOfType = new Dictionary<int, int[]>
    {
        [1] = [11, 6, 1],
        [2] = [14, 7, 5],
    };

    // Easy, Normal, Difficult, VeryDifficult.
    public static readonly int[] Difficulties = [2, 3, 4, 5];

    public static bool IsCleared(int status) => status is StatusFirstSightClear or StatusClear;
}
