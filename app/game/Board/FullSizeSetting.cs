namespace TessaroApp.Game.Board;

/// <summary>The screen sides into whose gap outside the safe area the board may expand.</summary>
[Flags]
public enum FullSizeSetting
{
    /// <summary>The board keeps inside the safe area.</summary>
    None = 0,

    /// <summary>The top side.</summary>
    Up = 1,

    /// <summary>The left side.</summary>
    Left = 2,

    /// <summary>The bottom side.</summary>
    Bottom = 4,

    /// <summary>The right side.</summary>
    Right = 8,

    /// <summary>Every side but the top.</summary>
    ExceptUp = Left | Bottom | Right,

    /// <summary>Every side.</summary>
    All = Up | Left | Bottom | Right,
}
