using Engine.Backend;

namespace Engine.Frame;

public sealed partial class GameLoop
{
    /// <summary>
    /// The longest an idle window waits for events before running a frame anyway; it also bounds how late an Update
    /// that watches the clock by itself sees its moment, and it matches the longest frame the real clock reports.
    /// </summary>
    public static readonly TimeSpan MaxIdleWait = TimeSpan.FromSeconds(0.25);

    private double _scheduledWakeAt = double.PositiveInfinity;
    private long _versionAtFrameStart;

    /// <summary>
    /// Asks for a frame no later than <paramref name="delay"/> from now even when the window is idle (a blinking caret,
    /// a clock on screen). Work posted from another thread wakes the loop by itself; this is for the main thread's own plans.
    /// </summary>
    public void ScheduleWake(TimeSpan delay)
    {
        AssertMainThread();
        _scheduledWakeAt = Math.Min(_scheduledWakeAt, Time.UnscaledTime + Math.Max(0, delay.TotalSeconds));
    }

    /// <summary>
    /// How long the loop may wait for window events before the next frame, or null when the next frame must run at
    /// once: a tween plays, a flow waits for a frame or the end of one, input arrived, posted work waits, a scene load,
    /// a start or a destruction is due, the hierarchy or the picture changed in this frame, or a quit is under way.
    /// Otherwise the wait lasts until the first scheduled wake (a due delay, a reactive timer, <see cref="ScheduleWake"/>),
    /// at most <see cref="MaxIdleWait"/>.
    /// </summary>
    public TimeSpan? GetIdleWait()
    {
        AssertMainThread();
        if (!IsRunning
            || _isQuitRequested
            || Backend.LastFrameChanged
            || Input.HadInputThisFrame
            || Input.Synthetic.PendingFrames > 0
            || Tweens.PlayingCount > 0
            || MainThread.PendingCount > 0
            || Scenes.IsLoadPending
            || FrameProvider.PendingCount > 0
            || !Lifecycle.IsSettled(_versionAtFrameStart))
        {
            return null;
        }

        if (Scheduler.SecondsUntilFirstWake() is not { } untilWaiter)
        {
            return null;
        }

        var seconds = Math.Min(untilWaiter, MaxIdleWait.TotalSeconds);
        seconds = Math.Min(seconds, _scheduledWakeAt - Time.UnscaledTime);
        if (TimeProvider.SecondsUntilNextTimer() is { } untilTimer)
        {
            seconds = Math.Min(seconds, untilTimer);
        }

        return seconds <= 0 ? null : TimeSpan.FromSeconds(seconds);
    }

    /// <summary>Runs one frame, then, when nothing needs the next one soon, lets the backend wait for window events.</summary>
    private void StepAndIdle()
    {
        Step();
        if (GetIdleWait() is { } wait)
        {
            Backend.WaitForEvents(wait);
        }
    }

    private void NoteFrameStart()
    {
        _versionAtFrameStart = Lifecycle.Version;
        if (_scheduledWakeAt <= Time.UnscaledTime)
        {
            _scheduledWakeAt = double.PositiveInfinity;
        }
    }
}
