/*
 * Checks WavFormat.Read on files from Wav.Pcm and on damaged bytes. Readable files must give the
 * right layout, length and data position; the others must fail with InvalidDataException and a
 * message naming the cause.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public sealed class WavFormatTests
{
    [Theory]
    [InlineData(22050, 1, 16, false, 1.0)]
    [InlineData(8000, 2, 8, true, 0.5)]
    public void ReadsTheLayoutAndLength(int rate, int channels, int bits, bool extraChunk, double seconds)
    {
        // The second row makes 4,000 frames of two bytes, so 8,000 data bytes that start at 56
        // instead of 44 because of the extra chunk.
        var wav = Wav.Pcm((int)(rate * seconds), channels, rate, bits, extraChunk);

        var format = WavFormat.Read(wav);

        Assert.Equal((channels, rate, bits, false), (format.Channels, format.SampleRate, format.BitsPerSample, format.IsFloat));
        Assert.Equal(seconds, format.DurationSeconds, 6);
        // The samples are the last thing in the file, so their offset is the file length less
        // their own length.
        Assert.Equal(wav.Length - format.DataLength, format.DataOffset);
    }

    [Fact]
    public void AFileCutShortKeepsTheSamplesThatArrived()
    {
        var wav = Wav.Pcm(1000);

        // The header still announces 2,000 data bytes, but 500 remain; at two bytes a frame that
        // is 250 frames.
        var format = WavFormat.Read(wav.AsSpan(0, 44 + 500));

        Assert.Equal(250, format.FrameCount);
    }

    /// <summary>
    /// Each row pairs a file with a part of the expected message. The cut at 36 bytes falls just
    /// after the format chunk, so the layout is readable but no data chunk follows.
    /// </summary>
    public static TheoryData<byte[], string> Damaged => new()
    {
        { [], "not a WAV file" },
        { "RIFF\0\0\0\0WAVX"u8.ToArray(), "not a WAV file" },
        { Wav.Pcm(10).AsSpan(0, 36).ToArray(), "no data" },
        { Wav.Pcm(10, bits: 12), "not supported" },
        { Wav.Pcm(10, format: 2), "not supported" },
        { Wav.Pcm(10, channels: 0), "no channels" },
        // A chunk size near the largest int once made the end of the chunk overflow.
        { Convert.FromHexString("5249464600000000574156454A554E4BF0FFFF7F"), "no data" },
        { Convert.FromHexString("5249464600000000574156454A554E4BFFFFFFFF"), "no data" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void RefusesDamagedOrUnsupportedFiles(byte[] wav, string expected)
    {
        var error = Assert.Throws<InvalidDataException>(() => WavFormat.Read(wav));

        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
        // The headless backend reads WAV headers with the same reader and refuses the same files.
        Assert.Throws<InvalidDataException>(() => new Engine.Backend.HeadlessBackend().LoadClip(wav));
    }
}
