/*
 * Draws sprites, a line strip and a ring into small render targets and compares single pixels with
 * the colours expected there. Each test draws between BeginRenderTarget and EndRenderTarget, reads
 * the target back once and then samples it. The shapes are spaced so that every sample belongs to
 * one shape or to the black ground.
 */
using System.Numerics;
using Engine.Backend;

namespace Engine.Tests.Window;

[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class PrimitiveDrawingWindowTests(WindowFixture fixture)
{
    private static readonly Color s_red = Color.FromBytes(220, 30, 30);
    private static readonly Color s_blue = Color.FromBytes(20, 40, 200);

    /// <summary>
    /// Compares red, green and blue but not alpha. The default tolerance of 0.03 is between 7 and 8
    /// steps of a 0-255 channel.
    /// </summary>
    private static void AssertNear(Color expected, Color actual, float tolerance = 0.03f) => Assert.True(
        Math.Abs(expected.R - actual.R) < tolerance && Math.Abs(expected.G - actual.G) < tolerance && Math.Abs(expected.B - actual.B) < tolerance,
        $"expected {expected}, got {actual}");

    [SkippableFact]
    public void Sprites_flip_top_to_bottom_turn_about_their_pivot_and_take_their_tint() => fixture.Run(backend =>
    {
        // Red top half, blue bottom half.
        var rgba = new byte[4 * 4 * 4];
        // Pixels are stored row by row from the top, four to a row, so indexes 0-7 are the two red
        // rows and 8-15 the two blue ones.
        for (int i = 0; i < 16; i++)
        {
            var c = i < 8 ? s_red : s_blue;
            (rgba[i * 4], rgba[(i * 4) + 1], rgba[(i * 4) + 2], rgba[(i * 4) + 3]) = (c.R8, c.G8, c.B8, 255);
        }

        using var texture = backend.CreateTexture(new PixelImage(4, 4, rgba));
        using var target = backend.CreateRenderTarget(120, 40);
        var quad = new SpriteDraw(texture, new Rect(0, 0, 4, 4), new Vector2(0, 0), new Vector2(40, 40), Vector2.Zero, 0f, Color.White);
        backend.BeginRenderTarget(target, Color.Black);
        backend.DrawSprite(quad with { FlipY = true });
        // With the pivot at the middle, Position is the sprite's centre, so this copy covers x 40
        // to 80, between the flipped one and the tinted one.
        backend.DrawSprite(quad with { Position = new Vector2(60, 20), Pivot = new Vector2(0.5f, 0.5f), RotationDegrees = 180f });
        backend.DrawSprite(quad with { Position = new Vector2(80, 0), Tint = new Color(0.5f, 0.5f, 0.5f, 1f) });
        backend.EndRenderTarget();
        var pixels = backend.ReadPixels(target);

        // Each texture row becomes 10 pixels high, so y 5 and y 35 fall in the middle of the outer
        // rows, away from the blend between colours. Both the flip and the half turn have to bring
        // blue to the top.
        AssertNear(s_blue, pixels.GetPixel(20, 5));
        AssertNear(s_red, pixels.GetPixel(20, 35));
        AssertNear(s_blue, pixels.GetPixel(60, 5));
        AssertNear(s_red, pixels.GetPixel(60, 35));
        AssertNear(new Color(s_red.R * 0.5f, s_red.G * 0.5f, s_red.B * 0.5f, 1f), pixels.GetPixel(100, 5));

        // The outermost rows keep their own colour: filtering never wraps round to the opposite edge.
        AssertNear(s_blue, pixels.GetPixel(20, 0));
        AssertNear(s_red, pixels.GetPixel(20, 39));
        AssertNear(new Color(s_red.R * 0.5f, s_red.G * 0.5f, s_red.B * 0.5f, 1f), pixels.GetPixel(100, 0));
    });

    [SkippableFact]
    public void A_line_strip_widens_and_changes_colour_along_its_length_and_a_ring_is_hollow() => fixture.Run(backend =>
    {
        using var target = backend.CreateRenderTarget(200, 100);
        backend.BeginRenderTarget(target, Color.Black);
        backend.DrawLineStrip([new Vector2(10, 20), new Vector2(190, 20)], 2f, 16f, s_red, s_blue, closed: false);
        backend.DrawRing(new Vector2(100, 65), 25f, 6f, Color.White, 48);
        backend.EndRenderTarget();
        var pixels = backend.ReadPixels(target);

        // Four pixels in from an end, the colour has moved about 4 / 180, or 2 percent, toward the
        // other one, and the wider tolerance allows for that.
        AssertNear(s_red, pixels.GetPixel(14, 20), 0.08f);
        AssertNear(s_blue, pixels.GetPixel(186, 20), 0.08f);
        // Six pixels below the line's centre, the thin end is long past, as its width is about 2.3
        // there. At x 186 the width is about 15.7, so the same offset still lies inside.
        AssertNear(Color.Black, pixels.GetPixel(14, 26));
        Assert.True(pixels.GetPixel(186, 26).B > 0.5f, "the end of the line is not wide");

        // The ring's stroke spans distances of 22 to 28 from (100, 65). These two samples lie at
        // 25, while the black ones below lie at 0 and at 30.
        AssertNear(Color.White, pixels.GetPixel(125, 65), 0.1f);
        AssertNear(Color.White, pixels.GetPixel(100, 40), 0.1f);
        AssertNear(Color.Black, pixels.GetPixel(100, 65));
        AssertNear(Color.Black, pixels.GetPixel(100, 95));
    });
}
