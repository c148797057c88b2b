namespace Engine.Backend;

/// <summary>A sound decoded from WAV bytes. Dispose releases it (and should follow the disposal of its voices).</summary>
public interface IAudioClip : IDisposable
{
    /// <summary>Length of the sound in seconds.</summary>
    double LengthSeconds { get; }
}
