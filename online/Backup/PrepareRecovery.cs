using TessaroCore.Analytics;
using TessaroCore.Ports;
using TessaroCore.Records;

namespace TessaroOnline.Backup;

/// <summary>
/// Guards one action that replaces the records and the online identity: takes a snapshot with a copy of
/// "record.dat", runs the action, puts the snapshot back when the action fails, and cleans up. A journal written
/// before the action lets the next start-up put the snapshot back when the process dies within the action.
/// </summary>
public sealed class PrepareRecovery
{
    /// <summary>The copy of the records file kept while the action runs.</summary>
    public const string TemporaryRecordFileName = "tmp_record.dat";

    /// <summary>The journal of a guarded action under way.</summary>
    public const string JournalFileName = RestoreJournal.FileName;

    private const string PrepareFailedMessage = "can not prepare temporary file.";
    private const string RecoveryFailedMessage = "can not recovery temporary file.";
    private const string PreferencesNotSavedMessage = "the preferences could not be saved.";

    private readonly IUserDataAdapter _adapter;
    private BackupData? _snapshot;
    private PlayerSnapshot? _player;

    /// <summary>A guard over the given adapter, else the provider's.</summary>
    public PrepareRecovery(IUserDataAdapter? userDataAdapter = null)
    {
        _adapter = userDataAdapter ?? UserDataAdapterProvider.GetUserDataAdapter();
    }

    /// <summary>
    /// Persists preferences written so far; set by the application. A restore's end is only committed (its journal
    /// removed) once this reports success, so a process killed before the preferences reach the disk rolls back.
    /// </summary>
    public static Func<bool>? SavePreferences { get; set; }

    /// <summary>
    /// Runs the action under the guard. A failed preparation fails at once and runs nothing; a failed action is
    /// rolled back, then its error is passed on (a failed roll back's error takes its place). An action whose
    /// changes cannot be saved to the preferences counts as failed: its journal would stay and the next start-up
    /// would undo it, so it is undone now and reported as failed.
    /// </summary>
    public async Task DoRecoverableAction(Func<Task> asynchronousAction)
    {
        ArgumentNullException.ThrowIfNull(asynchronousAction);
        await PrepareAsync();
        try
        {
            try
            {
                await asynchronousAction();
                if (!(SavePreferences?.Invoke() ?? true))
                {
                    throw new IOException(PreferencesNotSavedMessage);
                }
            }
            catch (Exception)
            {
                await RecoveryAsync();
                throw;
            }
        }
        finally
        {
            await DisposeAsync();
        }
    }

    /// <summary>Takes the snapshot and the copy of the records file, then writes the journal.</summary>
    public async Task PrepareAsync()
    {
        // A copy left by an interrupted earlier run must never be mistaken for this run's copy.
        if (!await _adapter.DeleteFileAsync(TemporaryRecordFileName))
        {
            throw new IOException(PrepareFailedMessage);
        }
        var text = await _adapter.ReadRawFileAsync(Record.RecordFileName);
        var player = OnlinePlayer.Take();
        var state = text is null ? RestoreJournal.RecordFileState.Missing
            : text.Length == 0 ? RestoreJournal.RecordFileState.Empty
            : RestoreJournal.RecordFileState.Copied;
        if (state == RestoreJournal.RecordFileState.Copied
            && !await _adapter.CopyFileAsync(Record.RecordFileName, TemporaryRecordFileName))
        {
            throw new IOException(PrepareFailedMessage);
        }
        if (!await _adapter.SaveFileAsync(RestoreJournal.FileName, new RestoreJournal(player, state)))
        {
            throw new IOException(PrepareFailedMessage);
        }
        _snapshot = new BackupData(player.PlayerId, player.Password, text, BackupDataManager.CurrentFormatVersion);
        _player = player;
    }

