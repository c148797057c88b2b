namespace Engine.UI;

/// <summary>Space kept free inside a layout group's rectangle, in UI units.</summary>
public readonly record struct LayoutPadding(float Left, float Right, float Top, float Bottom)
{
    /// <summary>The same padding on every side.</summary>
    public static LayoutPadding All(float value) => new(value, value, value, value);

    /// <summary>Left plus right.</summary>
    public float Horizontal => Left + Right;

    /// <summary>Top plus bottom.</summary>
    public float Vertical => Top + Bottom;
}
