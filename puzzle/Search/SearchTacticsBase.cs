using System.Diagnostics;
using VarnokPuzzle.Board;

namespace VarnokPuzzle.Search;

/// <summary>
/// Common base of the searches: runs a search at most once, lets another thread cancel it,
/// and enforces an optional time limit.
/// </summary>
public abstract class SearchTacticsBase : ISearchTactics
{
    private readonly object _lockObject = new();

    // Timestamps of the run-time clock; the clock runs only when TimeOut > 0. Workers read them
    // without the lock, so they are published with Volatile.
    private long _startTimestamp;
    private long _stopTimestamp;
    private bool _isStopwatchRunning;

    private volatile bool _isEndCalculation;
    private volatile bool _isCanceled;
    private volatile bool _isSolvable;
    private int _maxDegreeOfParallelism = -1;

    /// <summary>Checks the arguments and fixes the step limit.</summary>
    /// <param name="initialState">State the search starts from.</param>
    /// <param name="timeOutMilliSeconds">Time limit in milliseconds; 0 for none.</param>
    /// <param name="maxStep">Removals to search; 0 or more than the remaining steps means to the end.</param>
    protected SearchTacticsBase(State initialState, int timeOutMilliSeconds, int maxStep)
    {
        if (initialState is null)
        {
            throw new NullReferenceException();
        }

        if (timeOutMilliSeconds < 0)
        {
            throw new ArgumentException();
        }

        if (maxStep < 0)
        {
            throw new ArgumentException("maxStepLimit must be plus");
        }

        InitialState = initialState;
        MaxStep = LimitStep(maxStep, initialState.RemainingSteps);
        TimeOut = timeOutMilliSeconds;
    }

    /// <summary>State the search starts from.</summary>
    public virtual State InitialState { get; }

    /// <summary>True once the search has ended or was cancelled.</summary>
    public virtual bool IsEndCalculation => _isEndCalculation;

    /// <inheritdoc />
    public bool IsSolvable => _isSolvable;

    /// <summary>True when <see cref="Cancel"/> took effect.</summary>
    public virtual bool IsCanceled => _isCanceled;

    /// <summary>Number of removals the search covers.</summary>
    public virtual int MaxStep { get; }

    /// <inheritdoc />
    public int MaxCalculatedStep { get; protected set; }

    /// <inheritdoc />
    public int NodeCount { get; protected set; }

    /// <inheritdoc />
    public int DeadlockCount { get; protected set; }

    /// <summary>Number of result states.</summary>
    public virtual int LastStepStateSize { get; protected set; }

    /// <summary>Time limit in milliseconds; 0 for none.</summary>
    public virtual int TimeOut { get; }

    /// <summary>Whether the parallel loops may use several workers.</summary>
    public virtual bool IsParallelCalculationEnabled { get; set; } = true;

    /// <summary>Worker limit of the parallel loops; -1 for no limit.</summary>
    public int MaxDegreeOfParallelism
    {
        get => _maxDegreeOfParallelism;
        set => _maxDegreeOfParallelism = value;
    }

    /// <summary>Whether a state with independent removable pairs tries only the first of them.</summary>
    public virtual bool IsIndependentRemovablePairsPriorityEnabled { get; set; } = true;

    /// <summary>Whether candidates are tried in the order a person is likely to notice them.</summary>
    public virtual bool IsCognitiveAbilityBasedSearchEnabled { get; set; }

    /// <summary>Diagnostic companion; nothing reads it.</summary>
    public Explain Explain { get; } = new();

    /// <summary>Probability estimate that the search's start leads to a clear.</summary>
    public abstract double SolvableProbability { get; }

    /// <inheritdoc />
    public bool IsTimeOut
    {
        get
        {
            if (TimeOut <= 0)
            {
                return false;
            }

            return TimeOut < ElapsedMilliseconds;
        }
    }

    /// <summary>Status of the search.</summary>
    public SearchResult SearchResult
    {
        get
        {
            if (!IsEndCalculation)
            {
                return SearchResult.NOT_END;
            }

            if (IsCanceled)
            {
                return SearchResult.CANCELED;
            }

            if (IsTimeOut)
            {
                return SearchResult.TIOME_OUT;
            }

            return IsSolvable ? SearchResult.SOLVED : SearchResult.UNSOLVED;
        }
    }

    /// <summary>True when the run should stop: cancelled or out of time.</summary>
    protected internal bool IsCanceledOrTimeOut => IsCanceled || IsTimeOut;

