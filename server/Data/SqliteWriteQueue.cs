using System.Collections.Concurrent;
using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace TessaroServer.Data;

/// <summary>
/// SQLite's writers, one transaction for all that are waiting. SQLite takes one writer at a time, and a durable commit
/// waits for the disk: committed one by one, every write would wait for the disk once for itself and once for each
/// write queued before it. Instead the writes that queue while one transaction is being made and committed go into
/// the next one together, each in a savepoint of its own, so that a request that fails or is refused undoes its own
/// changes and nobody else's, and one wait for the disk makes them all durable. A request learns its outcome only once
/// that commit has returned: nothing is acknowledged that a power loss could still take back.
/// </summary>
internal sealed class SqliteWriteQueue
{
    // Bounds the time one transaction holds the others back and the size of its commit.
    private const int MaxWritesPerTransaction = 256;

    private const string SavepointName = "request";

    private readonly Func<CancellationToken, Task<DbConnection>> _open;
    private readonly SqliteStore _store;
    private readonly TimeSpan _busyTimeout;
    private readonly ConcurrentQueue<Write> _queue = new();

    // Writes taken from the queue that the transaction before could not run; only the drainer touches it.
    private readonly Queue<Write> _carried = new();

    // 1 while a drainer runs: writes come in bursts, and between them no thread waits for them.
    private int _draining;

    public SqliteWriteQueue(Func<CancellationToken, Task<DbConnection>> open, SqliteStore store, TimeSpan busyTimeout)
    {
        _open = open;
        _store = store;
        _busyTimeout = busyTimeout;
    }

    /// <summary>
    /// Runs the work in the next transaction and answers once that transaction is committed. A write that has waited
    /// the busy time-out and has not started gives up with <see cref="DatabaseBusyException"/> and never runs; one that
    /// has started is waited for.
    /// </summary>
    public async Task<T> RunAsync<T>(Func<WriteScope, Task<T>> work, CancellationToken cancellationToken)
    {
        var write = new Write<T>(work);
        _queue.Enqueue(write);
        StartDrainer();
        try
        {
            return await write.Outcome.WaitAsync(_busyTimeout, cancellationToken);
        }
        catch (TimeoutException) when (write.TryAbandon())
        {
            throw new DatabaseBusyException("the writers before this one held the database longer than " + _busyTimeout.TotalSeconds + " s");
        }
        catch (TimeoutException)
        {
            // Started at the last moment: its outcome is on its way.
            return await write.Outcome;
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested && !write.TryAbandon())
        {
            // The client has gone, but the write runs on with the others; its outcome goes nowhere.
            return await write.Outcome;
        }
    }

    private void StartDrainer()
    {
        if (Interlocked.CompareExchange(ref _draining, 1, 0) == 0)
        {
            _ = Task.Run(DrainAsync);
        }
    }

    private async Task DrainAsync()
    {
        while (true)
        {
            while (_carried.Count > 0 || !_queue.IsEmpty)
            {
                await RunTransactionAsync();
            }
            // A write queued after the look above and before the flag fell found a drainer still running.
            Interlocked.Exchange(ref _draining, 0);
            if (_queue.IsEmpty || Interlocked.CompareExchange(ref _draining, 1, 0) != 0)
            {
                return;
            }
        }
    }

    private List<Write> TakeWaiting()
    {
        var writes = new List<Write>();
        while (writes.Count < MaxWritesPerTransaction && _carried.TryDequeue(out var carried))
        {
            writes.Add(carried);
        }
        while (writes.Count < MaxWritesPerTransaction && _queue.TryDequeue(out var queued))
        {
            writes.Add(queued);
        }
        return writes;
    }

