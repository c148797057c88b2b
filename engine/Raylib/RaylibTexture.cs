using Engine.Backend;

namespace Engine.Raylib;

using Raylib_cs;
using Rl = Raylib_cs.Raylib;

/// <summary>A GPU texture made from pixels or PNG bytes. Use on the window thread only.</summary>
internal sealed class RaylibTexture : ITexture
{
    private readonly bool _owned;
    private bool _disposed;
    private readonly int _session = NativeSession.Current;

    private RaylibTexture(Texture2D texture, bool owned, bool bottomUp)
    {
        Native = texture;
        _owned = owned;
        IsBottomUp = bottomUp;
    }

    /// <summary>The native texture.</summary>
    public Texture2D Native { get; }

    /// <summary>True when the rows are stored bottom first (a render target's picture), so drawing flips it.</summary>
    public bool IsBottomUp { get; }

    /// <inheritdoc/>
    public int Width => Native.Width;

    /// <inheritdoc/>
    public int Height => Native.Height;

    /// <summary>Uploads RGBA pixels (top row first) with bilinear filtering.</summary>
    public static RaylibTexture FromPixels(PixelImage pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        Texture2D texture = NativeImage.WithImage(
            pixels.Rgba, pixels.Width, pixels.Height, PixelFormat.UncompressedR8G8B8A8, NativeImage.LoadTextureFromImage);
        if (texture.Id == 0)
        {
            throw new InvalidOperationException("Texture could not be created.");
        }

        Rl.SetTextureFilter(texture, TextureFilter.Bilinear);

        // The library repeats textures by default: filtering at a sprite's edge would then blend in the opposite edge.
        Rl.SetTextureWrap(texture, TextureWrap.Clamp);
        return new RaylibTexture(texture, owned: true, bottomUp: false);
    }

    /// <summary>A view of a render target's picture, released with the target.</summary>
    public static RaylibTexture OfRenderTarget(Texture2D texture) => new(texture, owned: false, bottomUp: true);

    /// <inheritdoc/>
    public void Dispose()
    {
        if (!_disposed)
        {
            _disposed = true;
            if (_owned && NativeSession.IsAlive(_session))
            {
                Rl.UnloadTexture(Native);
            }
        }
    }
}
