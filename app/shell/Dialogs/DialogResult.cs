namespace TessaroApp.Shell.Dialogs;

/// <summary>The answer of a dialog.</summary>
public enum DialogResult
{
    /// <summary>The Ok button, or the cancel button of a cancellable progress dialog.</summary>
    Ok = 0,

    /// <summary>The Yes button.</summary>
    Yes = 1,

    /// <summary>The No button.</summary>
    No = 2,

    /// <summary>A tap outside the dialog (or the panel went away while the dialog was open).</summary>
    Cancel = 3,
}