    // One transaction: the writes waiting now, each in its savepoint, then the commit, then their outcomes.
    private async Task RunTransactionAsync()
    {
        var writes = TakeWaiting();
        var ran = new List<Write>();
        // The writes before this one have run or have been settled.
        var next = 0;
        try
        {
            await using var connection = await _open(CancellationToken.None);
            var sqlite = (SqliteConnection)connection;
            var isLost = false;
            // Takes the write lock now, waiting the busy time-out at most for a writer outside this process.
            var transaction = sqlite.BeginTransaction(deferred: false);
            try
            {
                var scope = new WriteScope(transaction, CancellationToken.None);
                for (; next < writes.Count && !isLost; next++)
                {
                    var write = writes[next];
                    if (!write.TryStart())
                    {
                        continue;
                    }
                    transaction.Save(SavepointName);
                    try
                    {
                        await write.RunAsync(scope);
                    }
                    catch (Exception e)
                    {
                        write.Fail(e);
                        if (!TryUndo(sqlite, transaction))
                        {
                            // The statement ended the whole transaction (SQLite does on a full disk or an I/O error):
                            // the writes before lost their changes too; the ones after wait for the next transaction.
                            FailAll(ran, e);
                            isLost = true;
                        }
                        continue;
                    }
                    transaction.Release(SavepointName);
                    ran.Add(write);
                }
                if (!isLost)
                {
                    transaction.Commit();
                    foreach (var write in ran)
                    {
                        write.Succeed();
                    }
                    ran.Clear();
                }
            }
            finally
            {
                Dispose(transaction);
            }
            if (!isLost)
            {
                // Still the only writer: no other write lands between the log's check and its checkpoint.
                await _store.BoundWalAsync(connection);
            }
        }
        catch (Exception e)
        {
            // The connection, the transaction or its commit failed: nothing of these writes is stored.
            FailAll(ran, e);
            for (; next < writes.Count; next++)
            {
                writes[next].FailUnlessAbandoned(e);
            }
        }
        finally
        {
            for (; next < writes.Count; next++)
            {
                _carried.Enqueue(writes[next]);
            }
        }
    }

    // A transaction that SQLite has already ended has nothing left to roll back.
    private static void Dispose(SqliteTransaction transaction)
    {
        try
        {
            transaction.Dispose();
        }
        catch (SqliteException)
        {
        }
    }

    // Rolls the failed write's changes back; false when the transaction itself is gone.
    private static bool TryUndo(SqliteConnection connection, SqliteTransaction transaction)
    {
        if (SQLitePCL.raw.sqlite3_get_autocommit(connection.Handle) != 0)
        {
            return false;
        }
        try
        {
            transaction.Rollback(SavepointName);
            transaction.Release(SavepointName);
            return true;
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            return false;
        }
    }

    private static void FailAll(List<Write> writes, Exception cause)
    {
        foreach (var write in writes)
        {
            write.Fail(cause);
        }
        writes.Clear();
    }

    private abstract class Write
    {
        private const int Waiting = 0;
        private const int Started = 1;
        private const int Abandoned = 2;

        private int _state;

        /// <summary>Claims the write for a transaction, unless its request has given up.</summary>
        public bool TryStart() => Interlocked.CompareExchange(ref _state, Started, Waiting) == Waiting;

        /// <summary>Gives the write up, unless a transaction has claimed it.</summary>
        public bool TryAbandon() => Interlocked.CompareExchange(ref _state, Abandoned, Waiting) == Waiting;

        /// <summary>Fails the write with the cause, claiming it first if it is still waiting; a settled write stays as it is.</summary>
        public void FailUnlessAbandoned(Exception cause)
        {
            Interlocked.CompareExchange(ref _state, Started, Waiting);
            if (Volatile.Read(ref _state) == Started)
            {
                Fail(cause);
            }
        }

        public abstract Task RunAsync(WriteScope scope);

        public abstract void Succeed();

        public abstract void Fail(Exception cause);
    }

    private sealed class Write<T>(Func<WriteScope, Task<T>> work) : Write
    {
        // Completed by the drainer; the request goes on on a thread of its own rather than inside the transaction.
        private readonly TaskCompletionSource<T> _outcome = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T? _result;

        public Task<T> Outcome => _outcome.Task;

        public override async Task RunAsync(WriteScope scope) => _result = await work(scope);

        public override void Succeed() => _outcome.TrySetResult(_result!);

        public override void Fail(Exception cause) => _outcome.TrySetException(cause);
    }
}
