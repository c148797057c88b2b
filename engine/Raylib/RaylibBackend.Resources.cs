using Engine.Backend;

namespace Engine.Raylib;

using Rlgl = Raylib_cs.Rlgl;

/// <summary>Textures, fonts, render targets, read-back and PNG, and sound resources.</summary>
public sealed partial class RaylibBackend
{
    /// <inheritdoc/>
    public ITexture CreateTexture(PixelImage image)
    {
        RequireOpen();
        return RaylibTexture.FromPixels(image);
    }

    /// <inheritdoc/>
    public ITexture LoadTexture(byte[] png)
    {
        RequireOpen();
        // One strict reader for every backend: what the headless backend refuses, the window refuses too.
        return RaylibTexture.FromPixels(PngCodec.Decode(png));
    }

    /// <inheritdoc/>
    /// <remarks>
    /// Code points met later in drawn or measured text are added to the font on the fly, so the given
    /// set is a preload (the string tables' and the tile glyphs' characters), not a limit.
    /// </remarks>
    public IFont LoadFont(byte[] fontData, int baseSize, IReadOnlyCollection<int>? codepoints = null)
    {
        RequireOpen();
        return new RaylibFont(fontData, baseSize, codepoints);
    }

    /// <inheritdoc/>
    public IRenderTarget CreateRenderTarget(int width, int height)
    {
        RequireOpen();
        return new RaylibRenderTarget(width, height);
    }

    /// <inheritdoc/>
    public PixelImage ReadPixels(IRenderTarget target)
    {
        RequireOpen();
        if (target is not RaylibRenderTarget native)
        {
            throw new ArgumentException("Render target was not made by this backend.", nameof(target));
        }

        // Vertices still batched for the target reach it only when flushed.
        Rlgl.DrawRenderBatchActive();
        return native.ReadPixels();
    }

    /// <inheritdoc/>
    public byte[] EncodePng(PixelImage image, bool withAlpha = true) => RaylibPng.Encode(image, withAlpha);

    /// <inheritdoc/>
    public PixelImage DecodePng(byte[] png) => PngCodec.Decode(png);

    /// <inheritdoc/>
    public IAudioClip LoadClip(byte[] wav)
    {
        CheckThread();
        return RaylibAudioClip.Load(wav, IsAudioReady);
    }

    /// <inheritdoc/>
    public ISoundVoice CreateVoice(IAudioClip clip)
    {
        CheckThread();
        if (clip is not RaylibAudioClip native)
        {
            throw new ArgumentException("Clip was not made by this backend.", nameof(clip));
        }

        return native.CreateVoice();
    }
}
