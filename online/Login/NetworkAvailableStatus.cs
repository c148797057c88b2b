namespace TessaroOnline.Login;

/// <summary>The outcome of the latest online operation.</summary>
public enum NetworkAvailableStatus
{
    /// <summary>No failure since the operation started.</summary>
    Normal = 0,
    /// <summary>The server refused this client's protocol version.</summary>
    VersionError = 1,
    /// <summary>The server found the device's clock wrong.</summary>
    DatetimeIncorrect = 2,
    /// <summary>The server is down for maintenance.</summary>
    ServerMaintenance = 3,
    /// <summary>The server rejected the stored player, who was forgotten.</summary>
    PlayerDataReset = 4,
    /// <summary>The exchange failed; also the status before the first login.</summary>
    NetworkAccessError = 5,
    /// <summary>Any other database error.</summary>
    ServerError = 6,
}
