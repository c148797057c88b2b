namespace VarnokPuzzle.Board;

/// <summary>
/// The immutable analysis of one initial layout, shared by every board state of a stage and every
/// search over them: where each kind lies, every same-kind pair with its complement and related pairs,
/// the pairs removable at the start, the candidates that may become removable, their open-check patterns
/// and, for every pair not removable at the start, the tiles that block each of its routes.
/// </summary>
/// <remarks>Built completely in the constructor; afterwards read by any number of threads without locking.</remarks>
public sealed partial class Analyzer
{
    private readonly object _lockObject = new();
    private readonly Pai[,] _paiArray;
    private readonly Dictionary<int, int> _complementPaiPairs = [];
    private readonly Dictionary<int, IntegerSet<PaiPair>> _relatedPaiPairs = [];
    private readonly Dictionary<int, OpenCheckPattern[]> _openCheckPatterns = [];

    /// <summary>Columns of the layout.</summary>
    public int Width { get; }

    /// <summary>Rows of the layout.</summary>
    public int Height { get; }

    /// <summary>Number of tiles / 2.</summary>
    public int RemainStepCount { get; }

    /// <summary>(Height + 2) * 19: the capacity of every position set of the layout.</summary>
    public int PositionMax { get; }

    /// <summary>Number of different kinds present.</summary>
    public int PaiKindCount { get; }

    /// <summary>The cells holding a tile (read-only).</summary>
    public IntegerSet<Position> RemainedPositions { get; }

    /// <summary>Every same-kind pair (read-only); its ascending pair indexes are the index map of all pair sets of the layout.</summary>
    public IntegerSet<PaiPair> AllPossiblePaiPairs { get; private set; } = null!;

    /// <summary>The complements of the diagonal-cross pairs (read-only).</summary>
    public IntegerSet<PaiPair> ComplementDiagonalCrossPairs { get; private set; } = null!;

    /// <summary>Same-kind pairs whose tiles are orthogonal neighbours (read-only).</summary>
    public IntegerSet<PaiPair> NeighborPairs { get; private set; } = null!;

    /// <summary>Pairs removable in the initial layout (read-only).</summary>
    public IntegerSet<PaiPair> RemovablePairs { get; private set; } = null!;

    /// <summary>Removable pairs without a complement or whose complement is removable too (read-only).</summary>
    public IntegerSet<PaiPair> IndependentRemovablePairs { get; private set; } = null!;

    /// <summary>Pairs not removable at the start that are re-tested after removals (read-only).</summary>
    public IntegerSet<PaiPair> CheckablePairs { get; private set; } = null!;

    /// <summary>All other pairs: not removable and not re-tested until an open-check pattern promotes them (read-only).</summary>
    public IntegerSet<PaiPair> UncheckablePairs { get; private set; } = null!;

    /// <summary>Analyses a layout.</summary>
    /// <exception cref="ArgumentException">"Illegal paiArray size or null": null, a cell count not a multiple
    /// of 4, a width outside 2 .. 17 or a height outside 2 .. 11.</exception>
    public Analyzer(Pai[,] paiArray)
    {
        if (paiArray == null || paiArray.Length % 4 != 0
            || paiArray.GetLength(0) < StageSizes.MinLongSideSize || paiArray.GetLength(0) > StageSizes.MaxLongSideSize
            || paiArray.GetLength(1) < StageSizes.MinShortSideSize || paiArray.GetLength(1) > StageSizes.MaxShortSideSize)
        {
            throw new ArgumentException("Illegal paiArray size or null");
        }
        _paiArray = paiArray;
        Width = paiArray.GetLength(0);
        Height = paiArray.GetLength(1);
        PositionMax = Position.GetMaxUseIndex(Width, Height);

        var kinds = CollectPositions(out var remained, out var tileCount);
        RemainedPositions = remained.SetReadOnly();
        RemainStepCount = tileCount / 2;
        PaiKindCount = kinds.Count;

        var groups = AssenblePaiPairs(kinds);
        FindSpecialPairs();
        ConvertRelatedPaiPairs(groups);
        CreateOpenCheckPatterns();
        var candidates = CheckCheckablePairs();
        CreateBlockedRemoveRouteDictionary();
        CheckablePairs = candidates.Remove(RemovablePairs).SetReadOnly();
        UncheckablePairs = AllPossiblePaiPairs.Copy().Remove(RemovablePairs).Remove(CheckablePairs).SetReadOnly();
        BuildRemovalTables();
    }

    /// <summary>Kind of the initial layout at (x, y).</summary>
    public Pai this[int x, int y] => _paiArray[x, y];

    /// <summary>A new empty pair set over the layout's index map.</summary>
    public IntegerSet<PaiPair> CreatePaiPairSet() => AllPossiblePaiPairs.CopyAndClear();

    /// <summary>A new empty position set of capacity <see cref="PositionMax"/>.</summary>
    public IntegerSet<Position> CreatePositionSet() => new(PositionMax);

    /// <summary>The pair itself and every pair of its kind sharing a tile with it (read-only).</summary>
    /// <exception cref="KeyNotFoundException">Not a same-kind pair of the layout.</exception>
    public IntegerSet<PaiPair> GetPaiPairRelatedPairs(int paiPairIndex) => _relatedPaiPairs[paiPairIndex];

    /// <summary>The pair of the other two tiles of a kind of four; -1 for a kind of another count.</summary>
    /// <exception cref="KeyNotFoundException">Not a same-kind pair of the layout.</exception>
    public int GetComplementPair(int paiPairIndex) => _complementPaiPairs[paiPairIndex];

    /// <summary>The tests that promote a pair when <paramref name="removedPaiPairIndex"/> is removed.</summary>
    /// <exception cref="KeyNotFoundException">Not a same-kind pair of the layout.</exception>
    public OpenCheckPattern[] GetOpenCheckPatterns(int removedPaiPairIndex) => _openCheckPatterns[removedPaiPairIndex];

    /// <summary>After the removal it belongs to, <see cref="CheckingPaiPair"/> may have become removable if at
    /// least one cell of <see cref="OpenCheckPositons"/> no longer holds a tile.</summary>
    public sealed class OpenCheckPattern
    {
        internal OpenCheckPattern(int checkingPaiPair, int checkingBit, IntegerSet<Position> openCheckPositons)
        {
            CheckingPaiPair = checkingPaiPair;
            CheckingBit = checkingBit;
            OpenCheckPositons = openCheckPositons;
        }

        /// <summary>The pair index to promote.</summary>
        public int CheckingPaiPair { get; }

        /// <summary>The pair's bit in the layout's pair sets.</summary>
        internal int CheckingBit { get; }

        /// <summary>The cells next to the pair's far tile (read-only).</summary>
        public IntegerSet<Position> OpenCheckPositons { get; }
    }
}
