namespace Engine.Backend;

/// <summary>An off-screen picture that drawing can be sent to (see <see cref="IDrawBackend.BeginRenderTarget"/>). Dispose releases it.</summary>
public interface IRenderTarget : IDisposable
{
    /// <summary>Width in pixels.</summary>
    int Width { get; }

    /// <summary>Height in pixels.</summary>
    int Height { get; }

    /// <summary>What was drawn into the target, as a texture that can itself be drawn.</summary>
    ITexture Texture { get; }
}
