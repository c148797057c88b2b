using System.Buffers.Binary;
using System.Data.Common;
using Microsoft.Data.Sqlite;
using TessaroServer.Data;

namespace TessaroServer.Tests;

/// <summary>
/// On SQLite the writes that wait for the database at the same moment are committed together, one wait for the disk
/// for all of them, while each keeps the outcome it would have had alone.
/// </summary>
public sealed class SharedCommitTests : ServerTest
{
    private const int Writers = 24;

    public SharedCommitTests()
    {
        Options.DatabaseBusyTimeoutSeconds = 20;
    }

    [Fact]
    public async Task WritersThatWaitTogetherShareACommit()
    {
        // The test's connection holds the write lock, so the writers all wait; it also keeps the log in place, which
        // starts empty, so that it holds the writers' commits alone.
        await using var holder = new SqliteConnection(Store.ConnectionString);
        await holder.OpenAsync();
        await Database.ExecuteAsync(holder, "PRAGMA wal_checkpoint(TRUNCATE);");
        List<(int Id, int Password)> players;
        await using (var transaction = holder.BeginTransaction(deferred: false))
        {
            var writers = Enumerable.Range(0, Writers).Select(i => RegisterPlayerAsync(i)).ToList();
            // Time for every request to reach the server, however loaded the machine.
            await Task.Delay(TimeSpan.FromSeconds(3));
            Assert.DoesNotContain(writers, w => w.IsCompleted);
            transaction.Rollback();
            players = [.. await Task.WhenAll(writers)];
        }

        Assert.Equal(Writers, players.Select(p => p.Id).Distinct().Count());
        foreach (var (id, password) in players)
        {
            Assert.Equal(password, Convert.ToInt32(await Database.ScalarAsync(holder, "SELECT password FROM test_players WHERE id = @id", ("@id", id))));
        }
        // One commit each would be as many waits for the disk as writers.
        Assert.InRange(CommitsInLog(), 1, Writers / 4);
    }

    public static TheoryData<string> Failures => new() { "a repeated unique key", "a refusal after its insert" };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task AWriteThatFailsBesideOthersUndoesItsOwnChangesOnly(string failure)
    {
        var database = new Database(Database.SqliteProvider, Store.ConnectionString, TimeSpan.FromSeconds(20));
        await using (var setup = await database.OpenAsync())
        {
            await Database.ExecuteAsync(setup, "CREATE TABLE items (id INTEGER PRIMARY KEY, name TEXT NOT NULL UNIQUE);");
        }
        Task<string> Insert(params string[] names) => database.WriteAsync(async write =>
        {
            foreach (var name in names)
            {
                await Database.ExecuteAsync(write.Transaction, "INSERT INTO items (name) VALUES (@name)", ("@name", name));
            }
            return string.Join(",", names);
        });

        await using var holder = new SqliteConnection(Store.ConnectionString);
        await holder.OpenAsync();
        Task<string> first, before, failing, after;
        await using (var transaction = holder.BeginTransaction(deferred: false))
        {
            // The first is taken at once and waits for the lock; the three after it queue behind it and go together.
            first = Insert("first");
            await Task.Delay(TimeSpan.FromMilliseconds(300));
            before = Insert("a", "b");
            failing = failure == "a repeated unique key"
                ? Insert("c", "a")
                : database.WriteAsync<string>(async write =>
                {
                    await Database.ExecuteAsync(write.Transaction, "INSERT INTO items (name) VALUES ('c')");
                    throw new InvalidOperationException("refused");
                });
            after = database.WriteAsync(async write =>
            {
                await Database.ExecuteAsync(write.Transaction, "INSERT INTO items (name) VALUES ('d')");
                // In the transaction the failed write shared: its row is gone already.
                return Convert.ToString(await Database.ScalarAsync(write.Transaction, "SELECT COUNT(*) FROM items WHERE name = 'c'"))!;
            });
            await Task.Delay(TimeSpan.FromMilliseconds(300));
            transaction.Rollback();
        }

        Assert.Equal("first", await first);
        Assert.Equal("a,b", await before);
        var error = await Assert.ThrowsAnyAsync<Exception>(() => failing);
        if (failure == "a repeated unique key")
        {
            Assert.Equal(StoreFault.Duplicate, database.Classify(Assert.IsAssignableFrom<DbException>(error)));
        }
        else
        {
            Assert.Equal("refused", error.Message);
        }
        Assert.Equal("0", await after);
        var names = new List<string>();
        await using (var read = Database.Command(holder, "SELECT name FROM items ORDER BY id"))
        await using (var reader = await read.ExecuteReaderAsync())
        {
            while (await reader.ReadAsync())
            {
                names.Add(reader.GetString(0));
            }
        }
        Assert.Equal(["first", "a", "b", "d"], names);
    }

    // The commits in the write-ahead log since it last began (or was emptied): a frame that ends a transaction carries the database's
    // size after it, the others 0; frames of an earlier round of the log carry other salts.
    private int CommitsInLog()
    {
        if (!File.Exists(DatabasePath + "-wal"))
        {
            return 0;
        }
        byte[] log;
        using (var file = new FileStream(DatabasePath + "-wal", FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
        {
            log = new byte[file.Length];
            file.ReadExactly(log);
        }
        if (log.Length < 32)
        {
            return 0;
        }
        var pageSize = BinaryPrimitives.ReadInt32BigEndian(log.AsSpan(8));
        var salts = log.AsSpan(16, 8).ToArray();
        var commits = 0;
        for (var offset = 32; offset + 24 + pageSize <= log.Length; offset += 24 + pageSize)
        {
            if (!log.AsSpan(offset + 8, 8).SequenceEqual(salts))
            {
                break;
            }
            commits += BinaryPrimitives.ReadUInt32BigEndian(log.AsSpan(offset + 4)) != 0 ? 1 : 0;
        }
        return commits;
    }
}
