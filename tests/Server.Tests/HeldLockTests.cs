/*
 * Holds PostgreSQL locks from a connection of the test's own and watches how the server behaves
 * against them. The first test locks rows and a table in an open transaction, expects two requests
 * to fail within a time bound, then repeats the work once the transaction is gone. The second
 * takes the advisory lock that guards table creation and starts a server against it, with the same
 * schema or another. In both, the lock lives exactly as long as the transaction, so where that
 * ends decides when the server may go on.
 */
using System.Diagnostics;
using TessaroServer.Hosting;

namespace TessaroServer.Tests;

/// <summary>
/// On PostgreSQL a writer that meets a row another transaction holds gives up within the busy time-out; a server that
/// starts while another makes the tables waits for it instead.
/// </summary>
public sealed class HeldLockTests : ServerTest
{
    public HeldLockTests()
        : base(StoreKind.Postgres)
    {
        // One second gives the first test a bound of 1 + 5 = 6 seconds and makes the second hold
        // its lock for 3 seconds.
        Options.DatabaseBusyTimeoutSeconds = 1;
    }

    [Fact]
    public async Task AReportAndAnEntryThatMeetHeldRowsGiveUpWithTheDatabaseErrorLongBeforeTheClient()
    {
        var challenge = await RegisterChallengeAsync();
        var ann = await RegisterPlayerAsync(1);
        var bob = await RegisterPlayerAsync(2);
        // Only the first player gets an entry. Her report therefore updates an existing row, while
        // the second player's request has to insert one.
        var result = await RegisterResultAsync(challenge, ann);

        await using (var holder = await Store.OpenAsync())
        {
            await using var transaction = await holder.BeginTransactionAsync();
            await using (var hold = holder.CreateCommand())
            {
                hold.Transaction = transaction;
                // FOR UPDATE holds the entry that the report wants to change. The second player
                // has no row to hold yet, so it is the lock on test_totals that stops his entry;
                // EXCLUSIVE mode blocks writers but lets plain reads pass.
                hold.CommandText = "SELECT 1 FROM test_results FOR UPDATE; LOCK TABLE test_totals IN EXCLUSIVE MODE;";
                await hold.ExecuteNonQueryAsync();
            }
            var clock = Stopwatch.StartNew();
            // The 20 seconds turn a request that hangs into a failure instead of a stalled run.
            var replies = await Task.WhenAll(UpdateResultAsync(result, ann, 3, 0), PostAsync("registerResult.php", ("challenge_id", challenge.ToString()),
                ("player_id", bob.Id.ToString()), ("datetime", Now), ("access_key", Key(challenge, bob.Id, bob.Password)))).WaitAsync(TimeSpan.FromSeconds(20));

            Assert.Equal(["error:502", "error:502"], replies);
            // Each waits the busy time-out once; the rest is a loaded machine's slack, far from the client's 30 s.
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(Options.DatabaseBusyTimeoutSeconds + 5), clock.Elapsed.ToString());
        }

        // Leaving the block disposed the transaction without a commit, which rolled it back and
        // freed the locks. The same two requests now succeed, so the refusals left nothing behind
        // that blocks a retry.
        Assert.Equal("OK", await UpdateResultAsync(result, ann, 3, 0));
        Assert.True(await RegisterResultAsync(challenge, bob) > 0);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task AServerStartingWhileAnotherMakesTheTablesWaitsForItsOwnSchemaOnlyAndPastTheBusyTimeout(bool sameSchema)
    {
        // The lock is keyed by a constant and the hash of the schema name, so "elsewhere" takes a
        // different lock and must not delay the server.
        var schema = sameSchema ? Store.Schema! : "elsewhere";
        var held = TimeSpan.FromSeconds(Options.DatabaseBusyTimeoutSeconds * 3);
        var clock = Stopwatch.StartNew();
        await RestartAsync(async () =>
        {
            await using var holder = await Store.OpenAsync();
            await using var transaction = await holder.BeginTransactionAsync();
            await using (var take = holder.CreateCommand())
            {
                take.Transaction = transaction;
                take.CommandText = $"SELECT pg_advisory_xact_lock({TessaroServer.Data.Database.SchemaLockKey}, hashtext('{schema}'))";
                await take.ExecuteNonQueryAsync();
            }
            // Restarted once the lock is taken, so the time measured leaves out the work before
            // it.
            clock.Restart();
            var starting = TessaroServerHost.StartAsync(Options, Clock, Log);
            await Task.WhenAny(starting, Task.Delay(held));
            // After 3 seconds the start must still be pending for the same schema and be done for
            // the other. A start that had failed early would also count as not completed here, but
            // awaiting it below rethrows its error.
            Assert.Equal(!sameSchema, starting.IsCompletedSuccessfully);
            // The commit releases the advisory lock, and only then can a waiting start finish.
            await transaction.CommitAsync();
            await (await starting).DisposeAsync();
        });

        Assert.True(await RegisterChallengeAsync() > 0);
        if (sameSchema)
        {
            Assert.True(clock.Elapsed >= held, clock.Elapsed.ToString());
        }
    }
}
