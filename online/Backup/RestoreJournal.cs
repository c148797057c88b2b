namespace TessaroOnline.Backup;

/// <summary>
/// What a restore replaces, written before it changes anything and removed when it ended: found at start-up, it
/// means the process died within a restore, and the state it names is put back.
/// </summary>
internal sealed record RestoreJournal(PlayerSnapshot Player, RestoreJournal.RecordFileState RecordFile)
{
    public const string FileName = "restore_journal.dat";

    /// <summary>What "record.dat" was before the restore.</summary>
    public enum RecordFileState
    {
        /// <summary>There was no records file: it is deleted again.</summary>
        Missing = 0,

        /// <summary>The file was empty: it is written empty again.</summary>
        Empty = 1,

        /// <summary>The file had content, copied to "tmp_record.dat": the copy goes back.</summary>
        Copied = 2,
    }
}
