namespace Engine.Backend;

/// <summary>A picture in memory: 8-bit RGBA pixels, row by row from the top.</summary>
public sealed class PixelImage
{
    /// <summary>Makes a picture over the given pixels (<c>width * height * 4</c> bytes, not copied).</summary>
    public PixelImage(int width, int height, byte[] rgba)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != checked(width * height * 4))
        {
            throw new ArgumentException("Pixel data does not match the image size.", nameof(rgba));
        }

        Width = width;
        Height = height;
        Rgba = rgba;
    }

    /// <summary>Makes a picture of one colour.</summary>
    public static PixelImage Filled(int width, int height, Color color)
    {
        var data = new byte[checked(width * height * 4)];
        for (var i = 0; i < data.Length; i += 4)
        {
            data[i] = color.R8;
            data[i + 1] = color.G8;
            data[i + 2] = color.B8;
            data[i + 3] = color.A8;
        }

        return new PixelImage(width, height, data);
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>The pixels: R, G, B, A per pixel, rows from the top.</summary>
    public byte[] Rgba { get; }

    /// <summary>The colour of one pixel.</summary>
    public Color GetPixel(int x, int y)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(x);
        ArgumentOutOfRangeException.ThrowIfNegative(y);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(x, Width);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(y, Height);
        var i = ((y * Width) + x) * 4;
        return Color.FromBytes(Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }
}
