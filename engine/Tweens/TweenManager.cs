using Engine.Backend;
using Engine.Frame;
using Engine.Objects;

namespace Engine.Tweens;

/// <summary>The frame loop's tweens: defaults for new tweens, the per-frame advance, and killing by object.</summary>
public sealed class TweenManager
{
    private readonly List<Tween> _tweens = [];
    private readonly List<Tween> _advancing = [];
    private readonly Dictionary<GameObject, List<Tween>> _byLinkedObject = [];
    private readonly FrameTime _time;

    internal TweenManager(FrameTime time) => _time = time;

    /// <summary>Whether new tweens play without being started; off by default: every tween is started explicitly.</summary>
    public bool DefaultAutoPlay { get; set; }

    /// <summary>The ease of new value tweens (<see cref="Ease.OutQuad"/> unless changed).</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>How many top-level tweens are alive (playing or paused).</summary>
    public int ActiveCount => _tweens.Count;

    internal long FrameCount => _time.FrameCount;

    /// <summary>How many top-level tweens are playing (a paused one waits for no frame).</summary>
    internal int PlayingCount
    {
        get
        {
            var count = 0;
            foreach (var tween in _tweens)
            {
                if (tween.IsPlaying)
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>A float tween.</summary>
    public ValueTween<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Register(new ValueTween<float>(this, getter, setter, endValue, duration, static (a, b, t) => a + ((b - a) * t)));

    /// <summary>A two-dimensional vector tween.</summary>
    public ValueTween<System.Numerics.Vector2> To(Func<System.Numerics.Vector2> getter, Action<System.Numerics.Vector2> setter, System.Numerics.Vector2 endValue, float duration) =>
        Register(new ValueTween<System.Numerics.Vector2>(this, getter, setter, endValue, duration, static (a, b, t) => a + ((b - a) * t)));

    /// <summary>A three-dimensional vector tween.</summary>
    public ValueTween<System.Numerics.Vector3> To(Func<System.Numerics.Vector3> getter, Action<System.Numerics.Vector3> setter, System.Numerics.Vector3 endValue, float duration) =>
        Register(new ValueTween<System.Numerics.Vector3>(this, getter, setter, endValue, duration, static (a, b, t) => a + ((b - a) * t)));

    /// <summary>A colour tween (all four channels).</summary>
    public ValueTween<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Register(new ValueTween<Color>(this, getter, setter, endValue, duration, Color.Lerp));

    /// <summary>An empty sequence to fill.</summary>
    public Sequence Sequence() => Register(new Sequence(this));

    /// <summary>Kills every top-level tween (and so their children); returns how many.</summary>
    public int KillAll(bool complete = false)
    {
        var all = _tweens.ToArray();
        foreach (var tween in all)
        {
            tween.Kill(complete);
        }

        return all.Length;
    }

    /// <summary>Kills the tweens linked to an object; returns how many.</summary>
    public int Kill(GameObject target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!_byLinkedObject.TryGetValue(target, out var linked))
        {
            return 0;
        }

        var all = linked.ToArray();
        foreach (var tween in all)
        {
            tween.Kill(complete);
        }

        return all.Length;
    }

    internal void KillLinkedTo(GameObject target)
    {
        if (_byLinkedObject.TryGetValue(target, out var linked))
        {
            foreach (var tween in linked.ToArray())
            {
                tween.KillCore();
            }
        }
    }

    /// <summary>Moves a top-level tween's entry in the index of linked objects.</summary>
    internal void Relink(Tween tween, GameObject? previous)
    {
        if (!tween.IsTopLevel)
        {
            return;
        }

        Unindex(tween, previous);
        Index(tween);
    }

    internal void Adopt(Tween tween) => Remove(tween);

    internal void Remove(Tween tween)
    {
        if (tween.IsTopLevel)
        {
            tween.IsTopLevel = false;
            _tweens.Remove(tween);
            Unindex(tween, tween.LinkedObject);
        }
    }

    /// <summary>Advances every playing tween by the frame's time.</summary>
    internal void Update()
    {
        // The tweens as they were: those made meanwhile begin next frame, those killed meanwhile skip themselves.
        _advancing.AddRange(_tweens);
        try
        {
            foreach (var tween in _advancing)
            {
                try
                {
                    tween.Advance(_time);
                }
                catch (Exception e)
                {
                    // A setter on a torn-down target must not stop the other tweens, nor fire forever.
                    ErrorReport.Report(e, "tween");
                    tween.KillCore();
                }
            }
        }
        finally
        {
            _advancing.Clear();
        }
    }

    private void Index(Tween tween)
    {
        if (tween.LinkedObject is not { } target)
        {
            return;
        }

        if (!_byLinkedObject.TryGetValue(target, out var linked))
        {
            _byLinkedObject[target] = linked = [];
        }

        linked.Add(tween);
    }

    private void Unindex(Tween tween, GameObject? target)
    {
        if (target is not null && _byLinkedObject.TryGetValue(target, out var linked) && linked.Remove(tween) && linked.Count == 0)
        {
            _byLinkedObject.Remove(target);
        }
    }

    private T Register<T>(T tween)
        where T : Tween
    {
        _tweens.Add(tween);
        tween.IsTopLevel = true;
        Index(tween);
        if (DefaultAutoPlay)
        {
            tween.BeginPlaying();
        }

        return tween;
    }
}
