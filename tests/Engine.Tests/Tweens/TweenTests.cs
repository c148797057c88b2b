/*
 * Drives tweens frame by frame through a HeadlessRunner and checks the values they write, their
 * callbacks and when they end. A frame is a sixtieth of a second, so the frame counts passed to
 * Step translate directly into progress: 30 frames are half of a one-second tween. Tweens are made
 * through the static Tweening class, begin to move after Play, and are advanced by the loop of the
 * runner that each test creates first. Ended tweens leave that loop's active list unless auto-kill
 * is off.
 */
using System.Numerics;
using Engine.Backend;
using Engine.Frame;
using Engine.Objects;
using Engine.Tests.Frame;
using Engine.Tweens;

namespace Engine.Tests.Tweens;

/// <summary>
/// Tests in one xUnit collection do not run in parallel. That matters here because Tweening is
/// static and takes no runner, so two loops alive at once could get each other's tweens.
/// </summary>
[Collection(EngineLoopCollection.Name)]
public sealed class TweenTests
{
    /// <summary>
    /// Expected values are 10 times the eased progress: OutQuint after 15 frames is at 0.25, and 1
    /// - 0.75⁵ = 0.7627 gives 7.627. The 90-frame case runs past the end and must rest on the
    /// target.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 30, 5f)]
    [InlineData(Ease.InQuad, 30, 2.5f)]
    [InlineData(Ease.OutCubic, 30, 8.75f)]
    [InlineData(Ease.OutQuint, 15, 7.626953f)]
    [InlineData(Ease.OutBounce, 30, 7.65625f)]
    [InlineData(Ease.Linear, 60, 10f)]
    [InlineData(Ease.OutBack, 90, 10f)]
    public void ValueAfterFramesFollowsTheEase(Ease ease, int frames, float expected)
    {
        using var run = new HeadlessRunner();
        var value = 0f;
        Tweening.To(() => value, v => value = v, 10f, 1f).SetEase(ease).Play();

        run.Step(frames);

        Assert.Equal(expected, value, 3);
    }

    [Fact]
    public void CreatedPausedWaitsForPlayAndDelayDefersStartAndStartValue()
    {
        using var run = new HeadlessRunner();
        var value = 1f;
        var starts = 0;
        var tween = Tweening.To(() => value, v => value = v, 3f, 0.5f).SetEase(Ease.Linear).SetDelay(0.25f).OnStart(() => starts++);

        // Frames before Play count neither towards the delay nor towards the duration.
        run.Step(10);
        Assert.Equal(1f, value);
        Assert.False(tween.IsPlaying);

        tween.Play();
        // The delay of 0.25 s is 15 frames, so after 14 the tween has not started.
        run.Step(14);
        Assert.Equal(0, starts);
        value = 2f; // the start value is read when the delay ends
        // One frame ends the delay and 15 more are half of the 0.5 s duration: from 2 to 3 that is
        // 2.5. A start value read at creation would give 2 instead.
        run.Step(1 + 15);
        Assert.Equal(1, starts);
        Assert.Equal(2.5f, value, 3);
        run.Step(15);
        Assert.Equal(3f, value);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void KillStopsWithoutCompletingAndEndsTheAwait()
    {
        using var run = new HeadlessRunner();
        var value = 0f;
        var completed = 0;
        var killed = 0;
        var awaited = false;
        var tween = Tweening.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).OnComplete(() => completed++).OnKill(() => killed++).Play();

        async Task AwaitTweenAsync()
        {
            await tween;
            awaited = true;
        }

        // Runs the method up to its await, where it waits until the tween ends in one way or
        // another.
        Flow.Run(AwaitTweenAsync());
        run.Step(30);
        tween.Kill();
        // These frames show that the value stays at 5 after the kill, and give the awaiting method
        // time to resume.
        run.Step(10);

        Assert.Equal(5f, value, 3);
        Assert.Equal(0, completed);
        Assert.Equal(1, killed);
        Assert.True(awaited);
        Assert.False(tween.IsActive);
        tween.Kill(complete: true); // killed already: nothing
        Assert.Equal(0, completed);
    }

    [Fact]
    public void KillWithCompleteAndCompleteJumpToTheEndAndRaiseOnComplete()
    {
        using var run = new HeadlessRunner();
        var a = 0f;
        var b = Vector2.Zero;
        var c = Color.Black;
        var completions = new List<string>();
        var ta = Tweening.To(() => a, v => a = v, 4f, 1f).OnComplete(() => completions.Add("a")).Play();
        // Not played on purpose: Complete must also finish a tween that has not begun.
        var tb = Tweening.To(() => b, v => b = v, new Vector2(2, 3), 1f).OnComplete(() => completions.Add("b"));
        // An endless yoyo has no last pass, so completing it has to mean the target value, white,
        // and not the start it would swing back to.
        var tc = Tweening.To(() => c, v => c = v, Color.White, 1f).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completions.Add("c")).Play();
        run.Step(10);

