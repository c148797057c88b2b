/*
 * Checks that restoring a backup either replaces identity and records completely or leaves the old
 * state in place. MakeRecordTextsAsync produces an old and a backup record text, StartAsync puts
 * the old state into the store and returns an adapter that can be told to fail, and the test then
 * restores through it. Afterwards the preferences, the record file, the records in memory, the
 * leftover files and the analytics are compared. The later tests cover a restore cut short by the
 * end of the process, where the journal lets the next start undo it.
 */
using TessaroCore.Challenges;
using TessaroCore.Data;
using TessaroOnline.Backup;
using TessaroOnline.Challenges;
using TessaroOnline.Login;
using VarnokPuzzle.Board;

namespace TessaroOnline.Tests.Backup;

public sealed class RestoreTests : BackupTestBase
{
    /// <summary>
    /// The copy of the record file that is made before a restore and used to roll back.
    /// </summary>
    private const string Tmp = PrepareRecovery.TemporaryRecordFileName;
    /// <summary>
    /// Written out as a literal, so changing the name on disk makes the check for an existing
    /// journal fail.
    /// </summary>
    private const string Journal = "restore_journal.dat";

    /// <summary>
    /// Each field differs from the default that ReadIdentity falls back to, so a lost value cannot
    /// pass for a kept one.
    /// </summary>
    private static readonly Identity s_old = new(5, 55, "Old name", ChallengeType.Today, 739_000, 1234);

    /// <summary>
    /// What the record file looks like before the restore; a roll back has to bring back each of
    /// these states, not just a file with content.
    /// </summary>
    public enum Before
    {
        NoRecordFile,
        EmptyRecordFile,
        Records,
    }

    /// <summary>
    /// A record compares by value, so a single Assert.Equal covers all six preferences.
    /// </summary>
    private record Identity(int PlayerId, int Password, string? Name, ChallengeType OutboxType, int OutboxNumber, long OutboxClearTime);

    [Fact]
    public async Task SuccessReplacesIdentityAndRecordsAndLeavesNoTemporaryFile()
    {
        var (oldText, backupText) = await MakeRecordTextsAsync();
        var adapter = await StartAsync(Before.Records, oldText);

        Assert.True(await BackupDataManager.RestoreBackupDataAsync(new BackupData(9, 99, backupText), adapter));

        // Player number and password come from the backup; the name and the waiting result are
        // back at their defaults, so nothing of the old player is left to mix with the new one.
        Assert.Equal(new Identity(9, 99, null, ChallengeType.Undefined, 0, 0), ReadIdentity());
        Assert.Equal(backupText, Store.ReadText(Record.RecordFileName));
        // Looks at the records in memory: the old Easy clear is gone and the two Normal clears of
        // the backup count without a restart.
        Assert.Equal((0, 2), (Record.TotalPlayCount(StageSize.L14_6, Difficulty.Easy), Record.TotalPlayCount(StageSize.P8_10, Difficulty.Normal)));
        Assert.False(File.Exists(Store.PathOf(Tmp)));
        Assert.False(File.Exists(Store.PathOf(Journal)));
        Assert.Equal(["restore:True"], BackupActions());
    }

    [Fact]
    public async Task BackupWithoutRecordsRestoresAnEmptyRecordFile()
    {
        var (oldText, _) = await MakeRecordTextsAsync();
        var adapter = await StartAsync(Before.Records, oldText);

        Assert.True(await BackupDataManager.RestoreBackupDataAsync(new BackupData(9, 99, null), adapter));

        // A backup with null record text overwrites the old records with an empty file; it does
        // not mean that they are kept.
        Assert.Equal(string.Empty, Store.ReadText(Record.RecordFileName));
        Assert.Equal(0, Record.TotalPlayCount(StageSize.L14_6, Difficulty.Easy));
    }

