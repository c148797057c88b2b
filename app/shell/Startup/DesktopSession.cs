using System.Reflection;
using System.Runtime.CompilerServices;
using Engine.Frame;
using Engine.Localization;
using Engine.Raylib;
using TessaroApp.Shell.Common;
using TessaroApp.Shell.Options;
using TessaroCore.Data;
using TessaroCore.Options;
using TessaroCore.Ports;

namespace TessaroApp.Shell.Startup;

/// <summary>
/// The application put together over a Raylib window as the desktop start does it: the window and its loop, the
/// string tables and the serializer's description of the settings (made on other cores while the window opens),
/// the fonts with every character of the tables,
/// the UI pass, and the configured scenes with the title asked for. Disposing it closes all of it.
/// </summary>
public sealed class DesktopSession : IDisposable
{
    private readonly UiFontSet _fonts;
    private readonly IDisposable _ui;

    private DesktopSession(GameLoop loop, UiFontSet fonts, IDisposable ui)
    {
        Loop = loop;
        _fonts = fonts;
        _ui = ui;
    }

    /// <summary>The application's loop.</summary>
    public GameLoop Loop { get; }

    /// <summary>
    /// Opens the window of <paramref name="backend"/> with <paramref name="options"/> and configures the
    /// application on it; <paramref name="mark"/>, when given, hears the name of each step as it ends.
    /// </summary>
    public static DesktopSession Open(RaylibBackend backend, GameLoopOptions options, Action<string>? mark = null)
    {
        ArgumentNullException.ThrowIfNull(backend);
        ArgumentNullException.ThrowIfNull(options);

        // Opening the window keeps the main thread in the window library for a good part of the start; the
        // tables need nothing of it.
        var strings = Task.Run(() => TessaroApplication.LoadStrings(AppAssets.StringsFolder));
        var readers = Task.Run(PrepareStoredValueReaders);
        GameLoop loop;
        try
        {
            loop = new GameLoop(backend, new RealTimeClock(), options);
        }
        catch
        {
            // The window did not open: the side work ends first, and its own failure is not the one to report.
            Task.WhenAny(Task.WhenAll(strings, readers)).Wait();
            throw;
        }

        UiFontSet? fonts = null;
        IDisposable? ui = null;
        try
        {
            mark?.Invoke("window open");
            strings.GetAwaiter().GetResult();
            readers.GetAwaiter().GetResult();
            mark?.Invoke("strings loaded");
            fonts = new UiFontSet(backend, AppAssets.DefaultFontPath);
            fonts.Preload(Localizer.Current.GetKeys().Select(k => Localizer.Current.GetText(k) ?? string.Empty));
            ui = loop.AddRenderPass(TessaroApplication.CreateUiRenderer(fonts));
            TessaroApplication.Configure(loop);
            mark?.Invoke("scenes registered");
            return new DesktopSession(loop, fonts, ui);
        }
        catch
        {
            ui?.Dispose();
            fonts?.Dispose();
            loop.Dispose();
            throw;
        }
    }

    // The serializer's description of every setting's type, which the first frame's reads of the settings need,
    // made ahead (the serializer keeps it for the main thread), and the static tables of difficulties and sizes
    // the title's lists are filled from.
    private static void PrepareStoredValueReaders()
    {
        RuntimeHelpers.RunClassConstructor(typeof(DifficultyExtension).TypeHandle);
        RuntimeHelpers.RunClassConstructor(typeof(StageSizeExtension).TypeHandle);
        var types = typeof(Settings).GetProperties(BindingFlags.Public | BindingFlags.Static)
            .Concat(typeof(PlatformSettings).GetProperties(BindingFlags.Public | BindingFlags.Instance))
            .Select(p => p.PropertyType)
            .Distinct();
        foreach (var type in types)
        {
            try
            {
                UserDataJson.Options.GetTypeInfo(type);
            }
            catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException)
            {
                // A type the serializer cannot describe fails on its first read as it would without this.
            }
        }
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        _ui.Dispose();
        _fonts.Dispose();
        Loop.Dispose();
    }
}
