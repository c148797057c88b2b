namespace VarnokPuzzle.Board;

/// <summary>Operations on <see cref="Direction"/>.</summary>
public static class DirectionExtention
{
    /// <summary>The four directions in the engine's visiting order.</summary>
    internal static readonly Direction[] s_order = [Direction.Left, Direction.Up, Direction.Right, Direction.Down];

    /// <summary>The opposite direction.</summary>
    public static Direction Opposite(this Direction direction) => (Direction)(-(int)direction);

    /// <summary>The x part and the y part of the way from one cell to another:
    /// Right/Left/None by columns, Up/Down/None by rows.</summary>
    public static (Direction X, Direction Y) GetDireciton(Position fromPosition, Position toPosition)
    {
        ArgumentNullException.ThrowIfNull(fromPosition);
        ArgumentNullException.ThrowIfNull(toPosition);
        return GetDireciton(fromPosition.Index, toPosition.Index);
    }

    /// <summary>The same on position indexes.</summary>
    public static (Direction X, Direction Y) GetDireciton(int fromIndex, int toIndex)
    {
        var fx = fromIndex % Position.IndexWidth;
        var tx = toIndex % Position.IndexWidth;
        var fy = fromIndex / Position.IndexWidth;
        var ty = toIndex / Position.IndexWidth;
        var dx = fx < tx ? Direction.Right : fx > tx ? Direction.Left : Direction.None;
        var dy = fy < ty ? Direction.Up : fy > ty ? Direction.Down : Direction.None;
        return (dx, dy);
    }
}
