using Engine.Audio;

namespace TessaroApp.Shell.Audio;

/// <summary>One entry of a scene's sound list: which effect, its own volume, its clip, and whether it may play.</summary>
public sealed class SoundResource
{
    /// <summary>The effect this entry plays.</summary>
    public SoundClip SoundClip { get; set; }

    /// <summary>The entry's own volume, 0 to 1.</summary>
    public float Volume { get; set; } = 0.5f;

    /// <summary>The sound played; none plays nothing.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>Whether the entry may play; rewritten from the settings' sound groups.</summary>
    public bool IsUse { get; set; } = true;
}
