/*
 * Answers three questions from two kinds of source. The figures per challenge and per type come
 * from kept counts and sums, so those requests add up count rows instead of going through the
 * results. A player's counts and streaks are worked out afresh at each request: the script loads
 * the player's results of one type in day order and hands them, with the type's latest challenge
 * day, to Streaks.Count. The columns are read by position, so the order in each SELECT and the
 * indexes below it must change together.
 */
using System.Text;
using TessaroServer.Data;
using TessaroServer.Protocol;

namespace TessaroServer.Scripts;

/// <summary>The statistics computed from the stored results: per challenge, per type, and a player's counts and streaks.</summary>
internal static class StatisticsScripts
{
    public static void Register(ScriptRegistry scripts)
    {
        scripts.Register("getChallengeStatistics.php", GetChallengeStatisticsAsync);
        scripts.Register("getTotalChallengeStatistics.php", GetTotalChallengeStatisticsAsync);
        scripts.Register("getClearStreakCount.php", GetClearStreakCountAsync);
    }

    // Entries are results; clears are first-sight and later clears; the means and (population) deviations are over
    // the clear times of the clears and of the first-sight clears, from the counts kept as the results change.
    private static async Task<string> GetChallengeStatisticsAsync(ScriptContext context)
    {
        var ids = context.Form.IntArray("challenge_id", ChallengeRules.MaxStatisticsIds);
        var names = new StringBuilder();
        // One parameter per id, filled in step with the placeholder names, so that both lists
        // match.
        var parameters = new (string, object)[ids.Count];
        for (var i = 0; i < ids.Count; i++)
        {
            parameters[i] = ("@id" + i, ids[i]);
            names.Append(i == 0 ? "" : ", ").Append("@id").Append(i);
        }
        await using var connection = await context.OpenAsync();
        // The sums with GROUP BY fold all count rows of a challenge into one. An id without a
        // challenge or without count rows gives no row, and an id named twice gives one, so the
        // reply is matched by challenge_id and not by position in the request.
        await using var command = Database.Command(connection, $"""
            SELECT c.id, SUM(k.entry_count), SUM(k.clear_count), SUM(k.first_sight_clear_count), SUM(k.clear_time_sum),
                SUM(k.clear_time_square_sum), SUM(k.first_sight_clear_time_sum), SUM(k.first_sight_clear_time_square_sum)
            FROM {context.Tables.Challenges} c JOIN {context.Tables.ChallengeCounts} k ON k.challenge_id = c.id
            WHERE c.id IN ({names})
            GROUP BY c.id ORDER BY c.id
            """, parameters);
        await using var reader = await command.ExecuteReaderAsync(context.CancellationToken);
        var rows = new List<IReadOnlyList<KeyValuePair<string, string>>>();
        while (await reader.ReadAsync(context.CancellationToken))
        {
            // Columns 2, 4 and 5 belong together: the number of clears, the sum of their times and
            // the sum of the squared times. The next line takes the same three for first-sight
            // clears.
            var (average, deviation) = MeanAndDeviation(reader.GetInt64(2), reader.GetDouble(4), reader.GetDouble(5));
            var (firstAverage, firstDeviation) = MeanAndDeviation(reader.GetInt64(3), reader.GetDouble(6), reader.GetDouble(7));
            rows.Add(
            [
                new("challenge_id", RowWriter.Text(reader.GetInt64(0))),
                new("entry_count", RowWriter.Text(reader.GetInt64(1))),
                new("clear_count", RowWriter.Text(reader.GetInt64(2))),
                new("first_sight_clear_count", RowWriter.Text(reader.GetInt64(3))),
                new("avg_clear_time", RowWriter.Text(average)),
                new("std_clear_time", RowWriter.Text(deviation)),
                new("avg_f_clear_time", RowWriter.Text(firstAverage)),
                new("std_f_clear_time", RowWriter.Text(firstDeviation)),
            ]);
        }
        return RowWriter.Write(rows);
    }

