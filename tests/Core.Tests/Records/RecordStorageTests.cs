/*
 * Checks how the static Record class keeps its table in a JSON file: the stored shape, reading
 * back, saving, migration from two old preference keys, damaged files, restore from a backup text
 * and the owner thread check. A test loads Record with InitializeRecordsAsync, changes it, then
 * compares the table in memory with the file in Store. To prove that something was really saved, a
 * test must both restart the store and reset Record before loading again. FailingSaves makes the
 * write of a named file fail.
 */
using System.Text.Json;
using TessaroCore.Data;
using TessaroCore.Records;
using VarnokPuzzle.Board;

namespace TessaroCore.Tests.Records;

public sealed class RecordStorageTests : CoreServicesTest
{
    /// <summary>
    /// Preference keys of the earlier format. Migration reads both and deletes them once the new
    /// file has been written.
    /// </summary>
    private const string OldWeekly = "WeeklyRecords";
    private const string OldTotal = "TotalRecords";

    [Fact]
    public async Task RecordFileHasTheStoredShapeAndReadsBackAfterARestart()
    {
        await InitializeRecordsAsync();
        await Record.AddClearRecordAsync(StageSize.L14_6, Difficulty.Easy, 1500);
        await Record.AddFailRecordAsync(StageSize.L14_6, Difficulty.Easy, 700);

        var root = JsonDocument.Parse(Store.ReadText(Record.RecordFileName)!).RootElement;
        // One game on L14_6 and Easy also counts for the aggregate size UNDEFINED and the
        // aggregate difficulty Unspecified, so the file holds two sizes with two difficulties
        // each. The names are sorted because the order of JSON properties does not matter.
        Assert.Equal(new[] { "L14_6", "UNDEFINED" }, root.EnumerateObject().Select(p => p.Name).Order());
        Assert.Equal(new[] { "Easy", "Unspecified" }, root.GetProperty("L14_6").EnumerateObject().Select(p => p.Name).Order());
        // Key "0" is the all-time item; the other keys are day numbers.
        var allTime = root.GetProperty("L14_6").GetProperty("Easy").GetProperty("0");
        // These short names are the file format, and changing one would make existing files
        // unreadable. The average and the award flag are not stored.
        Assert.Equal(new[] { "bct", "cc", "csc", "mcsc", "pc", "tct", "tpt" }, allTime.EnumerateObject().Select(p => p.Name).Order());
        Assert.Equal(2, allTime.GetProperty("pc").GetInt32());
        Assert.Equal(JsonValueKind.Array, allTime.GetProperty("bct").ValueKind);
        Assert.Equal(1500, allTime.GetProperty("bct")[0].GetInt64());
        // Play time takes in the failed game: 1500 + 700.
        Assert.Equal(2200, allTime.GetProperty("tpt").GetInt64());

        Store.SimulateRestart();
        // Record is static, so without this reset the counts below would come from memory and
        // prove nothing about the file.
        Record.ResetForTests();
        await InitializeRecordsAsync();
        Assert.Equal(2, Record.TotalPlayCount(StageSize.L14_6, Difficulty.Easy));
        Assert.Equal(1500, Record.TotalBestClearTime(StageSize.UNDEFINED, Difficulty.Unspecified, 1));
        // The failure came after the clear, so the stored streak is 0.
        Assert.Equal(0, Record.TotalClearStreakCount(StageSize.UNDEFINED, Difficulty.Easy));
        Assert.Equal(2, Record.PlayCount(StageSize.L14_6, Difficulty.Unspecified, 0));
    }

    [Fact]
    public async Task NullListsAndMapsInTheFileReadAsEmpty()
    {
        // Nulls stand at three depths: the list of best times, the map of a difficulty and the map
        // of a size. The fields left out of the item are accepted too.
        Store.WriteText(Record.RecordFileName,
            """{"L14_6":{"Easy":{"0":{"pc":2,"cc":1,"bct":null}},"Normal":null},"P8_10":null}""");
        await InitializeRecordsAsync();

        Assert.Equal(2, Record.TotalPlayCount(StageSize.L14_6, Difficulty.Easy));
        Assert.Equal(0, Record.TotalBestClearTime(StageSize.L14_6, Difficulty.Easy, 1));
        Assert.Equal(0, Record.TotalPlayCount(StageSize.L14_6, Difficulty.Normal));
        // Adding to the size whose map was null shows that it became a usable empty map, and does
        // not merely read as zero.
        await Record.AddClearRecordAsync(StageSize.P8_10, Difficulty.Normal, 30);
        Assert.Equal(1, Record.TotalPlayCount(StageSize.P8_10, Difficulty.Normal));
    }

