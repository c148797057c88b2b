using System.Numerics;
using Engine.Audio;
using Engine.Frame;
using Engine.Localization;
using Engine.Objects;
using Engine.UI;
using TessaroApp.Shell.Adapters;
using TessaroApp.Shell.Audio;
using TessaroApp.Shell.Dialogs;
using TessaroApp.Shell.Options;
using TessaroApp.Shell.Startup;
using TessaroCore.Options;
using TessaroCore.Ports;

namespace TessaroApp.Tests.UI;

/// <summary>
/// A headless loop with the real storage adapters over a temp folder, a 1280 × 720 canvas whose units are
/// window pixels, a bound sound manager whose plays are counted, and the shipped English strings (or a
/// table of the test's own). Frames step with the fixed 1/60 s clock.
/// </summary>
[Collection(ShellCollection.Name)]
public abstract class UiTestBase : IDisposable
{
    private readonly string _dataFolder;

    protected UiTestBase(string applicationVersion = "1.0.0")
    {
        ResetStatics();
        _dataFolder = Path.Combine(Path.GetTempPath(), "tessaro-ui-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dataFolder);
        Runner = new HeadlessRunner(new GameLoopOptions
        {
            Application = TessaroApplication.Info with { Version = applicationVersion },
            DataPath = _dataFolder,
        });
        try
        {
            SetUp();
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    private void SetUp()
    {
        Runner.Backend.IsAudioReady = true;
        PlatformStorage.InstallFor(Runner.Loop);
        MainThreadPoster.SetMainThread();
        UserDataAdapterProvider.Initialize(() => new PlatformUserDataAdapter());
        Settings.Initialize(new PlatformUserDataAdapter());
        StringTableLoader.LoadFolder(StringsFolder, Localizer.Current);
        Localizer.Current.SelectLocale("en");
        ResourceExtensions.Initialize(new PlatformLocalizationResource());

        CanvasObject = new GameObject("Canvas");
        CanvasObject.AddComponent<Canvas>(c => c.ReferenceResolution = new Vector2(1280, 720));
        var soundObject = new GameObject("Sound");
        soundObject.AddComponent<AudioSource>();
        var clip = AudioClip.FromWav(MakeWav(), "beep");
        SoundManager = soundObject.AddComponent<SoundManager>(m => m.SoundResources = Enum.GetValues<SoundClip>()
            .Select(c => new SoundResource { SoundClip = c, Clip = clip, Volume = 1f })
            .ToList());
        Sounds.SetSoundManager(SoundManager);
        Step();
    }

    protected HeadlessRunner Runner { get; }

    protected GameObject CanvasObject { get; private set; } = null!;

    protected SoundManager SoundManager { get; private set; } = null!;

    /// <summary>How many sounds were started so far.</summary>
    protected int SoundCount => Runner.Backend.PlayLog.Count;

    /// <summary>The folder of the shipped string tables (copied beside the tests, else found in the source tree).</summary>
    protected static string StringsFolder
    {
        get
        {
            var copied = Path.Combine(AppContext.BaseDirectory, "assets", "Strings");
            if (Directory.Exists(copied))
            {
                return copied;
            }

            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "app", "assets", "Strings");
                if (Directory.Exists(candidate))
                {
                    return candidate;
                }
            }

            throw new DirectoryNotFoundException("app/assets/Strings not found");
        }
    }

    /// <summary>Replaces the string table with <paramref name="texts"/> only, read straight from the localizer.</summary>
    protected static void UseStrings(params (string Key, string Text)[] texts)
    {
        // The shipped adapter rebuilds the difficulty labels on a language change, which a bare table lacks.
        PlatformLocalizationResource.ResetForTests();
        ResourceExtensions.Initialize(new LocalizerTable());
        var entries = texts.Select((t, i) => new StringTableEntry(t.Key, i + 1, t.Text));
        Localizer.Current.AddLocale(new LocaleData(new LocaleInfo("en", "English", null), [new StringTable(Localizer.DefaultTableName, "en", entries)]));
        Localizer.Current.SelectLocale("en");
    }

    /// <summary>A child of <paramref name="parent"/> (the canvas when null) with a rectangle placed by its lower-left corner and an image.</summary>
    protected GameObject Panel(string name, float x, float y, float width, float height, GameObject? parent = null)
    {
        var o = new GameObject(name, parent ?? CanvasObject);
        var rect = o.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(x, y);
        rect.SizeDelta = new Vector2(width, height);
        o.AddComponent<Image>();
        return o;
    }

    /// <summary>The result of a task that must already have completed.</summary>
    protected static T Answer<T>(Task<T> task)
    {
        Assert.True(task.IsCompleted, "the task has not completed");
        return task.GetAwaiter().GetResult();
    }

    protected void Step(int frames = 1) => Runner.Step(frames);

    protected void StepSeconds(double seconds) => Runner.StepSeconds(seconds);

    /// <summary>A press and release at a UI point (origin bottom left), stepped through.</summary>
    protected void Tap(float x, float y)
    {
        Runner.Input.Tap(Window(x, y));
        Drain();
    }

    /// <summary>Runs frames until the synthetic input is used up.</summary>
    protected void Drain()
    {
        while (Runner.Loop.Input.Synthetic.PendingFrames > 0)
        {
            Step();
        }
    }

    /// <summary>The window point (origin top left) of a UI point (origin bottom left).</summary>
    protected Vector2 Window(float x, float y) => new(x, Runner.Backend.Height - y);

    public void Dispose()
    {
        Runner.Dispose();
        ResetStatics();
        try
        {
            Directory.Delete(_dataFolder, recursive: true);
        }
        catch (IOException)
        {
        }

        GC.SuppressFinalize(this);
    }

    private sealed class LocalizerTable : ILocalizationResource
    {
        public string? GetLocalizedString(string key) => Localizer.Current.GetText(key);
    }

    // A tenth of a second of a quiet tone: 16-bit mono PCM at 22 050 Hz.
    private static byte[] MakeWav()
    {
        const int rate = 22050;
        const int samples = rate / 10;
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write("RIFF"u8.ToArray());
        w.Write(36 + (samples * 2));
        w.Write("WAVEfmt "u8.ToArray());
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8.ToArray());
        w.Write(samples * 2);
        for (var i = 0; i < samples; i++)
        {
            w.Write((short)(1000 * Math.Sin(i * 0.2)));
        }

        w.Flush();
        return stream.ToArray();
    }

    private static void ResetStatics()
    {
        TessaroApp.Shell.Dialogs.Dialogs.ResetForTests();
        Sounds.ResetForTests();
        Settings.ResetForTests();
        ResourceExtensions.ResetForTests();
        UserDataAdapterProvider.ResetForTests();
        PlatformLocalizationResource.ResetForTests();
        PlatformUserDataAdapter.ResetForTests();
        PlatformStorage.ResetForTests();
        PlatformSettings.ResetForTests();
        MainThreadPoster.ResetForTests();
        Localizer.ResetForTests();
        TessaroApp.Screens.Help.MarkerHelpTour.ResetForTests();
        TessaroApp.Screens.Help.WithStageResource.ResetForTests();
    }
}
