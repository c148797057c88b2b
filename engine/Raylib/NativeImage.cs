using System.Runtime.InteropServices;

namespace Engine.Raylib;

using Raylib_cs;

/// <summary>
/// The few native image calls whose managed bindings take raw pointers, declared over
/// <see cref="IntPtr"/> so the engine needs no unsafe code. The library name is the one the
/// bindings load, so both share one native module.
/// </summary>
internal static class NativeImage
{
    private const string Library = "raylib";

    /// <summary>Mirror of the native image descriptor with its pixel pointer as an <see cref="IntPtr"/>.</summary>
    [StructLayout(LayoutKind.Sequential)]
    internal struct RawImage
    {
        public IntPtr Data;
        public int Width;
        public int Height;
        public int Mipmaps;
        public PixelFormat Format;
    }

    [DllImport(Library, EntryPoint = "LoadImageFromTexture", CallingConvention = CallingConvention.Cdecl)]
    internal static extern RawImage LoadImageFromTexture(Texture2D texture);

    [DllImport(Library, EntryPoint = "LoadImageFromScreen", CallingConvention = CallingConvention.Cdecl)]
    internal static extern RawImage LoadImageFromScreen();

    [DllImport(Library, EntryPoint = "LoadImageFromMemory", CallingConvention = CallingConvention.Cdecl)]
    internal static extern RawImage LoadImageFromMemory(
        [MarshalAs(UnmanagedType.LPUTF8Str)] string fileType, byte[] data, int dataSize);

    [DllImport(Library, EntryPoint = "ImageFormat", CallingConvention = CallingConvention.Cdecl)]
    internal static extern void ImageFormat(ref RawImage image, PixelFormat newFormat);

    [DllImport(Library, EntryPoint = "UnloadImage", CallingConvention = CallingConvention.Cdecl)]
    internal static extern void UnloadImage(RawImage image);

    [DllImport(Library, EntryPoint = "LoadTextureFromImage", CallingConvention = CallingConvention.Cdecl)]
    internal static extern Texture2D LoadTextureFromImage(RawImage image);

    [DllImport(Library, EntryPoint = "ExportImageToMemory", CallingConvention = CallingConvention.Cdecl)]
    internal static extern IntPtr ExportImageToMemory(
        RawImage image, [MarshalAs(UnmanagedType.LPUTF8Str)] string fileType, out int fileSize);

    [DllImport(Library, EntryPoint = "SetWindowIcon", CallingConvention = CallingConvention.Cdecl)]
    internal static extern void SetWindowIcon(RawImage image);

    [DllImport(Library, EntryPoint = "MemFree", CallingConvention = CallingConvention.Cdecl)]
    internal static extern void MemFree(IntPtr pointer);

    /// <summary>Runs <paramref name="use"/> with a native image view over managed pixels, pinned meanwhile.</summary>
    internal static T WithImage<T>(byte[] pixels, int width, int height, PixelFormat format, Func<RawImage, T> use)
    {
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            var image = new RawImage
            {
                Data = handle.AddrOfPinnedObject(),
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = format,
            };
            return use(image);
        }
        finally
        {
            handle.Free();
        }
    }

    /// <summary>
    /// Reads an image's pixels as tightly packed 8-bit RGBA rows, top row first, converting its format.
    /// The image is consumed (unloaded).
    /// </summary>
    internal static Engine.Backend.PixelImage TakeRgba(RawImage image, bool flipVertically)
    {
        try
        {
            if (image.Data == IntPtr.Zero || image.Width <= 0 || image.Height <= 0)
            {
                throw new InvalidOperationException("image could not be read.");
            }

            if (image.Format != PixelFormat.UncompressedR8G8B8A8)
            {
                ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            }

            int stride = image.Width * 4;
            var pixels = new byte[stride * image.Height];
            Marshal.Copy(image.Data, pixels, 0, pixels.Length);
            var result = new Engine.Backend.PixelImage(image.Width, image.Height, pixels);
            return flipVertically ? PixelImages.FlipVertical(result) : result;
        }
        finally
        {
            UnloadImage(image);
        }
    }
}
