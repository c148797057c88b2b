namespace TessaroCore.Game;

/// <summary>Highlight kinds of a tile view, combinable as bits.</summary>
[Flags]
public enum HighLightType : int
{
    /// <summary>No highlight.</summary>
    NONE = 0,

    /// <summary>The selected tile.</summary>
    SELECTED = 1,

    /// <summary>A hinted tile (hint command, step back, tour steps).</summary>
    HINTS = 2,

    /// <summary>Reserved; nothing sets it.</summary>
    SAME = 4,

    /// <summary>A tile of the next pair of a sample solution.</summary>
    SAMPLE = 8,

    /// <summary>Reserved; nothing sets it.</summary>
    NEXT = 16,

    /// <summary>Reserved; nothing sets it.</summary>
    CANDIDATE = 32,

    /// <summary>Reserved; nothing sets it.</summary>
    TARGET = 64,
}
