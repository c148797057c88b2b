/*
 * Drives SeedProvider's background worker with fake candidates whose rates each test picks, and
 * judges it by its log lines, its flags and the stock it leaves. A test initializes the stock,
 * sets the rates or a hook that runs during a search, and starts the worker through Refill,
 * Prepare, StartGenerateSeed or Restart. It then waits for the worker to end by itself or asks it
 * to stop. The provider is reached statically, so a worker should have ended before its test
 * returns. Waits for the worker are bounded by WorkerTimeout, so a hang shows as a failure.
 */
using System.Collections.Concurrent;
using TessaroCore.Data;
using TessaroCore.Seeds;
using TessaroCore.Tests.Fakes;
using VarnokPuzzle.Board;

namespace TessaroCore.Tests.Seeds;

public sealed class SeedGeneratorTests : CoreServicesTest
{
    /// <summary>
    /// The three rates fall into the classes VeryEasy, Easy and Normal. Cycled in this order, they
    /// make seeds 1, 4 and 7 VeryEasy, seeds 2, 5 and 8 Easy, and seeds 3, 6 and 9 Normal.
    /// </summary>
    private const double VeryEasyRate = 0.99;
    private const double EasyRate = 0.9;
    private const double NormalRate = 0.7;

    private static readonly TimeSpan WorkerTimeout = TimeSpan.FromSeconds(20);
    private readonly FakeCandidates _candidates = new();
    /// <summary>
    /// Concurrent because the worker logs from its own thread while the test reads.
    /// </summary>
    private readonly ConcurrentQueue<string> _logs = new();

    public SeedGeneratorTests()
    {
        _candidates.Install();
        SeedProvider.Logger = _logs.Enqueue;
    }

    /// <summary>
    /// Puts the fakes and the log sink in place again after initialization, so that the worker runs
    /// with them whatever initialization did to those static members.
    /// </summary>
    private async Task InitializeSeedsAsync(params StageSize[] sizes)
    {
        await SeedProvider.InitializeAsync(NewAdapter(), sizes);
        _candidates.Install();
        SeedProvider.Logger = _logs.Enqueue;
    }

    /// <summary>
    /// Reads WorkerTask at the moment of the call, so it waits for the worker current then and not
    /// for one started later. A faulted task would throw here.
    /// </summary>
    private static Task WaitForWorkerAsync() => SeedProvider.WorkerTask.WaitAsync(WorkerTimeout);

    /// <summary>
    /// Copies the queue on each access; keep the result in a local when several checks must see the
    /// same lines.
    /// </summary>
    private List<string> Logs => _logs.ToList();

    /// <summary>
    /// Refill works in Deep mode towards Normal. Seeds 3, 6 and 9 hit that target, which gives
    /// Normal its three seeds, and then the worker moves through the wider modes until each
    /// essential class holds at least three.
    /// </summary>
    [Fact]
    public async Task DeepAcceptsOffTargetClassesOnlyWhileTheirListIsEmptyThenWidensUntilAllIsFull()
    {
        await InitializeSeedsAsync(StageSize.L14_6);
        _candidates.Rates = FakeCandidates.Cycle(VeryEasyRate, EasyRate, NormalRate);
        var raised = 0;
        SeedProvider.NewSeedCreated += () => Interlocked.Increment(ref raised);

        SeedProvider.Refill(StageSize.L14_6, Difficulty.Normal);
        await WaitForWorkerAsync();

        var logs = Logs;
        // Seeds 1 and 2 fill the empty VeryEasy and Easy lists; 4 and 5 are off-target with stocked lists.
        Assert.Equal(new[] { 1, 2, 3, 6, 9 }, SecondChecks(logs).Take(5));
        Assert.Contains("... and stocked yet.", logs);
        Assert.True(IsInOrder(logs, "Mode changes to Prepare.", "Mode changes to Spread.", "Mode changes to All.", "generate task is over.", "Generator is stopped."));
        foreach (var difficulty in DifficultyExtension.EssentialDifficulties[StageSize.L14_6])
        {
            Assert.InRange(SeedProvider.GetStockCount(StageSize.L14_6, difficulty), 3, SeedProvider.MaxStoreSeedCount);
        }
        // Each seed that reaches the second check raises the event once, so the two counts must
        // agree.
        Assert.Equal(SecondChecks(logs).Count, raised);
        Assert.False(SeedProvider.IsGenerating);
        Assert.False(SeedProvider.IsStopRequested);
        // The target stays Deep although the running mode went on to All: it holds what was asked
        // for, which is what Restart takes up.
        Assert.Equal(GeneratorMode.Deep, SeedProvider.TargetGeneratorMode);
    }

