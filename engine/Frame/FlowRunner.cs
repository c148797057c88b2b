namespace Engine.Frame;

/// <summary>
/// Runs fire-and-forget flows: every <see cref="Task"/> handed over is watched, and its exception is reported through
/// <see cref="Failed"/> (on the main thread) while the loop goes on. A cancelled flow is an ordinary end, not a failure.
/// The loop also reports the exceptions it catches in lifecycle steps, listeners and posted work here.
/// When nobody listens to <see cref="Failed"/>, failures are written to standard error.
/// </summary>
public sealed class FlowRunner
{
    /// <summary>How many failures <see cref="RecentFailures"/> keeps.</summary>
    public const int RecentFailureCapacity = 64;

    private readonly GameLoop _loop;
    private readonly object _lock = new();
    private readonly Queue<FlowFailure> _recent = new();
    private int _pending;
    private int _quitPending;
    private volatile bool _isTrackingQuit;

    internal FlowRunner(GameLoop loop) => _loop = loop;

    /// <summary>Raised on the main thread for each reported failure.</summary>
    public event Action<FlowFailure>? Failed;

    /// <summary>How many flows have not finished yet.</summary>
    public int PendingCount => Volatile.Read(ref _pending);

    /// <summary>How many flows started since quitting began (the quit handlers' saves) have not finished yet.</summary>
    public int QuitPendingCount => Volatile.Read(ref _quitPending);

    /// <summary>The latest failures, oldest first.</summary>
    public IReadOnlyList<FlowFailure> RecentFailures
    {
        get
        {
            lock (_lock)
            {
                return _recent.ToArray();
            }
        }
    }

    /// <summary>Watches a started flow; its exception, if any, is reported under <paramref name="name"/>.</summary>
    public void Run(Task flow, string name = "flow")
    {
        ArgumentNullException.ThrowIfNull(flow);
        Interlocked.Increment(ref _pending);
        var forQuit = _isTrackingQuit;
        if (forQuit)
        {
            Interlocked.Increment(ref _quitPending);
        }

        if (flow.IsCompleted)
        {
            Finish(flow, name, forQuit);
            return;
        }

        flow.ContinueWith(
            (t, state) =>
            {
                var (n, q) = ((string, bool))state!;
                Finish(t, n, q);
            },
            (name, forQuit),
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    /// <summary>Starts a flow on the calling thread and watches it; an exception thrown before its first await is reported too.</summary>
    public void Run(Func<Task> start, string name = "flow")
    {
        ArgumentNullException.ThrowIfNull(start);
        Task flow;
        try
        {
            flow = start() ?? Task.CompletedTask;
        }
        catch (Exception e)
        {
            flow = Task.FromException(e);
        }

        Run(flow, name);
    }

    /// <summary>Reports an exception that was caught so that the loop can go on.</summary>
    public void Report(Exception error, string source)
    {
        ArgumentNullException.ThrowIfNull(error);
        var failure = new FlowFailure(source, error, _loop.Time.FrameCount);
        lock (_lock)
        {
            _recent.Enqueue(failure);
            while (_recent.Count > RecentFailureCapacity)
            {
                _recent.Dequeue();
            }
        }

        if (_loop.MainThread.IsMainThread)
        {
            Raise(failure);
        }
        else
        {
            _loop.MainThread.Post(s => Raise((FlowFailure)s!), failure);
        }
    }

    /// <summary>From now on, new flows count as work that quitting waits for.</summary>
    internal void BeginQuitTracking() => _isTrackingQuit = true;

    private void Finish(Task flow, string name, bool forQuit)
    {
        try
        {
            if (flow.IsFaulted)
            {
                foreach (var error in flow.Exception!.Flatten().InnerExceptions)
                {
                    Report(error, name);
                }
            }
        }
        finally
        {
            Interlocked.Decrement(ref _pending);
            if (forQuit)
            {
                Interlocked.Decrement(ref _quitPending);
            }
        }
    }

    private void Raise(FlowFailure failure)
    {
        var handlers = Failed;
        if (handlers is null)
        {
            Console.Error.WriteLine($"[{failure.Source}] {failure.Error}");
            return;
        }

        foreach (var handler in handlers.GetInvocationList().Cast<Action<FlowFailure>>())
        {
            try
            {
                handler(failure);
            }
            catch (Exception e)
            {
                // A failing failure handler must not recurse into itself.
                Console.Error.WriteLine($"[failure handler] {e}");
            }
        }
    }
}