    // A stale copy from an interrupted earlier run lies in the folder every time: it must never come back.
    [Theory]
    [InlineData(Before.NoRecordFile)]
    [InlineData(Before.EmptyRecordFile)]
    [InlineData(Before.Records)]
    public async Task FailedRecordWriteRollsBackIdentityOutboxAndRecordFile(Before before)
    {
        var (oldText, backupText) = await MakeRecordTextsAsync();
        var adapter = await StartAsync(before, oldText);
        var fileBefore = Store.ReadText(Record.RecordFileName);
        // The stale copy holds the backup text, so a roll back that used it would show up below as
        // two plays of P8_10.
        Store.WriteText(Tmp, backupText);
        // A single failure hits the write of the new records and leaves later raw saves working
        // for the roll back.
        adapter.FailRawSaves(Record.RecordFileName, 1);

        Assert.False(await BackupDataManager.RestoreBackupDataAsync(new BackupData(9, 99, backupText), adapter));

        Assert.Equal(s_old, ReadIdentity());
        // The login and the challenge manager hold these values in memory as well, so they have to
        // be rolled back along with the preferences.
        Assert.Equal((5, 55), (NetworkLogin.Instance.PlayerId, NetworkLogin.Instance.Password));
        Assert.Equal((ChallengeType.Today, 739_000, 1234L), (ChallengeManager.RegisterWaitChallengeType, ChallengeManager.RegisterWaitChallengeNumber, ChallengeManager.RegisterWaitChallengeClearTime));
        Assert.Equal(fileBefore, Store.ReadText(Record.RecordFileName));
        // The old text has one Easy clear; without a record file, or with an empty one, the count
        // is 0.
        Assert.Equal(before == Before.Records ? 1 : 0, Record.TotalPlayCount(StageSize.L14_6, Difficulty.Easy));
        Assert.Equal(0, Record.TotalPlayCount(StageSize.P8_10, Difficulty.Normal));
        Assert.False(File.Exists(Store.PathOf(Tmp)));
        Assert.False(File.Exists(Store.PathOf(Journal)));
        Assert.Equal(["restore_fail:False"], BackupActions());
    }

    [Fact]
    public async Task FailedRollBackIsReportedAndStillPutsTheIdentityBack()
    {
        var (oldText, backupText) = await MakeRecordTextsAsync();
        var adapter = await StartAsync(Before.Records, oldText);
        // Two failing saves and the failing copy back block the roll back of the record file as
        // well as the restore itself.
        adapter.FailRawSaves(Record.RecordFileName, 2);
        adapter.FailingCopies.Add((Tmp, Record.RecordFileName));

        Assert.False(await BackupDataManager.RestoreBackupDataAsync(new BackupData(9, 99, backupText), adapter));

        // The identity returns even though the record file could not be put back: one failed part
        // must not stop the other.
        Assert.Equal(s_old, ReadIdentity());
        Assert.False(File.Exists(Store.PathOf(Tmp)));
        // The failed roll back is reported first, then the failed restore; a roll back that works
        // adds no event of its own.
        Assert.Equal(["recovery_occur:False", "restore_fail:False"], BackupActions());
    }

    /// <summary>
    /// The first case fails the copy made beforehand; the other two let it succeed and pass text
    /// that is not JSON, then JSON of the wrong shape.
    /// </summary>
    [Theory]
    [InlineData(true, "{\"L14_6\":{}}")]
    [InlineData(false, "{not records")]
    [InlineData(false, "[1,2,3]")]
    public async Task RefusedPreparationOrRecordTextChangesNothing(bool failTheCopy, string backupText)
    {
        var (oldText, _) = await MakeRecordTextsAsync();
        var adapter = await StartAsync(Before.Records, oldText);
        if (failTheCopy)
        {
            adapter.FailingCopies.Add((Record.RecordFileName, Tmp));
        }
        // Taken after the setup has written the file. Equal text alone could not tell an untouched
        // file from one that was overwritten and put back, but the save count can.
        var savesBefore = Store.SaveCount(Record.RecordFileName);

        Assert.False(await BackupDataManager.RestoreBackupDataAsync(new BackupData(9, 99, backupText), adapter));

        Assert.Equal(s_old, ReadIdentity());
        Assert.Equal(oldText, Store.ReadText(Record.RecordFileName));
        Assert.Equal(savesBefore, Store.SaveCount(Record.RecordFileName));
        Assert.Equal(1, Record.TotalPlayCount(StageSize.L14_6, Difficulty.Easy));
        Assert.Equal(["restore_fail:False"], BackupActions());
    }

