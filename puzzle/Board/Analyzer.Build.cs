namespace VarnokPuzzle.Board;

public sealed partial class Analyzer
{
    // Working data of the construction: for each cell holding a tile, the pairs that include it
    // (element list in the order the pairs were made). Dropped when the constructor ends.
    private IntegerSet<PaiPair>?[]? _cellRelatedPairs;
    private int[][] _cellRelatedBits = [];

    // Step 5: the position lists of each kind, kinds in the order of their first tile (x outer, y inner).
    private List<List<int>> CollectPositions(out IntegerSet<Position> remained, out int tileCount)
    {
        var kinds = new List<List<int>>();
        var byKind = new List<int>?[256];
        remained = new IntegerSet<Position>(PositionMax);
        tileCount = 0;
        for (var x = 0; x < Width; x++)
        {
            for (var y = 0; y < Height; y++)
            {
                var pai = _paiArray[x, y];
                if (pai == Pai.NULL)
                {
                    continue;
                }
                var list = byKind[(int)pai];
                if (list == null)
                {
                    list = new List<int>(4);
                    byKind[(int)pai] = list;
                    kinds.Add(list);
                }
                var index = Position.GetIndex(x, y);
                list.Add(index);
                remained.SetBit(index);
                tileCount++;
            }
        }
        return kinds;
    }

    // Step 6: every same-kind pair, its complement, the index map and each cell's related pairs.
    private List<int[]> AssenblePaiPairs(List<List<int>> kinds)
    {
        var allPairs = new List<int>();
        var groups = new List<int[]>(kinds.Count);
        var cellLists = new List<int>?[PositionMax];
        foreach (var c in kinds)
        {
            var n = c.Count;
            var group = new int[n * (n - 1) / 2];
            var g = 0;
            for (var i = 0; i < n - 1; i++)
            {
                for (var j = i + 1; j < n; j++)
                {
                    var p = PaiPair.GetIndex(c[i], c[j]);
                    allPairs.Add(p);
                    group[g++] = p;
                    (cellLists[c[i]] ??= new List<int>(3)).Add(p);
                    (cellLists[c[j]] ??= new List<int>(3)).Add(p);
                    _complementPaiPairs[p] = n != 4 ? PaiPair.NullIndex
                        : (i, j) == (0, 3) ? PaiPair.GetIndex(c[1], c[2])
                        : (i, j) == (1, 2) ? PaiPair.GetIndex(c[0], c[3])
                        : PaiPair.GetIndex(c[3 - i], c[3 - j]);
                }
            }
            groups.Add(group);
        }
        var map = allPairs.ToArray();
        Array.Sort(map);
        AllPossiblePaiPairs = new IntegerSet<PaiPair>(map.Length, map).Fill().SetReadOnly();
        _cellRelatedPairs = new IntegerSet<PaiPair>?[PositionMax];
        for (var cell = 0; cell < cellLists.Length; cell++)
        {
            if (cellLists[cell] is { } list)
            {
                _cellRelatedPairs[cell] = AllPossiblePaiPairs.CopyAndClear().SetReadOnlyData(list.ToArray());
            }
        }
        _cellRelatedBits = new int[PositionMax][];
        for (var cell = 0; cell < cellLists.Length; cell++)
        {
            _cellRelatedBits[cell] = cellLists[cell] is { } list
                ? list.Select(AllPossiblePaiPairs.BitOf).ToArray()
                : [];
        }
        _complementBits = new int[map.Length];
        for (var b = 0; b < map.Length; b++)
        {
            var c = _complementPaiPairs[map[b]];
            _complementBits[b] = c == PaiPair.NullIndex ? -1 : AllPossiblePaiPairs.BitOf(c);
        }
        return groups;
    }

    // Step 7: complements of diagonal-cross pairs, and neighbour pairs.
    private void FindSpecialPairs()
    {
        var crossComplements = CreatePaiPairSet();
        var neighbors = CreatePaiPairSet();
        foreach (var p in AllPossiblePaiPairs)
        {
            if (PaiPair.IsDiagonal(p))
            {
                var other = OtherDiagonal(p);
                var complement = _complementPaiPairs[p];
                if (AllPossiblePaiPairs.TryGetBit(other, out _) && other != complement && complement != PaiPair.NullIndex)
                {
                    crossComplements.Add(complement);
                }
            }
            if (PaiPair.IsNeighborPair(p))
            {
                neighbors.Add(p);
            }
        }
        ComplementDiagonalCrossPairs = crossComplements.SetReadOnly();
        NeighborPairs = neighbors.SetReadOnly();
    }

