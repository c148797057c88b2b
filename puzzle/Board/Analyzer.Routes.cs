namespace VarnokPuzzle.Board;

public sealed partial class Analyzer
{
    private const int MaxWords = IntegerSet<Position>.MAX_SIZE / IntegerSet<Position>.CELL_SIZE;

    /// <summary>
    /// The candidate routes of a same-kind pair as cell sets (never holding the pair's own cells).
    /// Fast form: null when the pair is removable over <paramref name="remainedPositions"/>, else the
    /// distinct sets of tiles that block its routes. Full form: the distinct cell sets of all candidate
    /// routes, margin cells included, in candidate order.
    /// </summary>
    public List<IntegerSet<Position>>? PickupBlockingPositions(IntegerSet<Position> remainedPositions, int targetPair, bool isFast = true)
    {
        ArgumentNullException.ThrowIfNull(remainedPositions);
        var result = new List<IntegerSet<Position>>();
        var p = PaiPair.GetPositionIndex0(targetPair);
        var q = PaiPair.GetPositionIndex1(targetPair);
        if (PaiPair.IsNeighborPair(targetPair))
        {
            if (isFast)
            {
                return null;
            }
            result.Add(CreatePositionSet().SetReadOnly());
            return result;
        }

        var x0 = Position.GetX(p);
        var y0 = Position.GetY(p);
        var x1 = Position.GetX(q);
        var y1 = Position.GetY(q);
        var occupied = remainedPositions.Words;
        var wordCount = WordCountOf(PositionMax);
        Span<ulong> route = stackalloc ulong[MaxWords];
        route = route[..wordCount];

        if (PaiPair.IsNearPair(targetPair))
        {
            foreach (var corner in (ReadOnlySpan<int>)[Position.GetIndex(x0, y1), Position.GetIndex(x1, y0)])
            {
                route.Clear();
                route[corner >> 6] |= 1UL << corner;
                if (Offer(result, route, occupied, isFast))
                {
                    return null;
                }
            }
            return result;
        }

        if (x0 != x1)
        {
            var first = isFast ? 0 : -1;
            var last = isFast ? Height - 1 : Height;
            var oneGap = Math.Abs(x0 - x1) == 1;
            for (var r = first; r <= last; r++)
            {
                if (oneGap && (y0 - r) * (y1 - r) >= 0)
                {
                    continue;
                }
                route.Clear();
                AddColumnSegment(route, x0, y0, r);
                AddColumnSegment(route, x1, y1, r);
                // In the fast form the edge rows stand for the margin rows beside them: only the two
                // vertical legs can hold tiles there.
                if (!isFast || (r != 0 && r != Height - 1))
                {
                    AddRowSegment(route, r, x0, x1);
                }
                ClearCell(route, p);
                ClearCell(route, q);
                if (Offer(result, route, occupied, isFast))
                {
                    return null;
                }
            }
        }

        if (y0 != y1)
        {
            var first = isFast ? 0 : -1;
            var last = isFast ? Width - 1 : Width;
            var oneGap = Math.Abs(y0 - y1) == 1;
            for (var c = first; c <= last; c++)
            {
                if (oneGap && (x0 - c) * (x1 - c) >= 0)
                {
                    continue;
                }
                route.Clear();
                AddRowSegment(route, y0, x0, c);
                AddRowSegment(route, y1, x1, c);
                if (!isFast || (c != 0 && c != Width - 1))
                {
                    AddColumnSegment(route, c, y0, y1);
                }
                ClearCell(route, p);
                ClearCell(route, q);
                if (Offer(result, route, occupied, isFast))
                {
                    return null;
                }
            }
        }
        return result;
    }

    /// <summary>The full form for a pair of the layout.</summary>
    /// <exception cref="KeyNotFoundException">Not a same-kind pair of the layout.</exception>
    public List<IntegerSet<Position>> GetAllRemoveRoutePositions(int paiPairIndex)
    {
        if (!AllPossiblePaiPairs.TryGetBit(paiPairIndex, out _))
        {
            throw new KeyNotFoundException();
        }
        return PickupBlockingPositions(RemainedPositions, paiPairIndex, false)!;
    }

