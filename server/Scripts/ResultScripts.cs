using System.Data.Common;
using System.Globalization;
using TessaroServer.Data;
using TessaroServer.Protocol;

namespace TessaroServer.Scripts;

/// <summary>A player's entries into challenges and their standing.</summary>
internal static class ResultScripts
{
    public static void Register(ScriptRegistry scripts)
    {
        scripts.Register("getResults.php", GetResultsAsync);
        scripts.Register("registerResult.php", RegisterResultAsync);
        scripts.Register("updateResult.php", UpdateResultAsync);
    }

    private static async Task<string> GetResultsAsync(ScriptContext context)
    {
        var type = ChallengeScripts.ReadType(context.Form);
        var playerId = context.Form.Int("player_id");
        var (min, max) = ChallengeScripts.ReadRange(context.Form);
        await using var connection = await context.OpenAsync();
        await using var command = Database.Command(connection, $"""
            SELECT r.id, r.challenge_id, r.status, r.clear_time
            FROM {context.Tables.Results} r JOIN {context.Tables.Challenges} c ON c.id = r.challenge_id
            WHERE c.type = @type AND r.player_id = @player AND c.number BETWEEN @min AND @max ORDER BY c.number
            """, ("@type", type), ("@player", playerId), ("@min", min), ("@max", max));
        await using var reader = await command.ExecuteReaderAsync(context.CancellationToken);
        var rows = new List<IReadOnlyList<KeyValuePair<string, string>>>();
        while (await reader.ReadAsync(context.CancellationToken))
        {
            rows.Add(
            [
                new("result_id", RowWriter.Text(reader.GetInt64(0))),
                new("challenge_id", RowWriter.Text(reader.GetInt64(1))),
                new("status", RowWriter.Text(reader.GetInt64(2))),
                new("clear_time", RowWriter.Text(reader.GetInt64(3))),
            ]);
        }
        return RowWriter.Write(rows);
    }

    private static async Task<string> RegisterResultAsync(ScriptContext context)
    {
        var challengeId = context.Form.Int("challenge_id", 1);
        var playerId = context.Form.Int("player_id", 1);
        context.CheckDatetime();
        await using var session = await context.OpenForWriteAsync();
        var connection = session.Connection;
        var password = await context.PlayerPasswordAsync(connection, playerId);
        context.CheckAccessKey(challengeId, playerId, password);
        var isOpen = await Database.ScalarAsync(connection, $"SELECT is_open FROM {context.Tables.Challenges} WHERE id = @id", ("@id", challengeId));
        if (isOpen is null || Convert.ToInt64(isOpen, CultureInfo.InvariantCulture) == 0)
        {
            throw new ScriptError(ScriptError.DataNotFound, "no open challenge of that id");
        }
        // One entry per player and challenge, however many servers take the same request at once.
        var id = await Database.ScalarAsync(connection, $"""
            INSERT INTO {context.Tables.Results} (challenge_id, player_id, status, clear_time, created)
            VALUES (@challenge, @player, 0, 0, @created)
            ON CONFLICT (challenge_id, player_id) DO NOTHING RETURNING id
            """, ("@challenge", challengeId), ("@player", playerId), ("@created", context.NowText));
        return id is null
            ? throw new ScriptError(ScriptError.Duplication, "the player entered this challenge already")
            : RowWriter.Text(Convert.ToInt64(id, CultureInfo.InvariantCulture));
    }

    private static async Task<string> UpdateResultAsync(ScriptContext context)
    {
        var form = context.Form;
        var resultId = form.Int("result_id", 1);
        var playerId = form.Int("player_id", 1);
        var status = form.Int("status", ChallengeRules.StatusFirstSightClear, ChallengeRules.StatusFailure);
        var clearTime = form.Long("clear_time", 0, ChallengeRules.MaxClearTime);
        await using var session = await context.OpenForWriteAsync();
        var connection = session.Connection;
        var password = await context.PlayerPasswordAsync(connection, playerId);
        context.CheckAccessKey(resultId, playerId, password, status, clearTime);
        if (ChallengeRules.IsCleared(status) && clearTime == 0)
        {
            throw new ScriptError(ScriptError.DataNotFound, "a clear needs its time");
        }
        await using var transaction = await connection.BeginTransactionAsync(context.CancellationToken);
        int current;
        await using (var read = Database.Command(connection, $"SELECT status FROM {context.Tables.Results} WHERE id = @id AND player_id = @player{context.Database.Dialect.ForUpdate}",
                         ("@id", resultId), ("@player", playerId)))
        {
            read.Transaction = transaction;
            var value = await read.ExecuteScalarAsync(context.CancellationToken);
            if (value is null or DBNull)
            {
                throw new ScriptError(ScriptError.DataNotFound, "no result of that id for the player");
            }
            current = Convert.ToInt32(value, CultureInfo.InvariantCulture);
        }
        // A first-sight clear follows only an entry with nothing reported yet.
        if (status == ChallengeRules.StatusFirstSightClear && current != ChallengeRules.StatusChallenging)
        {
            throw new ScriptError(ScriptError.Duplication, "a first-sight clear after a reported attempt");
        }
        await using (var update = Database.Command(connection, $"""
                         UPDATE {context.Tables.Results} SET status = @status, clear_time = @time,
                             updated_order = @order
                         WHERE id = @id
                         """, ("@status", status), ("@time", clearTime), ("@order", context.Clock.GetUtcNow().UtcTicks), ("@id", resultId)))
        {
            update.Transaction = transaction;
            await update.ExecuteNonQueryAsync(context.CancellationToken);
        }
        await transaction.CommitAsync(context.CancellationToken);
        return "OK";
    }
}
