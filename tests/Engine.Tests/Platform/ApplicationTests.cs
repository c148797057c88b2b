/*
 * Runs a headless game loop and checks what its application and screen objects report, plus the
 * helpers that open links and choose data folders. Tests build a HeadlessRunner, with
 * GameLoopOptions where paths or names matter, then read run.Loop.Application or run.Loop.Screen
 * and compare them with what the fake backend or the disk shows. The folder tests work on real
 * directories under the temp path, each with a fresh GUID in its name so that runs cannot meet.
 * Sharing the loop collection keeps xUnit from running this class in parallel with others in that
 * collection.
 */
using Engine.Frame;
using Engine.Platform;
using Engine.Tests.Frame;

namespace Engine.Tests.Platform;

[Collection(EngineLoopCollection.Name)]
public sealed class ApplicationTests
{
    /// <summary>
    /// Only absolute http and https addresses may reach the opener; "example.com" has no scheme and
    /// "--help" would read as an option, so both give false. The last row is accepted despite its
    /// shell characters, because it is still a web address.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/forum?a=1&b=2", true)]
    [InlineData("http://example.com", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mailto:someone@example.com", false)]
    [InlineData("--help", false)]
    [InlineData("example.com", false)]
    [InlineData("", false)]
    [InlineData("https://a.example/; rm -rf ~", true)]
    public void OpenUrlPassesOnlyWebAddressesToTheOpener(string url, bool opened)
    {
        using var run = new HeadlessRunner();

        var result = run.Loop.Application.OpenUrl(url);

        Assert.Equal(opened, result);
        // The count is checked beside the result, so a refused address that was handed on anyway
        // would still fail.
        Assert.Equal(opened ? 1 : 0, run.UrlOpener.Opened.Count);
    }

    [Fact]
    public void DesktopOpenerUsesOneArgumentAndNoShell()
    {
        // Only the start info is built here and no process runs. Uri escapes the space as %20 but
        // leaves ";$(id)" as it is, so what keeps those characters harmless is the single
        // ArgumentList entry with UseShellExecute off.
        var info = DesktopUrlOpener.CreateStartInfo(new Uri("https://a.example/x y;$(id)"));

        Assert.False(info.UseShellExecute);
        Assert.Equal("https://a.example/x%20y;$(id)", Assert.Single(info.ArgumentList));
        Assert.Empty(info.Arguments);
    }

    [Fact]
    public void InfoDataFolderAndScreenOrientation()
    {
        var data = Path.Combine(Path.GetTempPath(), "engine-app-" + Guid.NewGuid().ToString("N"));
        using var run = new HeadlessRunner(new GameLoopOptions
        {
            Application = new ApplicationInfo("Tessaro", "Maker", "1.2.3"),
            DataPath = data,
        });
        var app = run.Loop.Application;
        var screen = run.Loop.Screen;

        Assert.Equal(("Tessaro", "Maker", "1.2.3", PlatformKind.Desktop), (app.ProductName, app.CompanyName, app.Version, app.Platform));
        Assert.Equal(data, app.DataPath);
        Assert.True(Directory.Exists(data));
        // Unix file modes cannot be read on Windows, so the owner-only check (read, write and
        // execute for the user, nothing for others) runs elsewhere only.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(data));
        }

        Assert.EndsWith(Path.Combine("Maker", "Tessaro"), DataFolder.GetDefault("Maker", "Tessaro"), StringComparison.Ordinal);
        // Names become single path segments: the company ".." turns into "_" and the slash in
        // "../x" into an underscore, so the path ends in "_/.._x" and climbs nowhere.
        var hostile = DataFolder.GetDefault("..", "../x");
        Assert.Equal(".._x", Path.GetFileName(hostile));
        Assert.Equal("_", Path.GetFileName(Path.GetDirectoryName(hostile)));

        // Orientation follows from the window's shape: 1280 by 720 is wider than tall and reads as
        // LandscapeLeft, and the swapped size set further down reads as Portrait.
        Assert.Equal(ScreenOrientation.LandscapeLeft, screen.Orientation);
        Assert.Equal(new Engine.Backend.Rect(0, 0, 1280, 720), screen.SafeArea);
        // The window's shape is the player's: a request is recorded and the window keeps its size.
        screen.RequestOrientation(ScreenOrientation.Portrait);
        Assert.Equal((1280, 720), (screen.Width, screen.Height));
        Assert.Equal(ScreenOrientation.LandscapeLeft, screen.Orientation);
        Assert.Equal(ScreenOrientation.Portrait, screen.RequestedOrientation);
        screen.RequestOrientation(ScreenOrientation.LandscapeLeft);
        // Neither of the two requests may have reached the backend as a size change; this must be
        // checked before the test itself changes the size.
        Assert.Empty(run.Backend.SizeChanges);
        run.Backend.SetSize(720, 1280);
        Assert.Equal(ScreenOrientation.Portrait, screen.Orientation);
        Directory.Delete(data, recursive: true);
    }

    [Fact]
    public void PreferencesLiveInTheConfigFolderAndFollowTheDataFolderOnlyWhenNoneIsGiven()
    {
        var root = Path.Combine(Path.GetTempPath(), "engine-app-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(root, "share");
        var config = Path.Combine(root, "config");
        try
        {
            // With both paths given, the preference file must appear under config and not under
            // data. The block ends the first loop before the second one starts.
            using (var run = new HeadlessRunner(new GameLoopOptions { DataPath = data, ConfigPath = config }))
            {
                Assert.Equal((data, config), (run.Loop.Application.DataPath, run.Loop.Application.ConfigPath));
                var store = Engine.Storage.PreferenceStore.OpenFor(run.Loop);
                store.SetString("k", "v");
                store.Flush();
                Assert.Equal(Path.Combine(config, Engine.Storage.PreferenceStore.DefaultFileName), store.FilePath);
                Assert.True(File.Exists(store.FilePath));
                Assert.False(File.Exists(Path.Combine(data, Engine.Storage.PreferenceStore.DefaultFileName)));
            }

            using (var run = new HeadlessRunner(new GameLoopOptions { DataPath = data }))
            {
                Assert.Equal(data, run.Loop.Application.ConfigPath);
                // The data folder is changed after start, and ConfigPath must change with it; a
                // copy taken when the loop was built would still name the old folder.
                run.Loop.Application.DataPath = config;
                Assert.Equal(config, run.Loop.Application.ConfigPath);
            }
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [SkippableFact]
    public void TheDataFolderAndTheParentItMakesAreTheUsersOnly()
    {
        Skip.If(OperatingSystem.IsWindows(), "Unix permissions only");
        // Skip.If has already thrown on Windows. This plain check is the form the platform
        // analyzer understands as a guard for the Unix-only calls below.
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        var root = Path.Combine(Path.GetTempPath(), "engine-app-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(root, "Maker", "Tessaro");
        using var run = new HeadlessRunner(new GameLoopOptions { DataPath = data });

        // Reading the property comes before the mode checks, so a folder made on first access
        // exists by then.
        _ = run.Loop.Application.DataPath;

        const UnixFileMode userOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        Assert.Equal(userOnly, File.GetUnixFileMode(data));
        // "Maker" did not exist either, so it must get the same owner-only mode as the leaf and
        // not the process default.
        Assert.Equal(userOnly, File.GetUnixFileMode(Path.GetDirectoryName(data)!));
        Directory.Delete(root, recursive: true);
    }
}
