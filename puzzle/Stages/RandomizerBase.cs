using VarnokPuzzle.Board;

namespace VarnokPuzzle.Stages;

/// <summary>
/// The shared steps of seeded layout generation. Every step checks once per process that the seeded
/// generator still yields its pinned sequence, and refuses to work when it does not.
/// </summary>
public abstract class RandomizerBase : IRandomizer
{
    /// <summary>The number of kind exchanges a kind shuffle makes.</summary>
    public const int ShuffleExchangeCount = 10;

    private const int KindValueCount = 35;

    /// <summary>Creates a randomizer; fails when the generator self-test failed.</summary>
    protected RandomizerBase()
    {
        GeneratorSelfTest.Shared.Ensure();
    }

    /// <inheritdoc />
    public abstract Pai[,] Create(StageSize stageSize, int seed);

    /// <summary>
    /// The kinds a stage of the size uses: kinds are dropped at random from the full ascending list until
    /// width × height / 4 remain; the survivors keep their ascending order.
    /// </summary>
    public static IReadOnlyList<Pai> SelectUsePaiKinds(StageSize stageSize, SeededRandom generator)
    {
        ArgumentNullException.ThrowIfNull(generator);
        GeneratorSelfTest.Shared.Ensure();
        var kinds = new List<Pai>(Pais.ValuesWithoutNull);
        int kindCount = StageSizes.GetPaiKindCount(stageSize);
        while (kinds.Count > kindCount)
        {
            kinds.RemoveAt(generator.Next(kinds.Count));
        }
        return kinds;
    }

    /// <summary>Every selected kind four times in a row, kinds ascending.</summary>
    public static List<Pai> GetUsePaiList(StageSize stageSize, SeededRandom generator)
    {
        IReadOnlyList<Pai> kinds = SelectUsePaiKinds(stageSize, generator);
        var tiles = new List<Pai>(kinds.Count * 4);
        foreach (Pai kind in kinds)
        {
            for (int i = 0; i < 4; i++)
            {
                tiles.Add(kind);
            }
        }
        return tiles;
    }

    /// <summary>
    /// A map over the 35 kind values made by <paramref name="shuffleCount"/> random exchanges of two entries
    /// drawn from 1..33, so the empty value and the last wind always map to themselves.
    /// </summary>
    public static Pai[] GetPaiKindShuffleMap(SeededRandom generator, int shuffleCount)
    {
        ArgumentNullException.ThrowIfNull(generator);
        GeneratorSelfTest.Shared.Ensure();
        var map = new Pai[KindValueCount];
        for (int i = 0; i < map.Length; i++)
        {
            map[i] = (Pai)i;
        }
        for (int i = 0; i < shuffleCount; i++)
        {
            int a = generator.Next(1, 34);
            int b = generator.Next(1, 34);
            (map[a], map[b]) = (map[b], map[a]);
        }
        return map;
    }

    /// <summary>
    /// A new layout with every kind replaced through the shuffle map of <paramref name="shuffleSeed"/>;
    /// a copy when the seed is 0. Tiles never move.
    /// </summary>
    public static Pai[,] ShufflePaiKinds(Pai[,] layout, int shuffleSeed)
    {
        ArgumentNullException.ThrowIfNull(layout);
        GeneratorSelfTest.Shared.Ensure();
        if (shuffleSeed == 0)
        {
            return (Pai[,])layout.Clone();
        }
        Pai[] map = GetPaiKindShuffleMap(new SeededRandom(shuffleSeed), ShuffleExchangeCount);
        int width = layout.GetLength(0);
        int height = layout.GetLength(1);
        var result = new Pai[width, height];
        for (int x = 0; x < width; x++)
        {
            for (int y = 0; y < height; y++)
            {
                result[x, y] = map[(int)layout[x, y]];
            }
        }
        return result;
    }
}
