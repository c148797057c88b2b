/*
 * Runs PlatformUserDataAdapter's file operations against real files in the test's data folder. A
 * test usually plants files directly with File, lets the adapter work on them through Finish, and
 * then looks at the folder again, so that both the reported result and the state on disk are
 * checked. The _adapter property starts the loop at its first use and keeps one adapter for the
 * rest of the test. The last tests deal with the length bound StoredFile.MaxLength, up to what
 * Record does with a file beyond it.
 */
using Engine.Storage;
using TessaroApp.Shell.Adapters;
using TessaroCore.Data;
using VarnokPuzzle.Board;
using Record = TessaroCore.Records.Record;

namespace TessaroApp.Tests.Adapters;

public sealed class FileAdapterTests : ShellTestBase
{
    /// <summary>
    /// Null until the test first uses the adapter. The test framework makes a new object of the
    /// class for each test, so no adapter is carried over.
    /// </summary>
    private PlatformUserDataAdapter? _started;

    // The loop is made inside the test method: the test framework installs its own context before the method runs.
    private PlatformUserDataAdapter _adapter
    {
        get
        {
            if (_started is null)
            {
                StartLoop();
                _started = new PlatformUserDataAdapter();
            }

            return _started;
        }
    }

    [Fact]
    public void A_files_stale_temp_files_go_when_it_is_first_opened_and_others_stay()
    {
        // The adapter is made before the stale files are planted, so it is the first use of a
        // file, not the making of the adapter, that has to clear them.
        _ = _adapter;
        var staleRecord = DataFile(".record.dat.0123456789abcdef0123456789abcdef.tmp");
        var staleSeeds = DataFile(".nextSeed.dat.0123456789abcdef0123456789abcdef.tmp");
        File.WriteAllText(staleRecord, "{\"L14_6\":");
        File.WriteAllText(staleSeeds, "{");

        // There is no record.dat, so the read gives null, yet it clears that file's leftovers.
        // Those of nextSeed.dat wait until the save below touches that name.
        Assert.Null(Finish(_adapter.ReadRawFileAsync("record.dat")));
        Assert.False(File.Exists(staleRecord));
        Assert.True(File.Exists(staleSeeds));

        Assert.True(Finish(_adapter.SaveRawFileAsync("nextSeed.dat", "{}")));
        Assert.False(File.Exists(staleSeeds));
    }

    [SkippableFact]
    public void Written_and_copied_files_are_the_users_only()
    {
        Skip.If(OperatingSystem.IsWindows(), "Unix permissions only");
        // Skip.If has already left the test on Windows; this plain check is one the compiler's
        // platform analysis understands, which lets it accept the Unix-only calls below.
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        Assert.True(Finish(_adapter.SaveRawFileAsync("record.dat", "{}")));
        Assert.True(Finish(_adapter.CopyFileAsync("record.dat", "record_damaged.dat")));

        // Compared for equality, so a single extra bit for the group or for others fails the test.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(DataFile("record.dat")));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(DataFile("record_damaged.dat")));
    }

    [Fact]
    public void Missing_files_read_as_null_delete_as_done_and_copy_as_failed()
    {
        Assert.Null(Finish(_adapter.ReadRawFileAsync("none.dat")));
        Assert.Null(Finish(_adapter.ReadFileAsync<Dictionary<string, int>>("none.dat")));
        // True means that the file is not there afterwards, so deleting nothing succeeds, while a
        // copy needs its source.
        Assert.True(Finish(_adapter.DeleteFileAsync("none.dat")));
        Assert.False(Finish(_adapter.CopyFileAsync("none.dat", "copy.dat")));
        Assert.False(Finish(_adapter.IsExistFileAsync("none.dat")));
    }

    [Fact]
    public void Saving_replaces_the_whole_file_without_temp_files_left_and_reads_back()
    {
        // The old content is far longer than the 11 characters saved over it, so a write in place
        // that did not cut the file would leave some of it behind.
        File.WriteAllText(DataFile("record.dat"), new string('x', 5000));

        Assert.True(Finish(_adapter.SaveFileAsync("record.dat", new Dictionary<string, int> { ["L14_6"] = 3 })));

        Assert.Equal("{\"L14_6\":3}", File.ReadAllText(DataFile("record.dat")));
        Assert.Empty(Directory.GetFiles(DataFolder, "*.tmp"));
        Assert.Equal(3, Finish(_adapter.ReadFileAsync<Dictionary<string, int>>("record.dat"))!["L14_6"]);
    }

