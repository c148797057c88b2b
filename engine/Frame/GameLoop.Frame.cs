/*
 * Runs one frame of the loop as a fixed sequence of phases on the main thread. Step advances the
 * clock, polls input, resumes waits, updates components and tweens, draws, and then clears up. The
 * helpers carry out single phases and share the loop's fields, so they rely on being called at
 * their place in that sequence. Render passes and frame-end handlers are guarded one by one, while
 * an exception escaping another phase skips the rest of the frame and reaches the caller. A
 * requested quit takes effect only in the last phase, which may hold the loop open over several
 * frames.
 */
namespace Engine.Frame;

public sealed partial class GameLoop
{
    /// <summary>Runs one frame (see the class remarks for the order). Returns whether the loop goes on.</summary>
    public bool Step()
    {
        AssertMainThread();
        if (!IsRunning)
        {
            return false;
        }

        if (IsInFrame)
        {
            throw new InvalidOperationException("A frame cannot be run from inside a frame.");
        }

        IsInFrame = true;
        try
        {
            Time.Advance(Clock.NextFrameDelta());
            // Must follow the clock's advance: it drops a scheduled wake that the new unscaled
            // time has reached. Compared with the old time, that wake would survive and cost an
            // extra frame without idling.
            NoteFrameStart();
            _raw.Reset();
            Backend.PollInput(_raw);
            FollowWindowState();

            MainThread.Drain();
            Scheduler.ResumeFrameWaiters();
            Scenes.ProcessPendingLoads();
            Lifecycle.RunStarts();
            Input.Process(_raw);

            Lifecycle.RunUpdates();
            FrameProvider.Run();
            TimeProvider.Run();
            Tweens.Update();
            Lifecycle.RunLateUpdates();

            Render();
            Scheduler.ResumeEndOfFrameWaiters();
            Lifecycle.ProcessDestroys();
            RaiseFrameEnded();
            FollowQuit();
        }
        finally
        {
            // Cleared even when a phase throws, otherwise every later Step would be refused as
            // nested.
            IsInFrame = false;
        }

        return IsRunning;
    }

    private void FollowWindowState()
    {
        var focused = Backend.IsFocused;
        var paused = Backend.IsMinimized;
        if (!_isWindowStateKnown)
        {
            // The state at start-up is taken as it is: no focus or pause event is raised for it.
            _isWindowStateKnown = true;
            Application.InitializeWindowState(focused, paused);
        }
        else
        {
            Application.SetPaused(paused);
            Application.SetFocused(focused);
        }

        if (Backend.CloseRequested)
        {
            Application.Quit();
        }
    }

    private void Render()
    {
        Backend.BeginFrame(ClearColor);
        try
        {
            var passes = _renderPasses;
            if (!IsInRenderOrder(passes))
            {
                // A pass changed its order since it was added.
                passes = (RenderPassEntry[])passes.Clone();
                // Sorts a copy, since a published array is never changed in place and an outer
                // walk may still hold it.
                SortRenderPasses(passes);
                _renderPasses = passes;
            }

            foreach (var (pass, _) in passes)
            {
                try
                {
                    pass.Render(Backend);
                }
                catch (Exception e)
                {
                    ErrorReport.Report(e, $"render pass {pass.GetType().Name}");
                }
            }
        }
        finally
        {
            Backend.EndFrame();
        }
    }

    private void RaiseFrameEnded()
    {
        // The walk keeps the array it began with, so a handler added meanwhile is first called
        // next frame.
        foreach (var handler in _frameEndHandlers)
        {
            try
            {
                handler();
            }
            catch (Exception e)
            {
                ErrorReport.Report(e, "frame-end handler");
            }
        }
    }

    private static bool IsInRenderOrder(RenderPassEntry[] passes)
    {
        for (var i = 1; i < passes.Length; i++)
        {
            var (a, b) = (passes[i - 1], passes[i]);
            // Equal orders fall back to the sequence: (order 5, sequence 2) before (order 5,
            // sequence 1) counts as unsorted.
            if (a.Pass.Order > b.Pass.Order || (a.Pass.Order == b.Pass.Order && a.Sequence > b.Sequence))
            {
                return false;
            }
        }

        return true;
    }

    private void FollowQuit()
    {
        if (!_isQuitRequested)
        {
            return;
        }

        if (!_isQuitBegun)
        {
            _isQuitBegun = true;
            _quitStartedAt = Time.UnscaledTime;
            Application.BeginQuit();
        }

        // Checked after BeginQuit, so a quit with nothing pending ends in the frame that began it.
        if (Flows.QuitPendingCount == 0 && MainThread.PendingCount == 0)
        {
            IsRunning = false;
            return;
        }

        // Unscaled time keeps the limit working at time scale 0. Begun at 12 s with a 5 s limit,
        // the loop stops in the first frame at 17 s or later.
        if (Time.UnscaledTime - _quitStartedAt >= Application.QuitTimeoutSeconds)
        {
            Flows.Report(
                new TimeoutException(string.Create(
                    System.Globalization.CultureInfo.InvariantCulture,
                    $"Quit stopped waiting for {Flows.QuitPendingCount} pending flow(s) after {Application.QuitTimeoutSeconds} s.")),
                "quit");
            IsRunning = false;
        }
    }
}
