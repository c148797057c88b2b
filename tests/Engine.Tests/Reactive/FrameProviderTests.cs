/*
 * Checks that R3 observables run on the game loop's own frames and frame time. Each test starts a
 * HeadlessRunner, subscribes, and then steps a known number of frames, so results are exact frame
 * numbers and not wall-clock times. Frames last 1/60 s, which makes 0.5 s equal to 30 frames. Some
 * tests end by checking that the frame or time provider holds nothing more, so a leaked
 * subscription would show.
 */
using Engine.Frame;
using Engine.Objects;
using Engine.Reactive;
using Engine.Tests.Frame;
using R3;

namespace Engine.Tests.Reactive;

[Collection(EngineLoopCollection.Name)]
public sealed class FrameProviderTests
{
    [Fact]
    public void SubscriptionsTiedToAnObjectStopWhenItIsDestroyed()
    {
        using var run = new HeadlessRunner();
        var owner = new GameObject("Owner");
        var host = owner.AddComponent<Host>();
        var ticks = 0;
        var presses = 0;
        var subject = new Subject<int>();
        // One subscription is tied to a component and the other to its game object; destroying the
        // object must end both.
        Observable.EveryUpdate().Subscribe(_ => ticks++).AddTo(host);
        subject.Where(v => v > 0).Subscribe(_ => presses++).AddTo(owner);

        run.Step(3);
        subject.OnNext(1);
        // The negative value is stopped by the filter, so presses stays at 1.
        subject.OnNext(-1);
        Assert.Equal(3, ticks);
        Assert.Equal(1, presses);

        owner.Destroy();
        run.Step(3);
        subject.OnNext(1);

        Assert.Equal(4, ticks); // the frame of the destroy still ticked
        Assert.Equal(1, presses);
        Assert.Equal(0, run.Loop.FrameProvider.Count);
    }

    [Fact]
    public void FrameOperatorsCountThisLoopsFrames()
    {
        using var run = new HeadlessRunner();
        long? frameSeen = null;
        // Subscribed before the first step, so a delay of three frames fires when FrameCount is 3.
        // Two more steps follow to catch a late or repeated call.
        Observable.ReturnUnit().DelayFrame(3).Subscribe(_ => frameSeen = GameLoop.Current.Time.FrameCount);

        run.Step(5);

        Assert.Equal(3, frameSeen);
    }

    [Fact]
    public void TimeOperatorsFollowFrameTimeOnTheMainThread()
    {
        using var run = new HeadlessRunner();
        var mainThread = Environment.CurrentManagedThreadId;
        var timerFrames = new List<long>();
        var intervalFrames = new List<long>();
        var threads = new List<int>();
        Observable.Timer(TimeSpan.FromSeconds(0.5)).Subscribe(_ =>
        {
            timerFrames.Add(GameLoop.Current.Time.FrameCount);
            threads.Add(Environment.CurrentManagedThreadId);
        });
        // Take(3) completes the interval after frames 15, 30 and 45. Without it a timer would stay
        // armed and the ArmedCount check would fail.
        Observable.Interval(TimeSpan.FromSeconds(0.25)).Take(3).Subscribe(_ => intervalFrames.Add(GameLoop.Current.Time.FrameCount));

        run.Step(60);

        Assert.Equal([30L], timerFrames);
        Assert.Equal([15L, 30L, 45L], intervalFrames);
        Assert.All(threads, t => Assert.Equal(mainThread, t));
        Assert.Equal(0, run.Loop.TimeProvider.ArmedCount);
    }

    [Fact]
    public void ThrottleFirstCountsFrameTime()
    {
        using var run = new HeadlessRunner();
        var taps = new Subject<int>();
        var passed = new List<int>();
        taps.ThrottleFirst(TimeSpan.FromSeconds(0.5)).Subscribe(passed.Add);

        for (var i = 0; i < 60; i++)
        {
            // Each tap comes before its step, so tap i happens after i frames. Tap 0 passes and
            // closes the gate for 30 frames, tap 30 passes, and the next opening would be at 60,
            // after the last tap.
            taps.OnNext(i);
            run.Step();
        }

        Assert.Equal([0, 30], passed);
    }

    private sealed class Host : Component;
}
