namespace VarnokPuzzle.Board;

public sealed partial class Analyzer
{
    // Per removed pair (by bit): the pairs (by bit, ascending) that have a route blocked by one of its tiles,
    // with those routes. The board state's update walks exactly these entries.
    private int[][] _blockedBitsByRemoved = [];
    private IntegerSet<Position>[][][] _blockedRoutesByRemoved = [];
    private int[] _complementBits = [];
    private ulong[][] _relatedWordsByBit = [];
    private OpenCheckPattern[][] _patternsByBit = [];

    /// <summary>Per pair bit: the bit of its complement, or -1.</summary>
    internal int[] ComplementBits => _complementBits;

    /// <summary>Per pair bit: the words of its related pairs.</summary>
    internal ulong[][] RelatedWordsByBit => _relatedWordsByBit;

    /// <summary>Per pair bit: its open-check patterns.</summary>
    internal OpenCheckPattern[][] PatternsByBit => _patternsByBit;

    /// <summary>Per removed pair bit: the bits of the pairs with routes through its tiles, ascending.</summary>
    internal int[][] BlockedBitsByRemoved => _blockedBitsByRemoved;

    /// <summary>Per removed pair bit: for each entry of <see cref="BlockedBitsByRemoved"/>, those routes' blocking sets.</summary>
    internal IntegerSet<Position>[][][] BlockedRoutesByRemoved => _blockedRoutesByRemoved;

    // Step 11: the fast route test of every pair, in parallel. Each worker keeps its own results and merges
    // them once, under the analysis's lock, when its share is done; a worker that failed merges nothing.
    private void CreateBlockedRemoveRouteDictionary()
    {
        var removable = CreatePaiPairSet();
        var independent = CreatePaiPairSet();
        var pairs = AllPossiblePaiPairs.ToArray();
        Parallel.For(
            0,
            pairs.Length,
            () => new WorkerResult(),
            (i, _, local) =>
            {
                try
                {
                    AnalysePair(pairs[i], local);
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
                    foreach (var p in local.Removable)
                    {
                        removable.Add(p);
                        var c = _complementPaiPairs[p];
                        if (c == PaiPair.NullIndex)
                        {
                            independent.Add(p);
                        }
                        else if (removable.Contains(c))
                        {
                            // Whichever of two complementary removable pairs comes second adds both.
                            independent.Add(p).Add(c);
                        }
                    }
                    foreach (var (p, routes) in local.Blocked)
                    {
                        _blockedRemoveRoute[p] = routes;
                    }
                }
            });
        RemovablePairs = removable.SetReadOnly();
        IndependentRemovablePairs = independent.SetReadOnly();
    }

    private void AnalysePair(int p, WorkerResult local)
    {
        var routes = PickupBlockingPositions(RemainedPositions, p, true);
        if (routes == null)
        {
            local.Removable.Add(p);
            return;
        }
        var byBlocking = new Dictionary<int, List<IntegerSet<Position>>>();
        var order = new List<int>();
        foreach (var route in routes)
        {
            foreach (var cell in route)
            {
                foreach (var q in _cellRelatedPairs![cell]!)
                {
                    if (!byBlocking.TryGetValue(q, out var list))
                    {
                        list = new List<IntegerSet<Position>>(2);
                        byBlocking[q] = list;
                        order.Add(q);
                    }
                    if (!list.Contains(route))
                    {
                        list.Add(route);
                    }
                }
            }
        }
        var result = new Dictionary<int, IntegerSet<Position>[]>(order.Count);
        foreach (var q in order)
        {
            result[q] = byBlocking[q].ToArray();
        }
        local.Blocked.Add((p, result));
    }

    // Rank-indexed copies of the tables, so the board state's update needs no map lookups.
    private void BuildRemovalTables()
    {
        var map = AllPossiblePaiPairs.Inverter!;
        var n = map.Length;
        _complementBits = new int[n];
        _relatedWordsByBit = new ulong[n][];
        _patternsByBit = new OpenCheckPattern[n][];
        var bitsLists = new List<int>?[n];
        var routesLists = new List<IntegerSet<Position>[]>?[n];
        for (var b = 0; b < n; b++)
        {
            var p = map[b];
            var c = _complementPaiPairs[p];
            _complementBits[b] = c == PaiPair.NullIndex ? -1 : AllPossiblePaiPairs.BitOf(c);
            _relatedWordsByBit[b] = _relatedPaiPairs[p].Words;
            _patternsByBit[b] = _openCheckPatterns[p];
            if (!_blockedRemoveRoute.TryGetValue(p, out var byBlocking))
            {
                continue;
            }
            foreach (var (q, routes) in byBlocking)
            {
                var r = AllPossiblePaiPairs.BitOf(q);
                (bitsLists[r] ??= []).Add(b);
                (routesLists[r] ??= []).Add(routes);
            }
        }
        _blockedBitsByRemoved = new int[n][];
        _blockedRoutesByRemoved = new IntegerSet<Position>[n][][];
        for (var r = 0; r < n; r++)
        {
            _blockedBitsByRemoved[r] = bitsLists[r]?.ToArray() ?? [];
            _blockedRoutesByRemoved[r] = routesLists[r]?.ToArray() ?? [];
        }
        _cellRelatedPairs = null;
    }

    private sealed class WorkerResult
    {
        public bool Failed;
        public readonly List<int> Removable = [];
        public readonly List<(int Pair, Dictionary<int, IntegerSet<Position>[]> Routes)> Blocked = [];
    }
}
