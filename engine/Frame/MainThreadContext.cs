using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;

namespace Engine.Frame;

/// <summary>
/// The main thread's synchronization context. <see cref="Post"/> queues work from any thread; the frame loop runs the
/// queue once per frame (<see cref="Drain"/>), so an <c>await</c> that started on the main thread resumes there.
/// <see cref="Send"/> and <see cref="Invoke"/> are the blocking form for workers: the caller waits until the loop ran
/// the work, and runs it inline when it already is the main thread.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private volatile bool _isClosed;

    /// <summary>Makes a context whose main thread is the calling thread.</summary>
    public MainThreadContext() => MainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>The managed id of the main thread.</summary>
    public int MainThreadId { get; }

    /// <summary>Whether the caller runs on the main thread.</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    /// <summary>Whether the loop stopped for good; blocking posts then fail instead of waiting forever.</summary>
    public bool IsClosed => _isClosed;

    /// <summary>How many posted items wait for the next drain.</summary>
    public int PendingCount => _queue.Count;

    /// <inheritdoc/>
    public override void Post(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        _queue.Enqueue((d, state));
        if (!IsMainThread)
        {
            // The loop may be waiting for window events with nothing to do: work from a worker ends that wait.
            WakeFromOtherThread?.Invoke();
        }
    }

    /// <summary>Called after work was posted from another thread, so an idle loop wakes for it.</summary>
    internal Action? WakeFromOtherThread { get; set; }

    /// <summary>Runs <paramref name="d"/> on the main thread and returns when it has run (inline on the main thread).</summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        Invoke(() => d(state));
    }

    /// <inheritdoc/>
    public override SynchronizationContext CreateCopy() => this;

    /// <summary>
    /// Runs <paramref name="action"/> on the main thread and returns when it has run. On the main thread it runs at once;
    /// from a worker it is posted and the worker blocks until the next drain ran it. An exception of the action is
    /// rethrown in the caller and never reaches the loop.
    /// </summary>
    public void Invoke(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Invoke<bool>(() =>
        {
            action();
            return true;
        });
    }

    /// <summary>Runs <paramref name="func"/> on the main thread and returns its value; see <see cref="Invoke(Action)"/>.</summary>
    public T Invoke<T>(Func<T> func)
    {
        ArgumentNullException.ThrowIfNull(func);
        if (IsMainThread)
        {
            return func();
        }

        ThrowIfClosed();
        var slot = new ResultSlot<T>(func);
        Post(static s => ((ResultSlot<T>)s!).Run(), slot);

        // No time-out while the loop runs (a paused loop keeps the worker waiting); only a stopped loop ends the wait.
        while (!slot.Done.Wait(ClosedCheckInterval))
        {
            if (_isClosed && !slot.Done.IsSet)
            {
                ThrowIfClosed();
            }
        }

        slot.Done.Dispose();
        if (slot.Error is { } error)
        {
            error.Throw();
        }

        return slot.Value!;
    }

    /// <summary>Runs what is still queued and refuses blocking posts from then on; used when the loop stops.</summary>
    internal void Close()
    {
        _isClosed = true;

        // Bounded: work that keeps posting more must not hold the shutdown.
        for (var round = 0; round < 100 && !_queue.IsEmpty; round++)
        {
            Drain();
        }
    }

    /// <summary>Runs the items posted before this call, in order; items posted meanwhile wait for the next drain.</summary>
    /// <returns>How many items ran.</returns>
    internal int Drain()
    {
        var count = _queue.Count;
        var ran = 0;
        while (ran < count && _queue.TryDequeue(out var item))
        {
            ran++;
            try
            {
                item.Callback(item.State);
            }
            catch (Exception e)
            {
                ErrorReport.Report(e, "posted work");
            }
        }

        return ran;
    }

    private static readonly TimeSpan ClosedCheckInterval = TimeSpan.FromMilliseconds(200);

    private void ThrowIfClosed()
    {
        if (_isClosed)
        {
            throw new InvalidOperationException("The main loop has stopped.");
        }
    }

    private sealed class ResultSlot<T>(Func<T> func)
    {
        public ManualResetEventSlim Done { get; } = new();

        public T? Value { get; private set; }

        public ExceptionDispatchInfo? Error { get; private set; }

        public void Run()
        {
            try
            {
                Value = func();
            }
            catch (Exception e)
            {
                Error = ExceptionDispatchInfo.Capture(e);
            }
            finally
            {
                Done.Set();
            }
        }
    }
}
