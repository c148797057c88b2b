using VarnokPuzzle.Board;

namespace VarnokPuzzle.Stages;

/// <summary>
/// A stage whose initial layout is generated from a layout seed and a kind-shuffle seed, so that the two
/// seeds (not the layout) are what the seed stock, the daily challenge and a stored game keep.
/// </summary>
public sealed class MinedStage : StageBase
{
    private readonly int _sd_;
    private readonly int _sf_;

    /// <summary>The stage of the seeds with a known solve rate: marked searched.</summary>
    public MinedStage(StageSize stageSize, int seed, int shuffleSeed, double solveRate)
        : this(stageSize, seed, shuffleSeed)
    {
        SolveRate = solveRate;
        IsSearched = true;
    }

    /// <summary>The stage of the seeds, not searched, rate 0; rate it with <see cref="StageBase.SearchSolveRateAsync"/>.</summary>
    /// <param name="shuffleSeed">0 for no kind shuffle.</param>
    public MinedStage(StageSize stageSize, int seed, int shuffleSeed)
    {
        _sd_ = seed;
        _sf_ = shuffleSeed;
        SetInitialState(stageSize, LayoutInflater.InflatePaiArray(stageSize, seed, shuffleSeed));
    }

    // Reading a stored stage: the layout is regenerated from the seeds and the history replayed by the reader.
    private MinedStage(StageSize stageSize, int seed, int shuffleSeed, bool isSearched, double solveRate, bool _)
    {
        _sd_ = seed;
        _sf_ = shuffleSeed;
        StageSize = stageSize;
        IsSearched = isSearched;
        SolveRate = solveRate;
    }

    /// <summary>The layout seed.</summary>
    public int Seed => _sd_;

    /// <summary>The kind-shuffle seed; 0 means no shuffle.</summary>
    public int ShuffleSeed => _sf_;

    /// <summary>
    /// Rebuilds a stored stage: regenerates its layout and replays the history of pair indexes
    /// (display orientation), each tested for removability.
    /// </summary>
    /// <exception cref="InvalidOperationException">An entry is not removable at its turn.</exception>
    internal static MinedStage Restore(StageSize stageSize, int seed, int shuffleSeed, bool isSearched, double solveRate,
        IReadOnlyList<int> removeHistory)
    {
        var stage = new MinedStage(stageSize, seed, shuffleSeed, isSearched, solveRate, false);
        stage.Rebuild(removeHistory);
        return stage;
    }

    /// <summary>Sets the generated layout again and replays the history from it.</summary>
    internal void Rebuild(IReadOnlyList<int> removeHistory)
    {
        SetInitialState(StageSize, LayoutInflater.InflatePaiArray(StageSize, _sd_, _sf_));
        ReplayStoredHistory(removeHistory);
    }
}
