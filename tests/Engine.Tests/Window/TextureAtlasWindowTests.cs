using System.Numerics;
using Engine.Backend;
using Engine.Objects;

namespace Engine.Tests.Window;

/// <summary>Sprites cut from an atlas draw exactly as sprites of textures of their own.</summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class TextureAtlasWindowTests(WindowFixture fixture)
{
    // Pictures of different sizes whose edges differ sharply from each other, so a region that read its neighbour's
    // pixels (or the atlas's empty corners) would show a seam.
    private static List<PixelImage> Pictures()
    {
        var pictures = new List<PixelImage>();
        for (var i = 0; i < 7; i++)
        {
            int w = 9 + (i * 3), h = 13 - i;
            var rgba = new byte[w * h * 4];
            for (var y = 0; y < h; y++)
            {
                for (var x = 0; x < w; x++)
                {
                    var p = ((y * w) + x) * 4;
                    var edge = x == 0 || y == 0 || x == w - 1 || y == h - 1;
                    rgba[p] = (byte)(edge ? (i % 2 == 0 ? 255 : 0) : (x * 23) + (i * 31));
                    rgba[p + 1] = (byte)(edge ? (i % 3 == 0 ? 0 : 255) : (y * 19));
                    rgba[p + 2] = (byte)((x + y + i) % 2 == 0 ? 40 : 210);
                    rgba[p + 3] = (byte)(edge && i == 3 ? 0 : 255);
                }
            }

            pictures.Add(new PixelImage(w, h, rgba));
        }

        return pictures;
    }

    [SkippableFact]
    public void Atlas_sprites_draw_the_same_pixels_as_separate_textures_scaled_flipped_tinted_and_turned() => fixture.Run(backend =>
    {
        var pictures = Pictures();
        var separate = pictures.Select(backend.CreateTexture).ToList();
        using var atlas = TextureAtlas.Pack(backend, pictures);
        try
        {
            var expected = Draw(backend, i => (separate[i], new Rect(0, 0, pictures[i].Width, pictures[i].Height)));
            var actual = Draw(backend, i => (atlas.Texture, atlas.Regions[i]));

            var worst = 0;
            for (var i = 0; i < expected.Rgba.Length; i++)
            {
                worst = Math.Max(worst, Math.Abs(expected.Rgba[i] - actual.Rgba[i]));
            }

            // Texture coordinates are computed over another texture size, so the filter may round one step apart.
            Assert.True(worst <= 2, $"The atlas picture differs from the separate textures' by up to {worst} in a channel.");
        }
        finally
        {
            separate.ForEach(t => t.Dispose());
        }
    });

    // Every picture enlarged (at fractional positions and sizes, where the filter reads past the region's edge),
    // shrunk, mirrored, tinted and turned, over a background that shows any stray transparency.
    private static PixelImage Draw(Engine.Backend.IBackend backend, Func<int, (ITexture Texture, Rect Source)> of)
    {
        using var target = backend.CreateRenderTarget(400, 300);
        backend.BeginRenderTarget(target, Color.FromBytes(30, 90, 60));
        for (var i = 0; i < 7; i++)
        {
            var (texture, source) = of(i);
            for (var variant = 0; variant < 4; variant++)
            {
                var size = variant == 3 ? source.Size * 0.6f : source.Size * (2.37f + (variant * 0.81f));
                backend.DrawSprite(new SpriteDraw(
                    texture,
                    source,
                    new Vector2(10.3f + (i * 55.7f), 8.6f + (variant * 72.4f)),
                    size,
                    Vector2.Zero,
                    variant == 2 ? 17f : 0f,
                    variant == 1 ? Color.FromBytes(255, 235, 4) : Color.White,
                    FlipX: variant == 1,
                    FlipY: variant >= 1));
            }
        }

        backend.EndRenderTarget();
        return backend.ReadPixels(target);
    }
}
