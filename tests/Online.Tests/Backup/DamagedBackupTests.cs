/*
 * Damages one valid backup in 400 ways and checks that none of them gets restored. Each copy goes
 * through ReadAsync and, if it still decodes, through RestoreBackupDataAsync, which has to answer
 * false. The stored records, identity, leftover files and analytics are compared once, after the
 * loop.
 */
using TessaroCore.Data;
using TessaroOnline.Backup;
using VarnokPuzzle.Board;

namespace TessaroOnline.Tests.Backup;

/// <summary>
/// A bounded share of the reliability run (tools/BackupReliability runs 10,000 through the dialog): damaged copies of
/// a real backup are each refused, and the records file and the identity stay as they were.
/// </summary>
public sealed class DamagedBackupTests : BackupTestBase
{
    [Fact]
    public async Task EveryDamagedCopyIsRefusedAndChangesNothing()
    {
        await InitializeRecordsAsync();
        await Record.AddClearRecordAsync(StageSize.P8_10, Difficulty.Normal, 100);
        await Record.AddFailRecordAsync(StageSize.L17_8, Difficulty.Ultimate, 5000);
        // The backup holds player 9 and two records, while the state kept below holds player 5 and
        // a different record, so anything leaking from a damaged copy shows up.
        var valid = await WriteAsync(new BackupData(9, 99, Store.ReadText(Record.RecordFileName)));
        await Record.ClearAllAsync();
        await Record.AddClearRecordAsync(StageSize.L14_6, Difficulty.Easy, 61_000);
        var preferences = NewAdapter();
        preferences.SetValue(5, "PlayerId");
        preferences.SetValue(55, "Password");
        var recordsBefore = Store.ReadText(Record.RecordFileName);
        // The fixed seed repeats the same damage on each run, so the index in the failure message
        // identifies the copy.
        var random = new Random(23);

        for (var i = 0; i < 400; i++)
        {
            var file = (byte[])valid.Clone();
            switch (i % 3)
            {
                case 0:
                    for (var flips = 1 + random.Next(3); flips > 0; flips--)
                    {
                        file[random.Next(file.Length)] ^= (byte)(1 << random.Next(8));
                    }
                    break;
                case 1:
                    // The new length runs from 0 to one byte short of the full file, so the empty
                    // file is possible too.
                    file = file[..random.Next(file.Length)];
                    break;
                default:
                    // Picks a whole 16-byte block but not the first: with 160 bytes, Next(9) gives
                    // 0 to 8 and the offset runs from 16 to 144.
                    var block = 16 * (1 + random.Next((file.Length / 16) - 1));
                    Array.Reverse(file, block, 16);
                    break;
            }
            BackupData? data;
            try
            {
                data = await ReadAsync(file);
            }
            catch (DeviceTypeMismatchException)
            {
                continue;
            }
            catch (UnsupportedVersionException)
            {
                continue;
            }
            if (data is not null)
            {
                Assert.False(await BackupDataManager.RestoreBackupDataAsync(data), $"damaged copy {i} was restored");
            }
        }

        Assert.Equal(recordsBefore, Store.ReadText(Record.RecordFileName));
        Assert.Equal((5, 55), (NewAdapter().GetValue(0, "PlayerId"), NewAdapter().GetValue(0, "Password")));
        Assert.False(File.Exists(Store.PathOf(PrepareRecovery.TemporaryRecordFileName)));
        Assert.False(File.Exists(Store.PathOf(PrepareRecovery.JournalFileName)));
        Assert.DoesNotContain("restore:True", BackupActions());
    }
}
