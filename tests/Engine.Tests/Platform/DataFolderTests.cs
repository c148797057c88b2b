/*
 * Checks how the cache, data and state folders are worked out on Unix from an XDG variable, a home
 * folder and the company and product names. The variable's value and the home folder are passed in
 * as arguments, so the tests neither read nor change the real environment. An absolute XDG value
 * becomes the root, and null, empty or relative values fall back to a folder under home.
 */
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
        // The expected texts use forward slashes and Unix rules for absolute paths.
        Skip.If(OperatingSystem.IsWindows(), "the desktop rules of Unix");
        Assert.Equal(expected, DataFolder.UnixCache(xdgCacheHome, "/home/u", "Maker", "Tessaro"));
    }

    [SkippableTheory]
    [InlineData("/srv/share", "/srv/state", "/srv/share/Maker/Tessaro", "/srv/state/Tessaro")]
    [InlineData(null, null, "/home/u/.local/share/Maker/Tessaro", "/home/u/.local/state/Tessaro")]
    [InlineData("", "", "/home/u/.local/share/Maker/Tessaro", "/home/u/.local/state/Tessaro")]
    [InlineData("rel/share", "rel/state", "/home/u/.local/share/Maker/Tessaro", "/home/u/.local/state/Tessaro")]
    public void The_data_and_state_folders_follow_absolute_XDG_folders_and_otherwise_lie_under_the_home_folder(string? xdgDataHome, string? xdgStateHome, string data, string state)
    {
        Skip.If(OperatingSystem.IsWindows(), "the desktop rules of Unix");
        Assert.Equal(data, DataFolder.UnixData(xdgDataHome, "/home/u", "Maker", "Tessaro"));
        // The state folder takes no company name, so it ends in "Tessaro" alone where the data
        // folder ends in "Maker/Tessaro".
        Assert.Equal(state, DataFolder.UnixState(xdgStateHome, "/home/u", "Tessaro"));
        Assert.Equal(Path.Combine("/srv/state", ".._x"), DataFolder.UnixState("/srv/state", "/home/u", "../x"));
    }

    [Fact]
    public void Names_cannot_lead_the_cache_folder_out_of_its_root()
    {
        // Both names try to climb: ".." becomes "_" and "../x" becomes ".._x", which leaves two
        // plain folders below the cache root.
        var hostile = DataFolder.UnixCache("/var/cache/u", "/home/u", "..", "../x");
        Assert.Equal(Path.Combine("/var/cache/u", "_", ".._x"), hostile);
    }
}
