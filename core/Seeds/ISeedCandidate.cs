using VarnokPuzzle.Search;

namespace TessaroCore.Seeds;

/// <summary>A generated stage under test by the seed generator (the real one wraps a mined stage; tests fake it).</summary>
internal interface ISeedCandidate
{
    int Seed { get; }

    double SolveRate { get; }

    Task<bool> SearchSolveRateAsync(SearchOptions searchOptions, int timeOut, bool needRecalc);
}
