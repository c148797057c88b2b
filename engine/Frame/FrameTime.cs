namespace Engine.Frame;

/// <summary>The time of the present frame. Scaled values follow <see cref="TimeScale"/>; unscaled ones do not.</summary>
public sealed class FrameTime
{
    private float _timeScale = 1f;

    /// <summary>Seconds the present frame advanced game time by (scaled).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds the present frame lasted (unscaled).</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the loop started, at the present frame.</summary>
    public double Time { get; private set; }

    /// <summary>Unscaled seconds since the loop started, at the present frame.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Frames run so far; the present frame's number during a frame (the first frame is 1).</summary>
    public long FrameCount { get; private set; }

    /// <summary>How fast game time runs against real time; 0 stops scaled time. Never negative.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _timeScale = value;
        }
    }

    internal void Advance(double unscaledDelta)
    {
        FrameCount++;
        UnscaledDeltaTime = (float)unscaledDelta;
        DeltaTime = (float)(unscaledDelta * _timeScale);
        UnscaledTime += unscaledDelta;
        Time += unscaledDelta * _timeScale;
    }
}