    [Fact]
    public async Task EveryAdditionIsWrittenThroughThePortAsAWholeReplacedFile()
    {
        await InitializeRecordsAsync();
        await Record.AddClearRecordAsync(StageSize.L14_6, Difficulty.Easy, 1);
        await Record.AddFailRecordAsync(StageSize.L14_6, Difficulty.Easy, 1);

        // Exactly two saves for two additions: loading writes nothing when there is nothing to
        // migrate.
        Assert.Equal(2, Store.SaveCount(Record.RecordFileName));
        // No temporary file may be left in the folder after a save.
        Assert.Empty(Directory.GetFiles(Store.Folder, "*.tmp"));
    }

    [Fact]
    public async Task AGivenUpSaveIsRepeatedOnSuspend()
    {
        await InitializeRecordsAsync();
        Store.FailingSaves.Add(Record.RecordFileName);
        // The failed save does not throw. The game stays in memory and IsSaved reports that the
        // file is behind.
        await Record.AddClearRecordAsync(StageSize.L14_6, Difficulty.Easy, 1);
        Assert.False(Record.IsSaved);
        Assert.Null(Store.ReadText(Record.RecordFileName));

        Store.FailingSaves.Clear();
        // No game is added here, so the write comes from the unsaved state alone.
        await Record.SaveOnSuspendAsync();
        Assert.True(Record.IsSaved);
        Assert.Contains("\"pc\":1", Store.ReadText(Record.RecordFileName));
    }

    [Fact]
    public async Task MigrationSavesTheOldRecordsBeforeDeletingTheOldKeys()
    {
        WriteOldKeys();
        await InitializeRecordsAsync();

        Assert.Equal(5, Record.TotalPlayCount(StageSize.L14_6, Difficulty.Normal));
        // The old format had no difficulty, so its numbers go to Normal as well as to the
        // aggregate.
        Assert.Equal(5, Record.TotalPlayCount(StageSize.L14_6, Difficulty.Unspecified));
        // The daily item comes from the weekly key with 2 plays, the all-time item from the total
        // key with 5.
        Assert.Equal(2, Record.PlayCount(StageSize.L14_6, Difficulty.Normal, 0));
        Assert.False(Store.Preferences.ContainsKey(OldWeekly));
        Assert.False(Store.Preferences.ContainsKey(OldTotal));

        // The file holds the migrated records at once, so a crash now loses nothing.
        Store.SimulateRestart();
        // With the old keys deleted, this load can find the 5 plays in the record file alone.
        Record.ResetForTests();
        await InitializeRecordsAsync();
        Assert.Equal(5, Record.TotalPlayCount(StageSize.L14_6, Difficulty.Normal));
    }

    [Fact]
    public async Task MigratedRowsAreIndependentCopies()
    {
        WriteOldKeys();
        await InitializeRecordsAsync();
        await Record.AddClearRecordAsync(StageSize.L14_6, Difficulty.Normal, 10);

        // The new game must raise both rows from 5 to 6. If they shared one item, the game could
        // be counted on it twice and give 7.
        Assert.Equal(6, Record.TotalPlayCount(StageSize.L14_6, Difficulty.Normal));
        Assert.Equal(6, Record.TotalPlayCount(StageSize.L14_6, Difficulty.Unspecified));
        Assert.Equal(3, Record.PlayCount(StageSize.L14_6, Difficulty.Unspecified, 0));
    }

    [Fact]
    public async Task OldKeysStayWhenTheMigratedRecordsCannotBeSaved()
    {
        WriteOldKeys();
        // With the write failing, the old keys are the last stored copy of the records, so
        // deleting them would lose everything at the next exit.
        Store.FailingSaves.Add(Record.RecordFileName);
        await InitializeRecordsAsync();

        Assert.Equal(5, Record.TotalPlayCount(StageSize.L14_6, Difficulty.Normal));
        Assert.True(Store.Preferences.ContainsKey(OldWeekly));
        Assert.True(Store.Preferences.ContainsKey(OldTotal));
    }

    [Fact]
    public async Task UnreadableRecordFileFallsBackToEmptyAndKeepsACopy()
    {
        Store.WriteText(Record.RecordFileName, "{ not json");
        await InitializeRecordsAsync();

        Assert.True(Record.IsInitialized);
        Assert.Equal(0, Record.TotalPlayCount(StageSize.UNDEFINED, Difficulty.Unspecified));
        // The text is kept under a second name, so falling back to an empty table does not destroy
        // what the file held.
        Assert.Equal("{ not json", Store.ReadText(Record.DamagedRecordFileName));
    }

