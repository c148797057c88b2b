using System.Buffers.Binary;

namespace Engine.Backend;

/// <summary>The format of a PCM WAV file, read from its header.</summary>
/// <param name="Channels">Channel count.</param>
/// <param name="SampleRate">Samples per second.</param>
/// <param name="BitsPerSample">Bits per sample.</param>
/// <param name="DataOffset">Where the samples start in the file.</param>
/// <param name="DataLength">How many bytes of samples follow.</param>
public sealed record WavInfo(int Channels, int SampleRate, int BitsPerSample, int DataOffset, int DataLength)
{
    /// <summary>The sound's length in seconds.</summary>
    public double LengthSeconds => DataLength / (double)(Channels * SampleRate * (BitsPerSample / 8));

    /// <summary>Reads the header of a PCM WAV file; anything else throws <see cref="InvalidDataException"/>.</summary>
    public static WavInfo Parse(ReadOnlySpan<byte> wav)
    {
        if (wav.Length < 12 || !wav[..4].SequenceEqual("RIFF"u8) || !wav.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException("The data is not a WAV file.");
        }

        int channels = 0, rate = 0, bits = 0;
        var offset = 12;
        while (offset + 8 <= wav.Length)
        {
            var id = wav.Slice(offset, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(wav[(offset + 4)..]);
            if (size < 0)
            {
                throw new InvalidDataException("A WAV chunk has a negative size.");
            }

            var body = offset + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || body + 16 > wav.Length)
                {
                    throw new InvalidDataException("The WAV format chunk is damaged.");
                }

                var format = BinaryPrimitives.ReadInt16LittleEndian(wav[body..]);
                channels = BinaryPrimitives.ReadInt16LittleEndian(wav[(body + 2)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(wav[(body + 4)..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(wav[(body + 14)..]);
                if (format != 1 || channels is < 1 or > 8 || rate <= 0 || bits is not (8 or 16 or 24 or 32))
                {
                    throw new InvalidDataException("Only PCM WAV files are supported.");
                }
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels == 0)
                {
                    throw new InvalidDataException("The WAV data comes before its format.");
                }

                var length = Math.Min(size, wav.Length - body);
                return new WavInfo(channels, rate, bits, body, length);
            }

            offset = body + size + (size & 1);
        }

        throw new InvalidDataException("The WAV file has no sound data.");
    }
}
