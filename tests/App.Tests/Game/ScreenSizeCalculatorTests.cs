/*
 * Checks the camera fit against numbers worked out by hand. The calculator takes a scale in world
 * units per pixel for the width and one for the height and uses the larger, so that the whole
 * board is visible. It then moves the camera centre for the panel band and for gaps outside the
 * safe area. Most tests build it through the Fit helper, which has no gaps; those about cut-outs
 * or other tile sizes call the constructor directly.
 */
using Engine.Backend;
using TessaroApp.Game.Board;
using VarnokPuzzle.Board;

namespace TessaroApp.Tests.Game;

public sealed class ScreenSizeCalculatorTests
{
    /// <summary>
    /// With these sizes a 17 x 8 board measures 16.32 x 10.24. Cell (0, 0) has its centre at the
    /// origin, so the board's centre is (16 / 2 x 0.96, 7 / 2 x 1.28) = (7.68, 4.48).
    /// </summary>
    private const float TileWidth = 0.96f;
    private const float TileHeight = 1.28f;
    private const float Precision = 1e-4f;

    /// <summary>
    /// The band is 80 x long side / 1280: a side of 1920 gives 120, and one of 1000 gives 62.5,
    /// which becomes 62. The long side may be width or height, and the same window gives the same
    /// band for a portrait and a landscape stage.
    /// </summary>
    [Theory]
    [InlineData(StageSize.P10_12, 1080, 1920, 120)]
    [InlineData(StageSize.L17_8, 1920, 1080, 120)]
    [InlineData(StageSize.L17_8, 1280, 720, 80)]
    [InlineData(StageSize.P8_10, 720, 1280, 80)]
    [InlineData(StageSize.P8_10, 700, 1000, 62)]
    [InlineData(StageSize.P8_10, 1280, 720, 80)]
    [InlineData(StageSize.P10_12, 1000, 450, 62)]
    [InlineData(StageSize.L14_6, 800, 1000, 62)]
    [InlineData(StageSize.L14_6, 720, 1280, 80)]
    public void The_band_is_80_reference_pixels_of_the_long_side_whatever_the_stages_shape(StageSize size, int width, int height, int band) =>
        Assert.Equal(band, ScreenSizeCalculator.GetFixedUiSize(80, size, width, height));

    /// <summary>
    /// The sides turn Up, Left, Bottom, Right and back to Up. Left, Bottom and Right together
    /// become Bottom, Right and Up, which is each side but Left; that combination is written as the
    /// cast 13.
    /// </summary>
    [Theory]
    [InlineData(FullSizeSetting.Up, FullSizeSetting.Left)]
    [InlineData(FullSizeSetting.Left, FullSizeSetting.Bottom)]
    [InlineData(FullSizeSetting.Bottom, FullSizeSetting.Right)]
    [InlineData(FullSizeSetting.Right, FullSizeSetting.Up)]
    [InlineData(FullSizeSetting.None, FullSizeSetting.None)]
    [InlineData(FullSizeSetting.All, FullSizeSetting.All)]
    [InlineData(FullSizeSetting.ExceptUp, (FullSizeSetting)13)]
    public void Landscape_settings_turn_each_side_by_a_quarter(FullSizeSetting given, FullSizeSetting turned) =>
        Assert.Equal(turned, ScreenSizeCalculator.GetLandscapeSettings(given));

    [Fact]
    public void A_landscape_board_without_cut_outs_fits_by_height_left_of_the_band()
    {
        var c = Fit(StageSize.L17_8, 1280, 720, 80);

        // Width: (2 x 0.48 + 16.32) / 1200 = 0.0144; height: (2 x 0.64 + 10.24) / 720 = 0.016, which decides.
        Assert.False(c.IsFullFitToWidth);
        Assert.False(c.IsUiPanelHorizontal);
        Assert.Equal(0f, c.GapSize(FullSizeSetting.Left));
        // The orthographic size is half the visible height in world units: 0.016 x 720 / 2 = 5.76.
        Assert.Equal(0.016f * 720 * 0.5f, c.OrthographicSize, Precision);
        // Centre x = board centre 7.68 + half the band in world units (0.016 x 80 / 2 = 0.64); y = board centre 4.48.
        Assert.Equal(8.32f, c.CameraCenter.X, Precision);
        Assert.Equal(4.48f, c.CameraCenter.Y, Precision);
        // The band takes 80 of the 1280 pixels at the right, which leaves 1200.
        Assert.Equal(new Rect(0, 0, 1200, 720), c.AvailableScreenArea);
    }

