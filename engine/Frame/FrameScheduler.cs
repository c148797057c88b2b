namespace Engine.Frame;

/// <summary>The frame loop's waiting lists behind <see cref="Frames"/>; completions run inline on the main thread.</summary>
internal sealed class FrameScheduler
{
    private readonly FrameTime _time;
    private readonly object _lock = new();
    private List<Waiter> _frameWaiters = [];
    private List<Waiter> _endOfFrameWaiters = [];

    // The lists swapped in while one is resumed, and the waiters put back; kept, so a frame allocates no list.
    private List<Waiter> _spareFrameWaiters = [];
    private List<Waiter> _spareEndOfFrameWaiters = [];
    private readonly List<Waiter> _keep = [];

    public FrameScheduler(FrameTime time) => _time = time;

    public int PendingCount
    {
        get
        {
            lock (_lock)
            {
                return _frameWaiters.Count + _endOfFrameWaiters.Count;
            }
        }
    }

    /// <summary>Completes at the update point of the first frame after the present one that satisfies <paramref name="isDue"/>.</summary>
    /// <param name="isDue">When the wait ends; null: at the next frame.</param>
    /// <param name="cancellation">Ends the wait as cancelled.</param>
    /// <param name="secondsUntilDue">
    /// For a wait on the clock: the unscaled seconds left until <paramref name="isDue"/> holds, so an idle loop may
    /// sleep until then. Without it the wait needs every frame.
    /// </param>
    public Task WaitForFrame(Func<FrameTime, bool>? isDue, CancellationToken cancellation, Func<FrameTime, double>? secondsUntilDue = null)
    {
        var waiter = new Waiter(isDue, _time.FrameCount, secondsUntilDue);
        lock (_lock)
        {
            _frameWaiters.Add(waiter);
        }

        return waiter.Arm(cancellation);
    }

    public Task WaitForEndOfFrame(CancellationToken cancellation)
    {
        var waiter = new Waiter(null, long.MinValue, null);
        lock (_lock)
        {
            _endOfFrameWaiters.Add(waiter);
        }

        return waiter.Arm(cancellation);
    }

    /// <summary>
    /// Seconds until the first wait on the clock ends (infinity when nothing waits), or null when a wait needs the very
    /// next frame: a frame count, a condition, the end of a frame, or a clock wait that is due.
    /// </summary>
    public double? SecondsUntilFirstWake()
    {
        var first = double.PositiveInfinity;
        lock (_lock)
        {
            if (_endOfFrameWaiters.Count > 0)
            {
                return null;
            }

            foreach (var waiter in _frameWaiters)
            {
                if (waiter.Source.Task.IsCompleted)
                {
                    continue;
                }

                if (waiter.SecondsUntilDue is null)
                {
                    return null;
                }

                first = Math.Min(first, waiter.SecondsUntilDue(_time));
            }
        }

        return first <= 0 ? null : first;
    }

    /// <summary>Resumes the frame waiters that are due; called once per frame at the update point.</summary>
    public void ResumeFrameWaiters() => Resume(ref _frameWaiters, ref _spareFrameWaiters);

    /// <summary>Resumes every end-of-frame waiter registered before this call.</summary>
    public void ResumeEndOfFrameWaiters() => Resume(ref _endOfFrameWaiters, ref _spareEndOfFrameWaiters);

    /// <summary>Cancels every waiter; used when the loop shuts down.</summary>
    public void CancelAll()
    {
        List<Waiter> all;
        lock (_lock)
        {
            all = [.. _frameWaiters, .. _endOfFrameWaiters];
            _frameWaiters = [];
            _endOfFrameWaiters = [];
        }

        foreach (var waiter in all)
        {
            waiter.Source.TrySetCanceled();
        }
    }

    private void Resume(ref List<Waiter> list, ref List<Waiter> spare)
    {
        List<Waiter> snapshot;
        lock (_lock)
        {
            if (list.Count == 0)
            {
                return;
            }

            snapshot = list;
            list = spare;
        }

        try
        {
            foreach (var waiter in snapshot)
            {
                if (waiter.Source.Task.IsCompleted)
                {
                    continue;
                }

                // Registered during this frame: "next frame" means a later one.
                if (waiter.RegisteredFrame >= _time.FrameCount || (waiter.IsDue is not null && !SafeIsDue(waiter)))
                {
                    _keep.Add(waiter);
                    continue;
                }

                waiter.Complete();
            }

            if (_keep.Count > 0)
            {
                lock (_lock)
                {
                    list.InsertRange(0, _keep);
                }
            }
        }
        finally
        {
            _keep.Clear();
            snapshot.Clear();
            spare = snapshot;
        }
    }

    private bool SafeIsDue(Waiter waiter)
    {
        try
        {
            return waiter.IsDue!(_time);
        }
        catch (Exception e)
        {
            waiter.Source.TrySetException(e);
            return false;
        }
    }

    private sealed class Waiter(Func<FrameTime, bool>? isDue, long registeredFrame, Func<FrameTime, double>? secondsUntilDue)
    {
        public Func<FrameTime, double>? SecondsUntilDue { get; } = secondsUntilDue;

        private CancellationTokenRegistration _registration;

        public Func<FrameTime, bool>? IsDue { get; } = isDue;

        public long RegisteredFrame { get; } = registeredFrame;

        // Not RunContinuationsAsynchronously: completing on the main thread runs awaiting code right here, at this point
        // of the frame, instead of one drain later.
        public TaskCompletionSource Source { get; } = new();

        public Task Arm(CancellationToken cancellation)
        {
            if (cancellation.CanBeCanceled)
            {
                _registration = cancellation.Register(static s => ((Waiter)s!).Source.TrySetCanceled(), this);
            }

            return Source.Task;
        }

        public void Complete()
        {
            _registration.Dispose();
            Source.TrySetResult();
        }
    }
}
