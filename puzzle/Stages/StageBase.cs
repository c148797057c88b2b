using VarnokPuzzle.Board;

namespace VarnokPuzzle.Stages;

/// <summary>
/// The behaviour of every stage: its initial layout, the chain of board states reached so far, the
/// removal history, and what is known of its solvability. Derived classes only supply the initial layout.
/// </summary>
/// <remarks>
/// Portrait sizes twelve cells high are held transposed inside, because the engine's position sets
/// cannot hold their frame; positions and pairs are transposed on the way in and out, so the interface
/// always speaks display orientation.
/// </remarks>
public abstract partial class StageBase : IStage
{
    private StageSize _ss_;
    private bool _ir_;
    private double _sr_;

    // One more state than history entries: state i+1 is state i with history entry i removed.
    private readonly List<State> _states = new();
    private readonly List<PaiPair> _removeHistory = new();
    // Written by search workers, read by the stage's own thread.
    private volatile PaiPair[]? _sampleSolveRoute;

    /// <summary>Creates a stage without layout, not searched, rate 0, without sample.</summary>
    protected StageBase()
    {
    }

    /// <inheritdoc />
    public StageSize StageSize
    {
        get => _ss_;
        protected set => _ss_ = value;
    }

    /// <summary>The solve rate has been computed, or was given at creation.</summary>
    public bool IsSearched
    {
        get => _ir_;
        protected set => _ir_ = value;
    }

    /// <summary>Estimated probability in [0, 1] that a player clears the initial layout.</summary>
    public double SolveRate
    {
        get => _sr_;
        protected set => _sr_ = value;
    }

    /// <summary>Searched, and the solve rate is above 0.</summary>
    public bool IsSolvable => IsSearched && SolveRate > 0;

    /// <summary>The number of pairs removed so far.</summary>
    public int Step => _removeHistory.Count;

    /// <summary>The number of pairs of tiles left on the present board.</summary>
    public virtual int RemainingSteps => PresentState.RemainingSteps;

    /// <inheritdoc />
    public virtual bool IsCleared => PresentState.IsCleared;

    /// <inheritdoc />
    public virtual bool IsDeadlocked => PresentState.IsDeadlocked;

    /// <inheritdoc />
    public virtual bool IsInitialState => _states.Count == 1;

    /// <inheritdoc />
    public virtual IReadOnlyList<PaiPair> RemovablePairs
    {
        get
        {
            var result = new List<PaiPair>();
            foreach (int index in PresentState.RemovablePairs)
            {
                result.Add(ToDisplay(index));
            }
            return result;
        }
    }

    /// <inheritdoc />
    public virtual IReadOnlyList<PaiPair> RemainedPairs
    {
        get
        {
            var result = new List<PaiPair>();
            foreach (int index in PresentState.GetRemainedPairs())
            {
                result.Add(ToDisplay(index));
            }
            return result;
        }
    }

    /// <inheritdoc />
    public virtual IReadOnlyList<Position> OpenPositions
    {
        get
        {
            var result = new List<Position>();
            foreach (int index in PresentState.OpenPositions)
            {
                result.Add(ToDisplayPosition(index));
            }
            return result;
        }
    }

    /// <inheritdoc />
    public virtual Pai this[int x, int y] => ReadCell(PresentState, x, y);

    /// <inheritdoc />
    public virtual Pai this[Position position] => position is null ? Pai.NULL : this[position.X, position.Y];

    /// <inheritdoc />
    public virtual Pai GetInitialPai(Position position) =>
        position is null ? Pai.NULL : GetInitialPai(position.X, position.Y);

    /// <summary>The kind at a cell of the initial layout; <see cref="Pai.NULL"/> for margin cells.</summary>
    public virtual Pai GetInitialPai(int x, int y) => ReadCell(_states[0], x, y);

    /// <inheritdoc />
    public virtual PaiPair[] GetRemovedPairs() => _removeHistory.ToArray();

    /// <inheritdoc />
    public virtual bool RemoveIfPossible(PaiPair pair)
    {
        ArgumentNullException.ThrowIfNull(pair);
        int index = CanonicalizedPaiPair(pair)!.Index;
        State present = PresentState;
        // A scan rather than a set lookup: the pair set only knows the layout's same-kind pairs, and a tap
        // may pair any two cells.
        if (!present.RemovablePairs.Any(removable => removable == index))
        {
            return false;
        }
        _states.Add(present.GetRemovePairState(index, false));
        _removeHistory.Add(pair);
        return true;
    }

    /// <inheritdoc />
    public virtual bool Remove(PaiPair pair)
    {
        ArgumentNullException.ThrowIfNull(pair);
        int index = CanonicalizedPaiPair(pair)!.Index;
        _states.Add(PresentState.GetRemovePairState(index, true));
        _removeHistory.Add(pair);
        return true;
    }

