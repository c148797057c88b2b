using System.Data.Common;
using TessaroServer.Data;

namespace TessaroServer.Scripts;

/// <summary>
/// The per-type totals, changed in the transaction that changes a challenge or a result, so that reading them costs
/// a few rows however many results there are, and they agree with the rows as soon as the change is committed.
/// A type's counts are spread over <see cref="Shards"/> rows, each change adding to one of them at random, and read as
/// their sum: a row stays locked until its transaction commits, and on a database server shared by several server
/// processes one row per type would make every entry and report of the day wait for the one before it.
/// </summary>
internal static class TotalCounts
{
    /// <summary>The rows a type's counts are spread over.</summary>
    public const int Shards = 16;

    /// <summary>Adds to the type's counts (each may be negative), making its row at the first change.</summary>
    public static Task AddAsync(DbTransaction transaction, TableSet tables, int type, int stages = 0, int entries = 0, int clears = 0, int firstSightClears = 0) =>
        Database.ExecuteAsync(transaction, $"""
            INSERT INTO {tables.Totals} (type, shard, stage_count, entry_count, clear_count, first_sight_clear_count)
            VALUES (@type, @shard, @stages, @entries, @clears, @first)
            ON CONFLICT (type, shard) DO UPDATE SET
                stage_count = {tables.Totals}.stage_count + excluded.stage_count,
                entry_count = {tables.Totals}.entry_count + excluded.entry_count,
                clear_count = {tables.Totals}.clear_count + excluded.clear_count,
                first_sight_clear_count = {tables.Totals}.first_sight_clear_count + excluded.first_sight_clear_count
            """, ("@type", type), ("@shard", Random.Shared.Next(Shards)), ("@stages", stages), ("@entries", entries), ("@clears", clears),
            ("@first", firstSightClears));

    /// <summary>Moves one result of the type from one status to another in the clear counts.</summary>
    public static Task MoveAsync(DbTransaction transaction, TableSet tables, int type, int from, int to) =>
        AddAsync(transaction, tables, type,
            clears: (ChallengeRules.IsCleared(to) ? 1 : 0) - (ChallengeRules.IsCleared(from) ? 1 : 0),
            firstSightClears: (to == ChallengeRules.StatusFirstSightClear ? 1 : 0) - (from == ChallengeRules.StatusFirstSightClear ? 1 : 0));
}
