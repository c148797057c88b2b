/*
 * Adapts a mined stage to the candidate interface the generator loop works with: the constructor
 * builds the stage from size and seed, and the rate and the search are passed straight through to
 * it.
 */
using VarnokPuzzle.Board;
using VarnokPuzzle.Search;
using VarnokPuzzle.Stages;

namespace TessaroCore.Seeds;

/// <summary>The generator's candidate over a real mined stage with shuffle seed 0.</summary>
internal sealed class MinedStageCandidate : ISeedCandidate
{
    private readonly MinedStage _stage;

    public MinedStageCandidate(StageSize stageSize, int seed) => _stage = new MinedStage(stageSize, seed, 0);

    public int Seed => _stage.Seed;

    public double SolveRate => _stage.SolveRate;

    public Task<bool> SearchSolveRateAsync(SearchOptions searchOptions, int timeOut, bool needRecalc) =>
        _stage.SearchSolveRateAsync(searchOptions, timeOut, needRecalc);
}
