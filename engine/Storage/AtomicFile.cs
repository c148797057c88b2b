using System.Text;

namespace Engine.Storage;

/// <summary>
/// Whole-file writes that never leave a half-written file behind: the content goes to a temp file in
/// the same folder, is flushed to the device, and is then renamed over the target in one step.
/// A crash at any point leaves either the old file or the new one, never a mix.
/// </summary>
public static class AtomicFile
{
    /// <summary>The suffix of temp files; a file ending in it is never a finished file.</summary>
    public const string TempSuffix = ".tmp";

    private static readonly UTF8Encoding s_utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Writes <paramref name="text"/> as UTF-8 without byte-order mark, replacing the file atomically.</summary>
    /// <param name="path">The target file.</param>
    /// <param name="text">The whole content.</param>
    /// <param name="userOnly">When true the file is readable and writable by the current user only (Unix).</param>
    public static void WriteAllText(string path, string text, bool userOnly = false)
    {
        ArgumentNullException.ThrowIfNull(text);
        WriteAllBytes(path, s_utf8NoBom.GetBytes(text), userOnly);
    }

    /// <summary>Writes <paramref name="bytes"/>, replacing the file atomically.</summary>
    /// <param name="path">The target file.</param>
    /// <param name="bytes">The whole content.</param>
    /// <param name="userOnly">When true the file is readable and writable by the current user only (Unix).</param>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, bool userOnly = false)
    {
        var tempPath = WriteTemp(path, bytes, userOnly);
        try
        {
            Commit(tempPath, path);
        }
        catch
        {
            TryDelete(tempPath);
            throw;
        }
    }

    /// <summary>
    /// Copies <paramref name="sourcePath"/> over <paramref name="destinationPath"/> the same way: the copy is
    /// complete before it replaces an existing file. A missing source throws <see cref="FileNotFoundException"/>.
    /// </summary>
    public static void Copy(string sourcePath, string destinationPath, bool userOnly = false)
    {
        // Streamed, so that copying a file aside never holds all of it in memory, however long it is.
        using var source = new FileStream(sourcePath, FileMode.Open, FileAccess.Read, FileShare.Read);
        var (tempPath, stream) = CreateTemp(destinationPath, userOnly);
        try
        {
            using (stream)
            {
                source.CopyTo(stream);
                stream.Flush(flushToDisk: true);
            }
            Commit(tempPath, destinationPath);
        }
        catch
        {
            TryDelete(tempPath);
            throw;
        }
    }

    /// <summary>
    /// First half of an atomic write: the content in a fresh temp file beside <paramref name="path"/>,
    /// flushed to the device. Returns the temp file's path. Separate so a test can stop where a crash would.
    /// </summary>
    internal static string WriteTemp(string path, ReadOnlySpan<byte> bytes, bool userOnly)
    {
        var (tempPath, stream) = CreateTemp(path, userOnly);
        try
        {
            using (stream)
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
        }
        catch
        {
            TryDelete(tempPath);
            throw;
        }
        return tempPath;
    }

    // A fresh temp file beside the target, open for writing.
    private static (string TempPath, FileStream Stream) CreateTemp(string path, bool userOnly)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var fullPath = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(fullPath) ?? throw new ArgumentException("path has no folder.", nameof(path));
        if (userOnly)
        {
            // A folder made for a user-only file is the user's only as well.
            UserFolder.Create(folder);
        }
        else
        {
            Directory.CreateDirectory(folder);
        }
        // A unique name, so two writers of the same file never share a temp file.
        var tempPath = Path.Combine(folder, $".{Path.GetFileName(fullPath)}.{Guid.NewGuid():N}{TempSuffix}");
        var options = new FileStreamOptions
        {
            Mode = FileMode.CreateNew,
            Access = FileAccess.Write,
            Share = FileShare.None,
        };
        if (userOnly && !OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }
        return (tempPath, new FileStream(tempPath, options));
    }

    /// <summary>
    /// Second half of an atomic write: the temp file renamed over the target, then the folder flushed so the
    /// rename itself reaches the device.
    /// </summary>
    internal static void Commit(string tempPath, string path)
    {
        File.Move(tempPath, path, overwrite: true);
        FolderSync.Flush(Path.GetDirectoryName(Path.GetFullPath(path))!);
    }

    /// <summary>
    /// Deletes temp files that an interrupted write of <paramref name="path"/> left behind.
    /// Returns how many were removed; failures are ignored, as a stale temp file harms nothing.
    /// </summary>
    public static int DeleteStaleTempFiles(string path)
    {
        var fullPath = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(fullPath);
        if (folder is null || !Directory.Exists(folder))
        {
            return 0;
        }
        var removed = 0;
        foreach (var stale in Directory.EnumerateFiles(folder, $".{Path.GetFileName(fullPath)}.*{TempSuffix}"))
        {
            if (TryDelete(stale))
            {
                removed++;
            }
        }
        return removed;
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }
}
