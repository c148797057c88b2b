namespace VarnokPuzzle.Board;

/// <summary>Width, height and orientation of a <see cref="StageSize"/> member.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = false)]
public sealed class SizeAttribute : Attribute
{
    /// <summary>Columns.</summary>
    public readonly int Width;

    /// <summary>Rows.</summary>
    public readonly int Height;

    /// <summary>Landscape (squares count as landscape).</summary>
    public readonly bool IsLandscape;

    /// <summary>Creates the size marker.</summary>
    /// <exception cref="ArgumentException">width x height is not a multiple of 4.</exception>
    public SizeAttribute(int width, int height, bool isLandscape = true)
    {
        if (width * height % 4 != 0)
        {
            throw new ArgumentException("number of Pai must be multiples of 4.");
        }
        Width = width;
        Height = height;
        IsLandscape = isLandscape;
    }
}
