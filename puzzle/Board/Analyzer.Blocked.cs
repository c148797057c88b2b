using System.Numerics;

namespace VarnokPuzzle.Board;

public sealed partial class Analyzer
{
    // Blocked-route table by bit of the blocked pair: null for a pair removable at the start.
    private BlockedEntry?[] _blockedRemoveRoute = [];

    // The board state's update reads these for every removal; each lies in one array, so the tables of a
    // layout stay few, dense and in order, and the many workers of a solve rate share them through the cache.
    private ulong[] _removalWords = [];
    private int[] _removalStarts = [];
    private int[] _patternCounts = [];
    private ulong[] _blockingWords = [];
    private int[] _blockingStarts = [];
    private int[] _complementBits = [];

    /// <summary>Per pair bit: the bit of its complement, or -1.</summary>
    internal int[] ComplementBits => _complementBits;

    /// <summary>For each removed pair bit r, from <see cref="RemovalStarts"/>[r] on: the pair-set words of its
    /// related pairs; the pair-set words of the pairs with a route through its tiles; its open-check patterns
    /// in order, each the checking pair's bit then the cells' words (<see cref="CellStride"/>)
    /// (<see cref="PatternCounts"/>[r] of them); then, for each pair with a route through its tiles in
    /// ascending bit order, the mask of those routes (bit k = the pair's k-th blocking set).</summary>
    internal ulong[] RemovalWords => _removalWords;

    /// <summary>Words per cell set in <see cref="RemovalWords"/> and <see cref="BlockingWords"/>: the largest
    /// position set's words, the rest zero.</summary>
    internal const int CellStride = IntegerSet<Position>.MAX_SIZE / IntegerSet<Position>.CELL_SIZE;

    /// <summary>Per removed pair bit: where its run of <see cref="RemovalWords"/> starts.</summary>
    internal int[] RemovalStarts => _removalStarts;

    /// <summary>Per removed pair bit: the number of its open-check patterns.</summary>
    internal int[] PatternCounts => _patternCounts;

    /// <summary>Per blocked pair bit from <see cref="BlockingStarts"/>[b] on: its blocking sets' words, one set
    /// after another, <see cref="CellStride"/> each.</summary>
    internal ulong[] BlockingWords => _blockingWords;

    /// <summary>Per blocked pair bit: where its blocking sets start in <see cref="BlockingWords"/>.</summary>
    internal int[] BlockingStarts => _blockingStarts;

    /// <summary>Words of a position set of this layout.</summary>
    internal int PositionWords { get; private set; }

    /// <summary>Words of a pair set of this layout.</summary>
    internal int PairWords { get; private set; }

    /// <summary>The blocking sets of the blocked pair's routes that contain a tile of the blocking pair; null when none does.</summary>
    /// <exception cref="KeyNotFoundException">The blocked pair is no pair of the layout or is removable at the start.</exception>
    public IntegerSet<Position>[]? GetBlockedRemoveRoute(int blockedPaiPairIndex, int blockingPaiPairIndex)
    {
        var entry = _blockedRemoveRoute[AllPossiblePaiPairs.BitOf(blockedPaiPairIndex)] ?? throw new KeyNotFoundException();
        if (!AllPossiblePaiPairs.TryGetBit(blockingPaiPairIndex, out var q))
        {
            return null;
        }
        var k = Array.BinarySearch(entry.BlockingBits, q);
        if (k < 0)
        {
            return null;
        }
        var mask = entry.RouteMasks[k];
        var result = new IntegerSet<Position>[BitOperations.PopCount(mask)];
        for (var i = 0; i < result.Length; i++)
        {
            result[i] = entry.Routes[BitOperations.TrailingZeroCount(mask)];
            mask &= mask - 1;
        }
        return result;
    }

    // Step 11: the fast route test of every pair, in parallel. Each worker keeps its own results and merges
    // them once, under the analysis's lock, when its share is done; a worker that failed merges nothing.
    private void CreateBlockedRemoveRouteDictionary()
    {
        var removable = CreatePaiPairSet();
        var independent = CreatePaiPairSet();
        var pairs = AllPossiblePaiPairs.Inverter!;
        _blockedRemoveRoute = new BlockedEntry?[pairs.Length];
        Parallel.For(
            0,
            pairs.Length,
            () => new WorkerResult(pairs.Length),
            (i, _, local) =>
            {
                try
                {
                    AnalysePair(i, local);
                }
                catch
                {
                    local.Failed = true;
                    throw;
                }
                return local;
            },
            local =>
            {
                if (local.Failed)
                {
                    return;
                }
                lock (_lockObject)
                {
                    foreach (var b in local.Removable)
                    {
                        removable.SetBit(b);
                        var c = _complementBits[b];
                        if (c < 0)
                        {
                            independent.SetBit(b);
                        }
                        else if (removable.HasBit(c))
                        {
                            // Whichever of two complementary removable pairs comes second adds both.
                            independent.SetBit(b);
                            independent.SetBit(c);
                        }
                    }
                    foreach (var (b, entry) in local.Blocked)
                    {
                        _blockedRemoveRoute[b] = entry;
                    }
                }
            });
        RemovablePairs = removable.SetReadOnly();
        IndependentRemovablePairs = independent.SetReadOnly();
    }

