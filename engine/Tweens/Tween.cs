using System.Runtime.CompilerServices;
using Engine.Frame;
using Engine.Objects;

namespace Engine.Tweens;

/// <summary>
/// A timed change of values: a <see cref="ValueTween{T}"/> over a getter and setter, or a <see cref="Sequence"/> of
/// tweens. Tweens are made paused (unless <see cref="TweenManager.DefaultAutoPlay"/> is on) and started with
/// <see cref="TweenExtensions.Play{T}"/>; a playing tween first advances in the frame after it was started, by the
/// frame's (scaled) delta time, after the components' Updates. Awaiting a tween resumes when it completes or is
/// killed. Settings (<see cref="TweenExtensions"/>) are made before playing. A tween inside a sequence is driven by
/// the sequence: its own play, pause, restart, complete and kill do nothing.
/// </summary>
public abstract class Tween
{
    // Frame deltas summed in float drift below round durations; this slack keeps "0.5 s" at frame 30.
    internal const float TimeEpsilon = 1e-5f;

    private readonly TaskCompletionSource _finished = new();
    private float _delayElapsed;
    private float _position;
    private long _playFrame = long.MinValue;
    private bool _isCompleteFiredInParent;
    private GameObject? _linkedObject;

    private protected Tween(TweenManager manager)
    {
        Manager = manager;
        Ease = manager.DefaultEase;
    }

    /// <summary>The length of one loop in seconds, without the delay.</summary>
    public abstract float Duration { get; }

    /// <summary>Seconds waited before the first loop.</summary>
    public float Delay { get; internal set; }

    /// <summary>The easing curve of each loop.</summary>
    public Ease Ease { get; internal set; }

    /// <summary>How many loops run; -1 for endless.</summary>
    public int Loops { get; internal set; } = 1;

    /// <summary>How loops repeat.</summary>
    public LoopType LoopType { get; internal set; }

    /// <summary>Whether the tween follows unscaled time.</summary>
    public bool IgnoresTimeScale { get; internal set; }

    /// <summary>Whether the tween is killed when it completes (true unless changed).</summary>
    public bool AutoKill { get; internal set; } = true;

    /// <summary>The object whose destruction kills the tween, if any.</summary>
    public GameObject? LinkedObject
    {
        get => _linkedObject;
        internal set
        {
            var previous = _linkedObject;
            _linkedObject = value;
            Manager.Relink(this, previous);
        }
    }

    /// <summary>Whether the manager holds the tween itself (not a sequence).</summary>
    internal bool IsTopLevel { get; set; }

    /// <summary>Whether the tween was not killed.</summary>
    public bool IsActive { get; private set; } = true;

    /// <summary>Whether the tween advances with the frames.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Whether the tween reached its end.</summary>
    public bool IsComplete { get; private set; }

    /// <summary>Whether the tween passed its delay and began (its start values were taken).</summary>
    public bool HasStarted { get; private set; }

    /// <summary>Seconds played within the loops (without the delay).</summary>
    public float Elapsed => _position;

    /// <summary>The loops' length: <see cref="Duration"/> times <see cref="Loops"/>; infinity for endless loops.</summary>
    public float LoopsDuration => Loops < 0 ? float.PositiveInfinity : Duration * Loops;

    /// <summary>Delay plus loops.</summary>
    public float FullDuration => Delay + LoopsDuration;

    /// <summary>Completes when the tween completes or is killed (a killed tween ends its await normally).</summary>
    public Task Completion => _finished.Task;

    internal TweenManager Manager { get; }

    internal Sequence? ParentSequence { get; set; }

    internal Action? StartHandler { get; set; }

    internal Action? CompleteHandler { get; set; }

    internal Action? KillHandler { get; set; }

    internal Action? UpdateHandler { get; set; }

    /// <summary>Lets <c>await</c> wait for completion or kill.</summary>
    public TaskAwaiter GetAwaiter() => _finished.Task.GetAwaiter();

    /// <summary>Stops advancing; <see cref="TweenExtensions.Play{T}"/> resumes.</summary>
    public void Pause()
    {
        if (ParentSequence is null)
        {
            IsPlaying = false;
        }
    }

    /// <summary>Rewinds to the start (values back to their start, the delay again) and plays.</summary>
    public void Restart()
    {
        if (!IsActive || ParentSequence is not null)
        {
            return;
        }

        _delayElapsed = 0f;
        _position = 0f;
        IsComplete = false;
        if (HasStarted)
        {
            Guard(() => GotoPosition(0f));
        }

        BeginPlaying();
    }

    /// <summary>Jumps to the end (the end of the present loop for endless loops), raises on-complete, and is killed when auto-killing.</summary>
    public void Complete()
    {
        if (!IsActive || ParentSequence is not null)
        {
            return;
        }

        CompleteCore();
    }

    /// <summary>Stops the tween for good; with <paramref name="complete"/> it first jumps to the end and raises on-complete.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive || ParentSequence is not null)
        {
            return;
        }

        if (complete)
        {
            CompleteCore();
        }

