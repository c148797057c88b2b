using System.Collections.ObjectModel;
using TessaroCore.Challenges;
using TessaroCore.Data;
using TessaroCore.Records;
using TessaroCore.Tools;
using VarnokPuzzle.Board;

namespace TessaroOnline.Challenges;

/// <summary>
/// The daily challenge all players share: one per local calendar day and type. Finds or creates today's challenge
/// (the first player of the day searches its seed and registers it), enters the player, and hands the screens
/// read-only views. Runs on the main thread but for the handler of <see cref="ChallengeManager.ChallengeDataChanged"/>.
/// </summary>
public static partial class TodaysChallengeManager
{
    /// <summary>The update downloads the days from this many days ago up to today.</summary>
    public const int MaxStoredDay = 7;

    private static readonly object s_viewLock = new();
    private static readonly Dictionary<Challenge, ChallengeView> s_challengeViews = new();
    private static readonly Dictionary<Challenge, ChallengeResultView> s_challengeResultViews = new();

    // Guarded by ChallengeManager.SyncRoot: the handler runs on the thread that sent a result.
    private static readonly Dictionary<ChallengeType, bool> s_isDirtyData = new();

    private static readonly Dictionary<ChallengeType, SemaphoreSlim> s_updateGates = new();
    private static bool s_isSubscribed;

    /// <summary>The stage sizes of each challenge type, in order.</summary>
    public static IReadOnlyDictionary<ChallengeType, IReadOnlyList<StageSize>> AvailableStageSizesForChallengeType { get; } =
        new ReadOnlyDictionary<ChallengeType, IReadOnlyList<StageSize>>(new Dictionary<ChallengeType, IReadOnlyList<StageSize>>
        {
            [ChallengeType.Today] = Array.AsReadOnly(new[] { StageSize.L14_6, StageSize.L16_7, StageSize.L17_8 }),
            [ChallengeType.TodayPortrait] = Array.AsReadOnly(new[] { StageSize.P8_10, StageSize.P9_12, StageSize.P10_12 }),
        });

    /// <summary>The difficulties a daily challenge may have.</summary>
    public static IReadOnlyList<Difficulty> AllowedDifficulty { get; } =
        Array.AsReadOnly(new[] { Difficulty.Easy, Difficulty.Normal, Difficulty.Difficult, Difficulty.VeryDifficult });

    /// <summary>The challenge types given to <see cref="Initialize"/>, in that order.</summary>
    public static IReadOnlyList<ChallengeType> AvailableChallengeTypes { get; private set; } = Array.Empty<ChallengeType>();

    /// <summary>Keeps the offered types and follows accepted results. No network access.</summary>
    public static void Initialize(IEnumerable<ChallengeType> availableChallengeTypes)
    {
        ArgumentNullException.ThrowIfNull(availableChallengeTypes);
        var types = availableChallengeTypes.ToArray();
        if (types.Length == 0)
        {
            // No parameter name: it would be appended to the system's fixed message.
            throw new ArgumentException("availableChallengeTypes is empty");
        }
        AvailableChallengeTypes = Array.AsReadOnly(types);
        lock (ChallengeManager.SyncRoot)
        {
            if (!s_isSubscribed)
            {
                ChallengeManager.ChallengeDataChanged += OnChallengeDataChanged;
                TessaroOnline.Login.NetworkLogin.IdentityRejected += ForgetPlayerViews;
                s_isSubscribed = true;
            }
        }
    }

    /// <summary>The type, when it is available.</summary>
    /// <exception cref="InvalidChallengeTypeException">The type is not available.</exception>
    public static ChallengeType CheckChallengeType(ChallengeType challengeType) =>
        AvailableChallengeTypes.Contains(challengeType) ? challengeType : throw new InvalidChallengeTypeException();

    /// <summary>The day number of the local date <paramref name="daysAgo"/> days before today.</summary>
    public static int GetDaysFromEpoch(int daysAgo) => CoreTime.Today.AddDays(-daysAgo).DaysFromEpoh();

    /// <summary>The cached challenge of that day, open or not.</summary>
    public static Challenge? GetChallengeDaysAgo(ChallengeType challengeType, int daysAgo) =>
        ChallengeManager.GetChallenge(challengeType, GetDaysFromEpoch(daysAgo));

    /// <summary>Today's cached challenge when it is open.</summary>
    public static Challenge? GetTodaysChallenge(ChallengeType challengeType)
    {
        CheckChallengeType(challengeType);
        var challenge = GetChallengeDaysAgo(challengeType, 0);
        return challenge is { IsOpen: true } ? challenge : null;
    }

