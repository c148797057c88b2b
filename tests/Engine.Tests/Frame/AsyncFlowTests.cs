/*
 * Checks how async code runs on the engine's frame loop: awaits from Frames, flows handed to the
 * loop's Flows, and calls that other threads send through MainThread. A test creates a
 * HeadlessRunner, starts work and then steps the loop by hand, so the test thread plays the main
 * thread. Where pool threads take part, FramePacing spaces the frames in real time and StepUntil
 * gives up after BoundFrames. Simulated time still moves 1/60 s per frame, so frame numbers can be
 * asserted exactly. The last two tests cover a loop that has stopped and one that fails to open.
 */
using Engine.Frame;
using Engine.Objects;
using Engine.Tests.Objects;

namespace Engine.Tests.Frame;

[Collection(EngineLoopCollection.Name)]
public sealed class AsyncFlowTests
{
    // At least 20 s of 1 ms frames for a worker to come back: a loaded machine can keep a pool thread waiting for seconds.
    private const int BoundFrames = 20_000;

    /// <summary>
    /// The last step starts inside Task.Run, where no loop context is current, so without
    /// SwitchToMainThread its Add would run on a pool thread.
    /// </summary>
    [Fact]
    public void AwaitsResumeOnTheMainThreadAtTheirFrames()
    {
        using var run = new HeadlessRunner();
        var mainThread = Environment.CurrentManagedThreadId;
        // A plain List needs no lock here because the steps add to it on the main thread, which is
        // itself asserted below.
        var seen = new List<(string Step, long Frame, int Thread)>();

        async Task FlowAsync()
        {
            await Frames.NextFrame();
            seen.Add(("next", GameLoop.Current.Time.FrameCount, Environment.CurrentManagedThreadId));
            await Task.Run(() => Thread.Sleep(5));
            seen.Add(("after worker", GameLoop.Current.Time.FrameCount, Environment.CurrentManagedThreadId));
            await Frames.Delay(0.5f);
            seen.Add(("delay", GameLoop.Current.Time.FrameCount, Environment.CurrentManagedThreadId));
            await Task.Run(async () =>
            {
                await Frames.SwitchToMainThread();
                seen.Add(("switched", GameLoop.Current.Time.FrameCount, Environment.CurrentManagedThreadId));
            });
        }

        run.FramePacing = TimeSpan.FromMilliseconds(1);
        run.Step(); // frame 1
        run.Loop.Flows.Run(FlowAsync());
        Assert.True(run.StepUntil(() => run.Loop.Flows.PendingCount == 0, BoundFrames));

        Assert.Equal(["next", "after worker", "delay", "switched"], seen.Select(s => s.Step));
        Assert.All(seen, s => Assert.Equal(mainThread, s.Thread));
        // Run executes the flow up to its first await while frame 1 is current, so NextFrame
        // resumes in frame 2.
        Assert.Equal(2, seen[0].Frame);
        // The worker takes real time, so the frame of its return varies between runs. The delay is
        // therefore measured from that recorded frame: 0.5 s at 1/60 s per frame is 30 frames.
        var delayStart = seen[1].Frame;
        Assert.Equal(delayStart + 30, seen[2].Frame);
        Assert.Empty(run.Loop.Flows.RecentFailures);
    }

    [Fact]
    public void EndOfFrameResumesAfterDrawingAndDelayFollowsTimeScale()
    {
        using var run = new HeadlessRunner();
        // No frame count is -1, so a flow that did not resume fails the assertions.
        long presentedAtResume = -1;
        long frameAtDelayEnd = -1;

        async Task EndOfFrameAsync()
        {
            await Frames.EndOfFrame();
            presentedAtResume = run.Backend.FrameCount;
        }

        async Task ScaledDelayAsync()
        {
            await Frames.Delay(0.25f);
            frameAtDelayEnd = GameLoop.Current.Time.FrameCount;
        }

        run.Loop.Flows.Run(EndOfFrameAsync());
        run.Step();
        // The backend has already counted the first frame when the flow resumes; a resume before
        // drawing would read 0.
        Assert.Equal(1, presentedAtResume);

        run.Loop.Time.TimeScale = 0.5f;
        run.Loop.Flows.Run(ScaledDelayAsync());
        run.Step(40);
        // At half speed a frame adds 1/120 s of scaled time, so 0.25 s takes 30 frames, counted
        // from frame 1. The 40 steps leave a margin.
        Assert.Equal(1 + 30, frameAtDelayEnd);
    }