    // What a garbled block of a damaged file looks like once decoded: a member name the records do not have.
    [Fact]
    public async Task RecordTextWithAMemberTheRecordsDoNotHaveIsRefused()
    {
        var (oldText, backupText) = await MakeRecordTextsAsync();
        var adapter = await StartAsync(Before.Records, oldText);
        // Guards the replacement below: without this member the text would stay unchanged and a
        // valid backup would be restored.
        Assert.Contains("\"cc\"", backupText);

        // The text remains well-formed JSON after the replacement, so the refusal has to come from
        // the unknown member name.
        Assert.False(await BackupDataManager.RestoreBackupDataAsync(new BackupData(9, 99, backupText.Replace("\"cc\"", "\"c\u00dfc\"", StringComparison.Ordinal)), adapter));

        Assert.Equal(s_old, ReadIdentity());
        Assert.Equal(oldText, Store.ReadText(Record.RecordFileName));
    }

    [Theory]
    [InlineData(Before.NoRecordFile)]
    [InlineData(Before.EmptyRecordFile)]
    [InlineData(Before.Records)]
    public async Task StartUpAfterADeathWithinTheRestorePutsTheOldStateBack(Before before)
    {
        var (oldText, backupText) = await MakeRecordTextsAsync();
        var adapter = await StartAsync(before, oldText);
        var fileBefore = Store.ReadText(Record.RecordFileName);
        var died = new InvalidOperationException("killed");

        // The process dies after the action changed everything and before the guard ended.
        var guard = new PrepareRecovery(adapter);
        // Writes the journal and the copy; the guard is deliberately not ended, as in a process
        // that dies here.
        await guard.PrepareAsync();
        Assert.True(File.Exists(Store.PathOf(Journal)));
        NewAdapter().SetValue(77, "PlayerId");
        NewAdapter().Delete("PlayerName");
        Store.WriteText(Record.RecordFileName, backupText);
        // The restart and the reset of the records come before the recovery, so that it has to
        // work from what is stored and not from what the guard remembers.
        Store.SimulateRestart();
        Record.ResetForTests();

        Assert.True(await PrepareRecovery.RecoverInterruptedActionAsync(NewAdapter()));

        Assert.Equal(s_old, ReadIdentity());
        Assert.Equal(fileBefore, Store.ReadText(Record.RecordFileName));
        Assert.False(File.Exists(Store.PathOf(Tmp)));
        Assert.False(File.Exists(Store.PathOf(Journal)));
        // The first recovery used up the journal, so a second start finds nothing to undo and
        // answers false.
        Assert.False(await PrepareRecovery.RecoverInterruptedActionAsync(NewAdapter()));
    }

    // The journal of a restore whose preferences did not reach the disk stays for the next start, which puts the old
    // state back: so the restore must be undone and reported as failed now, not reported done and undone later.
    [Theory]
    [InlineData(1)]
    [InlineData(int.MaxValue)]
    public async Task RestoreWhosePreferencesCannotBeSavedIsUndoneAndReportedAsFailed(int failingSaves)
    {
        var (oldText, backupText) = await MakeRecordTextsAsync();
        var adapter = await StartAsync(Before.Records, oldText);
        var saves = 0;
        // Answers false for the first failingSaves calls: with 1, the second call succeeds, so the
        // roll back can be saved; with int.MaxValue no call succeeds.
        PrepareRecovery.SavePreferences = () => ++saves > failingSaves;

        Assert.False(await BackupDataManager.RestoreBackupDataAsync(new BackupData(9, 99, backupText), adapter));

        Assert.Equal(["restore_fail:False"], BackupActions());
        Assert.Equal(s_old, ReadIdentity());
        Assert.Equal(oldText, Store.ReadText(Record.RecordFileName));
        // One old clear and no backup clears: the records in memory are undone too, not just the
        // file.
        Assert.Equal((1, 0), (Record.TotalPlayCount(StageSize.L14_6, Difficulty.Easy), Record.TotalPlayCount(StageSize.P8_10, Difficulty.Normal)));
        // If the undone preferences were saved, the journal is no longer needed and is gone. If
        // that save failed as well, the journal must stay, because the disk may not hold the old
        // state yet.
        var isKeptForTheNextStart = failingSaves == int.MaxValue;
        Assert.Equal(isKeptForTheNextStart, File.Exists(Store.PathOf(Journal)));

        PrepareRecovery.SavePreferences = null;
        // With saving back to normal, the next start recovers and answers true just where the
        // journal was kept; in both cases the old state is in place and no file is left over.
        Assert.Equal(isKeptForTheNextStart, await PrepareRecovery.RecoverInterruptedActionAsync(NewAdapter()));
        Assert.Equal(s_old, ReadIdentity());
        Assert.Equal(oldText, Store.ReadText(Record.RecordFileName));
        Assert.False(File.Exists(Store.PathOf(Journal)));
        Assert.False(File.Exists(Store.PathOf(Tmp)));
    }

