using Engine.Platform;

namespace TessaroApp.Shell.FilePicker;

/// <summary>Chooses the file picker of this desktop.</summary>
public static class PlatformFilePicker
{
    /// <summary>
    /// When set, every picker asked for is this one (tests use it to drive the in-window chooser on a desktop that
    /// has a dialog program).
    /// </summary>
    public static Func<FileChooserController, IFilePicker>? Override { get; set; }

    /// <summary>The desktop's own dialog (zenity or kdialog) where one is installed, else the in-window chooser.</summary>
    public static IFilePicker Create(FileChooserController chooser) =>
        Override?.Invoke(chooser) ?? (IFilePicker?)DesktopDialogFilePicker.FindInstalled() ?? new InWindowFilePicker(chooser);
}
