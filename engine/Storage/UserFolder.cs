namespace Engine.Storage;

/// <summary>Folders for the user's own data: every folder made on the way, not only the last, is the user's only.</summary>
public static class UserFolder
{
    private const UnixFileMode UserOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>
    /// Makes <paramref name="path"/> and every missing folder above it, each readable by the current user only
    /// (Unix; elsewhere the platform's default). Folders that exist already keep their permissions.
    /// </summary>
    public static void Create(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var fullPath = Path.GetFullPath(path);
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(fullPath);
            return;
        }
        var missing = new Stack<string>();
        for (var folder = fullPath; folder is not null && !Directory.Exists(folder); folder = Path.GetDirectoryName(folder))
        {
            missing.Push(folder);
        }
        while (missing.TryPop(out var folder))
        {
            // The mode given here applies to the one folder made; the ones above were made the same way.
            Directory.CreateDirectory(folder, UserOnly);
        }
    }
}
