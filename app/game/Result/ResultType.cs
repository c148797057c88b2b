namespace TessaroApp.Game.Result;

/// <summary>What the result panel shows.</summary>
public enum ResultType
{
    /// <summary>The board was cleared.</summary>
    Clear = 0,

    /// <summary>No pair can be removed.</summary>
    Stuck = 1,

    /// <summary>The game was given up or ended otherwise.</summary>
    Quit = 2,
}
