namespace Engine.Backend;

/// <summary>A picture uploaded to the backend, ready to draw. Dispose releases it.</summary>
public interface ITexture : IDisposable
{
    /// <summary>Width in pixels.</summary>
    int Width { get; }

    /// <summary>Height in pixels.</summary>
    int Height { get; }
}
