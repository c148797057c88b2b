using Engine.Frame;
using Engine.Storage;
using Microsoft.Extensions.Logging;
using TessaroApp.Shell.Dialogs;
using TessaroApp.Shell.Logging;
using DialogFacade = TessaroApp.Shell.Dialogs.Dialogs;

namespace TessaroApp.Shell.Startup;

/// <summary>
/// Tells the player, once per run and kind, what happened to the stored data: a damaged preferences file
/// (the settings that could not be read went back to their defaults; the damaged file is kept, and where), or a
/// data folder the game cannot write (nothing is saved until it can be; the saves keep being retried). The game
/// runs on either way; the notice waits for the first scene whose dialog panel is free.
/// </summary>
public static class StorageNotice
{
    /// <summary>The notice of a damaged preferences file; its message names where the damaged copy is kept.</summary>
    public static readonly DialogResources DamagedPreferences = new(DialogType.Ok, 0, "StorageDamagedPreferences");

    /// <summary>The notice of a damaged preferences file that could not be kept aside.</summary>
    public static readonly DialogResources DamagedPreferencesNotKept = new(DialogType.Ok, 0, "StorageDamagedPreferencesNotKept");

    /// <summary>The notice of a data folder that cannot be written; its message names the folder.</summary>
    public static readonly DialogResources UnwritableDataFolder = new(DialogType.Ok, 0, "StorageUnwritableDataFolder");

    private static readonly List<(DialogResources Notice, string Where)> s_pending = [];
    private static readonly HashSet<DialogResources> s_told = [];
    private static IDisposable? s_installation;

    /// <summary>The notices shown in this run, in order.</summary>
    public static IReadOnlyCollection<DialogResources> Told => s_told;

    /// <summary>
    /// Watches <paramref name="store"/>, the current game's store <paramref name="gameStore"/> when given, and the
    /// folder <paramref name="dataFolder"/> for the life of <paramref name="loop"/>.
    /// </summary>
    public static void Install(GameLoop loop, PreferenceStore store, string dataFolder, PreferenceStore? gameStore = null)
    {
        ArgumentNullException.ThrowIfNull(loop);
        ArgumentNullException.ThrowIfNull(store);
        s_installation?.Dispose();
        if (store.DamagedFileFound)
        {
            Report(store.DamagedFileKeptAs is { } kept ? DamagedPreferences : DamagedPreferencesNotKept, store.DamagedFileKeptAs ?? store.FilePath);
        }

        if (gameStore is { DamagedFileFound: true })
        {
            // The settings notices do not fit: what was lost is at most the game to resume, which the title then does not offer.
            GameLog.CreateLogger("notice").LogWarning("The current game's file {File} was damaged; kept as {Kept}", gameStore.FilePath, gameStore.DamagedFileKeptAs ?? "(not kept)");
        }

        // The notice names the folder of the file that could not be written: the preferences live in the
        // configuration folder, the current game beside the other data.
        void OnFlushFailed(Exception _) => Report(UnwritableDataFolder, Path.GetDirectoryName(store.FilePath) ?? dataFolder);
        void OnGameFlushFailed(Exception _) => Report(UnwritableDataFolder, dataFolder);
        void OnFrameEnded() => ShowPending(loop);
        store.FlushFailed += OnFlushFailed;
        if (gameStore is not null)
        {
            gameStore.FlushFailed += OnGameFlushFailed;
        }

        loop.FrameEnded += OnFrameEnded;
        s_installation = new Removal(() =>
        {
            store.FlushFailed -= OnFlushFailed;
            if (gameStore is not null)
            {
                gameStore.FlushFailed -= OnGameFlushFailed;
            }

            loop.FrameEnded -= OnFrameEnded;
        });
    }

    /// <summary>Queues <paramref name="notice"/> about <paramref name="where"/> unless it was queued or shown in this run.</summary>
    public static void Report(DialogResources notice, string where)
    {
        ArgumentNullException.ThrowIfNull(notice);
        lock (s_pending)
        {
            if (!s_told.Contains(notice) && !s_pending.Exists(p => ReferenceEquals(p.Notice, notice)))
            {
                s_pending.Add((notice, where));
            }
        }
    }

    // Shown once the start-up is done and a scene's panel shows nothing else; the flow runner reports a failure.
    private static void ShowPending(GameLoop loop)
    {
        (DialogResources Notice, string Where) next;
        lock (s_pending)
        {
            if (s_pending.Count == 0 || !ManagerBase.IsInitialized
                || DialogFacade.DialogController is not { IsShowing: false, HasPendingResponse: false })
            {
                return;
            }

            next = s_pending[0];
            s_pending.RemoveAt(0);
            s_told.Add(next.Notice);
        }

        GameLog.CreateLogger("notice").LogInformation("Notice {Notice} shown: {Where}", next.Notice.ResourceName, next.Where);
        loop.Flows.Run(() => DialogFacade.ShowAsync(next.Notice, next.Where), "storage notice");
    }

    internal static void ResetForTests()
    {
        s_installation?.Dispose();
        s_installation = null;
        lock (s_pending)
        {
            s_pending.Clear();
            s_told.Clear();
        }
    }

    private sealed class Removal(Action remove) : IDisposable
    {
        private Action? _remove = remove;

        public void Dispose() => Interlocked.Exchange(ref _remove, null)?.Invoke();
    }
}
