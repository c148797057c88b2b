namespace TessaroApp.Shell.Adapters;

/// <summary>
/// Where analytics events end on the desktop: nothing is sent anywhere; the latest events are kept in memory
/// (for tests and diagnostics). Thread-safe; adding never throws.
/// </summary>
public sealed class AnalyticsEventLog
{
    /// <summary>How many events are kept; older ones are dropped.</summary>
    public const int Capacity = 1000;

    private readonly object _lock = new();
    private readonly Queue<AnalyticsEvent> _events = new();

    /// <summary>The log the application's analyzer writes to.</summary>
    public static AnalyticsEventLog Shared { get; } = new();

    /// <summary>The kept events, oldest first.</summary>
    public IReadOnlyList<AnalyticsEvent> Events
    {
        get
        {
            lock (_lock)
            {
                return _events.ToArray();
            }
        }
    }

    /// <summary>Keeps one event.</summary>
    public void Add(AnalyticsEvent analyticsEvent)
    {
        if (analyticsEvent is null)
        {
            return;
        }

        lock (_lock)
        {
            _events.Enqueue(analyticsEvent);
            while (_events.Count > Capacity)
            {
                _events.Dequeue();
            }
        }
    }

    /// <summary>Forgets every event.</summary>
    public void Clear()
    {
        lock (_lock)
        {
            _events.Clear();
        }
    }
}
