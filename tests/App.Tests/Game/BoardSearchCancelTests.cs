using VarnokPuzzle.Board;
using VarnokPuzzle.Stages;

namespace TessaroApp.Tests.Game;

/// <summary>
/// A stage's searches end when the board stops showing it: a sample search with no time limit on a board that
/// cannot be cleared would otherwise run on a worker for as long as the process lives.
/// </summary>
public sealed class BoardSearchCancelTests : BoardTestBase
{
    private const double PatienceSeconds = 20;

    // Stopped at the end whatever happened, so a failing case leaves no endless search running beside the suite.
    private readonly List<StageBase> _stages = [];

    public override void Dispose()
    {
        foreach (var stage in _stages)
        {
            stage.CancelSearches();
        }

        base.Dispose();
    }

    [Fact]
    public void Destroying_the_board_ends_the_unbounded_sample_search_of_its_stage()
    {
        LoadBoard();
        var stage = UnclearableStage();
        Board.PaiManager.SetStage(stage);
        var sample = StartedUnboundedSearch(stage);

        Board.PaiManager.GameObject.Destroy();
        Run.Step(1);

        Assert.Empty(Finish(sample, PatienceSeconds));
    }

    [Fact]
    public void Showing_another_stage_ends_the_searches_of_the_last_one_and_not_those_of_the_same_one()
    {
        LoadBoard();
        var first = UnclearableStage();
        Board.PaiManager.SetStage(first);
        var firstSample = StartedUnboundedSearch(first);

        // Showing the same stage object again (a retry) keeps its search.
        Board.PaiManager.SetStage(first);
        Thread.Sleep(100);
        Assert.False(firstSample.IsCompleted);

        var second = UnclearableStage();
        Board.PaiManager.SetStage(second);
        Assert.Empty(Finish(firstSample, PatienceSeconds));

        // The stage now on show keeps searching until the board goes.
        var secondSample = StartedUnboundedSearch(second);
        Board.PaiManager.GameObject.Destroy();
        Run.Step(1);
        Assert.Empty(Finish(secondSample, PatienceSeconds));
    }

    // Only the M3 pair can go; afterwards both crossed pairs need four segments. The claimed rate sends the sample
    // search into an unbounded search with no time limit.
    private FreeSetStage UnclearableStage()
    {
        var layout = new Pai[4, 4];
        layout[0, 0] = Pai.M1;
        layout[1, 0] = Pai.M2;
        layout[0, 1] = Pai.M2;
        layout[1, 1] = Pai.M1;
        layout[0, 2] = Pai.M3;
        layout[1, 2] = Pai.M3;
        var stage = new FreeSetStage(StageSize.L4_4, layout, 0.5);
        _stages.Add(stage);
        return stage;
    }

    private static Task<PaiPair[]> StartedUnboundedSearch(StageBase stage)
    {
        var sample = stage.GetSolvingSampleAsync(0);
        Thread.Sleep(200);
        Assert.False(sample.IsCompleted, "the search ended by itself; the fixture does not show the fault");
        return sample;
    }
}
