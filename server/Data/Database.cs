using System.Data.Common;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace TessaroServer.Data;

/// <summary>
/// The server's store over ADO.NET: connections from the configured provider, plain parameterised SQL, and the
/// tables of both table sets made when missing. SQLite (a file beside the server) or PostgreSQL (a database server
/// that several server processes may share).
/// </summary>
public sealed class Database
{
    /// <summary>The embedded store's provider, the default.</summary>
    public const string SqliteProvider = "Microsoft.Data.Sqlite";

    /// <summary>PostgreSQL's provider.</summary>
    public const string PostgresProvider = "Npgsql";

    // Any number, the same in every server process: with the schema's name, the key of the lock that lets one process
    // at a time make the tables of that schema.
    internal const int SchemaLockKey = 0x7465_7373;

    // Making the tables at start-up waits for another process doing the same far longer than a request waits for a row.
    private const string SchemaLockTimeout = "60s";

    private readonly DbProviderFactory _factory;
    private readonly string _connectionString;
    private readonly TimeSpan _busyTimeout;
    private readonly SqliteStore? _sqlite;

    // SQLite takes one writer at a time; writers queue here instead of meeting its busy retries. PostgreSQL locks
    // rows, and the writers of every server process on the database meet there, so none waits here.
    private readonly SqliteWriteQueue? _writes;

    /// <param name="providerName">The ADO.NET provider's invariant name.</param>
    /// <param name="connectionString">The provider's connection string.</param>
    /// <param name="busyTimeout">
    /// How long a request waits for the database's lock (and for the writers before it) before it gives up; well under
    /// the client's own 30 s, so the player hears of a busy database rather than of a lost connection.
    /// </param>
    /// <param name="sqliteWalSizeLimit">With SQLite: the size of the write-ahead log beyond which a write is followed by a checkpoint that empties it.</param>
    public Database(string providerName, string connectionString, TimeSpan? busyTimeout = null, long sqliteWalSizeLimit = SqliteStore.DefaultWalSizeLimit)
    {
        if (!DbProviderFactories.TryGetFactory(providerName, out _))
        {
            switch (providerName)
            {
                case SqliteProvider:
                    DbProviderFactories.RegisterFactory(providerName, SqliteFactory.Instance);
                    break;
                case PostgresProvider:
                    DbProviderFactories.RegisterFactory(providerName, NpgsqlFactory.Instance);
                    break;
            }
        }
        _factory = DbProviderFactories.GetFactory(providerName);
        _busyTimeout = busyTimeout ?? TimeSpan.FromSeconds(5);
        switch (_factory)
        {
            case SqliteFactory:
                Dialect = SqlDialect.Sqlite;
                _sqlite = new SqliteStore(connectionString, _busyTimeout, sqliteWalSizeLimit);
                _connectionString = _sqlite.ConnectionString;
                _writes = new SqliteWriteQueue(OpenAsync, _sqlite, _busyTimeout);
                break;
            case NpgsqlFactory:
                Dialect = SqlDialect.Postgres;
                _connectionString = WithLockTimeout(connectionString, _busyTimeout);
                break;
            default:
                throw new InvalidOperationException($"DatabaseProvider must be {SqliteProvider} or {PostgresProvider}, not {providerName}");
        }
    }

    /// <summary>The SQL that differs between the stores, and their error codes.</summary>
    public SqlDialect Dialect { get; }

    /// <summary>What a failed statement means: a repeated unique key, a lock not had in time, or another failure.</summary>
    public StoreFault Classify(DbException exception) => exception is DatabaseBusyException ? StoreFault.LockTimeout : Dialect.Classify(exception);

