using System.Text;

namespace Engine.Storage;

/// <summary>
/// Whole reads of the files the game stores. None that the game writes comes near a megabyte (a records file of every
/// stage size and difficulty played every day is some 220 kB, the preferences a few kB), so a longer file is damage
/// or no file of the game's: it is refused by its length before any of it is read, instead of being read and parsed
/// for minutes, and its reader handles it as any file it cannot read.
/// </summary>
public static class StoredFile
{
    /// <summary>The longest stored file that is read: more than thirty times the largest the game writes.</summary>
    public const long MaxLength = 8L * 1024 * 1024;

    /// <summary>The whole file.</summary>
    /// <exception cref="StoredFileTooLongException">The file is longer than <paramref name="maxLength"/>.</exception>
    /// <exception cref="IOException">The file cannot be read (a missing one included).</exception>
    public static byte[] ReadAllBytes(string path, long maxLength = MaxLength)
    {
        using var stream = Open(path);
        var bytes = new byte[CheckedLength(stream, path, maxLength)];
        stream.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>The whole file as text, read as <see cref="File.ReadAllTextAsync(string, CancellationToken)"/> reads it (UTF-8, a byte-order mark honoured).</summary>
    /// <exception cref="StoredFileTooLongException">The file is longer than <paramref name="maxLength"/>.</exception>
    /// <exception cref="IOException">The file cannot be read (a missing one included).</exception>
    public static async Task<string> ReadAllTextAsync(string path, long maxLength = MaxLength)
    {
        byte[] bytes;
        var stream = Open(path);
        await using (stream.ConfigureAwait(false))
        {
            bytes = new byte[CheckedLength(stream, path, maxLength)];
            await stream.ReadExactlyAsync(bytes).ConfigureAwait(false);
        }
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return await reader.ReadToEndAsync().ConfigureAwait(false);
    }

    private static FileStream Open(string path) =>
        new(path, new FileStreamOptions { Mode = FileMode.Open, Access = FileAccess.Read, Share = FileShare.Read, Options = FileOptions.Asynchronous });

    private static int CheckedLength(FileStream stream, string path, long maxLength)
    {
        var length = stream.Length;
        // The array bound caps the bound itself, so that the length always fits the buffer.
        if (length > Math.Min(maxLength, Array.MaxLength))
        {
            throw new StoredFileTooLongException(path, length, maxLength);
        }
        return (int)length;
    }
}

/// <summary>A stored file longer than any the game writes, refused unread.</summary>
public sealed class StoredFileTooLongException(string path, long length, long maxLength)
    : IOException($"{Path.GetFileName(path)} is {length} bytes long, more than the {maxLength} of any stored file.")
{
    /// <summary>The file's length in bytes.</summary>
    public long Length { get; } = length;
}
