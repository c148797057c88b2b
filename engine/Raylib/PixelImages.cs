using Engine.Backend;

namespace Engine.Raylib;

/// <summary>Operations on in-memory pictures: crop, flip, alpha removal, and a blank check.</summary>
public static class PixelImages
{
    /// <summary>A copy of the rectangle at (x, y) of the given size, clipped to the picture.</summary>
    /// <exception cref="ArgumentException">The rectangle does not overlap the picture.</exception>
    public static PixelImage Crop(PixelImage image, int x, int y, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(image);
        int left = Math.Clamp(x, 0, image.Width);
        int top = Math.Clamp(y, 0, image.Height);
        int right = Math.Clamp(x + width, 0, image.Width);
        int bottom = Math.Clamp(y + height, 0, image.Height);
        if (right <= left || bottom <= top)
        {
            throw new ArgumentException("Crop rectangle lies outside the image.");
        }

        int w = right - left;
        int h = bottom - top;
        var result = new byte[w * h * 4];
        for (int row = 0; row < h; row++)
        {
            Buffer.BlockCopy(image.Rgba, (((top + row) * image.Width) + left) * 4, result, row * w * 4, w * 4);
        }

        return new PixelImage(w, h, result);
    }

    /// <summary>A copy with the rows in reverse order (GPU read-back comes bottom row first).</summary>
    public static PixelImage FlipVertical(PixelImage image)
    {
        ArgumentNullException.ThrowIfNull(image);
        int stride = image.Width * 4;
        var result = new byte[image.Rgba.Length];
        for (int row = 0; row < image.Height; row++)
        {
            Buffer.BlockCopy(image.Rgba, row * stride, result, (image.Height - 1 - row) * stride, stride);
        }

        return new PixelImage(image.Width, image.Height, result);
    }

    /// <summary>The pixels without alpha, three bytes per pixel.</summary>
    public static byte[] ToRgb(PixelImage image)
    {
        ArgumentNullException.ThrowIfNull(image);
        var rgba = image.Rgba;
        var result = new byte[image.Width * image.Height * 3];
        for (int i = 0, j = 0; i < rgba.Length; i += 4, j += 3)
        {
            result[j] = rgba[i];
            result[j + 1] = rgba[i + 1];
            result[j + 2] = rgba[i + 2];
        }

        return result;
    }

    /// <summary>Number of distinct RGB colours, counted up to <paramref name="limit"/>; a blank picture has one.</summary>
    public static int CountColors(PixelImage image, int limit = 256)
    {
        ArgumentNullException.ThrowIfNull(image);
        var seen = new HashSet<int>();
        var rgba = image.Rgba;
        for (int i = 0; i < rgba.Length && seen.Count < limit; i += 4)
        {
            seen.Add((rgba[i] << 16) | (rgba[i + 1] << 8) | rgba[i + 2]);
        }

        return seen.Count;
    }
}