        KillCore();
    }

    /// <summary>Takes the start values; called once, when the tween begins after its delay.</summary>
    private protected abstract void Startup();

    /// <summary>Shows the state at <paramref name="local"/> seconds into loop <paramref name="loopIndex"/> (already mirrored for yoyo).</summary>
    private protected abstract void ApplyAt(float local, int loopIndex);

    /// <summary>Kills what the tween drives (a sequence's children).</summary>
    private protected virtual void OnKilled()
    {
    }

    internal void BeginPlaying()
    {
        if (!IsActive || ParentSequence is not null || IsComplete)
        {
            return;
        }

        if (!IsPlaying)
        {
            IsPlaying = true;
            _playFrame = Manager.FrameCount;
        }
    }

    /// <summary>Advances a top-level tween by one frame.</summary>
    internal void Advance(FrameTime time)
    {
        if (!IsActive || !IsPlaying || _playFrame >= time.FrameCount)
        {
            return;
        }

        if (LinkedObject is { IsDestroyed: true })
        {
            KillCore();
            return;
        }

        var dt = IgnoresTimeScale ? time.UnscaledDeltaTime : time.DeltaTime;
        if (_delayElapsed < Delay)
        {
            _delayElapsed += dt;
            if (_delayElapsed < Delay - TimeEpsilon)
            {
                return;
            }

            dt = Math.Max(0f, _delayElapsed - Delay);
            _delayElapsed = Delay;
        }

        EnsureStarted();
        if (!IsActive)
        {
            return;
        }

        _position += dt;
        if (Loops < 0 && Duration > 0f)
        {
            // Keep endless positions small (and even in loop count, so yoyo keeps its direction).
            var twoLoops = 2f * Duration;
            if (_position >= twoLoops)
            {
                _position %= twoLoops;
            }
        }

        var finished = Loops >= 0 && _position >= LoopsDuration - TimeEpsilon;
        if (finished)
        {
            _position = LoopsDuration;
        }

        GotoPosition(_position, finished);
        UpdateHandler?.Invoke();
        if (finished && IsActive)
        {
            FinishCore();
        }
    }

    /// <summary>Shows a nested tween at <paramref name="local"/> seconds from its place in the parent sequence.</summary>
    internal void GotoInSequence(float local)
    {
        if (local < Delay)
        {
            if (HasStarted)
            {
                GotoPosition(0f);
            }

            _isCompleteFiredInParent = false;
            return;
        }

        EnsureStarted();
        var position = Math.Min(local - Delay, LoopsDuration);
        if (position >= LoopsDuration - TimeEpsilon)
        {
            position = LoopsDuration;
        }

        _position = position;
        GotoPosition(position, position >= LoopsDuration);
        UpdateHandler?.Invoke();
        if (position >= LoopsDuration)
        {
            if (!_isCompleteFiredInParent)
            {
                _isCompleteFiredInParent = true;
                IsComplete = true;
                CompleteHandler?.Invoke();
            }
        }
        else
        {
            _isCompleteFiredInParent = false;
            IsComplete = false;
        }
    }

    /// <summary>Kills a tween regardless of its parent; used by the manager and by parent sequences.</summary>
    internal void KillCore()
    {
        if (!IsActive)
        {
            return;
        }

        IsActive = false;
        IsPlaying = false;
        OnKilled();
        Manager.Remove(this);
        try
        {
            KillHandler?.Invoke();
        }
        finally
        {
            _finished.TrySetResult();
        }
    }

    private void EnsureStarted()
    {
        if (HasStarted)
        {
            return;
        }

        HasStarted = true;
        Startup();
        StartHandler?.Invoke();
    }

    private void CompleteCore()
    {
        if (IsComplete)
        {
            return;
        }

        EnsureStarted();
        if (!IsActive)
        {
            return;
        }

        if (Loops >= 0)
        {
            _position = LoopsDuration;
        }
        else if (Duration > 0f)
        {
            // Endless: the end of the loop in progress.
            _position = MathF.Floor(_position / Duration) * Duration + Duration;
        }

        GotoPosition(_position, preferLoopEnd: true);
        FinishCore();
    }

    private void FinishCore()
    {
        IsComplete = true;
        IsPlaying = false;
        try
        {
            CompleteHandler?.Invoke();
        }
        finally
        {
            _finished.TrySetResult();
            if (AutoKill)
            {
                KillCore();
            }
        }
    }

    /// <summary>Shows the state at a position within the loops; on a loop boundary <paramref name="preferLoopEnd"/> shows the ending loop's end instead of the next loop's start.</summary>
    private void GotoPosition(float position, bool preferLoopEnd = false)
    {
        var duration = Duration;
        if (duration <= 0f)
        {
            ApplyAt(0f, Math.Max(0, Loops - 1));
            return;
        }

        var loopIndex = (int)MathF.Floor(position / duration);
        var local = position - (loopIndex * duration);
        if (Loops >= 0 && loopIndex >= Loops)
        {
            loopIndex = Loops - 1;
            local = duration;
        }
        else if (preferLoopEnd && loopIndex > 0 && local <= 0f)
        {
            loopIndex--;
            local = duration;
        }

        if (LoopType == LoopType.Yoyo && loopIndex % 2 == 1)
        {
            local = duration - local;
        }

        ApplyAt(local, loopIndex);
    }

    private static void Guard(Action step)
    {
        try
        {
            step();
        }
        catch (Exception e)
        {
            ErrorReport.Report(e, "tween");
        }
    }
}
