namespace VarnokPuzzle.Board;

public sealed partial class Analyzer
{
    /// <summary>
    /// The candidate routes of a same-kind pair as cell sets. Fast form: null when the pair is removable
    /// over <paramref name="remainedPositions"/>, else the distinct sets of tiles blocking its routes. Full
    /// form: the distinct cell sets of all candidate routes, margin included.
    /// </summary>
    public List<IntegerSet<Position>>? PickupBlockingPositions(IntegerSet<Position> remainedPositions, int targetPair, bool isFast = true)
        => throw new NotImplementedException();

    /// <summary>The full form for a pair of the layout.</summary>
    /// <exception cref="KeyNotFoundException">Not a same-kind pair of the layout.</exception>
    public List<IntegerSet<Position>> GetAllRemoveRoutePositions(int paiPairIndex) => throw new NotImplementedException();

    /// <summary>Adds every cell from start to end, both included; the two lie on one row or one column.</summary>
    public static void SetPositionLine(IntegerSet<Position> positions, int start, int end) => throw new NotImplementedException();

    /// <summary>A new layout holding the initial kind at every board cell of the set, NULL elsewhere.</summary>
    public Pai[,] GetRemainedPaiArray(IntegerSet<Position> remainedPositions) => throw new NotImplementedException();

    /// <summary>A new read-only set of the open tiles: on the board edge, or next to an empty or same-kind cell.</summary>
    public IntegerSet<Position> GetOpenPosition(IntegerSet<Position> remainedPositions) => throw new NotImplementedException();
}
