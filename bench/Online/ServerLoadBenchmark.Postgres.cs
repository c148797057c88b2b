using System.Globalization;
using Npgsql;
using NpgsqlTypes;

namespace Benchmarks.Online;

internal static partial class ServerLoadBenchmark
{
    // The same year as on SQLite, through PostgreSQL's binary copy in one transaction. The players and challenges come
    // with their ids, so their id sequences are moved past them for the ids the server hands out next.
    private static async Task FillYearPostgresAsync(string connectionString, int today)
    {
        // Checking three million rows' keys at the end of the copy takes longer than a command's usual bound.
        await using var connection = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(connectionString) { CommandTimeout = 0 }.ConnectionString);
        await connection.OpenAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        var now = DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
        await CopyAsync(connection, $"COPY {Prefix}players (id, password, created) FROM STDIN (FORMAT BINARY)", YearPlayers(), now,
            NpgsqlDbType.Integer, NpgsqlDbType.Integer);
        await CopyAsync(connection, $"COPY {Prefix}challenges (id, type, number, stage_size, seed, difficulty, is_open, created) FROM STDIN (FORMAT BINARY)",
            YearChallenges(today).Select(row => (object[])[.. row, 3, 1]), now,
            NpgsqlDbType.Integer, NpgsqlDbType.Integer, NpgsqlDbType.Integer, NpgsqlDbType.Integer, NpgsqlDbType.Integer, NpgsqlDbType.Integer, NpgsqlDbType.Integer);
        await CopyAsync(connection, $"COPY {Prefix}results (challenge_id, player_id, status, clear_time, updated_order, created) FROM STDIN (FORMAT BINARY)",
            YearResults(), now, NpgsqlDbType.Integer, NpgsqlDbType.Integer, NpgsqlDbType.Integer, NpgsqlDbType.Bigint, NpgsqlDbType.Bigint);
        await using (var sequences = new NpgsqlCommand($"""
                         SELECT setval(pg_get_serial_sequence('{Prefix}players', 'id'), (SELECT MAX(id) FROM {Prefix}players));
                         SELECT setval(pg_get_serial_sequence('{Prefix}challenges', 'id'), (SELECT MAX(id) FROM {Prefix}challenges));
                         """, connection, transaction))
        {
            await sequences.ExecuteNonQueryAsync();
        }
        await transaction.CommitAsync();
        // A year-old table has its planner statistics; a fresh bulk load has none until the autovacuum comes round.
        await using var analyze = new NpgsqlCommand($"ANALYZE {Prefix}players, {Prefix}challenges, {Prefix}results", connection);
        await analyze.ExecuteNonQueryAsync();
    }

    // Each row's values in the given types, then the time stamp that every row of the year shares.
    private static async Task CopyAsync(NpgsqlConnection connection, string copy, IEnumerable<object[]> rows, string created, params NpgsqlDbType[] types)
    {
        await using var writer = await connection.BeginBinaryImportAsync(copy);
        foreach (var row in rows)
        {
            await writer.StartRowAsync();
            for (var i = 0; i < types.Length; i++)
            {
                await writer.WriteAsync(row[i], types[i]);
            }
            await writer.WriteAsync(created, NpgsqlDbType.Text);
        }
        await writer.CompleteAsync();
    }
}
