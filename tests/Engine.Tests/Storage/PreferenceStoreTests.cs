using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void ValuesSurviveAReload()
    {
        var store = PreferenceStore.Open(_folder.Path);
        store.SetString("Volume", "0.5");
        store.SetString("Name", "\"Ünïcode 漢字 \\\"quoted\\\"\"");
        store.SetString("Gone", "1");
        store.DeleteKey("Gone");
        Assert.True(store.IsDirty);
        Assert.True(store.Flush());
        Assert.False(store.IsDirty);

        var reloaded = PreferenceStore.Open(_folder.Path);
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
        var temp = AtomicFile.WriteTemp(store.FilePath, store.Serialize(), userOnly: true);
        Assert.True(File.Exists(temp));
        Assert.Equal(_folder.Path, Path.GetDirectoryName(temp));

        Assert.Equal(oldContent, File.ReadAllBytes(store.FilePath));
        var reopened = PreferenceStore.Open(_folder.Path);
        Assert.Equal("\"old\"", reopened.GetString("Stage"));
        Assert.Null(reopened.DamagedFileKeptAs);
        Assert.False(File.Exists(temp));
    }

    [Theory]
    [InlineData("{\"A\": \"1\", \"B\": ")]
    [InlineData("")]
    [InlineData("[\"A\"]")]
    [InlineData("{\"A\": 1}")]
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
        Assert.False(File.Exists(path));

        // The store works on: a new file is written beside the kept one.
        store.SetString("A", "2");
        Assert.True(store.Flush());
        Assert.Equal("2", PreferenceStore.Open(_folder.Path).GetString("A"));
        Assert.Equal(content, File.ReadAllText(store.DamagedFileKeptAs!));
    }

    [Fact]
    public void AByteOrderMarkIsNotDamage()
    {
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
        File.WriteAllText(path, "second");
        var second = PreferenceStore.Open(_folder.Path).DamagedFileKeptAs;

        Assert.NotEqual(first, second);
        Assert.Equal("first", File.ReadAllText(first!));
        Assert.Equal("second", File.ReadAllText(second!));
    }

    [SkippableFact]
    public void TheFileIsReadableByTheUserOnly()
    {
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
        var store = new PreferenceStore(Path.Combine(blocker, PreferenceStore.DefaultFileName));
        Exception? reported = null;
        store.FlushFailed += e => reported = e;
        store.SetString("A", "1");

        Assert.False(store.Flush());
        Assert.True(store.IsDirty);
        Assert.NotNull(reported);
    }
}
