/*
 * Provokes database errors on a real store and checks which StoreFault value Database.Classify
 * gives for the caught exception. The abstract class holds the tests and takes the store kind; the
 * two sealed classes at the end bind it to SQLite and PostgreSQL, so each case runs once per
 * store. InitializeAsync makes a new store with an items table holding the row (1, 'a'), and the
 * expected results rest on that row.
 */
using System.Data.Common;
using TessaroServer.Data;

namespace TessaroServer.Tests;

/// <summary>Each store's errors are told apart: a repeated unique key, a lock not had in time, anything else.</summary>
public abstract class StoreFaultTests(StoreKind kind) : IAsyncLifetime
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tessaro-server-tests", Guid.NewGuid().ToString("N"));
    private TestStore _store = null!;
    private Database _database = null!;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(_folder);
        _store = await TestStore.CreateAsync(kind, _folder);
        _database = new Database(_store.Provider, _store.ConnectionString);
        await _store.ExecuteAsync("CREATE TABLE items (id INTEGER PRIMARY KEY, name TEXT NOT NULL, UNIQUE (name)); INSERT INTO items (id, name) VALUES (1, 'a');");
    }

    public async Task DisposeAsync()
    {
        // The field is still null when CreateAsync threw, as it does to skip a PostgreSQL run.
        if (_store is not null)
        {
            await _store.DisposeAsync();
        }
        // Comes after the store, whose SQLite file lies in this folder.
        Directory.Delete(_folder, true);
    }

    /// <summary>
    /// Against the row (1, 'a'), id 1 repeats the primary key and name 'a' repeats the unique
    /// column. The last case breaks NOT NULL, which is a constraint too but no duplicate, so it
    /// must come out as Other.
    /// </summary>
    [Theory]
    [InlineData("INSERT INTO items (id, name) VALUES (1, 'b')", StoreFault.Duplicate)]
    [InlineData("INSERT INTO items (id, name) VALUES (2, 'a')", StoreFault.Duplicate)]
    [InlineData("INSERT INTO missing (id) VALUES (1)", StoreFault.Other)]
    [InlineData("INSERT INTO items (id) VALUES (3)", StoreFault.Other)]
    public async Task AFailedStatementIsClassified(string sql, StoreFault expected)
    {
        await using var connection = await _database.OpenAsync();
        var error = await Assert.ThrowsAnyAsync<DbException>(() => Database.ExecuteAsync(connection, sql));
        Assert.Equal(expected, _database.Classify(error));
    }

    [Fact]
    public async Task AWriteThatGivesUpWaitingForALockIsALockTimeout()
    {
        await using var holder = await _store.OpenAsync();
        await using var hold = await holder.BeginTransactionAsync();
        await using (var take = holder.CreateCommand())
        {
            // The update has to run inside the open transaction: its lock is then held until the
            // test ends, and the waiter cannot get it.
            take.Transaction = hold;
            take.CommandText = "UPDATE items SET name = 'held' WHERE id = 1";
            await take.ExecuteNonQueryAsync();
        }

        await using var waiter = await _database.OpenAsync();
        await using var wait = waiter.CreateCommand();
        // The shortest waits each store allows: one second of SQLite's busy retries, a fifth of PostgreSQL's lock wait.
        if (kind == StoreKind.Postgres)
        {
            // A bare number means milliseconds here, and the setting belongs to the session, so it
            // is made on the waiter's own connection.
            await Database.ExecuteAsync(waiter, "SET lock_timeout = 200");
        }
        else
        {
            wait.CommandTimeout = 1;
        }
        wait.CommandText = "UPDATE items SET name = 'waiting' WHERE id = 1";
        var error = await Assert.ThrowsAnyAsync<DbException>(() => wait.ExecuteNonQueryAsync());
        Assert.Equal(StoreFault.LockTimeout, _database.Classify(error));
    }
}

public sealed class StoreFaultTestsOnSqlite() : StoreFaultTests(StoreKind.Sqlite);

public sealed class StoreFaultTestsOnPostgres() : StoreFaultTests(StoreKind.Postgres);
