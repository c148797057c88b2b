/*
 * Checks that the backend reads a clip's length from WAV data, plays it without effect when no
 * sound device is ready, and refuses damaged data. Wav builds the input in memory, so no sound
 * files are needed.
 */
using Engine.Raylib;

namespace Engine.Tests.Window;

/// <summary>Clips load and voices stay silent without a sound device; no window is needed.</summary>
public sealed class AudioClipTests
{
    /// <summary>
    /// Writes a 44-byte header and then a quiet sine as 16-bit PCM. A frame is one sample for each
    /// channel, so it takes channels * 2 bytes.
    /// </summary>
    internal static byte[] Wav(int sampleRate, short channels, int frames)
    {
        int dataSize = frames * channels * 2;
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        // The u8 literals write bare bytes; BinaryWriter would put a length before a string.
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own first 8 bytes: 44 - 8 = 36, plus the samples.
        w.Write(36 + dataSize);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write(channels);
        w.Write(sampleRate);
        w.Write(sampleRate * channels * 2);
        w.Write((short)(channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataSize);
        for (int i = 0; i < frames * channels; i++)
        {
            w.Write((short)(Math.Sin(i * 0.05) * 8000));
        }

        w.Flush();
        return stream.ToArray();
    }

    [Theory]
    [InlineData(22050, 1, 11025, 0.5)]
    [InlineData(44100, 2, 44100, 1.0)]
    public void Clip_length_comes_from_frames_and_voices_play_silently_without_a_device(
        int rate, short channels, int frames, double seconds)
    {
        var backend = new RaylibBackend();
        Assert.False(backend.IsAudioReady);

        using var clip = backend.LoadClip(Wav(rate, channels, frames));
        using var voice = backend.CreateVoice(clip);
        voice.Play(0.8f);

        // Frames over rate, whatever the channel count: 11025 / 22050 = 0.5 s.
        Assert.Equal(seconds, clip.LengthSeconds, 3);
        Assert.False(voice.IsPlaying);
        Assert.Same(clip, voice.Clip);
        voice.Stop();
    }

    [Fact]
    public void Damaged_wav_is_rejected_with_a_clear_error()
    {
        var backend = new RaylibBackend();
        byte[] good = Wav(8000, 1, 100);

        Assert.Throws<InvalidDataException>(() => backend.LoadClip([1, 2, 3]));
        // Twenty bytes end just after the header of the fmt chunk, before any of its fields.
        Assert.Throws<InvalidDataException>(() => backend.LoadClip(good[..20]));
    }
}