    // Texts that name a key loosely or hold an item no game can produce; the file reader and the restore refuse them alike.
    public static TheoryData<string> ImpossibleRecordTexts => new()
    {
        """{"11":{}}""",
        """{"999":{}}""",
        """{"l14_6":{}}""",
        """{" L14_6":{}}""",
        """{"L14_6, L16_7":{}}""",
        """{"L14_6":{"easy":{}}}""",
        """{"L14_6":{"3":{}}}""",
        """{"L14_6":{},"L14_6":{}}""",
        """{"L14_6":{"Easy":{"-3":{}}}}""",
        """{"L14_6":{"Easy":{"0":{"pc":-1}}}}""",
        """{"L14_6":{"Easy":{"0":{"pc":1,"cc":2,"csc":0,"mcsc":0}}}}""",
        """{"L14_6":{"Easy":{"0":{"pc":3,"cc":3,"csc":2,"mcsc":1}}}}""",
        """{"L14_6":{"Easy":{"0":{"pc":4,"cc":4,"csc":1,"mcsc":1,"bct":[1,2,3,4]}}}}""",
        """{"L14_6":{"Easy":{"0":{"pc":2,"cc":2,"csc":1,"mcsc":1,"bct":[9,3]}}}}""",
        """{"L14_6":{"Easy":{"0":{"pc":1,"cc":1,"csc":1,"mcsc":1,"bct":[5],"tct":-5}}}}""",
        """{"L14_6":{"Easy":{"0":{"pc":1,"pc":2}}}}""",
    };

    /// <summary>
    /// The rows break rules of the format: a size or difficulty must be its exact name, not a
    /// number, another casing or a list; a property may not occur twice; counts, times and day keys
    /// may not be negative. Within an item, clears may not exceed plays, the current streak may not
    /// exceed the longest, and at most three best times stand in ascending order, so [9,3] is
    /// refused.
    /// </summary>
    [Theory]
    [MemberData(nameof(ImpossibleRecordTexts))]
    public async Task ARecordFileWithAnImpossibleKeyOrItemIsRefusedWholeAndKeptAside(string text)
    {
        Store.WriteText(Record.RecordFileName, text);
        await InitializeRecordsAsync();

        Assert.Equal(0, Record.TotalPlayCount(StageSize.UNDEFINED, Difficulty.Unspecified));
        // Many of these texts hold no games, so a count of 0 would also follow from accepting
        // them. The copy kept aside is what proves the refusal.
        Assert.Equal(text, Store.ReadText(Record.DamagedRecordFileName));
    }

    [Fact]
    public async Task ARestoredTextWithAByteOrderMarkReadsAsTheFileDoes()
    {
        await InitializeRecordsAsync();
        await Record.AddClearRecordAsync(StageSize.L14_6, Difficulty.Easy, 100);
        var backup = Store.ReadText(Record.RecordFileName);
        // Empties the table first, so the count below must come from the restored text.
        await Record.ClearAllAsync();

        // U+FEFF is the byte order mark. The JSON parser rejects it at the start of a string, so
        // the restore has to drop it first.
        Assert.True(await Record.SetRecordFileStringAsync("\uFEFF" + backup));
        Assert.Equal(1, Record.TotalPlayCount(StageSize.L14_6, Difficulty.Easy));
    }

    /// <summary>
    /// Adds broken JSON, JSON of the wrong kind and an unknown size name. The four-letter text null
    /// is refused here, although a null reference is accepted as "no records" in a later test.
    /// </summary>
    [Theory]
    [InlineData("{ this is not a record file")]
    [InlineData("[1,2,3]")]
    [InlineData("null")]
    [InlineData("{\"L99_1\":{}}")]
    [MemberData(nameof(ImpossibleRecordTexts))]
    public async Task RestoreOfAnUnreadableTextFailsAndKeepsTheRecords(string text)
    {
        await InitializeRecordsAsync();
        await Record.AddClearRecordAsync(StageSize.L14_6, Difficulty.Easy, 100);
        var before = Store.ReadText(Record.RecordFileName);

        Assert.False(await Record.SetRecordFileStringAsync(text));

        Assert.Equal(1, Record.TotalPlayCount(StageSize.L14_6, Difficulty.Easy));
        // A refused restore must leave the file untouched as well as the table.
        Assert.Equal(before, Store.ReadText(Record.RecordFileName));
    }

    [Fact]
    public async Task RestoreOfARecordTextReplacesTheRecords()
    {
        await InitializeRecordsAsync();
        await Record.AddClearRecordAsync(StageSize.L14_6, Difficulty.Easy, 100);
        await Record.AddClearRecordAsync(StageSize.L14_6, Difficulty.Easy, 100);
        var backup = Store.ReadText(Record.RecordFileName);
        await Record.ClearAllAsync();

        Assert.True(await Record.SetRecordFileStringAsync(backup));
        Assert.Equal(2, Record.TotalPlayCount(StageSize.L14_6, Difficulty.Easy));
    }

