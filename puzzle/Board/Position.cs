using System.Globalization;

namespace VarnokPuzzle.Board;

/// <summary>
/// A board cell in the 19-wide frame that includes the one-cell empty margin: index = (x + 1) + (y + 1) * 19,
/// x and y from -1 to 17. All 361 positions are built once and shared; compare them by identity.
/// Safe to use from any thread.
/// </summary>
[Serializable]
public sealed class Position : ConvertibleData<Position>, IComparable<Position>, IEquatable<Position>
{
    /// <summary>Width of the position frame.</summary>
    public const int IndexWidth = 19;

    /// <summary>Number of distinct positions (19 x 19).</summary>
    public const int MaxIndex = IndexWidth * IndexWidth;

    private static readonly Position[] s_positions = CreateAll();

    private readonly int _x_;
    private readonly int _y_;

    private Position(int x, int y)
        : base(GetIndex(x, y))
    {
        _x_ = x;
        _y_ = y;
    }

    /// <summary>Column, -1 .. 17.</summary>
    public int X => _x_;

    /// <summary>Row, -1 .. 17.</summary>
    public int Y => _y_;

    /// <summary>The shared position of (x, y).</summary>
    /// <exception cref="IndexOutOfRangeException">x or y outside -1 .. 17.</exception>
    public static Position Get(int x, int y)
    {
        if ((uint)(x + 1) >= IndexWidth || (uint)(y + 1) >= IndexWidth)
        {
            throw new IndexOutOfRangeException();
        }
        return s_positions[GetIndex(x, y)];
    }

    /// <summary>The shared position of a position index; -1 gives null.</summary>
    public static explicit operator Position?(int index)
    {
        if (index == NullIndex)
        {
            return null;
        }
        return s_positions[index];
    }

    /// <summary>(x + 1) + (y + 1) * 19.</summary>
    public static int GetIndex(int x, int y) => (x + 1) + (y + 1) * IndexWidth;

    /// <summary>index mod 19 - 1.</summary>
    public static int GetX(int index) => index % IndexWidth - 1;

    /// <summary>index div 19 - 1.</summary>
    public static int GetY(int index) => index / IndexWidth - 1;

    /// <summary>(height + 2) * 19: the number of position indexes a board uses, margin included.</summary>
    public static int GetMaxUseIndex(int width, int height) => (height + 2) * IndexWidth;

    /// <summary>Same cell or orthogonal neighbours.</summary>
    public static bool IsNeighbor(int i0, int i1)
    {
        var d = Math.Abs(i0 - i1);
        return d <= 1 || d == IndexWidth;
    }

    /// <summary>Same cell or one of the eight surrounding cells.</summary>
    public static bool IsNear(int i0, int i1)
    {
        var d = Math.Abs(i0 - i1);
        return d <= 1 || (d >= IndexWidth - 1 && d <= IndexWidth + 1);
    }

    /// <summary>Diagonal neighbours.</summary>
    public static bool IsDiagonal(int i0, int i1)
    {
        var d = Math.Abs(i0 - i1);
        return d == IndexWidth - 1 || d == IndexWidth + 1;
    }

    /// <summary>Manhattan distance.</summary>
    public static int GetDistance(int i0, int i1)
        => Math.Abs(GetX(i0) - GetX(i1)) + Math.Abs(GetY(i0) - GetY(i1));

    /// <summary>Same column.</summary>
    public static bool IsOnSameXLine(int i0, int i1) => (i0 - i1) % IndexWidth == 0;

    /// <summary>Same row.</summary>
    public static bool IsOnSameYLine(int i0, int i1) => i0 / IndexWidth == i1 / IndexWidth;

    /// <summary>Same column or same row.</summary>
    public static bool IsOnSameLine(int i0, int i1) => IsOnSameXLine(i0, i1) || IsOnSameYLine(i0, i1);

    /// <summary>The columns are next to each other.</summary>
    public static bool IsOneLineXGap(int i0, int i1)
    {
        var m = Math.Abs(i0 - i1) % IndexWidth;
        return m == 1 || m == IndexWidth - 1;
    }

