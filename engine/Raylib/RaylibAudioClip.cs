using Engine.Backend;

namespace Engine.Raylib;

using Raylib_cs;
using Rl = Raylib_cs.Raylib;

/// <summary>
/// A sound decoded from WAV bytes. With a device it holds the samples the voices share; without
/// one it only knows its length and every voice stays silent. Use on the window thread only.
/// </summary>
internal sealed class RaylibAudioClip : IAudioClip
{
    private readonly List<RaylibSoundVoice> _voices = [];
    private bool _disposed;
    private readonly int _session = NativeSession.Current;

    private RaylibAudioClip(double length, Sound? sound)
    {
        LengthSeconds = length;
        Sound = sound;
    }

    /// <inheritdoc/>
    public double LengthSeconds { get; }

    /// <summary>The samples, or null when no device is ready.</summary>
    public Sound? Sound { get; }

    /// <summary>Whether the clip has been released.</summary>
    public bool IsDisposed => _disposed;

    /// <summary>Decodes WAV bytes; uploads them for playback when <paramref name="deviceReady"/>.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a readable WAV file.</exception>
    public static RaylibAudioClip Load(byte[] wav, bool deviceReady)
    {
        ArgumentNullException.ThrowIfNull(wav);
        // The header is checked by the engine's own reader before the native decoder sees the bytes,
        // so every backend takes and refuses the same files.
        _ = Engine.Audio.WavFormat.Read(wav);

        RaylibLog.Configure();
        Wave wave = Rl.LoadWaveFromMemory(".wav", wav);
        if (!Rl.IsWaveValid(wave))
        {
            throw new InvalidDataException("Damaged WAV file.");
        }

        try
        {
            // The native field counts frames (one sample per channel), whatever the binding calls it.
            double length = (double)wave.SampleCount / wave.SampleRate;
            if (!deviceReady)
            {
                return new RaylibAudioClip(length, null);
            }

            Sound sound = Rl.LoadSoundFromWave(wave);
            return new RaylibAudioClip(length, Rl.IsSoundValid(sound) ? sound : null);
        }
        finally
        {
            Rl.UnloadWave(wave);
        }
    }

    /// <summary>A new voice over this clip's samples.</summary>
    public RaylibSoundVoice CreateVoice()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var voice = new RaylibSoundVoice(this, Sound is { } sound ? Rl.LoadSoundAlias(sound) : null);
        _voices.Add(voice);
        return voice;
    }

    /// <summary>Forgets a voice that released itself.</summary>
    internal void Forget(RaylibSoundVoice voice) => _voices.Remove(voice);

    /// <summary>Stops every voice of the clip.</summary>
    public void StopAll()
    {
        foreach (var voice in _voices)
        {
            voice.Stop();
        }
    }

    /// <summary>Releases the voices still alive, then the samples.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var voice in _voices.ToArray())
        {
            voice.Dispose();
        }

        if (Sound is { } sound && NativeSession.IsAlive(_session))
        {
            Rl.UnloadSound(sound);
        }
    }
}
