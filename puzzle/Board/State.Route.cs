using System.Globalization;

namespace VarnokPuzzle.Board;

public sealed partial class State
{
    /// <summary>The corner points of a shortest clear connecting line for the pair on this board: [p0, p1],
    /// [p0, c, p1] or [p0, c1, c2, p1], p0 the tile with the lower position index; empty when no route is clear.
    /// The pair's own two cells are never part of a route, so this may be asked before or after the removal.</summary>
    /// <exception cref="InvalidOperationException">"{0} is not PaiPair." for a pair that is no same-kind pair of the layout.</exception>
    public List<Position> GetSampleRemoveRoute(int removePair)
    {
        if (!Analyzer.AllPossiblePaiPairs.TryGetBit(removePair, out _))
        {
            throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "{0} is not PaiPair.", removePair));
        }
        var i0 = PaiPair.GetPositionIndex0(removePair);
        var i1 = PaiPair.GetPositionIndex1(removePair);
        var p0 = (Position)i0!;
        var p1 = (Position)i1!;
        if (Position.IsNeighbor(i0, i1))
        {
            return [p0, p1];
        }

        IntegerSet<Position>? chosen = null;
        var chosenCount = int.MaxValue;
        foreach (var route in Analyzer.GetAllRemoveRoutePositions(removePair))
        {
            // Strictly fewer cells replaces: the first route in candidate order wins a tie.
            if (route.Count < chosenCount && IsNotCollideWith(PositionWords, route.Words))
            {
                chosen = route;
                chosenCount = route.Count;
            }
        }
        if (chosen == null)
        {
            return [];
        }

        int x0 = p0.X, y0 = p0.Y, x1 = p1.X, y1 = p1.Y;
        var result = new List<Position>(4) { p0 };
        if (chosen.Contains(Position.GetIndex(x0 - 1, y0)) || chosen.Contains(Position.GetIndex(x0 + 1, y0)))
        {
            var leftward = chosen.Contains(Position.GetIndex(x0 - 1, y0));
            if (y0 != y1)
            {
                var cx = leftward ? int.MaxValue : int.MinValue;
                foreach (var cell in chosen)
                {
                    if (Position.GetY(cell) == y0)
                    {
                        cx = leftward ? Math.Min(cx, Position.GetX(cell)) : Math.Max(cx, Position.GetX(cell));
                    }
                }
                result.Add(Position.Get(cx, y0));
                if (cx != x1)
                {
                    result.Add(Position.Get(cx, y1));
                }
            }
        }
        else if (chosen.Contains(Position.GetIndex(x0, y0 - 1)) || chosen.Contains(Position.GetIndex(x0, y0 + 1)))
        {
            var downward = chosen.Contains(Position.GetIndex(x0, y0 - 1));
            if (x0 != x1)
            {
                var cy = downward ? int.MaxValue : int.MinValue;
                foreach (var cell in chosen)
                {
                    if (Position.GetX(cell) == x0)
                    {
                        cy = downward ? Math.Min(cy, Position.GetY(cell)) : Math.Max(cy, Position.GetY(cell));
                    }
                }
                result.Add(Position.Get(x0, cy));
                if (cy != y1)
                {
                    result.Add(Position.Get(x1, cy));
                }
            }
        }
        result.Add(p1);
        return result;
    }

    // No cell of the route holds a tile.
    private static bool IsNotCollideWith(ReadOnlySpan<ulong> remained, ulong[] route)
    {
        for (var i = 0; i < remained.Length; i++)
        {
            if ((remained[i] & route[i]) != 0)
            {
                return false;
            }
        }
        return true;
    }
}
