using Engine.Frame;
using Engine.Storage;

namespace TessaroApp.Shell.Adapters;

/// <summary>
/// The preference store and the data folder that every <see cref="PlatformUserDataAdapter"/> works on.
/// The application installs them once when its loop starts; when nothing was installed, the first use opens
/// the store in the running loop's preferences folder and keeps it saved at the end of every changed frame.
/// </summary>
public static class PlatformStorage
{
    private static readonly object s_lock = new();
    private static PreferenceStore? s_store;
    private static string? s_dataFolder;
    private static IDisposable? s_attachment;

    /// <summary>The preference store.</summary>
    public static PreferenceStore Store
    {
        get
        {
            EnsureInstalled();
            return s_store!;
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

    /// <summary>Uses <paramref name="store"/> and <paramref name="dataFolder"/> from now on.</summary>
    public static void Install(PreferenceStore store, string dataFolder)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        lock (s_lock)
        {
            s_attachment?.Dispose();
            s_attachment = null;
            s_store = store;
            s_dataFolder = dataFolder;
        }
    }

    /// <summary>
    /// Opens the store in <paramref name="loop"/>'s preferences folder, keeps it saved by the loop, and installs it
    /// with the loop's data folder.
    /// </summary>
    public static PreferenceStore InstallFor(GameLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        var folder = loop.Application.DataPath;
        var store = PreferenceStore.Open(loop.Application.ConfigPath);
        Install(store, folder);
        lock (s_lock)
        {
            s_attachment = store.AttachTo(loop);
        }

        return store;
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
                var loop = GameLoop.Current;
                var folder = loop.Application.DataPath;
                var store = PreferenceStore.Open(loop.Application.ConfigPath);
                s_attachment = store.AttachTo(loop);
                s_dataFolder = folder;
                s_store = store;
            }
        }
    }

    internal static void ResetForTests()
    {
        lock (s_lock)
        {
            s_attachment?.Dispose();
            s_attachment = null;
            s_store = null;
            s_dataFolder = null;
        }
    }
}
