using System.Numerics;
using Engine.Objects;

namespace Engine.Tweens;

/// <summary>Tweens of an object's placement; each is linked to the object, so destroying it kills them.</summary>
public static class TransformTweens
{
    /// <summary>Moves the world position.</summary>
    public static ValueTween<Vector3> MoveTo(this Transform transform, Vector3 position, float duration) =>
        Tweening.To(() => transform.Position, v => transform.Position = v, position, duration).SetLink(transform.GameObject);

    /// <summary>Moves the local position.</summary>
    public static ValueTween<Vector3> LocalMoveTo(this Transform transform, Vector3 position, float duration) =>
        Tweening.To(() => transform.LocalPosition, v => transform.LocalPosition = v, position, duration).SetLink(transform.GameObject);

    /// <summary>Changes the local scale.</summary>
    public static ValueTween<Vector3> ScaleTo(this Transform transform, Vector3 scale, float duration) =>
        Tweening.To(() => transform.LocalScale, v => transform.LocalScale = v, scale, duration).SetLink(transform.GameObject);

    /// <summary>Changes the local scale uniformly.</summary>
    public static ValueTween<Vector3> ScaleTo(this Transform transform, float scale, float duration) =>
        transform.ScaleTo(new Vector3(scale), duration);

    /// <summary>Turns to a local angle about z, in degrees.</summary>
    public static ValueTween<float> RotateTo(this Transform transform, float degrees, float duration) =>
        Tweening.To(() => transform.LocalRotation, v => transform.LocalRotation = v, degrees, duration).SetLink(transform.GameObject);
}