    /// <summary>The rows differ by exactly one.</summary>
    public static bool IsOneLineYGap(int i0, int i1) => Math.Abs(i0 / IndexWidth - i1 / IndexWidth) == 1;

    /// <summary>index + direction.</summary>
    public static int GetDirectionPositionIndex(int index, Direction direction) => index + (int)direction;

    /// <summary>index + direction for each direction, in order; null for null or no directions.</summary>
    public static int[]? GetDirectionsPositionIndex(int index, Direction[]? directions)
    {
        if (directions == null || directions.Length == 0)
        {
            return null;
        }
        var result = new int[directions.Length];
        for (var i = 0; i < directions.Length; i++)
        {
            result[i] = index + (int)directions[i];
        }
        return result;
    }

    /// <summary>
    /// For a route that leaves the base tile in <paramref name="baseDirection"/>, the directions e such that
    /// the route can enter the target tile from the cell target + e; null when leaving the base that way
    /// is never needed.
    /// </summary>
    public static Direction[]? GetConnectableDirections(int basePositionIndex, Direction baseDirection, int targetPositionIndex)
    {
        if (baseDirection == Direction.None)
        {
            return null;
        }
        var (bx, by) = DirectionExtention.GetDireciton(targetPositionIndex, basePositionIndex);
        var nbx = bx.Opposite();
        var nby = by.Opposite();
        if (IsNear(basePositionIndex, targetPositionIndex))
        {
            if (baseDirection == nbx)
            {
                return [by];
            }
            if (baseDirection == nby)
            {
                return [bx];
            }
            return null;
        }
        if (IsOnSameLine(basePositionIndex, targetPositionIndex))
        {
            // On one line exactly one of bx, by is a real direction.
            var along = bx != Direction.None ? bx : by;
            if (baseDirection == along)
            {
                return null;
            }
            if (baseDirection == along.Opposite())
            {
                return [along];
            }
            return [baseDirection];
        }
        var xGap = IsOneLineXGap(basePositionIndex, targetPositionIndex);
        var yGap = IsOneLineYGap(basePositionIndex, targetPositionIndex);
        if (baseDirection == bx)
        {
            return yGap ? null : [baseDirection];
        }
        if (baseDirection == nbx)
        {
            return xGap ? [by, baseDirection] : yGap ? [bx, by] : [bx, by, baseDirection];
        }
        if (baseDirection == by)
        {
            return xGap ? null : [baseDirection];
        }
        // baseDirection == -by
        return yGap ? [bx, baseDirection] : xGap ? [bx, by] : [bx, by, baseDirection];
    }

    /// <summary>The position with x and y exchanged.</summary>
    public override Position Transpose() => Get(_y_, _x_);

    /// <summary>This index minus the other's; 1 when the other is null.</summary>
    public int CompareTo(Position? other) => other == null ? 1 : Index - other.Index;

    /// <summary>Orthogonal neighbours or the same cell.</summary>
    public bool IsNeighbor(Position other)
    {
        ArgumentNullException.ThrowIfNull(other);
        return IsNeighbor(Index, other.Index);
    }

    /// <summary>Manhattan distance to another position.</summary>
    public int GetDistance(Position other)
    {
        ArgumentNullException.ThrowIfNull(other);
        return GetDistance(Index, other.Index);
    }

    /// <summary>True for a position with the same index.</summary>
    public override bool Equals(object? obj) => obj is Position other && other.Index == Index;

    /// <summary>True for the same object or a non-null position with the same index.</summary>
    public bool Equals(Position? other) => ReferenceEquals(this, other) || (other != null && other.Index == Index);

    /// <summary>The position index.</summary>
    public override int GetHashCode() => Index;

    /// <summary>"( x , y )".</summary>
    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "( {0} , {1} )", _x_, _y_);

    private static Position[] CreateAll()
    {
        var all = new Position[MaxIndex];
        for (var y = -1; y < IndexWidth - 1; y++)
        {
            for (var x = -1; x < IndexWidth - 1; x++)
            {
                all[GetIndex(x, y)] = new Position(x, y);
            }
        }
        return all;
    }
}