    /// <summary>Puts the snapshot's identity and records file back and reloads the records in memory.</summary>
    public async Task RecoveryAsync()
    {
        try
        {
            var snapshot = _snapshot ?? throw new InvalidOperationException("not prepared");
            OnlinePlayer.PutBack(_player!);
            await PutBackRecordFileAsync(_adapter, snapshot.RecordRawData is null
                ? RestoreJournal.RecordFileState.Missing
                : snapshot.RecordRawData.Length == 0 ? RestoreJournal.RecordFileState.Empty : RestoreJournal.RecordFileState.Copied,
                snapshot.RecordRawData);
        }
        catch (Exception)
        {
            AppAnalytics.BackupData("recovery_occur", false);
            throw;
        }
        finally
        {
            await ReloadRecordsAsync(_adapter);
        }
    }

    /// <summary>
    /// Forgets the snapshot; once the preferences are saved, removes the journal and then the copy. When they cannot be
    /// saved both stay, so that the next start-up puts the snapshot back instead of keeping new records under an old
    /// identity; that is only ever the state already in place, as an action whose preferences were not saved was
    /// undone.
    /// </summary>
    public async Task DisposeAsync()
    {
        _snapshot = null;
        _player = null;
        if (SavePreferences?.Invoke() ?? true)
        {
            await _adapter.DeleteFileAsync(RestoreJournal.FileName);
            await _adapter.DeleteFileAsync(TemporaryRecordFileName);
        }
    }

    /// <summary>
    /// Start-up: when a journal shows that the process died within a guarded action, puts its snapshot back; a
    /// copy of the records file left without a journal is removed. True when a snapshot was put back.
    /// </summary>
    public static async Task<bool> RecoverInterruptedActionAsync(IUserDataAdapter? userDataAdapter = null)
    {
        var adapter = userDataAdapter ?? UserDataAdapterProvider.GetUserDataAdapter();
        var journal = await adapter.ReadFileAsync<RestoreJournal>(RestoreJournal.FileName);
        if (journal?.Player is null)
        {
            // No journal (or one too damaged to name a state): nothing was changed yet, or everything was committed.
            await adapter.DeleteFileAsync(RestoreJournal.FileName);
            await adapter.DeleteFileAsync(TemporaryRecordFileName);
            return false;
        }
        try
        {
            await PutBackRecordFileAsync(adapter, journal.RecordFile, null);
        }
        catch (IOException)
        {
            // Everything stays as the interrupted run left it, journal included, for the next start to try again.
            AppAnalytics.FatalError("RestoreRecoveryFailed");
            return false;
        }
        OnlinePlayer.PutBack(journal.Player);
        if (SavePreferences?.Invoke() ?? true)
        {
            await adapter.DeleteFileAsync(RestoreJournal.FileName);
            await adapter.DeleteFileAsync(TemporaryRecordFileName);
        }
        AppAnalytics.FatalError("RestoreInterrupted");
        if (Record.IsInitialized)
        {
            await Record.ReadRecordAsync();
        }
        return true;
    }

    private static async Task PutBackRecordFileAsync(IUserDataAdapter adapter, RestoreJournal.RecordFileState state, string? text)
    {
        switch (state)
        {
            case RestoreJournal.RecordFileState.Missing:
                await adapter.DeleteFileAsync(Record.RecordFileName);
                break;
            case RestoreJournal.RecordFileState.Empty:
                if (!await adapter.SaveRawFileAsync(Record.RecordFileName, string.Empty))
                {
                    throw new IOException(RecoveryFailedMessage);
                }
                break;
            default:
                if (!await adapter.CopyFileAsync(TemporaryRecordFileName, Record.RecordFileName)
                    && (text is null || !await adapter.SaveRawFileAsync(Record.RecordFileName, text)))
                {
                    throw new IOException(RecoveryFailedMessage);
                }
                break;
        }
    }

    private static async Task ReloadRecordsAsync(IUserDataAdapter adapter)
    {
        if (!Record.IsInitialized)
        {
            await Record.InitializeAsync(adapter);
        }
        await Record.ReadRecordAsync();
    }
}
