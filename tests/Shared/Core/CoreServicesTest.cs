using Microsoft.Extensions.Time.Testing;
using Tessaro.Tests.Shared.Core.Fakes;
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

namespace Tessaro.Tests.Shared.Core;

/// <summary>
/// Base of the tests of the static services: a fresh store, a fake clock in a zone nine hours east of UTC
/// (so local and UTC dates differ at times), a string table answering every key, and a recording analyzer.
/// </summary>
[Collection(CollectionName)]
public abstract class CoreServicesTest : IDisposable
{
    /// <summary>
    /// The name of the one collection of these tests. xunit finds a collection's definition only in the test
    /// assembly itself, so each test project that derives from this base defines it under this name.
    /// </summary>
    public const string CollectionName = "CoreServices";

    protected static readonly TimeZoneInfo TestZone =
        TimeZoneInfo.CreateCustomTimeZone("Tessaro+9", TimeSpan.FromHours(9), "Tessaro+9", "Tessaro+9");

    protected CoreServicesTest()
    {
        ResetStatics();
        Clock = new FakeTimeProvider(new DateTimeOffset(2026, 3, 10, 1, 0, 0, TimeSpan.Zero));
        Clock.SetLocalTimeZone(TestZone);
        CoreTime.Provider = Clock;
        ResourceExtensions.Initialize(Localization);
        AppAnalytics.Initialize(Analyzer);
        AppAnalytics.SendInDebugForTests = true;
        Settings.Initialize(NewAdapter());
        AwardManager.Initialize(NewAdapter());
    }

    protected TestStore Store { get; } = new();

    protected FakeTimeProvider Clock { get; }

    protected FakeLocalization Localization { get; } = new();

    protected RecordingAnalyzer Analyzer { get; } = new();

    /// <summary>Local "now" of the fake clock.</summary>
    protected DateTime LocalNow => Clock.GetLocalNow().DateTime;

    protected TestUserDataAdapter NewAdapter(bool isTestMode = true) => new(Store, isTestMode);

    protected Task InitializeRecordsAsync() => Record.InitializeAsync(NewAdapter());

    /// <summary>Runs a task that waits on the fake clock, moving the clock until it completes.</summary>
    protected async Task<T> RunWithClockAsync<T>(Task<T> task)
    {
        // Bounded by real time, not by a count of steps: on a loaded machine the work between two clock
        // waits can take long, and a task left waiting on a clock nobody moves would hang the run.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (!task.IsCompleted && DateTime.UtcNow < deadline)
        {
            Clock.Advance(TimeSpan.FromMilliseconds(50));
            await Task.Delay(1);
        }
        Assert.True(task.IsCompleted, "the task did not finish while the clock moved");
        return await task;
    }

    protected async Task RunWithClockAsync(Task task) => await RunWithClockAsync(task.ContinueWith(t => { t.GetAwaiter().GetResult(); return 0; }, TaskScheduler.Default));

    public virtual void Dispose()
    {
        SeedProvider.RequestStopGenerate();
        SeedProvider.WorkerTask.Wait(TimeSpan.FromSeconds(30));
        ResetStatics();
        Store.Dispose();
        GC.SuppressFinalize(this);
    }

    private static void ResetStatics()
    {
        PlayTimer.ResetForTests();
        SeedProvider.ResetForTests();
        Record.ResetForTests();
        GameInfo.ResetForTests();
        Settings.ResetForTests();
        AwardManager.ResetForTests();
        AppAnalytics.ResetForTests();
        DifficultyExtension.ResetLabelsForTests();
        StageSizeExtension.ResetLabelsForTests();
        ResourceExtensions.ResetForTests();
        UserDataAdapterProvider.ResetForTests();
        CoreTime.ResetForTests();
    }
}
