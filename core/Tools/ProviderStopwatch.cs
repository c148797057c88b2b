namespace TessaroCore.Tools;

/// <summary>A stopwatch on the <see cref="CoreTime"/> clock, so tests can move time.</summary>
internal sealed class ProviderStopwatch
{
    private long _startTimestamp;
    private long _elapsedTicks;

    /// <summary>Whether it runs.</summary>
    public bool IsRunning { get; private set; }

    /// <summary>Elapsed time in whole milliseconds.</summary>
    public long ElapsedMilliseconds
    {
        get
        {
            var ticks = _elapsedTicks;
            if (IsRunning)
            {
                ticks += CoreTime.Provider.GetTimestamp() - _startTimestamp;
            }
            return (long)(ticks * 1000.0 / CoreTime.Provider.TimestampFrequency);
        }
    }

    /// <summary>Starts or continues.</summary>
    public void Start()
    {
        if (!IsRunning)
        {
            _startTimestamp = CoreTime.Provider.GetTimestamp();
            IsRunning = true;
        }
    }

    /// <summary>Stops, keeping the elapsed time.</summary>
    public void Stop()
    {
        if (IsRunning)
        {
            _elapsedTicks += CoreTime.Provider.GetTimestamp() - _startTimestamp;
            IsRunning = false;
        }
    }

    /// <summary>Stops and sets the elapsed time to 0.</summary>
    public void Reset()
    {
        IsRunning = false;
        _elapsedTicks = 0;
    }
}