    [Fact]
    public void CancelledWaitEndsTheFlowWithoutAFailureReportAndWaitUntilPollsEachFrame()
    {
        using var run = new HeadlessRunner();
        using var cancel = new CancellationTokenSource();
        var ended = "";
        var counter = 0;
        long? frameWhenTrue = null;

        async Task WaitLongAsync()
        {
            try
            {
                // Ten seconds would take 600 frames and the test steps six, so the wait can end
                // here through cancellation alone.
                await Frames.Delay(10f, cancellation: cancel.Token);
                ended = "delay";
            }
            finally
            {
                // Appending shows whether the line after the await ran: a completed delay would
                // leave "delayfinally".
                ended += "finally";
            }
        }

        async Task WaitForCounterAsync()
        {
            // The predicate counts its own calls. Polled once per frame from frame 1 on, it turns
            // true in frame 5; an extra poll at the call itself would make that frame 4.
            await Frames.WaitUntil(() => ++counter >= 5);
            frameWhenTrue = GameLoop.Current.Time.FrameCount;
        }

        Flow.Run(WaitLongAsync());
        Flow.Run(WaitForCounterAsync());
        run.Step(3);
        cancel.Cancel();
        run.Step(3);

        Assert.Equal("finally", ended);
        Assert.Equal(5, frameWhenTrue);
        // The cancellation exception leaves the flow uncaught, yet it counts as an end and not as
        // a failure.
        Assert.Empty(run.Loop.Flows.RecentFailures);
        Assert.Equal(0, run.Loop.Flows.PendingCount);
    }

    [Fact]
    public void FailingFlowIsReportedWhileTheLoopGoesOn()
    {
        using var run = new HeadlessRunner();
        var failures = new List<FlowFailure>();
        run.Loop.Flows.Failed += failures.Add;
        var probe = new GameObject("Ticker").AddComponent<Probe>();

        async Task FailLaterAsync()
        {
            await Frames.WaitFrames(2);
            throw new InvalidOperationException("save failed");
        }

        Flow.Run(FailLaterAsync());
        Flow.Run(() => throw new FormatException("before first await"));
        run.Step(5);

        // The second flow throws while Run starts it, before any frame, so it is reported ahead of
        // the first one, which fails two frames later.
        Assert.Equal(["before first await", "save failed"], failures.Select(f => f.Error.Message));
        // Source carries the text of the expression that was passed to Run.
        Assert.Contains(failures, f => f.Source == "FailLaterAsync()");
        // Five updates in five steps show that neither exception cost the component a frame.
        Assert.Equal(5, probe.Updates);
        Assert.Equal(0, run.Loop.Flows.PendingCount);
    }

    [Fact]
    public void WorkerPostBlocksUntilTheMainLoopRanItAndCarriesValuesAndExceptions()
    {
        using var run = new HeadlessRunner();
        var main = run.Loop.MainThread;
        var mainThread = Environment.CurrentManagedThreadId;
        var ranOn = -1;
        var when = DateTime.MinValue;
        // The start value tells a null returned through Invoke from a call that did not run.
        string? nothing = "unset";
        string? errorMessage = null;

        var worker = Task.Run(() =>
        {
            var value = main.Invoke(() =>
            {
                ranOn = Environment.CurrentManagedThreadId;
                return new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Local);
            });
            when = value;
            nothing = main.Invoke<string?>(() => null);
            // Invoke rethrows the work's exception on the calling thread, so the worker can catch
            // it here while the loop carries on.
            errorMessage = Assert.Throws<InvalidOperationException>(() => main.Invoke(() => throw new InvalidOperationException("in work"))).Message;
        });

        // The worker cannot finish without the loop draining its posts.
        Thread.Sleep(100);
        Assert.False(worker.IsCompleted);
        run.FramePacing = TimeSpan.FromMilliseconds(1);
        // The test must step the loop and not wait on the task: a blocked main thread would drain
        // nothing, and both threads would hang.
        Assert.True(run.StepUntil(() => worker.IsCompleted, BoundFrames));