    [Fact]
    public void A_portrait_board_without_cut_outs_fits_by_width_below_the_band()
    {
        var c = Fit(StageSize.P8_10, 720, 1280, 80);

        // Width: (0.96 + 7.68) / 720 = 0.012 decides; height: (1.28 + 12.8) / 1200 = 0.01173.
        Assert.True(c.IsFullFitToWidth);
        Assert.True(c.IsUiPanelHorizontal);
        // The width decides the scale, but the size is still half the height: 0.012 x 1280 / 2 =
        // 7.68.
        Assert.Equal(0.012f * 1280 * 0.5f, c.OrthographicSize, Precision);
        Assert.Equal(3.36f, c.CameraCenter.X, Precision);
        // Board centre 5.76 moved up by half the band (0.48), so the board sits below the band.
        Assert.Equal(5.28f, c.CameraCenter.Y, Precision);
        // y counts from the bottom, so a height of 1200 starting at 0 leaves the 80 pixels of the
        // band at the top.
        Assert.Equal(new Rect(0, 0, 720, 1200), c.AvailableSafeArea);
    }

    [Fact]
    public void A_portrait_board_under_a_top_cut_out_is_centred_in_the_screen_below_the_band()
    {
        // 1080 x 1920 with 120 px outside the safe area at the top; the band (80 x 1920 / 1280 = 120) lies under it.
        var c = new ScreenSizeCalculator(StageSize.P8_10, 1080, 1920, 120, new Rect(0, 0, 1080, 1800), TileWidth, TileHeight, 0.5f, FullSizeSetting.None);

        // Width: (0.96 + 7.68) / 1080 = 0.008; height: (1.28 + 12.8) / 1680 = 0.0083810, which decides; the board
        // (12.8 / s = 1527 px) fits the safe extent, so the y offset is half the top gap: 60 px.
        Assert.False(c.IsFullFitToWidth);
        Assert.Equal(120f, c.GapSize(FullSizeSetting.Up));
        // 1920 less the gap of 120 and the band of 120 leaves 1680.
        Assert.Equal(new Rect(0, 0, 1080, 1680), c.AvailableScreenArea);
        // 14.08 is the board's 12.8 plus half a tile of margin at both ends. The quotient is kept
        // unrounded because the checks below multiply it by up to 960.
        var s = 14.08f / 1680f;
        Assert.Equal(s * 1920 * 0.5f, c.OrthographicSize, Precision);
        Assert.Equal(3.36f, c.CameraCenter.X, Precision);
        // 5.76 - half the band (s x 60) - s x 60: the board's centre lands 120 px below the screen's centre, at
        // 840 px from the bottom, the middle of the 1680 px under the band.
        Assert.Equal(5.76f - (s * 120f), c.CameraCenter.Y, Precision);
    }

    [Fact]
    public void Equal_scales_fit_by_height()
    {
        // Tiles of 1 x 1 and margin 0.5: 18 / 1200 on the width and 9 / 600 on the height are the same scale.
        var c = new ScreenSizeCalculator(StageSize.L17_8, 1280, 600, 80, new Rect(0, 0, 1280, 600), 1f, 1f, 0.5f, FullSizeSetting.None);

        // On a tie the height is reported as deciding, so the width has to need a strictly larger
        // scale to win.
        Assert.False(c.IsFullFitToWidth);
        Assert.Equal(0.015f * 600 * 0.5f, c.OrthographicSize, 1e-6f);
    }

    /// <summary>
    /// Row 1 is (10 + 2 x 0.5) / 1000 = 0.011. In row 2 that scale makes the board 909 px, over the
    /// safe 900, so 10 / 900 is used. Row 3 may spread over the first gap: 10.5 / 960. Row 4 may
    /// use both gaps and keeps 0.011. In row 5 the board is 889 px and fits 950, so 0.009 stays.
    /// The offset is half of second gap minus first, (40 - 60) / 2 = -10, where a first side that
    /// expands alone counts as 0, giving 20.
    /// </summary>
    [Theory]
    // available, safe, net, margin, gap first, expands, gap second, expands -> scale, offset
    [InlineData(1000f, 1000f, 10f, 0.5f, 0f, false, 0f, false, 0.011f, 0f)]
    [InlineData(1000f, 900f, 10f, 0.5f, 60f, false, 40f, false, 10f / 900f, -10f)]
    [InlineData(1000f, 900f, 10f, 0.5f, 60f, true, 40f, false, 10.5f / 960f, 20f)]
    [InlineData(1000f, 900f, 10f, 0.5f, 60f, true, 40f, true, 0.011f, -10f)]
    [InlineData(1000f, 950f, 8f, 0.5f, 30f, false, 20f, false, 0.009f, -5f)]
    public void The_fit_along_one_axis_keeps_the_board_inside_the_safe_extent_unless_both_sides_expand(
        float available, float safe, float net, float margin, float gapFirst, bool firstExpands, float gapSecond, bool secondExpands,
        float scale, float offset)
    {
        // This instance only gives access to the method; the expected values follow from the
        // arguments of each row.
        var c = Fit(StageSize.L17_8, 1280, 720, 80);

        var (s, o) = c.Fit(available, safe, net, margin, gapFirst, firstExpands, gapSecond, secondExpands);

        Assert.Equal(scale, s, 1e-6f);
        Assert.Equal(offset, o, Precision);
    }

