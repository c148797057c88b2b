using Engine.Frame;

namespace Engine.Reactive;

/// <summary>
/// Time for R3's time-based operators (<c>Timer</c>, <c>Delay</c>, <c>ThrottleFirst</c>, <c>Debounce</c> ...) on this
/// loop: timestamps follow the loop's unscaled frame time and timers fire on the main thread, once per frame at most,
/// with the frame work after Update. The loop installs it as R3's default time provider, so streams never call back
/// on a worker thread; code that wants wall-clock timers on the thread pool passes <see cref="TimeProvider.System"/>.
/// </summary>
public sealed class EngineTimeProvider : TimeProvider
{
    private const long TicksPerSecond = TimeSpan.TicksPerSecond;

    private readonly FrameTime _time;
    private readonly object _lock = new();
    private readonly List<FrameTimer> _timers = [];
    private readonly List<FrameTimer> _due = [];

    internal EngineTimeProvider(FrameTime time) => _time = time;

    /// <inheritdoc/>
    public override long TimestampFrequency => TicksPerSecond;

    /// <summary>How many timers are armed.</summary>
    public int ArmedCount
    {
        get
        {
            lock (_lock)
            {
                return _timers.Count(t => t.IsArmed);
            }
        }
    }

    /// <inheritdoc/>
    // Rounded: sums of 1/60 s fall a hair short of round values, and 30 frames must make half a second.
    public override long GetTimestamp() => (long)Math.Round(_time.UnscaledTime * TicksPerSecond);

    /// <inheritdoc/>
    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var timer = new FrameTimer(this, callback, state);
        lock (_lock)
        {
            _timers.Add(timer);
        }

        timer.Change(dueTime, period);
        return timer;
    }

    /// <summary>Fires the timers that are due; called once per frame on the main thread.</summary>
    internal void Run()
    {
        var now = GetTimestamp();
        lock (_lock)
        {
            foreach (var timer in _timers)
            {
                if (timer.IsDue(now))
                {
                    _due.Add(timer);
                }
            }
        }

        try
        {
            foreach (var timer in _due)
            {
                timer.Fire(now);
            }
        }
        finally
        {
            _due.Clear();
        }
    }

    /// <summary>Seconds until the first armed timer is due (0 when one is due now), or null when none is armed.</summary>
    internal double? SecondsUntilNextTimer()
    {
        var first = long.MaxValue;
        lock (_lock)
        {
            foreach (var timer in _timers)
            {
                first = Math.Min(first, timer.DueAt);
            }
        }

        return first == long.MaxValue ? null : Math.Max(0, first - GetTimestamp()) / (double)TimestampFrequency;
    }

    /// <summary>Drops every timer; used when the loop shuts down.</summary>
    internal void Clear()
    {
        lock (_lock)
        {
            _timers.Clear();
        }
    }

    private void Remove(FrameTimer timer)
    {
        lock (_lock)
        {
            _timers.Remove(timer);
        }
    }

    private sealed class FrameTimer(EngineTimeProvider owner, TimerCallback callback, object? state) : ITimer
    {
        private readonly object _lock = new();
        private long _dueAt = long.MaxValue;
        private long _periodTicks;
        private bool _disposed;

        public bool IsArmed
        {
            get
            {
                lock (_lock)
                {
                    return !_disposed && _dueAt != long.MaxValue;
                }
            }
        }

        public long DueAt
        {
            get
            {
                lock (_lock)
                {
                    return _disposed ? long.MaxValue : _dueAt;
                }
            }
        }

        public bool IsDue(long now)
        {
            lock (_lock)
            {
                return !_disposed && _dueAt <= now;
            }
        }

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            lock (_lock)
            {
                if (_disposed)
                {
                    return false;
                }

                _dueAt = dueTime == Timeout.InfiniteTimeSpan ? long.MaxValue : owner.GetTimestamp() + Math.Max(0, dueTime.Ticks);
                _periodTicks = period == Timeout.InfiniteTimeSpan || period <= TimeSpan.Zero ? 0 : period.Ticks;
                return true;
            }
        }

        public void Fire(long now)
        {
            lock (_lock)
            {
                if (_disposed || _dueAt > now)
                {
                    return;
                }

                // A period shorter than a frame fires once per frame; the schedule does not pile up.
                _dueAt = _periodTicks > 0 ? Math.Max(_dueAt + _periodTicks, now + 1) : long.MaxValue;
            }

            try
            {
                callback(state);
            }
            catch (Exception e)
            {
                ErrorReport.Report(e, "reactive timer");
            }
        }

        public void Dispose()
        {
            lock (_lock)
            {
                _disposed = true;
            }

            owner.Remove(this);
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
