namespace TessaroApp.Online;

/// <summary>What the backup dialog does; the name also enters its text keys.</summary>
public enum BackupType
{
    /// <summary>Write a backup file and let the user save it.</summary>
    Backup = 0,

    /// <summary>Restore the records and the identity from a backup file.</summary>
    Restore = 1,

    /// <summary>Check that a backup file reads with the passphrase.</summary>
    Check = 2,
}