        Assert.Equal(mainThread, ranOn);
        Assert.Equal(new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Local), when);
        // IsCompleted is also true for a faulted task, so a failed Assert.Throws inside the worker
        // surfaces here.
        Assert.True(worker.IsCompletedSuccessfully);
        Assert.Null(nothing);
        Assert.Equal("in work", errorMessage);
        Assert.Equal(42, main.Invoke(() => 42)); // inline on the main thread, no frame needed
        Assert.Empty(run.Loop.Flows.RecentFailures);
    }

    [Fact]
    public void SeveralWorkersPostingAtOnceAreEachServedWithTheirOwnResult()
    {
        using var run = new HeadlessRunner { FramePacing = TimeSpan.FromMilliseconds(1) };
        var main = run.Loop.MainThread;
        var mainThread = Environment.CurrentManagedThreadId;
        var results = new int[8];
        var threads = new int[8];
        // ToArray starts the eight tasks once; a lazy query would start new ones whenever
        // StepUntil enumerated it. Each worker fills its own array slots, so no lock is needed.
        var workers = Enumerable.Range(0, 8).Select(i => Task.Run(() =>
        {
            results[i] = main.Invoke(() =>
            {
                threads[i] = Environment.CurrentManagedThreadId;
                return i * i;
            });
        })).ToArray();

        Assert.True(run.StepUntil(() => workers.All(w => w.IsCompleted), BoundFrames));

        Assert.Equal(Enumerable.Range(0, 8).Select(i => i * i), results);
        Assert.All(threads, t => Assert.Equal(mainThread, t));
    }

    [Fact]
    public void AwaitOnTheMainThreadCapturesTheLoopContext()
    {
        using var run = new HeadlessRunner();
        Assert.Same(run.Loop.MainThread, SynchronizationContext.Current);
        var resumed = false;

        async Task ViaWorkerAsync()
        {
            await Task.Delay(1);
            resumed = true;
        }

        // Called directly and not through Flows: the await itself captures the context that the
        // runner installed on this thread. The sleep lets the timer fire while no frame runs.
        var task = ViaWorkerAsync();
        Thread.Sleep(50);
        Assert.False(resumed); // the continuation waits for the loop's drain
        run.Loop.Flows.Run(task);
        run.FramePacing = TimeSpan.FromMilliseconds(1);
        Assert.True(run.StepUntil(() => resumed, BoundFrames));
    }

    [Fact]
    public async Task WorkerPostAfterTheLoopStoppedFailsInsteadOfHanging()
    {
        MainThreadContext main;
        using (var run = new HeadlessRunner())
        {
            // The reference outlives the runner, whose disposal closes the context.
            main = run.Loop.MainThread;
        }

        // A dedicated thread: a pool worker could be the very thread the loop ran on, where Invoke runs inline.
        Exception? error = null;
        // The exception must be caught on this thread, since an unhandled one on a plain thread
        // ends the process. It is read after Join, when the thread is done writing it.
        var worker = new Thread(() => error = Record.Exception(() => main.Invoke(() => 1)));
        worker.Start();
        await Task.Run(() => worker.Join());

        Assert.IsType<InvalidOperationException>(error);
        Assert.True(main.IsClosed);
    }

    [Fact]
    public void ALoopWhoseBackendCannotOpenLeavesNothingInstalled()
    {
        var before = SynchronizationContext.Current;
        var backend = System.Reflection.DispatchProxy.Create<Engine.Backend.IBackend, FailingOpenProxy>();

        var error = Assert.Throws<InvalidOperationException>(() => new GameLoop(backend, new FixedStepClock()));

        Assert.Equal("no display", error.Message);
        // The failed constructor must leave no current loop and put back the previous context, or
        // later code would post to a loop that does not run.
        Assert.Null(GameLoop.CurrentOrNull);
        Assert.Same(before, SynchronizationContext.Current);
        using var run = new HeadlessRunner();
        Assert.Same(run.Loop, GameLoop.Current);
    }

    /// <summary>
    /// DispatchProxy.Create derives the proxy type from this class, so it must not be sealed and
    /// needs a parameterless constructor. Calls on the IBackend proxy arrive in Invoke.
    /// </summary>
    public class FailingOpenProxy : System.Reflection.DispatchProxy
    {
        protected override object? Invoke(System.Reflection.MethodInfo? targetMethod, object?[]? args)
        {
            if (targetMethod?.Name == nameof(Engine.Backend.IBackend.Open))
            {
                throw new InvalidOperationException("no display");
            }

            var type = targetMethod?.ReturnType;
            // Void is tested first because typeof(void) counts as a value type but cannot be
            // instantiated. Other value types need a boxed default, since null cannot be unboxed
            // into them.
            return type is null || type == typeof(void) || !type.IsValueType ? null : Activator.CreateInstance(type);
        }
    }
}
