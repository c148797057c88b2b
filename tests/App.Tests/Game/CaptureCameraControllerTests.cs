/*
 * Checks how the picture of the starting board is framed, cut out of the screen and stored. The
 * first two tests call the pure calculations Frame and Cut with made-up sizes. The other two run a
 * whole capture on a headless board, where the capture task and LastWrite have to be waited for
 * one after the other.
 */
using Engine.Backend;
using TessaroApp.Game.Capture;
using TessaroCore.Games;
using VarnokPuzzle.Board;
using VarnokPuzzle.Stages;

namespace TessaroApp.Tests.Game;

public sealed class CaptureCameraControllerTests : BoardTestBase
{
    private const float Precision = 1e-3f;

    [Theory]
    // A wide board on a tall screen: the full width, as high as the board with its margin.
    [InlineData(StageSize.L17_8, 720, 1280, 0f, 400f, 720f, 480f, 30.72f)]
    // A tall board on a wide screen: the full height, as wide as the board with its margin.
    [InlineData(StageSize.P10_12, 1280, 720, 411.5385f, 0f, 456.9231f, 720f, 16.64f)]
    [InlineData(StageSize.L17_8, 1280, 720, 100f, 0f, 1080f, 720f, 11.52f)]
    public void The_picture_area_is_the_board_with_half_a_tile_of_margin(
        StageSize size, int width, int height, float x, float y, float w, float h, float viewHeight)
    {
        // Half a tile on each side makes L17_8 18 by 9 tiles, or 17.28 by 11.52 units. On a 720 by
        // 1280 screen the width decides: 720 / 17.28 = 41.67 pixels per unit, so the area is 480
        // high, starts at (1280 - 480) / 2 = 400, and the view is 1280 / 41.67 = 30.72 units high.
        var (area, view, camera) = CaptureCameraController.Frame(size, 0.5f, width, height, 0.96f, 1.28f);

        Assert.Equal(x, area.X, Precision);
        Assert.Equal(y, area.Y, Precision);
        Assert.Equal(w, area.Width, Precision);
        Assert.Equal(h, area.Height, Precision);
        Assert.Equal(viewHeight, view, Precision);
        // Cell centres run from 0 to (count - 1) tiles, so the middle of 17 columns is 0.96 * 16 /
        // 2 = 7.68.
        Assert.Equal(0.96f * (StageSizes.GetWidth(size) - 1) * 0.5f, camera.X, Precision);
        Assert.Equal(1.28f * (StageSizes.GetHeight(size) - 1) * 0.5f, camera.Y, Precision);
    }

    [Fact]
    public void The_cut_takes_rows_counted_from_the_bottom()
    {
        var rgba = new byte[4 * 3 * 4];
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 4; col++)
            {
                // The red byte names its pixel: 12 is row 1, column 2, counted from the top left.
                rgba[((row * 4) + col) * 4] = (byte)((row * 10) + col);
            }
        }

        // One pixel up from the bottom, two high: rows 0 and 1 from the top of a three-row picture.
        var cut = CaptureCameraController.Cut(new PixelImage(4, 3, rgba), new Rect(1, 1, 2.9f, 2));

        Assert.Equal((2, 2), (cut.Width, cut.Height));
        Assert.Equal(1, cut.GetPixel(0, 0).R8);
        Assert.Equal(12, cut.GetPixel(1, 1).R8);
    }

    [Fact]
    public void A_capture_writes_an_rgb_picture_of_the_framed_board_through_a_temp_file()
    {
        LoadBoard();
        StartGame(new MinedStage(StageSize.L17_8, 7, 0));
        Assert.Null(TessaroApp.Game.Board.PaiManager.GetCaptureImage());

        Finish(Board.PaiManager.CaptchaScreenAsync(0.3f));
        Assert.True(PumpUntil(() => CaptureCameraController.LastWrite.IsCompleted));

        var path = DataFile(CaptureCameraController.CaptureFileName);
        var png = File.ReadAllBytes(path);
        Assert.Equal(2, png[25]); // colour type 2: RGB without alpha
        var picture = Run.Backend.DecodePng(png);
        Assert.Equal((1080, 720), (picture.Width, picture.Height));
        Assert.Empty(Directory.GetFiles(DataFolder, "*.tmp"));
        var sprite = TessaroApp.Game.Board.PaiManager.GetCaptureImage();
        Assert.NotNull(sprite);
        Assert.Equal(1080, sprite.Texture.Width);
    }

    [Fact]
    public void A_failed_write_is_swallowed_and_a_damaged_file_gives_no_picture()
    {
        LoadBoard();
        StartGame(new MinedStage(StageSize.P10_12, 7, 0));
        var path = DataFile(CaptureCameraController.CaptureFileName);
        // A folder that bears the capture's name makes the write fail.
        Directory.CreateDirectory(path);

        Finish(Board.PaiManager.CaptchaScreenAsync(0.3f));
        Assert.True(PumpUntil(() => CaptureCameraController.LastWrite.IsCompleted));
        Assert.True(Directory.Exists(path));

        Directory.Delete(path);
        File.WriteAllBytes(path, [1, 2, 3]);
        Assert.Null(TessaroApp.Game.Board.PaiManager.GetCaptureImage());
        Assert.NotNull(GameInfo.Stage);
    }
}
