namespace VarnokPuzzle.Board;

public sealed partial class State
{
    // A state's words as one block (the cells, then the removable, independent, checkable and uncheckable
    // pairs), so a search can walk a path in a reused buffer and make a state object only for a result.

    /// <summary>An up-to-date state over a block of words of the layout (copied).</summary>
    internal State(Analyzer analyzer, ReadOnlySpan<ulong> block)
    {
        Analyzer = analyzer;
        var length = BlockLength(analyzer);
        block.Slice(0, length).CopyTo(AllWords);
        var positions = PositionWords;
        _hashCode = IntegerSet<Position>.ComputeHash(positions);
        _remainingSteps = CountBits(positions) / 2;
        _lazyRemovedPair = PaiPair.NullIndex;
    }

    /// <summary>Words in a block of the layout.</summary>
    internal static int BlockLength(Analyzer analyzer) => analyzer.PositionWords + 4 * analyzer.PairWords;

    /// <summary>Copies this state's block, brought up to date, to the front of <paramref name="block"/>.</summary>
    internal void CopyBlockTo(Span<ulong> block)
    {
        EnsureUpdated();
        AllWords.Slice(0, BlockLength(Analyzer)).CopyTo(block);
    }

    /// <summary>Writes the block of the child after removing the pair of bit <paramref name="bit"/>, which the
    /// caller knows to be removable in <paramref name="parent"/>.</summary>
    internal static void WriteChildBlock(Analyzer analyzer, ReadOnlySpan<ulong> parent, Span<ulong> child, int bit)
    {
        var length = BlockLength(analyzer);
        parent.Slice(0, length).CopyTo(child);
        var pair = analyzer.AllPossiblePaiPairs.Inverter![bit];
        ClearBit(child, PaiPair.GetPositionIndex0(pair));
        ClearBit(child, PaiPair.GetPositionIndex1(pair));
        ApplyRemoval(analyzer, child.Slice(0, length), bit);
    }

    /// <summary>No tile remains in the block.</summary>
    internal static bool IsClearedBlock(Analyzer analyzer, ReadOnlySpan<ulong> block) => IsZero(block.Slice(0, analyzer.PositionWords));

    /// <summary>The block's removable pairs' words.</summary>
    internal static ReadOnlySpan<ulong> RemovableWords(Analyzer analyzer, ReadOnlySpan<ulong> block)
        => block.Slice(analyzer.PositionWords + RemovableClass * analyzer.PairWords, analyzer.PairWords);

    /// <summary>The block's independent removable pairs' words.</summary>
    internal static ReadOnlySpan<ulong> IndependentWords(Analyzer analyzer, ReadOnlySpan<ulong> block)
        => block.Slice(analyzer.PositionWords + IndependentClass * analyzer.PairWords, analyzer.PairWords);

    /// <summary>Some word is not zero.</summary>
    internal static bool AnyBit(ReadOnlySpan<ulong> words) => !IsZero(words);
}
