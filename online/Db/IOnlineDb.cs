namespace TessaroOnline.Db;

/// <summary>The online database client. Its network operations are added with the online services.</summary>
public interface IOnlineDb
{
    /// <summary>Table prefix of every request.</summary>
    string DataBasePrefix { get; }

    /// <summary>Client protocol version.</summary>
    int ClientVersion { get; }
}