    /// <summary>
    /// A rate of 0.3 files as VeryDifficult, harder than the Normal target. Such candidates must
    /// still not be turned down as not required.
    /// </summary>
    [Fact]
    public async Task HardestSelectableClassTakesAnyHarderSeed()
    {
        await InitializeSeedsAsync(StageSize.L14_6);
        _candidates.Rates = FakeCandidates.Cycle(0.3);

        SeedProvider.Refill(StageSize.L14_6, Difficulty.Normal);
        await WaitUntilAsync(() => SeedProvider.GetStockCount(StageSize.L14_6, Difficulty.VeryDifficult) >= 1);
        SeedProvider.RequestStopGenerate();
        await WaitForWorkerAsync();

        Assert.DoesNotContain(Logs, l => l.Contains("is NOT required", StringComparison.Ordinal));
    }

    [Fact]
    public async Task PrepareServesAnEmptySizeFirst()
    {
        await InitializeSeedsAsync(StageSize.L14_6, StageSize.P8_10);
        SeedProvider.RegisterSeed(StageSize.L14_6, 9001, NormalRate);
        // With a rate of zero no candidate can be stocked, so P8_10 stays empty while the worker
        // runs.
        _candidates.Rates = _ => (0, 0);

        SeedProvider.Prepare(StageSize.L14_6);
        await WaitUntilAsync(() => !_candidates.Made.IsEmpty);
        SeedProvider.RequestStopGenerate();
        await WaitForWorkerAsync();

        Assert.True(_candidates.Made.TryPeek(out var first));
        Assert.Equal(StageSize.P8_10, first.Size);
        // L14_6 was asked for but already holds a seed, so the empty P8_10 goes first, beginning
        // with its easiest class.
        Assert.Contains(Logs, l => l.StartsWith("Mode:Prepare StageSize:P8_10 Difficulty:VeryEasy Seed:", StringComparison.Ordinal));
    }

    [Fact]
    public async Task APreciseRateIntoAFullListStillRaisesTheEvent()
    {
        await InitializeSeedsAsync(StageSize.L14_6);
        for (var seed = 1; seed <= SeedProvider.MaxStoreSeedCount; seed++)
        {
            SeedProvider.RegisterSeed(StageSize.L14_6, 5000 + seed, EasyRate);
        }
        // The first value is the rough rate and the second the precise one. The rough 0.7 matches
        // the Normal target and passes, then the precise 0.9 files the seed under Easy, which is
        // full. The seed is dropped, yet the event must come, or a listener waiting for it would
        // hang.
        _candidates.Rates = _ => (NormalRate, EasyRate);
        var raised = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        SeedProvider.NewSeedCreated += () => raised.TrySetResult();

        SeedProvider.Refill(StageSize.L14_6, Difficulty.Normal);
        await raised.Task.WaitAsync(WorkerTimeout);
        SeedProvider.RequestStopGenerate();
        await WaitForWorkerAsync();

        Assert.Contains(Logs, l => l == "Dispose seed for [L14_6][Easy] due to full of capacity.");
        Assert.Equal(SeedProvider.MaxStoreSeedCount, SeedProvider.GetStockCount(StageSize.L14_6, Difficulty.Easy));
    }

