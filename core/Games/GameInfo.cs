using TessaroCore.Challenges;
using TessaroCore.Data;
using TessaroCore.Ports;
using TessaroCore.Tools;
using VarnokPuzzle.Stages;
using StageJson = VarnokPuzzle.Stages.Tools;

namespace TessaroCore.Games;

/// <summary>
/// The one game in progress: its stage, counters, challenge identity and playing time. The running game is
/// stored as preferences so that it survives the application being paused or closed. Main thread only.
/// </summary>
public static class GameInfo
{
    /// <summary>Preference key of the stored stage (stage JSON).</summary>
    public const string StageKey = "Stage";

    /// <summary>Preference key of the stored playing time (ms).</summary>
    public const string PlayingTimeKey = "PlayingTime";

    /// <summary>
    /// Every preference key the current game is stored under. The game is data rather than a setting: the
    /// application keeps these keys in a store of their own, apart from the preferences.
    /// </summary>
    public static IReadOnlyList<string> StoredKeys { get; } =
    [
        nameof(UseHintCount), nameof(UseHintCountMax), nameof(UseStepbackCount), nameof(UseStepbackCountMax),
        nameof(UseCheckStuckCount), nameof(UseCheckStuckCountMax), nameof(IsGameOver), nameof(IsCodedStage),
        nameof(IsChallengeGame), nameof(ChallengeType), nameof(ChallengeNumber), StageKey, PlayingTimeKey,
    ];

    private static IUserDataAdapter? s_adapter;
    private static readonly ProviderStopwatch s_clock = new();
    private static long s_passedPlayingTime;

    /// <summary>The stage being played, or none.</summary>
    public static MinedStage? Stage { get; private set; }

    /// <summary>The playing-time clock runs.</summary>
    public static bool IsGameRun { get; private set; }

    /// <summary>The current game is a retry of the same stage.</summary>
    public static bool IsRetry { get; private set; }

    private static IUserDataAdapter Adapter => s_adapter ?? throw new InvalidOperationException("GameInfo is not initialized");

    /// <summary>Hints used in this game.</summary>
    public static int UseHintCount { get => Count(0, nameof(UseHintCount)); private set => Adapter.SetValue(value, nameof(UseHintCount)); }

    /// <summary>Hints allowed per game.</summary>
    public static int UseHintCountMax { get => Count(3, nameof(UseHintCountMax)); private set => Adapter.SetValue(value, nameof(UseHintCountMax)); }

    /// <summary>Step-backs used in this game.</summary>
    public static int UseStepbackCount { get => Count(0, nameof(UseStepbackCount)); private set => Adapter.SetValue(value, nameof(UseStepbackCount)); }

    /// <summary>Step-backs allowed per game.</summary>
    public static int UseStepbackCountMax { get => Count(1, nameof(UseStepbackCountMax)); private set => Adapter.SetValue(value, nameof(UseStepbackCountMax)); }

    /// <summary>Stuck checks used in this game.</summary>
    public static int UseCheckStuckCount { get => Count(0, nameof(UseCheckStuckCount)); private set => Adapter.SetValue(value, nameof(UseCheckStuckCount)); }

    /// <summary>Stuck checks allowed per game.</summary>
    public static int UseCheckStuckCountMax { get => Count(1, nameof(UseCheckStuckCountMax)); private set => Adapter.SetValue(value, nameof(UseCheckStuckCountMax)); }

    /// <summary>No game to resume.</summary>
    public static bool IsGameOver { get => Adapter.GetValue(true, nameof(IsGameOver)); private set => Adapter.SetValue(value, nameof(IsGameOver)); }

    /// <summary>A flag of the game carried through retries.</summary>
    public static bool IsCodedStage { get => Adapter.GetValue(false, nameof(IsCodedStage)); private set => Adapter.SetValue(value, nameof(IsCodedStage)); }

    /// <summary>The game is a daily challenge.</summary>
    public static bool IsChallengeGame { get => Adapter.GetValue(false, nameof(IsChallengeGame)); private set => Adapter.SetValue(value, nameof(IsChallengeGame)); }

    /// <summary>Type of the challenge being played.</summary>
    public static ChallengeType ChallengeType { get => Adapter.GetValue(ChallengeType.Undefined, nameof(ChallengeType)); private set => Adapter.SetValue(value, nameof(ChallengeType)); }

    /// <summary>Day number of the challenge being played.</summary>
    public static int ChallengeNumber { get => Count(0, nameof(ChallengeNumber)); private set => Adapter.SetValue(value, nameof(ChallengeNumber)); }

    /// <summary>The difficulty class of the stage's solve rate; Unspecified without a stage.</summary>
    public static Difficulty Difficulty => Stage is null ? Difficulty.Unspecified : DifficultyExtension.GetDifficulty(Stage.SolveRate);

    /// <summary>Playing time in ms: the time carried over from before the last resume plus the running clock.</summary>
    public static long PlayingTime => s_passedPlayingTime + s_clock.ElapsedMilliseconds;

