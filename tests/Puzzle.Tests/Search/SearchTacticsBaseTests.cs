/*
 * Checks the frame that SearchTacticsBase puts around a concrete search: argument checks, step
 * limit, a single run, cancel, time-out, errors and the settings for parallel loops. ProbeSearch
 * is a minimal subclass whose DoCalculate counts the run, calls OnRun and returns Result, so a
 * test decides what happens during the run and what it reports. Tests then call Calculate and read
 * SearchResult and the flags. For the race between a cancel and the end of a run, the probe also
 * overrides IsCanceled and starts the cancel from inside the getter.
 */
using VarnokPuzzle.Board;
using VarnokPuzzle.Search;

namespace VarnokPuzzle.Tests.Search;

public sealed class SearchTacticsBaseTests
{
    /// <summary>
    /// The board takes three removals to clear, so 0 and 9 both become 3, while 2 stays as given.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(9, 3)]
    public void StepLimitZeroOrTooLargeMeansTheWholeGame(int maxStep, int expected)
    {
        var search = new ProbeSearch(new State(TestBoards.ThreeOpenPairs()), 0, maxStep);
        Assert.Equal(expected, search.MaxStep);
    }

    [Fact]
    public void ConstructorRejectsBadArguments()
    {
        var state = new State(TestBoards.ThreeOpenPairs());
        Assert.Throws<NullReferenceException>(() => new ProbeSearch(null!, 0, 0));
        // Assert.Throws wants the exact type, so a derived ArgumentOutOfRangeException would fail
        // here.
        Assert.Throws<ArgumentException>(() => new ProbeSearch(state, -1, 0));
        var error = Assert.Throws<ArgumentException>(() => new ProbeSearch(state, 0, -1));
        Assert.Equal("maxStepLimit must be plus", error.Message);
    }

    [Fact]
    public void CalculateRunsOnceAndCancelAfterTheEndChangesNothing()
    {
        var search = new ProbeSearch(new State(TestBoards.ThreeOpenPairs()), 0, 0) { Result = true };
        Assert.Equal(SearchResult.NOT_END, search.SearchResult);

        search.Calculate();
        search.Calculate();
        // The search has already ended, so the cancel must neither set the mark nor replace
        // SOLVED.
        search.Cancel();

        Assert.Equal(1, search.Runs);
        Assert.Equal(SearchResult.SOLVED, search.SearchResult);
        Assert.True(search.IsSolvable);
        Assert.False(search.IsCanceled);
    }

    [Fact]
    public void CancelBeforeCalculateMeansTheSearchNeverRuns()
    {
        var search = new ProbeSearch(new State(TestBoards.ThreeOpenPairs()), 0, 0) { Result = true };
        search.Cancel();
        search.Calculate();

        // Result is true, so a run would have given SOLVED; the cancel has to stop Calculate
        // before DoCalculate.
        Assert.Equal(0, search.Runs);
        Assert.Equal(SearchResult.CANCELED, search.SearchResult);
        Assert.False(search.IsSolvable);
    }

    [Fact]
    public void CancelDuringTheRunLeavesItCancelledAndNotSolvable()
    {
        var search = new ProbeSearch(new State(TestBoards.ThreeOpenPairs()), 0, 0) { Result = true };
        search.OnRun = () =>
        {
            // The cancel runs on another thread and is waited for, so this would hang if Calculate
            // held the lock during DoCalculate. A direct call would not show that, since a lock
            // can be entered again by its own thread.
            Task.Run(search.Cancel).Wait();
            // The cancel itself marks the end, before DoCalculate has returned; the true it
            // returns later must not turn the result into SOLVED.
            Assert.True(search.IsEndCalculation);
        };

        search.Calculate();

        Assert.Equal(SearchResult.CANCELED, search.SearchResult);
        Assert.False(search.IsSolvable);
    }

    [Fact]
    public void CancelLandingWhileTheResultIsDecidedNeverLeavesACancelledSearchSolvable()
    {
        // The probe reads the cancel mark, then lets another thread cancel before the result is
        // stored: the result must be decided under the lock that Cancel needs, so the cancel
        // either waits for the end (and does nothing) or is seen.
        var search = new ProbeSearch(new State(TestBoards.ThreeOpenPairs()), 0, 0) { Result = true };
        // Set before the run, but the getter also waits for Runs > 0, so reading the mark before
        // DoCalculate does not start the race.
        search.RaceCancelOnNextMarkRead = true;

        search.Calculate();
        // Null when the mark was not read after the run began. Otherwise the cancel must finish
        // first, so that the assertions see a settled state.
        search.RaceTask?.Wait();

        // Either side may win the race; only the mixture of cancelled and solvable is ruled out.
        Assert.False(search.IsCanceled && search.IsSolvable);
        Assert.Equal(search.IsCanceled ? SearchResult.CANCELED : SearchResult.SOLVED, search.SearchResult);
    }