    [Fact]
    public async Task AStopCancelsTheSearchInProgressAndClearsBothFlags()
    {
        await InitializeSeedsAsync(StageSize.L14_6);
        var inSearch = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Keeps the search busy until the stop reaches its options; if the stop did not cancel
        // them, the worker would not end and the wait below would time out.
        _candidates.DuringSearch = async options =>
        {
            inSearch.TrySetResult();
            while (!options.IsCanceled)
            {
                await Task.Delay(5);
            }
        };

        // With no worker running there is nothing to stop, and a flag left set here would linger
        // into the next start.
        SeedProvider.RequestStopGenerate();
        Assert.False(SeedProvider.IsStopRequested);

        SeedProvider.Refill(StageSize.L14_6, Difficulty.Normal);
        await inSearch.Task.WaitAsync(WorkerTimeout);
        SeedProvider.RequestStopGenerate();
        Assert.True(SeedProvider.IsStopRequested);
        await WaitForWorkerAsync();

        Assert.True(IsInOrder(Logs, "Request stop Generator.", "Unsolvable seed.", "Generator is stopped."));
        Assert.False(SeedProvider.IsGenerating);
        Assert.False(SeedProvider.IsStopRequested);
    }

    [Fact]
    public async Task AStartWhileStoppingOnlyRecordsTheTargetAndRestartServesIt()
    {
        await InitializeSeedsAsync(StageSize.L14_6, StageSize.P8_10);
        var inSearch = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Ignores the cancellation on purpose, so that the worker is still stopping when the next
        // start arrives.
        _candidates.DuringSearch = async _ =>
        {
            inSearch.TrySetResult();
            await release.Task;
        };

        SeedProvider.Refill(StageSize.L14_6, Difficulty.Normal);
        await inSearch.Task.WaitAsync(WorkerTimeout);
        var firstWorker = SeedProvider.WorkerTask;
        SeedProvider.RequestStopGenerate();
        SeedProvider.StartGenerateSeed(GeneratorMode.Spread, StageSize.P8_10, Difficulty.Easy);

        // No second worker may start beside the stopping one; the call leaves its mode, size and
        // difficulty behind for Restart.
        Assert.Same(firstWorker, SeedProvider.WorkerTask);
        Assert.Equal((GeneratorMode.Spread, StageSize.P8_10, Difficulty.Easy),
            (SeedProvider.TargetGeneratorMode, SeedProvider.TargetStageSize, SeedProvider.TargetDifficulty));
        release.SetResult();
        await firstWorker.WaitAsync(WorkerTimeout);
        Assert.False(SeedProvider.IsGenerating);

        _candidates.DuringSearch = null;
        _candidates.Rates = _ => (0, 0);
        // Forgets the L14_6 candidates of the first worker, so that the one peeked at below comes
        // from the restarted worker.
        _candidates.Made.Clear();
        SeedProvider.Restart();
        Assert.True(SeedProvider.IsGenerating);
        await WaitUntilAsync(() => !_candidates.Made.IsEmpty);
        SeedProvider.RequestStopGenerate();
        await WaitForWorkerAsync();
        Assert.True(_candidates.Made.TryPeek(out var made));
        Assert.Equal(StageSize.P8_10, made.Size);
    }

    /// <summary>
    /// Covers both early cases: first no stock has been initialized, then the stock is there but no
    /// start has set a target size.
    /// </summary>
    [Fact]
    public async Task RestartDoesNothingBeforeAnyStartOrBeforeTheStockIsRestored()
    {
        SeedProvider.Restart();
        Assert.False(SeedProvider.IsGenerating);

        await InitializeSeedsAsync(StageSize.L14_6);
        SeedProvider.Restart();
        Assert.False(SeedProvider.IsGenerating);
        Assert.Equal(StageSize.UNDEFINED, SeedProvider.TargetStageSize);
    }

