using System.Runtime.InteropServices;

namespace Engine.Raylib;

using Raylib_cs;
using PixelImage = Engine.Backend.PixelImage;

/// <summary>PNG encoding and decoding through the native image library (fast, every PNG variant); needs no window.</summary>
public static class RaylibPng
{
    /// <summary>Encodes pixels as PNG: 8-bit RGBA, or 8-bit RGB when <paramref name="withAlpha"/> is false.</summary>
    public static byte[] Encode(PixelImage image, bool withAlpha = true)
    {
        ArgumentNullException.ThrowIfNull(image);
        RaylibLog.Configure();
        byte[] data = withAlpha ? image.Rgba : PixelImages.ToRgb(image);
        var format = withAlpha ? PixelFormat.UncompressedR8G8B8A8 : PixelFormat.UncompressedR8G8B8;
        return NativeImage.WithImage(data, image.Width, image.Height, format, raw =>
        {
            IntPtr encoded = NativeImage.ExportImageToMemory(raw, ".png", out int size);
            if (encoded == IntPtr.Zero || size <= 0)
            {
                throw new InvalidOperationException("PNG encoding failed.");
            }

            try
            {
                var bytes = new byte[size];
                Marshal.Copy(encoded, bytes, 0, size);
                return bytes;
            }
            finally
            {
                NativeImage.MemFree(encoded);
            }
        });
    }

    /// <summary>Decodes PNG bytes to RGBA pixels; throws <see cref="InvalidDataException"/> on damaged data.</summary>
    public static PixelImage Decode(byte[] png)
    {
        ArgumentNullException.ThrowIfNull(png);
        if (png.Length < 8 || png[0] != 0x89 || png[1] != (byte)'P' || png[2] != (byte)'N' || png[3] != (byte)'G')
        {
            throw new InvalidDataException("not a PNG image.");
        }

        RaylibLog.Configure();
        var raw = NativeImage.LoadImageFromMemory(".png", png, png.Length);
        if (raw.Data == IntPtr.Zero)
        {
            throw new InvalidDataException("damaged PNG image.");
        }

        return NativeImage.TakeRgba(raw, flipVertically: false);
    }
}
