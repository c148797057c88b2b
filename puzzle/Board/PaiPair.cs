using System.Collections.Concurrent;
using System.Globalization;

namespace VarnokPuzzle.Board;

/// <summary>
/// An unordered pair of two different positions, index = min * 367 + max of the two position indexes.
/// Pairs are shared, one per index, from a process-wide cache that is safe to use from any thread;
/// compare them by identity.
/// </summary>
[Serializable]
public sealed class PaiPair : ConvertibleData<PaiPair>, IEquatable<PaiPair>
{
    /// <summary>Multiplier of the pair index.</summary>
    public const int PositionFrameWidth = 367;

    /// <summary>Multiplier of the older stored pair packing.</summary>
    public const int PositionFrameWidthOld = 269;

    /// <summary>An upper bound of all pair indexes.</summary>
    public const int MaxIndex = Position.MaxIndex * 368;

    private static readonly ConcurrentDictionary<int, PaiPair> s_cache = new(Environment.ProcessorCount, 512);

    private readonly Position _p0_;
    private readonly Position _p1_;

    private PaiPair(int index, Position p0, Position p1)
        : base(index)
    {
        _p0_ = p0;
        _p1_ = p1;
    }

    /// <summary>The cell with the smaller position index.</summary>
    public Position Position0 => _p0_;

    /// <summary>The cell with the larger position index.</summary>
    public Position Position1 => _p1_;

    /// <summary>The shared pair of two positions, in either order.</summary>
    /// <exception cref="ArgumentException">The same position twice.</exception>
    /// <exception cref="NullReferenceException">A null position.</exception>
    public static PaiPair Get(Position position0, Position position1)
    {
        if (position0 is null || position1 is null)
        {
            throw new NullReferenceException();
        }
        if (ReferenceEquals(position0, position1))
        {
            throw new ArgumentException("position0 and position1 must be different.");
        }
        var index = GetIndex(position0.Index, position1.Index);
        if (s_cache.TryGetValue(index, out var cached))
        {
            return cached;
        }
        var (p0, p1) = position0.Index < position1.Index ? (position0, position1) : (position1, position0);
        return s_cache.GetOrAdd(index, new PaiPair(index, p0, p1));
    }

    /// <summary><c>Get(Position.Get(x0, y0), Position.Get(x1, y1))</c>.</summary>
    public static PaiPair Get(int x0, int y0, int x1, int y1) => Get(Position.Get(x0, y0), Position.Get(x1, y1));

    /// <summary>The shared pair of a pair index; -1 gives null.</summary>
    public static explicit operator PaiPair?(int index)
    {
        if (index == NullIndex)
        {
            return null;
        }
        if (s_cache.TryGetValue(index, out var cached))
        {
            return cached;
        }
        // Taken as stored, without reordering: an index of the normal form is already ordered.
        var p0 = (Position)(index / PositionFrameWidth)!;
        var p1 = (Position)(index % PositionFrameWidth)!;
        return s_cache.GetOrAdd(index, new PaiPair(index, p0, p1));
    }

    /// <summary>min * 367 + max of two position indexes; creates no object.</summary>
    public static int GetIndex(int position0, int position1)
        => position0 < position1
            ? position0 * PositionFrameWidth + position1
            : position1 * PositionFrameWidth + position0;

    /// <summary>The index of the pair of two cells (creates and caches the pair).</summary>
    public static int GetIndex(int x0, int y0, int x1, int y1) => Get(x0, y0, x1, y1).Index;

    /// <summary>index div 367.</summary>
    public static int GetPositionIndex0(int index) => index / PositionFrameWidth;

    /// <summary>index mod 367.</summary>
    public static int GetPositionIndex1(int index) => index % PositionFrameWidth;

    /// <summary>A new array of the two position indexes.</summary>
    public static int[] GetPositionIndexes(int index) => [index / PositionFrameWidth, index % PositionFrameWidth];

    /// <summary>The two cells are orthogonal neighbours.</summary>
    public static bool IsNeighborPair(int index) => Position.IsNeighbor(index / PositionFrameWidth, index % PositionFrameWidth);

    /// <summary>The two cells touch, diagonals included.</summary>
    public static bool IsNearPair(int index) => Position.IsNear(index / PositionFrameWidth, index % PositionFrameWidth);

    /// <summary>The two cells are diagonal neighbours.</summary>
    public static bool IsDiagonal(int index) => Position.IsDiagonal(index / PositionFrameWidth, index % PositionFrameWidth);

    /// <summary>For a diagonal pair, the index of the other diagonal of the same 2 x 2 square; -1 otherwise.</summary>
    public static int GetOtherDiagonalPair(int index)
    {
        if (!IsDiagonal(index))
        {
            return NullIndex;
        }
        var i0 = index / PositionFrameWidth;
        var i1 = index % PositionFrameWidth;
        return GetIndex(Position.GetX(i0), Position.GetY(i1), Position.GetX(i1), Position.GetY(i0));
    }

    /// <summary>The other position index of the pair; -1 when the position is not in it.</summary>
    public static int GetPairPositionIndex(int paiPairIndex, int positionIndex)
    {
        var i0 = paiPairIndex / PositionFrameWidth;
        var i1 = paiPairIndex % PositionFrameWidth;
        return positionIndex == i0 ? i1 : positionIndex == i1 ? i0 : NullIndex;
    }

    /// <summary>Converts a pair stored as first * 269 + second to the present index.</summary>
    public static int ConvertOldFormatToNewFormat(int paiPairIndexOld)
        => GetIndex(paiPairIndexOld / PositionFrameWidthOld, paiPairIndexOld % PositionFrameWidthOld);

    /// <summary>The pair of the two transposed positions (normalised again).</summary>
    public override PaiPair Transpose() => Get(_p0_.Transpose(), _p1_.Transpose());

    /// <summary>A new array [Position0, Position1].</summary>
    public Position[] GetPositions() => [_p0_, _p1_];

    /// <summary>The position is one of the two (identity).</summary>
    public bool Contains(Position position) => ReferenceEquals(position, _p0_) || ReferenceEquals(position, _p1_);

    /// <summary>True for a pair with the same index.</summary>
    public override bool Equals(object? obj) => obj is PaiPair other && other.Index == Index;

    /// <summary>True for the same object or a non-null pair with the same index.</summary>
    public bool Equals(PaiPair? other) => ReferenceEquals(this, other) || (other != null && other.Index == Index);

    /// <summary>The pair index.</summary>
    public override int GetHashCode() => Index;

    /// <summary>"{( x0 , y0 )-( x1 , y1 )}".</summary>
    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{{{0}-{1}}}", _p0_, _p1_);
}