    /// <summary>
    /// The scale is given, so only the offset is worked out. A net size of 10 is 1000 px at 0.01,
    /// more than the safe 900, and 500 px at 0.02, yet both give (40 - 60) / 2 = -10. If the first
    /// side expands, its gap drops out and 40 / 2 = 20 remains.
    /// </summary>
    [Theory]
    [InlineData(0.01f, 900f, 10f, 60f, false, 40f, false, -10f)]
    [InlineData(0.01f, 900f, 10f, 60f, true, 40f, false, 20f)]
    [InlineData(0.02f, 900f, 10f, 60f, false, 40f, false, -10f)]
    public void The_refit_centres_between_the_gaps_at_a_given_scale(
        float scale, float safe, float net, float gapFirst, bool firstExpands, float gapSecond, bool secondExpands, float offset)
    {
        var c = Fit(StageSize.L17_8, 1280, 720, 80);

        Assert.Equal(offset, c.ReFit(scale, 0f, safe, net, 0f, gapFirst, firstExpands, gapSecond, secondExpands), Precision);
    }

    [Fact]
    public void Gaps_come_from_the_safe_area_measured_from_the_bottom_left()
    {
        // Four different gaps, so that swapped sides would show: left 10, right 1080 - 10 - 1050 =
        // 20, bottom 40, top 1920 - 40 - 1800 = 80.
        var c = new ScreenSizeCalculator(StageSize.P8_10, 1080, 1920, 120, new Rect(10, 40, 1050, 1800), TileWidth, TileHeight, 0.5f, FullSizeSetting.None);

        Assert.Equal(10f, c.GapSize(FullSizeSetting.Left));
        Assert.Equal(20f, c.GapSize(FullSizeSetting.Right));
        Assert.Equal(40f, c.GapSize(FullSizeSetting.Bottom));
        Assert.Equal(80f, c.GapSize(FullSizeSetting.Up));
        Assert.Equal(new Rect(10, 40, 1050, 1680), c.AvailableSafeArea);
        // The screen area ends at the same upper edge as the safe one, 40 + 1800 - 120 = 1720, but
        // starts at the window's own corner and keeps its full width.
        Assert.Equal(new Rect(0, 0, 1080, 1720), c.AvailableScreenArea);
        Assert.Equal(FullSizeSetting.None, c.FullSizeSetting);
    }

    [Fact]
    public void A_landscape_size_keeps_the_turned_setting()
    {
        var c = new ScreenSizeCalculator(StageSize.L17_8, 1920, 1080, 120, new Rect(0, 0, 1920, 1080), TileWidth, TileHeight, 0.5f, FullSizeSetting.ExceptUp);

        // The setting is given for portrait, so a landscape size reports it after the quarter
        // turn.
        Assert.Equal((FullSizeSetting)13, c.FullSizeSetting);
    }

    /// <summary>
    /// The second row moves the safe area without changing its size and still expects false: width
    /// and height are compared, the position is not.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1280, 720, false)]
    [InlineData(30, 20, 1280, 720, false)]
    [InlineData(0, 0, 1200, 720, true)]
    [InlineData(0, 0, 1280, 700, true)]
    public void Outside_area_exists_when_the_safe_area_differs_in_width_or_height(float x, float y, float w, float h, bool expected) =>
        Assert.Equal(expected, ScreenSizeCalculator.HasOutsideArea(1280, 720, new Rect(x, y, w, h)));

    /// <summary>
    /// The safe area is the whole window and no side expands, so gaps are zero and only board, band
    /// and margin decide. The band is given in pixels already scaled for the window, as
    /// GetFixedUiSize would return it.
    /// </summary>
    private static ScreenSizeCalculator Fit(StageSize size, int width, int height, int band) =>
        new(size, width, height, band, new Rect(0, 0, width, height), TileWidth, TileHeight, 0.5f, FullSizeSetting.None);
}
