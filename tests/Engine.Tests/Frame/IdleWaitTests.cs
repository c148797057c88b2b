using System.Numerics;
using Engine.Backend;
using Engine.Frame;
using Engine.Objects;
using Engine.Tweens;

namespace Engine.Tests.Frame;

[Collection(EngineLoopCollection.Name)]
public sealed class IdleWaitTests
{
    private const double Frame = 1.0 / 60.0;

    [Fact]
    public void ASettledSceneWaitsTheLongestAndEveryKindOfPendingWorkWakesIt()
    {
        using var run = Settled(out var mover);
        var loop = run.Loop;
        Assert.Equal(GameLoop.MaxIdleWait, loop.GetIdleWait());

        // Input: a press and its release, each frame of them needs the next one at once.
        run.Input.Tap(new Vector2(10, 10));
        run.Step();
        Assert.Null(loop.GetIdleWait());
        run.Step(3);
        Assert.Equal(GameLoop.MaxIdleWait, loop.GetIdleWait());

        // A tween that plays needs every frame; a paused one does not.
        var tween = mover.Transform.MoveTo(new Vector3(5, 0, 0), 0.5f);
        run.Step();
        Assert.Equal(GameLoop.MaxIdleWait, loop.GetIdleWait());
        tween.Play();
        Assert.Null(loop.GetIdleWait());
        run.StepSeconds(0.6);
        run.Step(2);
        Assert.Equal(GameLoop.MaxIdleWait, loop.GetIdleWait());

        // A flow waiting for the next frame, or for a condition checked each frame.
        var next = Frames.NextFrame();
        Assert.Null(loop.GetIdleWait());
        run.Step();
        Assert.True(next.IsCompletedSuccessfully);
        var condition = false;
        var until = Frames.WaitUntil(() => condition);
        Assert.Null(loop.GetIdleWait());
        condition = true;
        run.Step();
        Assert.True(until.IsCompletedSuccessfully);
        Assert.Equal(GameLoop.MaxIdleWait, loop.GetIdleWait());

        // A change of the hierarchy in the frame, and a changed picture.
        new GameObject("New");
        Assert.Null(loop.GetIdleWait());
        run.Step(2);
        mover.Transform.Position = new Vector3(1, 2, 0);
        run.Step();
        Assert.Null(loop.GetIdleWait());
        run.Step();
        Assert.Equal(GameLoop.MaxIdleWait, loop.GetIdleWait());
    }

    [Theory]
    [InlineData(0.1, false)]
    [InlineData(0.1, true)]
    [InlineData(2.0, false)]
    public void ADelayWakesTheIdleLoopWhenItIsDueAndNotLater(double seconds, bool unscaled)
    {
        using var run = Settled(out _);
        var loop = run.Loop;
        loop.Time.TimeScale = unscaled ? 0.25f : 1f;
        var delay = Frames.Delay((float)seconds, ignoreTimeScale: unscaled);
        run.Step();

        var wait = loop.GetIdleWait();
        var expected = Math.Min(seconds - Frame, GameLoop.MaxIdleWait.TotalSeconds);
        Assert.NotNull(wait);
        Assert.Equal(expected, wait!.Value.TotalSeconds, 4);

        // Up to the frame before the due one: the wait then ends within that last frame.
        run.Step((int)Math.Round((seconds - Frame) / Frame) - 1);
        Assert.False(delay.IsCompleted);
        Assert.True(loop.GetIdleWait()!.Value.TotalSeconds <= Frame + 1e-3);
        run.Step();
        Assert.True(delay.IsCompletedSuccessfully);
    }

    [Fact]
    public void ScaledTimeDelaysFollowTheTimeScaleAndAStoppedClockLeavesOnlyTheOtherWakes()
    {
        using var run = Settled(out _);
        var loop = run.Loop;
        loop.Time.TimeScale = 0.5f;
        _ = Frames.Delay(0.05f);
        run.Step();
        Assert.Equal((0.05 - (Frame / 2)) / 0.5, loop.GetIdleWait()!.Value.TotalSeconds, 4);

        loop.Time.TimeScale = 0f;
        Assert.Equal(GameLoop.MaxIdleWait, loop.GetIdleWait());
        loop.ScheduleWake(TimeSpan.FromSeconds(0.04));
        Assert.Equal(0.04, loop.GetIdleWait()!.Value.TotalSeconds, 4);

        // A scheduled wake is spent once its time has come.
        run.StepSeconds(0.05);
        Assert.Equal(GameLoop.MaxIdleWait, loop.GetIdleWait());
    }

    [Fact]
    public void WorkPostedFromAnotherThreadWakesTheWaitAndRunsInTheNextFrame()
    {
        using var run = Settled(out _);
        var loop = run.Loop;
        var before = run.Backend.WakeCount;
        var ran = false;

        var worker = new Thread(() => loop.MainThread.Post(_ => ran = true, null));
        worker.Start();
        Assert.True(worker.Join(TimeSpan.FromSeconds(10)));

        Assert.Equal(before + 1, run.Backend.WakeCount);
        Assert.Null(loop.GetIdleWait());
        run.Step();
        Assert.True(ran);
        Assert.Equal(before + 1, run.Backend.WakeCount);
    }

    [Fact]
    public void TheRunningLoopAsksTheBackendToWaitOnlyBetweenIdleFrames()
    {
        using var run = Settled(out var mover);
        var loop = run.Loop;
        var frames = 0;
        new GameObject("Quitter").AddComponent<FrameCounter>(c => c.OnUpdate = () =>
        {
            frames++;
            if (frames == 5)
            {
                mover.Transform.MoveTo(new Vector3(3, 0, 0), 0.1f).Play();
            }

            if (frames == 40)
            {
                loop.Application.Quit();
            }
        });
        run.Backend.EventWaits.Clear();

        loop.Run();

        // The tween's six frames and the frames around the changes ran without a wait; the rest waited at most the bound.
        Assert.InRange(run.Backend.EventWaits.Count, 20, 36);
        Assert.All(run.Backend.EventWaits, w => Assert.InRange(w, TimeSpan.FromTicks(1), GameLoop.MaxIdleWait));
    }

    // A loop with a camera and a drawn object, stepped until nothing changes.
    private static HeadlessRunner Settled(out GameObject mover)
    {
        var run = new HeadlessRunner();
        new GameObject("Camera").AddComponent<Camera>();
        mover = new GameObject("Mover");
        mover.AddComponent<SpriteRenderer>(r => r.Sprite = Sprite.FromTexture(run.Backend.CreateTexture(PixelImage.Filled(4, 4, Color.White))));
        run.Step(3);
        return run;
    }

    private sealed class FrameCounter : Component
    {
        public Action? OnUpdate { get; set; }

        protected internal override void Update() => OnUpdate?.Invoke();
    }
}
