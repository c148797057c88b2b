using Engine.Backend;

namespace Engine.Tests.Backend;

public sealed class PngCodecTests
{
    private static PixelImage Gradient(int width, int height)
    {
        var data = new byte[width * height * 4];
        for (var i = 0; i < width * height; i++)
        {
            data[(i * 4) + 0] = (byte)(i * 7);
            data[(i * 4) + 1] = (byte)(i * 13);
            data[(i * 4) + 2] = (byte)(255 - i);
            data[(i * 4) + 3] = (byte)(i % 2 == 0 ? 255 : 128);
        }

        return new PixelImage(width, height, data);
    }

    [Fact]
    public void RgbaRoundTripsExactly()
    {
        var image = Gradient(17, 9);

        var decoded = PngCodec.Decode(PngCodec.Encode(image));

        Assert.Equal((17, 9), (decoded.Width, decoded.Height));
        Assert.Equal(image.Rgba, decoded.Rgba);
    }

    [Fact]
    public void RgbDropsAlphaAndKeepsColours()
    {
        var image = Gradient(5, 4);

        var png = PngCodec.Encode(image, withAlpha: false);
        var decoded = PngCodec.Decode(png);

        Assert.Equal(2, png[25]); // IHDR colour type: truecolour without alpha
        Assert.All(Enumerable.Range(0, 20), i =>
        {
            Assert.Equal(image.Rgba[(i * 4)..((i * 4) + 3)], decoded.Rgba[(i * 4)..((i * 4) + 3)]);
            Assert.Equal(255, decoded.Rgba[(i * 4) + 3]);
        });
    }

    [Theory]
    [InlineData(0)]
    [InlineData(8)]
    [InlineData(20)]
    [InlineData(40)]
    public void DamagedDataFailsAsInvalidData(int cutOrFlipAt)
    {
        var png = PngCodec.Encode(Gradient(8, 8));
        var damaged = cutOrFlipAt == 40 ? FlipByte(png, 40) : png[..cutOrFlipAt];

        Assert.Throws<InvalidDataException>(() => PngCodec.Decode(damaged));
    }

    private static byte[] FlipByte(byte[] data, int at)
    {
        var copy = (byte[])data.Clone();
        copy[at] ^= 0xFF;
        return copy;
    }
}
