using TessaroCore.Analytics;
using TessaroCore.Ports;
using TessaroOnline.Db;

namespace TessaroOnline.Login;

/// <summary>
/// The player's online identity (id, password and name, stored as preferences), its registration and login, and the
/// status of the latest online operation. The password is a random number the system chose; it is never logged or
/// shown, and only the registration sends it as such.
/// </summary>
public class NetworkLogin
{
    private static readonly object s_instanceLock = new();
    private static NetworkLogin? s_instance;

    private readonly IUserDataAdapter _userDataAdapter;
    private readonly IOnlineDb _onlineDb;
    private volatile bool _isLoggedIn;
    private volatile NetworkAvailableStatus _networkAvailableStatus = NetworkAvailableStatus.NetworkAccessError;

    /// <summary>
    /// Raised, on the thread that reported it, after the server rejected the identity and it was forgotten: what was
    /// cached for that player must go with it, or it would be sent under the player registered next.
    /// </summary>
    internal static event Action? IdentityRejected;

    /// <summary>Keeps the given client and adapter, or takes them from their providers.</summary>
    public NetworkLogin(IOnlineDb? onlineDb, IUserDataAdapter? userDataAdapter)
    {
        _onlineDb = onlineDb ?? OnlineDbProvider.GetOnlineDb();
        _userDataAdapter = userDataAdapter ?? UserDataAdapterProvider.GetUserDataAdapter();
    }

    /// <summary>The instance of the process, made at first use from the providers.</summary>
    public static NetworkLogin Instance
    {
        get
        {
            lock (s_instanceLock)
            {
                return s_instance ??= new NetworkLogin(null, null);
            }
        }
    }

    /// <summary>The outcome of the latest login of this process.</summary>
    public virtual bool IsLoggedIn => _isLoggedIn;

    /// <summary>The status of the latest online operation; the latest writer wins.</summary>
    public virtual NetworkAvailableStatus NetworkAvailableStatus
    {
        get => _networkAvailableStatus;
        set => _networkAvailableStatus = value;
    }

    /// <summary>A player is registered on this device.</summary>
    public virtual bool IsRegisteredPlayer => PlayerId != 0;

    /// <summary>The player id the server gave; 0 when none is registered.</summary>
    public virtual int PlayerId
    {
        get => _userDataAdapter.GetValue(0, nameof(PlayerId));
        set => _userDataAdapter.SetValue(value, nameof(PlayerId));
    }

    /// <summary>The password chosen at registration; 0 when none is registered.</summary>
    public virtual int Password
    {
        get => _userDataAdapter.GetValue(0, nameof(Password));
        set => _userDataAdapter.SetValue(value, nameof(Password));
    }

    /// <summary>The player's name as the server gave it at the latest login.</summary>
    public string? PlayerName
    {
        set => _userDataAdapter.SetValue(value, nameof(PlayerName));
    }

    /// <summary>Forgets the identity: id 0, password 0, no name.</summary>
    public virtual void ClearPlayer()
    {
        PlayerId = 0;
        Password = 0;
        PlayerName = null;
    }

    /// <summary>Forgets the identity, then stores the given one (a restored backup, or its rollback).</summary>
    public void RestorePlayer(int playerId, int password)
    {
        ClearPlayer();
        PlayerId = playerId;
        Password = password;
    }

    /// <summary>
    /// Registers a player on the first login, else checks the stored one, and fetches the name. Never fails: a failure
    /// becomes a status and the result false; what was stored before it stays.
    /// </summary>
    public virtual async Task<bool> LoginPlayerAsync()
    {
        try
        {
            NetworkAvailableStatus = NetworkAvailableStatus.Normal;
            if (PlayerId == 0)
            {
                var password = new Random().Next();
                var playerId = await _onlineDb.RegisterPlayerAsync(password);
                PlayerId = playerId;
                Password = password;
                _isLoggedIn = true;
            }
            else
            {
                _isLoggedIn = await _onlineDb.CheckPlayerAsync(PlayerId, Password);
                if (!_isLoggedIn)
                {
                    return false;
                }
            }
            PlayerName = await _onlineDb.GetPlayerNameAsync(PlayerId);
            return true;
        }
        catch (Exception e)
        {
            SetNetworkAvailableStatus(e);
            _isLoggedIn = false;
            return false;
        }
    }

    /// <summary>The status becomes Normal.</summary>
    public virtual void ResetStatus() => NetworkAvailableStatus = NetworkAvailableStatus.Normal;

    /// <summary>
    /// Turns a failure into a status with its analytics event; a rejected login also forgets the identity. A failure
    /// that is not a database error is reported by its kind and a short message and leaves the status as it was.
    /// </summary>
    public virtual void SetNetworkAvailableStatus(Exception? exception)
    {
        if (exception is not OnlineDbException error)
        {
            AppAnalytics.FatalError(ShortText(exception));
            return;
        }
        if (error.Equals(OnlineDbException.AUTH_ERROR))
        {
            AppAnalytics.ChallengePlayerReset(PlayerId);
            ClearPlayer();
            IdentityRejected?.Invoke();
            NetworkAvailableStatus = NetworkAvailableStatus.PlayerDataReset;
        }
        else if (error.Equals(OnlineDbException.SERVER_MAINTENANCE))
        {
            AppAnalytics.ServerMaintenance();
            NetworkAvailableStatus = NetworkAvailableStatus.ServerMaintenance;
        }
        else if (error.Equals(OnlineDbException.NETWORK_ACCESS_ERROR))
        {
            AppAnalytics.NetworkAccessError(PlayerId);
            NetworkAvailableStatus = NetworkAvailableStatus.NetworkAccessError;
        }
        else if (error.Equals(OnlineDbException.DATETIME_ERROR))
        {
            AppAnalytics.FatalError(nameof(OnlineDbException.DATETIME_ERROR));
            NetworkAvailableStatus = NetworkAvailableStatus.DatetimeIncorrect;
        }
        else if (error.Equals(OnlineDbException.CLIENT_VERSION_ERROR))
        {
            AppAnalytics.FatalError(nameof(OnlineDbException.CLIENT_VERSION_ERROR));
            NetworkAvailableStatus = NetworkAvailableStatus.VersionError;
        }
        else
        {
            NetworkAvailableStatus = NetworkAvailableStatus.ServerError;
        }
    }

    /// <summary>
    /// The analytics text of a failure: its kind and the first line of its message, cut short, never its trace (which
    /// carries paths) nor a long message (which may carry addresses or a reply).
    /// </summary>
    internal static string ShortText(Exception? exception)
    {
        const int MaxMessageLength = 80;
        if (exception is null)
        {
            return string.Empty;
        }
        var message = exception.Message;
        var lineEnd = message.IndexOfAny(['\r', '\n']);
        if (lineEnd >= 0)
        {
            message = message[..lineEnd];
        }
        if (message.Length > MaxMessageLength)
        {
            message = message[..MaxMessageLength];
        }
        return exception.GetType().Name + ": " + message;
    }

    internal static void ResetForTests()
    {
        lock (s_instanceLock)
        {
            s_instance = null;
        }
    }
}
