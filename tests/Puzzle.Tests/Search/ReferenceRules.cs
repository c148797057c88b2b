using VarnokPuzzle.Board;

namespace VarnokPuzzle.Tests.Search;

/// <summary>
/// An independent statement of the game's rule for the search tests: a brute-force route check
/// over the board with its empty margin, and the exact probability of clearing by uniformly
/// random play, computed by recursion over the removable pairs.
/// </summary>
internal sealed class ReferenceRules
{
    private static readonly (int Dx, int Dy)[] s_steps = [(-1, 0), (0, 1), (1, 0), (0, -1)];

    private readonly Pai[,] _layout;
    private readonly int _width;
    private readonly int _height;
    private readonly Dictionary<ulong, double> _memo = [];

    public ReferenceRules(Pai[,] layout)
    {
        _layout = layout;
        _width = layout.GetLength(0);
        _height = layout.GetLength(1);
    }

    /// <summary>Bit mask of the occupied cells of the initial layout (bit x + y * width).</summary>
    public ulong InitialMask
    {
        get
        {
            ulong mask = 0;
            for (int x = 0; x < _width; x++)
            {
                for (int y = 0; y < _height; y++)
                {
                    if (_layout[x, y] != Pai.NULL)
                    {
                        mask |= Bit(x, y);
                    }
                }
            }

            return mask;
        }
    }

    public ulong Bit(int x, int y) => _layout.Length <= 64 ? 1UL << (x + y * _width) : throw new InvalidOperationException("masks cover at most 64 cells");

    /// <summary>Every same-kind pair of remaining tiles that a route of at most three segments joins.</summary>
    public List<((int X, int Y) A, (int X, int Y) B)> RemovablePairs(ulong mask)
    {
        var cells = new List<(int X, int Y)>();
        for (int y = 0; y < _height; y++)
        {
            for (int x = 0; x < _width; x++)
            {
                if ((mask & Bit(x, y)) != 0)
                {
                    cells.Add((x, y));
                }
            }
        }

        var result = new List<((int, int), (int, int))>();
        for (int i = 0; i < cells.Count; i++)
        {
            for (int j = i + 1; j < cells.Count; j++)
            {
                if (_layout[cells[i].X, cells[i].Y] == _layout[cells[j].X, cells[j].Y] && IsConnected((x, y) => (mask & Bit(x, y)) != 0, cells[i], cells[j]))
                {
                    result.Add((cells[i], cells[j]));
                }
            }
        }

        return result;
    }

    /// <summary>Probability that uniformly random play from the given tiles clears the board.</summary>
    public double ClearProbability(ulong mask)
    {
        if (mask == 0)
        {
            return 1.0;
        }

        if (_memo.TryGetValue(mask, out double known))
        {
            return known;
        }

        var pairs = RemovablePairs(mask);
        double sum = 0;
        foreach (var (a, b) in pairs)
        {
            sum += ClearProbability(mask & ~Bit(a.X, a.Y) & ~Bit(b.X, b.Y));
        }

        double probability = pairs.Count == 0 ? 0 : sum / pairs.Count;
        _memo[mask] = probability;
        return probability;
    }

    /// <summary>Whether the pair of pair index <paramref name="pairIndex"/> may be removed; <paramref name="occupied"/> is changed only when it may.</summary>
    public bool TryRemove(bool[,] occupied, int pairIndex)
    {
        var a = Cell(PaiPair.GetPositionIndex0(pairIndex));
        var b = Cell(PaiPair.GetPositionIndex1(pairIndex));
        if (a.X < 0 || a.Y < 0 || b.X < 0 || b.Y < 0 || a.X >= _width || b.X >= _width || a.Y >= _height || b.Y >= _height)
        {
            return false;
        }

        bool removable = occupied[a.X, a.Y]
            && occupied[b.X, b.Y]
            && _layout[a.X, a.Y] == _layout[b.X, b.Y]
            && IsConnected((x, y) => occupied[x, y], a, b);
        if (removable)
        {
            occupied[a.X, a.Y] = false;
            occupied[b.X, b.Y] = false;
        }

        return removable;
    }

    /// <summary>The occupancy of the initial layout.</summary>
    public bool[,] InitialOccupancy()
    {
        var occupied = new bool[_width, _height];
        for (int x = 0; x < _width; x++)
        {
            for (int y = 0; y < _height; y++)
            {
                occupied[x, y] = _layout[x, y] != Pai.NULL;
            }
        }

        return occupied;
    }

    private static (int X, int Y) Cell(int positionIndex) => (positionIndex % 19 - 1, positionIndex / 19 - 1);

    // Breadth-first over (cell, heading, segments used): a route leaves A, turns at most twice
    // and may run through the one-cell margin around the board.
    private bool IsConnected(Func<int, int, bool> isOccupied, (int X, int Y) a, (int X, int Y) b)
    {
        var best = new Dictionary<(int, int, int), int>();
        var queue = new Queue<(int X, int Y, int Heading, int Segments)>();
        for (int h = 0; h < 4; h++)
        {
            queue.Enqueue((a.X, a.Y, h, 1));
        }

        while (queue.Count > 0)
        {
            var (x, y, heading, segments) = queue.Dequeue();
            for (int h = 0; h < 4; h++)
            {
                int used = h == heading ? segments : segments + 1;
                if (used > 3)
                {
                    continue;
                }

                int nx = x + s_steps[h].Dx;
                int ny = y + s_steps[h].Dy;
                if ((x, y) == a && h != heading)
                {
                    continue;
                }

                if (nx == b.X && ny == b.Y)
                {
                    return true;
                }

                if (nx < -1 || ny < -1 || nx > _width || ny > _height)
                {
                    continue;
                }

                bool onBoard = nx >= 0 && ny >= 0 && nx < _width && ny < _height;
                if (onBoard && isOccupied(nx, ny))
                {
                    continue;
                }

                if (best.TryGetValue((nx, ny, h), out int seen) && seen <= used)
                {
                    continue;
                }

                best[(nx, ny, h)] = used;
                queue.Enqueue((nx, ny, h, used));
            }
        }

        return false;
    }
}
