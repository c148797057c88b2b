using System.Numerics;

namespace VarnokPuzzle.Board;

public sealed partial class State
{
    // The data with the pending removal applied. Readers that see the cleared flag read the sets without a lock.
    private Data Updated()
    {
        if (Volatile.Read(ref _lazyRemovedPair) != PaiPair.NullIndex)
        {
            UpdateStateByRemovedPair();
        }
        return _data;
    }

    private void UpdateStateByRemovedPair()
    {
        lock (_data)
        {
            var removed = _lazyRemovedPair;
            if (removed == PaiPair.NullIndex)
            {
                return; // another thread finished the update meanwhile
            }
            _data.UpdateCopy();
            UpdateRemovedPair(removed);
            Volatile.Write(ref _lazyRemovedPair, PaiPair.NullIndex);
        }
    }

    // Applies one removal to the copied pair classes from the analysis tables: drop the pairs that shared a
    // tile with it, promote pairs whose route may now leave a freed cell, and re-test the checkable pairs
    // on exactly the routes the removed tiles blocked (removability only grows as tiles leave).
    private void UpdateRemovedPair(int removed)
    {
        var analyzer = Analyzer;
        var data = _data;
        var remained = data.RemainedPositions;
        var removable = data.RemovablePairs;
        var checkable = data.CheckablePairs;
        var uncheckable = data.UncheckablePairs;
        var independent = data.IndependentRemovablePairs;
        var r = analyzer.AllPossiblePaiPairs.BitOf(removed);

        var related = analyzer.RelatedWordsByBit[r];
        removable.RemoveWords(related);
        checkable.RemoveWords(related);
        uncheckable.RemoveWords(related);
        independent.RemoveWords(related);

        foreach (var pattern in analyzer.PatternsByBit[r])
        {
            var q = pattern.CheckingBit;
            if (uncheckable.HasBit(q) && remained.IsNotIncludeSomeOf(pattern.OpenCheckPositons))
            {
                uncheckable.ClearBit(q);
                checkable.SetBit(q);
            }
        }

        // Only checkable pairs with a route through the removed tiles are re-tested: walk the set bits of
        // (pairs blocked by r) & checkable; a pair's route mask sits at its rank among the blocked bits.
        var mask = analyzer.BlockedMaskByRemoved[r];
        var routeMasks = analyzer.RouteMasksByRemoved[r];
        var routeWords = analyzer.BlockedRouteWords;
        var wordCount = analyzer.PositionWords;
        var occupied = remained.Words;
        var checkWords = checkable.Words;
        var rank = 0;
        for (var w = 0; w < mask.Length; w++)
        {
            var candidates = mask[w] & checkWords[w];
            while (candidates != 0)
            {
                var low = candidates & (~candidates + 1);
                var b = (w << 6) + BitOperations.TrailingZeroCount(candidates);
                var routesOfB = routeMasks[rank + BitOperations.PopCount(mask[w] & (low - 1))];
                var words = routeWords[b];
                while (routesOfB != 0)
                {
                    var start = BitOperations.TrailingZeroCount(routesOfB) * wordCount;
                    var clear = true;
                    for (var i = 0; i < wordCount; i++)
                    {
                        if ((words[start + i] & occupied[i]) != 0)
                        {
                            clear = false;
                            break;
                        }
                    }
                    if (clear)
                    {
                        removable.SetBit(b);
                        CheckIndependentRemovablePair(data, b);
                        break;
                    }
                    routesOfB &= routesOfB - 1;
                }
                candidates &= candidates - 1;
            }
            rank += BitOperations.PopCount(mask[w]);
        }
        checkable.Remove(removable);
    }

    // b has just become removable: it is independent unless its complement is still on the board and not removable.
    private void CheckIndependentRemovablePair(Data data, int b)
    {
        var c = Analyzer.ComplementBits[b];
        if (c >= 0 && data.RemovablePairs.HasBit(c))
        {
            data.IndependentRemovablePairs.SetBit(b);
            data.IndependentRemovablePairs.SetBit(c);
            return;
        }
        if (c >= 0 && (data.CheckablePairs.HasBit(c) || data.UncheckablePairs.HasBit(c)))
        {
            return;
        }
        data.IndependentRemovablePairs.SetBit(b);
    }
}
