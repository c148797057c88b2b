namespace TessaroServer.Hosting;

/// <summary>The server's settings, read from the "Tessaro" section of the configuration (appsettings.json, environment).</summary>
public sealed class ServerOptions
{
    /// <summary>The configuration section.</summary>
    public const string SectionName = "Tessaro";

    /// <summary>
    /// The address Kestrel listens on; port 0 takes a free port. "https://" serves TLS with the certificate below;
    /// "http://" is taken only on a loopback address, or anywhere when <see cref="BehindProxy"/> is set.
    /// </summary>
    public string ListenUrl { get; set; } = "http://127.0.0.1:5080";

    /// <summary>The certificate (a PKCS#12 file, ".pfx") served for an "https://" listening address.</summary>
    public string? CertificatePath { get; set; }

    /// <summary>The certificate file's password; none for a file without one.</summary>
    public string? CertificatePassword { get; set; }

    /// <summary>
    /// The server runs behind a proxy that ends TLS: the client's address and scheme are taken from the
    /// "X-Forwarded-For" and "X-Forwarded-Proto" headers of requests that come from a known proxy, and plain HTTP may
    /// listen on any address.
    /// </summary>
    public bool BehindProxy { get; set; }

    /// <summary>The addresses of the proxies whose forwarded headers are believed; none means the loopback addresses.</summary>
    public string[] KnownProxies { get; set; } = [];

    /// <summary>The path before the table prefix and the script name.</summary>
    public string BasePath { get; set; } = "/tessaro/";

    /// <summary>The ADO.NET provider's invariant name; another provider can be registered under its own name.</summary>
    public string DatabaseProvider { get; set; } = "Microsoft.Data.Sqlite";

    /// <summary>The provider's connection string.</summary>
    public string ConnectionString { get; set; } = "Data Source=tessaro.db";

    /// <summary>
    /// How long a request waits for the database's lock, and for the writers queued before it, before it answers the
    /// database error; well under the client's 30 s.
    /// </summary>
    public int DatabaseBusyTimeoutSeconds { get; set; } = 5;

    /// <summary>With SQLite: the size in bytes beyond which the write-ahead log is emptied after a write.</summary>
    public long SqliteWalSizeLimitBytes { get; set; } = 8L * 1024 * 1024;

    /// <summary>The 10-character text that the clients mix into their access keys.</summary>
    public string RequestConstant { get; set; } = "Tq7vLm2xKp";

    // Read by every request while a reload may change them: volatile so a change is seen at once.
    private volatile bool _maintenance;
    private volatile int _datetimeToleranceSeconds = 600;

    /// <summary>Every request is answered with the maintenance error.</summary>
    public bool Maintenance { get => _maintenance; set => _maintenance = value; }

    /// <summary>How far a request's time stamp may lie from the server's clock.</summary>
    public int DatetimeToleranceSeconds { get => _datetimeToleranceSeconds; set => _datetimeToleranceSeconds = value; }

    /// <summary>
    /// The least clear time accepted for each tile pair of the stage, in milliseconds: no player removes a pair
    /// faster, so a clear reported under it is refused rather than let into everyone's averages.
    /// </summary>
    public int MinClearMillisecondsPerPair { get; set; } = 250;

    /// <summary>Wrong passwords of one player within the window after which the login check refuses that player.</summary>
    public int LoginFailureLimitPerPlayer { get; set; } = 10;

    /// <summary>Wrong passwords from one client address within the window after which the login check refuses it.</summary>
    public int LoginFailureLimitPerAddress { get; set; } = 30;

    /// <summary>The window of the wrong passwords' counts, from the first wrong one.</summary>
    public int LoginFailureWindowSeconds { get; set; } = 900;

    /// <summary>Contact messages one client address may send within a day; sooner ones get the repeated-sending notice.</summary>
    public int ContactMessagesPerAddressPerDay { get; set; } = 10;

    /// <summary>Contact messages kept at most; while that many are stored, new ones are refused as not accepted now.</summary>
    public int ContactMaxStoredMessages { get; set; } = 10_000;

    /// <summary>The largest form body accepted.</summary>
    public int MaxBodyBytes { get; set; } = 16 * 1024;
}
