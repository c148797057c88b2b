using System.Numerics;

namespace VarnokPuzzle.Board;

public sealed partial class Analyzer
{
    // Blocked-route table by bit of the blocked pair: null for a pair removable at the start.
    private BlockedEntry?[] _blockedRemoveRoute = [];

    // Per blocked pair (by bit): its distinct blocking sets as consecutive position-set words.
    private ulong[][] _blockedRouteWords = [];

    // Per removed pair (by bit): the pairs with a route blocked by one of its tiles, as pair-set words, and
    // for each of them in ascending bit order which of its routes (bit k = k-th blocking set) those are.
    // The board state's update walks exactly these.
    private ulong[][] _blockedMaskByRemoved = [];
    private ulong[][] _routeMasksByRemoved = [];
    private int[] _complementBits = [];
    private ulong[][] _relatedWordsByBit = [];
    private OpenCheckPattern[][] _patternsByBit = [];

    /// <summary>Per pair bit: the bit of its complement, or -1.</summary>
    internal int[] ComplementBits => _complementBits;

    /// <summary>Per pair bit: the words of its related pairs.</summary>
    internal ulong[][] RelatedWordsByBit => _relatedWordsByBit;

    /// <summary>Per pair bit: its open-check patterns.</summary>
    internal OpenCheckPattern[][] PatternsByBit => _patternsByBit;

    /// <summary>Per removed pair bit: pair-set words of the pairs with routes through its tiles.</summary>
    internal ulong[][] BlockedMaskByRemoved => _blockedMaskByRemoved;

    /// <summary>Per removed pair bit: for each bit of <see cref="BlockedMaskByRemoved"/> in ascending order,
    /// the mask of that pair's routes (indexes into its blocking sets) through the removed tiles.</summary>
    internal ulong[][] RouteMasksByRemoved => _routeMasksByRemoved;

    /// <summary>Per blocked pair bit: its blocking sets' words, one set after another, <see cref="PositionWords"/> each.</summary>
    internal ulong[][] BlockedRouteWords => _blockedRouteWords;

    /// <summary>Words of a position set of this layout.</summary>
    internal int PositionWords => RemainedPositions.Words.Length;

    /// <summary>Words of a pair set of this layout.</summary>
    internal int PairWords => AllPossiblePaiPairs.Words.Length;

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
        _relatedWordsByBit = new ulong[n][];
        _patternsByBit = new OpenCheckPattern[n][];
        for (var b = 0; b < n; b++)
        {
            _relatedWordsByBit[b] = _relatedPaiPairs[map[b]].Words;
            _patternsByBit[b] = _openCheckPatterns[map[b]];
        }

        var counts = new int[n];
        var wordCount = PositionWords;
        _blockedRouteWords = new ulong[n][];
        for (var b = 0; b < n; b++)
        {
            var entry = _blockedRemoveRoute[b];
            if (entry == null)
            {
                _blockedRouteWords[b] = [];
                continue;
            }
            var words = new ulong[entry.Routes.Length * wordCount];
            for (var k = 0; k < entry.Routes.Length; k++)
            {
                entry.Routes[k].Words.AsSpan().CopyTo(words.AsSpan(k * wordCount));
            }
            _blockedRouteWords[b] = words;
            foreach (var q in entry.BlockingBits)
            {
                counts[q]++;
            }
        }
        _blockedMaskByRemoved = new ulong[n][];
        _routeMasksByRemoved = new ulong[n][];
        for (var r = 0; r < n; r++)
        {
            _blockedMaskByRemoved[r] = new ulong[AllPossiblePaiPairs.Words.Length];
            _routeMasksByRemoved[r] = new ulong[counts[r]];
            counts[r] = 0;
        }
        // Blocked pairs in ascending bit order, so each removed pair's list is ascending too.
        for (var b = 0; b < n; b++)
        {
            var entry = _blockedRemoveRoute[b];
            if (entry == null)
            {
                continue;
            }
            for (var i = 0; i < entry.BlockingBits.Length; i++)
            {
                var r = entry.BlockingBits[i];
                _blockedMaskByRemoved[r][b >> 6] |= 1UL << b;
                _routeMasksByRemoved[r][counts[r]++] = entry.RouteMasks[i];
            }
        }
        _cellRelatedPairs = null;
        _cellRelatedBits = [];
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
