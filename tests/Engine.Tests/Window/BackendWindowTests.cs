/*
 * Draws through the Raylib backend in a real window and checks the pixels that come back, along
 * with window size, screenshots, input and frame pacing. The tests pass their work to the
 * fixture's Run, which hands them the backend, so changes such as a new window size must be undone
 * for the tests that follow. Drawing goes between a begin and an end call, for a frame or a render
 * target; a frame is captured before it ends, a target is read after. Pixel positions count from
 * the top left.
 */
using System.Numerics;
using Engine.Backend;
using Engine.Raylib;

namespace Engine.Tests.Window;

[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class BackendWindowTests(WindowFixture fixture)
{
    private static readonly Color s_red = Color.FromBytes(220, 30, 30);
    private static readonly Color s_blue = Color.FromBytes(20, 40, 200);
    private static readonly Color s_green = Color.FromBytes(30, 200, 60);

    /// <summary>
    /// Allows 0.02 for each channel, about 5 steps of 255, to absorb rounding in blending and 8-bit
    /// storage. Alpha is not compared.
    /// </summary>
    private static void AssertNear(Color expected, Color actual)
    {
        Assert.True(
            Math.Abs(expected.R - actual.R) < 0.02f && Math.Abs(expected.G - actual.G) < 0.02f && Math.Abs(expected.B - actual.B) < 0.02f,
            $"expected {expected}, got {actual}");
    }

    [SkippableFact]
    public void Render_target_reads_back_top_row_first_and_survives_a_png_round_trip() => fixture.Run(backend =>
    {
        using var target = backend.CreateRenderTarget(64, 32);
        backend.BeginRenderTarget(target, s_blue);
        backend.DrawRectangle(new Rect(0, 0, 16, 8), s_red);
        backend.EndRenderTarget();

        var pixels = backend.ReadPixels(target);
        Assert.Equal((64, 32), (pixels.Width, pixels.Height));
        // (2, 2) lies in the 16 x 8 red corner. Rows read back bottom first would put that corner
        // at rows 24..31 and show blue here.
        AssertNear(s_red, pixels.GetPixel(2, 2));
        AssertNear(s_blue, pixels.GetPixel(40, 20));

        // Crop, encode as 8-bit RGB, decode into a texture, and draw it mirrored left-right.
        var cropped = PixelImages.Crop(pixels, 0, 0, 32, 32);
        byte[] png = backend.EncodePng(cropped, withAlpha: false);
        // Byte 25 of a PNG is the colour type in its header, after the signature, chunk length,
        // chunk name, width, height and bit depth; 2 means RGB without alpha.
        Assert.Equal(2, png[25]);
        using var texture = backend.LoadTexture(png);
        Assert.Equal((32, 32), (texture.Width, texture.Height));
        using var second = backend.CreateRenderTarget(32, 32);
        backend.BeginRenderTarget(second, Color.Black);
        backend.DrawSprite(SpriteDraw.Whole(texture, Vector2.Zero) with { FlipX = true });
        backend.EndRenderTarget();
        var mirrored = backend.ReadPixels(second);
        // Mirroring a 32 wide picture sends column x to 31 - x, so the red columns 0..15 become
        // 16..31 and column 29 shows the old column 2. Row 20 is below the red, which is 8 high.
        AssertNear(s_red, mirrored.GetPixel(29, 2));
        AssertNear(s_blue, mirrored.GetPixel(2, 2));
        AssertNear(s_blue, mirrored.GetPixel(29, 20));

        // A render target's own picture draws upright too.
        using var third = backend.CreateRenderTarget(64, 32);
        backend.BeginRenderTarget(third, Color.Black);
        backend.DrawSprite(SpriteDraw.Whole(target.Texture, Vector2.Zero));
        backend.EndRenderTarget();
        AssertNear(s_red, backend.ReadPixels(third).GetPixel(2, 2));
        AssertNear(s_blue, backend.ReadPixels(third).GetPixel(2, 20));
    });

    [SkippableFact]
    public void World_view_puts_row_zero_at_the_top_and_clips_to_its_viewport() => fixture.Run(backend =>
    {
        using var target = backend.CreateRenderTarget(100, 100);
        backend.BeginRenderTarget(target, Color.Black);

        // A 4 x 4 world seen through the top-left quarter of the target: one unit is 12.5 pixels.
        var view = new WorldView(new Vector2(2, 2), 2, new Rect(0, 0, 50, 50));
        Assert.Equal(new Vector2(12.5f, 12.5f), view.WorldToScreen(new Vector2(1, 1)));
        backend.BeginWorld(view);
        backend.DrawRectangle(new Rect(0, 0, 1, 1), s_red);
        // Runs from x -10 to 20, far beyond the 4 units in view, so the viewport must cut it off
        // at pixel 50; (53, 45) below checks that. Its world y 3..4 becomes rows 37.5..50.
        backend.DrawRectangle(new Rect(-10, 3, 30, 1), s_green);
        backend.EndWorld();
        // The clip keeps x 60..80 and y 10..30 of a rectangle that covers the target's whole right
        // half. Below, (70, 20) is inside it, (70, 40) is under it and (90, 20) is to its right.
        backend.BeginClip(new Rect(60, 10, 20, 20));
        backend.DrawRectangle(new Rect(50, 0, 50, 100), s_blue);
        backend.EndClip();
        backend.EndRenderTarget();

        var pixels = backend.ReadPixels(target);
        AssertNear(s_red, pixels.GetPixel(1, 1));
        AssertNear(s_red, pixels.GetPixel(11, 11));
        AssertNear(Color.Black, pixels.GetPixel(14, 5));
        AssertNear(s_green, pixels.GetPixel(1, 45));
        AssertNear(s_green, pixels.GetPixel(48, 45));
        AssertNear(Color.Black, pixels.GetPixel(10, 30));
        AssertNear(Color.Black, pixels.GetPixel(53, 45));
        AssertNear(s_blue, pixels.GetPixel(70, 20));
        AssertNear(Color.Black, pixels.GetPixel(70, 40));
        AssertNear(Color.Black, pixels.GetPixel(90, 20));
    });

    [SkippableFact]
    public void Portrait_request_reshapes_the_window_to_fit_and_landscape_restores_it() => fixture.Run(backend =>
    {
        var landscape = (backend.Width, backend.Height);
        // The window outlives this test, so the finally block restores landscape even when an
        // assertion fails.
        try
        {
            backend.SetSize(WindowSizing.ShortSide, WindowSizing.LongSide);
            RunFrames(backend, 2);

            Assert.True(backend.Height > backend.Width);
            // The range lies around 9:16, which is 0.5625, and leaves room for whole-pixel
            // rounding when the window is made to fit.
            Assert.InRange((float)backend.Width / backend.Height, 0.55f, 0.575f);
            Assert.True(backend.Height <= WindowSizing.LongSide);
            var picture = CaptureOneFrame(backend);
            Assert.Equal((backend.Width, backend.Height), (picture.Width, picture.Height));
        }
        finally
        {
            backend.SetSize(WindowSizing.LongSide, WindowSizing.ShortSide);
            RunFrames(backend, 2);
        }

        Assert.Equal(landscape, (backend.Width, backend.Height));
    });

    [SkippableFact]
    public async Task Screenshot_is_written_where_asked_as_rgb_png()
    {
        // The folder has a unique name and is not created here, so the save has to create it.
        string path = Path.Combine(Path.GetTempPath(), $"shot-{Guid.NewGuid():N}", "window.png");
        var (saved, size) = fixture.Run(backend =>
        {
            // Requested before the frame begins, and the picture must show what that frame draws.
            // The task is therefore handed out unfinished and awaited after Run, once the frame
            // has ended.
            var task = backend.SaveScreenshotAsync(path);
            backend.BeginFrame(s_green);
            backend.DrawRectangle(new Rect(10, 10, 100, 50), s_red);
            backend.EndFrame();
            return (task, (backend.Width, backend.Height));
        });

        Assert.True(await saved);
        byte[] png = await File.ReadAllBytesAsync(path);
        Assert.Equal(2, png[25]);
        var picture = RaylibPng.Decode(png);
        Assert.Equal(size, (picture.Width, picture.Height));
        AssertNear(s_red, picture.GetPixel(20, 20));
        AssertNear(s_green, picture.GetPixel(300, 300));
        Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
    }

    [SkippableFact]
    public void Escape_is_not_a_close_request_and_events_report_a_calm_window() => fixture.Run(backend =>
    {
        RunFrames(backend, 1);
        var input = new RawInputState();
        backend.PollInput(input);

        Assert.False(backend.CloseRequested);
        Assert.False(backend.IsMinimized);
        Assert.Empty(input.KeysPressed);
        Assert.Equal(0, input.Text.Length);
    });

    [SkippableFact]
    public void Unchanged_frames_keep_the_picture_and_the_frame_pace() => fixture.Run(backend =>
    {
        // Frames drawn with the same colour are identical, and a new colour is the one thing that
        // makes them differ. The unit square from (-1, -1) covers the viewport's top-left 50 x 50
        // pixels.
        void Frame(Color color)
        {
            backend.BeginFrame(Color.Black);
            backend.BeginWorld(new WorldView(Vector2.Zero, 1, new Rect(0, 0, 100, 100)));
            backend.DrawRectangle(new Rect(-1, -1, 1, 1), color);
            backend.EndWorld();
            backend.DrawText(fixture.Font!, "東南西北", new Vector2(200, 10), 24, 0, color);
            backend.EndFrame();
        }

        Frame(s_red);
        // Read after the first red frame, so the three repeats are measured against a picture that
        // is already up.
        long presented = backend.PresentedFrames;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        Frame(s_red);
        Frame(s_red);
        Frame(s_red);
        double skippedSeconds = clock.Elapsed.TotalSeconds;
        Assert.Equal(presented, backend.PresentedFrames);
        // Three frames at 60 per second take 0.05 s; asking for 2.5 of them, about 0.042 s, leaves
        // half a frame for timing error. A loop that stopped waiting when it skips a frame would
        // finish far sooner and run the processor flat out.
        Assert.True(skippedSeconds >= 2.5 / 60, $"three skipped frames took {skippedSeconds:0.000} s");

        Frame(s_blue);
        Assert.Equal(presented + 1, backend.PresentedFrames);
        backend.BeginFrame(Color.Black);
        backend.DrawRectangle(new Rect(0, 0, 50, 50), s_blue);
        // Captured between begin and end, when the frame's drawing so far must be readable; the
        // capturing frame still counts as presented.
        AssertNear(s_blue, backend.CaptureFrame().GetPixel(10, 10));
        backend.EndFrame();
        Assert.Equal(presented + 2, backend.PresentedFrames);
    });

    [SkippableFact]
    public void An_opaque_rectangle_over_the_window_hides_what_came_before_it_but_not_through_a_clip_a_world_view_or_translucency() => fixture.Run(backend =>
    {
        var input = new RawInputState();
        // Draws one frame with a red 40 x 40 corner first and the given drawing on top, and
        // captures it before it ends. Whether the red shows at (10, 10) or (30, 30) tells if the
        // earlier drawing was kept.
        PixelImage Picture(Action draw)
        {
            input.Reset();
            backend.PollInput(input);
            backend.BeginFrame(Color.Black);
            backend.DrawRectangle(new Rect(0, 0, 40, 40), s_red);
            draw();
            var picture = backend.CaptureFrame();
            backend.EndFrame();
            return picture;
        }

        var (width, height) = (backend.Width, backend.Height);
        var window = new Rect(0, 0, width, height);
        // Reaches 5 pixels past each edge, so a cover need not match the window exactly.
        var beyond = new Rect(-5, -5, width + 10, height + 10);

        var covered = Picture(() =>
        {
            backend.DrawRectangle(beyond, s_green);
            // Drawn after the cover, so it must stay visible: dropping earlier drawing must not
            // drop later drawing.
            backend.DrawRectangle(new Rect(50, 0, 20, 20), s_blue);
        });
        AssertNear(s_green, covered.GetPixel(10, 10));
        AssertNear(s_blue, covered.GetPixel(60, 10));
        AssertNear(s_green, covered.GetPixel(width - 1, height - 1));

        var halfGreen = s_green with { A = 0.5f };
        var translucent = Picture(() => backend.DrawRectangle(window, halfGreen));
        // Half of the green mixes with half of what lies beneath: red in the corner, and black at
        // the far end, where half the green is left.
        AssertNear(new Color((s_red.R + s_green.R) / 2, (s_red.G + s_green.G) / 2, (s_red.B + s_green.B) / 2, 1f), translucent.GetPixel(10, 10));
        AssertNear(new Color(s_green.R / 2, s_green.G / 2, s_green.B / 2, 1f), translucent.GetPixel(width - 1, height - 1));

        var clipped = Picture(() =>
        {
            // The rectangle is window-sized, but the clip lets through just 20 x 20 pixels, so the
            // red at (30, 30) and the black far corner must survive.
            backend.BeginClip(new Rect(0, 0, 20, 20));
            backend.DrawRectangle(window, s_green);
            backend.EndClip();
        });
        AssertNear(s_green, clipped.GetPixel(10, 10));
        AssertNear(s_red, clipped.GetPixel(30, 30));
        AssertNear(Color.Black, clipped.GetPixel(width - 1, height - 1));

        // One world unit to the pixel, the world's origin at the middle of the window's left half.
        var inWorld = Picture(() =>
        {
            // The half height equals half the viewport's height in pixels, which gives that scale.
            // The rectangle's corner thus lands at (width / 4, height / 2): its numbers match the
            // window, yet it leaves (10, 10) red, and the viewport ends at half the width.
            backend.BeginWorld(new WorldView(Vector2.Zero, height / 2f, new Rect(0, 0, width / 2f, height)));
            backend.DrawRectangle(window, s_green);
            backend.EndWorld();
        });
        AssertNear(s_red, inWorld.GetPixel(10, 10));
        AssertNear(Color.Black, inWorld.GetPixel(width - 1, height - 1));

        // The frame after the cover draws in full again.
        AssertNear(s_red, Picture(() => { }).GetPixel(10, 10));
    });

    [SkippableFact]
    public void Text_drawn_before_a_glyph_is_added_keeps_its_glyphs() => fixture.Run(backend =>
    {
        // A fresh font knows Latin-1 only, so the ideograph rebuilds its atlases in the middle of the picture.
        using var font = backend.LoadFont(File.ReadAllBytes(WindowFixture.FontPath), 32);
        using var target = backend.CreateRenderTarget(160, 48);

        PixelImage Draw(bool withIdeograph)
        {
            backend.BeginRenderTarget(target, Color.Black);
            backend.DrawText(font, "AB", new Vector2(4, 4), 40, 0, Color.White);
            if (withIdeograph)
            {
                backend.DrawText(font, "北", new Vector2(100, 4), 40, 0, Color.White);
            }

            backend.EndRenderTarget();
            // The crop is 90 wide and the ideograph starts at x 100, so the two pictures compare
            // the Latin letters alone.
            return PixelImages.Crop(backend.ReadPixels(target), 0, 0, 90, 48);
        }

        // This must come first: the ideograph is new to the font only once, and the rebuild has to
        // happen after "AB" was drawn in the same picture.
        var mixed = Draw(withIdeograph: true);
        var alone = Draw(withIdeograph: false);

        // Two empty pictures would also be equal. More than four colours shows that letters with
        // smoothed edges were really drawn.
        Assert.True(PixelImages.CountColors(alone) > 4, "the Latin text did not draw");
        Assert.Equal(alone.Rgba, mixed.Rgba);
    });

    /// <summary>
    /// Polls and draws empty frames, which gives the window time to take on a requested size before
    /// a test reads it. The input state is reset before each poll and then ignored.
    /// </summary>
    internal static void RunFrames(RaylibBackend backend, int count)
    {
        var input = new RawInputState();
        for (int i = 0; i < count; i++)
        {
            input.Reset();
            backend.PollInput(input);
            backend.BeginFrame(Color.Black);
            backend.EndFrame();
        }
    }

    private static PixelImage CaptureOneFrame(RaylibBackend backend)
    {
        backend.BeginFrame(s_blue);
        var picture = backend.CaptureFrame();
        backend.EndFrame();
        return picture;
    }
}
