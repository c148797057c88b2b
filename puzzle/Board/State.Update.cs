using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace VarnokPuzzle.Board;

public sealed partial class State
{
    // The mark of a pending removal that one thread is applying now.
    private const int UpdatingIndex = -2;

    // Readers that see the cleared flag read the words without further synchronisation.
    private void EnsureUpdated()
    {
        if (Volatile.Read(ref _lazyRemovedPair) != PaiPair.NullIndex)
        {
            UpdateStateByRemovedPair();
        }
    }

    // The first thread to claim the pending removal applies it; any other waits the few hundred
    // nanoseconds that takes. No lock object: one state is made per search step.
    private void UpdateStateByRemovedPair()
    {
        var spin = new SpinWait();
        while (true)
        {
            var removed = Volatile.Read(ref _lazyRemovedPair);
            if (removed == PaiPair.NullIndex)
            {
                return;
            }
            if (removed != UpdatingIndex && Interlocked.CompareExchange(ref _lazyRemovedPair, UpdatingIndex, removed) == removed)
            {
                try
                {
                    var from = Analyzer.PositionWords;
                    var to = from + 4 * Analyzer.PairWords;
                    _parent!.AllWords[from..to].CopyTo(AllWords[from..to]);
                    ApplyRemoval(Analyzer, AllWords[..to], Analyzer.AllPossiblePaiPairs.BitOf(removed));
                }
                catch
                {
                    // Left pending: the next reader tries again and meets the same fault.
                    Volatile.Write(ref _lazyRemovedPair, removed);
                    throw;
                }
                _parent = null;
                Volatile.Write(ref _lazyRemovedPair, PaiPair.NullIndex);
                return;
            }
            spin.SpinOnce();
        }
    }

    // Applies one removal to the copied pair classes from the analysis tables: drop the pairs that shared a
    // tile with it, promote pairs whose route may now leave a freed cell, and re-test the checkable pairs
    // on exactly the routes the removed tiles blocked (removability only grows as tiles leave).
    // The block is a state's words (cells, then the four pair classes) whose cells already lack the pair.
    internal static void ApplyRemoval(Analyzer analyzer, Span<ulong> block, int r)
    {
        var p = analyzer.PositionWords;
        var pw = analyzer.PairWords;
        var removable = block.Slice(p + RemovableClass * pw, pw);
        var independent = block.Slice(p + IndependentClass * pw, pw);
        var checkable = block.Slice(p + CheckableClass * pw, pw);
        var uncheckable = block.Slice(p + UncheckableClass * pw, pw);

        // Everything the removal reads of the analysis lies in one run of words (see Analyzer.RemovalWords).
        ReadOnlySpan<ulong> table = analyzer.RemovalWords;
        var at = analyzer.RemovalStarts[r];
        var related = table.Slice(at, pw);
        var mask = table.Slice(at + pw, pw);
        at += 2 * pw;
        for (var i = 0; i < pw; i++)
        {
            var keep = ~related[i];
            removable[i] &= keep;
            checkable[i] &= keep;
            uncheckable[i] &= keep;
            independent[i] &= keep;
        }

        // The cells as two vectors (portable to every vector unit): the words after them in the block meet
        // only the tables' zero padding.
        ReadOnlySpan<ulong> cellWords = block;
        var cellsLow = Vector128.Create(cellWords);
        var cellsHigh = Vector128.Create(cellWords.Slice(2));
        const int stride = Analyzer.CellStride;
        var patternEnd = at + analyzer.PatternCounts[r] * (1 + stride);
        for (; at < patternEnd; at += 1 + stride)
        {
            var q = (int)table[at];

            // Some cell of the pattern no longer holds a tile.
            if (HasBit(uncheckable, q) && !IsWithin(table.Slice(at + 1, stride), cellsLow, cellsHigh))
            {
                ClearBit(uncheckable, q);
                SetBit(checkable, q);
            }
        }

        // Only checkable pairs with a route through the removed tiles are re-tested: walk the set bits of
        // (pairs blocked by r) & checkable; a pair's route mask sits at its rank among the blocked bits.
        var routeMasks = table.Slice(at);
        ReadOnlySpan<ulong> routeWords = analyzer.BlockingWords;
        var routeStarts = analyzer.BlockingStarts;
        var rank = 0;
        for (var w = 0; w < pw; w++)
        {
            var candidates = mask[w] & checkable[w];
            while (candidates != 0)
            {
                var low = candidates & (~candidates + 1);
                var b = (w << 6) + BitOperations.TrailingZeroCount(candidates);
                var routesOfB = routeMasks[rank + BitOperations.PopCount(mask[w] & (low - 1))];
                var words = routeWords.Slice(routeStarts[b]);
                while (routesOfB != 0)
                {
                    var start = BitOperations.TrailingZeroCount(routesOfB) * stride;
                    if (IsDisjoint(words.Slice(start, stride), cellsLow, cellsHigh))
                    {
                        SetBit(removable, b);
                        CheckIndependentRemovablePair(analyzer, b, removable, independent, checkable, uncheckable);
                        break;
                    }
                    routesOfB &= routesOfB - 1;
                }
                candidates &= candidates - 1;
            }
            rank += BitOperations.PopCount(mask[w]);
        }
        for (var i = 0; i < checkable.Length; i++)
        {
            checkable[i] &= ~removable[i];
        }
    }

    // No cell of the set (CellStride words) holds a tile.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool IsDisjoint(ReadOnlySpan<ulong> set, Vector128<ulong> cellsLow, Vector128<ulong> cellsHigh)
        => ((Vector128.Create(set) & cellsLow) | (Vector128.Create(set.Slice(2)) & cellsHigh)) == Vector128<ulong>.Zero;

    // Every cell of the set (CellStride words) still holds a tile.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool IsWithin(ReadOnlySpan<ulong> set, Vector128<ulong> cellsLow, Vector128<ulong> cellsHigh)
        => (Vector128.AndNot(Vector128.Create(set), cellsLow) | Vector128.AndNot(Vector128.Create(set.Slice(2)), cellsHigh)) == Vector128<ulong>.Zero;

    // b has just become removable: it is independent unless its complement is still on the board and not removable.
    private static void CheckIndependentRemovablePair(Analyzer analyzer, int b, ReadOnlySpan<ulong> removable, Span<ulong> independent,
        ReadOnlySpan<ulong> checkable, ReadOnlySpan<ulong> uncheckable)
    {
        var c = analyzer.ComplementBits[b];
        if (c >= 0 && HasBit(removable, c))
        {
            SetBit(independent, b);
            SetBit(independent, c);
            return;
        }
        if (c >= 0 && (HasBit(checkable, c) || HasBit(uncheckable, c)))
        {
            return;
        }
        SetBit(independent, b);
    }
}
