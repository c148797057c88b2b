namespace TessaroCore.Options;

public static partial class Settings
{
    /// <summary>The first line of every backup file and the salt of its key; 15 ASCII characters.</summary>
    public const string DefaultBackupFileMarker = "TessaroBackupV1";

    /// <summary>
    /// The marker that backup files are written and read with. Files written under another marker cannot be read,
    /// so a stored value that is not 15 printable ASCII characters gives the default.
    /// </summary>
    public static string BackupFileMarker
    {
        get
        {
            var marker = Get(DefaultBackupFileMarker, nameof(BackupFileMarker));
            return IsValidBackupFileMarker(marker) ? marker : DefaultBackupFileMarker;
        }
        set => Set(value, nameof(BackupFileMarker));
    }

    /// <summary>Whether the text can serve as backup marker: exactly 15 printable ASCII characters.</summary>
    public static bool IsValidBackupFileMarker(string? marker)
    {
        if (marker is null || marker.Length != DefaultBackupFileMarker.Length)
        {
            return false;
        }
        foreach (var c in marker)
        {
            if (c < '!' || c > '~')
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// The maker's web server with the contact form script and the forum page, as an absolute address; empty (the
    /// default) means the server of the online database.
    /// </summary>
    public static string ContactFormHost { get => Get(string.Empty, nameof(ContactFormHost)); set => Set(value, nameof(ContactFormHost)); }
}
