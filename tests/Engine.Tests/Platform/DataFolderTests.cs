using Engine.Platform;

namespace Engine.Tests.Platform;

public sealed class DataFolderTests
{
    [SkippableTheory]
    [InlineData("/var/cache/u", "/var/cache/u/Maker/Tessaro")]
    [InlineData(null, "/home/u/.cache/Maker/Tessaro")]
    [InlineData("", "/home/u/.cache/Maker/Tessaro")]
    [InlineData("relative/cache", "/home/u/.cache/Maker/Tessaro")]
    public void The_cache_folder_follows_an_absolute_XDG_CACHE_HOME_and_otherwise_lies_under_the_home_folder(string? xdgCacheHome, string expected)
    {
        Skip.If(OperatingSystem.IsWindows(), "the desktop rules of Unix");
        Assert.Equal(expected, DataFolder.UnixCache(xdgCacheHome, "/home/u", "Maker", "Tessaro"));
    }

    [Fact]
    public void Names_cannot_lead_the_cache_folder_out_of_its_root()
    {
        var hostile = DataFolder.UnixCache("/var/cache/u", "/home/u", "..", "../x");
        Assert.Equal(Path.Combine("/var/cache/u", "_", ".._x"), hostile);
    }
}
