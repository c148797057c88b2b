namespace VarnokPuzzle.Board;

/// <summary>
/// One board position of a stage: the cells that still hold tiles and, for every same-kind pair still on
/// the board, whether it is removable now, re-tested after removals (checkable) or not yet (uncheckable).
/// A removal never changes a state; it yields a child whose pair classes are brought up to date lazily on
/// first use. Equality and hash go by the remaining cells.
/// </summary>
/// <remarks>Safe to read from any number of threads at once: the lazy update runs once, under the lock of
/// the state's own data, and is published before any reader sees the state as up to date.</remarks>
public sealed partial class State : IEquatable<State>
{
    private readonly Data _data;
    private readonly int _hashCode;
    private readonly int _remainingSteps;

    // The removal that made this state and whose effect on the pair classes is still pending; NullIndex
    // once the state is up to date. Written last by the update (release), read with acquire.
    private int _lazyRemovedPair;

    /// <summary>The initial state of a layout; builds its <see cref="Board.Analyzer"/>.</summary>
    /// <exception cref="ArgumentException">"Illegal paiArray size or null" from the analysis.</exception>
    public State(Pai[,] initialArray)
    {
        Analyzer = new Analyzer(initialArray);
        _data = new Data(Analyzer.RemainedPositions, Analyzer.CheckablePairs, Analyzer.UncheckablePairs,
            Analyzer.RemovablePairs, Analyzer.IndependentRemovablePairs);
        _hashCode = _data.RemainedPositions.GetHashCode();
        _remainingSteps = _data.RemainedPositions.Count / 2;
        _lazyRemovedPair = PaiPair.NullIndex;
    }

    private State(Analyzer analyzer, Data data, int lazyRemovedPair)
    {
        if (data.IsReadOnly)
        {
            throw new ArgumentException("data must be writable.");
        }
        Analyzer = analyzer;
        _data = data;
        _hashCode = data.RemainedPositions.GetHashCode();
        _remainingSteps = data.RemainedPositions.Count / 2;
        _lazyRemovedPair = lazyRemovedPair;
    }

    /// <summary>The shared analysis of the initial layout.</summary>
    public Analyzer Analyzer { get; }

    /// <summary>The cells that still hold a tile. Shared: never modify it.</summary>
    public IntegerSet<Position> RemainedPositions => _data.RemainedPositions;

    /// <summary>Number of remaining tiles / 2.</summary>
    public int RemainingSteps => _remainingSteps;

    /// <summary>No tile remains.</summary>
    public bool IsCleared => _data.RemainedPositions.IsEmpty;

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
            return _data.RemainedPositions.HasBit(Position.GetIndex(x, y)) ? Analyzer[x, y] : Pai.NULL;
        }
    }

    /// <summary>Some pair is removable.</summary>
    public bool HasRemovablePairs => !Updated().RemovablePairs.IsEmpty;

    /// <summary>The live set of removable pair indexes, ascending. Shared: never modify it.</summary>
    public IntegerSet<PaiPair> RemovablePairs => Updated().RemovablePairs;

    /// <summary>Some removable pair is independent.</summary>
    public bool HasIndependentRemovablePairs => !Updated().IndependentRemovablePairs.IsEmpty;

    /// <summary>The live set of independent removable pair indexes, ascending. Shared: never modify it.</summary>
    public IntegerSet<PaiPair> IndependentRemovablePairs => Updated().IndependentRemovablePairs;

    /// <summary>The live set of pairs re-tested after removals (diagnostics and tests).</summary>
    internal IntegerSet<PaiPair> CheckablePairs => Updated().CheckablePairs;

    /// <summary>The live set of pairs not re-tested until promoted (diagnostics and tests).</summary>
    internal IntegerSet<PaiPair> UncheckablePairs => Updated().UncheckablePairs;

    /// <summary>A new read-only set of the open tiles among the remaining ones.</summary>
    public IntegerSet<Position> OpenPositions => Analyzer.GetOpenPosition(_data.RemainedPositions);

    /// <summary>A new tag over <see cref="RemainedPositions"/>, for caches keyed by board.</summary>
    public Tag StateTag => new(_data.RemainedPositions, _hashCode);

    /// <summary>A new pair set of every same-kind pair still on the board.</summary>
    public IntegerSet<PaiPair> GetRemainedPairs()
    {
        var data = Updated();
        return data.RemovablePairs.Copy().Add(data.CheckablePairs).Add(data.UncheckablePairs);
    }

    /// <summary>One removable pair chosen at random.</summary>
    /// <exception cref="InvalidOperationException">"set is empty" when none is removable.</exception>
    public int GetRandomRemovablePair() => Updated().RemovablePairs.GetRandomValue();

    /// <summary>The child state after removing a pair. Only the child's remaining cells are computed now;
    /// its pair classes follow on first use.</summary>
    /// <param name="removedPair">The pair index.</param>
    /// <param name="force">Skip the removability check (replays of known histories: the caller guarantees
    /// a same-kind pair of the layout whose two tiles remain).</param>
    /// <exception cref="ArgumentException">"Wrong PaiPairIndex" for a pair not removable now, unless forced.</exception>
    public State GetRemovePairState(int removedPair, bool force)
    {
        var data = Updated();
        if (!force && !(data.RemovablePairs.TryGetBit(removedPair, out var bit) && data.RemovablePairs.HasBit(bit)))
        {
            throw new ArgumentException("Wrong PaiPairIndex");
        }
        var positions = data.RemainedPositions.Copy();
        positions.ClearBit(PaiPair.GetPositionIndex0(removedPair));
        positions.ClearBit(PaiPair.GetPositionIndex1(removedPair));
        return new State(Analyzer, data.LazyCopy(positions), removedPair);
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
        if (_hashCode != other._hashCode || !_data.RemainedPositions.Equals(other._data.RemainedPositions))
        {
            return false;
        }
        return ReferenceEquals(Analyzer, other.Analyzer)
            || Pais.PaiArrayEquals(Analyzer.GetRemainedPaiArray(_data.RemainedPositions),
                other.Analyzer.GetRemainedPaiArray(other._data.RemainedPositions));
    }

    /// <inheritdoc/>
    public override bool Equals(object? obj) => obj is State other && Equals(other);

    /// <summary>Hash of the remaining cells.</summary>
    public override int GetHashCode() => _hashCode;

    /// <summary>The remaining layout as board text.</summary>
    public override string ToString() => Pais.PaiArray2String(Analyzer.GetRemainedPaiArray(_data.RemainedPositions));
}
