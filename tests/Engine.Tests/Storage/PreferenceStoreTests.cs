/*
 * Checks a key-value store kept in one JSON file, mostly by a round trip: Open reads the folder,
 * SetString and DeleteKey change values in memory, Flush writes them, and a second Open on the
 * same folder shows what reached the disk. The other tests put a file in place first, or stop a
 * save halfway, and look at what Open makes of it. Damaged content is set aside under another
 * name, reported through DamagedFileKeptAs and DamagedFileFound, and the store carries on with
 * whatever entries could be read.
 */
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so cases do not see each
    /// other's files, and Dispose runs after each one.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void ValuesSurviveAReload()
    {
        var store = PreferenceStore.Open(_folder.Path);
        store.SetString("Volume", "0.5");
        // The value is itself quoted text with escaped quotes inside, so the file has to escape it
        // a second time and undo exactly that layer on reading.
        store.SetString("Name", "\"Ünïcode 漢字 \\\"quoted\\\"\"");
        store.SetString("Gone", "1");
        store.DeleteKey("Gone");
        Assert.True(store.IsDirty);
        Assert.True(store.Flush());
        Assert.False(store.IsDirty);

        var reloaded = PreferenceStore.Open(_folder.Path);
        // The comparison is ordered: Name comes before Volume although Volume was set first, and
        // the deleted key is absent.
        Assert.Equal(["Name", "Volume"], reloaded.Keys);
        Assert.Equal("0.5", reloaded.GetString("Volume"));
        Assert.Equal("\"Ünïcode 漢字 \\\"quoted\\\"\"", reloaded.GetString("Name"));
        Assert.False(reloaded.HasKey("Gone"));
        Assert.Null(reloaded.GetString("Gone"));
        Assert.Equal("fallback", reloaded.GetString("Gone", "fallback"));
        Assert.Null(reloaded.DamagedFileKeptAs);
    }

    [Fact]
    public void OnlyRealChangesMakeTheStoreDirty()
    {
        var store = PreferenceStore.Open(_folder.Path);
        store.SetString("A", "1");
        store.Flush();

        // Setting the value that is already stored must not count as a change, and neither must
        // deleting a key that does not exist.
        store.SetString("A", "1");
        Assert.False(store.DeleteKey("missing"));
        Assert.False(store.IsDirty);

        store.SetString("A", "2");
        Assert.True(store.IsDirty);
    }

    [Fact]
    public void ACrashBetweenTempWriteAndRenameKeepsTheOldFile()
    {
        var store = PreferenceStore.Open(_folder.Path);
        store.SetString("Stage", "\"old\"");
        store.Flush();
        var oldContent = File.ReadAllBytes(store.FilePath);

        // The next save gets as far as its temp file, then the process dies before the rename.
        store.SetString("Stage", "\"new\"");
        // Calls the first half of a save directly, so the new content exists only in the temp file
        // and the real file is still untouched.
        var temp = AtomicFile.WriteTemp(store.FilePath, store.Serialize(), userOnly: true);
        Assert.True(File.Exists(temp));
        // The temp file has to share the folder of its target, because a rename replaces a file in
        // one step only within the same file system.
        Assert.Equal(_folder.Path, Path.GetDirectoryName(temp));

        Assert.Equal(oldContent, File.ReadAllBytes(store.FilePath));
        var reopened = PreferenceStore.Open(_folder.Path);
        Assert.Equal("\"old\"", reopened.GetString("Stage"));
        Assert.Null(reopened.DamagedFileKeptAs);
        // Opening the store also removes the temp file that the interrupted save left behind.
        Assert.False(File.Exists(temp));
    }

    /// <summary>
    /// The cases are an object cut off in the middle, an empty file, valid JSON that is not an
    /// object, and text that is not JSON. None yields an entry, so the whole file counts as
    /// damaged.
    /// </summary>
    [Theory]
    [InlineData("{\"A\": \"1\", \"B\": ")]
    [InlineData("")]
    [InlineData("[\"A\"]")]
    [InlineData("\u0000\u0001binary")]
    public void ADamagedFileIsKeptAsideAndTheStoreStartsEmpty(string content)
    {
        var path = _folder.File(PreferenceStore.DefaultFileName);
        File.WriteAllText(path, content);

        var store = PreferenceStore.Open(_folder.Path);

        Assert.Empty(store.Keys);
        Assert.False(store.IsDirty);
        Assert.NotNull(store.DamagedFileKeptAs);
        Assert.Equal(content, File.ReadAllText(store.DamagedFileKeptAs!));
        // The file is moved aside, not copied, which leaves its usual path free for the next
        // flush.
        Assert.False(File.Exists(path));

        // The store works on: a new file is written beside the kept one.
        store.SetString("A", "2");
        Assert.True(store.Flush());
        Assert.Equal("2", PreferenceStore.Open(_folder.Path).GetString("A"));
        // Read again after the flush, to show that saving new values leaves the kept file as it
        // was.
        Assert.Equal(content, File.ReadAllText(store.DamagedFileKeptAs!));
    }

    // No store file comes near the bound: one past it is damage or someone else's file, refused however well it
    // reads (a sound object padded out here), and kept aside whole like any damaged file; one at the bound still reads.
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void AFileLongerThanAnyStoredOneIsKeptAsideUnread(int pastTheBound, bool isRefused)
    {
        var path = _folder.File(PreferenceStore.DefaultFileName);
        var head = "{\"A\": \"1\"}";
        // The text is plain ASCII and written without a byte order mark, so characters equal
        // bytes: the 10 of the object plus the spaces come to MaxLength + pastTheBound exactly.
        File.WriteAllText(path, head + new string(' ', (int)StoredFile.MaxLength - head.Length + pastTheBound));

        var store = PreferenceStore.Open(_folder.Path);

        Assert.Equal(isRefused, store.DamagedFileFound);
        Assert.Equal(isRefused ? null : "1", store.GetString("A"));
        Assert.Equal(isRefused, !File.Exists(path));
        if (isRefused)
        {
            // The kept file still has its one byte too many, so it was not cut to the bound on the
            // way.
            Assert.Equal(StoredFile.MaxLength + 1, new FileInfo(store.DamagedFileKeptAs!).Length);
        }
    }

    // Bytes of a file where one entry is damaged and "B" is sound.
    public static TheoryData<string, byte[]> PartlyDamagedFiles => new()
    {
        { "invalid UTF-8 in a key", [.. "{\"B\":\"2\",\""u8, 0x80, .. "\":\"\"}"u8] },
        { "invalid UTF-8 in a value", [.. "{\"B\":\"2\",\"A\":\""u8, 0xC3, 0x28, .. "\"}"u8] },
        { "lone surrogate in a value", "{\"A\":\"\\ud800\",\"B\":\"2\"}"u8.ToArray() },
        { "lone surrogate in a key", "{\"\\udc00x\":\"1\",\"B\":\"2\"}"u8.ToArray() },
        { "a number for a text", "{\"A\": 1, \"B\":\"2\"}"u8.ToArray() },
        { "an object for a text", "{\"B\":\"2\", \"A\": {\"x\": \"1\"}}"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(PartlyDamagedFiles))]
    public void APartlyDamagedFileKeepsTheEntriesThatReadAndACopy(string damage, byte[] content)
    {
        var path = _folder.File(PreferenceStore.DefaultFileName);
        File.WriteAllBytes(path, content);

        var store = PreferenceStore.Open(_folder.Path);

        // The case's description is passed as the failure message, since the byte array alone
        // would not tell which damage was missed.
        Assert.True(store.DamagedFileFound, damage);
        Assert.Equal(["B"], store.Keys);
        Assert.Equal("2", store.GetString("B"));
        // Only the damaged entry is lost; the count lets a caller tell a partial loss from a file
        // with nothing readable, where Keys is empty.
        Assert.Equal(1, store.DroppedEntryCount);
        Assert.Equal(content, File.ReadAllBytes(store.DamagedFileKeptAs!));
        // The sound entries are written back whole, so the next start reads a clean file.
        Assert.True(store.IsDirty);
        Assert.True(store.Flush());
        var reopened = PreferenceStore.Open(_folder.Path);
        Assert.False(reopened.DamagedFileFound);
        Assert.Equal("2", reopened.GetString("B"));
    }

    [Fact]
    public void FlushesFromManyThreadsLeaveTheNewestValuesOnDisk()
    {
        const int threads = 8;
        for (var round = 0; round < 60; round++)
        {
            // All rounds share one folder, so from the second round on the store starts with the
            // values of the round before, and each key must be overwritten.
            var store = PreferenceStore.Open(_folder.Path);
            // The barrier holds the workers until all eight have arrived, which makes their
            // flushes overlap as much as possible.
            using var start = new Barrier(threads);
            var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
            {
                start.SignalAndWait();
                for (var i = 0; i < 4; i++)
                {
                    // Each thread has its own key, so its last write is known whatever the
                    // interleaving: in round 5, thread 2 ends with T2 = "5.3".
                    store.SetString($"T{t}", $"{round}.{i}");
                    store.Flush();
                }
            })).ToArray();
            foreach (var worker in workers)
            {
                worker.Start();
            }
            foreach (var worker in workers)
            {
                worker.Join();
            }

            var onDisk = PreferenceStore.Open(_folder.Path);
            // If an older snapshot could reach the disk after a newer one, some key would still
            // hold an earlier value here, such as "5.2".
            Assert.All(Enumerable.Range(0, threads), t => Assert.Equal($"{round}.3", onDisk.GetString($"T{t}")));
        }
    }

    [Fact]
    public void AByteOrderMarkIsNotDamage()
    {
        // This encoding puts the three mark bytes before the opening brace, and a JSON reader
        // given the raw bytes would reject them.
        File.WriteAllText(_folder.File(PreferenceStore.DefaultFileName), "{\"A\": \"1\"}", new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        var store = PreferenceStore.Open(_folder.Path);

        Assert.Equal("1", store.GetString("A"));
        Assert.Null(store.DamagedFileKeptAs);
    }

    [Fact]
    public void TwoDamagedFilesInARowAreBothKept()
    {
        var path = _folder.File(PreferenceStore.DefaultFileName);
        File.WriteAllText(path, "first");
        var first = PreferenceStore.Open(_folder.Path).DamagedFileKeptAs;
        // The first file has been moved away by now, so this creates a new one at the same path.
        // The name for the kept copy must differ from the first, or the second would replace it.
        File.WriteAllText(path, "second");
        var second = PreferenceStore.Open(_folder.Path).DamagedFileKeptAs;

        Assert.NotEqual(first, second);
        Assert.Equal("first", File.ReadAllText(first!));
        Assert.Equal("second", File.ReadAllText(second!));
    }

    [SkippableFact]
    public void TheFileIsReadableByTheUserOnly()
    {
        // Skip.If ends the test by throwing, but the platform analyzer does not know that; the
        // plain check below is the form it recognises before GetUnixFileMode.
        Skip.If(OperatingSystem.IsWindows(), "Unix permissions only");
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        var store = PreferenceStore.Open(_folder.Path);
        store.SetString("A", "1");
        store.Flush();

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(store.FilePath));
    }

    [Fact]
    public void AFailedFlushKeepsTheStoreDirtyAndReportsIt()
    {
        // The data folder's place is taken by a file, so no write can succeed.
        var blocker = _folder.File("blocked");
        File.WriteAllText(blocker, "");
        // Built through the constructor, with a path whose parent is a file and not a folder, so
        // the failure comes only when Flush tries to write.
        var store = new PreferenceStore(Path.Combine(blocker, PreferenceStore.DefaultFileName));
        Exception? reported = null;
        store.FlushFailed += e => reported = e;
        store.SetString("A", "1");

        // A failed write is told in three ways and not thrown: the false result, the store staying
        // dirty so that a later flush can retry, and the exception handed to FlushFailed.
        Assert.False(store.Flush());
        Assert.True(store.IsDirty);
        Assert.NotNull(reported);
    }
}
