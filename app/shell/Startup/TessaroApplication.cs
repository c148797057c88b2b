using System.Globalization;
using Engine.Backend;
using Engine.Frame;
using Engine.Localization;
using Engine.Platform;
using Engine.Raylib;
using Microsoft.Extensions.Logging;
using TessaroApp.Online;
using TessaroApp.Screens.Tutorial;
using TessaroApp.Shell.Adapters;
using TessaroApp.Shell.Common;
using TessaroApp.Shell.Logging;
using TessaroApp.Shell.Scenes;

namespace TessaroApp.Shell.Startup;

/// <summary>
/// Puts the application together on a frame loop: the preference stores, the string tables,
/// the six scenes, and the first scene. <see cref="RunDesktop"/> does it over the Raylib window.
/// </summary>
public static class TessaroApplication
{
    /// <summary>The application's version.</summary>
    public const string Version = "1.0.0";

    /// <summary>The product's name (also the window title and the data folder's name).</summary>
    public const string ProductName = "Tessaro";

    /// <summary>The maker's name (the data folder's parent).</summary>
    public const string CompanyName = "Tessaro";

    /// <summary>The locale used when the user's language is not offered.</summary>
    public const string FallbackLocale = "en";

    /// <summary>The window's client size asked for at start.</summary>
    public const int WindowWidth = 1280;

    /// <summary>The window's client height asked for at start.</summary>
    public const int WindowHeight = 720;

    /// <summary>What draws the game's UI: no text below the theme's <see cref="UI.Theme.MinimumTextSize"/>.</summary>
    public static Engine.Raylib.UiRenderer CreateUiRenderer(Engine.Raylib.UiFontSet fonts) => new(fonts) { MinimumTextSize = UI.Theme.MinimumTextSize };

    /// <summary>The narrowest window every screen is laid out for.</summary>
    public const int MinWindowWidth = 800;

    /// <summary>The lowest window every screen is laid out for.</summary>
    public const int MinWindowHeight = 450;

    /// <summary>What the application says about itself.</summary>
    public static ApplicationInfo Info { get; } = new(ProductName, CompanyName, Version, PlatformKind.Desktop);

    /// <summary>The options of the application's loop; tests give a data folder of their own.</summary>
    public static GameLoopOptions CreateLoopOptions(string? dataPath = null) => new()
    {
        Window = new WindowSettings(ProductName, WindowWidth, WindowHeight, 60, Resizable: true, IconPath: AppAssets.IconPath, MinWidth: MinWindowWidth, MinHeight: MinWindowHeight),
        Application = Info,
        DataPath = dataPath,
    };

    /// <summary>
    /// Installs the storage, loads the string tables from <paramref name="stringsFolder"/> (the shipped ones
    /// when null), registers the scenes and asks for the title scene, which loads in the next frame.
    /// </summary>
    public static void Configure(GameLoop loop, string? stringsFolder = null)
    {
        ArgumentNullException.ThrowIfNull(loop);
        DataFolders.MoveOldData(loop.Application);
        var store = PlatformStorage.InstallFor(loop);
        StorageNotice.Install(loop, store, PlatformStorage.DataFolder, PlatformStorage.GameStore);
        DataFolders.MoveCurrentGame(store, PlatformStorage.GameStore);
        LoadStrings(stringsFolder ?? AppAssets.StringsFolder);
        TutorialScene.Register();
        ContactSceneBuilder.Register();
        TessaroApp.Screens.SettingsPages.SettingsSceneBuilder.Register();
        Game.Driver.GameSceneBuilder.Register();
        SceneRegistry.RegisterAll(loop);
        _ = loop.Scenes.Load(Scene.Title.ToString());
    }

    /// <summary>Loads the string tables once per process and selects the user's language, English when it is not offered.</summary>
    public static void LoadStrings(string folder)
    {
        var localizer = Localizer.Current;
        if (localizer.Locales.Count == 0)
        {
            StringTableLoader.LoadFolder(folder, localizer);
        }

        if (localizer.SelectedLocale is null)
        {
            localizer.SelectBestLocale(CultureInfo.CurrentUICulture, FallbackLocale);
        }
    }

    /// <summary>Opens the window, runs the application until it has quit, and returns the exit code.</summary>
    public static int RunDesktop(IReadOnlyList<string>? args = null)
    {
        StartupProfile.Begin(StartupProfile.DefaultFolder);
        var log = GameLog.CreateLogger("start");
        using var desktop = DesktopSession.Open(new RaylibBackend(), CreateLoopOptions(), step => log.LogInformation("Start-up: {Step}", step));
        var loop = desktop.Loop;
        if (DesktopLog.Folder is { } logFolder && CrashNotice.ReportLastCrash(logFolder))
        {
            log.LogWarning("The last run stopped on an error; the player is told");
        }

        TestFault.Arm(loop);
#if DEBUG
        // The developer screens: in a debug build only, opened with --award-test or --dialog-test.
        TessaroApp.Screens.SettingsPages.DevScreensBuilder.Register(loop);
        if (TessaroApp.Screens.SettingsPages.DevScreensBuilder.SceneOf(args ?? []) is { } devScene)
        {
            _ = loop.Scenes.Load(devScene);
        }
#endif
        using var signals = new CloseSignals(loop);
        loop.Run();
        log.LogInformation("Quit");
        return 0;
    }
}
