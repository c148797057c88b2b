using System.Numerics;
using System.Runtime.CompilerServices;

namespace VarnokPuzzle.Board;

public sealed partial class State
{
    // The pair classes in the order their words follow the cells' words.
    private const int RemovableClass = 0;
    private const int IndependentClass = 1;
    private const int CheckableClass = 2;
    private const int UncheckableClass = 3;

    // Every word of the block; a layout uses the first PositionWords + 4 * PairWords.
    private Span<ulong> AllWords => _words;

    private ReadOnlySpan<ulong> PositionWords => AllWords.Slice(0, Analyzer.PositionWords);

    // The words of one pair class as they are now: callers bring the state up to date first.
    private Span<ulong> PairWords(int pairClass)
    {
        var w = Analyzer.PairWords;
        return AllWords.Slice(Analyzer.PositionWords + pairClass * w, w);
    }

    // The pair class with the pending removal applied.
    private ReadOnlySpan<ulong> Updated(int pairClass)
    {
        EnsureUpdated();
        return PairWords(pairClass);
    }

    // The set object of a pair class, made once after the update; the words never change afterwards,
    // so the copy is as live as the words themselves.
    private IntegerSet<PaiPair> PairView(int pairClass)
    {
        EnsureUpdated();
        ref var slot = ref GetViews().Slot(pairClass);
        return Volatile.Read(ref slot)
            ?? Publish(ref slot, Analyzer.AllPossiblePaiPairs.CopyAndClear(), Analyzer.PositionWords + pairClass * Analyzer.PairWords);
    }

    private Views GetViews()
    {
        var views = Volatile.Read(ref _views);
        if (views != null)
        {
            return views;
        }
        var created = new Views();
        return Interlocked.CompareExchange(ref _views, created, null) ?? created;
    }

    // Fills an empty set from the words at offset and publishes it; a set another thread published first wins.
    private IntegerSet<T> Publish<T>(ref IntegerSet<T>? slot, IntegerSet<T> empty, int offset)
    {
        var words = empty.Words;
        AllWords.Slice(offset, words.Length).CopyTo(words);
        return Interlocked.CompareExchange(ref slot, empty, null) ?? empty;
    }

    private static bool IsZero(ReadOnlySpan<ulong> words)
    {
        foreach (var word in words)
        {
            if (word != 0)
            {
                return false;
            }
        }
        return true;
    }

    private static int CountBits(ReadOnlySpan<ulong> words)
    {
        var count = 0;
        foreach (var word in words)
        {
            count += BitOperations.PopCount(word);
        }
        return count;
    }

    private static bool HasBit(ReadOnlySpan<ulong> words, int bit)
        => (words[bit >> IntegerSet<Position>.CELL_INDEX_SHIFT] & (1UL << bit)) != 0;

    private static void SetBit(Span<ulong> words, int bit)
        => words[bit >> IntegerSet<Position>.CELL_INDEX_SHIFT] |= 1UL << bit;

    private static void ClearBit(Span<ulong> words, int bit)
        => words[bit >> IntegerSet<Position>.CELL_INDEX_SHIFT] &= ~(1UL << bit);

    // Room for the largest layout: a position set and four pair sets of at most 256 bits each.
    [InlineArray(Length)]
    private struct WordBlock
    {
        public const int Length = 5 * IntegerSet<Position>.MAX_SIZE / IntegerSet<Position>.CELL_SIZE;

        private ulong _element;
    }

    // The set objects a state has handed out; null until first asked for.
    private sealed class Views
    {
        public IntegerSet<Position>? Positions;
        public IntegerSet<PaiPair>? Removable;
        public IntegerSet<PaiPair>? Independent;
        public IntegerSet<PaiPair>? Checkable;
        public IntegerSet<PaiPair>? Uncheckable;

        public ref IntegerSet<PaiPair>? Slot(int pairClass)
        {
            switch (pairClass)
            {
                case RemovableClass:
                    return ref Removable;
                case IndependentClass:
                    return ref Independent;
                case CheckableClass:
                    return ref Checkable;
                default:
                    return ref Uncheckable;
            }
        }
    }
}
