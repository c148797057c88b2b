/*
 * Checks how the loop shuts down: a quit keeps stepping frames while save work is pending, gives
 * up after a time limit, and can also come from the window's close request. Each test registers
 * work on the application, asks to quit, then steps the HeadlessRunner until it stops. Delays
 * count frame time at 60 frames a second, so the frame counts can be bounded exactly.
 */
using Engine.Frame;
using Engine.Tests.Frame;

namespace Engine.Tests.Platform;

[Collection(EngineLoopCollection.Name)]
public sealed class QuitTests
{
    [Fact]
    public void QuitKeepsPumpingFramesUntilAPendingSaveFinishes()
    {
        using var run = new HeadlessRunner();
        var app = run.Loop.Application;
        var saved = false;
        var savedByEvent = false;
        var quittingRaised = 0;
        var playerChoice = new TaskCompletionSource();
        Flow.Run(playerChoice.Task); // a screen waiting for the player does not hold the quit
        app.Quitting += () =>
        {
            quittingRaised++;
            // This save needs 0.25 s, about 15 frames, so it ends while the 0.5 s handler is still
            // waiting.
            Flow.Run(async () =>
            {
                await Frames.Delay(0.25f);
                savedByEvent = true;
            });
        };
        app.AddQuitHandler(async () =>
        {
            await Frames.Delay(0.5f);
            await Task.Run(() => Thread.Sleep(5)); // the write itself, on a worker
            saved = true;
        });

        // Frame time is simulated but the worker's sleep is real. Without a pause per frame, the
        // remaining frames could run out before the worker finishes.
        run.FramePacing = TimeSpan.FromMilliseconds(1);
        run.Step();
        // A second request while quitting must change nothing, which the single Quitting event
        // below confirms.
        app.Quit();
        app.Quit();
        var frames = run.RunUntilStopped(299);

        Assert.True(saved);
        Assert.True(savedByEvent);
        Assert.Equal(1, quittingRaised);
        // The one flow left is the wait for the player's choice.
        Assert.Equal(1, run.Loop.Flows.PendingCount);
        Assert.False(run.Loop.IsRunning);
        Assert.InRange(frames, 31, 298); // past the delay, well within the 5 s (300 frame) bound
        Assert.Empty(run.Loop.Flows.RecentFailures);
    }

    [Fact]
    public void QuitGivesUpAfterTheBoundAndReportsIt()
    {
        using var run = new HeadlessRunner();
        var app = run.Loop.Application;
        app.QuitTimeoutSeconds = 0.5f;
        var never = new TaskCompletionSource();
        app.AddQuitHandler(() => never.Task);

        app.Quit();
        var frames = run.RunUntilStopped(1000);

        Assert.False(run.Loop.IsRunning);
        // 0.5 s is 30 frames, with two spare for the steps that begin and end the quit.
        Assert.InRange(frames, 30, 32);
        Assert.IsType<TimeoutException>(Assert.Single(run.Loop.Flows.RecentFailures).Error);
    }

    [Fact]
    public void CloseButtonQuitsAndRemovedHandlerDoesNotRun()
    {
        using var run = new HeadlessRunner();
        var ran = false;
        var handler = run.Loop.Application.AddQuitHandler(() =>
        {
            ran = true;
            return Task.CompletedTask;
        });
        // Disposing the returned handle is what unregisters the handler.
        handler.Dispose();

        run.Backend.CloseRequested = true;
        run.Step();

        Assert.False(run.Loop.IsRunning);
        Assert.False(ran);
        // Once stopped, a further step returns false and does not restart the loop.
        Assert.False(run.Loop.Step());
    }
}
