using VarnokPuzzle.Board;

namespace VarnokPuzzle.Tests.Board;

/// <summary>
/// An independent statement of the route rule: a breadth-first walk over the frame (board plus its
/// one-cell margin) through empty cells, counting straight segments, at most three.
/// </summary>
internal static class RouteOracle
{
    private static readonly (int Dx, int Dy)[] Steps = [(1, 0), (-1, 0), (0, 1), (0, -1)];

    /// <summary>Whether the tiles at a and b can be joined on a board where <paramref name="occupied"/> marks tiles.</summary>
    public static bool CanConnect(bool[,] occupied, (int X, int Y) a, (int X, int Y) b)
    {
        var width = occupied.GetLength(0);
        var height = occupied.GetLength(1);
        bool Free(int x, int y) => x < 0 || y < 0 || x >= width || y >= height || !occupied[x, y];
        bool InFrame(int x, int y) => x >= -1 && y >= -1 && x <= width && y <= height;

        // best[x + 1, y + 1, d] = fewest segments used to stand on (x, y) moving in direction d.
        var best = new int[width + 2, height + 2, 4];
        for (var x = 0; x < width + 2; x++)
        {
            for (var y = 0; y < height + 2; y++)
            {
                for (var d = 0; d < 4; d++)
                {
                    best[x, y, d] = int.MaxValue;
                }
            }
        }
        var queue = new Queue<(int X, int Y, int D, int Segments)>();
        for (var d = 0; d < 4; d++)
        {
            queue.Enqueue((a.X, a.Y, d, 0));
        }
        while (queue.Count > 0)
        {
            var (x, y, d, segments) = queue.Dequeue();
            for (var nd = 0; nd < 4; nd++)
            {
                var isStart = x == a.X && y == a.Y;
                if (isStart && nd != d)
                {
                    continue; // each start direction is its own first segment
                }
                var ns = isStart ? 1 : nd == d ? segments : segments + 1;
                if (ns > 3)
                {
                    continue;
                }
                var nx = x + Steps[nd].Dx;
                var ny = y + Steps[nd].Dy;
                if (!InFrame(nx, ny))
                {
                    continue;
                }
                if (nx == b.X && ny == b.Y)
                {
                    return true;
                }
                if (!Free(nx, ny) || best[nx + 1, ny + 1, nd] <= ns)
                {
                    continue;
                }
                best[nx + 1, ny + 1, nd] = ns;
                queue.Enqueue((nx, ny, nd, ns));
            }
        }
        return false;
    }

    /// <summary>Every same-kind pair of the remaining layout whose tiles can be joined, as pair indexes.</summary>
    public static SortedSet<int> RemovablePairs(Pai[,] layout)
    {
        var result = new SortedSet<int>();
        var occupied = Occupied(layout);
        foreach (var (a, b) in SameKindPairs(layout))
        {
            if (CanConnect(occupied, a, b))
            {
                result.Add(PaiPair.GetIndex(Position.GetIndex(a.X, a.Y), Position.GetIndex(b.X, b.Y)));
            }
        }
        return result;
    }

    /// <summary>Every same-kind pair of the layout, as pair indexes.</summary>
    public static SortedSet<int> AllPairs(Pai[,] layout)
        => new(SameKindPairs(layout).Select(p => PaiPair.GetIndex(Position.GetIndex(p.A.X, p.A.Y), Position.GetIndex(p.B.X, p.B.Y))));

    public static bool[,] Occupied(Pai[,] layout)
    {
        var occupied = new bool[layout.GetLength(0), layout.GetLength(1)];
        for (var x = 0; x < layout.GetLength(0); x++)
        {
            for (var y = 0; y < layout.GetLength(1); y++)
            {
                occupied[x, y] = layout[x, y] != Pai.NULL;
            }
        }
        return occupied;
    }

    private static List<((int X, int Y) A, (int X, int Y) B)> SameKindPairs(Pai[,] layout)
    {
        var tiles = new List<(int X, int Y, Pai Kind)>();
        for (var x = 0; x < layout.GetLength(0); x++)
        {
            for (var y = 0; y < layout.GetLength(1); y++)
            {
                if (layout[x, y] != Pai.NULL)
                {
                    tiles.Add((x, y, layout[x, y]));
                }
            }
        }
        var pairs = new List<((int, int), (int, int))>();
        for (var i = 0; i < tiles.Count; i++)
        {
            for (var j = i + 1; j < tiles.Count; j++)
            {
                if (tiles[i].Kind == tiles[j].Kind)
                {
                    pairs.Add(((tiles[i].X, tiles[i].Y), (tiles[j].X, tiles[j].Y)));
                }
            }
        }
        return pairs;
    }
}
