namespace TessaroApp.Shell.FilePicker;

/// <summary>What the in-window chooser asks for.</summary>
public enum FileChooserMode
{
    /// <summary>An existing file to read.</summary>
    Open,

    /// <summary>A place and name to save a file under.</summary>
    Save,
}
