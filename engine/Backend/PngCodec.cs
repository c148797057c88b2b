/*
 * Converts between PixelImage pixels and PNG bytes held wholly in memory. Encode lays the rows out
 * with a filter byte before each, compresses them and wraps the result in checksummed chunks
 * through WriteChunk. Decode goes the other way in three stages: DecodeCore walks the chunks and
 * gathers the compressed data, Unfilter restores the row bytes in place, and ToRgba expands them
 * to four bytes per pixel. The stages must run in that order, because each relies on the checks
 * and the buffer layout of the one before. The only state calls share is the signature and the
 * checksum table, which are filled once and then only read.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine.Backend;

/// <summary>
/// A small managed PNG encoder and decoder. Writes 8-bit RGBA or RGB without interlacing; reads 8-bit greyscale,
/// greyscale with alpha, RGB, RGBA and palette images (no interlacing, no 16-bit). Reading is strict: every chunk's
/// checksum and the image data's own checksum are checked, chunks must stand in their order (one header first, one
/// palette before the image data, the image data in one run, nothing after the end), a palette must fit its image,
/// and an image larger than <see cref="MaxPixels"/> is refused before anything is allocated for it. Damaged or
/// unsupported files throw <see cref="InvalidDataException"/>. Both backends decode with this one reader.
/// </summary>
public static class PngCodec
{
    private static readonly byte[] s_signature = [137, 80, 78, 71, 13, 10, 26, 10];
    /// <summary>
    /// Holds one entry per byte value, so that Crc can handle a whole byte with one lookup instead
    /// of eight bit steps.
    /// </summary>
    private static readonly uint[] s_crcTable = BuildCrcTable();

    /// <summary>
    /// The largest image read, in pixels (4096 x 4096, 64 MB of RGBA): tile art and a capture of a large screen fit
    /// well within it; a larger image is refused rather than allocated.
    /// </summary>
    public const int MaxPixels = 4096 * 4096;

    /// <summary>Encodes a picture; <paramref name="withAlpha"/> false drops the alpha channel (24-bit RGB).</summary>
    public static byte[] Encode(PixelImage image, bool withAlpha = true)
    {
        ArgumentNullException.ThrowIfNull(image);
        var channels = withAlpha ? 4 : 3;
        var stride = image.Width * channels;
        // Each row takes one filter byte plus its pixels. A 2 x 2 RGBA image has a stride of 8, so
        // the buffer is 18 bytes and its rows start at 0 and 9.
        var raw = new byte[(stride + 1) * image.Height];
        for (var y = 0; y < image.Height; y++)
        {
            var row = y * (stride + 1);
            // Filter type 0 means the row's bytes are stored as they are, which Unfilter leaves
            // unchanged when reading back.
            raw[row] = 0;
            for (var x = 0; x < image.Width; x++)
            {
                var source = ((y * image.Width) + x) * 4;
                var target = row + 1 + (x * channels);
                raw[target] = image.Rgba[source];
                raw[target + 1] = image.Rgba[source + 1];
                raw[target + 2] = image.Rgba[source + 2];
                if (withAlpha)
                {
                    raw[target + 3] = image.Rgba[source + 3];
                }
            }
        }

        using var output = new MemoryStream();
        output.Write(s_signature);
        // Bytes 10 to 12 stay zero: standard compression, standard filtering and no interlacing,
        // the only values DecodeCore accepts. Byte 8 is the bit depth and byte 9 the colour type,
        // 6 for RGBA and 2 for RGB.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, image.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), image.Height);
        header[8] = 8;
        header[9] = (byte)(withAlpha ? 6 : 2);
        WriteChunk(output, "IHDR", header);
        using (var compressed = new MemoryStream())
        {
            // The compressor must be disposed before the buffer is read, since disposing writes
            // the last block and the zlib checksum. Leaving the buffer open keeps it in this
            // method's hands until then.
            using (var zlib = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
            {
                zlib.Write(raw);
            }

            WriteChunk(output, "IDAT", compressed.ToArray());
        }

        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    /// <summary>Decodes PNG bytes into RGBA pixels.</summary>
    public static PixelImage Decode(byte[] png)
    {
        ArgumentNullException.ThrowIfNull(png);
        // A null argument is thrown before this block and so keeps its own type. Inside it, errors
        // from slicing, arithmetic or a stream that ends early become InvalidDataException, while
        // those already of that type pass through with their more exact message.
        try
        {
            return DecodeCore(png);
        }
        catch (Exception e) when (e is ArgumentException or IndexOutOfRangeException or OverflowException or IOException)
        {
            throw new InvalidDataException("The PNG data is damaged.", e);
        }
    }

    private static PixelImage DecodeCore(byte[] png)
    {
        if (png.Length < 8 || !png.AsSpan(0, 8).SequenceEqual(s_signature))
        {
            throw new InvalidDataException("The data is not a PNG image.");
        }

        int width = 0, height = 0, colorType = -1;
        byte[]? palette = null;
        byte[]? paletteAlpha = null;
        using var idat = new MemoryStream();
        var offset = 8;
        var seenEnd = false;
        var chunkIndex = 0;
        // 0 before the image data, 1 inside its run, 2 after it.
        var imageDataState = 0;
        // A chunk takes at least 12 bytes: length, type and checksum, 4 each. With fewer left the
        // loop stops, and if no end chunk was seen the file is refused further down.
        while (offset + 12 <= png.Length && !seenEnd)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(offset));
            // The sum is done in 64 bits, so a length near the int limit cannot wrap round and
            // slip past the check. Once it passes, the slices below lie within the array.
            if (length < 0 || offset + 12L + length > png.Length)
            {
                throw new InvalidDataException("A PNG chunk runs past the end of the data.");
            }

            var type = System.Text.Encoding.ASCII.GetString(png, offset + 4, 4);
            var data = png.AsSpan(offset + 8, length);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(offset + 8 + length));
            // The checksum covers the type and the data but not the length field, hence the start
            // at offset + 4 and the 4 extra bytes.
            if (crc != Crc(png.AsSpan(offset + 4, length + 4)))
            {
                throw new InvalidDataException($"The PNG chunk {type} fails its checksum.");
            }

            // The two conditions must agree, so this catches both a first chunk that is not the
            // header and a second header later on.
            if ((chunkIndex == 0) != (type == "IHDR"))
            {
                throw new InvalidDataException("The PNG header must be the first chunk, and only one.");
            }

            // Image data may span several chunks, but they must be adjacent. For IDAT, tEXt, IDAT
            // the state goes 1, 2, and the last chunk is refused.
            if (type == "IDAT")
            {
                if (imageDataState == 2)
                {
                    throw new InvalidDataException("The PNG image data is split by another chunk.");
                }

                imageDataState = 1;
            }
            else if (imageDataState == 1)
            {
                imageDataState = 2;
            }

            switch (type)
            {
                case "IHDR":
                    if (length != 13)
                    {
                        throw new InvalidDataException("The PNG header is damaged.");
                    }

                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    colorType = data[9];
                    if (data[8] != 8 || data[12] != 0 || data[10] != 0 || data[11] != 0)
                    {
                        throw new InvalidDataException("Only 8-bit, non-interlaced PNG images are supported.");
                    }

                    // The product is taken as a long, so huge dimensions cannot overflow into a
                    // small number. The limit also keeps the later int size calculations in range.
                    if (width <= 0 || height <= 0 || (long)width * height > MaxPixels)
                    {
                        throw new InvalidDataException("The PNG image size is out of range.");
                    }

                    break;
                case "PLTE":
                    if (palette is not null || imageDataState != 0 || paletteAlpha is not null || colorType is 0 or 4
                        || length == 0 || length % 3 != 0 || length / 3 > 256)
                    {
                        throw new InvalidDataException("The PNG palette is damaged or out of place.");
                    }

                    palette = data.ToArray();
                    break;
                case "tRNS":
                    // Only palette transparency is read; it follows the palette and has an entry per colour at most.
                    if (paletteAlpha is not null || imageDataState != 0
                        || (colorType == 3 && (palette is null || length > palette.Length / 3)))
                    {
                        throw new InvalidDataException("The PNG transparency is damaged or out of place.");
                    }

                    // For other colour types the chunk is accepted but its content dropped, so
                    // greyscale and RGB pixels come out opaque.
                    paletteAlpha = colorType == 3 ? data.ToArray() : null;
                    break;
                case "IDAT":
                    idat.Write(data);
                    break;
                case "IEND":
                    seenEnd = true;
                    break;
                default:
                    // A chunk this reader must understand to show the image right (its type's first letter is
                    // upper case) is refused; ancillary chunks are skipped.
                    if (char.IsAsciiLetterUpper(type[0]))
                    {
                        throw new InvalidDataException($"The PNG chunk {type} is not supported.");
                    }

                    break;
            }

            chunkIndex++;
            // Steps over the 12 framing bytes and the data: the 13-byte header at offset 8 puts
            // the next chunk at 33.
            offset += 12 + length;
        }

        if (seenEnd && offset != png.Length)
        {
            throw new InvalidDataException("The PNG data goes on after its end.");
        }

        // At 8 bits per channel this is also the number of bytes per pixel; a palette pixel is a
        // single index byte. The initial -1 falls to the last case, so a file with no chunks after
        // its signature is refused here.
        var channels = colorType switch
        {
            0 => 1,
            2 => 3,
            3 => 1,
            4 => 2,
            6 => 4,
            _ => throw new InvalidDataException("The PNG colour type is not supported."),
        };
        if (width == 0 || !seenEnd || imageDataState == 0)
        {
            throw new InvalidDataException("The PNG image is incomplete.");
        }

        if (colorType == 3 && palette is null)
        {
            throw new InvalidDataException("The PNG palette is missing.");
        }

        var stride = width * channels;
        var raw = new byte[checked((stride + 1) * height)];
        // Writing left the position at the end, so it must go back before decompression can read
        // anything.
        idat.Position = 0;
        using (var zlib = new ZLibStream(idat, CompressionMode.Decompress))
        {
            // Too little data throws an end-of-stream error, which Decode turns into
            // InvalidDataException.
            zlib.ReadExactly(raw);
            // Reading on to the stream's end checks the data's own checksum, and finds data beyond the image.
            if (zlib.Read(new byte[1]) != 0)
            {
                throw new InvalidDataException("The PNG image data holds more than its image.");
            }
        }

        Unfilter(raw, stride, height, channels);
        return ToRgba(raw, width, height, stride, colorType, palette, paletteAlpha);
    }

    /// <summary>
    /// Works in place, top to bottom and left to right, because each byte is rebuilt from
    /// neighbours that must already be restored. Changing the loop order would feed still-filtered
    /// values into the sums.
    /// </summary>
    private static void Unfilter(byte[] raw, int stride, int height, int bpp)
    {
        for (var y = 0; y < height; y++)
        {
            var row = y * (stride + 1);
            var filter = raw[row];
            var previous = row - (stride + 1);
            for (var i = 0; i < stride; i++)
            {
                var at = row + 1 + i;
                // The left neighbour is the same channel of the previous pixel, bpp bytes back.
                // Neighbours outside the image count as 0, so the first pixel and the first row
                // need no separate path.
                int left = i >= bpp ? raw[at - bpp] : 0;
                int up = y > 0 ? raw[previous + 1 + i] : 0;
                int upLeft = y > 0 && i >= bpp ? raw[previous + 1 + i - bpp] : 0;
                // Sums are made as int and cut to a byte, which wraps modulo 256 as the format
                // requires: 250 + 10 gives 4. The average is halved before the cut, so left 5 and
                // up 8 add 6.
                raw[at] = filter switch
                {
                    0 => raw[at],
                    1 => (byte)(raw[at] + left),
                    2 => (byte)(raw[at] + up),
                    3 => (byte)(raw[at] + ((left + up) >> 1)),
                    4 => (byte)(raw[at] + Paeth(left, up, upLeft)),
                    _ => throw new InvalidDataException("A PNG row has an unknown filter."),
                };
            }
        }
    }

    /// <summary>
    /// Picks whichever of left, up and upper left is nearest to a + b - c. For 10, 20 and 12 the
    /// estimate is 18, the distances are 8, 2 and 6, and 20 is returned. Ties must go to a, then b,
    /// then c, or the result would differ from what the encoder used.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static PixelImage ToRgba(byte[] raw, int width, int height, int stride, int colorType, byte[]? palette, byte[]? paletteAlpha)
    {
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            // The extra 1 skips the row's filter byte, which is still in the buffer.
            var row = (y * (stride + 1)) + 1;
            for (var x = 0; x < width; x++)
            {
                var o = ((y * width) + x) * 4;
                switch (colorType)
                {
                    case 0:
                        rgba[o] = rgba[o + 1] = rgba[o + 2] = raw[row + x];
                        rgba[o + 3] = 255;
                        break;
                    case 2:
                        rgba[o] = raw[row + (x * 3)];
                        rgba[o + 1] = raw[row + (x * 3) + 1];
                        rgba[o + 2] = raw[row + (x * 3) + 2];
                        rgba[o + 3] = 255;
                        break;
                    case 3:
                        var index = raw[row + x];
                        // The palette may hold fewer than 256 colours, so every index is checked.
                        // With 2 colours (6 bytes), index 1 needs byte 5 and passes, while index 2
                        // needs byte 8 and fails.
                        if ((index * 3) + 2 >= palette!.Length)
                        {
                            throw new InvalidDataException("A PNG pixel points past the palette.");
                        }

                        rgba[o] = palette[index * 3];
                        rgba[o + 1] = palette[(index * 3) + 1];
                        rgba[o + 2] = palette[(index * 3) + 2];
                        // The transparency list may be shorter than the palette; colours beyond
                        // its end are opaque.
                        rgba[o + 3] = paletteAlpha is not null && index < paletteAlpha.Length ? paletteAlpha[index] : (byte)255;
                        break;
                    case 4:
                        rgba[o] = rgba[o + 1] = rgba[o + 2] = raw[row + (x * 2)];
                        rgba[o + 3] = raw[row + (x * 2) + 1];
                        break;
                    default:
                        // Only colour type 6 gets here, since DecodeCore refuses unknown types,
                        // and its bytes are already in RGBA order.
                        Buffer.BlockCopy(raw, row + (x * 4), rgba, o, 4);
                        break;
                }
            }
        }

        return new PixelImage(width, height, rgba);
    }

    /// <summary>
    /// Writes the length, type, data and checksum. The type must be four ASCII characters, as four
    /// bytes are set aside for it, and the length counts the data alone, so an empty chunk still
    /// takes 12 bytes.
    /// </summary>
    internal static void WriteChunk(Stream output, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        // Type and data are joined in one array so that the checksum can run over both in a single
        // pass.
        var typed = new byte[4 + data.Length];
        System.Text.Encoding.ASCII.GetBytes(type, typed);
        data.CopyTo(typed, 4);
        output.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(typed));
        output.Write(word);
    }

    /// <summary>
    /// Computes the CRC-32 that PNG uses. Starting from all ones makes leading zero bytes count,
    /// and the final inversion is part of the standard; empty input gives 0.
    /// </summary>
    private static uint Crc(ReadOnlySpan<byte> data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc = s_crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return crc ^ 0xFFFFFFFFu;
    }

    /// <summary>
    /// Each entry is the effect of shifting one byte through the CRC bit by bit, lowest bit first,
    /// with the reversed polynomial 0xEDB88320. For 128, seven shifts bring the value to 1 and the
    /// eighth yields 0xEDB88320 itself.
    /// </summary>
    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}
