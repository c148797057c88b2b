using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Npgsql;
using Tessaro.Tests.Shared.Server;
using TessaroServer.Data;
using TessaroServer.Hosting;

namespace Benchmarks.Online;

/// <summary>
/// The servers a load run talks to, over a fresh store: a SQLite file in a temporary folder or a schema of its own
/// on a PostgreSQL server, dropped again afterwards; one server in this process, or server processes of their own.
/// </summary>
internal sealed class LoadTarget : IAsyncDisposable
{
    public const string RequestConstant = "L0adBench!";

    private readonly string _folder;
    private readonly string? _postgres;
    private readonly string? _schema;
    private readonly List<IAsyncDisposable> _servers = [];

    private LoadTarget(string store, string connectionString, string folder, string? postgres, string? schema)
    {
        Store = store;
        ConnectionString = connectionString;
        _folder = folder;
        _postgres = postgres;
        _schema = schema;
    }

    /// <summary>"sqlite" or "postgres".</summary>
    public string Store { get; }

    /// <summary>The servers' connection string.</summary>
    public string ConnectionString { get; }

    /// <summary>How long the servers took to start (over a filled database, the counting of its totals among it).</summary>
    public double StartSeconds { get; private set; }

    /// <summary>Where the clients send their requests, one address per server.</summary>
    public List<Uri> BaseUrls { get; } = [];

    /// <summary>The server processes; 0 when the server runs in this process.</summary>
    public int ServerProcesses { get; private set; }

    /// <param name="store">"sqlite" or "postgres".</param>
    /// <param name="postgres">The PostgreSQL server's connection string, for "postgres".</param>
    /// <param name="serverProcesses">0: one server in this process; otherwise that many processes.</param>
    /// <param name="fill">Fills the database before the servers start, after a server of this process has made the tables.</param>
    public static async Task<LoadTarget> StartAsync(string store, string? postgres, int serverProcesses, Func<LoadTarget, Task>? fill = null)
    {
        var folder = Path.Combine(Path.GetTempPath(), "tessaro-server-load", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string provider;
        string connectionString;
        string? schema = null;
        if (store == "postgres")
        {
            schema = "load_" + Guid.NewGuid().ToString("N");
            await using (var connection = new NpgsqlConnection(postgres))
            {
                await connection.OpenAsync();
                await using var create = new NpgsqlCommand("CREATE SCHEMA " + schema, connection);
                await create.ExecuteNonQueryAsync();
            }
            provider = Database.PostgresProvider;
            connectionString = new NpgsqlConnectionStringBuilder(postgres) { SearchPath = schema }.ConnectionString;
        }
        else
        {
            provider = Database.SqliteProvider;
            connectionString = "Data Source=" + Path.Combine(folder, "load.db");
        }
        var target = new LoadTarget(store, connectionString, folder, postgres, schema) { ServerProcesses = serverProcesses };
        try
        {
            // The simulated players all come from this machine's address, where real ones come from their own: a login
            // that is under way counts against its address until it succeeds, so the address limit would throttle them.
            var options = new ServerOptions
            {
                ListenUrl = "http://127.0.0.1:0",
                DatabaseProvider = provider,
                ConnectionString = connectionString,
                RequestConstant = RequestConstant,
                LoginFailureLimitPerAddress = int.MaxValue,
            };
            if (fill is not null)
            {
                await (await TessaroServerHost.StartAsync(options)).DisposeAsync();
                await fill(target);
            }
            var start = Stopwatch.StartNew();
            if (serverProcesses == 0)
            {
                var server = await TessaroServerHost.StartAsync(options);
                target._servers.Add(server);
                target.BaseUrls.Add(server.BaseUrl);
            }
            else
            {
                var settings = new Dictionary<string, string>
                {
                    ["DatabaseProvider"] = provider,
                    ["ConnectionString"] = connectionString,
                    ["RequestConstant"] = RequestConstant,
                    ["LoginFailureLimitPerAddress"] = options.LoginFailureLimitPerAddress.ToString(CultureInfo.InvariantCulture),
                };
                foreach (var server in await Task.WhenAll(Enumerable.Range(0, serverProcesses).Select(_ => ServerProcess.StartAsync(settings))))
                {
                    target._servers.Add(server);
                    target.BaseUrls.Add(server.BaseUrl);
                }
            }
            target.StartSeconds = start.Elapsed.TotalSeconds;
            return target;
        }
        catch
        {
            await target.DisposeAsync();
            throw;
        }
    }

    /// <summary>Writes the store and the servers into a result line.</summary>
    public void Describe(Utf8JsonWriter writer)
    {
        writer.WriteString("store", Store);
        writer.WriteNumber("server_processes", ServerProcesses);
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var server in _servers)
        {
            await server.DisposeAsync();
        }
        if (_schema is not null)
        {
            NpgsqlConnection.ClearAllPools();
            await using var connection = new NpgsqlConnection(_postgres);
            await connection.OpenAsync();
            await using var drop = new NpgsqlCommand("DROP SCHEMA " + _schema + " CASCADE", connection);
            await drop.ExecuteNonQueryAsync();
        }
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
    }
}
