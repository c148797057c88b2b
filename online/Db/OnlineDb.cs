using TessaroCore.Tools;

namespace TessaroOnline.Db;

/// <summary>The online database client. Making one contacts no server.</summary>
public sealed class OnlineDb : IOnlineDb
{
    /// <summary>Table prefix used when none is given.</summary>
    public const string DefaultDataBasePrefix = "master_";

    /// <summary>Table prefix of debug builds, whatever was given.</summary>
    public const string DebugDataBasePrefix = "test_";

    /// <summary>Makes a client; debug builds always use the test tables.</summary>
    public OnlineDb(string? dataBasePrefix)
    {
        DataBasePrefix = TsTools.IsDebug ? DebugDataBasePrefix : dataBasePrefix ?? DefaultDataBasePrefix;
    }

    /// <inheritdoc/>
    public string DataBasePrefix { get; }

    /// <inheritdoc/>
    public int ClientVersion => 1;
}
