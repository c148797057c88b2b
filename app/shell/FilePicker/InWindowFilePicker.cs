using Engine.Platform;
using Engine.Storage;

namespace TessaroApp.Shell.FilePicker;

/// <summary>The file picker over the in-window chooser; it remembers the folder last used.</summary>
public sealed class InWindowFilePicker : IFilePicker
{
    private readonly FileChooserController _chooser;

    /// <summary>A picker that shows <paramref name="chooser"/>.</summary>
    public InWindowFilePicker(FileChooserController chooser)
    {
        _chooser = chooser ?? throw new ArgumentNullException(nameof(chooser));
    }

    /// <summary>The folder the next showing starts in: the user's documents folder at first, then the one last used.</summary>
    public string Folder { get; set; } = StartFolder();

    /// <inheritdoc/>
    public async Task<string?> PickFileAsync(IReadOnlyList<string> mimeTypes)
    {
        var path = await _chooser.ShowAsync(FileChooserMode.Open, Folder);
        Remember(path);
        return path;
    }

    /// <inheritdoc/>
    public async Task<bool> ExportFileAsync(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var target = await _chooser.ShowAsync(FileChooserMode.Save, Folder, Path.GetFileName(path));
        if (target is null)
        {
            return false;
        }
        Remember(target);
        try
        {
            if (!string.Equals(Path.GetFullPath(target), Path.GetFullPath(path), StringComparison.Ordinal))
            {
                AtomicFile.Copy(path, target);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    private void Remember(string? path)
    {
        if (Path.GetDirectoryName(path) is { Length: > 0 } folder)
        {
            Folder = folder;
        }
    }

    private static string StartFolder()
    {
        var documents = Environment.GetFolderPath(Environment.SpecialFolder.MyDocuments);
        return Directory.Exists(documents) ? documents : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
    }
}
