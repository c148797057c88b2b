/*
 * Checks how a stage size and two seeds become a board of tiles. The first seed decides the kinds
 * and their places; the second renames kinds through a map and leaves the places alone, with 0
 * meaning no renaming. Some tests pin known boards as text through LayoutText, while others
 * rebuild a step of the path, such as the kind map, from a fresh SeededRandom and compare it with
 * what LayoutInflater returns.
 */
using VarnokPuzzle.Board;
using VarnokPuzzle.Stages;

namespace VarnokPuzzle.Tests.Stages;

public sealed class LayoutGenerationTests
{
    /// <summary>
    /// The last two cases share seed 100, so they differ just by the renaming: shuffle seed 3 turns
    /// M5 into M7 and M7 into Y2, and each tile keeps its cell.
    /// </summary>
    [Theory]
    [InlineData(StageSize.L4_4, 12345, 0, "S2 P6 P6 M2 / M2 W4 S2 M2 / S2 M2 W4 W4 / P6 S2 P6 W4")]
    [InlineData(StageSize.L6_4, 100, 0, "M5 M8 S3 M5 S3 S3 / M8 M7 M7 M8 S3 M7 / M2 M8 M7 M5 M5 M2 / S2 M2 S2 S2 M2 S2")]
    [InlineData(StageSize.L6_4, 100, 3, "M7 M8 S3 M7 S3 S3 / M8 Y2 Y2 M8 S3 Y2 / M2 M8 Y2 M7 M7 M2 / S2 M2 S2 S2 M2 S2")]
    public void KnownLayouts(StageSize size, int seed, int shuffleSeed, string expected)
    {
        Pai[,] layout = LayoutInflater.InflatePaiArray(size, seed, shuffleSeed);
        Assert.Equal(StageSizes.GetWidth(size), layout.GetLength(0));
        Assert.Equal(StageSizes.GetHeight(size), layout.GetLength(1));
        Assert.Equal(expected, LayoutText.Format(layout));
    }

    [Fact]
    public void KindSelection_OfTheKnownL4_4Layout()
    {
        IReadOnlyList<Pai> kinds = RandomizerBase.SelectUsePaiKinds(StageSize.L4_4, new SeededRandom(12345));
        Assert.Equal([Pai.M2, Pai.P6, Pai.S2, Pai.W4], kinds);
        // A new generator with the same seed is needed, since drawing the kinds has already
        // advanced the first one. The tiles come grouped, four M2, then four P6 and so on, not yet
        // spread over the board.
        List<Pai> tiles = RandomizerBase.GetUsePaiList(StageSize.L4_4, new SeededRandom(12345));
        Assert.Equal(kinds.SelectMany(kind => Enumerable.Repeat(kind, 4)), tiles);
    }

    [Fact]
    public void ShuffleMap_KeepsEmptyAndTheLastWind_AndIsAPermutation()
    {
        for (int seed = 1; seed < 200; seed++)
        {
            Pai[] map = RandomizerBase.GetPaiKindShuffleMap(new SeededRandom(seed), RandomizerBase.ShuffleExchangeCount);
            Assert.Equal(35, map.Length);
            Assert.Equal(Pai.NULL, map[0]);
            Assert.Equal(Pai.W4, map[34]);
            // Sorting the map must give back the full list of values, so no kind is lost or used
            // twice.
            Assert.Equal(Pais.Values, map.Order());
        }
    }

    [Theory]
    [InlineData(StageSize.L17_8)]
    [InlineData(StageSize.P10_12)]
    [InlineData(StageSize.L14_6)]
    [InlineData(StageSize.MINIMUM)]
    public void EveryKindUsedOccursFourTimes_AndAShuffleOnlyRenamesKinds(StageSize size)
    {
        for (int seed = 0; seed < 20; seed++)
        {
            Pai[,] plain = LayoutInflater.InflatePaiArray(size, seed * 7777, 0);
            var counts = plain.Cast<Pai>().GroupBy(pai => pai).ToDictionary(g => g.Key, g => g.Count());
            Assert.DoesNotContain(Pai.NULL, counts.Keys);
            Assert.Equal(StageSizes.GetPaiKindCount(size), counts.Count);
            Assert.All(counts.Values, count => Assert.Equal(4, count));

            // The shuffle seed runs from 1 to 20 and so avoids 0, which would skip the renaming.
            Pai[,] shuffled = LayoutInflater.InflatePaiArray(size, seed * 7777, seed + 1);
            Pai[] map = RandomizerBase.GetPaiKindShuffleMap(new SeededRandom(seed + 1), RandomizerBase.ShuffleExchangeCount);
            for (int x = 0; x < plain.GetLength(0); x++)
            {
                for (int y = 0; y < plain.GetLength(1); y++)
                {
                    Assert.Equal(map[(int)plain[x, y]], shuffled[x, y]);
                    if (plain[x, y] == Pai.W4)
                    {
                        Assert.Equal(Pai.W4, shuffled[x, y]);
                    }
                }
            }
        }
        if (size == StageSize.L17_8)
        {
            // 17 x 8 is 136 cells, which at four tiles a kind takes exactly 34 kinds.
            Assert.Equal(34, LayoutInflater.InflatePaiArray(size, 5, 0).Cast<Pai>().Distinct().Count());
        }
    }

    [Fact]
    public void ShuffleSeedZero_CopiesTheLayout()
    {
        Pai[,] layout = LayoutInflater.InflatePaiArray(StageSize.L6_4, 100, 0);
        Pai[,] copy = RandomizerBase.ShufflePaiKinds(layout, 0);
        Assert.NotSame(layout, copy);
        Assert.True(Pais.PaiArrayEquals(layout, copy));
    }

    /// <summary>
    /// The sign of a seed is ignored, and int.MinValue, which has no positive counterpart in an
    /// int, counts as int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(12345, -12345)]
    [InlineData(int.MaxValue, int.MinValue)]
    [InlineData(1, -1)]
    public void SeedsThatStartAlike_GiveTheSameLayout(int seed, int other)
    {
        Assert.True(Pais.PaiArrayEquals(
            LayoutInflater.InflatePaiArray(StageSize.L14_6, seed, 9),
            LayoutInflater.InflatePaiArray(StageSize.L14_6, other, 9)));
    }

    [Fact]
    public void TheUndefinedSize_FailsWhenTheStageIsMade()
    {
        // Generating the layout does not throw but gives an empty array; it is the stage's
        // constructor that refuses it.
        Assert.Empty(LayoutInflater.InflatePaiArray(StageSize.UNDEFINED, 1, 0));
        var error = Assert.ThrowsAny<Exception>(() => new MinedStage(StageSize.UNDEFINED, 1, 0));
        Assert.Equal("Illegal paiArray size or null", error.Message);
    }
}
