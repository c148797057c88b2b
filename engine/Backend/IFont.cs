namespace Engine.Backend;

/// <summary>A font loaded by the backend for a set of characters. Dispose releases it.</summary>
public interface IFont : IDisposable
{
    /// <summary>The pixel size the glyphs were rasterised at; drawing at other sizes scales them.</summary>
    int BaseSize { get; }
}