    [Fact]
    public void A_write_that_cannot_replace_its_target_reports_false_and_leaves_no_temp_file()
    {
        // A directory under the target's name cannot be replaced by a file, which makes the write
        // fail.
        Directory.CreateDirectory(DataFile("blocked.dat"));

        Assert.False(Finish(_adapter.SaveRawFileAsync("blocked.dat", "new")));

        Assert.True(Directory.Exists(DataFile("blocked.dat")));
        // Subfolders are searched too, since a temp file could have ended up inside the blocking
        // directory.
        Assert.Empty(Directory.GetFiles(DataFolder, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void Copy_replaces_an_existing_copy_and_reads_text_with_a_byte_order_mark()
    {
        // The first three bytes are the UTF-8 byte order mark; it must not show up as a character
        // in the text read below, which is exactly two characters long.
        File.WriteAllBytes(DataFile("record.dat"), [0xEF, 0xBB, 0xBF, (byte)'{', (byte)'}']);
        File.WriteAllText(DataFile("tmp_record.dat"), "old");

        Assert.True(Finish(_adapter.CopyFileAsync("record.dat", "tmp_record.dat")));

        Assert.Equal("{}", Finish(_adapter.ReadRawFileAsync("tmp_record.dat")));
        Assert.True(Finish(_adapter.DeleteFileAsync("tmp_record.dat")));
        Assert.False(File.Exists(DataFile("tmp_record.dat")));
    }

    [Fact]
    public void A_save_from_a_worker_is_written_by_the_main_thread()
    {
        // Taken here, on the test's own thread; a first use of the property inside the worker
        // would start the loop there.
        var adapter = _adapter;
        var save = Task.Run(async () => await adapter.SaveRawFileAsync("nextSeed.dat", "{}"));
        Assert.True(Finish(save));
        Assert.Equal("{}", File.ReadAllText(DataFile("nextSeed.dat")));
        Assert.Equal(DataFolder + "/nextSeed.dat", _adapter.GetFilePath("nextSeed.dat"));
    }

    // A stored file past the bound is none the game wrote: refused by its length, however well it reads (a sound
    // text padded out here), while one at the bound still reads.
    [Theory]
    [InlineData(1, false)]
    [InlineData(0, true)]
    public void A_file_longer_than_any_stored_one_reads_as_unreadable(int pastTheBound, bool isRead)
    {
        File.WriteAllText(DataFile("nextSeed.dat"), Padded("{\"L14_6\":3}", pastTheBound));

        Assert.Equal(isRead, Finish(_adapter.ReadRawFileAsync("nextSeed.dat")) is not null);
        Assert.Equal(isRead, Finish(_adapter.ReadFileAsync<Dictionary<string, int>>("nextSeed.dat")) is not null);
    }

    [Fact]
    public void A_records_file_longer_than_any_stored_one_is_kept_aside_and_the_records_start_empty()
    {
        File.WriteAllText(DataFile(Record.RecordFileName), Padded("{\"L14_6\":{\"Easy\":{\"0\":{\"pc\":2,\"cc\":1}}}}", 1));

        Finish(Record.InitializeAsync(_adapter));

        Assert.Equal(0, Record.TotalPlayCount(StageSize.L14_6, Difficulty.Easy));
        // One past the bound is the full length of the planted file, so the copy was kept whole
        // and not cut.
        Assert.Equal(StoredFile.MaxLength + 1, new FileInfo(DataFile("record_damaged.dat")).Length);

        // The next save replaces the file; the kept copy stays.
        Finish(Record.AddClearRecordAsync(StageSize.L14_6, Difficulty.Easy, 61_000));
        // The one play is the clear just added; nothing was taken over from the refused file.
        Assert.Equal(1, Record.TotalPlayCount(StageSize.L14_6, Difficulty.Easy));
        Assert.True(new FileInfo(DataFile(Record.RecordFileName)).Length < 10_000);
        Assert.Equal(StoredFile.MaxLength + 1, new FileInfo(DataFile("record_damaged.dat")).Length);
    }

    /// <summary>
    /// The texts are ASCII and written without a byte order mark, so characters equal bytes and the
    /// file is exactly MaxLength + pastTheBound long. An 11-character text with 1 gets MaxLength -
    /// 10 spaces, and JSON allows spaces at its end.
    /// </summary>
    private static string Padded(string text, int pastTheBound) => text + new string(' ', (int)StoredFile.MaxLength - text.Length + pastTheBound);
}