    // Every connection of the pool carries the bound of a lock wait from its start, so no request pays a statement
    // for it. A bound that the connection string sets itself is kept.
    private static string WithLockTimeout(string connectionString, TimeSpan lockTimeout)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        if (builder.Options?.Contains("lock_timeout", StringComparison.Ordinal) != true)
        {
            var setting = "-c lock_timeout=" + ((long)lockTimeout.TotalMilliseconds).ToString(CultureInfo.InvariantCulture);
            builder.Options = string.IsNullOrWhiteSpace(builder.Options) ? setting : builder.Options + " " + setting;
        }
        return builder.ConnectionString;
    }

    /// <summary>
    /// Runs the work of a request that writes in a transaction and commits it; the work's result once the commit has
    /// returned. A work that throws leaves nothing of its changes. On SQLite the work waits for the writers before it
    /// and may share its transaction with those queued beside it, each in a savepoint of its own.
    /// </summary>
    /// <exception cref="DatabaseBusyException">The writers before it held the database longer than the busy time-out.</exception>
    public async Task<T> WriteAsync<T>(Func<WriteScope, Task<T>> work, CancellationToken cancellationToken = default)
    {
        if (_writes is not null)
        {
            return await _writes.RunAsync(work, cancellationToken);
        }
        await using var connection = await OpenAsync(cancellationToken);
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
        var result = await work(new WriteScope(transaction, cancellationToken));
        await transaction.CommitAsync(cancellationToken);
        return result;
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
        if (_sqlite is not null)
        {
            await using var connection = await OpenAsync();
            await SqliteStore.UseWriteAheadLogAsync(connection);
        }
        var d = Dialect;
        foreach (var tables in TableSet.ByPrefix.Values)
        {
            await CreateTablesAsync($"""
                CREATE TABLE IF NOT EXISTS {tables.Players} (
                    id {d.IdColumn},
                    password INTEGER NOT NULL,
                    name TEXT,
                    is_blocked INTEGER NOT NULL DEFAULT 0,
                    created TEXT NOT NULL);
                CREATE TABLE IF NOT EXISTS {tables.Challenges} (
                    id {d.IdColumn},
                    type INTEGER NOT NULL,
                    number INTEGER NOT NULL,
                    stage_size INTEGER NOT NULL,
                    seed INTEGER NOT NULL,
                    difficulty INTEGER NOT NULL,
                    is_open INTEGER NOT NULL DEFAULT 1,
                    created TEXT NOT NULL,
                    UNIQUE (type, number));
                CREATE TABLE IF NOT EXISTS {tables.Results} (
                    id {d.IdColumn},
                    challenge_id INTEGER NOT NULL REFERENCES {tables.Challenges} (id),
                    player_id INTEGER NOT NULL REFERENCES {tables.Players} (id),
                    status INTEGER NOT NULL,
                    clear_time {d.LongColumn} NOT NULL,
                    updated_order {d.LongColumn} NOT NULL DEFAULT 0, -- server ticks of the latest update
                    created TEXT NOT NULL,
                    UNIQUE (challenge_id, player_id));
                CREATE INDEX IF NOT EXISTS {tables.Results}_player ON {tables.Results} (player_id);
                CREATE TABLE IF NOT EXISTS {tables.Totals} (
                    type INTEGER NOT NULL,
                    shard INTEGER NOT NULL,
                    stage_count INTEGER NOT NULL,
                    entry_count INTEGER NOT NULL,
                    clear_count INTEGER NOT NULL,
                    first_sight_clear_count INTEGER NOT NULL,
                    PRIMARY KEY (type, shard));
                CREATE TABLE IF NOT EXISTS {tables.ChallengeCounts} (
                    challenge_id INTEGER NOT NULL REFERENCES {tables.Challenges} (id),
                    shard INTEGER NOT NULL,
                    entry_count INTEGER NOT NULL,
                    clear_count INTEGER NOT NULL,
                    clear_time_sum DOUBLE PRECISION NOT NULL,
                    clear_time_square_sum DOUBLE PRECISION NOT NULL,
                    first_sight_clear_count INTEGER NOT NULL,
                    first_sight_clear_time_sum DOUBLE PRECISION NOT NULL,
                    first_sight_clear_time_square_sum DOUBLE PRECISION NOT NULL,
                    PRIMARY KEY (challenge_id, shard));
                -- The scripts keep the counts from their first row on; a type or a challenge whose results came before
                -- the counts were kept is counted once here, with the tables, so its rows are either whole or missing.
                INSERT INTO {tables.ChallengeCounts} (challenge_id, shard, entry_count, clear_count, clear_time_sum, clear_time_square_sum,
                    first_sight_clear_count, first_sight_clear_time_sum, first_sight_clear_time_square_sum)
                SELECT c.id, 0, COUNT(r.id),
                    COALESCE(SUM(CASE WHEN r.status IN (1, 2) THEN 1 ELSE 0 END), 0),
                    COALESCE(SUM(CASE WHEN r.status IN (1, 2) THEN CAST(r.clear_time AS DOUBLE PRECISION) ELSE 0 END), 0),
                    COALESCE(SUM(CASE WHEN r.status IN (1, 2) THEN CAST(r.clear_time AS DOUBLE PRECISION) * r.clear_time ELSE 0 END), 0),
                    COALESCE(SUM(CASE WHEN r.status = 1 THEN 1 ELSE 0 END), 0),
                    COALESCE(SUM(CASE WHEN r.status = 1 THEN CAST(r.clear_time AS DOUBLE PRECISION) ELSE 0 END), 0),
                    COALESCE(SUM(CASE WHEN r.status = 1 THEN CAST(r.clear_time AS DOUBLE PRECISION) * r.clear_time ELSE 0 END), 0)
                FROM {tables.Challenges} c LEFT JOIN {tables.Results} r ON r.challenge_id = c.id
                WHERE c.id NOT IN (SELECT challenge_id FROM {tables.ChallengeCounts})
                GROUP BY c.id;
                INSERT INTO {tables.Totals} (type, shard, stage_count, entry_count, clear_count, first_sight_clear_count)
                SELECT c.type, 0, COUNT(DISTINCT c.id), COUNT(r.id),
                    COALESCE(SUM(CASE WHEN r.status IN (1, 2) THEN 1 ELSE 0 END), 0),
                    COALESCE(SUM(CASE WHEN r.status = 1 THEN 1 ELSE 0 END), 0)
                FROM {tables.Challenges} c LEFT JOIN {tables.Results} r ON r.challenge_id = c.id
                WHERE c.type NOT IN (SELECT type FROM {tables.Totals})
                GROUP BY c.type
                """);
        }
    }

    /// <summary>
    /// Runs statements that make missing tables and indexes, in one transaction. On PostgreSQL server processes that
    /// start together on one schema take turns, since two that both find a table missing would otherwise both make it
    /// and one fail; processes on other schemas of the database do not wait for each other.
    /// </summary>
    public async Task CreateTablesAsync(string sql)
    {
        await using var connection = await OpenAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        if (connection is NpgsqlConnection)
        {
            await using var take = Command(connection,
                $"SET LOCAL lock_timeout = '{SchemaLockTimeout}'; SELECT pg_advisory_xact_lock(@key, hashtext(current_schema()))", ("@key", SchemaLockKey));
            take.Transaction = transaction;
            await take.ExecuteNonQueryAsync();
        }
        await using (var create = Command(connection, sql))
        {
            create.Transaction = transaction;
            await create.ExecuteNonQueryAsync();
        }
        await transaction.CommitAsync();
    }

    public static async Task ExecuteAsync(DbConnection connection, string sql, params (string Name, object Value)[] parameters)
    {
        await using var command = Command(connection, sql, parameters);
        await command.ExecuteNonQueryAsync();
    }

    /// <summary>Runs a statement inside the transaction; the count of rows it changed.</summary>
    public static async Task<int> ExecuteAsync(DbTransaction transaction, string sql, params (string Name, object Value)[] parameters)
    {
        await using var command = Command(transaction, sql, parameters);
        return await command.ExecuteNonQueryAsync();
    }

    public static async Task<object?> ScalarAsync(DbConnection connection, string sql, params (string Name, object Value)[] parameters)
    {
        await using var command = Command(connection, sql, parameters);
        var value = await command.ExecuteScalarAsync();
        return value is DBNull ? null : value;
    }

    public static async Task<object?> ScalarAsync(DbTransaction transaction, string sql, params (string Name, object Value)[] parameters)
    {
        await using var command = Command(transaction, sql, parameters);
        var value = await command.ExecuteScalarAsync();
        return value is DBNull ? null : value;
    }

    public static DbCommand Command(DbTransaction transaction, string sql, params (string Name, object Value)[] parameters)
    {
        var connection = transaction.Connection ?? throw new InvalidOperationException("the transaction has ended");
        var command = Command(connection, sql, parameters);
        command.Transaction = transaction;
        return command;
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
}

/// <summary>A request gave up waiting for the database; answered as a database error.</summary>
public sealed class DatabaseBusyException(string message) : DbException(message);
