using Engine.Backend;

namespace Engine.Raylib;

using Raylib_cs;
using Rl = Raylib_cs.Raylib;

/// <summary>An off-screen colour target that can be drawn into and read back. Use on the window thread only.</summary>
internal sealed class RaylibRenderTarget : IRenderTarget
{
    private readonly RaylibTexture _texture;
    private bool _disposed;
    private readonly int _session = NativeSession.Current;

    /// <summary>Creates a target of the given size in pixels.</summary>
    public RaylibRenderTarget(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Native = Rl.LoadRenderTexture(width, height);
        if (Native.Id == 0)
        {
            throw new InvalidOperationException("Render target could not be created.");
        }

        Rl.SetTextureFilter(Native.Texture, TextureFilter.Bilinear);
        Rl.SetTextureWrap(Native.Texture, TextureWrap.Clamp);
        _texture = RaylibTexture.OfRenderTarget(Native.Texture);
    }

    /// <summary>The native render texture.</summary>
    public RenderTexture2D Native { get; }

    /// <summary>Whether the target has been released.</summary>
    public bool IsDisposed => _disposed;

    /// <inheritdoc/>
    public int Width => Native.Texture.Width;

    /// <inheritdoc/>
    public int Height => Native.Texture.Height;

    /// <summary>
    /// The target's picture as a texture. Render textures are stored bottom row first, so drawing it
    /// the right way up needs a vertical flip (the sprite drawer does this for targets).
    /// </summary>
    public ITexture Texture => _texture;

    /// <summary>Reads the target's pixels back, top row first.</summary>
    public PixelImage ReadPixels()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        return NativeImage.TakeRgba(NativeImage.LoadImageFromTexture(Native.Texture), flipVertically: true);
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        if (!_disposed)
        {
            _disposed = true;
            if (NativeSession.IsAlive(_session))
            {
                Rl.UnloadRenderTexture(Native);
            }
        }
    }
}
