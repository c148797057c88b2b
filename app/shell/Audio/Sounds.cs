namespace TessaroApp.Shell.Audio;

/// <summary>The sound facade: forwards to the sound player of the current scene, bound at every scene load.</summary>
public static class Sounds
{
    /// <summary>The bound player of the current scene.</summary>
    public static SoundManager? SoundManager { get; private set; }

    /// <summary>Binds the scene's player.</summary>
    /// <exception cref="NullReferenceException">The player is null.</exception>
    public static void SetSoundManager(SoundManager soundManager) =>
        SoundManager = soundManager ?? throw new NullReferenceException("soundManager is null");

    /// <summary>Plays one clip on the scene's player.</summary>
    public static void Play(SoundClip soundClip) => Bound.Play(soundClip);

    /// <summary>Stops what is playing, then plays the clip.</summary>
    public static void PlayToSwitch(SoundClip soundClip) => Bound.PlayToSwitch(soundClip);

    private static SoundManager Bound => SoundManager ?? throw new NullReferenceException("SoundManager is null");

    internal static void ResetForTests() => SoundManager = null;
}