    /// <inheritdoc />
    public virtual PaiPair? StepBack()
    {
        if (_removeHistory.Count == 0)
        {
            return null;
        }
        PaiPair last = _removeHistory[^1];
        _removeHistory.RemoveAt(_removeHistory.Count - 1);
        _states.RemoveAt(_states.Count - 1);
        return last;
    }

    /// <summary>Back to the initial board; the solve rate, its flag and the sample stay.</summary>
    public virtual void Reset()
    {
        _removeHistory.Clear();
        _states.RemoveRange(1, _states.Count - 1);
    }

    /// <inheritdoc />
    public virtual IReadOnlyList<Position> GetSampleRemoveRoute(PaiPair pair)
    {
        ArgumentNullException.ThrowIfNull(pair);
        var result = new List<Position>();
        foreach (Position position in PresentState.GetSampleRemoveRoute(CanonicalizedPaiPair(pair)!.Index))
        {
            result.Add(IsNeedPortraitTreat ? position.Transpose() : position);
        }
        // Transposing can swap which tile has the lower index; the line still starts at the pair's first tile.
        if (result.Count > 0 && !ReferenceEquals(result[0], pair.Position0))
        {
            result.Reverse();
        }
        return result;
    }

    /// <summary>
    /// Sets the initial layout, indexed [x, y] in display orientation, and empties the history.
    /// </summary>
    /// <exception cref="ArgumentException">The layout's sides differ from the size's.</exception>
    protected void SetInitialState(StageSize stageSize, Pai[,] layout)
    {
        ArgumentNullException.ThrowIfNull(layout);
        if (layout.GetLength(0) != StageSizes.GetWidth(stageSize) || layout.GetLength(1) != StageSizes.GetHeight(stageSize))
        {
            throw new ArgumentException();
        }
        StageSize = stageSize;
        Pai[,] held = IsNeedPortraitTreat ? Pais.Transpose(layout) : layout;
        _states.Clear();
        _removeHistory.Clear();
        _states.Add(new State(held));
    }

    /// <summary>
    /// Replays a stored history of pair indexes (display orientation), each tested for removability.
    /// </summary>
    /// <exception cref="InvalidOperationException">An entry is not removable at its turn.</exception>
    internal void ReplayStoredHistory(IEnumerable<int> pairIndexes)
    {
        foreach (int pairIndex in pairIndexes)
        {
            PaiPair? pair = TryGetStoredPair(pairIndex);
            if (pair is null || !RemoveIfPossible(pair))
            {
                throw new InvalidOperationException("old serialization ?");
            }
        }
    }

    /// <summary>The sample held now (display orientation), or null; for the stages' own tests.</summary>
    internal PaiPair[]? HeldSample => _sampleSolveRoute;

    /// <summary>The state list, for the stages' own tests.</summary>
    internal IReadOnlyList<State> States => _states;

    private State PresentState => _states[^1];

    private bool IsNeedPortraitTreat => StageSizes.IsKeptTransposed(_ss_);

    private Position? CanonicalizedPosition(Position? position) =>
        position is null ? null : IsNeedPortraitTreat ? position.Transpose() : position;

    private PaiPair? CanonicalizedPaiPair(PaiPair? pair) =>
        pair is null ? null : IsNeedPortraitTreat ? pair.Transpose() : pair;

    private PaiPair ToDisplay(int heldPairIndex)
    {
        PaiPair pair = ((PaiPair?)heldPairIndex)!;
        return IsNeedPortraitTreat ? pair.Transpose() : pair;
    }

    private Position ToDisplayPosition(int heldPositionIndex)
    {
        Position position = ((Position?)heldPositionIndex)!;
        return IsNeedPortraitTreat ? position.Transpose() : position;
    }

    private PaiPair[] ToDisplayPairs(IEnumerable<int> heldPairIndexes) => heldPairIndexes.Select(i => ToDisplay(i)).ToArray();

    private Pai ReadCell(State state, int x, int y)
    {
        if (x < 0 || y < 0 || x >= StageSizes.GetWidth(_ss_) || y >= StageSizes.GetHeight(_ss_))
        {
            return Pai.NULL;
        }
        Position held = CanonicalizedPosition(Position.Get(x, y))!;
        return state[held.X, held.Y];
    }

    // A stored index stands for a pair only when it packs two distinct cells of the frame in order.
    private static PaiPair? TryGetStoredPair(int pairIndex)
    {
        if (pairIndex < 0)
        {
            return null;
        }
        int p0 = PaiPair.GetPositionIndex0(pairIndex);
        int p1 = PaiPair.GetPositionIndex1(pairIndex);
        if (p0 >= p1 || p1 >= Position.MaxIndex)
        {
            return null;
        }
        return (PaiPair?)pairIndex;
    }
}
