using TessaroOnline.Db;
using TessaroServer.Hosting;

namespace TessaroApp.Shell.Online;

/// <summary>
/// The online database run inside the game when no other host is set: the same server as a shared one, on
/// 127.0.0.1 with a free port, its database in the game's data folder. Started after the first frame, or by the first
/// request that comes sooner; a start that failed is tried again by the next request.
/// </summary>
internal static class EmbeddedOnlineServer
{
    /// <summary>The database file in the data folder.</summary>
    public const string DatabaseFileName = "online.db";

    private static readonly object s_lock = new();
    private static Task<TessaroServerHost>? s_start;
    private static string? s_dataPath;
    private static string s_requestConstant = OnlineDbEndpoint.DefaultRequestConstant;

    /// <summary>Whether start-up schedules the start after the first frame (tests turn it off).</summary>
    public static bool AutoStart { get; set; } = true;

    /// <summary>Sends every online request to the embedded server, starting it when needed.</summary>
    public static void Use(string dataPath, string requestConstant)
    {
        lock (s_lock)
        {
            s_dataPath = dataPath;
            s_requestConstant = requestConstant;
        }
        OnlineDb.EndpointSource = GetEndpointAsync;
    }

    /// <summary>Starts the server on a worker unless it runs or is starting.</summary>
    public static Task<TessaroServerHost> EnsureStarted()
    {
        lock (s_lock)
        {
            if (s_start is null || s_start.IsFaulted || s_start.IsCanceled)
            {
                var dataPath = s_dataPath ?? throw new InvalidOperationException("EmbeddedOnlineServer is not configured");
                var constant = s_requestConstant;
                s_start = Task.Run(() => StartAsync(dataPath, constant));
            }
            return s_start;
        }
    }

    /// <summary>The server's base address once it runs.</summary>
    public static async Task<Uri> GetBaseUrlAsync() => (await EnsureStarted().ConfigureAwait(false)).BaseUrl;

    /// <summary>Stops the server when it runs, or once a start under way has finished.</summary>
    public static async Task StopAsync()
    {
        Task<TessaroServerHost>? start;
        lock (s_lock)
        {
            start = s_start;
            s_start = null;
        }
        if (start is null)
        {
            return;
        }
        TessaroServerHost host;
        try
        {
            host = await start.ConfigureAwait(false);
        }
        catch (Exception)
        {
            // A start that failed left nothing running; the next request starts afresh.
            return;
        }
        await host.DisposeAsync();
    }

    private static async Task<OnlineDbEndpoint> GetEndpointAsync()
    {
        var host = await EnsureStarted().ConfigureAwait(false);
        string constant;
        lock (s_lock)
        {
            constant = s_requestConstant;
        }
        return new OnlineDbEndpoint(host.BaseUrl, constant);
    }

    private static Task<TessaroServerHost> StartAsync(string dataPath, string requestConstant)
    {
        Directory.CreateDirectory(dataPath);
        var options = new ServerOptions
        {
            ListenUrl = "http://127.0.0.1:0",
            ConnectionString = "Data Source=" + Path.Combine(dataPath, DatabaseFileName),
            RequestConstant = requestConstant,
        };
        return TessaroServerHost.StartAsync(options);
    }

    internal static void ResetForTests()
    {
        StopAsync().GetAwaiter().GetResult();
        lock (s_lock)
        {
            s_dataPath = null;
        }
        AutoStart = false;
    }
}
