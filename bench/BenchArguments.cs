/*
 * Turns pairs of option and value into the settings that a benchmark run reads. Parse starts from
 * defaults, replaces those whose option appears, and builds the object only after the whole list
 * is read, so a bad argument throws ArgumentException and yields no settings. The defaults stand
 * both on the properties and in Parse, so a change to one has to be made in both.
 */
using System.Globalization;
using VarnokPuzzle.Board;

namespace Benchmarks;

/// <summary>The subset of sizes, try counts, worker counts and seeds a benchmark run covers.</summary>
internal sealed class BenchArguments
{
    /// <summary>The six sizes the game offers.</summary>
    public static readonly StageSize[] OfferedSizes =
        [StageSize.L14_6, StageSize.L16_7, StageSize.L17_8, StageSize.P8_10, StageSize.P9_12, StageSize.P10_12];

    public IReadOnlyList<StageSize> Sizes { get; private init; } = OfferedSizes;

    public IReadOnlyList<int> Tries { get; private init; } = [1, 10];

    /// <summary>Worker counts; 0 stands for all workers (no limit).</summary>
    public IReadOnlyList<int> Workers { get; private init; } = [0, 8, 3, 1];

    public int SeedCount { get; private init; } = 20;

    public int GameCount { get; private init; } = 20;

    public static BenchArguments Parse(IEnumerable<string> args)
    {
        var list = args.ToList();
        IReadOnlyList<StageSize> sizes = OfferedSizes;
        IReadOnlyList<int> tries = [1, 10];
        IReadOnlyList<int> workers = [0, 8, 3, 1];
        int seeds = 20;
        int games = 20;
        for (int i = 0; i < list.Count; i++)
        {
            // The value is fetched before the option is looked up, so a last argument without a
            // follower reports a missing value even when its name is unknown.
            string value = i + 1 < list.Count ? list[i + 1] : throw new ArgumentException($"missing value after {list[i]}");
            switch (list[i])
            {
                case "--sizes":
                    sizes = value.Split(',').Select(ParseSize).ToArray();
                    break;
                case "--tries":
                    tries = value.Split(',').Select(ParsePositive).ToArray();
                    break;
                case "--workers":
                    // Only the word "all" gives 0, because ParsePositive refuses a literal 0:
                    // "all,8" becomes [0, 8].
                    workers = value.Split(',').Select(w => w == "all" ? 0 : ParsePositive(w)).ToArray();
                    break;
                case "--seeds":
                    seeds = ParsePositive(value);
                    break;
                case "--games":
                    games = ParsePositive(value);
                    break;
                default:
                    throw new ArgumentException($"unknown option: {list[i]}");
            }

            // Steps over the value just used, so that it is not read as an option.
            i++;
        }

        return new BenchArguments { Sizes = sizes, Tries = tries, Workers = workers, SeedCount = seeds, GameCount = games };
    }

    /// <summary>The fixed layout seeds of a run.</summary>
    public IEnumerable<int> Seeds => Enumerable.Range(1001, SeedCount);

    private static StageSize ParseSize(string text)
    {
        // Case matters, and UNDEFINED is refused although it parses.
        return Enum.TryParse(text, ignoreCase: false, out StageSize size) && size != StageSize.UNDEFINED
            ? size
            : throw new ArgumentException($"unknown size: {text}");
    }

    private static int ParsePositive(string text)
    {
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) && value > 0
            ? value
            : throw new ArgumentException($"not a positive number: {text}");
    }
}