    /// <summary>
    /// The worker catches the exception and reports it as an event, so WorkerTask ends without a
    /// fault. The target outlives the error, which lets Restart go on once working candidates are
    /// installed again.
    /// </summary>
    [Fact]
    public async Task AnErrorInTheWorkerIsReportedAndEndsIt()
    {
        await InitializeSeedsAsync(StageSize.L14_6);
        SeedProvider.CandidateFactory = (_, _) => throw new InvalidOperationException("boom");

        SeedProvider.Refill(StageSize.L14_6, Difficulty.Normal);
        await WaitForWorkerAsync();

        Assert.Contains(Analyzer.Events, e => e.Name == "FatalError" && (string?)e.Parameters!["Message"] == "SeedProvider:boom");
        Assert.False(SeedProvider.IsGenerating);
        _candidates.Install();
        _candidates.Rates = FakeCandidates.Cycle(VeryEasyRate, EasyRate, NormalRate);
        SeedProvider.Restart();
        Assert.True(SeedProvider.IsGenerating);
        await WaitForWorkerAsync();
    }

    [Fact]
    public async Task AfterAStormOfStartsAndStopsAStartAlwaysRunsAWorker()
    {
        await InitializeSeedsAsync(StageSize.L14_6);
        _candidates.Rates = FakeCandidates.Cycle(VeryEasyRate, EasyRate, NormalRate);
        // The constant seed repeats the same pauses in each run. They range from 0 to 3999 spins,
        // so the stop meets the worker at different stages of its life.
        var random = new Random(1234);

        for (var round = 0; round < 300; round++)
        {
            // An already full stock would leave the worker nothing to do, so each round starts
            // with empty lists.
            SeedProvider.ClearStoredSeeds();
            SeedProvider.Refill(StageSize.L14_6, Difficulty.Normal);
            var spins = random.Next(0, 4000);
            for (var i = 0; i < spins; i++)
            {
                Thread.SpinWait(10);
            }
            SeedProvider.RequestStopGenerate();
            // In rounds 0, 3, 6 and so on a restart follows the stop at once and may meet a worker
            // that is still stopping.
            if (round % 3 == 0)
            {
                SeedProvider.Restart();
            }
        }
        SeedProvider.RequestStopGenerate();
        await WaitUntilAsync(() => !SeedProvider.IsGenerating);
        await WaitForWorkerAsync();
        Assert.False(SeedProvider.IsStopRequested);

        SeedProvider.ClearStoredSeeds();
        SeedProvider.Refill(StageSize.L14_6, Difficulty.Normal);
        Assert.True(SeedProvider.IsGenerating);
        await WaitForWorkerAsync();
        // Unspecified means that no essential class is short of seeds, so this last worker did its
        // whole job and was not cut off by a leftover stop.
        Assert.Equal(Difficulty.Unspecified, SeedProvider.GetInsufficientDifficulty(StageSize.L14_6));
    }

    /// <summary>
    /// Takes the number between "Seed:" and the first space, so a line starting "Seed:12 " and
    /// ending in the second check gives 12. The order of the log is kept.
    /// </summary>
    private static List<int> SecondChecks(List<string> logs) => logs
        .Where(l => l.StartsWith("Seed:", StringComparison.Ordinal) && l.EndsWith("-> second check...", StringComparison.Ordinal))
        .Select(l => int.Parse(l["Seed:".Length..l.IndexOf(' ', StringComparison.Ordinal)], System.Globalization.CultureInfo.InvariantCulture))
        .ToList();

    /// <summary>
    /// Looks for the expected lines as a subsequence: other lines may stand between them, but each
    /// must come after the one before it. The index moves on a match, and reaching the end means
    /// that all were found.
    /// </summary>
    private static bool IsInOrder(List<string> logs, params string[] expected)
    {
        var index = 0;
        foreach (var line in logs)
        {
            if (index < expected.Length && line == expected[index])
            {
                index++;
            }
        }
        return index == expected.Length;
    }

    /// <summary>
    /// Polls every 2 ms and tests the condition before the deadline, so a condition that already
    /// holds passes without a wait.
    /// </summary>
    private static async Task WaitUntilAsync(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow + WorkerTimeout;
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "condition not reached in time");
            await Task.Delay(2);
        }
    }
}