    [Fact]
    public async Task CopyLeftWithoutJournalIsRemovedAtStartUp()
    {
        // Without a journal the copy does not prove an interrupted restore, so it is deleted and
        // not copied back, and the answer is false.
        Store.WriteText(Tmp, "{}");

        Assert.False(await PrepareRecovery.RecoverInterruptedActionAsync(NewAdapter()));

        Assert.False(File.Exists(Store.PathOf(Tmp)));
    }

    /// <summary>Two record texts made by the records themselves: one clear of L14_6 Easy, and two of P8_10 Normal.</summary>
    private async Task<(string Old, string Backup)> MakeRecordTextsAsync()
    {
        await InitializeRecordsAsync();
        await Record.AddClearRecordAsync(StageSize.P8_10, Difficulty.Normal, 100);
        await Record.AddClearRecordAsync(StageSize.P8_10, Difficulty.Normal, 100);
        // Read before ClearAllAsync, which empties the records so that the old text does not
        // contain the backup's clears.
        var backup = Store.ReadText(Record.RecordFileName)!;
        await Record.ClearAllAsync();
        await Record.AddClearRecordAsync(StageSize.L14_6, Difficulty.Easy, 100);
        var old = Store.ReadText(Record.RecordFileName)!;
        // Drops the records from memory, so that StartAsync loads them from the file it has
        // prepared.
        Record.ResetForTests();
        return (old, backup);
    }

    private async Task<FaultyAdapter> StartAsync(Before before, string oldText)
    {
        // MakeRecordTextsAsync leaves a record file behind, so each case has to delete or
        // overwrite it.
        switch (before)
        {
            case Before.NoRecordFile:
                File.Delete(Store.PathOf(Record.RecordFileName));
                break;
            case Before.EmptyRecordFile:
                Store.WriteText(Record.RecordFileName, string.Empty);
                break;
            default:
                Store.WriteText(Record.RecordFileName, oldText);
                break;
        }
        var preferences = NewAdapter();
        preferences.SetValue(s_old.PlayerId, "PlayerId");
        preferences.SetValue(s_old.Password, "Password");
        preferences.SetValue(s_old.Name, "PlayerName");
        preferences.SetValue(s_old.OutboxType, "RegisterWaitChallengeType");
        preferences.SetValue(s_old.OutboxNumber, "RegisterWaitChallengeNumber");
        preferences.SetValue(s_old.OutboxClearTime, "RegisterWaitChallengeClearTime");
        // The identity above was written through a plain adapter; the faults a test sets later
        // affect just what goes through this one.
        var adapter = new FaultyAdapter(NewAdapter());
        // Has to follow the file setup, since the records are loaded from the file here.
        await Record.InitializeAsync(adapter);
        // Drops events from the setup, so that BackupActions lists what the restore itself sent.
        Analyzer.Events.Clear();
        return adapter;
    }

    private Identity ReadIdentity()
    {
        // Reads through a new adapter, so the result reflects the store and not values held by the
        // adapter under test.
        var preferences = NewAdapter();
        return new Identity(
            preferences.GetValue(0, "PlayerId"),
            preferences.GetValue(0, "Password"),
            preferences.GetValue<string?>(null, "PlayerName"),
            preferences.GetValue(ChallengeType.Undefined, "RegisterWaitChallengeType"),
            preferences.GetValue(0, "RegisterWaitChallengeNumber"),
            preferences.GetValue(0L, "RegisterWaitChallengeClearTime"));
    }
}
