using Engine.Backend;

namespace Engine.UI;

/// <summary>A picture for UI images: a texture and the part of it to show.</summary>
/// <param name="Texture">The texture.</param>
/// <param name="Source">The part of the texture in texture pixels (top-left origin).</param>
/// <param name="Name">The sprite's name, for diagnostics and lookups.</param>
public sealed record UiSprite(ITexture Texture, Rect Source, string Name = "")
{
    /// <summary>The whole texture as a sprite.</summary>
    public static UiSprite Whole(ITexture texture, string name = "")
    {
        ArgumentNullException.ThrowIfNull(texture);
        return new UiSprite(texture, new Rect(0, 0, texture.Width, texture.Height), name);
    }
}
