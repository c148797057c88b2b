namespace VarnokPuzzle.Board;

/// <summary>
/// One board position of a stage: the cells that still hold tiles and, for every same-kind pair still on
/// the board, whether it is removable now, re-tested after removals (checkable) or not yet (uncheckable).
/// A removal never changes a state; it yields a child whose pair classes are brought up to date lazily on
/// first use. Equality and hash go by the remaining cells.
/// </summary>
/// <remarks>Safe to read from any number of threads at once: the lazy update runs once, by the first reader
/// that claims it, and is published before any reader sees the state as up to date.</remarks>
public sealed partial class State : IEquatable<State>
{
    private readonly int _hashCode;
    private readonly int _remainingSteps;

    // The removal that made this state and whose effect on the pair classes is still pending; NullIndex
    // once the state is up to date, UpdatingIndex while one thread applies it. Written last by the update
    // (release), read with acquire.
    private int _lazyRemovedPair;

    // The parent (up to date, its pair classes final) while the update is pending, then null.
    private State? _parent;

    // Set objects handed out by the public members, made on first request (the hot paths read words).
    private Views? _views;

    // The whole state inside the object, because searches make one state per step: the remaining cells'
    // words, then the words of the removable, independent removable, checkable and uncheckable pairs.
    // A pending child holds only its cells until the update fills the rest.
    private WordBlock _words;

    /// <summary>The initial state of a layout; builds its <see cref="Board.Analyzer"/>.</summary>
    /// <exception cref="ArgumentException">"Illegal paiArray size or null" from the analysis.</exception>
    public State(Pai[,] initialArray)
    {
        Analyzer = new Analyzer(initialArray);
        var p = Analyzer.PositionWords;
        var w = Analyzer.PairWords;
        if (p + 4 * w > WordBlock.Length)
        {
            throw new InvalidOperationException("layout needs more words than a state holds.");
        }
        Span<ulong> words = _words;
        Analyzer.RemainedPositions.Words.AsSpan().CopyTo(words.Slice(0, p));
        Analyzer.RemovablePairs.Words.AsSpan().CopyTo(words.Slice(p, w));
        Analyzer.IndependentRemovablePairs.Words.AsSpan().CopyTo(words.Slice(p + w, w));
        Analyzer.CheckablePairs.Words.AsSpan().CopyTo(words.Slice(p + 2 * w, w));
        Analyzer.UncheckablePairs.Words.AsSpan().CopyTo(words.Slice(p + 3 * w, w));
        _views = new Views
        {
            Positions = Analyzer.RemainedPositions,
            Removable = Analyzer.RemovablePairs,
            Independent = Analyzer.IndependentRemovablePairs,
            Checkable = Analyzer.CheckablePairs,
            Uncheckable = Analyzer.UncheckablePairs,
        };
        _hashCode = IntegerSet<Position>.ComputeHash(PositionWords);
        _remainingSteps = Analyzer.RemainedPositions.Count / 2;
        _lazyRemovedPair = PaiPair.NullIndex;
    }

    // The pending child of an up-to-date parent: the parent's cells without the removed pair's two.
    private State(State parent, int removedPair)
    {
        Analyzer = parent.Analyzer;
        Span<ulong> positions = ((Span<ulong>)_words).Slice(0, Analyzer.PositionWords);
        parent.PositionWords.CopyTo(positions);
        ClearBit(positions, PaiPair.GetPositionIndex0(removedPair));
        ClearBit(positions, PaiPair.GetPositionIndex1(removedPair));
        _parent = parent;
        _hashCode = IntegerSet<Position>.ComputeHash(positions);
        _remainingSteps = CountBits(positions) / 2;
        _lazyRemovedPair = removedPair;
    }

    /// <summary>The shared analysis of the initial layout.</summary>
    public Analyzer Analyzer { get; }

    /// <summary>The cells that still hold a tile. Shared: never modify it.</summary>
    public IntegerSet<Position> RemainedPositions
    {
        get
        {
            var views = GetViews();
            return Volatile.Read(ref views.Positions) ?? Publish(ref views.Positions, Analyzer.RemainedPositions.CopyAndClear(), 0);
        }
    }

    /// <summary>Number of remaining tiles / 2.</summary>
    public int RemainingSteps => _remainingSteps;

    /// <summary>No tile remains.</summary>
    public bool IsCleared => IsZero(PositionWords);

    /// <summary>Tiles remain and no pair is removable.</summary>
    public bool IsDeadlocked => !IsCleared && !HasRemovablePairs;

