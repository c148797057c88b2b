using Engine.Backend;

namespace Engine.Audio;

/// <summary>
/// A sound made from the bytes of a WAV file. The header is checked when the clip is made, so a damaged
/// file fails at once with <see cref="InvalidDataException"/>, with or without a sound device; the
/// backend decodes it when it is first played.
/// </summary>
public sealed class AudioClip : IDisposable
{
    private readonly byte[] _wav;
    private IAudioBackend? _loadedBy;
    private IAudioClip? _loaded;

    private AudioClip(string name, byte[] wav, WavFormat format)
    {
        Name = name;
        _wav = wav;
        Format = format;
    }

    /// <summary>The clip's name, for diagnostics.</summary>
    public string Name { get; }

    /// <summary>The layout of the clip's samples.</summary>
    public WavFormat Format { get; }

    /// <summary>The clip's length in seconds.</summary>
    public double LengthSeconds => Format.DurationSeconds;

    /// <summary>Makes a clip from the whole content of a WAV file.</summary>
    public static AudioClip FromWav(byte[] wav, string name = "")
    {
        ArgumentNullException.ThrowIfNull(wav);
        ArgumentNullException.ThrowIfNull(name);
        return new AudioClip(name, wav, WavFormat.Read(wav));
    }

    /// <summary>The clip as decoded by <paramref name="backend"/>, decoded on first use.</summary>
    internal IAudioClip GetBackendClip(IAudioBackend backend)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        if (_loaded is null || !ReferenceEquals(_loadedBy, backend))
        {
            _loaded?.Dispose();
            _loaded = backend.LoadClip(_wav);
            _loadedBy = backend;
        }
        return _loaded;
    }

    /// <summary>Whether <see cref="Dispose"/> ran.</summary>
    public bool IsDisposed { get; private set; }

    /// <summary>Releases the backend's copy; voices of the clip should be stopped first.</summary>
    public void Dispose()
    {
        IsDisposed = true;
        _loaded?.Dispose();
        _loaded = null;
        _loadedBy = null;
    }
}
