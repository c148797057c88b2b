using TessaroCore.Ports;
using TessaroCore.Tools;

namespace TessaroCore.Timing;

/// <summary>
/// Today's total time in the foreground, counted in 5-second steps on a worker-thread timer and started
/// again from zero on a new local day.
/// </summary>
public static class PlayTimer
{
    /// <summary>Interval of the tick in milliseconds.</summary>
    public const int IntervalMilliseconds = 5000;

    private static readonly object s_tickLock = new();
    private static readonly object s_timerLock = new();
    private static IUserDataAdapter? s_adapter;
    private static ITimer? s_timer;
    private static bool s_isRunning;

    private static IUserDataAdapter Adapter => s_adapter ?? throw new InvalidOperationException("PlayTimer is not initialized");

    /// <summary>The local date (midnight) the count belongs to.</summary>
    public static DateTime PlayTimerDate
    {
        get => Adapter.GetValue(new DateTime(0), nameof(PlayTimerDate));
        private set => Adapter.SetValue(value, nameof(PlayTimerDate));
    }

    /// <summary>Milliseconds counted on that date.</summary>
    public static int PlayTimeMilsec
    {
        // A negative count is damage of the stored value and counts as none.
        get => Math.Max(0, Adapter.GetValue(0, nameof(PlayTimeMilsec)));
        private set => Adapter.SetValue(value, nameof(PlayTimeMilsec));
    }

    /// <summary>Whole minutes played today.</summary>
    public static int PlayTimeMinuts => PlayTimeMilsec / 60000;

    /// <summary>Keeps the adapter, starts today's count afresh when the stored date is another day, then starts the timer.</summary>
    public static void Initialize(IUserDataAdapter userDataAdapter)
    {
        s_adapter = userDataAdapter;
        lock (s_tickLock)
        {
            if (PlayTimerDate != CoreTime.Today)
            {
                PlayTimeMilsec = 0;
                PlayTimerDate = CoreTime.Today;
            }
        }
        Start();
    }

    /// <summary>Starts the timer (application resumed).</summary>
    public static void Start()
    {
        lock (s_timerLock)
        {
            s_timer ??= CoreTime.Provider.CreateTimer(_ => Tick(), null, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
            var interval = TimeSpan.FromMilliseconds(IntervalMilliseconds);
            s_timer.Change(interval, interval);
            s_isRunning = true;
        }
    }

    /// <summary>Stops the timer (application paused); the time since the last tick is lost.</summary>
    public static void Stop()
    {
        lock (s_timerLock)
        {
            s_timer?.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
            s_isRunning = false;
        }
    }

    /// <summary>Where a failed tick is reported; by default the trace.</summary>
    public static Action<string>? Logger { get; set; } = TraceWarning;

    // A tick that fires while the previous one still waits for the store waits its turn. It runs on a
    // timer thread, where an escaping exception would end the process: a tick that fails (the store is gone
    // because the main loop has stopped) is reported and the count goes on at the next one.
    private static void Tick()
    {
        try
        {
            lock (s_timerLock)
            {
                if (!s_isRunning)
                {
                    return;
                }
            }
            lock (s_tickLock)
            {
                var today = CoreTime.Today;
                if (PlayTimerDate != today)
                {
                    PlayTimeMilsec = 0;
                    PlayTimerDate = today;
                    return;
                }
                PlayTimeMilsec += IntervalMilliseconds;
            }
        }
        catch (Exception e)
        {
            Logger?.Invoke($"play timer tick failed: {e.GetType().Name}: {e.Message}");
        }
    }

    internal static void ResetForTests()
    {
        lock (s_timerLock)
        {
            s_timer?.Dispose();
            s_timer = null;
            s_isRunning = false;
        }
        s_adapter = null;
        Logger = TraceWarning;
    }

    private static void TraceWarning(string message) => System.Diagnostics.Trace.TraceWarning(message);
}