        ta.Kill(complete: true);
        tb.Complete();
        tc.Complete();

        Assert.Equal(4f, a);
        Assert.Equal(new Vector2(2, 3), b);
        Assert.Equal(Color.White, c);
        // The callbacks run inside the calls themselves, in call order, with no frame stepped in
        // between.
        Assert.Equal(["a", "b", "c"], completions);
        Assert.True(tb.Completion.IsCompleted);
        Assert.Equal(0, run.Loop.Tweens.ActiveCount);
    }

    [Fact]
    public void LinkedTweenDiesWithItsObject()
    {
        using var run = new HeadlessRunner();
        var target = new GameObject("Ring");
        // No SetLink here: ScaleTo itself ties the tween to the object it scales. From scale 1 to
        // 3, half a second gives 2.
        var tween = target.Transform.ScaleTo(3f, 1f).SetEase(Ease.Linear).Play();
        run.Step(30);
        var halfway = target.Transform.LocalScale.X;

        target.Destroy();
        run.Step();

        Assert.Equal(2f, halfway, 3);
        Assert.False(tween.IsActive);
        // Completion ends as well, so code awaiting the tween does not hang when the object is
        // destroyed.
        Assert.True(tween.Completion.IsCompleted);
        Assert.Equal(0, run.Loop.Tweens.ActiveCount);
    }

    [Fact]
    public void KillingByObjectFindsOnlyTheTweensLinkedToItNow()
    {
        using var run = new HeadlessRunner();
        var first = new GameObject("First");
        var second = new GameObject("Second");
        float x = 0, y = 0, z = 0;
        var moved = Tweening.To(() => x, v => x = v, 1f, 1f).SetLink(first).Play();
        // A second SetLink replaces the first, so destroying the first object must leave this
        // tween running.
        moved.SetLink(second);
        var stays = Tweening.To(() => y, v => y = v, 1f, 1f).SetLink(first).Play();
        var nested = Tweening.To(() => z, v => z = v, 1f, 1f).SetLink(first);
        var sequence = Tweening.Sequence().Append(nested).Play();

        first.Destroy();
        run.Step();

        Assert.True(moved.IsActive);
        Assert.False(stays.IsActive);
        Assert.True(sequence.IsActive && nested.IsActive); // a sequence's tween goes with its sequence
        // Kill returns how many tweens it ended. For the first object that is none: one went when
        // it was destroyed, one is now linked elsewhere, and the nested one belongs to its
        // sequence.
        Assert.Equal(0, run.Loop.Tweens.Kill(first));
        Assert.Equal(1, run.Loop.Tweens.Kill(second));
        Assert.False(moved.IsActive);
        Assert.Equal(0, run.Loop.Tweens.Kill(second));
    }

    [Fact]
    public void LoopsRestartAndYoyoAndPauseAndRestart()
    {
        using var run = new HeadlessRunner();
        var restart = 0f;
        var yoyo = 0f;
        var tr = Tweening.To(() => restart, v => restart = v, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(2).Play();
        var ty = Tweening.To(() => yoyo, v => yoyo = v, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo).Play();

        // 45 frames are one and a half passes of 30. Both values are 0.5 here, one rising again
        // from 0 and the other falling from 1; only the end at 60 frames tells them apart, with 1
        // against 0.
        run.Step(45);
        Assert.Equal(0.5f, restart, 3);
        Assert.Equal(0.5f, yoyo, 3);
        run.Step(15);
        Assert.Equal(1f, restart, 3);
        Assert.Equal(0f, yoyo, 3);
        Assert.False(tr.IsActive);
        Assert.False(ty.IsActive);

        var p = 0f;
        // With auto-kill off the tween stays in the loop after its end, which Restart and the last
        // two checks depend on.
        var tp = Tweening.To(() => p, v => p = v, 1f, 1f).SetEase(Ease.Linear).SetAutoKill(false).Play();
        run.Step(30);
        tp.Pause();
        run.Step(30);
        Assert.Equal(0.5f, p, 3);
        // Restart writes the start value at once, before any frame, and also lifts the pause.
        tp.Restart();
        Assert.Equal(0f, p);
        run.Step(61);
        Assert.Equal(1f, p);
        Assert.True(tp.IsComplete);
        Assert.True(tp.IsActive);
    }

    [Fact]
    public void EndlessLoopsKeepGoingAndVectorAndColourValuesFollowTheEase()
    {
        using var run = new HeadlessRunner();
        var restart = 0f;
        var yoyo = 0f;
        var position = Vector2.Zero;
        var colour = Color.Black;
        var loops = 0;
        // Counts completions, not passes, so it must stay at 0 for as long as the tween loops.
        var tr = Tweening.To(() => restart, v => restart = v, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(-1).OnComplete(() => loops++).Play();
        var ty = Tweening.To(() => yoyo, v => yoyo = v, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).Play();
        Tweening.To(() => position, v => position = v, new Vector2(4, -8), 1f).SetEase(Ease.Linear).Play();
        Tweening.To(() => colour, v => colour = v, new Color(1f, 0.5f, 0f, 0f), 1f).SetEase(Ease.InQuad).Play();

        run.Step(30);
        Assert.Equal(2f, position.X, 3);
        Assert.Equal(-4f, position.Y, 3);
        // InQuad at half time is 0.25. Black starts with alpha 1, so alpha falls to 1 - 0.25 =
        // 0.75 while green rises to 0.5 x 0.25 = 0.125.
        Assert.Equal(0.25f, colour.R, 3);
        Assert.Equal(0.125f, colour.G, 3);
        Assert.Equal(0.75f, colour.A, 3);

        // 11.4 passes in: restart is 0.4 into its twelfth pass; yoyo's twelfth pass runs back down, so 0.6.
        run.Step(342 - 30);
        Assert.True(tr.IsActive);
        Assert.True(ty.IsActive);
        Assert.Equal(0, loops);
        // One frame is a thirtieth of a pass, about 0.033, so a tolerance of 0.01 absorbs rounding
        // but would still catch a loop that is one frame off.
        Assert.InRange(restart, 0.39f, 0.41f);
        Assert.InRange(yoyo, 0.59f, 0.61f);
    }

    [Fact]
    public void SequenceAppendsJoinsAndWaitsIntervals()
    {
        using var run = new HeadlessRunner();
        var x = 0f;
        var y = 0f;
        var z = 0f;
        var events = new List<string>();
        // In frames: x and y run together from 0 to 30, the gap lasts to 45, where the callback is
        // due, and z runs from there to 60.
        var sequence = Tweening.Sequence()
            .Append(Tweening.To(() => x, v => x = v, 1f, 0.5f).SetEase(Ease.Linear).OnComplete(() => events.Add("x")))
            .Join(Tweening.To(() => y, v => y = v, 2f, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.25f)
            .AppendCallback(() => events.Add("callback"))
            .Append(Tweening.To(() => z, v => z = v, 4f, 0.25f).SetEase(Ease.Linear))
            .OnComplete(() => events.Add("sequence"));
        // 0.5 + 0.25 + 0.25: the joined tween shares the time of the one before it, and a callback
        // takes none.
        Assert.Equal(1f, sequence.Duration, 4);
        sequence.Play();

        run.Step(15);
        Assert.Equal((0.5f, 1f, 0f), (x, y, z));
        run.Step(30);
        Assert.Equal((1f, 2f), (x, y));
        Assert.Equal(0f, z, 3);
        // Frame 45 is exactly where the callback is due, so only the first event is checked here,
        // and the whole list eight frames later.
        Assert.Equal("x", events[0]);
        run.Step(8);
        Assert.Equal(["x", "callback"], events);
        run.Step(7);
        Assert.Equal(4f, z, 3);
        Assert.Equal(["x", "callback", "sequence"], events);
        Assert.True(sequence.Completion.IsCompleted);
    }

    [Fact]
    public void KillingASequenceKillsItsTweensAndEndsTheirAwaits()
    {
        using var run = new HeadlessRunner();
        var x = 0f;
        var inner = Tweening.To(() => x, v => x = v, 1f, 1f);
        var sequence = Tweening.Sequence().Append(inner).Play();
        inner.Kill(); // owned by the sequence: ignored
        run.Step(10);
        Assert.True(inner.IsActive);

        sequence.Kill();

        // The nested tween ends together with its sequence. It cannot be used again afterwards, so
        // appending it to another sequence throws.
        Assert.False(inner.IsActive);
        Assert.True(inner.Completion.IsCompleted);
        Assert.Throws<InvalidOperationException>(() => Tweening.Sequence().Append(inner));
    }

    [Fact]
    public void RestartedSequenceRewindsAValueTweenedTwiceToItsFirstStart()
    {
        using var run = new HeadlessRunner();
        var x = 1f;
        var sequence = Tweening.Sequence()
            .Append(Tweening.To(() => x, v => x = v, 2f, 0.5f).SetEase(Ease.Linear))
            .Append(Tweening.To(() => x, v => x = v, 5f, 0.5f).SetEase(Ease.Linear))
            .SetAutoKill(false)
            .Play();

        run.Step(45);
        // 15 frames into the second tween, which starts from the 2 that the first one left:
        // halfway from 2 to 5 is 3.5.
        Assert.Equal(3.5f, x, 3);
        run.Step(20);
        Assert.Equal(5f, x);

        sequence.Restart();
        // Both tweens write x, with start values 1 and 2. Rewinding must leave the earlier one's
        // value in place; if the second tween's start were written last, x would be 2.
        Assert.Equal(1f, x);
        run.Step(15);
        Assert.Equal(1.5f, x, 3);
    }
}