    private static async Task<string> GetTotalChallengeStatisticsAsync(ScriptContext context)
    {
        var type = ChallengeScripts.ReadType(context.Form);
        await using var connection = await context.OpenAsync();
        await using var command = Database.Command(connection, $"""
            SELECT SUM(stage_count), SUM(entry_count), SUM(clear_count), SUM(first_sight_clear_count)
            FROM {context.Tables.Totals} WHERE type = @type
            """, ("@type", type));
        await using var reader = await command.ExecuteReaderAsync(context.CancellationToken);
        // The result needs no test, because an aggregate without GROUP BY yields exactly one row
        // even when nothing matches; its sums are then NULL, which Count turns into 0.
        await reader.ReadAsync(context.CancellationToken);
        // A type without a challenge yet has no rows: all its counts are 0.
        string Count(int column) => RowWriter.Text(reader.IsDBNull(column) ? 0L : reader.GetInt64(column));
        return RowWriter.Write(
        [
            [
                new("stage_count", Count(0)),
                new("total_entry_count", Count(1)),
                new("total_clear_count", Count(2)),
                new("total_first_sight_clear_count", Count(3)),
            ],
        ]);
    }

    private static async Task<string> GetClearStreakCountAsync(ScriptContext context)
    {
        var type = ChallengeScripts.ReadType(context.Form);
        var playerId = context.Form.Int("player_id");
        await using var connection = await context.OpenAsync();
        // Taken from the challenges and not from the player's results, so that days the player
        // skipped count against the current streak. With the latest day 100, a run ending on day
        // 98 is over, while one ending on day 99 can still stand.
        var latest = await Database.ScalarAsync(connection, $"SELECT MAX(number) FROM {context.Tables.Challenges} WHERE type = @type", ("@type", type));
        var days = new List<StreakDay>();
        // Not limited to a range, since the longest streak may lie anywhere in the player's past.
        // The order by day is required: Streaks extends a run only when a day follows directly on
        // the one before it in the list.
        await using (var command = Database.Command(connection, $"""
                         SELECT c.number, r.status, r.updated_order
                         FROM {context.Tables.Results} r JOIN {context.Tables.Challenges} c ON c.id = r.challenge_id
                         WHERE c.type = @type AND r.player_id = @player ORDER BY c.number
                         """, ("@type", type), ("@player", playerId)))
        {
            await using var reader = await command.ExecuteReaderAsync(context.CancellationToken);
            while (await reader.ReadAsync(context.CancellationToken))
            {
                days.Add(new StreakDay((int)reader.GetInt64(0), (int)reader.GetInt64(1), reader.GetInt64(2)));
            }
        }
        // Days 10, 11 and 12 with statuses 1, 2 and 1, and 12 as the latest day, give a clear
        // streak of 3 but a first-sight streak of 1, because the later clear on day 11 breaks that
        // run. Without results every count is 0.
        var streaks = Streaks.Count(days, latest is null ? 0 : Convert.ToInt32(latest, System.Globalization.CultureInfo.InvariantCulture));
        return RowWriter.Write(
        [
            [
                new("my_entry_count", RowWriter.Text(streaks.Entries)),
                new("my_clear_count", RowWriter.Text(streaks.Clears)),
                new("my_first_sight_clear_count", RowWriter.Text(streaks.FirstSightClears)),
                new("clear_streak_count", RowWriter.Text(streaks.ClearStreak)),
                new("max_clear_streak_count", RowWriter.Text(streaks.MaxClearStreak)),
                new("first_sight_clear_streak_count", RowWriter.Text(streaks.FirstSightClearStreak)),
                new("max_first_sight_clear_streak_count", RowWriter.Text(streaks.MaxFirstSightClearStreak)),
                new("max_first_sight_clear_streak_updated", streaks.IsMaxFirstSightClearStreakUpdated ? "1" : "0"),
            ],
        ]);
    }

    // The mean and population deviation of a count of times from their sum and sum of squares; 0 and 0 for none.
    private static (double Mean, double Deviation) MeanAndDeviation(long count, double sum, double sumOfSquares)
    {
        // Without this, zero clears would divide 0.0 by 0 and put NaN into the reply.
        if (count == 0)
        {
            return (0.0, 0.0);
        }
        var mean = sum / count;
        // Mean of the squares minus square of the mean. Times 1000 and 3000 have the sum 4000 and
        // the square sum 10000000: the mean is 2000, the variance 5000000 - 4000000 = 1000000 and
        // the deviation 1000. For equal times rounding can push the difference slightly below 0,
        // where the square root would be NaN, hence the floor at 0.
        return (mean, Math.Sqrt(Math.Max(0.0, sumOfSquares / count - mean * mean)));
    }
}
