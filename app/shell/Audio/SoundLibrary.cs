using Engine.Audio;
using TessaroApp.Shell.Common;

namespace TessaroApp.Shell.Audio;

/// <summary>
/// The twelve shipped clips ("Sounds/{name}.wav" in the assets), read once per process, and the sound list a
/// scene's <see cref="SoundManager"/> is given.
/// </summary>
public static class SoundLibrary
{
    /// <summary>The entry volume of the short effects.</summary>
    public const float EffectVolume = 0.5f;

    /// <summary>The entry volume of the jingles.</summary>
    public const float JingleVolume = 0.6f;

    private static readonly object s_lock = new();
    private static Dictionary<SoundClip, AudioClip?>? s_clips;

    /// <summary>The asset path of a clip's file.</summary>
    public static string GetAssetPath(SoundClip soundClip) => Path.Combine(AppAssets.Root, "Sounds", soundClip + ".wav");

    /// <summary>One entry per clip, in value order; a clip whose file is missing or damaged plays nothing.</summary>
    public static List<SoundResource> CreateResources()
    {
        var clips = LoadClips();
        return Enum.GetValues<SoundClip>()
            .Select(clip => new SoundResource
            {
                SoundClip = clip,
                Clip = clips[clip],
                Volume = clip >= SoundClip.Start ? JingleVolume : EffectVolume,
            })
            .ToList();
    }

    private static Dictionary<SoundClip, AudioClip?> LoadClips()
    {
        lock (s_lock)
        {
            if (s_clips is not null)
            {
                return s_clips;
            }

            var clips = new Dictionary<SoundClip, AudioClip?>();
            foreach (var clip in Enum.GetValues<SoundClip>())
            {
                try
                {
                    clips[clip] = AudioClip.FromWav(File.ReadAllBytes(GetAssetPath(clip)), clip.ToString());
                }
                catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
                {
                    // A broken asset costs its sound, never the scene.
                    clips[clip] = null;
                }
            }

            s_clips = clips;
            return clips;
        }
    }
}
