namespace Engine.Storage;

/// <summary>
/// Moves the files of one folder into another so that a process killed at any instant loses nothing: each file is
/// copied beside its new place under a work name, flushed, renamed into place in one step, and only then removed
/// from the old folder. Running the move again after a kill finishes it: a file found in both folders with the same
/// content is the copy of a move cut off before the old file was removed.
/// </summary>
public static class FolderMove
{
    /// <summary>The suffix of a copy not yet renamed into place; such a file is never a finished one.</summary>
    public const string WorkSuffix = ".moving";

    /// <summary>
    /// Moves every file directly inside <paramref name="from"/> into <paramref name="to"/> (made user-only when
    /// missing), except those for which <paramref name="stays"/> is true. A file that already exists in
    /// <paramref name="to"/> with another content is left in both places, never overwritten. Subfolders stay.
    /// </summary>
    /// <param name="from">The old folder; nothing happens when it is missing or is <paramref name="to"/> itself.</param>
    /// <param name="to">The new folder.</param>
    /// <param name="stays">Which file names belong in the old folder.</param>
    /// <param name="step">Hears the name of each step before it is taken (tests stop the move there).</param>
    public static FolderMoveResult Run(string from, string to, Func<string, bool> stays, Action<string>? step = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(from);
        ArgumentException.ThrowIfNullOrEmpty(to);
        ArgumentNullException.ThrowIfNull(stays);
        var source = Path.GetFullPath(from);
        var target = Path.GetFullPath(to);
        var moved = new List<string>();
        var conflicts = new List<string>();
        if (!Directory.Exists(source) || PathsEqual(source, target))
        {
            return new FolderMoveResult(moved, conflicts);
        }

        var names = Directory.EnumerateFiles(source)
            .Select(Path.GetFileName)
            .OfType<string>()
            .Where(name => !stays(name) && !name.EndsWith(WorkSuffix, StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .ToList();
        if (names.Count == 0)
        {
            return new FolderMoveResult(moved, conflicts);
        }

        UserFolder.Create(target);
        foreach (var name in names)
        {
            var oldPath = Path.Combine(source, name);
            var newPath = Path.Combine(target, name);
            if (File.Exists(newPath))
            {
                if (!SameContent(oldPath, newPath))
                {
                    conflicts.Add(name);
                    continue;
                }
            }
            else
            {
                var work = newPath + WorkSuffix;
                step?.Invoke("copy " + name);
                CopyFlushed(oldPath, work);
                step?.Invoke("rename " + name);
                File.Move(work, newPath);
            }

            step?.Invoke("remove " + name);
            File.Delete(oldPath);
            moved.Add(name);
        }

        return new FolderMoveResult(moved, conflicts);
    }

    // Replaces a work copy left by an earlier, cut-off move.
    private static void CopyFlushed(string sourcePath, string workPath)
    {
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        using (var input = new FileStream(sourcePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        using (var output = new FileStream(workPath, options))
        {
            input.CopyTo(output);
            output.Flush(flushToDisk: true);
        }

        if (!OperatingSystem.IsWindows())
        {
            // A work copy left by an earlier move keeps the mode it was made with; the player's data is theirs only.
            File.SetUnixFileMode(workPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
    }

    private static bool SameContent(string a, string b)
    {
        var first = new FileInfo(a);
        var second = new FileInfo(b);
        if (first.Length != second.Length)
        {
            return false;
        }

        using var x = new FileStream(a, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var y = new FileStream(b, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var bufferX = new byte[81920];
        var bufferY = new byte[81920];
        while (true)
        {
            var read = x.ReadAtLeast(bufferX, bufferX.Length, throwOnEndOfStream: false);
            if (y.ReadAtLeast(bufferY, read, throwOnEndOfStream: false) != read || !bufferX.AsSpan(0, read).SequenceEqual(bufferY.AsSpan(0, read)))
            {
                return false;
            }

            if (read < bufferX.Length)
            {
                return true;
            }
        }
    }

    private static bool PathsEqual(string a, string b) => string.Equals(
        Path.TrimEndingDirectorySeparator(a),
        Path.TrimEndingDirectorySeparator(b),
        OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
}

/// <summary>What a <see cref="FolderMove"/> did: the files now in the new folder only, and those found in both with different contents.</summary>
public sealed record FolderMoveResult(IReadOnlyList<string> Moved, IReadOnlyList<string> Conflicts);
