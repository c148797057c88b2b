namespace Engine.Backend;

/// <summary>
/// One playing slot for a clip. Several voices of one clip play overlapping; a voice plays one sound at a time
/// and playing it again restarts it. Dispose releases the voice, not the clip.
/// </summary>
public interface ISoundVoice : IDisposable
{
    /// <summary>The clip this voice plays.</summary>
    IAudioClip Clip { get; }

    /// <summary>Whether the voice is sounding now.</summary>
    bool IsPlaying { get; }

    /// <summary>Starts the clip from its beginning at a volume from 0 to 1.</summary>
    void Play(float volume);

    /// <summary>Stops the voice; nothing when it is silent.</summary>
    void Stop();
}