    /// <summary>Hints left.</summary>
    public static int RemainHintCount => UseHintCountMax - UseHintCount;

    /// <summary>At least one hint left.</summary>
    public static bool CanUseHintCount => RemainHintCount > 0;

    /// <summary>Step-backs left.</summary>
    public static int RemainStepbackCount => UseStepbackCountMax - UseStepbackCount;

    /// <summary>At least one step-back left.</summary>
    public static bool CanUseStepbackCount => RemainStepbackCount > 0;

    /// <summary>Stuck checks left.</summary>
    public static int RemainCheckStuckCount => UseCheckStuckCountMax - UseCheckStuckCount;

    /// <summary>At least one stuck check left.</summary>
    public static bool CanUseCheckStuckCount => RemainCheckStuckCount > 0;

    /// <summary>Keeps the adapter and, unless it is a test adapter, reads a suspended game.</summary>
    public static void Initialize(IUserDataAdapter userDataAdapter)
    {
        s_adapter = userDataAdapter;
        if (userDataAdapter.IsTestMode)
        {
            return;
        }
        if (!IsGameOver)
        {
            Stage = StageJson.ParseJsonStringToMinedStage(Adapter.GetValue<string?>(null, StageKey));
            var playingTime = Adapter.GetValue(s_passedPlayingTime, PlayingTimeKey);
            s_passedPlayingTime = playingTime < 0 ? 0 : playingTime;
        }
        IsGameRun = false;
        s_clock.Reset();
    }

    /// <summary>A new free game on <paramref name="stage"/>.</summary>
    public static void CreateRandomGame(MinedStage stage) => Create(stage, false, false, ChallengeType.Undefined, 0);

    /// <summary>A new daily-challenge game on <paramref name="stage"/>.</summary>
    public static void CreateChallengeGame(MinedStage stage, ChallengeType challengeType, int challengeNumber) =>
        Create(stage, false, true, challengeType, challengeNumber);

    /// <summary>Retries the current stage from its start with the same challenge identity.</summary>
    public static void Reset()
    {
        var stage = Stage ?? throw new InvalidOperationException("no stage to reset");
        stage.Reset();
        Create(stage, IsCodedStage, IsChallengeGame, ChallengeType, ChallengeNumber);
        IsRetry = true;
    }

    /// <summary>Starts or continues the playing-time clock, unless the game is over.</summary>
    public static void Start()
    {
        if (IsGameOver)
        {
            return;
        }
        s_clock.Start();
        IsGameRun = true;
    }

    /// <summary>Stops the clock and stores the running game; nothing when the clock is not running.</summary>
    public static void PauseAndSave()
    {
        if (!s_clock.IsRunning)
        {
            return;
        }
        s_clock.Stop();
        IsGameRun = false;
        StoreStage(Stage, PlayingTime);
    }

    /// <summary>Ends the game.</summary>
    public static void End()
    {
        s_clock.Stop();
        IsGameRun = false;
        IsGameOver = true;
    }

    /// <summary>Counts one hint.</summary>
    public static void UseHint() => UseHintCount += 1;

    /// <summary>Counts one step-back.</summary>
    public static void UseStepback() => UseStepbackCount += 1;

    /// <summary>Counts one stuck check.</summary>
    public static void UseCheckStuck() => UseCheckStuckCount += 1;

    private static void Create(MinedStage stage, bool isCodedStage, bool isChallengeGame, ChallengeType challengeType, int challengeNumber)
    {
        Stage = stage;
        UseHintCount = 0;
        UseHintCountMax = 3;
        UseStepbackCount = 0;
        UseStepbackCountMax = 1;
        UseCheckStuckCount = 0;
        UseCheckStuckCountMax = 1;
        IsGameRun = false;
        // The stored board must be this game's before the game counts as running, or a crash before the
        // first pause would resume an earlier game's board.
        StoreStage(stage, 0L);
        IsGameOver = false;
        IsCodedStage = isCodedStage;
        IsChallengeGame = isChallengeGame;
        ChallengeType = challengeType;
        ChallengeNumber = challengeNumber;
        s_passedPlayingTime = 0;
        s_clock.Reset();
        IsRetry = false;
    }

    private static void StoreStage(MinedStage? stage, long playingTime)
    {
        var json = stage is null ? null : StageJson.ToJsonString(stage);
        if (json is null)
        {
            Adapter.Delete(StageKey);
        }
        else
        {
            Adapter.SetValue(json, StageKey);
        }
        Adapter.SetValue(playingTime, PlayingTimeKey);
    }

    // A counter or day number read as negative is damage of the stored value: it counts as its default.
    private static int Count(int defaultValue, string propertyName)
    {
        var value = Adapter.GetValue(defaultValue, propertyName);
        return value < 0 ? defaultValue : value;
    }

    internal static void ResetForTests()
    {
        s_adapter = null;
        Stage = null;
        IsGameRun = false;
        IsRetry = false;
        s_passedPlayingTime = 0;
        s_clock.Reset();
    }
}