    [Fact]
    public void AnErrorEndsTheSearchAndPropagates()
    {
        var search = new ProbeSearch(new State(TestBoards.ThreeOpenPairs()), 0, 0)
        {
            OnRun = () => throw new InvalidOperationException("boom"),
        };

        // The exception comes out unwrapped, and the search still counts as ended, with UNSOLVED
        // rather than CANCELED.
        Assert.Throws<InvalidOperationException>(search.Calculate);
        Assert.True(search.IsEndCalculation);
        Assert.False(search.IsSolvable);
        Assert.Equal(SearchResult.UNSOLVED, search.SearchResult);
    }

    [Fact]
    public void TimeOutZeroNeverTimesOutAndAPassedLimitReportsTimeOut()
    {
        var unlimited = new ProbeSearch(new State(TestBoards.ThreeOpenPairs()), 0, 0) { Result = true, OnRun = () => Thread.Sleep(20) };
        unlimited.Calculate();
        Assert.False(unlimited.IsTimeOut);
        Assert.Equal(SearchResult.SOLVED, unlimited.SearchResult);

        // The run returns true, but only after the limit has passed, so the time-out wins over the
        // result.
        var limited = new ProbeSearch(new State(TestBoards.ThreeOpenPairs()), 1, 0) { Result = true, OnRun = () => Thread.Sleep(20) };
        limited.Calculate();
        Assert.True(limited.IsTimeOut);
        Assert.False(limited.IsSolvable);
        Assert.Equal(SearchResult.TIOME_OUT, limited.SearchResult);
    }

    /// <summary>
    /// An overshoot of 0.0005 is taken as rounding and becomes 1.0, while 1.001 and above stay, so
    /// a real error in a probability remains visible. Values below 1 are not rounded up.
    /// </summary>
    [Theory]
    [InlineData(1.0005, 1.0)]
    [InlineData(1.001, 1.001)]
    [InlineData(1.5, 1.5)]
    [InlineData(0.9999, 0.9999)]
    [InlineData(1.0, 1.0)]
    public void CutProbabilityBurrsCutsOnlySmallOvershoots(double value, double expected)
    {
        Assert.Equal(expected, SearchTacticsBase.CutProbabilityBurrs(value));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void ABadWorkerLimitIsRefusedWhenALoopIsSetUp(int limit)
    {
        // The property accepts the bad limit; the refusal comes only when the loop options are
        // built.
        var search = new ProbeSearch(new State(TestBoards.ThreeOpenPairs()), 0, 0) { MaxDegreeOfParallelism = limit };
        var error = Assert.Throws<ArgumentException>(() => search.ParallelOptions());
        Assert.Equal($"wrong MaxDegreeOfParallelism : {limit}", error.Message);
    }

    /// <summary>
    /// With the switch off the limit is ignored and the loop gets one worker, so 4 becomes 1.
    /// </summary>
    [Theory]
    [InlineData(true, -1, -1)]
    [InlineData(true, 4, 4)]
    [InlineData(false, 4, 1)]
    public void ParallelOptionsFollowTheSwitchAndTheLimit(bool parallel, int limit, int expected)
    {
        var search = new ProbeSearch(new State(TestBoards.ThreeOpenPairs()), 0, 0)
        {
            IsParallelCalculationEnabled = parallel,
            MaxDegreeOfParallelism = limit,
        };
        Assert.Equal(expected, search.ParallelOptions().MaxDegreeOfParallelism);
    }

    private sealed class ProbeSearch(State state, int timeOut, int maxStep) : SearchTacticsBase(state, timeOut, maxStep)
    {
        public bool Result { get; init; }

        /// <summary>
        /// Called inside DoCalculate on the calculating thread; an exception thrown here leaves
        /// through Calculate.
        /// </summary>
        public Action? OnRun { get; set; }

        public int Runs { get; private set; }

        public bool RaceCancelOnNextMarkRead { get; set; }

        public Task? RaceTask { get; private set; }

        public override double SolvableProbability => IsSolvable ? 1 : 0;

        public override bool IsCanceled
        {
            get
            {
                // Read before the cancel starts, so the caller may go on with false although a
                // cancel has landed since; the race test needs exactly this stale value.
                bool value = base.IsCanceled;
                if (RaceCancelOnNextMarkRead && Runs > 0)
                {
                    // Cleared before the task starts, so a read of the mark from within Cancel, or
                    // a later one, starts no second race.
                    RaceCancelOnNextMarkRead = false;
                    RaceTask = Task.Run(Cancel);

                    // Give the cancel every chance to finish before the caller goes on with the
                    // value it read; when the caller holds the lock, the cancel has to wait.
                    RaceTask.Wait(200);
                }

                return value;
            }
        }

        public ParallelOptions ParallelOptions() => CreateParallelOptions();

        public override State GetLastStepState(int index) => InitialState;

        public override IRemoveRouteRecorder GetRoute4LastState(int index) => RemoveRouteRecorder.TerminusPoint;

        public override double GetReachProbability4LastState(int index) => 1;

        protected override bool DoCalculate()
        {
            // Counted before OnRun, so a run that throws is counted too, and the getter sees Runs
            // > 0 from here on.
            Runs++;
            OnRun?.Invoke();
            return Result;
        }
    }
}
