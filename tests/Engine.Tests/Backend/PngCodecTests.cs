/*
 * Checks that PngCodec restores what it encodes and refuses damaged files with
 * InvalidDataException. Round trips use a generated gradient. For damage that a chunk checksum
 * cannot reveal, the helpers assemble files by hand: Header and ImageData make chunk contents, and
 * Build adds the signature and lets PngCodec.WriteChunk compute the checksums. A failure there
 * comes from the wrong order, size or content, not from a bad chunk checksum.
 */
using Engine.Backend;

namespace Engine.Tests.Backend;

public sealed class PngCodecTests
{
    /// <summary>
    /// Colours wrap around at 256 and alpha alternates between 255 and 128, so swapped channels,
    /// shifted pixels or lost alpha show up in a comparison.
    /// </summary>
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

        // Index 25 follows the 8-byte signature, 8 bytes of chunk length and type, 8 bytes of
        // width and height and the bit depth.
        Assert.Equal(2, png[25]); // IHDR colour type: truecolour without alpha
        Assert.All(Enumerable.Range(0, 20), i =>
        {
            // Three bytes per pixel are compared; alpha was not stored and must come back as 255,
            // even where the source had 128.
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
        // The value 40 selects a flipped byte in a file of full length; the other values are
        // lengths to cut to, from nothing at all to the middle of the header.
        var damaged = cutOrFlipAt == 40 ? FlipByte(png, 40) : png[..cutOrFlipAt];

        Assert.Throws<InvalidDataException>(() => PngCodec.Decode(damaged));
    }

    // The chunks of a PNG file, each given as (type, data); checksums are computed, so only the named damage is there.
    private static byte[] Build(params (string Type, byte[] Data)[] chunks)
    {
        using var output = new MemoryStream();
        output.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        foreach (var (type, data) in chunks)
        {
            PngCodec.WriteChunk(output, type, data);
        }

        return output.ToArray();
    }

    /// <summary>
    /// The 13 header bytes: width and height with the high byte first, 8 bits per sample, the
    /// colour type (0 grey, 3 palette), then compression, filter and interlace methods, all 0.
    /// </summary>
    private static byte[] Header(int width, int height, byte colorType) =>
    [
        (byte)(width >> 24), (byte)(width >> 16), (byte)(width >> 8), (byte)width,
        (byte)(height >> 24), (byte)(height >> 16), (byte)(height >> 8), (byte)height,
        8, colorType, 0, 0, 0,
    ];

    // A 2 x 1 image's rows (filter byte, then the samples), compressed.
    private static byte[] ImageData(byte[] rows)
    {
        using var output = new MemoryStream();
        // The stream must be disposed before the bytes are taken, because that writes the last
        // block and the checksum.
        using (var zlib = new System.IO.Compression.ZLibStream(output, System.IO.Compression.CompressionLevel.Optimal, leaveOpen: true))
        {
            zlib.Write(rows);
        }

        return output.ToArray();
    }

    /// <summary>
    /// Filter byte 0, then two grey samples.
    /// </summary>
    private static readonly byte[] GreyRow = [0, 10, 200];

    /// <summary>
    /// Each row is one byte longer than the width, because column 0 holds the filter byte. The
    /// samples x * y wrap around at 256.
    /// </summary>
    private static byte[] GreyImage(int width, int height) =>
        [.. Enumerable.Range(0, height).SelectMany(y => Enumerable.Range(0, width + 1).Select(x => x == 0 ? (byte)0 : (byte)(x * y)))];
    /// <summary>
    /// Filter byte 0, then palette indexes 0 and 1, which pick red and blue from TwoColours.
    /// </summary>
    private static readonly byte[] PaletteRow = [0, 0, 1];
    private static readonly byte[] TwoColours = [255, 0, 0, 0, 0, 255];

    /// <summary>
    /// Each row names its damage for the failure message. A 2 x 1 image needs three bytes of row
    /// data, so six are too many, and index 2 is past a palette of two colours. The 8192 x 8192
    /// header calls for 8,192 rows of 8,193 bytes, but only sixteen rows are supplied.
    /// </summary>
    public static TheoryData<string, byte[]> StrictlyRefused => new()
    {
        { "damaged pixels under a recomputed chunk checksum", Build(("IHDR", Header(200, 200, 0)), ("IDAT", WithFlippedPixel(GreyImage(200, 200))), ("IEND", [])) },
        { "image data before the header", Build(("IDAT", ImageData(GreyRow)), ("IHDR", Header(2, 1, 0)), ("IEND", [])) },
        { "two headers", Build(("IHDR", Header(2, 1, 0)), ("IHDR", Header(2, 1, 0)), ("IDAT", ImageData(GreyRow)), ("IEND", [])) },
        { "split image data", Build(("IHDR", Header(2, 1, 0)), ("IDAT", ImageData(GreyRow)[..6]), ("tEXt", "a\0b"u8.ToArray()), ("IDAT", ImageData(GreyRow)[6..]), ("IEND", [])) },
        { "a palette of four bytes", Build(("IHDR", Header(2, 1, 3)), ("PLTE", [1, 2, 3, 4]), ("IDAT", ImageData(PaletteRow)), ("IEND", [])) },
        { "a palette after the image data", Build(("IHDR", Header(2, 1, 3)), ("IDAT", ImageData(PaletteRow)), ("PLTE", TwoColours), ("IEND", [])) },
        { "a palette in a grey image", Build(("IHDR", Header(2, 1, 0)), ("PLTE", TwoColours), ("IDAT", ImageData(GreyRow)), ("IEND", [])) },
        { "more transparency entries than colours", Build(("IHDR", Header(2, 1, 3)), ("PLTE", TwoColours), ("tRNS", [1, 2, 3]), ("IDAT", ImageData(PaletteRow)), ("IEND", [])) },
        { "a pixel past the palette", Build(("IHDR", Header(2, 1, 3)), ("PLTE", TwoColours), ("IDAT", ImageData([0, 0, 2])), ("IEND", [])) },
        { "data after the end", [.. Build(("IHDR", Header(2, 1, 0)), ("IDAT", ImageData(GreyRow)), ("IEND", [])), 0] },
        { "more image data than the image", Build(("IHDR", Header(2, 1, 0)), ("IDAT", ImageData([0, 10, 200, 0, 1, 2])), ("IEND", [])) },
        { "no image data", Build(("IHDR", Header(2, 1, 0)), ("IEND", [])) },
        { "an unknown critical chunk", Build(("IHDR", Header(2, 1, 0)), ("ZZZZ", []), ("IDAT", ImageData(GreyRow)), ("IEND", [])) },
        { "an all-zero 8192 x 8192 image", Build(("IHDR", Header(8192, 8192, 0)), ("IDAT", ImageData(new byte[8193 * 16])), ("IEND", [])) },
    };

    [Theory]
    [MemberData(nameof(StrictlyRefused))]
    public void DamageThatChunkChecksumsMissIsRefusedToo(string damage, byte[] png)
    {
        // Catches any exception, so that the message can tell a wrong exception type from a file
        // that was decoded after all.
        var error = Record.Exception(() => PngCodec.Decode(png));

        Assert.True(error is InvalidDataException, $"{damage}: {error?.GetType().Name ?? "decoded"}");
    }

    [Fact]
    public void ASoundPaletteImageWithTransparencyAndAnAncillaryChunkReads()
    {
        var png = Build(("IHDR", Header(2, 1, 3)), ("PLTE", TwoColours), ("tRNS", [128]), ("tEXt", "a\0b"u8.ToArray()), ("IDAT", ImageData(PaletteRow)), ("IEND", []));

        var decoded = PngCodec.Decode(png);

        // The single transparency entry gives red an alpha of 128; blue has no entry and stays
        // opaque. The text chunk is skipped.
        Assert.Equal(new byte[] { 255, 0, 0, 128, 0, 0, 255, 255 }, decoded.Rgba);
    }

    // The rows stored uncompressed with one bit of the last pixel changed; zlib's own checksum no longer matches.
    private static byte[] WithFlippedPixel(byte[] rows)
    {
        var stored = ImageDataStored(rows);
        // The last four bytes are the checksum, so the fifth from the end is the last pixel. In
        // the 200 x 200 image it is 200 * 199, wrapped to 120, and becomes 121.
        stored[^5] ^= 0x01;
        return stored;
    }

    // Uncompressed ("stored") deflate blocks, so a changed byte is a changed pixel rather than broken compression.
    private static byte[] ImageDataStored(byte[] rows)
    {
        var length = rows.Length;
        // Two zlib header bytes, a mark for a final stored block, then the length and its
        // complement, low byte first. One block holds at most 65,535 bytes; the 200 x 200 image
        // needs 201 * 200 = 40,200.
        byte[] header = [0x78, 0x01, 0x01, (byte)length, (byte)(length >> 8), (byte)~length, (byte)(~length >> 8)];
        uint a = 1, b = 0;
        foreach (var value in rows)
        {
            // Adler-32: a sums the bytes from 1 and b sums the values of a, both modulo 65521. It
            // covers the uncompressed rows and is stored high byte first, unlike the block length.
            a = (a + value) % 65521;
            b = (b + a) % 65521;
        }

        var adler = (b << 16) | a;
        return [.. header, .. rows, (byte)(adler >> 24), (byte)(adler >> 16), (byte)(adler >> 8), (byte)adler];
    }

    private static byte[] FlipByte(byte[] data, int at)
    {
        // Works on a copy, so the caller's array keeps its bytes; inverting all eight bits always
        // changes the value.
        var copy = (byte[])data.Clone();
        copy[at] ^= 0xFF;
        return copy;
    }
}
