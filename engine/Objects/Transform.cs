using System.Numerics;

namespace Engine.Objects;

/// <summary>
/// Where an object sits: position, uniform-or-not scale and a turn about the z axis, relative to its parent
/// (<see cref="GameObject.Parent"/>). World y grows downward. The hierarchy itself lives on <see cref="GameObject"/>.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Vector3 _localScale = Vector3.One;
    private float _localRotation;

    internal Transform(GameObject owner) => GameObject = owner;

    /// <summary>The object this transform places.</summary>
    public GameObject GameObject { get; }

    /// <summary>The parent's transform, or null for a root object.</summary>
    public Transform? Parent => GameObject.Parent?.Transform;

    /// <summary>Position relative to the parent.</summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set => _localPosition = value;
    }

    /// <summary>Scale relative to the parent; (1, 1, 1) at creation.</summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set => _localScale = value;
    }

    /// <summary>Turn about the z axis in degrees relative to the parent (clockwise on screen).</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set => _localRotation = value;
    }

    /// <summary>Position in the world; setting it keeps the parent where it is.</summary>
    public Vector3 Position
    {
        get => Parent is null ? _localPosition : Parent.TransformPoint(_localPosition);
        set => _localPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>Turn about the z axis in world degrees.</summary>
    public float Rotation
    {
        get => Parent is null ? _localRotation : Parent.Rotation + _localRotation;
        set => _localRotation = Parent is null ? value : value - Parent.Rotation;
    }

    /// <summary>The scale in the world, the product of the scales up the chain (ignores skew from turned parents).</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    /// <summary>Converts a point from this transform's local space to the world.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var scaled = local * _localScale;
        var turned = Rotate(new Vector2(scaled.X, scaled.Y), _localRotation);
        var inParent = new Vector3(turned.X + _localPosition.X, turned.Y + _localPosition.Y, scaled.Z + _localPosition.Z);
        return Parent is null ? inParent : Parent.TransformPoint(inParent);
    }

    /// <summary>Converts a world point into this transform's local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var inParent = Parent is null ? world : Parent.InverseTransformPoint(world);
        var shifted = inParent - _localPosition;
        var turned = Rotate(new Vector2(shifted.X, shifted.Y), -_localRotation);
        return new Vector3(Divide(turned.X, _localScale.X), Divide(turned.Y, _localScale.Y), Divide(shifted.Z, _localScale.Z));
    }

    private static float Divide(float value, float scale) => scale == 0f ? 0f : value / scale;

    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0f)
        {
            return v;
        }

        var radians = degrees * (MathF.PI / 180f);
        var (sin, cos) = MathF.SinCos(radians);
        return new Vector2((v.X * cos) - (v.Y * sin), (v.X * sin) + (v.Y * cos));
    }
}
