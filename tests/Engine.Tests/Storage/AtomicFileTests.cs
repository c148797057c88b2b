/*
 * Checks file writes that go through a temp file and then replace the target in one go. Tests
 * write into a TempFolder, read the result back with plain File calls, and look for files with the
 * temp suffix that should be gone.
 */
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class AtomicFileTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void ReplacesTheWholeFileAndLeavesNoTempFile()
    {
        var path = _folder.File("sub/record.dat");
        AtomicFile.WriteAllText(path, "a much longer first content");
        // The second text is shorter on purpose: writing over the old file in place would leave
        // the tail of the first one.
        AtomicFile.WriteAllText(path, "short");
        AtomicFile.WriteAllBytes(_folder.File("picture.png"), new byte[] { 1, 2, 3 });

        Assert.Equal("short", File.ReadAllText(path));
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(_folder.File("picture.png")));
        Assert.Empty(Directory.EnumerateFiles(_folder.Path, "*" + AtomicFile.TempSuffix, SearchOption.AllDirectories));
    }

    [Fact]
    public void TextIsUtf8WithoutByteOrderMark()
    {
        var path = _folder.File("text.dat");
        AtomicFile.WriteAllText(path, "é");

        // These two bytes are "é" in UTF-8; a byte order mark would put three more in front.
        Assert.Equal(new byte[] { 0xC3, 0xA9 }, File.ReadAllBytes(path));
    }

    [Fact]
    public void ACopyReplacesTheTargetAndAMissingSourceLeavesItAlone()
    {
        var source = _folder.File("record.dat");
        var copy = _folder.File("tmp_record.dat");
        File.WriteAllText(source, "records");
        File.WriteAllText(copy, "old");

        AtomicFile.Copy(source, copy);
        Assert.Equal("records", File.ReadAllText(copy));

        // The missing source is reported by an exception, and the target must still hold the
        // earlier copy and not be emptied or deleted.
        Assert.Throws<FileNotFoundException>(() => AtomicFile.Copy(_folder.File("missing.dat"), copy));
        Assert.Equal("records", File.ReadAllText(copy));
    }

    [Fact]
    public void StaleTempFilesOfOneFileAreRemovedOnly()
    {
        var path = _folder.File("nextSeed.dat");
        // WriteTemp alone leaves its temp file behind, as a process that died before the replace
        // would.
        AtomicFile.WriteTemp(path, new byte[] { 1 }, userOnly: false);
        AtomicFile.WriteTemp(_folder.File("other.dat"), new byte[] { 1 }, userOnly: false);

        Assert.Equal(1, AtomicFile.DeleteStaleTempFiles(path));
        // Only the temp file of other.dat is left; neither target was ever created.
        Assert.Single(Directory.EnumerateFiles(_folder.Path));
    }
}
