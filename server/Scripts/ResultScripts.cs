/*
 * Lets a player enter a challenge, report its outcome and read the entries back. An entry starts
 * as challenging with time 0, may be reported as failed, and ends for good with a clear. Both
 * writing scripts work inside one WriteAsync callback: they fetch the player's password, check the
 * access key made with it, read the row they depend on, change the results table and then bring
 * TotalCounts in line on the same transaction. That shared transaction is what keeps the counts
 * equal to the stored results.
 */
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

    /// <summary>
    /// Lists the player's entries by the day of their challenge. Days the player did not enter give
    /// no row, so the reply can be shorter than the range.
    /// </summary>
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
        var id = await context.WriteAsync(async write =>
        {
            // The password is one of the values the access key is made from, so it has to be
            // fetched before the key can be checked.
            var password = await context.PlayerPasswordAsync(write, playerId);
            context.CheckAccessKey(challengeId, playerId, password);
            int type;
            // The block disposes the reader and its command before the insert runs on the same
            // transaction; some database providers refuse a second command while a reader is open.
            await using (var read = Database.Command(write.Transaction, $"SELECT type, number, is_open FROM {context.Tables.Challenges} WHERE id = @id", ("@id", challengeId)))
            {
                await using var reader = await read.ExecuteReaderAsync(write.CancellationToken);
                // Only the day's challenge is open to entries; an earlier day is over for everyone.
                if (!await reader.ReadAsync(write.CancellationToken) || reader.GetInt64(2) == 0
                    || !ChallengeRules.IsAboutToday(context.Clock, checked((int)reader.GetInt64(1))))
                {
                    // One answer covers three cases: no such challenge, a closed one, and one
                    // whose day is more than a day away from the server's UTC date.
                    throw new ScriptError(ScriptError.DataNotFound, "no open challenge of that id");
                }
                type = checked((int)reader.GetInt64(0));
            }
            // One entry per player and challenge, however many servers take the same request at once.
            var inserted = await Database.ScalarAsync(write.Transaction, $"""
                INSERT INTO {context.Tables.Results} (challenge_id, player_id, status, clear_time, created)
                VALUES (@challenge, @player, 0, 0, @created)
                ON CONFLICT (challenge_id, player_id) DO NOTHING RETURNING id
                """, ("@challenge", challengeId), ("@player", playerId), ("@created", context.NowText));
            // Null means the conflict clause skipped the insert, so the player already has an
            // entry here.
            if (inserted is null)
            {
                throw new ScriptError(ScriptError.Duplication, "the player entered this challenge already");
            }
            // Runs after the duplicate check, so a repeated request does not raise the entry count
            // again.
            await TotalCounts.AddEntryAsync(write.Transaction, context.Tables, type, challengeId);
            return Convert.ToInt64(inserted, CultureInfo.InvariantCulture);
        });
        return RowWriter.Text(id);
    }

    // A report is idempotent and a clear is final: the same report again is "OK" and changes nothing, so a client
    // may repeat a report whose answer it lost; a report that would change a clear is refused as a duplicate, so
    // neither a late failure nor a captured request played back lowers it. The client then reads the stored result.
    private static async Task<string> UpdateResultAsync(ScriptContext context)
    {
        var form = context.Form;
        var resultId = form.Int("result_id", 1);
        var playerId = form.Int("player_id", 1);
        // The bounds are 1 to 3 and leave out 0, so a report cannot put an entry back to
        // challenging.
        var status = form.Int("status", ChallengeRules.StatusFirstSightClear, ChallengeRules.StatusFailure);
        var clearTime = form.Long("clear_time", 0, ChallengeRules.MaxClearTime);
        return await context.WriteAsync(async write =>
        {
            var password = await context.PlayerPasswordAsync(write, playerId);
            context.CheckAccessKey(resultId, playerId, password, status, clearTime);
            // Status 1 or 2 with time 0 is refused; a failure may carry 0.
            if (ChallengeRules.IsCleared(status) && clearTime == 0)
            {
                throw new ScriptError(ScriptError.DataNotFound, "a clear needs its time");
            }
            // Declared outside the block because the checks and the update below need them after
            // the reader is closed.
            int current;
            long currentTime;
            int type;
            int stageSize;
            long challengeId;
            // Matching on the player as well as the id makes another player's result look like a
            // missing one. The join brings the challenge's type and stage size, needed for the
            // time limit and the totals.
            await using (var read = Database.Command(write.Transaction, $"""
                             SELECT r.status, r.clear_time, c.type, c.stage_size, c.id
                             FROM {context.Tables.Results} r JOIN {context.Tables.Challenges} c ON c.id = r.challenge_id
                             WHERE r.id = @id AND r.player_id = @player{context.Database.Dialect.ForUpdateOf("r")}
                             """, ("@id", resultId), ("@player", playerId)))
            {
                await using var reader = await read.ExecuteReaderAsync(write.CancellationToken);
                if (!await reader.ReadAsync(write.CancellationToken))
                {
                    throw new ScriptError(ScriptError.DataNotFound, "no result of that id for the player");
                }
                current = checked((int)reader.GetInt64(0));
                currentTime = reader.GetInt64(1);
                type = checked((int)reader.GetInt64(2));
                stageSize = checked((int)reader.GetInt64(3));
                challengeId = reader.GetInt64(4);
            }
            // The least time grows with the board. Stage size 11 has 84 cells, so 42 pairs; if the
            // option were 100 milliseconds, a clear below 4200 would be refused and 4200 itself
            // accepted. A size unknown to ChallengeRules counts 0 pairs and so sets no limit. The
            // cast makes the product a long.
            if (ChallengeRules.IsCleared(status) && clearTime < (long)ChallengeRules.PairsOfStageSize(stageSize) * context.Options.MinClearMillisecondsPerPair)
            {
                throw new ScriptError(ScriptError.DataNotFound, "a clear faster than anyone can play");
            }
            // Has to stand before the check for a stored clear: a clear of 90000 sent again must
            // get "OK" here, while there it would be a duplicate. Returning early also leaves
            // updated_order and the totals as they were.
            if (status == current && clearTime == currentTime)
            {
                return "OK";
            }
            // From here on the entry is not a clear. A stored failure can still become a later
            // clear, or a failure with another time.
            if (ChallengeRules.IsCleared(current))
            {
                throw new ScriptError(ScriptError.Duplication, "the result is cleared already");
            }
            // A first-sight clear follows only an entry with nothing reported yet.
            if (status == ChallengeRules.StatusFirstSightClear && current != ChallengeRules.StatusChallenging)
            {
                // So a first-sight clear is reached from status 0 alone: 0 to 1 passes, and 3 to 1
                // is refused even though 3 to 2 is allowed.
                throw new ScriptError(ScriptError.Duplication, "a first-sight clear after a reported attempt");
            }
            // Only from the standing just read: a writer that changed it meanwhile makes this a refused duplicate.
            var changed = await Database.ExecuteAsync(write.Transaction, $"""
                UPDATE {context.Tables.Results} SET status = @status, clear_time = @time, updated_order = @order
                WHERE id = @id AND status = @current AND clear_time = @currentTime
                """, ("@status", status), ("@time", clearTime), ("@order", context.Clock.GetUtcNow().UtcTicks), ("@id", resultId),
                ("@current", current), ("@currentTime", currentTime));
            // Zero rows means the status or time no longer matched the values read above. Throwing
            // here keeps the totals from being moved for a change that did not happen.
            if (changed != 1)
            {
                throw new ScriptError(ScriptError.Duplication, "the result changed meanwhile");
            }
            // The old status goes along with the new one so that the counts can follow the change.
            // No old time is passed: a stored clear was refused above, so there is no earlier
            // clear time to take back.
            await TotalCounts.MoveAsync(write.Transaction, context.Tables, type, challengeId, current, status, clearTime);
            return "OK";
        });
    }
}
