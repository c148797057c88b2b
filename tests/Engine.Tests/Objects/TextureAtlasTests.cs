/*
 * Checks how TextureAtlas.Compose packs several pictures into one image. Each test picture encodes
 * its own number and pixel position in its colours, so comparing the atlas pixel by pixel exposes
 * a wrong copy, offset or border. The regions are then compared in pairs, gutters included, to
 * show that they lie apart.
 */
using Engine.Backend;
using Engine.Objects;

namespace Engine.Tests.Objects;

public sealed class TextureAtlasTests
{
    [Fact]
    public void Each_region_holds_its_picture_framed_by_its_own_edge_pixels_and_no_region_overlaps_another()
    {
        // Pictures of unequal sizes, each pixel naming its picture and place, so any misplaced copy shows.
        var pictures = Enumerable.Range(0, 5).Select(i =>
        {
            // Widths grow while heights shrink, from 3 x 7 for the first picture to 11 x 3 for the
            // last, so swapped dimensions would be noticed.
            int w = 3 + (i * 2), h = 7 - i;
            var rgba = new byte[w * h * 4];
            for (var p = 0; p < w * h; p++)
            {
                rgba[(p * 4) + 0] = (byte)(i + 1);
                // Pixels are stored row by row, so the remainder is the column and the quotient
                // the row: with width 3, pixel 7 is column 1, row 2.
                rgba[(p * 4) + 1] = (byte)(p % w);
                rgba[(p * 4) + 2] = (byte)(p / w);
                rgba[(p * 4) + 3] = 255;
            }

            return new PixelImage(w, h, rgba);
        }).ToList();

        var (atlas, regions) = TextureAtlas.Compose(pictures);

        Assert.Equal(pictures.Count, regions.Length);
        for (var i = 0; i < pictures.Count; i++)
        {
            var r = regions[i];
            Assert.Equal((pictures[i].Width, pictures[i].Height), ((int)r.Width, (int)r.Height));
            for (var y = -TextureAtlas.Gutter; y < r.Height + TextureAtlas.Gutter; y++)
            {
                for (var x = -TextureAtlas.Gutter; x < r.Width + TextureAtlas.Gutter; x++)
                {
                    // Clamping maps a gutter position to the nearest edge pixel. In a region 3
                    // wide, x = -1 expects column 0 and x = 3 expects column 2.
                    var expected = pictures[i].GetPixel(Math.Clamp(x, 0, (int)r.Width - 1), Math.Clamp(y, 0, (int)r.Height - 1));
                    Assert.Equal(expected, atlas.GetPixel((int)r.X + x, (int)r.Y + y));
                }
            }

            // Comparing only with earlier regions covers each pair once.
            for (var j = 0; j < i; j++)
            {
                var o = regions[j];
                // Two rectangles are apart when one ends before the other begins on either axis;
                // each side is widened by the gutter first.
                var apart = r.X - TextureAtlas.Gutter >= o.Right + TextureAtlas.Gutter || o.X - TextureAtlas.Gutter >= r.Right + TextureAtlas.Gutter
                    || r.Y - TextureAtlas.Gutter >= o.Bottom + TextureAtlas.Gutter || o.Y - TextureAtlas.Gutter >= r.Bottom + TextureAtlas.Gutter;
                Assert.True(apart, $"Regions {j} and {i} overlap with their gutters.");
            }
        }

        Assert.Throws<ArgumentException>(() => TextureAtlas.Compose([]));
    }
}
