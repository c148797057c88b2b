namespace Engine.Platform;

/// <summary>The desktop dialog programs that can serve as file picker.</summary>
public enum DesktopDialogProgram
{
    /// <summary>GNOME's zenity.</summary>
    Zenity,

    /// <summary>KDE's kdialog.</summary>
    Kdialog,
}
