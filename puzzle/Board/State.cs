namespace VarnokPuzzle.Board;

/// <summary>
/// One board position of a stage: the cells that still hold tiles and, for every same-kind pair still on
/// the board, whether it is removable now, re-tested after removals (checkable) or not yet (uncheckable).
/// A removal never changes a state; it yields a child whose pair classes are brought up to date lazily on
/// first use. Equality and hash go by the remaining cells.
/// </summary>
/// <remarks>Safe to read from any number of threads at once: the lazy update runs once, under the lock of
/// the state's own data, and everything else is immutable.</remarks>
public sealed partial class State : IEquatable<State>
{
    private readonly Data _data;
    private readonly int _hashCode;
    private int _lazyRemovedPair;

    /// <summary>The initial state of a layout; builds its <see cref="Board.Analyzer"/>.</summary>
    /// <exception cref="ArgumentException">"Illegal paiArray size or null" from the analysis.</exception>
    public State(Pai[,] initialArray)
    {
        Analyzer = new Analyzer(initialArray);
        _data = new Data(Analyzer.RemainedPositions);
        _hashCode = _data.RemainedPositions.GetHashCode();
        _lazyRemovedPair = PaiPair.NullIndex;
    }

    /// <summary>The shared analysis of the initial layout.</summary>
    public Analyzer Analyzer { get; }

    /// <summary>The cells that still hold a tile. Shared: never modify it.</summary>
    public IntegerSet<Position> RemainedPositions => _data.RemainedPositions;

    /// <summary>Number of remaining tiles / 2.</summary>
    public int RemainingSteps => _lazyRemovedPair == 0 ? 0 : throw new NotImplementedException();

    /// <summary>No tile remains.</summary>
    public bool IsCleared => throw new NotImplementedException();

    /// <summary>Tiles remain and no pair is removable.</summary>
    public bool IsDeadlocked => throw new NotImplementedException();

    /// <summary>The initial kind at (x, y) when that cell still holds a tile, else NULL.</summary>
    public Pai this[int x, int y] => throw new NotImplementedException();

    /// <summary>Some pair is removable.</summary>
    public bool HasRemovablePairs => throw new NotImplementedException();

    /// <summary>The live set of removable pair indexes, ascending. Shared: never modify it.</summary>
    public IntegerSet<PaiPair> RemovablePairs => throw new NotImplementedException();

    /// <summary>Some removable pair is independent.</summary>
    public bool HasIndependentRemovablePairs => throw new NotImplementedException();

    /// <summary>The live set of independent removable pair indexes, ascending. Shared: never modify it.</summary>
    public IntegerSet<PaiPair> IndependentRemovablePairs => throw new NotImplementedException();

    /// <summary>A new read-only set of the open tiles among the remaining ones.</summary>
    public IntegerSet<Position> OpenPositions => throw new NotImplementedException();

    /// <summary>A new tag over <see cref="RemainedPositions"/>, for caches keyed by board.</summary>
    public Tag StateTag => throw new NotImplementedException();

    /// <summary>A new pair set of every same-kind pair still on the board.</summary>
    public IntegerSet<PaiPair> GetRemainedPairs() => throw new NotImplementedException();

    /// <summary>A new array of the removable pairs in random order.</summary>
    public int[] GetShuffledRemovablePairs() => throw new NotImplementedException();

    /// <summary>A new array of the removable pairs, those a person notices first coming first, with random spread.</summary>
    public int[] GetCognitiveAbilityBasedRemovablePairs() => throw new NotImplementedException();

    /// <summary>One removable pair chosen at random.</summary>
    /// <exception cref="InvalidOperationException">"set is empty" when none is removable.</exception>
    public int GetRandomRemovablePair() => throw new NotImplementedException();

    /// <summary>The child state after removing a pair.</summary>
    /// <param name="removedPair">The pair index.</param>
    /// <param name="force">Skip the removability check (replays of known histories: the caller guarantees
    /// a same-kind pair of the layout whose two tiles remain).</param>
    /// <exception cref="ArgumentException">"Wrong PaiPairIndex" for a pair not removable now, unless forced.</exception>
    public State GetRemovePairState(int removedPair, bool force) => throw new NotImplementedException();

    /// <summary>The corner points of a shortest clear connecting line for the pair on this board: [p0, p1],
    /// [p0, c, p1] or [p0, c1, c2, p1]; empty when no route is clear.</summary>
    /// <exception cref="InvalidOperationException">"{0} is not PaiPair." for a pair that is no same-kind pair of the layout.</exception>
    public List<Position> GetSampleRemoveRoute(int removePair) => throw new NotImplementedException();

    /// <summary>Same remaining board (and, across analyses, the same kinds on it).</summary>
    public bool Equals(State? other) => throw new NotImplementedException();

    /// <inheritdoc/>
    public override bool Equals(object? obj) => obj is State other && Equals(other);

    /// <summary>Hash of the remaining cells.</summary>
    public override int GetHashCode() => _hashCode;

    /// <summary>The remaining layout as board text.</summary>
    public override string ToString() => throw new NotImplementedException();

    private sealed class Data
    {
        public Data(IntegerSet<Position> remainedPositions)
        {
            RemainedPositions = remainedPositions;
        }

        public IntegerSet<Position> RemainedPositions { get; }
    }

    /// <summary>The identity of a state's remaining cells, used as a cache key.</summary>
    public sealed class Tag : IEquatable<Tag>
    {
        private readonly IntegerSet<Position> _remainedPositions;
        private readonly int _hashCode;

        internal Tag(IntegerSet<Position> remainedPositions, int hashCode)
        {
            _remainedPositions = remainedPositions;
            _hashCode = hashCode;
        }

        /// <summary>Remaining tiles / 2.</summary>
        public int RemainingSteps => _remainedPositions.Count / 2;

        /// <summary>The pair removed between this tag's board and <paramref name="tag"/>'s, one removal further.</summary>
        /// <exception cref="InvalidOperationException">"far tag" unless exactly two cells differ.</exception>
        public int GetDiffPair(Tag tag) => throw new NotImplementedException();

        /// <summary>Equal hash and equal cells.</summary>
        public bool Equals(Tag? other) => other is not null && other._hashCode == _hashCode && other._remainedPositions.Equals(_remainedPositions);

        /// <inheritdoc/>
        public override bool Equals(object? obj) => obj is Tag other && Equals(other);

        /// <inheritdoc/>
        public override int GetHashCode() => _hashCode;

        /// <summary>The cells' text.</summary>
        public override string ToString() => _remainedPositions.ToString();
    }
}
