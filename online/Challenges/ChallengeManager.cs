using TessaroCore.Challenges;
using TessaroCore.Ports;
using TessaroOnline.Db;

namespace TessaroOnline.Challenges;

/// <summary>The daily-challenge service: keeps its database client and storage adapter. Start-up makes no network call.</summary>
public static class ChallengeManager
{
    /// <summary>The online client in use.</summary>
    internal static IOnlineDb? OnlineDb { get; private set; }

    /// <summary>The storage adapter in use.</summary>
    internal static IUserDataAdapter? UserDataAdapter { get; private set; }

    /// <summary>Raised when a challenge type's data changed on the server.</summary>
    public static event Action<ChallengeType>? ChallengeDataChanged;

    /// <summary>Keeps the client and the adapter; nulls are taken from their providers, both at once.</summary>
    public static void Initialize(IOnlineDb? onlineDb, IUserDataAdapter? userDataAdapter)
    {
        var db = onlineDb ?? OnlineDbProvider.GetOnlineDb();
        var adapter = userDataAdapter ?? UserDataAdapterProvider.GetUserDataAdapter();
        OnlineDb = db;
        UserDataAdapter = adapter;
    }

    internal static void RaiseChallengeDataChanged(ChallengeType challengeType) => ChallengeDataChanged?.Invoke(challengeType);

    internal static void ResetForTests()
    {
        OnlineDb = null;
        UserDataAdapter = null;
        ChallengeDataChanged = null;
    }
}