    /// <summary>
    /// A missing or empty text is a valid restore of nothing: it succeeds and clears the table. The
    /// file ends up with no content, whereas ClearAllAsync writes an empty JSON object.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public async Task RestoreWithoutRecordTextWritesAnEmptyFile(string? text)
    {
        await InitializeRecordsAsync();
        await Record.AddClearRecordAsync(StageSize.L14_6, Difficulty.Easy, 100);

        Assert.True(await Record.SetRecordFileStringAsync(text));
        Assert.Equal(string.Empty, Store.ReadText(Record.RecordFileName));
        Assert.Equal(0, Record.TotalPlayCount(StageSize.L14_6, Difficulty.Easy));
    }

    [Fact]
    public async Task RestoreWhoseWriteFailsGivesFalse()
    {
        await InitializeRecordsAsync();
        await Record.AddClearRecordAsync(StageSize.L14_6, Difficulty.Easy, 100);
        Store.FailingSaves.Add(Record.RecordFileName);

        // An empty object is a valid record text, so the false comes from the failed write. The
        // table still has its one play, so the new records do not take effect without a successful
        // save.
        Assert.False(await Record.SetRecordFileStringAsync("{}"));
        Assert.Equal(1, Record.TotalPlayCount(StageSize.L14_6, Difficulty.Easy));
    }

    [Fact]
    public async Task ACallOffTheOwnerThreadFailsAtOnceAndLeavesTheTableAlone()
    {
        await InitializeRecordsAsync();
        await Record.AddClearRecordAsync(StageSize.L14_6, Difficulty.Easy, 100);
        // The factory answers false on other threads, and the initializer sets true for the
        // current one, which makes this thread the owner.
        var owner = new ThreadLocal<bool>(() => false) { Value = true };
        Record.IsOnOwnerThread = () => owner.Value;

        // Each call from a thread of its own: a pool thread could be the very one this test marked as the owner.
        var fromWorker = OnOtherThread(() => Record.TotalPlayCount(StageSize.L14_6, Difficulty.Easy));
        // GetResult waits on the worker thread and rethrows the original exception, where Wait
        // would wrap it in an AggregateException.
        var addFromWorker = OnOtherThread(() => Record.AddFailRecordAsync(StageSize.L14_6, Difficulty.Easy, 5).GetAwaiter().GetResult());

        Assert.IsType<InvalidOperationException>(fromWorker);
        Assert.IsType<InvalidOperationException>(addFromWorker);
        // This test's own continuation may run on any thread; the owner's view of the table is read unchecked.
        Record.IsOnOwnerThread = null;
        // Still 1, so the refused failure was not counted before the check threw.
        Assert.Equal(1, Record.TotalPlayCount(StageSize.L14_6, Difficulty.Easy));
    }

    /// <summary>Runs <paramref name="call"/> on a new thread and returns what it threw, or null.</summary>
    private static Exception? OnOtherThread(Action call)
    {
        Exception? thrown = null;
        // An exception that escapes a thread ends the whole process, so it is caught and handed
        // back. The Xunit prefix is needed because plain Record means the record class here.
        var thread = new Thread(() => thrown = Xunit.Record.Exception(call));
        thread.Start();
        // The time limit turns a hanging call into a test failure. A finished Join also guarantees
        // that the value written by the other thread is visible here.
        Assert.True(thread.Join(TimeSpan.FromSeconds(30)), "the call did not return");
        return thrown;
    }

    private void WriteOldKeys()
    {
        // The weekly map is keyed by day number, so the item must carry today's number from the
        // test clock to be found as zero days ago.
        var today = LocalNow.Date.DaysFromEpoh();
        // The daily and total items have different counts, 2 and 5 plays, so a mix-up of the two
        // maps would show.
        var item = new RecordItem { PlayCount = 2, ClearCount = 1, ClearStreakCount = 1, MaxClearStreakCount = 1 };
        var total = new RecordItem { PlayCount = 5, ClearCount = 3, ClearStreakCount = 1, MaxClearStreakCount = 2 };
        // Earlier versions kept these maps as JSON texts inside text preferences.
        var weeklyText = JsonSerializer.Serialize(new Dictionary<StageSize, Dictionary<int, RecordItem>> { [StageSize.L14_6] = new() { [today] = item } });
        var totalText = JsonSerializer.Serialize(new Dictionary<StageSize, RecordItem> { [StageSize.L14_6] = total });
        Store.SetPreferenceJson(OldWeekly, weeklyText);
        Store.SetPreferenceJson(OldTotal, totalText);
    }
}
