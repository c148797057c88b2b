using Engine.Frame;
using Microsoft.Extensions.Logging;
using TessaroApp.Online;
using TessaroApp.Shell.Adapters;
using TessaroApp.Shell.Common;
using TessaroApp.Shell.Logging;
using TessaroApp.Shell.Online;
using TessaroApp.Shell.Options;
using TessaroCore.Analytics;
using TessaroCore.Awards;
using TessaroCore.Challenges;
using TessaroCore.Games;
using TessaroCore.Options;
using TessaroCore.Ports;
using TessaroCore.Records;
using TessaroCore.Seeds;
using TessaroCore.Timing;
using TessaroOnline.Challenges;
using TessaroOnline.Db;

namespace TessaroApp.Shell.Startup;

public sealed partial class ManagerBase
{
    /// <summary>The version below which the first-start patch runs (always on a fresh installation).</summary>
    public const string ZeroPatchVersion = "0.9";

    private static TaskCompletionSource s_initializeCompletion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private static bool s_isStartupRunning;
    private static IDisposable? s_quitSubscription;
    private static NewSeedCreatedHandler? s_seedHandler;

    /// <summary>True once the one-time start-up has finished; never reset.</summary>
    public static bool IsInitialized { get; private set; }

    /// <summary>True when the first-start patch ran in this process (the title then offers the tutorial).</summary>
    public static bool IsFirstTimeStartup { get; private set; }

    /// <summary>Completes when the one-time start-up has finished (at once when it already has); a failed start-up fails it.</summary>
    public static Task WaitInitializeAsync() => IsInitialized ? Task.CompletedTask : s_initializeCompletion.Task;

    /// <summary>
    /// The first-start patch: on a fresh installation, or after an update from a version older than 0.9, it turns
    /// the removable-pair count on, sets the assist level to Medium, marks the release notes as seen up to this
    /// version and flags the first start. The stored version is then this version either way.
    /// </summary>
    public static void ZeroPatch()
    {
        var version = GameLoop.Current.Application.Version;
        Tools.DoPatch(ZeroPatchVersion, () =>
        {
            Settings.IsShowRemovablePairCount = true;
            Settings.AssistType = AssistType.Medium;
            PlatformSettings.Instance.LastShowReleaseNoteVersion = version;
            IsFirstTimeStartup = true;
        });
        Settings.Version = version;
    }

    private static async Task RunStartupAsync()
    {
        try
        {
            await StartupAsync();
        }
        catch (Exception e)
        {
            // Waiters learn of the failure instead of waiting for ever; the flow runner reports it.
            s_initializeCompletion.TrySetException(e);
            throw;
        }
        finally
        {
            s_isStartupRunning = false;
        }
    }

    private static async Task StartupAsync()
    {
        var loop = GameLoop.Current;

        // Quitting keeps the loop running frames until this handler's saves are done (within the quit bound),
        // so the records and the seed stock reach the disk even though their writes finish in later frames.
        s_quitSubscription?.Dispose();
        s_quitSubscription = loop.Application.AddQuitHandler(QuitAsync);
        MainThreadPoster.SetMainThread();
        loop.Tweens.DefaultAutoPlay = false;
        UserDataAdapterProvider.Initialize(() => new PlatformUserDataAdapter());
        OnlineDbProvider.Initialize(OnlineServices.CreateOnlineDb);
        ResourceExtensions.Initialize(new PlatformLocalizationResource());
        Settings.Initialize(UserDataAdapterProvider.GetUserDataAdapter());
        OnlineServices.Configure(loop);
        GameInfo.Initialize(UserDataAdapterProvider.GetUserDataAdapter());
        AppAnalytics.Initialize(new PlatformAppAnalyzer());
        var stageSizes = Tools.AvailableStageSizes;
        ChallengeManager.Initialize(null, null);
        TodaysChallengeManager.Initialize([ChallengeType.Today, ChallengeType.TodayPortrait]);
        AwardManager.Initialize(UserDataAdapterProvider.GetUserDataAdapter());
        PlayTimer.Initialize(UserDataAdapterProvider.GetUserDataAdapter());
        await BackupStartup.RecoverAsync();
        await Record.InitializeAsync(UserDataAdapterProvider.GetUserDataAdapter());
        LibraryLogs.Connect();
        await SeedProvider.InitializeAsync(UserDataAdapterProvider.GetUserDataAdapter(), stageSizes);
        if (s_seedHandler is not null)
        {
            SeedProvider.NewSeedCreated -= s_seedHandler;
        }

        s_seedHandler = OnNewSeedCreated;
        SeedProvider.NewSeedCreated += s_seedHandler;
        ZeroPatch();
        GameLog.CreateLogger("start").LogInformation("Start-up done: records, seed stock and settings loaded");
        IsInitialized = true;
        s_initializeCompletion.TrySetResult();
    }

    private static async Task QuitAsync()
    {
        if (s_seedHandler is not null)
        {
            SeedProvider.NewSeedCreated -= s_seedHandler;
            s_seedHandler = null;
        }

        if (!IsInitialized)
        {
            return;
        }

        // The timer's ticks need the main loop, which stops after this handler.
        PlayTimer.Stop();
        await Record.SaveOnSuspendAsync();
        await SeedProvider.SaveOnSuspendAsync();
        await EmbeddedOnlineServer.StopAsync();
    }

    // Runs on the seed generator's worker: the stock is turned into text there and the adapter carries the
    // file write to the main thread.
    private static void OnNewSeedCreated() => SeedStoreRunner(StoreSeedsAsync);

    private static async Task StoreSeedsAsync() => await SeedProvider.StoreSeedsAsync();

    /// <summary>Starts a seed store; the main loop's flow runner reports a failure.</summary>
    internal static Action<Func<Task>> SeedStoreRunner { get; set; } = start => GameLoop.CurrentOrNull?.Flows.Run(start, "seed store");

    internal static void ResetForTests()
    {
        if (s_seedHandler is not null)
        {
            SeedProvider.NewSeedCreated -= s_seedHandler;
            s_seedHandler = null;
        }

        s_quitSubscription = null;
        IsInitialized = false;
        IsFirstTimeStartup = false;
        s_isStartupRunning = false;
        s_initializeCompletion = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