    // The other diagonal of the 2 x 2 square of a diagonal pair, without touching the shared pair cache.
    private static int OtherDiagonal(int pair)
    {
        var i0 = PaiPair.GetPositionIndex0(pair);
        var i1 = PaiPair.GetPositionIndex1(pair);
        return PaiPair.GetIndex(
            Position.GetIndex(Position.GetX(i0), Position.GetY(i1)),
            Position.GetIndex(Position.GetX(i1), Position.GetY(i0)));
    }

    // Step 8: for each pair, its kind's pairs without its complement.
    private void ConvertRelatedPaiPairs(List<int[]> groups)
    {
        foreach (var group in groups)
        {
            if (group.Length == 1)
            {
                _relatedPaiPairs[group[0]] = CreatePaiPairSet().Add(group[0]).SetReadOnly();
                continue;
            }
            var whole = CreatePaiPairSet();
            foreach (var p in group)
            {
                whole.Add(p);
            }
            foreach (var p in group)
            {
                var related = whole.Copy();
                var complement = _complementPaiPairs[p];
                if (complement != PaiPair.NullIndex)
                {
                    related.Remove(complement);
                }
                _relatedPaiPairs[p] = related.SetReadOnly();
            }
        }
    }

    // Step 9: after removing r, the pairs whose route may now leave a tile next to r's cells.
    private void CreateOpenCheckPatterns()
    {
        // Equal entry-cell sets are shared: they depend only on the far tile and the direction set.
        var shared = new Dictionary<int, IntegerSet<Position>>();
        var patterns = new List<OpenCheckPattern>();
        foreach (var r in AllPossiblePaiPairs)
        {
            patterns.Clear();
            for (var k = 0; k < 2; k++)
            {
                var cell = k == 0 ? PaiPair.GetPositionIndex0(r) : PaiPair.GetPositionIndex1(r);
                foreach (var d in DirectionExtention.s_order)
                {
                    var b = cell + (int)d;
                    if (!RemainedPositions.HasBit(b))
                    {
                        continue;
                    }
                    foreach (var q in _cellRelatedPairs![b]!)
                    {
                        var t = PaiPair.GetPairPositionIndex(q, b);
                        var dirs = Position.GetConnectableDirections(b, d.Opposite(), t);
                        if (dirs == null)
                        {
                            continue;
                        }
                        var key = t * 32 + DirectionMask(dirs);
                        if (!shared.TryGetValue(key, out var cells))
                        {
                            cells = CreatePositionSet();
                            foreach (var e in dirs)
                            {
                                cells.SetBit(t + (int)e);
                            }
                            cells.SetReadOnly();
                            shared[key] = cells;
                        }
                        patterns.Add(new OpenCheckPattern(q, AllPossiblePaiPairs.BitOf(q), cells));
                    }
                }
            }
            _openCheckPatterns[r] = patterns.ToArray();
        }
    }

    private static int DirectionMask(Direction[] dirs)
    {
        var mask = 0;
        foreach (var d in dirs)
        {
            mask |= d switch
            {
                Direction.Left => 1,
                Direction.Up => 2,
                Direction.Right => 4,
                Direction.Down => 8,
                _ => 16, // a neighbour pair leaving away from its partner yields None: the far tile's own cell

            };
        }
        return mask;
    }

    // Step 10: pairs with a free cell next to a tile and a free entry cell at the other tile that fit one route.
    private IntegerSet<PaiPair> CheckCheckablePairs()
    {
        var candidates = CreatePaiPairSet();
        var seen = new bool[PositionMax];
        foreach (var p in AllPossiblePaiPairs)
        {
            var b = PaiPair.GetPositionIndex0(p);
            if (seen[b])
            {
                continue; // the outcome depends only on the tile b
            }
            seen[b] = true;
            foreach (var d in DirectionExtention.s_order)
            {
                if (RemainedPositions.HasBit(b + (int)d))
                {
                    continue;
                }
                foreach (var q in _cellRelatedPairs![b]!)
                {
                    var t = PaiPair.GetPairPositionIndex(q, b);
                    var dirs = Position.GetConnectableDirections(b, d, t);
                    if (dirs == null)
                    {
                        continue;
                    }
                    foreach (var e in dirs)
                    {
                        if (!RemainedPositions.HasBit(t + (int)e))
                        {
                            candidates.Add(q);
                            break;
                        }
                    }
                }
            }
        }
        return candidates;
    }
}
