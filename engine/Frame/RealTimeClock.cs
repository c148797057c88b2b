using System.Diagnostics;

namespace Engine.Frame;

/// <summary>The wall clock, with long stalls (a dragged window, a breakpoint) cut to <see cref="MaxDelta"/>.</summary>
public sealed class RealTimeClock : IFrameClock
{
    private long _last = Stopwatch.GetTimestamp();

    /// <summary>The longest frame reported, in seconds (0.25 unless told otherwise).</summary>
    public double MaxDelta { get; init; } = 0.25;

    /// <inheritdoc/>
    public double NextFrameDelta()
    {
        var now = Stopwatch.GetTimestamp();
        var delta = Stopwatch.GetElapsedTime(_last, now).TotalSeconds;
        _last = now;
        return Math.Clamp(delta, 0.0, MaxDelta);
    }
}