    private long ElapsedMilliseconds
    {
        get
        {
            long start = Volatile.Read(ref _startTimestamp);
            if (start == 0)
            {
                return 0;
            }

            long end = Volatile.Read(ref _isStopwatchRunning) ? Stopwatch.GetTimestamp() : Volatile.Read(ref _stopTimestamp);
            return (long)Stopwatch.GetElapsedTime(start, end).TotalMilliseconds;
        }
    }

    /// <inheritdoc />
    public void Calculate()
    {
        if (!BeginCalculation())
        {
            return;
        }

        bool result = false;
        try
        {
            result = DoCalculate();
        }
        finally
        {
            EndCalculation(result);
        }
    }

    /// <summary>Starts a run (and its clock): false when the search has already run or was cancelled.
    /// A started run must end with <see cref="EndCalculation"/>.</summary>
    private protected bool BeginCalculation()
    {
        lock (_lockObject)
        {
            if (_isEndCalculation)
            {
                return false;
            }

            if (TimeOut > 0)
            {
                StartStopwatch();
            }

            return true;
        }
    }

    /// <summary>Ends a started run with what it found.</summary>
    private protected void EndCalculation(bool result)
    {
        lock (_lockObject)
        {
            StopStopwatch();

            // Decided under the lock: a Cancel that lands between the end of the run and
            // here must leave the search not solvable.
            _isSolvable = result && !IsCanceled && !IsTimeOut;
            _isEndCalculation = true;
        }
    }

    /// <inheritdoc />
    public void Cancel()
    {
        lock (_lockObject)
        {
            if (_isEndCalculation)
            {
                return;
            }

            _isEndCalculation = true;
            _isSolvable = false;
            _isCanceled = true;
            StopStopwatch();
            DoOnCancel();
        }
    }

    /// <inheritdoc />
    public abstract State GetLastStepState(int index);

    /// <inheritdoc />
    public abstract IRemoveRouteRecorder GetRoute4LastState(int index);

    /// <inheritdoc />
    public abstract double GetReachProbability4LastState(int index);

    /// <summary>The removal sequence of the first cleared result state.</summary>
    /// <exception cref="InvalidOperationException">The search is not solvable, or no result state is cleared.</exception>
    public virtual IEnumerable<int> GetSolvingSample()
    {
        if (!IsSolvable)
        {
            throw new InvalidOperationException("Not solvable");
        }

        for (int i = 0; i < LastStepStateSize; i++)
        {
            if (GetLastStepState(i).IsCleared)
            {
                return GetRoute4LastState(i).Route;
            }
        }

        throw new InvalidOperationException("Can not find solve route");
    }

    /// <summary>The step limit of a search: <paramref name="maxStep"/> when it is 1 .. <paramref name="remainingSteps"/>,
    /// else (0 for to the end, or more than remain) <paramref name="remainingSteps"/>.</summary>
    protected static int LimitStep(int maxStep, int remainingSteps)
    {
        return maxStep > 0 && maxStep <= remainingSteps ? maxStep : remainingSteps;
    }

    /// <summary>Cuts a probability sum that overshoots 1 by rounding (by less than 0.001) back to 1.</summary>
    public static double CutProbabilityBurrs(double probability)
    {
        return probability > 1.0 && probability < 1.001 ? 1.0 : probability;
    }

    /// <summary>The search itself; returns whether it found a result.</summary>
    protected abstract bool DoCalculate();

    /// <summary>Runs under the search's lock when a cancel takes effect; must not wait for workers.</summary>
    protected virtual void DoOnCancel()
    {
    }

    /// <summary>Options of a parallel loop with this search's worker limit.</summary>
    protected ParallelOptions CreateParallelOptions()
    {
        int limit = MaxDegreeOfParallelism;
        if (limit != -1 && limit <= 0)
        {
            throw new ArgumentException(string.Format(System.Globalization.CultureInfo.InvariantCulture, "wrong MaxDegreeOfParallelism : {0}", limit));
        }

        return new ParallelOptions { MaxDegreeOfParallelism = IsParallelCalculationEnabled ? limit : 1 };
    }

    private void StartStopwatch()
    {
        Volatile.Write(ref _startTimestamp, Stopwatch.GetTimestamp());
        Volatile.Write(ref _isStopwatchRunning, true);
    }

    private void StopStopwatch()
    {
        if (!Volatile.Read(ref _isStopwatchRunning))
        {
            return;
        }

        Volatile.Write(ref _stopTimestamp, Stopwatch.GetTimestamp());
        Volatile.Write(ref _isStopwatchRunning, false);
    }
}
