using VarnokPuzzle.Board;
using VarnokPuzzle.Search;

namespace VarnokPuzzle.Stages;

public abstract partial class StageBase
{
    private const int PresentSolvableTryCount = 10;

    // Options of the searches running now, so that CancelSearches reaches every one of them.
    private readonly Lock _runningSearchesLock = new();
    private readonly List<SearchOptions> _runningSearches = new();
    private int _searchCancelCount;

    /// <summary>
    /// How many times <see cref="CancelSearches"/> was called. A search whose answer came back while this number
    /// changed was (or may have been) cut short: its "not solvable" does not say anything about the board.
    /// </summary>
    public int SearchCancelCount => Volatile.Read(ref _searchCancelCount);

    /// <summary>
    /// Computes the solve rate of the initial layout on a worker, unless it is known and
    /// <paramref name="needRecalc"/> is false. Completes with <see cref="IsSolvable"/>.
    /// </summary>
    /// <param name="searchOptions">Try count, load factor and cancellation; null for the defaults.</param>
    /// <param name="timeOut">Handed to the search unchanged; 0 means no limit.</param>
    /// <param name="needRecalc">Search again even when the rate is known.</param>
    public virtual Task<bool> SearchSolveRateAsync(SearchOptions? searchOptions, int timeOut, bool needRecalc)
    {
        if (!needRecalc && IsSearched)
        {
            return Task.FromResult(IsSolvable);
        }
        State initialState = _states[0];
        SearchOptions options = searchOptions ?? new SearchOptions();
        AddRunningSearch(options);
        return Task.Run(() =>
        {
            try
            {
                (bool isSolvable, double solveRate, int[]? sample) =
                    SearchTools.CalculateSolveRate(initialState, options, timeOut);
                if (options.IsCanceled)
                {
                    IsSearched = false;
                    SolveRate = 0;
                    _sampleSolveRoute = null;
                }
                else
                {
                    IsSearched = true;
                    SolveRate = solveRate;
                    if (isSolvable && sample is not null)
                    {
                        _sampleSolveRoute = ToDisplayPairs(sample);
                    }
                }
                return IsSolvable;
            }
            finally
            {
                RemoveRunningSearch(options);
            }
        });
    }

    /// <inheritdoc />
    public virtual async Task<(bool IsSolvable, PaiPair[]? Route)> IsPresentSolvableAsync(int timeOut)
    {
        if (IsSearched && !(SolveRate > 0))
        {
            return (false, null);
        }
        if (IsSearched && IsInitialState)
        {
            (PaiPair[] sample, bool isCanceled) = await SearchSolvingSampleAsync(timeOut).ConfigureAwait(false);
            return isCanceled ? (false, null) : (true, sample);
        }
        State present = PresentState;
        if (present.IsCleared)
        {
            return (true, Array.Empty<PaiPair>());
        }
        if (present.IsDeadlocked)
        {
            return (false, null);
        }
        var options = new SearchOptions { TryCount = PresentSolvableTryCount };
        AddRunningSearch(options);
        return await Task.Run(() =>
        {
            try
            {
                // The flag is "some try solved": a step-limited try can solve without a sequence to the cleared board.
                (bool isSolvable, _, int[]? sample) = SearchTools.CalculateSolveRate(present, options, timeOut);
                return (isSolvable, sample is null ? null : ToDisplayPairs(sample));
            }
            finally
            {
                RemoveRunningSearch(options);
            }
        }).ConfigureAwait(false);
    }

    /// <summary>
    /// A complete removal sequence from the initial layout (a copy), searched on a worker once per stage.
    /// An empty array when the time ran out, or when <see cref="CancelSearches"/> stopped the search.
    /// </summary>
    /// <param name="timeOut">Milliseconds; 0 means no limit.</param>
    public virtual async Task<PaiPair[]> GetSolvingSampleAsync(int timeOut)
    {
        (PaiPair[] sample, _) = await SearchSolvingSampleAsync(timeOut).ConfigureAwait(false);
        return sample;
    }

    /// <summary>
    /// Stops every search this stage is running now (solve rate, present solvability, sample); their
    /// tasks then complete as cancelled searches do. Without it, a sample search with no time limit on a
    /// layout that cannot be cleared would never end. Searches started later run normally.
    /// </summary>
    public void CancelSearches()
    {
        Interlocked.Increment(ref _searchCancelCount);
        SearchOptions[] running;
        lock (_runningSearchesLock)
        {
            running = _runningSearches.ToArray();
        }
        foreach (SearchOptions options in running)
        {
            options.Cancel();
        }
    }

    private Task<(PaiPair[] Sample, bool IsCanceled)> SearchSolvingSampleAsync(int timeOut)
    {
        PaiPair[]? held = _sampleSolveRoute;
        if (held is not null)
        {
            return Task.FromResult(((PaiPair[])held.Clone(), false));
        }
        State initialState = _states[0];
        var options = new SearchOptions();
        AddRunningSearch(options);
        return Task.Run(() =>
        {
            try
            {
                int[]? route = SearchTools.CalculateSolvingSample(initialState, timeOut, options);
                if (options.IsCanceled)
                {
                    // Nothing is held, so a later request searches again.
                    return (Array.Empty<PaiPair>(), true);
                }
                PaiPair[] sample = route is null ? Array.Empty<PaiPair>() : ToDisplayPairs(route);
                _sampleSolveRoute = sample;
                return ((PaiPair[])sample.Clone(), false);
            }
            finally
            {
                RemoveRunningSearch(options);
            }
        });
    }

    private void AddRunningSearch(SearchOptions options)
    {
        lock (_runningSearchesLock)
        {
            _runningSearches.Add(options);
        }
    }

    private void RemoveRunningSearch(SearchOptions options)
    {
        lock (_runningSearchesLock)
        {
            _runningSearches.Remove(options);
        }
    }
}
