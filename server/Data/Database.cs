using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace TessaroServer.Data;

/// <summary>
/// The server's store over ADO.NET: connections from the configured provider, plain parameterised SQL, and the
/// tables of both table sets made when missing.
/// </summary>
public sealed class Database
{
    private readonly DbProviderFactory _factory;
    private readonly string _connectionString;
    private readonly TimeSpan _busyTimeout;
    private readonly SqliteStore? _sqlite;

    // SQLite takes one writer at a time; writers queue here instead of meeting its busy retries.
    private readonly SemaphoreSlim? _writeGate;

    /// <param name="providerName">The ADO.NET provider's invariant name.</param>
    /// <param name="connectionString">The provider's connection string.</param>
    /// <param name="busyTimeout">
    /// How long a request waits for the database's lock (and for the writers before it) before it gives up; well under
    /// the client's own 30 s, so the player hears of a busy database rather than of a lost connection.
    /// </param>
    /// <param name="sqliteWalSizeLimit">With SQLite: the size of the write-ahead log beyond which a write is followed by a checkpoint that empties it.</param>
    public Database(string providerName, string connectionString, TimeSpan? busyTimeout = null, long sqliteWalSizeLimit = SqliteStore.DefaultWalSizeLimit)
    {
        if (providerName == "Microsoft.Data.Sqlite" && !DbProviderFactories.TryGetFactory(providerName, out _))
        {
            DbProviderFactories.RegisterFactory(providerName, SqliteFactory.Instance);
        }
        _factory = DbProviderFactories.GetFactory(providerName);
        _busyTimeout = busyTimeout ?? TimeSpan.FromSeconds(5);
        if (_factory is SqliteFactory)
        {
            _sqlite = new SqliteStore(connectionString, _busyTimeout, sqliteWalSizeLimit);
            _connectionString = _sqlite.ConnectionString;
            _writeGate = new SemaphoreSlim(1, 1);
        }
        else
        {
            _connectionString = connectionString;
        }
    }

    /// <summary>An open connection for a request that writes, after the writers before it; dispose it to let the next one in.</summary>
    /// <exception cref="DatabaseBusyException">The writers before it held the database longer than the busy time-out.</exception>
    public async Task<WriteSession> OpenForWriteAsync(CancellationToken cancellationToken = default)
    {
        if (_writeGate is not null && !await _writeGate.WaitAsync(_busyTimeout, cancellationToken))
        {
            throw new DatabaseBusyException("the writers before this one held the database longer than " + _busyTimeout.TotalSeconds + " s");
        }
        try
        {
            return new WriteSession(await OpenAsync(cancellationToken), _writeGate, _sqlite);
        }
        catch
        {
            _writeGate?.Release();
            throw;
        }
    }

    /// <summary>An open connection; the caller disposes it.</summary>
    public async Task<DbConnection> OpenAsync(CancellationToken cancellationToken = default)
    {
        var connection = _factory.CreateConnection() ?? throw new InvalidOperationException("the provider made no connection");
        connection.ConnectionString = _connectionString;
        await connection.OpenAsync(cancellationToken);
        if (_sqlite is not null)
        {
            await _sqlite.PrepareAsync(connection);
        }
        return connection;
    }

    /// <summary>Makes the missing tables of both sets.</summary>
    public async Task CreateSchemaAsync()
    {
        _sqlite?.CreateFile();
        await using var connection = await OpenAsync();
        if (_sqlite is not null)
        {
            await SqliteStore.UseWriteAheadLogAsync(connection);
        }
        foreach (var tables in TableSet.ByPrefix.Values)
        {
            await ExecuteAsync(connection, $"""
                CREATE TABLE IF NOT EXISTS {tables.Players} (
                    id INTEGER PRIMARY KEY,
                    password INTEGER NOT NULL,
                    name TEXT,
                    is_blocked INTEGER NOT NULL DEFAULT 0,
                    created TEXT NOT NULL);
                CREATE TABLE IF NOT EXISTS {tables.Challenges} (
                    id INTEGER PRIMARY KEY,
                    type INTEGER NOT NULL,
                    number INTEGER NOT NULL,
                    stage_size INTEGER NOT NULL,
                    seed INTEGER NOT NULL,
                    difficulty INTEGER NOT NULL,
                    is_open INTEGER NOT NULL DEFAULT 1,
                    created TEXT NOT NULL,
                    UNIQUE (type, number));
                CREATE TABLE IF NOT EXISTS {tables.Results} (
                    id INTEGER PRIMARY KEY,
                    challenge_id INTEGER NOT NULL REFERENCES {tables.Challenges} (id),
                    player_id INTEGER NOT NULL REFERENCES {tables.Players} (id),
                    status INTEGER NOT NULL,
                    clear_time INTEGER NOT NULL,
                    updated_order INTEGER NOT NULL DEFAULT 0, -- server ticks of the latest update
                    created TEXT NOT NULL,
                    UNIQUE (challenge_id, player_id));
                CREATE INDEX IF NOT EXISTS {tables.Results}_player ON {tables.Results} (player_id);
                """);
        }
    }

    public static async Task ExecuteAsync(DbConnection connection, string sql, params (string Name, object Value)[] parameters)
    {
        await using var command = Command(connection, sql, parameters);
        await command.ExecuteNonQueryAsync();
    }

    public static async Task<object?> ScalarAsync(DbConnection connection, string sql, params (string Name, object Value)[] parameters)
    {
        await using var command = Command(connection, sql, parameters);
        var value = await command.ExecuteScalarAsync();
        return value is DBNull ? null : value;
    }

    public static DbCommand Command(DbConnection connection, string sql, params (string Name, object Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value;
            command.Parameters.Add(parameter);
        }
        return command;
    }

    /// <summary>A connection of a writing request; disposing it closes the connection and admits the next writer.</summary>
    public sealed class WriteSession : IAsyncDisposable
    {
        private readonly SemaphoreSlim? _gate;
        private readonly SqliteStore? _sqlite;

        internal WriteSession(DbConnection connection, SemaphoreSlim? gate, SqliteStore? sqlite)
        {
            Connection = connection;
            _gate = gate;
            _sqlite = sqlite;
        }

        public DbConnection Connection { get; }

        public async ValueTask DisposeAsync()
        {
            try
            {
                if (_sqlite is not null)
                {
                    // Still this writer's turn: no other write lands between the log's check and its checkpoint.
                    await _sqlite.BoundWalAsync(Connection);
                }
            }
            finally
            {
                try
                {
                    await Connection.DisposeAsync();
                }
                finally
                {
                    _gate?.Release();
                }
            }
        }
    }
}

/// <summary>A request gave up waiting for the database; answered as a database error.</summary>
public sealed class DatabaseBusyException(string message) : DbException(message);