    /// <summary>Adds every cell from start to end, both included; the two lie on one row or one column.</summary>
    public static void SetPositionLine(IntegerSet<Position> positions, int start, int end)
    {
        ArgumentNullException.ThrowIfNull(positions);
        var from = Math.Min(start, end);
        var to = Math.Max(start, end);
        var step = Position.IsOnSameYLine(start, end) ? 1 : Position.IndexWidth;
        for (var i = from; i <= to; i += step)
        {
            positions.Add(i);
        }
    }

    /// <summary>A new layout holding the initial kind at every board cell of the set, NULL elsewhere.</summary>
    public Pai[,] GetRemainedPaiArray(IntegerSet<Position> remainedPositions)
    {
        ArgumentNullException.ThrowIfNull(remainedPositions);
        var result = new Pai[Width, Height];
        for (var x = 0; x < Width; x++)
        {
            for (var y = 0; y < Height; y++)
            {
                if (remainedPositions.HasBit(Position.GetIndex(x, y)))
                {
                    result[x, y] = _paiArray[x, y];
                }
            }
        }
        return result;
    }

    /// <summary>A new read-only set of the open tiles: on the board edge, or next to an empty or same-kind cell.</summary>
    public IntegerSet<Position> GetOpenPosition(IntegerSet<Position> remainedPositions)
    {
        var board = GetRemainedPaiArray(remainedPositions);
        var open = CreatePositionSet();
        for (var x = 0; x < Width; x++)
        {
            for (var y = 0; y < Height; y++)
            {
                var kind = board[x, y];
                if (kind == Pai.NULL)
                {
                    continue;
                }
                if (x == 0 || x == Width - 1 || y == 0 || y == Height - 1
                    || IsFreeOrSame(board[x - 1, y], kind) || IsFreeOrSame(board[x + 1, y], kind)
                    || IsFreeOrSame(board[x, y - 1], kind) || IsFreeOrSame(board[x, y + 1], kind))
                {
                    open.SetBit(Position.GetIndex(x, y));
                }
            }
        }
        return open.SetReadOnly();
    }

    private static bool IsFreeOrSame(Pai neighbor, Pai kind) => neighbor == Pai.NULL || neighbor == kind;

    // Records one candidate route. Fast form: true when none of its cells holds a tile (the pair is
    // removable); otherwise its blocking tiles are kept once. Full form: the route's cells are kept once.
    private bool Offer(List<IntegerSet<Position>> result, Span<ulong> route, ulong[] occupied, bool isFast)
    {
        if (isFast)
        {
            var clear = true;
            for (var i = 0; i < route.Length; i++)
            {
                route[i] &= occupied[i];
                clear &= route[i] == 0;
            }
            if (clear)
            {
                return true;
            }
        }
        foreach (var known in result)
        {
            if (route.SequenceEqual(known.Words))
            {
                return false;
            }
        }
        var set = CreatePositionSet();
        route.CopyTo(set.Words);
        result.Add(set.SetReadOnly());
        return false;
    }

    private static void AddColumnSegment(Span<ulong> route, int x, int yFrom, int yTo)
    {
        var (a, b) = yFrom <= yTo ? (yFrom, yTo) : (yTo, yFrom);
        for (var y = a; y <= b; y++)
        {
            var i = Position.GetIndex(x, y);
            route[i >> 6] |= 1UL << i;
        }
    }

    private static void AddRowSegment(Span<ulong> route, int y, int xFrom, int xTo)
    {
        var (a, b) = xFrom <= xTo ? (xFrom, xTo) : (xTo, xFrom);
        for (var x = a; x <= b; x++)
        {
            var i = Position.GetIndex(x, y);
            route[i >> 6] |= 1UL << i;
        }
    }

    private static void ClearCell(Span<ulong> route, int cell) => route[cell >> 6] &= ~(1UL << cell);

    private static int WordCountOf(int size) => size == 0 ? 1 : ((size - 1) >> 6) + 1;
}
