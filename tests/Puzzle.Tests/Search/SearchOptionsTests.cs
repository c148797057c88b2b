/*
 * Pins down the search options: their starting values, the checks in the setters, the step from
 * load factor to worker limit, and how Cancel and a new TryCount act on a search. A refused value
 * throws and leaves the previous one in place. The tests at the end tie the options to a real
 * search, either by SetSearchTactics or through SearchTools.CalculateSolveRate, which leaves the
 * search it used in SearchTactics.
 */
using VarnokPuzzle.Board;
using VarnokPuzzle.Search;

namespace VarnokPuzzle.Tests.Search;

public sealed class SearchOptionsTests
{
    [Fact]
    public void ANewObjectHasTheDefaults()
    {
        var options = new SearchOptions();
        Assert.Equal(1, options.TryCount);
        Assert.Equal(1.0, options.LoadFactor);
        Assert.True(options.IsHighPrecisionSearchEnabled);
        Assert.False(options.IsCanceled);
        Assert.Null(options.SearchTactics);
        Assert.Equal(-1, options.MaxDegreeOfParallelism);
        Assert.False(options.IsUseCache);
        Assert.False(options.IsIndependentRemovablePairsPriorityEnabled);
        Assert.True(options.IsCognitiveAbilityBasedSearchEnabled);
    }

    /// <summary>
    /// Shares are cut down to whole workers but not below 1: 0.5 of 3 is 1.5 and gives 1, and 0.2
    /// of 4 is 0.8 and also gives 1. A full load gives -1, which ParallelOptions reads as no limit.
    /// </summary>
    [Theory]
    [InlineData(1.0, 1, -1)]
    [InlineData(1.0, 8, -1)]
    [InlineData(0.2, 4, 1)]
    [InlineData(0.2, 8, 1)]
    [InlineData(0.75, 8, 6)]
    [InlineData(0.5, 3, 1)]
    [InlineData(0.5, 16, 8)]
    public void TheWorkerLimitIsTheLoadFactorShareOfTheProcessors(double loadFactor, int processors, int expected)
    {
        Assert.Equal(expected, SearchOptions.GetMaxDegreeOfParallelism(loadFactor, processors));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void ANonPositiveTryCountIsRefusedAndTheOldValueStays(int value)
    {
        var options = new SearchOptions { TryCount = 3 };
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => options.TryCount = value);
        // The refusal text is carried in ParamName, so it is compared there.
        Assert.Equal($"Wrong TryCount : {value}.", error.ParamName);
        Assert.Equal(3, options.TryCount);
    }

    /// <summary>
    /// The interval excludes 0 and includes 1. NaN has its own case because every ordered
    /// comparison with it is false, so a test for values that are too small or too large would let
    /// it pass.
    /// </summary>
    [Theory]
    [InlineData(0.0)]
    [InlineData(-0.5)]
    [InlineData(1.0000001)]
    [InlineData(double.NaN)]
    public void ALoadFactorOutsideTheUnitIntervalIsRefused(double value)
    {
        var options = new SearchOptions { LoadFactor = 0.5 };
        Assert.Throws<ArgumentOutOfRangeException>(() => options.LoadFactor = value);
        Assert.Equal(0.5, options.LoadFactor);

        options.LoadFactor = 1.0;
        Assert.Equal(1.0, options.LoadFactor);
    }

    [Fact]
    public void TheRefusalTextUsesTheInvariantCulture()
    {
        var previous = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // German uses a decimal comma, so text formatted by the current culture would read
            // 1,5.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            var error = Assert.Throws<ArgumentOutOfRangeException>(() => new SearchOptions().LoadFactor = 1.5);
            Assert.Equal("Wrong LoadFactor : 1.5.", error.ParamName);
        }
        finally
        {
            // Restored even when an assertion throws, or code run later in this context could
            // format numbers the German way.
            System.Globalization.CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void CancelReachesTheRegisteredSearchAndStaysSet()
    {
        var options = new SearchOptions();
        // No search is registered yet, so this call can only set the mark.
        options.Cancel();
        Assert.True(options.IsCanceled);

        var search = new CachedDepthFirstSearch(new State(TestBoards.ThreeOpenPairs()), 0, 3);
        options.SetSearchTactics(search);
        // The mark is already set, yet the call must still reach the search registered since; the
        // repeat must do no harm.
        options.Cancel();
        options.Cancel();

        Assert.True(options.IsCanceled);
        Assert.Equal(SearchResult.CANCELED, search.SearchResult);
        Assert.Throws<ArgumentNullException>(() => options.SetSearchTactics(null!));
    }

    [Fact]
    public void ANewTryCountTakesEffectForTheNextComputation()
    {
        var options = new SearchOptions();
        var state = new State(TestBoards.ThreeOpenPairs());
        SearchTools.CalculateSolveRate(state, options, 0);
        var first = options.SearchTactics;

        options.TryCount = 10;
        SearchTools.CalculateSolveRate(state, options, 0);

        // Had the search made for the old TryCount been kept, this would be the same object.
        Assert.NotSame(first, options.SearchTactics);
        Assert.Equal(SearchResult.SOLVED, ((ApproximateSearch)options.SearchTactics!).SearchResult);
    }
}
