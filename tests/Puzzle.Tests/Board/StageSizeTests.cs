/*
 * Checks the table of board sizes: sides, orientation and kind count of a StageSize, the lookup
 * from sides back to a size, and the rule SizeAttribute enforces on the cell count. Sides are
 * given as displayed, width first. Some portrait sizes are marked as kept transposed, which must
 * not show in the sides or in the empty layout handed out.
 */
using VarnokPuzzle.Board;

namespace VarnokPuzzle.Tests.Board;

public sealed class StageSizeTests
{
    /// <summary>
    /// The kind count is a quarter of the cell count: 17 * 8 = 136 cells give 34 kinds, and 2 * 2
    /// gives 1. A square counts as landscape.
    /// </summary>
    [Theory]
    [InlineData(StageSize.L17_8, 17, 8, true, 34)]
    [InlineData(StageSize.P11_12, 11, 12, false, 33)]
    [InlineData(StageSize.P10_12, 10, 12, false, 30)]
    [InlineData(StageSize.L16_7, 16, 7, true, 28)]
    [InlineData(StageSize.P8_11, 8, 11, false, 22)]
    [InlineData(StageSize.L14_6, 14, 6, true, 21)]
    [InlineData(StageSize.P8_10, 8, 10, false, 20)]
    [InlineData(StageSize.L8_8, 8, 8, true, 16)]
    [InlineData(StageSize.P4_7, 4, 7, false, 7)]
    [InlineData(StageSize.MINIMUM, 2, 2, true, 1)]
    public void SidesOrientationAndKinds(StageSize size, int width, int height, bool landscape, int kinds)
    {
        Assert.Equal(width, size.GetWidth());
        Assert.Equal(height, size.GetHeight());
        Assert.Equal(landscape, size.IsLandscape());
        Assert.Equal(kinds, size.GetPaiKindCount());
        Assert.Equal(size, StageSizes.GetStageSize(width, height));
    }

    [Fact]
    public void TablesAndLimits()
    {
        // UNDEFINED is the one extra entry, which makes 38 values against 37 with real sides.
        Assert.Equal(38, StageSizes.Values.Count);
        Assert.Equal(StageSize.UNDEFINED, StageSizes.Values[0]);
        Assert.Equal(37, StageSizes.EffectiveValues.Count);
        Assert.DoesNotContain(StageSize.UNDEFINED, StageSizes.EffectiveValues);
        Assert.Equal((2, 2, 17, 11), (StageSizes.MinLongSideSize, StageSizes.MinShortSideSize, StageSizes.MaxLongSideSize, StageSizes.MaxShortSideSize));
        Assert.All(StageSizes.EffectiveValues, s => Assert.Equal(0, s.GetWidth() * s.GetHeight() % 4));
    }

    [Fact]
    public void LookupsOfUnknownSides()
    {
        // Orientation counts: 11 x 12 is a known size, 12 x 11 is not. Unknown sides give
        // UNDEFINED, but asking an undeclared value for its width throws.
        Assert.Equal(StageSize.UNDEFINED, StageSizes.GetStageSize(12, 11));
        Assert.Equal(StageSize.UNDEFINED, StageSizes.GetStageSize(0, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => ((StageSize)99).GetWidth());
    }

    [Fact]
    public void NullLayoutIsInDisplayOrientation()
    {
        // P9_12 is one of the sizes kept transposed, yet the array is 9 wide and 12 high.
        var layout = StageSize.P9_12.GetNullPaiArray();
        Assert.Equal((9, 12), (layout.GetLength(0), layout.GetLength(1)));
        Assert.All(layout.Cast<Pai>(), p => Assert.Equal(Pai.NULL, p));
    }

    [Fact]
    public void OnlyPortraitSizesTwelveHighAreKeptTransposed()
    {
        var kept = StageSizes.EffectiveValues.Where(s => s.IsKeptTransposed()).ToList();
        Assert.Equal([StageSize.P11_12, StageSize.P10_12, StageSize.P9_12, StageSize.P8_12, StageSize.P7_12], kept);
        // Swapped, the sides must fit the limits of 17 x 11: 11 x 12 becomes 12 x 11, whereas
        // unswapped its height of 12 would exceed 11.
        Assert.All(kept, s => Assert.True(s.GetHeight() <= StageSizes.MaxLongSideSize && s.GetWidth() <= StageSizes.MaxShortSideSize));
    }

    [Fact]
    public void SizeMarkerRejectsCellCountsNotMultipleOfFour()
    {
        // 3 * 3 = 9 cells cannot be split into groups of four, while 4 * 3 = 12 can.
        Assert.Equal("number of Pai must be multiples of 4.", Assert.Throws<ArgumentException>(() => new SizeAttribute(3, 3)).Message);
        Assert.True(new SizeAttribute(4, 3).IsLandscape);
    }
}
