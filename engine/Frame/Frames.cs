namespace Engine.Frame;

/// <summary>
/// Awaitables on the running frame loop's timing. Frame waits resume at the update point of the frame (after the
/// posted work ran and before components update); <see cref="EndOfFrame"/> resumes after drawing. All resume on the
/// main thread. A cancelled wait ends with <see cref="TaskCanceledException"/>; so do waits left when the loop stops.
/// </summary>
public static class Frames
{
    /// <summary>Resumes in the next frame.</summary>
    public static Task NextFrame(CancellationToken cancellation = default) =>
        GameLoop.Current.Scheduler.WaitForFrame(null, cancellation);

    /// <summary>Resumes after <paramref name="count"/> frames (0 or less: the next frame).</summary>
    public static Task WaitFrames(int count, CancellationToken cancellation = default)
    {
        var target = GameLoop.Current.Time.FrameCount + Math.Max(1, count);
        return GameLoop.Current.Scheduler.WaitForFrame(t => t.FrameCount >= target, cancellation);
    }

    /// <summary>Resumes at the end of the present frame, after drawing (when called outside a frame: the next one's end).</summary>
    public static Task EndOfFrame(CancellationToken cancellation = default) =>
        GameLoop.Current.Scheduler.WaitForEndOfFrame(cancellation);

    /// <summary>
    /// Resumes in the first frame at least <paramref name="seconds"/> of frame time later (scaled time unless
    /// <paramref name="ignoreTimeScale"/>); 0 or less resumes in the next frame.
    /// </summary>
    public static Task Delay(float seconds, bool ignoreTimeScale = false, CancellationToken cancellation = default)
    {
        var time = GameLoop.Current.Time;
        if (ignoreTimeScale)
        {
            var target = time.UnscaledTime + seconds;
            return GameLoop.Current.Scheduler.WaitForFrame(
                t => t.UnscaledTime >= target - TimeEpsilon, cancellation, t => target - TimeEpsilon - t.UnscaledTime);
        }
        else
        {
            var target = time.Time + seconds;
            // Scaled time runs at the time scale: stopped time never reaches the target, so only other wakes end an idle wait.
            return GameLoop.Current.Scheduler.WaitForFrame(
                t => t.Time >= target - TimeEpsilon,
                cancellation,
                t => t.TimeScale > 0 ? (target - TimeEpsilon - t.Time) / t.TimeScale : double.PositiveInfinity);
        }
    }

    /// <summary>As <see cref="Delay(float, bool, CancellationToken)"/> with a <see cref="TimeSpan"/>.</summary>
    public static Task Delay(TimeSpan delay, bool ignoreTimeScale = false, CancellationToken cancellation = default) =>
        Delay((float)delay.TotalSeconds, ignoreTimeScale, cancellation);

    /// <summary>Resumes in the first later frame in which <paramref name="condition"/> holds (checked once per frame).</summary>
    public static Task WaitUntil(Func<bool> condition, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return GameLoop.Current.Scheduler.WaitForFrame(_ => condition(), cancellation);
    }

    /// <summary>Continues on the main thread: at once when already there, else at the loop's next drain.</summary>
    public static MainThreadAwaitable SwitchToMainThread() => new(GameLoop.Current.MainThread);

    // Sums of 1/60 steps drift below round targets; a microsecond of slack keeps "0.5 s" at frame 30.
    private const double TimeEpsilon = 1e-6;
}
