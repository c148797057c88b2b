/*
 * Checks that preferences opened for a loop save themselves, with no call to Flush: at the end of
 * a frame with changes, on pause and when quitting begins. The constructor opens a UI scene on a
 * temp folder and a store tied to its loop. Tests change the store, drive the loop, and read the
 * file back through OnDisk.
 */
using Engine.Objects;
using Engine.Storage;
using Engine.Tests.UI;

namespace Engine.Tests.Storage;

[Collection(UiLoopCollection.Name)]
public sealed class PreferenceAutosaveTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly UiScene _scene;
    private readonly PreferenceStore _store;

    public PreferenceAutosaveTests()
    {
        _scene = new UiScene(dataPath: _folder.Path);
        _store = PreferenceStore.OpenFor(_scene.Loop);
    }

    public void Dispose()
    {
        // The scene goes first, so its loop has ended before the folder its store writes to is
        // deleted.
        _scene.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// Opens a new store on the same file each time, so the answer comes from disk and not from the
    /// memory of _store.
    /// </summary>
    private string? OnDisk(string key) => new PreferenceStore(_store.FilePath).GetString(key);

    [Fact]
    public void AChangeMadeDuringAFrameIsOnDiskWhenTheFrameEnds()
    {
        new GameObject("Writer").AddComponent(new Writer(_store));
        Assert.Equal(Path.Combine(_folder.Path, PreferenceStore.DefaultFileName), _store.FilePath);

        _scene.Step();

        Assert.Equal("\"written in Update\"", OnDisk("Key"));
        Assert.False(_store.IsDirty);
    }

    [Fact]
    public void PausingAndQuittingSaveAtOnce()
    {
        _store.SetString("Paused", "1");
        // No frame is stepped in this test, so the save must come from the pause or quit call
        // itself.
        _scene.Loop.Application.SetPaused(true);
        Assert.Equal("1", OnDisk("Paused"));

        _store.SetString("Quit", "2");
        _scene.Loop.Application.BeginQuit();
        Assert.Equal("2", OnDisk("Quit"));
    }

    [Fact]
    public void NothingIsWrittenInAFrameWithoutChanges()
    {
        _store.SetString("A", "1");
        _scene.Step();
        var written = File.GetLastWriteTimeUtc(_store.FilePath);
        // The file time is set back an hour, so that a needless rewrite shows even where file
        // times are coarse.
        File.SetLastWriteTimeUtc(_store.FilePath, written.AddHours(-1));

        _scene.Step(3);

        Assert.Equal(written.AddHours(-1), File.GetLastWriteTimeUtc(_store.FilePath));
    }

    private sealed class Writer(PreferenceStore store) : Component
    {
        /// <summary>
        /// Changes the store in the middle of a frame. The quotes are part of the value and must
        /// come back with it.
        /// </summary>
        protected internal override void Update() => store.SetString("Key", "\"written in Update\"");
    }
}
