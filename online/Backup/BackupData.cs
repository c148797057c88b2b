namespace TessaroOnline.Backup;

/// <summary>The content of a backup file. The rest of its members come with the backup service.</summary>
public sealed class BackupData
{
    /// <summary>The whole text of "record.dat" at backup time; none when that file was empty.</summary>
    public string? RecordRawData { get; set; }
}
