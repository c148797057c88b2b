/*
 * Checks how the search for a clearable board ends when it is cancelled or limited.
 * IsPresentSolvableOrCanceledAsync has three answers: true for clearable, false for not clearable
 * and null for cancelled. The step back relies on such searches and must leave the board alone
 * after a cancel. Each wait has a time limit, so a search that hangs fails its test.
 */
using TessaroCore.Games;
using TessaroCore.Tools;
using VarnokPuzzle.Board;
using VarnokPuzzle.Stages;

namespace TessaroCore.Tests.Tools;

public sealed class TsToolsSolvableSearchTests : CoreServicesTest
{
    [Fact]
    public async Task A_cancelled_search_ends_the_step_back_with_nothing_undone()
    {
        GameInfo.Initialize(NewAdapter());
        var stage = new MinedStage(StageSize.L17_8, 4242, 0);
        GameInfo.CreateRandomGame(stage);
        // Up to six removals give the step back something it could undo; otherwise an empty result
        // would prove nothing.
        for (var i = 0; i < 6 && stage.RemovablePairs.Count > 0; i++)
        {
            Assert.True(stage.RemoveIfPossible(stage.RemovablePairs[0]));
        }

        var removedBefore = stage.GetRemovedPairs();
        // The first search is registered before the call returns, so this cancel always reaches it.
        var stepBack = TsTools.GetStepbackPairs4SolvableState();
        stage.CancelSearches();
        var pairs = await stepBack.WaitAsync(TimeSpan.FromSeconds(60));

        Assert.Empty(pairs);
        // An empty result alone could hide a changed board, so the removed pairs are compared as
        // well.
        Assert.Equal(removedBefore, stage.GetRemovedPairs());
    }

    [Fact]
    public async Task A_cancelled_search_is_told_apart_from_a_board_that_cannot_be_cleared()
    {
        var stage = new MinedStage(StageSize.L17_8, 4242, 0);
        // One removal moves the stage away from its first board, which the bounded tests below
        // cover instead.
        Assert.True(stage.RemoveIfPossible(stage.RemovablePairs[0]));

        var search = TsTools.IsPresentSolvableOrCanceledAsync(stage);
        stage.CancelSearches();

        // Null, not false: a caller taking a cancel for an unclearable board would go on undoing
        // pairs.
        Assert.Null(await search.WaitAsync(TimeSpan.FromSeconds(60)));
    }

    [Fact]
    public async Task The_first_board_with_a_wrong_stored_rate_ends_by_its_bound_as_not_clearable()
    {
        // Its true rate is 0; a damaged suspended game says 0.5, and the unbounded search would never end.
        var stage = new MinedStage(StageSize.L4_4, 65870, 0, 0.5);

        var answer = await TsTools.IsPresentSolvableOrCanceledAsync(stage, 300).WaitAsync(TimeSpan.FromSeconds(30));

        Assert.False(answer);
    }

    [Fact]
    public async Task The_first_board_of_a_solvable_stage_is_still_found_clearable_within_the_bound()
    {
        MinedStage? stage = null;
        // Ends only once a seed gives a stage whose search succeeds, so the bounded call below is
        // known to have a solution to find.
        for (var seed = 1; stage is null; seed++)
        {
            var candidate = new MinedStage(StageSize.L4_4, seed, 0);
            if (await candidate.SearchSolveRateAsync(null, 0, false))
            {
                stage = candidate;
            }
        }

        var answer = await TsTools.IsPresentSolvableOrCanceledAsync(stage, 5_000).WaitAsync(TimeSpan.FromSeconds(30));

        Assert.True(answer);
    }
}
