namespace Engine.UI;

/// <summary>Where content sits inside its rectangle: vertical band first, then horizontal.</summary>
public enum TextAlignment
{
    /// <summary>Top edge, left.</summary>
    UpperLeft,
    /// <summary>Top edge, centred.</summary>
    UpperCenter,
    /// <summary>Top edge, right.</summary>
    UpperRight,
    /// <summary>Vertical middle, left.</summary>
    MiddleLeft,
    /// <summary>Both middles.</summary>
    MiddleCenter,
    /// <summary>Vertical middle, right.</summary>
    MiddleRight,
    /// <summary>Bottom edge, left.</summary>
    LowerLeft,
    /// <summary>Bottom edge, centred.</summary>
    LowerCenter,
    /// <summary>Bottom edge, right.</summary>
    LowerRight,
}
