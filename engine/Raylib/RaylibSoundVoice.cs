/*
 * Plays one alias of a clip's sound, reaching the native library only while the voice is
 * undisposed, the native session it was created in is alive and an alias exists; otherwise Play
 * and Stop do nothing and IsPlaying is false.
 */
using Engine.Backend;

namespace Engine.Raylib;

using Raylib_cs;
using Rl = Raylib_cs.Raylib;

/// <summary>One playing slot over a clip's shared samples; silent when there is no device.</summary>
internal sealed class RaylibSoundVoice : ISoundVoice
{
    private readonly RaylibAudioClip _clip;
    private readonly Sound? _alias;
    private bool _disposed;
    private readonly int _session = NativeSession.Current;

    internal RaylibSoundVoice(RaylibAudioClip clip, Sound? alias)
    {
        _clip = clip;
        _alias = alias;
    }

    /// <inheritdoc/>
    public IAudioClip Clip => _clip;

    /// <inheritdoc/>
    public bool IsPlaying => !_disposed && NativeSession.IsAlive(_session) && _alias is { } alias && Rl.IsSoundPlaying(alias);

    /// <inheritdoc/>
    public void Play(float volume)
    {
        if (_disposed || !NativeSession.IsAlive(_session) || _alias is not { } alias)
        {
            return;
        }

        Rl.StopSound(alias);
        // NaN is tested first because Math.Clamp would pass it through; 1.5 becomes 1 and -0.2
        // becomes 0.
        Rl.SetSoundVolume(alias, float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f));
        Rl.PlaySound(alias);
    }

    /// <inheritdoc/>
    public void Stop()
    {
        if (!_disposed && NativeSession.IsAlive(_session) && _alias is { } alias)
        {
            Rl.StopSound(alias);
        }
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        // Without an alias, or once the session has ended, the native release is skipped, but the
        // clip is still told to forget this voice.
        if (_alias is { } alias && NativeSession.IsAlive(_session))
        {
            Rl.StopSound(alias);
            Rl.UnloadSoundAlias(alias);
        }

        _clip.Forget(this);
    }
}
