namespace Engine.Tweens;

/// <summary>
/// Tweens and callbacks placed on one time line: <see cref="Append"/> puts a tween after everything so far,
/// <see cref="Join"/> starts one together with the last appended or joined tween, <see cref="Insert"/> at a given
/// time, <see cref="AppendInterval"/> adds a pause. The sequence owns its tweens: they begin when the time line
/// reaches them (taking their start values then), and killing the sequence kills them. Build it before playing it.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<(float Start, Tween Tween)> _items = [];
    private readonly List<(float At, Action Callback)> _callbacks = [];
    private readonly HashSet<int> _firedCallbacks = [];
    private float _duration;
    private float _lastStart;
    private int _callbackLoop = -1;

    internal Sequence(TweenManager manager)
        : base(manager)
    {
        // A sequence's own time line is linear unless asked otherwise; the children carry their eases.
        Ease = Ease.Linear;
    }

    /// <inheritdoc/>
    public override float Duration => _duration;

    /// <summary>Puts a tween after everything placed so far.</summary>
    public Sequence Append(Tween tween) => Place(_duration, tween);

    /// <summary>Starts a tween at the same time as the last appended, joined or inserted one.</summary>
    public Sequence Join(Tween tween) => Place(_lastStart, tween);

    /// <summary>Places a tween at a time from the start of the sequence.</summary>
    public Sequence Insert(float atSeconds, Tween tween)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(atSeconds);
        return Place(atSeconds, tween);
    }

    /// <summary>Adds a pause after everything placed so far.</summary>
    public Sequence AppendInterval(float seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        ThrowIfStarted();
        _duration += seconds;
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the time line reaches the end of everything placed so far.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(_duration, callback);

    /// <summary>Calls <paramref name="callback"/> when the time line reaches a time.</summary>
    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ArgumentOutOfRangeException.ThrowIfNegative(atSeconds);
        ThrowIfStarted();
        _callbacks.Add((atSeconds, callback));
        _duration = Math.Max(_duration, atSeconds);
        return this;
    }

    private protected override void Startup()
    {
    }

    private protected override void ApplyAt(float local, int loopIndex)
    {
        if (loopIndex != _callbackLoop)
        {
            _callbackLoop = loopIndex;
            _firedCallbacks.Clear();
        }

        // Tweens not reached yet are rewound last-placed first, so a value tweened by several of them ends at the first
        // one's start; then the reached ones in placing order, so a later tween on the same value wins.
        for (var i = _items.Count - 1; i >= 0; i--)
        {
            var (start, tween) = _items[i];
            if (tween.IsActive && local - start < tween.Delay)
            {
                tween.GotoInSequence(local - start);
            }
        }

        for (var i = 0; i < _items.Count; i++)
        {
            var (start, tween) = _items[i];
            if (tween.IsActive && local - start >= tween.Delay)
            {
                tween.GotoInSequence(local - start);
            }
        }

        for (var i = 0; i < _callbacks.Count; i++)
        {
            if (local >= _callbacks[i].At - TimeEpsilon && _firedCallbacks.Add(i))
            {
                _callbacks[i].Callback();
            }
        }
    }

    private protected override void OnKilled()
    {
        foreach (var (_, tween) in _items)
        {
            tween.KillCore();
        }
    }

    private Sequence Place(float start, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        ThrowIfStarted();
        if (ReferenceEquals(tween, this) || tween.ParentSequence is not null || !tween.IsActive)
        {
            throw new InvalidOperationException("A tween can be placed in one sequence only, once, while it is active.");
        }

        if (tween.Loops < 0)
        {
            throw new ArgumentException("An endless tween cannot be placed in a sequence.", nameof(tween));
        }

        Manager.Adopt(tween);
        tween.ParentSequence = this;
        _items.Add((start, tween));
        _lastStart = start;
        _duration = Math.Max(_duration, start + tween.FullDuration);
        return this;
    }

    private void ThrowIfStarted()
    {
        if (HasStarted)
        {
            throw new InvalidOperationException("A sequence cannot change after it began.");
        }
    }
}