    /// <summary>Today's challenge is open and the player has no result in it, or is still challenging, or failed.</summary>
    public static bool CanTryTodaysChallenge(ChallengeType challengeType)
    {
        var challenge = GetTodaysChallenge(challengeType);
        if (challenge is null)
        {
            return false;
        }
        var result = ChallengeManager.GetChallengeResult(challenge);
        return result is null || result.ChallengeStatus is ChallengeStatus.Challenging or ChallengeStatus.Failure;
    }

    /// <summary>The dirty mark: the type's statistics are refreshed at the next update whatever their age; true when unset.</summary>
    public static bool IsDirtyData(ChallengeType challengeType)
    {
        lock (ChallengeManager.SyncRoot)
        {
            return !s_isDirtyData.TryGetValue(challengeType, out var isDirty) || isDirty;
        }
    }

    /// <summary>The cached totals of the type, or all zeros (not cached) when none are.</summary>
    public static TotalChallengeStatistics GetTotalChallengeStatistics(ChallengeType challengeType)
    {
        CheckChallengeType(challengeType);
        return ChallengeManager.GetTotalChallengeStatistics(challengeType) ?? new TotalChallengeStatistics(0, 0, 0, 0);
    }

    /// <summary>The cached streak counts of the type, or all zeros (not cached) when none are.</summary>
    public static ClearStreakCounts GetClearStreakCount(ChallengeType challengeType)
    {
        CheckChallengeType(challengeType);
        return ChallengeManager.GetClearStreakCount(challengeType) ?? new ClearStreakCounts(0, 0, 0, 0, 0, 0, 0, false);
    }

    /// <summary>The view of that day's challenge and its statistics; an empty view (not cached) when there is none.</summary>
    public static ChallengeView GetChallengeView(ChallengeType challengeType, int daysAgo)
    {
        CheckChallengeType(challengeType);
        var challenge = GetChallengeDaysAgo(challengeType, daysAgo);
        if (challenge is null)
        {
            return new ChallengeView(null, null);
        }
        lock (s_viewLock)
        {
            if (!s_challengeViews.TryGetValue(challenge, out var view))
            {
                view = new ChallengeView(challenge, ChallengeManager.GetChallengeStatistics(challenge));
                s_challengeViews[challenge] = view;
            }
            return view;
        }
    }

    /// <summary>The view of the player's result in that day's challenge; an empty view (not cached) when there is none.</summary>
    public static ChallengeResultView GetChallengeResultView(ChallengeType challengeType, int daysAgo)
    {
        CheckChallengeType(challengeType);
        var challenge = GetChallengeDaysAgo(challengeType, daysAgo);
        if (challenge is null)
        {
            return new ChallengeResultView(null, null);
        }
        lock (s_viewLock)
        {
            if (!s_challengeResultViews.TryGetValue(challenge, out var view))
            {
                view = new ChallengeResultView(ChallengeManager.GetChallengeResult(challenge), ChallengeManager.GetChallengeStatistics(challenge));
                s_challengeResultViews[challenge] = view;
            }
            return view;
        }
    }

    /// <summary>Empties the views and the dirty marks, then forgets the player (<see cref="ChallengeManager.ClearPlayer"/>).</summary>
    public static void ClearPlayer()
    {
        ForgetPlayerViews();
        ChallengeManager.ClearPlayer();
    }

    // The views hold the player's results; a rejected identity takes them along, as the challenge manager's results.
    private static void ForgetPlayerViews()
    {
        ClearViews();
        lock (ChallengeManager.SyncRoot)
        {
            s_isDirtyData.Clear();
        }
    }

    private static void ClearViews()
    {
        lock (s_viewLock)
        {
            s_challengeViews.Clear();
            s_challengeResultViews.Clear();
        }
    }

    private static void SetDirty(ChallengeType challengeType, bool isDirty)
    {
        lock (ChallengeManager.SyncRoot)
        {
            s_isDirtyData[challengeType] = isDirty;
        }
    }

    private static void OnChallengeDataChanged(ChallengeType challengeType)
    {
        if (AvailableChallengeTypes.Contains(challengeType))
        {
            SetDirty(challengeType, true);
        }
    }

    internal static void ResetForTests()
    {
        lock (ChallengeManager.SyncRoot)
        {
            s_isDirtyData.Clear();
            s_isSubscribed = false;
            TessaroOnline.Login.NetworkLogin.IdentityRejected -= ForgetPlayerViews;
            s_updateGates.Clear();
        }
        ClearViews();
        AvailableChallengeTypes = Array.Empty<ChallengeType>();
        SolveRateSearch = SearchSolveRateAsync;
        PickStageSizeIndex = Random.Shared.Next;
    }
}
