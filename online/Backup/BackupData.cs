namespace TessaroOnline.Backup;

/// <summary>The content of a backup file: the online identity and the whole text of the records file.</summary>
public sealed class BackupData
{
    /// <summary>Makes the content; <paramref name="recordRawData"/> is none when there is no records file.</summary>
    public BackupData(int playerId, int password, string? recordRawData, int formatVersion = 1)
    {
        PlayerId = playerId;
        Password = password;
        RecordRawData = recordRawData;
        FormatVersion = formatVersion;
    }

    /// <summary>Format version of the content; always 1.</summary>
    public int FormatVersion { get; }

    /// <summary>The online player id; 0 when the player never registered.</summary>
    public int PlayerId { get; }

    /// <summary>The online password.</summary>
    public int Password { get; }

    /// <summary>The whole text of "record.dat" as stored; none when there was no records file or nothing followed the identity.</summary>
    public string? RecordRawData { get; }

    /// <summary>Keeps the password out of any log or message that prints the object.</summary>
    public override string ToString() => $"BackupData(v{FormatVersion}, player {PlayerId}, {RecordRawData?.Length ?? 0} record characters)";
}
