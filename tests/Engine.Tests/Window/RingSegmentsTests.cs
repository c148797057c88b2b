/*
 * Checks how finely rings are cut into straight segments, first as arithmetic and then in real
 * pixels. RingSegmentsTests recomputes the gap between chord and circle with Sagitta and demands
 * the smallest count that keeps it within RaylibBackend.RingTolerancePixels. RingWindowTests draws
 * two rings into a render target on the window thread, reads the pixels back and allows for the
 * same tolerance at the edges.
 */
using System.Numerics;
using Engine.Backend;
using Engine.Raylib;

namespace Engine.Tests.Window;

/// <summary>Rings are drawn with as few segments as keep their outline on the true circle, in the window too.</summary>
public sealed class RingSegmentsTests
{
    // How far inside the circle the middle of a chord lies with n segments.
    private static double Sagitta(double radius, int n) => radius * (1.0 - Math.Cos(Math.PI / n));

    /// <summary>
    /// The last row asks for 3 segments, below the floor of 8, so the result must be exactly 8.
    /// </summary>
    [Theory]
    [InlineData(0.01f, 180)]
    [InlineData(3f, 180)]
    [InlineData(31f, 180)]
    [InlineData(93f, 180)]
    [InlineData(250f, 180)]
    [InlineData(2000f, 180)]
    [InlineData(2000f, 60)]
    [InlineData(93f, 3)]
    public void The_fewest_segments_within_the_tolerance_never_more_than_asked_nor_under_eight(float outerPixels, int asked)
    {
        var n = RaylibBackend.RingSegments(outerPixels, asked);
        var most = Math.Max(8, asked);

        Assert.InRange(n, 8, most);
        // A count equal to the limit may miss the tolerance, since the limit wins. At radius 2000
        // with 60 asked, the gap is 2000 * (1 - cos 3°), about 2.7 pixels.
        if (n < most)
        {
            Assert.True(Sagitta(outerPixels, n) <= RaylibBackend.RingTolerancePixels + 1e-6, $"{n} segments stray too far");
        }

        // One segment fewer must break the tolerance, which proves n is minimal; at the floor of 8
        // there is no smaller count to try.
        if (n > 8)
        {
            Assert.True(Sagitta(outerPixels, n - 1) > RaylibBackend.RingTolerancePixels, $"{n - 1} segments would do");
        }
    }
}

[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class RingWindowTests(WindowFixture fixture)
{
    [SkippableFact]
    public void A_ring_in_the_world_covers_its_annulus_in_pixels_at_the_views_scale() => fixture.Run(backend =>
    {
        // 40 pixels per world unit: a large ring of 80 pixels and a small one of 8, four pixels wide.
        using var target = backend.CreateRenderTarget(400, 200);
        backend.BeginRenderTarget(target, Color.Black);
        // The view is 5 units high on 200 pixels, so world x 2.5 and 7.5 land on pixel columns 100
        // and 300.
        backend.BeginWorld(new WorldView(new Vector2(5f, 2.5f), 2.5f, new Rect(0, 0, 400, 200)));
        backend.DrawRing(new Vector2(2.5f, 2.5f), 2f, 0.1f, Color.White, 180);
        backend.DrawRing(new Vector2(7.5f, 2.5f), 0.2f, 0.1f, Color.White, 180);
        backend.EndWorld();
        backend.EndRenderTarget();
        var pixels = backend.ReadPixels(target);

        var wrong = new List<string>();
        foreach (var (cx, radius) in new[] { (100f, 80f), (300f, 8f) })
        {
            float inner = radius - 2f, outer = radius + 2f;
            var tolerance = RaylibBackend.RingTolerancePixels + 0.05f;
            for (var y = 0; y < 200; y++)
            {
                // Each ring is judged in its own half, columns 0 to 199 or 200 to 399, so neither
                // counts as a stray pixel of the other.
                for (var x = (int)(cx - 100); x < (int)(cx + 100); x++)
                {
                    var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(cx, 100f));
                    var lit = pixels.GetPixel(x, y).R > 0.5f;
                    // Chords run inside the true circle, so both edges may sit inward by the
                    // tolerance. Pixels in those narrow bands are not judged.
                    var mustBeLit = d > inner + 0.05f && d < outer - tolerance;
                    var mustBeDark = d > outer + 0.05f || d < inner - tolerance;
                    if ((mustBeLit && !lit) || (mustBeDark && lit))
                    {
                        wrong.Add($"({x}, {y}) at {d:0.00} px is {(lit ? "lit" : "dark")}");
                    }
                }
            }
        }

        Assert.True(wrong.Count == 0, $"{wrong.Count} pixels off the ring's annulus: {string.Join("; ", wrong.Take(5))}");
    });
}
