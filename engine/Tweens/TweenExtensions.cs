using Engine.Objects;

namespace Engine.Tweens;

/// <summary>Fluent settings of tweens; each returns the tween itself, keeping its type.</summary>
public static class TweenExtensions
{
    /// <summary>Starts or resumes the tween (it first advances in the next frame).</summary>
    public static T Play<T>(this T tween)
        where T : Tween
    {
        tween.BeginPlaying();
        return tween;
    }

    /// <summary>Sets the easing curve.</summary>
    public static T SetEase<T>(this T tween, Ease ease)
        where T : Tween
    {
        tween.Ease = ease;
        return tween;
    }

    /// <summary>Sets the wait before the first loop, in seconds.</summary>
    public static T SetDelay<T>(this T tween, float seconds)
        where T : Tween
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        tween.Delay = seconds;
        return tween;
    }

    /// <summary>Sets the number of loops (-1 for endless) and how they repeat.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart)
        where T : Tween
    {
        if (loops == 0 || loops < -1)
        {
            throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops must be -1 (endless) or at least 1.");
        }

        if (loops < 0 && tween.ParentSequence is not null)
        {
            throw new InvalidOperationException("A tween inside a sequence cannot loop endlessly.");
        }

        tween.Loops = loops;
        tween.LoopType = loopType;
        return tween;
    }

    /// <summary>Makes the tween follow unscaled time.</summary>
    public static T SetIgnoreTimeScale<T>(this T tween, bool ignore = true)
        where T : Tween
    {
        tween.IgnoresTimeScale = ignore;
        return tween;
    }

    /// <summary>Keeps a completed tween alive (to restart it) when false.</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill)
        where T : Tween
    {
        tween.AutoKill = autoKill;
        return tween;
    }

    /// <summary>Links the tween to an object: destroying the object kills the tween.</summary>
    public static T SetLink<T>(this T tween, GameObject target)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(target);
        tween.LinkedObject = target;
        return tween;
    }

    /// <summary>Adds a call made once, when the tween begins after its delay.</summary>
    public static T OnStart<T>(this T tween, Action callback)
        where T : Tween
    {
        tween.StartHandler += callback;
        return tween;
    }

    /// <summary>Adds a call made when the tween reaches its end (not when killed without completing).</summary>
    public static T OnComplete<T>(this T tween, Action callback)
        where T : Tween
    {
        tween.CompleteHandler += callback;
        return tween;
    }

    /// <summary>Adds a call made when the tween is killed (also after completing with auto-kill).</summary>
    public static T OnKill<T>(this T tween, Action callback)
        where T : Tween
    {
        tween.KillHandler += callback;
        return tween;
    }

    /// <summary>Adds a call made after every frame's new values.</summary>
    public static T OnUpdate<T>(this T tween, Action callback)
        where T : Tween
    {
        tween.UpdateHandler += callback;
        return tween;
    }
}
