namespace VarnokPuzzle.Touch;

/// <summary>The rectangle the board occupies on screen, in the game scene's world units; rows run from
/// <see cref="Top"/> towards <see cref="Bottom"/>.</summary>
public readonly struct StageArea
{
    /// <summary>Creates the area.</summary>
    public StageArea(double left, double top, double width, double height)
    {
        Left = left;
        Top = top;
        Width = width;
        Height = height;
    }

    /// <summary>Left edge.</summary>
    public double Left { get; }

    /// <summary>Top edge.</summary>
    public double Top { get; }

    /// <summary>Width.</summary>
    public double Width { get; }

    /// <summary>Height.</summary>
    public double Height { get; }

    /// <summary><see cref="Left"/> + <see cref="Width"/>.</summary>
    public double Right => Left + Width;

    /// <summary><see cref="Top"/> + <see cref="Height"/>.</summary>
    public double Bottom => Top + Height;

    /// <summary>The width or the height is exactly zero.</summary>
    public bool IsEmpty => Width == 0 || Height == 0;
}
