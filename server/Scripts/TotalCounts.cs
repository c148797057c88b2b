using System.Data.Common;
using TessaroServer.Data;

namespace TessaroServer.Scripts;

/// <summary>
/// The counts of each challenge and the totals of each type, changed in the transaction that changes a challenge or
/// a result, so that reading them costs a few rows however many results there are, and they agree with the rows as
/// soon as the change is committed. A clear is final, so its time only ever adds to the sums.
/// Each challenge's and each type's counts are spread over <see cref="Shards"/> rows, a change adding to one of them
/// at random, and read as their sum: a row stays locked until its transaction commits, and on a database server
/// shared by several server processes one row would make every entry and report of the day wait for the one before.
/// </summary>
internal static class TotalCounts
{
    /// <summary>The rows a challenge's or a type's counts are spread over.</summary>
    public const int Shards = 16;

    /// <summary>A new challenge: one more stage of its type, and counts of its own that start at 0.</summary>
    public static async Task AddChallengeAsync(DbTransaction transaction, TableSet tables, int type, long challengeId)
    {
        await AddToTypeAsync(transaction, tables, type, stages: 1);
        await AddToChallengeAsync(transaction, tables, challengeId, entries: 0);
    }

    /// <summary>A new entry into a challenge.</summary>
    public static async Task AddEntryAsync(DbTransaction transaction, TableSet tables, int type, long challengeId)
    {
        await AddToTypeAsync(transaction, tables, type, entries: 1);
        await AddToChallengeAsync(transaction, tables, challengeId, entries: 1);
    }

    /// <summary>A result that goes from a status that is not a clear to another status, with the new clear time.</summary>
    public static async Task MoveAsync(DbTransaction transaction, TableSet tables, int type, long challengeId, int from, int to, long clearTime)
    {
        if (ChallengeRules.IsCleared(from))
        {
            throw new InvalidOperationException("a clear is final");
        }
        if (!ChallengeRules.IsCleared(to))
        {
            return;
        }
        var isFirstSight = to == ChallengeRules.StatusFirstSightClear;
        await AddToTypeAsync(transaction, tables, type, clears: 1, firstSightClears: isFirstSight ? 1 : 0);
        await AddToChallengeAsync(transaction, tables, challengeId, entries: 0, clearTime, isFirstSight);
    }

    // Adds to the type's counts, making its row at the first change.
    private static Task AddToTypeAsync(DbTransaction transaction, TableSet tables, int type, int stages = 0, int entries = 0, int clears = 0, int firstSightClears = 0) =>
        Database.ExecuteAsync(transaction, $"""
            INSERT INTO {tables.Totals} (type, shard, stage_count, entry_count, clear_count, first_sight_clear_count)
            VALUES (@type, @shard, @stages, @entries, @clears, @first)
            ON CONFLICT (type, shard) DO UPDATE SET
                stage_count = {tables.Totals}.stage_count + excluded.stage_count,
                entry_count = {tables.Totals}.entry_count + excluded.entry_count,
                clear_count = {tables.Totals}.clear_count + excluded.clear_count,
                first_sight_clear_count = {tables.Totals}.first_sight_clear_count + excluded.first_sight_clear_count
            """, ("@type", type), ("@shard", Random.Shared.Next(Shards)), ("@stages", stages), ("@entries", entries), ("@clears", clears), ("@first", firstSightClears));

    // Adds entries, or one clear with its time, to the challenge's counts, making its row at the first change.
    private static Task AddToChallengeAsync(DbTransaction transaction, TableSet tables, long challengeId, int entries, long? clearTime = null, bool isFirstSight = false)
    {
        var time = (double)(clearTime ?? 0);
        var clears = clearTime is null ? 0 : 1;
        var first = isFirstSight ? 1 : 0;
        return Database.ExecuteAsync(transaction, $"""
            INSERT INTO {tables.ChallengeCounts} (challenge_id, shard, entry_count, clear_count, clear_time_sum, clear_time_square_sum,
                first_sight_clear_count, first_sight_clear_time_sum, first_sight_clear_time_square_sum)
            VALUES (@challenge, @shard, @entries, @clears, @time, @square, @first, @firstTime, @firstSquare)
            ON CONFLICT (challenge_id, shard) DO UPDATE SET
                entry_count = {tables.ChallengeCounts}.entry_count + excluded.entry_count,
                clear_count = {tables.ChallengeCounts}.clear_count + excluded.clear_count,
                clear_time_sum = {tables.ChallengeCounts}.clear_time_sum + excluded.clear_time_sum,
                clear_time_square_sum = {tables.ChallengeCounts}.clear_time_square_sum + excluded.clear_time_square_sum,
                first_sight_clear_count = {tables.ChallengeCounts}.first_sight_clear_count + excluded.first_sight_clear_count,
                first_sight_clear_time_sum = {tables.ChallengeCounts}.first_sight_clear_time_sum + excluded.first_sight_clear_time_sum,
                first_sight_clear_time_square_sum = {tables.ChallengeCounts}.first_sight_clear_time_square_sum + excluded.first_sight_clear_time_square_sum
            """, ("@challenge", challengeId), ("@shard", Random.Shared.Next(Shards)), ("@entries", entries), ("@clears", clears), ("@time", clears * time), ("@square", clears * time * time),
            ("@first", first), ("@firstTime", first * time), ("@firstSquare", first * time * time));
    }
}
