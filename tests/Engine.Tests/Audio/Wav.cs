/*
 * Builds a WAV file byte by byte at fixed offsets, with arguments written unchecked so that tests
 * can also make headers a reader must refuse.
 */
using System.Buffers.Binary;

namespace Engine.Tests.Audio;

/// <summary>Makes small WAV files in memory.</summary>
internal static class Wav
{
    /// <summary>A PCM file of silence: <paramref name="frames"/> frames, with an extra chunk before the data when asked.</summary>
    public static byte[] Pcm(int frames, int channels = 1, int rate = 22050, int bits = 16, bool extraChunk = false, ushort format = 1)
    {
        // Whole bytes per sample: 12 bits divide down to 1 byte, and 0 channels give a file with
        // no sample data.
        var blockAlign = channels * (bits / 8);
        var data = frames * blockAlign;
        // Chunk header, three content bytes and one padding byte: 12 in all, matching the step of
        // the write position below.
        var extra = extraChunk ? 8 + 3 + 1 : 0;
        // The 44 bytes are 12 for the RIFF header, 24 for the format chunk and 8 for the data
        // chunk's header. Pcm(1000) is thus 2,044 bytes. New arrays are zeroed, so the samples
        // need no writing.
        var bytes = new byte[44 + extra + data];
        "RIFF"u8.CopyTo(bytes);
        // The RIFF size leaves out its own eight-byte header.
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(4), (uint)(bytes.Length - 8));
        "WAVE"u8.CopyTo(bytes.AsSpan(8));
        "fmt "u8.CopyTo(bytes.AsSpan(12));
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(16), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(20), format);
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(22), (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(24), (uint)rate);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(28), (uint)(rate * blockAlign));
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(32), (ushort)blockAlign);
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(34), (ushort)bits);
        var at = 36;
        if (extraChunk)
        {
            // An odd-sized chunk, padded to an even length.
            "LIST"u8.CopyTo(bytes.AsSpan(at));
            // The stored size is 3 without the padding, so a reader has to round up to find the
            // next chunk.
            BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(at + 4), 3);
            at += 12;
        }
        "data"u8.CopyTo(bytes.AsSpan(at));
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(at + 4), (uint)data);
        return bytes;
    }
}
