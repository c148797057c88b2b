namespace Engine.Raylib;

using Rl = Raylib_cs.Raylib;

/// <summary>Waiting for window events while the game is idle, and ending that wait from any thread.</summary>
public sealed partial class RaylibBackend
{
    private readonly object _wakeLock = new();
    private Timer? _waitTimer;
    private volatile bool _canWake;
    private volatile bool _woken;
    private bool _presentAfterWindowEvent;
    private bool _sleptSincePresent;

    /// <inheritdoc/>
    public bool LastFrameChanged { get; private set; } = true;

    /// <summary>Whether this window can sleep until events come (the window library's wake call was found).</summary>
    public bool CanWaitForEvents => _isOpen && GlfwWake.IsAvailable;

    /// <summary>How many waits for events ran (each ended by an event, a wake or its timeout).</summary>
    public long EventWaits { get; private set; }

    /// <inheritdoc/>
    public bool WaitForEvents(TimeSpan timeout)
    {
        CheckThread();
        if (!CanWaitForEvents)
        {
            return false;
        }

        if (!_eventsPumped)
        {
            Rl.PollInputEvents();
            ReadPumpedInput();
        }

        // What the last pump brought is for the next frame, at once.
        if (_pendingHasInput || Rl.WindowShouldClose())
        {
            return true;
        }

        lock (_wakeLock)
        {
            _canWake = true;
            _woken = false;
            _waitTimer ??= new Timer(static state => ((RaylibBackend)state!).WakeFromWait(), this, Timeout.Infinite, Timeout.Infinite);
            _waitTimer.Change(timeout < TimeSpan.Zero ? TimeSpan.Zero : timeout, Timeout.InfiniteTimeSpan);
        }

        Rl.EnableEventWaiting();
        try
        {
            // With event waiting on, the pump sleeps until the window library has an event (ours included).
            Rl.PollInputEvents();
        }
        finally
        {
            Rl.DisableEventWaiting();
            lock (_wakeLock)
            {
                _waitTimer.Change(Timeout.Infinite, Timeout.Infinite);
            }
        }

        EventWaits++;
        ReadPumpedInput();
        _sleptSincePresent = true;
        if (!_woken && !_pendingHasInput)
        {
            _presentAfterWindowEvent = true;
        }

        return true;
    }

    /// <inheritdoc/>
    public void WakeFromWait()
    {
        // Only between the window's opening and closing: the window library must be up to take the call.
        lock (_wakeLock)
        {
            if (_canWake)
            {
                _woken = true;
                GlfwWake.Post();
            }
        }
    }

    // Called before the window closes: no wake reaches a closed window library.
    private void StopWaking()
    {
        lock (_wakeLock)
        {
            _canWake = false;
            _waitTimer?.Dispose();
            _waitTimer = null;
        }
    }
}
