using System.Text;

namespace TessaroApp.Shell.Logging;

/// <summary>
/// The game's log file: lines appended to one file that only the user can read, in a folder that only the user can
/// open. When the file passes its size bound it becomes "name.1" (the older ones "name.2" and so on, the oldest
/// dropped), so the log never takes more than about (kept files + 1) times the bound. Thread-safe; every entry
/// reaches the file before <see cref="Write"/> returns, so an entry written as the process dies is not lost.
/// </summary>
public sealed class RotatingLogFile : IDisposable
{
    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);
    private readonly object _lock = new();
    private FileStream? _stream;
    private bool _isBroken;

    /// <summary>Writes to <paramref name="path"/>, rotating past <paramref name="maxBytes"/> and keeping <paramref name="keptFiles"/> old files.</summary>
    public RotatingLogFile(string path, long maxBytes = 2 * 1024 * 1024, int keptFiles = 4)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(keptFiles);
        FilePath = Path.GetFullPath(path);
        MaxBytes = maxBytes;
        KeptFiles = keptFiles;
    }

    /// <summary>The file being written.</summary>
    public string FilePath { get; }

    /// <summary>The size past which the file is rotated.</summary>
    public long MaxBytes { get; }

    /// <summary>How many rotated files are kept.</summary>
    public int KeptFiles { get; }

    /// <summary>Appends <paramref name="entry"/> and a line break. A log that cannot be written is given up quietly: it must never stop the game.</summary>
    public void Write(string entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        var bytes = s_utf8.GetBytes(entry + "\n");
        lock (_lock)
        {
            if (_isBroken)
            {
                return;
            }

            try
            {
                var stream = _stream ??= Open();
                if (stream.Length > 0 && stream.Length + bytes.Length > MaxBytes)
                {
                    stream.Dispose();
                    _stream = null;
                    Rotate();
                    stream = _stream = Open();
                }

                stream.Write(bytes);
                stream.Flush();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _isBroken = true;
                _stream?.Dispose();
                _stream = null;
            }
        }
    }

    /// <summary>Closes the file.</summary>
    public void Dispose()
    {
        lock (_lock)
        {
            _stream?.Dispose();
            _stream = null;
            _isBroken = true;
        }
    }

    private FileStream Open()
    {
        var folder = Path.GetDirectoryName(FilePath)!;
        Engine.Storage.UserFolder.Create(folder);
        var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.ReadWrite | FileShare.Delete };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        var stream = new FileStream(FilePath, options);
        if (!OperatingSystem.IsWindows())
        {
            // A file made by another program, or by hand, is still the player's only once the game writes to it.
            File.SetUnixFileMode(FilePath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }

        return stream;
    }

    private void Rotate()
    {
        if (KeptFiles == 0)
        {
            File.Delete(FilePath);
            return;
        }

        File.Delete(RotatedPath(KeptFiles));
        for (var i = KeptFiles - 1; i >= 1; i--)
        {
            if (File.Exists(RotatedPath(i)))
            {
                File.Move(RotatedPath(i), RotatedPath(i + 1));
            }
        }

        File.Move(FilePath, RotatedPath(1));
    }

    /// <summary>The name of the <paramref name="number"/>-th older file: "name.1" is the newest of them.</summary>
    public string RotatedPath(int number) => FilePath + "." + number.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
