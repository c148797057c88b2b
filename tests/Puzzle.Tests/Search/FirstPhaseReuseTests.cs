/*
 * Checks when an ApproximateSearch takes over a breadth-first phase that already exists and when
 * it computes its own. Each test hands a phase to a new search through FirstPhase, calls Calculate
 * and then compares object identity, because FirstPhase afterwards holds the phase that was used.
 * A phase that has run is accepted for the same start and settings; another start object, another
 * expansion order or a cancelled phase leads to a fresh one.
 */
using VarnokPuzzle.Board;
using VarnokPuzzle.Search;

namespace VarnokPuzzle.Tests.Search;

public sealed class FirstPhaseReuseTests
{
    /// <summary>
    /// Searches built here differ only in start, handed-in phase and expansion order. With a null
    /// firstPhase the search makes its own during Calculate and leaves it in FirstPhase.
    /// </summary>
    private static ApproximateSearch HighPrecision(State state, BreadthFirstSearch? firstPhase, bool independentFirst = false) =>
        new(state, 0, 3, 300)
        {
            IsCognitiveAbilityBasedSearchEnabled = true,
            IsUseCache = false,
            IsIndependentRemovablePairsPriorityEnabled = independentFirst,
            FirstPhase = firstPhase,
        };

    [Fact]
    public void ALaterTryOfTheSameStartReusesTheEndedBreadthFirstPhase()
    {
        var state = new State(SearchTools.InflatePaiArray(StageSize.L16_5, 4, 0));
        ApproximateSearch first = HighPrecision(state, null);
        first.Calculate();
        BreadthFirstSearch phase = first.FirstPhase!;

        ApproximateSearch second = HighPrecision(state, phase);
        second.Calculate();

        Assert.Same(phase, second.FirstPhase);
        Assert.Equal(first.BranchStep, second.BranchStep);
        Assert.Equal(first.BranchWidth, second.BranchWidth);
        // Reuse replaces the first half only: one depth-first calculation per branch still has to
        // run.
        Assert.Equal(second.BranchWidth, second.DepthFirstCalculationCount);
        Assert.InRange(second.SolvableProbability, 0.0, 1.0);

        // Same reach probabilities as a phase computed afresh: the start layer does not depend on the draws.
        var fresh = new BreadthFirstSearch(state, 0, 0, 300) { IsIndependentRemovablePairsPriorityEnabled = false };
        fresh.Calculate();
        Assert.Equal(fresh.LastStepStateSize, phase.LastStepStateSize);
        Assert.Equal(fresh.SolvableProbability, phase.SolvableProbability, 12);
    }

    [Fact]
    public void APhaseOfAnotherStartOrOfOtherSettingsIsNotReused()
    {
        var state = new State(SearchTools.InflatePaiArray(StageSize.L16_5, 4, 0));
        // A second State object from the same call; the check on InitialState below shows that the
        // new phase belongs to this object.
        var other = new State(SearchTools.InflatePaiArray(StageSize.L16_5, 4, 0));
        ApproximateSearch first = HighPrecision(state, null);
        first.Calculate();
        BreadthFirstSearch phase = first.FirstPhase!;

        ApproximateSearch otherStart = HighPrecision(other, phase);
        otherStart.Calculate();
        Assert.NotSame(phase, otherStart.FirstPhase);
        Assert.Same(other, otherStart.FirstPhase!.InitialState);

        // Independent-first expansion is not the same phase: it is computed afresh.
        ApproximateSearch independentFirst = HighPrecision(state, phase, independentFirst: true);
        independentFirst.Calculate();
        Assert.NotSame(phase, independentFirst.FirstPhase);
    }

    [Fact]
    public void ACancelledPhaseIsNotReused()
    {
        var state = new State(SearchTools.InflatePaiArray(StageSize.L16_5, 4, 0));
        var cancelled = new BreadthFirstSearch(state, 0, 0, 300) { IsIndependentRemovablePairsPriorityEnabled = false };
        // The start is the same and independent-first is off, as in the search below, so the
        // cancel is what sets this phase apart.
        cancelled.Cancel();

        ApproximateSearch search = HighPrecision(state, cancelled);
        search.Calculate();

        Assert.NotSame(cancelled, search.FirstPhase);
        Assert.True(search.BranchWidth >= 300);
    }
}
