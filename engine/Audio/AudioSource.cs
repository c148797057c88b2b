using Engine.Backend;
using Engine.Objects;

namespace Engine.Audio;

/// <summary>
/// Plays sounds for its scene: each one-shot starts at once on top of whatever is playing, on a small pool of
/// voices per clip (when every voice of a clip is busy, the one started longest ago restarts).
/// <see cref="Stop"/> silences all. Without a sound device nothing plays and nothing fails.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>The voices each clip gets at most, unless <see cref="VoicesPerClip"/> says otherwise.</summary>
    public const int DefaultVoicesPerClip = 4;

    private readonly Dictionary<AudioClip, List<VoiceSlot>> _voices = [];
    private float _volume = 1f;
    private long _started;

    /// <summary>A factor on every one-shot's volume, 0 to 1 (clamped); 1 at creation.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>How many copies of one clip may sound together; <see cref="DefaultVoicesPerClip"/> at creation.</summary>
    public int VoicesPerClip { get; set; } = DefaultVoicesPerClip;

    /// <summary>Whether the backend has a sound device; false means every play is silent.</summary>
    public bool IsAudioReady => Audio.IsAudioReady;

    /// <summary>Whether any sound of this source is playing.</summary>
    public bool IsPlaying => _voices.Values.Any(slots => slots.Exists(s => s.Voice.IsPlaying));

    /// <summary>How many voices sound now.</summary>
    public int PlayingVoiceCount => _voices.Values.Sum(slots => slots.Count(s => s.Voice.IsPlaying));

    /// <summary>
    /// Plays <paramref name="clip"/> once at <paramref name="volumeScale"/> × <see cref="Volume"/> (clamped to
    /// 0..1), overlapping what plays. A volume of 0, a disabled source or a missing sound device plays nothing.
    /// </summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var volume = Math.Clamp(volumeScale * _volume, 0f, 1f);
        if (volume <= 0f || !IsActiveAndEnabled || !Audio.IsAudioReady)
        {
            return;
        }
        if (!_voices.TryGetValue(clip, out var slots))
        {
            slots = [];
            _voices.Add(clip, slots);
        }
        var slot = slots.Find(s => !s.Voice.IsPlaying);
        if (slot is null && slots.Count < Math.Max(1, VoicesPerClip))
        {
            slot = new VoiceSlot(Audio.CreateVoice(clip.GetBackendClip(Audio)));
            slots.Add(slot);
        }
        slot ??= slots.MinBy(s => s.StartedAt)!;
        slot.StartedAt = ++_started;
        slot.Voice.Play(volume);
    }

    /// <summary>Stops every sound of this source.</summary>
    public void Stop()
    {
        foreach (var slots in _voices.Values)
        {
            foreach (var slot in slots)
            {
                slot.Voice.Stop();
            }
        }
    }

    /// <inheritdoc/>
    protected internal override void OnDisable() => Stop();

    /// <inheritdoc/>
    protected internal override void OnDestroy()
    {
        foreach (var slots in _voices.Values)
        {
            foreach (var slot in slots)
            {
                slot.Voice.Stop();
                slot.Voice.Dispose();
            }
        }
        _voices.Clear();
    }

    private IAudioBackend Audio => GameObject.Loop.Backend;

    private sealed class VoiceSlot(ISoundVoice voice)
    {
        public ISoundVoice Voice { get; } = voice;

        public long StartedAt { get; set; }
    }
}
