using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace TessaroServer.Tests;

/// <summary>The store a server test runs on.</summary>
public enum StoreKind
{
    Sqlite,
    Postgres,
}

/// <summary>
/// A test's own database: a fresh SQLite file, or a fresh schema on the PostgreSQL server named by
/// TESSARO_TEST_POSTGRES (a connection string of a user who may make schemas). Without that server the PostgreSQL
/// runs skip with the reason, unless TESSARO_POSTGRES_TESTS=required (set by the CI script), which makes them fail.
/// </summary>
public sealed class TestStore : IAsyncDisposable
{
    /// <summary>The variable that names the PostgreSQL server of the tests.</summary>
    public const string ServerVariable = "TESSARO_TEST_POSTGRES";

    private readonly string? _schema;

    private TestStore(StoreKind store, string provider, string connectionString, string? schema)
    {
        Kind = store;
        Provider = provider;
        ConnectionString = connectionString;
        _schema = schema;
    }

    public StoreKind Kind { get; }

    /// <summary>The schema of a test on PostgreSQL.</summary>
    public string? Schema => _schema;

    /// <summary>The server's DatabaseProvider setting for this store.</summary>
    public string Provider { get; }

    /// <summary>The server's ConnectionString setting for this store.</summary>
    public string ConnectionString { get; }

    /// <summary>The PostgreSQL server's connection string, or a skip (or, when required, a failure) without one.</summary>
    public static string PostgresServer
    {
        get
        {
            var server = Environment.GetEnvironmentVariable(ServerVariable);
            if (string.IsNullOrWhiteSpace(server) && Environment.GetEnvironmentVariable("TESSARO_POSTGRES_TESTS") == "required")
            {
                throw new InvalidOperationException(ServerVariable + " is not set, but TESSARO_POSTGRES_TESTS=required: start a PostgreSQL server (tools/postgres-scratch.sh start).");
            }
            Skip.If(string.IsNullOrWhiteSpace(server), "no PostgreSQL server: set " + ServerVariable + " to a connection string (tools/postgres-scratch.sh start makes one) to run the PostgreSQL tests.");
            return server!;
        }
    }

    /// <summary>A fresh database; on SQLite the file "tessaro.db" in the folder.</summary>
    public static async Task<TestStore> CreateAsync(StoreKind store, string folder)
    {
        if (store == StoreKind.Sqlite)
        {
            return new TestStore(store, "Microsoft.Data.Sqlite", "Data Source=" + Path.Combine(folder, "tessaro.db") + ";Pooling=False", null);
        }
        var server = PostgresServer;
        var schema = "t" + Guid.NewGuid().ToString("N");
        await using (var connection = new NpgsqlConnection(server))
        {
            await connection.OpenAsync();
            await using var create = new NpgsqlCommand("CREATE SCHEMA " + schema, connection);
            await create.ExecuteNonQueryAsync();
        }
        var builder = new NpgsqlConnectionStringBuilder(server) { SearchPath = schema };
        return new TestStore(store, "Npgsql", builder.ConnectionString, schema);
    }

    /// <summary>A connection of the test's own to the store, beside the server's.</summary>
    public async Task<DbConnection> OpenAsync()
    {
        DbConnection connection = Kind == StoreKind.Sqlite ? new SqliteConnection(ConnectionString) : new NpgsqlConnection(ConnectionString);
        await connection.OpenAsync();
        return connection;
    }

    /// <summary>Runs statements on the store behind the server's back.</summary>
    public async Task ExecuteAsync(string sql)
    {
        await using var connection = await OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        await command.ExecuteNonQueryAsync();
    }

    public async ValueTask DisposeAsync()
    {
        if (_schema is null)
        {
            return;
        }
        // The pool's idle connections would otherwise stay open on the server after the test.
        await using (var pooled = new NpgsqlConnection(ConnectionString))
        {
            NpgsqlConnection.ClearPool(pooled);
        }
        await using var connection = new NpgsqlConnection(PostgresServer);
        await connection.OpenAsync();
        await using var drop = new NpgsqlCommand("DROP SCHEMA " + _schema + " CASCADE", connection);
        await drop.ExecuteNonQueryAsync();
    }
}
