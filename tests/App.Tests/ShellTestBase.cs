using Engine.Frame;
using Engine.Localization;
using TessaroApp.Shell.Adapters;
using TessaroApp.Shell.Audio;
using TessaroApp.Shell.Options;
using TessaroApp.Shell.Scenes;
using TessaroApp.Shell.Startup;
using TessaroCore.Analytics;
using TessaroCore.Awards;
using TessaroCore.Data;
using TessaroCore.Games;
using TessaroCore.Options;
using TessaroCore.Ports;
using TessaroCore.Records;
using TessaroCore.Seeds;
using TessaroCore.Timing;
using TessaroCore.Tools;
using TessaroOnline.Challenges;
using TessaroOnline.Db;

namespace TessaroApp.Tests;

/// <summary>
/// Base of the shell's tests: every static service reset before and after, a data folder of the test's own
/// (kept across restarts of the application within one test), and helpers to start the real application
/// headless and to step its loop.
/// </summary>
[Collection(ShellCollection.Name)]
public abstract class ShellTestBase : IDisposable
{
    protected ShellTestBase()
    {
        DataFolder = Path.Combine(Path.GetTempPath(), "tessaro-app-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        ResetStatics();
    }

    /// <summary>The application's data folder in this test.</summary>
    protected string DataFolder { get; }

    /// <summary>The running headless loop, or null.</summary>
    protected HeadlessRunner? Runner { get; private set; }

    protected HeadlessRunner Run => Runner ?? throw new InvalidOperationException("no runner");

    /// <summary>A loop over the data folder with the storage installed, but no scenes.</summary>
    protected HeadlessRunner StartLoop()
    {
        StopLoop();
        Runner = new HeadlessRunner(TessaroApplication.CreateLoopOptions(DataFolder));
        PlatformStorage.InstallFor(Runner.Loop);
        MainThreadPoster.SetMainThread();
        return Runner;
    }

    /// <summary>Starts the real application headless (in another data folder when given) and steps until its start-up has finished.</summary>
    protected HeadlessRunner StartApplication(string? dataFolder = null)
        => StartApplication(TessaroApplication.CreateLoopOptions(dataFolder ?? DataFolder));

    /// <summary>Starts the real application headless with <paramref name="options"/> and steps until its start-up has finished.</summary>
    protected HeadlessRunner StartApplication(GameLoopOptions options)
    {
        StopLoop();
        Runner = new HeadlessRunner(options);
        TessaroApplication.Configure(Runner.Loop);
        Assert.True(PumpUntil(() => ManagerBase.IsInitialized), "the start-up did not finish");
        return Runner;
    }

    /// <summary>Ends the present run like a process end (no quit), then resets every static service, as a new process would have them.</summary>
    protected void RestartProcess()
    {
        StopLoop();
        ResetStatics();
    }

    /// <summary>Steps frames, sleeping a little between them so work on other threads and real-time delays can finish.</summary>
    protected bool PumpUntil(Func<bool> condition, double seconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < deadline)
        {
            if (condition())
            {
                return true;
            }

            if (Runner is { } runner && runner.Loop.IsRunning)
            {
                runner.Step();
            }

            Thread.Sleep(2);
        }

        return condition();
    }

    /// <summary>Pumps the loop until the task is done and gives its result (or throws its exception).</summary>
    protected T Finish<T>(Task<T> task, double seconds = 10)
    {
        Assert.True(PumpUntil(() => task.IsCompleted, seconds), "the task did not finish");
        return task.GetAwaiter().GetResult();
    }

    /// <summary>Pumps the loop until the task is done (or throws its exception).</summary>
    protected void Finish(Task task, double seconds = 10)
    {
        Assert.True(PumpUntil(() => task.IsCompleted, seconds), "the task did not finish");
        task.GetAwaiter().GetResult();
    }

    protected string DataFile(string name) => Path.Combine(DataFolder, name);

    public virtual void Dispose()
    {
        StopLoop();
        ResetStatics();
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
        }

        GC.SuppressFinalize(this);
    }

    private void StopLoop()
    {
        // The seed generator ends with its run, whichever loop ran it (this runner or a test's own window):
        // left running, its worker would go on filling and storing the stock of the tests after this one.
        SeedProvider.RequestStopGenerate();
        if (Runner is not null)
        {
            PlayTimer.Stop();
            Runner.Dispose();
            Runner = null;
        }

        SeedProvider.WorkerTask.Wait(TimeSpan.FromSeconds(30));
    }

    private static void ResetStatics()
    {
        PlayTimer.ResetForTests();
        SeedProvider.ResetForTests();
        TessaroCore.Records.Record.ResetForTests();
        GameInfo.ResetForTests();
        Settings.ResetForTests();
        AwardManager.ResetForTests();
        AppAnalytics.ResetForTests();
        DifficultyExtension.ResetLabelsForTests();
        StageSizeExtension.ResetLabelsForTests();
        ResourceExtensions.ResetForTests();
        UserDataAdapterProvider.ResetForTests();
        CoreTime.ResetForTests();
        ChallengeManager.ResetForTests();
        TodaysChallengeManager.ResetForTests();
        OnlineDbProvider.ResetForTests();
        TessaroApp.Shell.Online.EmbeddedOnlineServer.ResetForTests();
        TessaroOnline.Login.NetworkLogin.ResetForTests();
        OnlineDb.EndpointSource = null;
        ManagerBase.ResetForTests();
        SceneRegistry.ResetForTests();
        TessaroApp.Screens.Title.TitleManager.ResetForTests();
        TessaroApp.Screens.Help.MarkerHelpTour.ResetForTests();
        Sounds.ResetForTests();
        SceneSwitcher.ResetForTests();
        FadeController.ResetForTests();
        ServicesManager.ResetForTests();
        PlatformLocalizationResource.ResetForTests();
        PlatformUserDataAdapter.ResetForTests();
        PlatformStorage.ResetForTests();
        PlatformSettings.ResetForTests();
        PlatformAppAnalyzer.SendInDebugForTests = false;
        AnalyticsEventLog.Shared.Clear();
        MainThreadPoster.ResetForTests();
        StorageNotice.ResetForTests();
        Localizer.ResetForTests();
        TessaroApp.Screens.Help.MarkerHelpTour.ResetForTests();
        TessaroApp.Screens.Help.WithStageResource.ResetForTests();
    }
}
