using TessaroCore.Challenges;
using TessaroCore.Ports;
using TessaroOnline.Db;
using TessaroOnline.Login;

namespace TessaroOnline.Challenges;

/// <summary>
/// Keeps the daily challenges in step with the online database: per type the challenges by day number, the player's
/// results, the statistics, totals and streaks, and a one-entry outbox of the last finished challenge game, sent on
/// a worker and again before every refresh until the server has it. Only the outbox is stored. No operation lets a
/// request failure escape: each is reported to <see cref="NetworkLogin"/>.
/// </summary>
public static partial class ChallengeManager
{
    /// <summary>
    /// Guards the maps, flags, access times, the fields of cached results and the outbox's memory; held only for an
    /// in-memory step, never across a request, a preference access or an event.
    /// </summary>
    internal static readonly object SyncRoot = new();

    private static readonly Dictionary<ChallengeType, Dictionary<int, Challenge>> s_challenges = NewChallengeMaps();
    private static readonly Dictionary<int, ChallengeStatistics> s_challengeStatistics = new();
    private static readonly Dictionary<ChallengeType, TotalChallengeStatistics> s_totalChallengeStatistics = new();
    private static readonly Dictionary<int, ChallengeResult> s_results = new();
    private static readonly Dictionary<ChallengeType, ClearStreakCounts> s_clearStreakCounts = new();
    private static readonly Dictionary<ChallengeType, DateTime> s_lastServerAccess = new();
    private static readonly Dictionary<ChallengeType, bool> s_isDownloadedInitialData = new();

    private static ChallengeDataChangedHandler? s_challengeDataChanged;

    /// <summary>The online client in use.</summary>
    internal static IOnlineDb? OnlineDb { get; private set; }

    /// <summary>The storage adapter of the outbox.</summary>
    internal static IUserDataAdapter? UserDataAdapter { get; private set; }

    /// <summary>The least age of a refresh before a regular update refreshes again.</summary>
    public static TimeSpan ServerUpdateIntervalSpan { get; } = TimeSpan.FromSeconds(600);

    /// <summary>Raised on the sending thread, with no lock held, after the server accepted a pending result of the type.</summary>
    public static event ChallengeDataChangedHandler? ChallengeDataChanged
    {
        add
        {
            lock (SyncRoot)
            {
                s_challengeDataChanged += value;
            }
        }
        remove
        {
            lock (SyncRoot)
            {
                s_challengeDataChanged -= value;
            }
        }
    }

    private static IOnlineDb Db => OnlineDb ?? throw new InvalidOperationException("ChallengeManager is not initialized");

    private static IUserDataAdapter Adapter => UserDataAdapter ?? throw new InvalidOperationException("ChallengeManager is not initialized");

    private static NetworkLogin Login => NetworkLogin.Instance;

    /// <summary>Keeps the client and the adapter; nulls are taken from their providers.</summary>
    public static void Initialize(IOnlineDb? onlineDb, IUserDataAdapter? userDataAdapter)
    {
        var db = onlineDb ?? OnlineDbProvider.GetOnlineDb();
        var adapter = userDataAdapter ?? UserDataAdapterProvider.GetUserDataAdapter();
        OnlineDb = db;
        UserDataAdapter = adapter;
        NetworkLogin.IdentityRejected -= ForgetPlayerResults;
        NetworkLogin.IdentityRejected += ForgetPlayerResults;
    }

    /// <summary>The cached challenge of the type and day number.</summary>
    public static Challenge? GetChallenge(ChallengeType challengeType, int number)
    {
        lock (SyncRoot)
        {
            return s_challenges.TryGetValue(challengeType, out var days) ? days.GetOrDefault(number) : null;
        }
    }

    /// <summary>The cached statistics of the challenge.</summary>
    public static ChallengeStatistics? GetChallengeStatistics(Challenge challenge)
    {
        ArgumentNullException.ThrowIfNull(challenge);
        lock (SyncRoot)
        {
            return s_challengeStatistics.GetOrDefault(challenge.ChallengeId);
        }
    }

    /// <summary>The player's cached result in the challenge.</summary>
    public static ChallengeResult? GetChallengeResult(Challenge challenge)
    {
        ArgumentNullException.ThrowIfNull(challenge);
        lock (SyncRoot)
        {
            return s_results.GetOrDefault(challenge.ChallengeId);
        }
    }

    /// <summary>The cached totals of the type.</summary>
    public static TotalChallengeStatistics? GetTotalChallengeStatistics(ChallengeType challengeType)
    {
        lock (SyncRoot)
        {
            return s_totalChallengeStatistics.GetOrDefault(challengeType);
        }
    }

    /// <summary>The cached streak counts of the type.</summary>
    public static ClearStreakCounts? GetClearStreakCount(ChallengeType challengeType)
    {
        lock (SyncRoot)
        {
            return s_clearStreakCounts.GetOrDefault(challengeType);
        }
    }

    /// <summary>Whether a download of the type succeeded since the start or the last <see cref="ClearPlayer"/>.</summary>
    public static bool IsDownloadInitialData(ChallengeType challengeType)
    {
        lock (SyncRoot)
        {
            return s_isDownloadedInitialData.GetOrDefault(challengeType);
        }
    }

    /// <summary>
    /// Forgets the player: the login identity, the outbox, the results, streaks and downloaded flags. Challenges,
    /// statistics, totals and refresh times stay.
    /// </summary>
    public static void ClearPlayer()
    {
        Login.ClearPlayer();
        ClearRegisterWaitResult();
        ForgetPlayerResults();
    }

    // The player's own results, streaks and downloaded flags; the next update downloads the player's anew. The
    // outbox stays: a send looks its result up under the player then logged in.
    private static void ForgetPlayerResults()
    {
        lock (SyncRoot)
        {
            s_isDownloadedInitialData.Clear();
            s_results.Clear();
            s_clearStreakCounts.Clear();
        }
    }

    internal static void RaiseChallengeDataChanged(ChallengeType challengeType)
    {
        ChallengeDataChangedHandler? handlers;
        lock (SyncRoot)
        {
            handlers = s_challengeDataChanged;
        }
        handlers?.Invoke(challengeType);
    }

    private static Dictionary<ChallengeType, Dictionary<int, Challenge>> NewChallengeMaps() =>
        Enum.GetValues<ChallengeType>().ToDictionary(type => type, _ => new Dictionary<int, Challenge>());

    internal static void ResetForTests()
    {
        lock (SyncRoot)
        {
            foreach (var days in s_challenges.Values)
            {
                days.Clear();
            }
            s_challengeStatistics.Clear();
            s_totalChallengeStatistics.Clear();
            s_results.Clear();
            s_clearStreakCounts.Clear();
            s_lastServerAccess.Clear();
            s_isDownloadedInitialData.Clear();
            s_challengeDataChanged = null;
            s_outbox = PendingChallengeResult.Empty;
            s_outboxVersion = 0;
            s_lastSend = Task.CompletedTask;
        }
        NetworkLogin.IdentityRejected -= ForgetPlayerResults;
        OnlineDb = null;
        UserDataAdapter = null;
    }
}
