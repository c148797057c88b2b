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

    // SQLite takes one writer at a time; writers queue here instead of meeting its busy retries.
    private readonly SemaphoreSlim? _writeGate;

    public Database(string providerName, string connectionString)
    {
        if (providerName == "Microsoft.Data.Sqlite" && !DbProviderFactories.TryGetFactory(providerName, out _))
        {
            DbProviderFactories.RegisterFactory(providerName, SqliteFactory.Instance);
        }
        _factory = DbProviderFactories.GetFactory(providerName);
        _connectionString = connectionString;
        _writeGate = _factory is SqliteFactory ? new SemaphoreSlim(1, 1) : null;
    }

    /// <summary>An open connection for a request that writes, after the writers before it; dispose it to let the next one in.</summary>
    public async Task<WriteSession> OpenForWriteAsync(CancellationToken cancellationToken = default)
    {
        if (_writeGate is not null)
        {
            await _writeGate.WaitAsync(cancellationToken);
        }
        try
        {
            return new WriteSession(await OpenAsync(cancellationToken), _writeGate);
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
        if (connection is SqliteConnection)
        {
            // With the write-ahead log this keeps the file consistent; a commit just does not wait for the disk.
            await ExecuteAsync(connection, "PRAGMA synchronous=NORMAL;");
        }
        return connection;
    }

    /// <summary>Makes the missing tables of both sets.</summary>
    public async Task CreateSchemaAsync()
    {
        await using var connection = await OpenAsync();
        if (connection is SqliteConnection)
        {
            // Readers do not wait for the writer: many players read while results are written.
            await ExecuteAsync(connection, "PRAGMA journal_mode=WAL;");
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
                CREATE TABLE IF NOT EXISTS {tables.Totals} (
                    type INTEGER PRIMARY KEY,
                    stage_count INTEGER NOT NULL,
                    entry_count INTEGER NOT NULL,
                    clear_count INTEGER NOT NULL,
                    first_sight_clear_count INTEGER NOT NULL);
                CREATE TABLE IF NOT EXISTS {tables.ChallengeCounts} (
                    challenge_id INTEGER PRIMARY KEY REFERENCES {tables.Challenges} (id),
                    entry_count INTEGER NOT NULL,
                    clear_count INTEGER NOT NULL,
                    clear_time_sum DOUBLE PRECISION NOT NULL,
                    clear_time_square_sum DOUBLE PRECISION NOT NULL,
                    first_sight_clear_count INTEGER NOT NULL,
                    first_sight_clear_time_sum DOUBLE PRECISION NOT NULL,
                    first_sight_clear_time_square_sum DOUBLE PRECISION NOT NULL);
                """);
            // The scripts keep the counts from their first row on; a type or a challenge whose results came before
            // the counts were kept is counted once here, in one statement each, so its row is either whole or missing.
            await ExecuteAsync(connection, $"""
                INSERT INTO {tables.ChallengeCounts} (challenge_id, entry_count, clear_count, clear_time_sum, clear_time_square_sum,
                    first_sight_clear_count, first_sight_clear_time_sum, first_sight_clear_time_square_sum)
                SELECT c.id, COUNT(r.id),
                    COALESCE(SUM(CASE WHEN r.status IN (1, 2) THEN 1 ELSE 0 END), 0),
                    COALESCE(SUM(CASE WHEN r.status IN (1, 2) THEN CAST(r.clear_time AS DOUBLE PRECISION) ELSE 0 END), 0),
                    COALESCE(SUM(CASE WHEN r.status IN (1, 2) THEN CAST(r.clear_time AS DOUBLE PRECISION) * r.clear_time ELSE 0 END), 0),
                    COALESCE(SUM(CASE WHEN r.status = 1 THEN 1 ELSE 0 END), 0),
                    COALESCE(SUM(CASE WHEN r.status = 1 THEN CAST(r.clear_time AS DOUBLE PRECISION) ELSE 0 END), 0),
                    COALESCE(SUM(CASE WHEN r.status = 1 THEN CAST(r.clear_time AS DOUBLE PRECISION) * r.clear_time ELSE 0 END), 0)
                FROM {tables.Challenges} c LEFT JOIN {tables.Results} r ON r.challenge_id = c.id
                WHERE c.id NOT IN (SELECT challenge_id FROM {tables.ChallengeCounts})
                GROUP BY c.id
                """);
            await ExecuteAsync(connection, $"""
                INSERT INTO {tables.Totals} (type, stage_count, entry_count, clear_count, first_sight_clear_count)
                SELECT c.type, COUNT(DISTINCT c.id), COUNT(r.id),
                    COALESCE(SUM(CASE WHEN r.status IN (1, 2) THEN 1 ELSE 0 END), 0),
                    COALESCE(SUM(CASE WHEN r.status = 1 THEN 1 ELSE 0 END), 0)
                FROM {tables.Challenges} c LEFT JOIN {tables.Results} r ON r.challenge_id = c.id
                WHERE c.type NOT IN (SELECT type FROM {tables.Totals})
                GROUP BY c.type
                """);
        }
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

    /// <summary>A connection of a writing request; disposing it closes the connection and admits the next writer.</summary>
    public sealed class WriteSession(DbConnection connection, SemaphoreSlim? gate) : IAsyncDisposable
    {
        public DbConnection Connection { get; } = connection;

        public async ValueTask DisposeAsync()
        {
            try
            {
                await Connection.DisposeAsync();
            }
            finally
            {
                gate?.Release();
            }
        }
    }
}
