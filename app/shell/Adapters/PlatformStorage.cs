using Engine.Frame;
using Engine.Storage;
using TessaroCore.Games;

namespace TessaroApp.Shell.Adapters;

/// <summary>
/// The preference stores and the data folder that every <see cref="PlatformUserDataAdapter"/> works on: the
/// preferences in the config folder, and the current game, which is data rather than a setting, in a store of its
/// own ("game.json") in the data folder. The application installs them once when its loop starts; when nothing was
/// installed, the first use opens them in the running loop's folders and keeps them saved at the end of every
/// changed frame.
/// </summary>
public static class PlatformStorage
{
    /// <summary>The file of the current game's store, in the data folder.</summary>
    public const string GameFileName = "game.json";

    private static readonly HashSet<string> s_gameKeys = new(GameInfo.StoredKeys, StringComparer.Ordinal);
    private static readonly object s_lock = new();
    private static PreferenceStore? s_store;
    private static PreferenceStore? s_gameStore;
    private static string? s_dataFolder;
    private static IDisposable? s_attachment;
    private static IDisposable? s_gameAttachment;

    /// <summary>The preference store.</summary>
    public static PreferenceStore Store
    {
        get
        {
            EnsureInstalled();
            return s_store!;
        }
    }

    /// <summary>The current game's store.</summary>
    public static PreferenceStore GameStore
    {
        get
        {
            EnsureInstalled();
            return s_gameStore!;
        }
    }

    /// <summary>The folder whole files are kept in.</summary>
    public static string DataFolder
    {
        get
        {
            EnsureInstalled();
            return s_dataFolder!;
        }
    }

    /// <summary>Whether <paramref name="key"/> is one of the current game's, kept in <see cref="GameStore"/>.</summary>
    public static bool IsGameKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return s_gameKeys.Contains(key);
    }

    /// <summary>The store that keeps <paramref name="key"/>: one key names one value, whoever reads it.</summary>
    public static PreferenceStore StoreOf(string key) => IsGameKey(key) ? GameStore : Store;

    /// <summary>Uses <paramref name="store"/>, <paramref name="gameStore"/> and <paramref name="dataFolder"/> from now on.</summary>
    public static void Install(PreferenceStore store, PreferenceStore gameStore, string dataFolder)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(gameStore);
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        lock (s_lock)
        {
            Detach();
            s_store = store;
            s_gameStore = gameStore;
            s_dataFolder = dataFolder;
        }
    }

    /// <summary>
    /// Opens the preference store in <paramref name="loop"/>'s preferences folder and the game's in its data folder,
    /// keeps both saved by the loop, and installs them with the loop's data folder. Returns the preference store.
    /// </summary>
    public static PreferenceStore InstallFor(GameLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        lock (s_lock)
        {
            Detach();
            OpenFor(loop);
            return s_store!;
        }
    }

    private static void EnsureInstalled()
    {
        if (s_store is not null)
        {
            return;
        }

        lock (s_lock)
        {
            if (s_store is null)
            {
                OpenFor(GameLoop.Current);
            }
        }
    }

    // Under the lock. The store that is read first is set last, so no reader sees it before the others are there.
    private static void OpenFor(GameLoop loop)
    {
        var folder = loop.Application.DataPath;
        var store = PreferenceStore.Open(loop.Application.ConfigPath);
        var gameStore = PreferenceStore.Open(folder, GameFileName);
        s_attachment = store.AttachTo(loop);
        s_gameAttachment = gameStore.AttachTo(loop);
        s_dataFolder = folder;
        s_gameStore = gameStore;
        s_store = store;
    }

    private static void Detach()
    {
        s_attachment?.Dispose();
        s_attachment = null;
        s_gameAttachment?.Dispose();
        s_gameAttachment = null;
    }

    internal static void ResetForTests()
    {
        lock (s_lock)
        {
            Detach();
            s_store = null;
            s_gameStore = null;
            s_dataFolder = null;
        }
    }
}
