namespace VarnokPuzzle.Board;

/// <summary>A step between orthogonal neighbours; the value is the position-index step.
/// Wherever the engine visits the four directions it uses the order Left, Up, Right, Down.</summary>
public enum Direction
{
    /// <summary>No step.</summary>
    None = 0,
    /// <summary>x - 1.</summary>
    Left = -1,
    /// <summary>y + 1.</summary>
    Up = 19,
    /// <summary>x + 1.</summary>
    Right = 1,
    /// <summary>y - 1.</summary>
    Down = -19,
}
