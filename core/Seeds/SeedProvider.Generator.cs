using TessaroCore.Data;
using VarnokPuzzle.Board;
using VarnokPuzzle.Search;

namespace TessaroCore.Seeds;

public static partial class SeedProvider
{
    // Guards the start, stop and finish decisions together with the targets, so a stop can never outlive
    // its worker and a start never lands between a worker's last look at the targets and its end.
    private static readonly object s_generatorLock = new();
    private static volatile bool s_isGenerating;
    private static volatile bool s_isStopRequested;
    private static bool s_isTargetChanged;
    private static GeneratorMode s_targetGeneratorMode;
    private static StageSize s_targetStageSize = StageSize.UNDEFINED;
    private static Difficulty s_targetDifficulty;
    private static SearchOptions? _presentSearchOptions;
    private static Task s_workerTask = Task.CompletedTask;

    private static readonly Random s_random = new();

    /// <summary>Raised on the worker's thread after each precisely rated candidate, also when the stock refused it.</summary>
    public static event NewSeedCreatedHandler? NewSeedCreated;

    /// <summary>A worker has been started and has not ended.</summary>
    public static bool IsGenerating => s_isGenerating;

    /// <summary>A stop was asked for and the worker has not ended yet.</summary>
    public static bool IsStopRequested => s_isStopRequested;

    /// <summary>Mode of the last requested start.</summary>
    public static GeneratorMode TargetGeneratorMode { get { lock (s_generatorLock) { return s_targetGeneratorMode; } } }

    /// <summary>Stage size of the last requested start; UNDEFINED before the first.</summary>
    public static StageSize TargetStageSize { get { lock (s_generatorLock) { return s_targetStageSize; } } }

    /// <summary>Difficulty of the last requested start.</summary>
    public static Difficulty TargetDifficulty { get { lock (s_generatorLock) { return s_targetDifficulty; } } }

    // Test seams: how a candidate is made and rated, and where its seed comes from.
    internal static Func<StageSize, int, ISeedCandidate> CandidateFactory { get; set; } = DefaultCandidateFactory;

    internal static Func<int> SeedSource { get; set; } = DefaultSeedSource;

    /// <summary>The running (or last) worker, for tests that wait for its end.</summary>
    internal static Task WorkerTask { get { lock (s_generatorLock) { return s_workerTask; } } }

    /// <summary>Records the target and starts a worker unless one runs or a stop is pending.</summary>
    /// <exception cref="InvalidStageSizeException">The size is not offered.</exception>
    public static void StartGenerateSeed(GeneratorMode generatorMode, StageSize targetStageSize, Difficulty targetDifficulty)
    {
        CheckAvailableStageSize(targetStageSize);
        bool startWorker;
        lock (s_generatorLock)
        {
            s_targetGeneratorMode = generatorMode;
            s_targetStageSize = targetStageSize;
            s_targetDifficulty = targetDifficulty;
            s_isTargetChanged = true;
            startWorker = !s_isGenerating && !s_isStopRequested;
            if (startWorker)
            {
                s_isGenerating = true;
                s_workerTask = Task.Run(RunWorkerAsync);
            }
        }
        Log(Format("Set Mode:{0} StageSize:{1} Difficulty:{2}", generatorMode, targetStageSize, targetDifficulty));
    }

    /// <summary>Generates for the size and difficulty first (mode Deep).</summary>
    public static void Refill(StageSize stageSize, Difficulty difficulty) => StartGenerateSeed(GeneratorMode.Deep, stageSize, difficulty);

    /// <summary>Generates for sizes without seeds first (mode Prepare).</summary>
    public static void Prepare(StageSize stageSize) => StartGenerateSeed(GeneratorMode.Prepare, stageSize, Difficulty.Unspecified);

    /// <summary>Starts again with the last requested target; nothing before the first request or before the stock is restored.</summary>
    public static void Restart()
    {
        GeneratorMode mode;
        StageSize size;
        Difficulty difficulty;
        lock (s_generatorLock)
        {
            (mode, size, difficulty) = (s_targetGeneratorMode, s_targetStageSize, s_targetDifficulty);
        }
        if (IsInitialized && size != StageSize.UNDEFINED)
        {
            StartGenerateSeed(mode, size, difficulty);
        }
    }

    /// <summary>Asks the running worker to end and cancels its search in progress; does not wait.</summary>
    public static void RequestStopGenerate()
    {
        SearchOptions? options;
        lock (s_generatorLock)
        {
            if (!s_isGenerating || s_isStopRequested)
            {
                return;
            }
            s_isStopRequested = true;
            options = _presentSearchOptions;
        }
        options?.Cancel();
        Log("Request stop Generator.");
    }

    /// <summary>Stops the generator and stores the stock when unsaved (pause, quit, stage creation).</summary>
    public static async Task SaveOnSuspendAsync()
    {
        RequestStopGenerate();
        if (!s_isSaved)
        {
            Log("Seed data is NOT stored yet...");
            await StoreSeedsAsync();
        }
    }

    private static ISeedCandidate DefaultCandidateFactory(StageSize stageSize, int seed) => new MinedStageCandidate(stageSize, seed);

    // Only the worker draws, and one worker runs at a time; the lock covers the moment two overlap at a hand-over.
    private static int DefaultSeedSource()
    {
        lock (s_random)
        {
            return s_random.Next();
        }
    }

    internal static void ResetForTests()
    {
        lock (s_generatorLock)
        {
            s_isGenerating = false;
            s_isStopRequested = false;
            s_isTargetChanged = false;
            s_targetGeneratorMode = GeneratorMode.Deep;
            s_targetStageSize = StageSize.UNDEFINED;
            s_targetDifficulty = Difficulty.Unspecified;
            _presentSearchOptions = null;
            s_workerTask = Task.CompletedTask;
        }
        NewSeedCreated = null;
        CandidateFactory = DefaultCandidateFactory;
        SeedSource = DefaultSeedSource;
        Logger = null;
        lock (s_lock)
        {
            s_storedSeeds = new();

            // Counted on, never reset: a store of the last run ending late must not find its copy's count
            // again and mark this run's stock saved.
            s_changeCount++;
        }
        s_storeGate = new SemaphoreSlim(1, 1);
        s_isSaved = true;
        s_userDataAdapter = null;
        AvailableStageSizes = Array.Empty<StageSize>();
        IsInitialized = false;
    }
}
