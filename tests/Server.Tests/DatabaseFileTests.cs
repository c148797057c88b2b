/*
 * Checks the SQLite file behind the server: who may read it, how its commits and log are bounded,
 * and what a writer answers while the lock is held. The constructor puts a short busy time-out and
 * a small log limit into the inherited Options, and the tests then reach the same file in two
 * ways. Inherited helpers send requests through the server, while connections built on
 * Options.ConnectionString look at the file directly or hold its lock. The expected numbers are
 * computed from those two options, so changing one also moves the bounds that the tests assert.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using TessaroServer.Data;

namespace TessaroServer.Tests;

public sealed class DatabaseFileTests : ServerTest
{
    /// <summary>
    /// 65,536 bytes; the growth test accepts up to twice this, 131,072 bytes.
    /// </summary>
    private const long WalLimit = 64 * 1024;

    public DatabaseFileTests()
    {
        // Two seconds keeps the held-lock test short: its bound works out as 2 * 2 + 3 = 7
        // seconds.
        Options.DatabaseBusyTimeoutSeconds = 2;
        Options.SqliteWalSizeLimitBytes = WalLimit;
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public async Task TheDatabaseItsLogAndItsSharedMemoryAreTheOwnersAlone()
    {
        // A connection of the test's own that has read keeps the log and the shared memory from being removed.
        await using var held = await OpenAsync();
        await Database.ScalarAsync(held, "SELECT COUNT(*) FROM sqlite_master;");
        // The registration is a write, so it passes through the log before the three files are
        // looked at.
        await RegisterPlayerAsync();

        foreach (var path in new[] { DatabasePath, DatabasePath + "-wal", DatabasePath + "-shm" })
        {
            Assert.True(File.Exists(path), path);
            // The whole mode is compared, so one extra bit for the group, for others or for
            // execution fails the test.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        }
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public async Task ADatabaseFileOthersCouldReadIsMadeTheOwnersAloneWithItsData()
    {
        // An earlier build left its file and its log readable by everyone.
        var earlier = new Database("Microsoft.Data.Sqlite", Options.ConnectionString);
        await earlier.CreateSchemaAsync();
        await using (var connection = await earlier.OpenAsync())
        {
            await Database.ExecuteAsync(connection, "CREATE TABLE kept (id INTEGER); INSERT INTO kept VALUES (7);");
        }
        var everyone = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
        // The mode is widened only after the first connection is closed, so what follows starts
        // from an existing file with a row in it and mode 644.
        File.SetUnixFileMode(DatabasePath, everyone);

        // A second Database over the same file has to narrow the mode and leave the table alone;
        // the row with 7 shows that the file was not made anew.
        await new Database("Microsoft.Data.Sqlite", Options.ConnectionString).CreateSchemaAsync();

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(DatabasePath));
        await using var check = await OpenAsync();
        Assert.Equal(7L, await Database.ScalarAsync(check, "SELECT id FROM kept;"));
    }

    [Fact]
    public async Task EveryConnectionCommitsDurablyAndBoundsItsLog()
    {
        var database = new Database("Microsoft.Data.Sqlite", Options.ConnectionString, sqliteWalSizeLimit: WalLimit);
        // Both settings belong to a connection and not to the file, so they are read on the
        // connection that Database.OpenAsync returns; one from this class's own OpenAsync would
        // not show what Database sets.
        await using var connection = await database.OpenAsync();

        // 2 is FULL: the commit waits for the log to reach the disk.
        Assert.Equal(2L, await Database.ScalarAsync(connection, "PRAGMA synchronous;"));
        Assert.Equal(WalLimit, await Database.ScalarAsync(connection, "PRAGMA journal_size_limit;"));
    }

    [Fact]
    public async Task TheLogStaysNearItsBoundWhileReadersNeverPause()
    {
        var (id, _) = await RegisterPlayerAsync();
        using var stop = new CancellationTokenSource();
        // SQLite can start its log over only when no reader still uses it, so six overlapping
        // loops of reads make that moment rare and put the bound under strain.
        var readers = Enumerable.Range(0, 6).Select(_ => Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                await PostAsync("getPlayerName.php", ("player_id", id.ToString()));
            }
        })).ToList();
        long largest = 0;
        var sampler = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                // A new FileInfo is made on each pass because one instance caches the length it
                // first read. The peak is kept, since a log cut back later would hide how far it
                // had grown.
                var log = new FileInfo(DatabasePath + "-wal");
                largest = Math.Max(largest, log.Exists ? log.Length : 0);
                await Task.Delay(5);
            }
        });

        for (var i = 0; i < 300; i++)
        {
            await RegisterPlayerAsync(i);
        }
        await stop.CancelAsync();
        // Waiting for the loops brings out their failures and also makes the last value of largest
        // visible here; only the sampler writes it, so it needs no lock.
        await Task.WhenAll([.. readers, sampler]);

        Assert.True(largest <= 2 * WalLimit, $"the log reached {largest} bytes");
    }

    [Fact]
    public async Task AWriterThatMeetsAHeldLockGivesUpWithTheDatabaseErrorLongBeforeTheClient()
    {
        await using (var holder = await OpenAsync())
        {
            // A transaction that is not deferred takes the write lock at once. A deferred one
            // would hold nothing until its first write, and both registrations would go through.
            await using var transaction = holder.BeginTransaction(deferred: false);
            var clock = Stopwatch.StartNew();
            var replies = await Task.WhenAll(Enumerable.Range(0, 2).Select(i =>
                PostAsync("registerPlayer.php", ("password", i.ToString()), ("access_key", Key(i)))));

            Assert.Equal(["error:502", "error:502"], replies);
            // Each waits for the writer before it and then for the lock: at most twice the busy time-out.
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(2 * Options.DatabaseBusyTimeoutSeconds + 3), clock.Elapsed.ToString());
        }

        // The first player stored: neither refused writer ran later, once the lock was free.
        var (id, _) = await RegisterPlayerAsync();
        // Ids count up from 1, so a refused registration that had been stored after all would push
        // this one to 2 or beyond.
        Assert.Equal(1, id);
    }

    private async Task<SqliteConnection> OpenAsync()
    {
        // Goes round Database on purpose, so the connection carries only what the connection
        // string sets. The caller owns it and has to dispose it.
        var connection = new SqliteConnection(Options.ConnectionString);
        await connection.OpenAsync();
        return connection;
    }
}
