using System.Numerics;
using Engine.Backend;
using Engine.Frame;

namespace Engine.Tweens;

/// <summary>Makes tweens on the running loop's <see cref="TweenManager"/>: <c>Tweening.To(() => a, v => a = v, 1f, 0.3f).SetEase(Ease.OutCubic).Play()</c>.</summary>
public static class Tweening
{
    /// <summary>The running loop's tween manager.</summary>
    public static TweenManager Manager => GameLoop.Current.Tweens;

    /// <summary>A float tween.</summary>
    public static ValueTween<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Manager.To(getter, setter, endValue, duration);

    /// <summary>A two-dimensional vector tween.</summary>
    public static ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Manager.To(getter, setter, endValue, duration);

    /// <summary>A three-dimensional vector tween.</summary>
    public static ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Manager.To(getter, setter, endValue, duration);

    /// <summary>A colour tween.</summary>
    public static ValueTween<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Manager.To(getter, setter, endValue, duration);

    /// <summary>An empty sequence.</summary>
    public static Sequence Sequence() => Manager.Sequence();
}
