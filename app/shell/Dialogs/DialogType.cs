namespace TessaroApp.Shell.Dialogs;

/// <summary>How a dialog is shown.</summary>
public enum DialogType
{
    /// <summary>Title, optional image, message and one Ok button.</summary>
    Ok = 0,

    /// <summary>Title, optional image, message, and Yes and No buttons.</summary>
    YesNo = 1,

    /// <summary>Title and a turning progress ring, no button.</summary>
    Progress = 2,

    /// <summary>Title, progress ring and one button with the cancel text.</summary>
    ProgressCancel = 3,
}