    private void AnalysePair(int b, WorkerResult local)
    {
        var routes = PickupBlockingPositions(RemainedPositions, AllPossiblePaiPairs.Inverter![b], true);
        if (routes == null)
        {
            local.Removable.Add(b);
            return;
        }
        // For each pair with a tile in some blocking set: which sets (bit k = routes[k]), in route order.
        var touched = local.Touched;
        touched.Clear();
        for (var k = 0; k < routes.Count; k++)
        {
            foreach (var cell in routes[k])
            {
                foreach (var q in _cellRelatedBits[cell])
                {
                    if (local.RouteMask[q] == 0)
                    {
                        touched.Add(q);
                    }
                    local.RouteMask[q] |= 1UL << k;
                }
            }
        }
        touched.Sort();
        var blockingBits = touched.ToArray();
        var masks = new ulong[blockingBits.Length];
        for (var i = 0; i < blockingBits.Length; i++)
        {
            masks[i] = local.RouteMask[blockingBits[i]];
            local.RouteMask[blockingBits[i]] = 0;
        }
        local.Blocked.Add((b, new BlockedEntry(routes.ToArray(), blockingBits, masks)));
    }

    // Tables by removed pair, so the board state's update needs no map lookups.
    private void BuildRemovalTables()
    {
        var map = AllPossiblePaiPairs.Inverter!;
        var n = map.Length;

        // Kept as plain numbers: every step of a search slices its words by them.
        PositionWords = RemainedPositions.Words.Length;
        PairWords = AllPossiblePaiPairs.Words.Length;
        var p = PositionWords;
        var pw = PairWords;

        // Blocked pairs' routes, and per removed pair the blocked pairs' route masks in ascending bit order.
        var blocking = new List<ulong>();
        _blockingStarts = new int[n];
        var masks = new List<ulong>[n];
        var blockedMasks = new ulong[n][];
        for (var r = 0; r < n; r++)
        {
            masks[r] = [];
            blockedMasks[r] = new ulong[pw];
        }
        for (var b = 0; b < n; b++)
        {
            _blockingStarts[b] = blocking.Count;
            var entry = _blockedRemoveRoute[b];
            if (entry == null)
            {
                continue;
            }
            foreach (var route in entry.Routes)
            {
                AddCells(blocking, route.Words);
            }
            for (var i = 0; i < entry.BlockingBits.Length; i++)
            {
                var r = entry.BlockingBits[i];
                blockedMasks[r][b >> 6] |= 1UL << b;
                masks[r].Add(entry.RouteMasks[i]);
            }
        }
        _blockingWords = [.. blocking];

        var removal = new List<ulong>();
        _removalStarts = new int[n];
        _patternCounts = new int[n];
        for (var r = 0; r < n; r++)
        {
            _removalStarts[r] = removal.Count;
            removal.AddRange(_relatedPaiPairs[map[r]].Words);
            removal.AddRange(blockedMasks[r]);
            var patterns = _openCheckPatterns[map[r]];
            _patternCounts[r] = patterns.Length;
            foreach (var pattern in patterns)
            {
                removal.Add((ulong)pattern.CheckingBit);
                AddCells(removal, pattern.OpenCheckPositons.Words);
            }
            removal.AddRange(masks[r]);
        }
        _removalWords = [.. removal];
        _cellRelatedPairs = null;
        _cellRelatedBits = [];
    }

    // A cell set in the tables: its words padded with zeros to CellStride, so a test of it against the
    // remaining cells is one vector operation.
    private static void AddCells(List<ulong> table, ulong[] words)
    {
        table.AddRange(words);
        for (var i = words.Length; i < CellStride; i++)
        {
            table.Add(0);
        }
    }

    // One blocked pair's distinct blocking sets, and per blocking pair (bits ascending) which of them hold one of its tiles.
    private sealed class BlockedEntry(IntegerSet<Position>[] routes, int[] blockingBits, ulong[] routeMasks)
    {
        public IntegerSet<Position>[] Routes { get; } = routes;

        public int[] BlockingBits { get; } = blockingBits;

        public ulong[] RouteMasks { get; } = routeMasks;
    }

    private sealed class WorkerResult
    {
        public WorkerResult(int pairCount)
        {
            RouteMask = new ulong[pairCount];
        }

        public bool Failed;
        public readonly List<int> Removable = [];
        public readonly List<(int Bit, BlockedEntry Entry)> Blocked = [];
        public readonly List<int> Touched = [];
        public readonly ulong[] RouteMask;
    }
}
