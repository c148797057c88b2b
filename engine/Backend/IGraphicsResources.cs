namespace Engine.Backend;

/// <summary>Making textures, fonts and render targets, and reading pictures back.</summary>
public interface IGraphicsResources
{
    /// <summary>Uploads a picture.</summary>
    ITexture CreateTexture(PixelImage image);

    /// <summary>Decodes PNG bytes and uploads the picture; damaged bytes throw <see cref="InvalidDataException"/>.</summary>
    ITexture LoadTexture(byte[] png);

    /// <summary>
    /// Loads a TrueType or OpenType font from its bytes, rasterised at <paramref name="baseSize"/> pixels for the given
    /// code points (Latin-1 when none are given).
    /// </summary>
    IFont LoadFont(byte[] fontData, int baseSize, IReadOnlyCollection<int>? codepoints = null);

    /// <summary>A font that is always there, for debugging text and as the last fallback.</summary>
    IFont DefaultFont { get; }

    /// <summary>Makes an off-screen picture of the given size (no depth buffer).</summary>
    IRenderTarget CreateRenderTarget(int width, int height);

    /// <summary>Reads what was drawn into a render target, top row first.</summary>
    PixelImage ReadPixels(IRenderTarget target);

    /// <summary>Encodes a picture as PNG; <paramref name="withAlpha"/> false writes 24-bit RGB.</summary>
    byte[] EncodePng(PixelImage image, bool withAlpha = true);

    /// <summary>Decodes PNG bytes; damaged bytes throw <see cref="InvalidDataException"/>.</summary>
    PixelImage DecodePng(byte[] png);
}
