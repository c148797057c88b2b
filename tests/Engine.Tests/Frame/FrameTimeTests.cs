/*
 * Checks the loop's scaled and unscaled time, how tweens follow them, and how the real clock
 * limits a frame's length. The loop tests step a HeadlessRunner at 1/60 s per frame, so times
 * follow from frame counts; the clock test uses real sleeps and no loop.
 */
using Engine.Frame;
using Engine.Objects;
using Engine.Tweens;

namespace Engine.Tests.Frame;

[Collection(EngineLoopCollection.Name)]
public sealed class FrameTimeTests
{
    [Fact]
    public void ScaledTimeFollowsTheTimeScaleWhileUnscaledTimeKeepsTheClock()
    {
        using var run = new HeadlessRunner();
        var time = run.Loop.Time;
        var summedInUpdate = 0.0;
        new GameObject("Timer").AddComponent<DeltaSummer>(s => s.Add = d => summedInUpdate += d);

        run.Step(60);
        Assert.Equal(60, time.FrameCount);
        Assert.Equal(1.0, time.Time, 6);
        Assert.Equal(1.0, time.UnscaledTime, 6);

        time.TimeScale = 0.5f;
        run.Step(60);
        Assert.Equal(1f / 120f, time.DeltaTime, 6);
        Assert.Equal(1f / 60f, time.UnscaledDeltaTime, 6);
        // 60 frames at half speed add 0.5 s to the scaled time and 1 s to the unscaled one.
        Assert.Equal(1.5, time.Time, 6);
        Assert.Equal(2.0, time.UnscaledTime, 6);

        time.TimeScale = 0f;
        run.Step(30);
        Assert.Equal(0f, time.DeltaTime);
        Assert.Equal(1.5, time.Time, 6);
        Assert.Equal(2.5, time.UnscaledTime, 6);

        // Components see the frame's own delta during Update: their sum is the scaled time.
        Assert.Equal(time.Time, summedInUpdate, 5);
        // Zero is a valid scale and means paused; a negative one is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => time.TimeScale = -1f);
    }

    [Fact]
    public void APausedGameStopsScaledTweensButNotThoseThatIgnoreTheTimeScale()
    {
        using var run = new HeadlessRunner();
        var scaled = 0f;
        var unscaled = 0f;
        Tweening.To(() => scaled, v => scaled = v, 1f, 1f).SetEase(Ease.Linear).Play();
        Tweening.To(() => unscaled, v => unscaled = v, 1f, 1f).SetEase(Ease.Linear).SetIgnoreTimeScale().Play();
        run.Step();
        var scaledBefore = scaled;
        var unscaledBefore = unscaled;

        run.Loop.Time.TimeScale = 0f;
        run.Step(30);

        Assert.Equal(scaledBefore, scaled);
        // 30 frames are 0.5 s of a linear one-second tween from 0 to 1. The tween is still short
        // of its end, so the full 0.5 shows.
        Assert.Equal(unscaledBefore + 0.5f, unscaled, 3);
    }

    [Fact]
    public void TheRealClockCutsALongStallToItsLimitAndNeverGoesBackwards()
    {
        var clock = new RealTimeClock { MaxDelta = 0.01 };
        // The first call starts the interval that the next one measures.
        clock.NextFrameDelta();

        Thread.Sleep(50);
        var afterStall = clock.NextFrameDelta();
        var immediate = clock.NextFrameDelta();

        // The 50 ms sleep exceeds the 10 ms limit, so the result is the limit exactly.
        Assert.Equal(0.01, afterStall);
        Assert.InRange(immediate, 0.0, 0.01);
    }

    private sealed class DeltaSummer : Component
    {
        public Action<float> Add { get; set; } = _ => { };

        protected internal override void Update() => Add(GameLoop.Current.Time.DeltaTime);
    }
}
