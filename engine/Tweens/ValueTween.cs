namespace Engine.Tweens;

/// <summary>
/// A tween of one value through a getter and a setter: the start value is read when the tween begins (after its
/// delay), and each frame the setter receives the value between start and end at the eased progress.
/// </summary>
/// <typeparam name="T">The value's type (float, vectors, colours).</typeparam>
public sealed class ValueTween<T> : Tween
    where T : struct
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _interpolate;
    private readonly float _duration;

    internal ValueTween(TweenManager manager, Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T> interpolate)
        : base(manager)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        if (float.IsNaN(duration) || duration < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration must be zero or more.");
        }

        _getter = getter;
        _setter = setter;
        _interpolate = interpolate;
        _duration = duration;
        EndValue = endValue;
    }

    /// <inheritdoc/>
    public override float Duration => _duration;

    /// <summary>The value at the start, read when the tween began (or set with <see cref="From"/>).</summary>
    public T StartValue { get; private set; }

    /// <summary>The value at the end.</summary>
    public T EndValue { get; }

    private bool _hasFixedStart;

    /// <summary>Starts from a given value instead of the getter's value when the tween begins.</summary>
    public ValueTween<T> From(T startValue)
    {
        StartValue = startValue;
        _hasFixedStart = true;
        return this;
    }

    private protected override void Startup()
    {
        if (!_hasFixedStart)
        {
            StartValue = _getter();
        }
    }

    private protected override void ApplyAt(float local, int loopIndex)
    {
        var progress = _duration <= 0f ? 1f : local / _duration;
        _setter(_interpolate(StartValue, EndValue, EaseCurves.Evaluate(Ease, progress)));
    }
}
