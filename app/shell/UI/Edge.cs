namespace TessaroApp.Shell.UI;

/// <summary>Where in its parent a widget is pinned: the middle, the middle of a side, or a corner.</summary>
public enum Edge
{
    /// <summary>The middle of the parent.</summary>
    Centre,

    /// <summary>The middle of the top side.</summary>
    Top,

    /// <summary>The middle of the bottom side.</summary>
    Bottom,

    /// <summary>The middle of the left side.</summary>
    Left,

    /// <summary>The middle of the right side.</summary>
    Right,

    /// <summary>The top left corner.</summary>
    TopLeft,

    /// <summary>The top right corner.</summary>
    TopRight,

    /// <summary>The bottom left corner.</summary>
    BottomLeft,

    /// <summary>The bottom right corner.</summary>
    BottomRight,
}
