/*
 * Creates the challenge of a day for a type and lists a type's challenges over a range of days.
 * Registration reads the form, checks datetime and access key, holds the values against
 * ChallengeRules, and only then opens a write, in which the insert and the total counts share one
 * transaction. Listing just reads and turns each record into a row of named texts. ReadType and
 * ReadRange also serve the result and statistics scripts, so a change to their limits reaches
 * those requests too.
 */
using System.Globalization;
using TessaroServer.Data;
using TessaroServer.Protocol;

namespace TessaroServer.Scripts;

/// <summary>Registration and listing of the daily challenges.</summary>
internal static class ChallengeScripts
{
    /// <summary>
    /// A second call on the same registry throws, because a script name can be added once.
    /// </summary>
    public static void Register(ScriptRegistry scripts)
    {
        scripts.Register("registerChallenge.php", RegisterChallengeAsync);
        scripts.Register("getChallenges.php", GetChallengesAsync);
    }

    private static async Task<string> RegisterChallengeAsync(ScriptContext context)
    {
        var form = context.Form;
        // Must come before the stage size check: it refuses types that are not keys of
        // StageSizesOfType, which would otherwise make the indexer there throw
        // KeyNotFoundException instead of a ScriptError.
        var type = ReadType(form);
        var number = form.Int("number", 0);
        var stageSize = form.Int("stage_size");
        var seed = form.Int("seed");
        var difficulty = form.Int("difficulty");
        context.CheckDatetime();
        context.CheckAccessKey(type, number);
        // The sizes depend on the type: 11 passes for type 1 and is refused for type 2, which
        // takes 14, 7 or 5.
        if (!ChallengeRules.StageSizesOfType[type].Contains(stageSize) || !ChallengeRules.Difficulties.Contains(difficulty))
        {
            throw new ScriptError(ScriptError.DataNotFound, "stage size or difficulty not allowed for the type");
        }
        // A day's challenge is made on that day.
        if (!ChallengeRules.IsAboutToday(context.Clock, number))
        {
            throw new ScriptError(ScriptError.DataNotFound, "the day is not today");
        }
        // Every client searches the day's seeds in the same order, so a seed of another form was not searched.
        if (!ChallengeRules.IsSeedOfDay(seed, number))
        {
            throw new ScriptError(ScriptError.DataNotFound, "the seed is not one of the day's");
        }
        var id = await context.WriteAsync(async write =>
        {
            // The pair (type, day) is unique: of two servers registering the same day at once, the database lets one in.
            var inserted = await Database.ScalarAsync(write.Transaction, $"""
                INSERT INTO {context.Tables.Challenges} (type, number, stage_size, seed, difficulty, is_open, created)
                VALUES (@type, @number, @size, @seed, @difficulty, 1, @created)
                ON CONFLICT (type, number) DO NOTHING RETURNING id
                """, ("@type", type), ("@number", number), ("@size", stageSize), ("@seed", seed), ("@difficulty", difficulty), ("@created", context.NowText));
            // On a conflict DO NOTHING inserts no row, so RETURNING yields none and the scalar is
            // null.
            if (inserted is null)
            {
                throw new ScriptError(ScriptError.Duplication, "the day's challenge exists");
            }
            var challengeId = Convert.ToInt64(inserted, CultureInfo.InvariantCulture);
            // Reached only after a real insert, so a repeated registration is not counted twice.
            await TotalCounts.AddChallengeAsync(write.Transaction, context.Tables, type, challengeId);
            return challengeId;
        });
        return RowWriter.Text(id);
    }

    private static async Task<string> GetChallengesAsync(ScriptContext context)
    {
        var type = ReadType(context.Form);
        var (min, max) = ReadRange(context.Form);
        await using var connection = await context.OpenAsync();
        await using var command = Database.Command(connection, $"""
            SELECT id, type, number, stage_size, seed, difficulty, is_open FROM {context.Tables.Challenges}
            WHERE type = @type AND number BETWEEN @min AND @max ORDER BY number
            """, ("@type", type), ("@min", min), ("@max", max));
        await using var reader = await command.ExecuteReaderAsync(context.CancellationToken);
        var rows = new List<IReadOnlyList<KeyValuePair<string, string>>>();
        while (await reader.ReadAsync(context.CancellationToken))
        {
            rows.Add(
            [
                new("challenge_id", RowWriter.Text(reader.GetInt64(0))),
                new("type", RowWriter.Text(reader.GetInt64(1))),
                new("number", RowWriter.Text(reader.GetInt64(2))),
                new("stage_size", RowWriter.Text(reader.GetInt64(3))),
                new("seed", RowWriter.Text(reader.GetInt64(4))),
                new("difficulty", RowWriter.Text(reader.GetInt64(5))),
                new("is_open", reader.GetInt64(6) != 0 ? "1" : "0"),
            ]);
        }
        return RowWriter.Write(rows);
    }

    /// <summary>
    /// Returns the type if it has stage sizes, and otherwise ends the request with DataNotFound, so
    /// callers need no check of their own.
    /// </summary>
    internal static int ReadType(FormFields form)
    {
        var type = form.Int("type");
        return ChallengeRules.StageSizesOfType.ContainsKey(type) ? type : throw new ScriptError(ScriptError.DataNotFound, "unknown challenge type");
    }

    internal static (int Min, int Max) ReadRange(FormFields form)
    {
        var min = form.Int("number_min", 0);
        var max = form.Int("number_max", 0);
        // Both ends belong to the range, so min equal to max asks for one day. From 0 to 400
        // passes and from 0 to 401 is refused. The subtraction is done in long so that it cannot
        // overflow an int.
        if (max < min || (long)max - min > ChallengeRules.MaxDayRange)
        {
            throw new ScriptError(ScriptError.DataNotFound, "day range is empty or too long");
        }
        return (min, max);
    }
}
