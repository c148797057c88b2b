/*
 * Checks that a restore cut short by a dying process is undone at the next start. The test plays
 * the steps by hand: a first start stores an identity, a name and one record, PrepareRecovery
 * runs, everything is then overwritten, and RestartProcess comes before anything has closed the
 * restore. The second StartApplication must bring the old state back and leave neither the journal
 * nor temporary files behind.
 */
using TessaroCore.Data;
using TessaroCore.Ports;
using TessaroOnline.Backup;
using TessaroOnline.Login;
using VarnokPuzzle.Board;
using Record = TessaroCore.Records.Record;

namespace TessaroApp.Tests.Online;

public sealed class BackupStartupTests : ShellTestBase
{
    [Fact]
    public void The_next_start_after_a_process_died_within_a_restore_has_the_old_identity_and_records_and_no_work_files()
    {
        StartApplication();
        Finish(Record.AddClearRecordAsync(StageSize.L14_6, Difficulty.Easy, 61_000));
        NetworkLogin.Instance.RestorePlayer(5, 55);
        NetworkLogin.Instance.PlayerName = "Old";
        Run.Step(2);
        var oldRecords = File.ReadAllText(DataFile(Record.RecordFileName));

        // The restore's guard is prepared and its action has replaced everything, then the process ends at once.
        Finish(new PrepareRecovery().PrepareAsync());
        NetworkLogin.Instance.RestorePlayer(9, 99);
        Finish(Record.ClearAllAsync());
        Run.Step(2);
        // Imitates the temporary file of a write that was cut off, so the *tmp* search at the end
        // has something that the start must have removed.
        File.WriteAllText(DataFile(".record.dat.0123456789abcdef.tmp"), "half a write");
        RestartProcess();

        StartApplication();

        Assert.Equal((5, 55), (NetworkLogin.Instance.PlayerId, NetworkLogin.Instance.Password));
        Assert.Equal("Old", UserDataAdapterProvider.GetUserDataAdapter().GetValue<string?>(null, "PlayerName"));
        Assert.Equal(oldRecords, File.ReadAllText(DataFile(Record.RecordFileName)));
        Assert.Equal(1, Record.TotalPlayCount(StageSize.L14_6, Difficulty.Easy));
        Assert.Empty(Directory.GetFiles(DataFolder, "*tmp*"));
        Assert.False(File.Exists(DataFile(PrepareRecovery.JournalFileName)));
    }
}
