using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>
/// The layout of a RIFF/WAVE file, read from its header: PCM (8, 16, 24 or 32 bits) or IEEE float
/// (32 bits), any channel count and rate. Other encodings and malformed headers are refused with
/// <see cref="InvalidDataException"/>.
/// </summary>
/// <param name="Channels">Interleaved channels per frame.</param>
/// <param name="SampleRate">Frames per second.</param>
/// <param name="BitsPerSample">Bits of one sample of one channel.</param>
/// <param name="IsFloat">Whether samples are IEEE floats rather than integers.</param>
/// <param name="DataOffset">Where the sample data begins in the file.</param>
/// <param name="DataLength">The length of the sample data in bytes (cut to the file when the header overstates it).</param>
public sealed record WavFormat(int Channels, int SampleRate, int BitsPerSample, bool IsFloat, int DataOffset, int DataLength)
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    /// <summary>The number of frames (one sample per channel each).</summary>
    public int FrameCount => DataLength / (Channels * (BitsPerSample / 8));

    /// <summary>The clip's length in seconds.</summary>
    public double DurationSeconds => (double)FrameCount / SampleRate;

    /// <summary>Reads the header of <paramref name="wav"/>.</summary>
    public static WavFormat Read(ReadOnlySpan<byte> wav)
    {
        if (wav.Length < 12 || !wav[..4].SequenceEqual("RIFF"u8) || !wav.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException("not a WAV file.");
        }
        (ushort Tag, int Channels, int Rate, int Bits)? format = null;
        var position = 12;
        while (position + 8 <= wav.Length)
        {
            var id = wav.Slice(position, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(wav.Slice(position + 4, 4));
            var body = position + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || body + 16 > wav.Length)
                {
                    throw new InvalidDataException("WAV format chunk is too short.");
                }
                var tag = BinaryPrimitives.ReadUInt16LittleEndian(wav.Slice(body, 2));
                if (tag == FormatExtensible && size >= 40 && body + 26 <= wav.Length)
                {
                    // The real encoding is the first two bytes of the sub-format GUID.
                    tag = BinaryPrimitives.ReadUInt16LittleEndian(wav.Slice(body + 24, 2));
                }
                format = (tag,
                    BinaryPrimitives.ReadUInt16LittleEndian(wav.Slice(body + 2, 2)),
                    (int)BinaryPrimitives.ReadUInt32LittleEndian(wav.Slice(body + 4, 4)),
                    BinaryPrimitives.ReadUInt16LittleEndian(wav.Slice(body + 14, 2)));
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (format is not { } f)
                {
                    throw new InvalidDataException("WAV data comes before its format.");
                }
                Validate(f.Tag, f.Channels, f.Rate, f.Bits);
                var length = (int)Math.Min(size, (uint)(wav.Length - body));
                return new WavFormat(f.Channels, f.Rate, f.Bits, f.Tag == FormatFloat, body, length);
            }
            // Chunks are padded to an even length.
            var next = (long)body + size + (size & 1);
            if (next > int.MaxValue)
            {
                break;
            }
            position = (int)next;
        }
        throw new InvalidDataException("WAV file has no data.");
    }

    private static void Validate(ushort tag, int channels, int rate, int bits)
    {
        var supported = tag switch
        {
            FormatPcm => bits is 8 or 16 or 24 or 32,
            FormatFloat => bits == 32,
            _ => false,
        };
        if (!supported)
        {
            throw new InvalidDataException($"WAV encoding {tag} with {bits} bits is not supported.");
        }
        if (channels < 1 || rate < 1)
        {
            throw new InvalidDataException("WAV format has no channels or no sample rate.");
        }
    }
}
