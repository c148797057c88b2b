namespace Engine.Backend;

/// <summary>Sound output. Without a sound device everything still works and stays silent.</summary>
public interface IAudioBackend
{
    /// <summary>Whether a sound device is open; false means clips load and voices play silently.</summary>
    bool IsAudioReady { get; }

    /// <summary>Decodes a WAV file (PCM); damaged bytes throw <see cref="InvalidDataException"/>.</summary>
    IAudioClip LoadClip(byte[] wav);

    /// <summary>Makes a voice for a clip; a clip can have several, which play overlapping.</summary>
    ISoundVoice CreateVoice(IAudioClip clip);
}
