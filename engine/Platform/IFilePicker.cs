namespace Engine.Platform;

/// <summary>The platform's file picker: choosing one file to read, and letting the user save a copy of a file.</summary>
public interface IFilePicker
{
    /// <summary>Lets the user choose one file; the path of a readable local file, or none when the user cancelled.</summary>
    /// <param name="mimeTypes">The kinds of file offered, as MIME types ("application/*" offers every file).</param>
    Task<string?> PickFileAsync(IReadOnlyList<string> mimeTypes);

    /// <summary>Lets the user save a copy of the local file where they choose; true when it was saved.</summary>
    Task<bool> ExportFileAsync(string path);
}
