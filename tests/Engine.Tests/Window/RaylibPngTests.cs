/*
 * Pins the PNG codec and the picture helpers of the Raylib backend, in memory and without opening
 * a window. Gradient builds source pictures whose pixels depend on their position, so a swapped
 * row, column or channel shows up as a wrong byte. The codec tests encode such a picture and
 * decode it again, while the crop, flip and colour count tests compare single pixels of source and
 * result.
 */
using Engine.Backend;
using Engine.Raylib;

namespace Engine.Tests.Window;

public sealed class RaylibPngTests
{
    /// <summary>
    /// Red follows x, green follows y, and alpha falls from 255 as x grows, so neighbouring pixels
    /// differ. In a 13 by 7 picture the largest products are 12 * 17 = 204 and 6 * 29 = 174, so the
    /// byte casts lose nothing.
    /// </summary>
    private static PixelImage Gradient(int width, int height)
    {
        var bytes = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int i = ((y * width) + x) * 4;
                bytes[i] = (byte)(x * 17);
                bytes[i + 1] = (byte)(y * 29);
                bytes[i + 2] = (byte)(x ^ y);
                bytes[i + 3] = (byte)(255 - x);
            }
        }

        return new PixelImage(width, height, bytes);
    }

    [Fact]
    public void Rgba_round_trip_keeps_every_byte()
    {
        var image = Gradient(13, 7);
        byte[] png = RaylibPng.Encode(image);

        var decoded = RaylibPng.Decode(png);

        Assert.Equal((13, 7), (decoded.Width, decoded.Height));
        Assert.Equal(image.Rgba, decoded.Rgba);
    }

    [Fact]
    public void Rgb_encoding_writes_an_8_bit_rgb_png_and_drops_alpha()
    {
        var image = Gradient(5, 4);
        byte[] png = RaylibPng.Encode(image, withAlpha: false);

        // IHDR: bit depth at byte 24, colour type at byte 25 (2 = truecolour without alpha).
        Assert.Equal(8, png[24]);
        Assert.Equal(2, png[25]);
        var decoded = RaylibPng.Decode(png);
        // The source pixel has alpha 255 - 3 = 252; a file without alpha decodes as opaque, so the
        // expected colour takes A = 1.
        Assert.Equal(image.GetPixel(3, 2) with { A = 1f }, decoded.GetPixel(3, 2));
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 })]
    [InlineData(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13 })]
    public void Damaged_data_is_rejected_with_a_clear_error(byte[] data)
    {
        // Assert.Throws wants exactly this type, so a derived or different exception fails the
        // test too.
        Assert.Throws<InvalidDataException>(() => RaylibPng.Decode(data));
    }

    [Fact]
    public void Crop_copies_the_rectangle_clipped_to_the_image()
    {
        var image = Gradient(10, 8);

        var crop = PixelImages.Crop(image, 7, 6, 5, 5);

        // Columns 7 to 9 and rows 6 to 7 are what remains of the 5 by 5 request inside 10 by 8.
        Assert.Equal((3, 2), (crop.Width, crop.Height));
        Assert.Equal(image.GetPixel(7, 6), crop.GetPixel(0, 0));
        Assert.Equal(image.GetPixel(9, 7), crop.GetPixel(2, 1));
        // A rectangle starting at x = 10 shares no column with a picture 10 wide, and an empty
        // crop is an error.
        Assert.Throws<ArgumentException>(() => PixelImages.Crop(image, 10, 0, 2, 2));
    }

    [Fact]
    public void Flip_reverses_rows_and_colour_count_tells_blank_from_drawn()
    {
        var image = Gradient(4, 3);

        var flipped = PixelImages.FlipVertical(image);

        // With three rows, row y lands on row 2 - y while x stays.
        Assert.Equal(image.GetPixel(1, 0), flipped.GetPixel(1, 2));
        Assert.Equal(image.GetPixel(2, 2), flipped.GetPixel(2, 0));
        Assert.Equal(1, PixelImages.CountColors(PixelImage.Filled(6, 6, Color.Black)));
        Assert.Equal(12, PixelImages.CountColors(image));
    }
}