    /// <summary>The initial kind at (x, y) when that cell still holds a tile, else NULL (also for margin cells).</summary>
    public Pai this[int x, int y]
    {
        get
        {
            if ((uint)x >= (uint)Analyzer.Width || (uint)y >= (uint)Analyzer.Height)
            {
                return Pai.NULL;
            }
            return HasBit(PositionWords, Position.GetIndex(x, y)) ? Analyzer[x, y] : Pai.NULL;
        }
    }

    /// <summary>Some pair is removable.</summary>
    public bool HasRemovablePairs => !IsZero(Updated(RemovableClass));

    /// <summary>The live set of removable pair indexes, ascending. Shared: never modify it.</summary>
    public IntegerSet<PaiPair> RemovablePairs => PairView(RemovableClass);

    /// <summary>Some removable pair is independent.</summary>
    public bool HasIndependentRemovablePairs => !IsZero(Updated(IndependentClass));

    /// <summary>The live set of independent removable pair indexes, ascending. Shared: never modify it.</summary>
    public IntegerSet<PaiPair> IndependentRemovablePairs => PairView(IndependentClass);

    /// <summary>The live set of pairs re-tested after removals (diagnostics and tests).</summary>
    internal IntegerSet<PaiPair> CheckablePairs => PairView(CheckableClass);

    /// <summary>The live set of pairs not re-tested until promoted (diagnostics and tests).</summary>
    internal IntegerSet<PaiPair> UncheckablePairs => PairView(UncheckableClass);

    /// <summary>A new read-only set of the open tiles among the remaining ones.</summary>
    public IntegerSet<Position> OpenPositions => Analyzer.GetOpenPosition(RemainedPositions);

    /// <summary>A new tag over <see cref="RemainedPositions"/>, for caches keyed by board.</summary>
    public Tag StateTag => new(this);

    /// <summary>A new pair set of every same-kind pair still on the board.</summary>
    public IntegerSet<PaiPair> GetRemainedPairs()
    {
        var removable = Updated(RemovableClass);
        var checkable = PairWords(CheckableClass);
        var uncheckable = PairWords(UncheckableClass);
        var set = Analyzer.CreatePaiPairSet();
        var words = set.Words;
        for (var i = 0; i < words.Length; i++)
        {
            words[i] = removable[i] | checkable[i] | uncheckable[i];
        }
        return set;
    }

    /// <summary>One removable pair chosen at random.</summary>
    /// <exception cref="InvalidOperationException">"set is empty" when none is removable.</exception>
    public int GetRandomRemovablePair() => RemovablePairs.GetRandomValue();

    /// <summary>The child state after removing a pair. Only the child's remaining cells are computed now;
    /// its pair classes follow on first use.</summary>
    /// <param name="removedPair">The pair index.</param>
    /// <param name="force">Skip the removability check (replays of known histories: the caller guarantees
    /// a same-kind pair of the layout whose two tiles remain).</param>
    /// <exception cref="ArgumentException">"Wrong PaiPairIndex" for a pair not removable now, unless forced.</exception>
    public State GetRemovePairState(int removedPair, bool force)
    {
        var removable = Updated(RemovableClass);
        if (!force && !(Analyzer.AllPossiblePaiPairs.TryGetBit(removedPair, out var bit) && HasBit(removable, bit)))
        {
            throw new ArgumentException("Wrong PaiPairIndex");
        }
        return new State(this, removedPair);
    }

    /// <summary>Same remaining board (and, across analyses, the same kinds on it).</summary>
    public bool Equals(State? other)
    {
        if (other is null)
        {
            return false;
        }
        if (ReferenceEquals(this, other))
        {
            return true;
        }
        if (_hashCode != other._hashCode
            || Analyzer.RemainedPositions.Size != other.Analyzer.RemainedPositions.Size
            || !PositionWords.SequenceEqual(other.PositionWords))
        {
            return false;
        }
        return ReferenceEquals(Analyzer, other.Analyzer)
            || Pais.PaiArrayEquals(Analyzer.GetRemainedPaiArray(RemainedPositions),
                other.Analyzer.GetRemainedPaiArray(other.RemainedPositions));
    }

    /// <inheritdoc/>
    public override bool Equals(object? obj) => obj is State other && Equals(other);

    /// <summary>Hash of the remaining cells.</summary>
    public override int GetHashCode() => _hashCode;

    /// <summary>The remaining layout as board text.</summary>
    public override string ToString() => Pais.PaiArray2String(Analyzer.GetRemainedPaiArray(RemainedPositions));
}
