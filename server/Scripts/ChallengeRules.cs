using System.Globalization;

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

    // Cells of each stage size a challenge may have, width times height.
    private static readonly Dictionary<int, int> s_cellsOfStageSize = new()
    {
        [11] = 14 * 6, [6] = 16 * 7, [1] = 17 * 8,
        [14] = 8 * 10, [7] = 9 * 12, [5] = 10 * 12,
    };

    // Easy, Normal, Difficult, VeryDifficult.
    public static readonly int[] Difficulties = [2, 3, 4, 5];

    public static bool IsCleared(int status) => status is StatusFirstSightClear or StatusClear;

    /// <summary>Whether a day number is today's for some player: a local date is at most one day from the server's UTC date.</summary>
    public static bool IsAboutToday(TimeProvider clock, int number)
    {
        var today = (clock.GetUtcNow().UtcDateTime - DateTime.MinValue).Ticks / TimeSpan.TicksPerDay;
        return Math.Abs(number - today) <= 1;
    }

    /// <summary>The tile pairs of a stage size (every cell holds a tile); 0 for a size no challenge has.</summary>
    public static int PairsOfStageSize(int stageSize) => s_cellsOfStageSize.TryGetValue(stageSize, out var cells) ? cells / 2 : 0;

    /// <summary>
    /// Whether a seed is one the clients' seed search makes for the day: the date's day of the month, year of the
    /// century and month, two digits each, followed by the attempt's index in decimal, all read as one number.
    /// </summary>
    public static bool IsSeedOfDay(int seed, int number)
    {
        if (seed < 0 || number < 0 || number > (DateTime.MaxValue - DateTime.MinValue).Days)
        {
            return false;
        }
        var date = DateTime.MinValue.AddDays(number);
        // The number drops the zero of a day before the tenth; an index never has a leading zero of its own.
        var prefix = date.ToString("ddyyMM", CultureInfo.InvariantCulture).TrimStart('0');
        var text = seed.ToString(CultureInfo.InvariantCulture);
        if (text.Length <= prefix.Length || !text.StartsWith(prefix, StringComparison.Ordinal))
        {
            return false;
        }
        var index = text.AsSpan(prefix.Length);
        return index.Length == 1 || index[0] != '0';
    }
}
