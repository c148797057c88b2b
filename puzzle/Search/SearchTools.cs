using System.Diagnostics;
using VarnokPuzzle.Board;

namespace VarnokPuzzle.Search;

/// <summary>The engine's entries for seeded layouts, the solve rate and the sample solution of a board.</summary>
public static class SearchTools
{
    private const int SolveRateMaxReturnableStep = 3;
    private const int SolveRateRouteSize = 300;
    private const int SampleMaxReturnableStep = 3;

    /// <summary>The seeded initial layout [width, height] of a stage size, in display orientation.</summary>
    /// <param name="stageSize">Size of the board.</param>
    /// <param name="seed">Layout seed.</param>
    /// <param name="shuffleSeed">Kind-shuffle seed; 0 for none.</param>
    public static Pai[,] InflatePaiArray(StageSize stageSize, int seed, int shuffleSeed) =>
        Stages.LayoutInflater.InflatePaiArray(stageSize, seed, shuffleSeed);

    /// <summary>
    /// Rates a state: runs <see cref="SearchOptions.TryCount"/> approximate searches and averages
    /// their probabilities. The tries differ only in their depth-first draws: the first try's breadth-first
    /// phase serves them all, and every try's routes run in one parallel loop, started from the calling thread.
    /// </summary>
    /// <param name="state">State to rate.</param>
    /// <param name="searchOptions">Tries, worker share and cancellation; null for defaults.</param>
    /// <param name="timeOut">
    /// Step limit handed to each try (0: the whole game); every caller passes 0. With a limit, a try is
    /// solvable when it reaches that depth without a dead end, and only tries that clear the board give a sample.
    /// </param>
    /// <returns>
    /// Whether any try was solvable, the mean probability, and the pair indexes of the last
    /// solving try's sequence to the cleared board (null when none); (false, 0, null) when cancelled.
    /// </returns>
    public static (bool IsSolvable, double SolveRate, int[]? Sample) CalculateSolveRate(State state, SearchOptions? searchOptions, int timeOut)
    {
        searchOptions ??= new SearchOptions();
        int tryCount = searchOptions.TryCount;
        bool highPrecision = searchOptions.IsHighPrecisionSearchEnabled;
        var tries = new ApproximateSearch[tryCount];
        for (int i = 0; i < tryCount; i++)
        {
            tries[i] = new ApproximateSearch(state, timeOut, SolveRateMaxReturnableStep, SolveRateRouteSize)
            {
                IsParallelCalculationEnabled = true,
                MaxDegreeOfParallelism = searchOptions.MaxDegreeOfParallelism,
                IsCognitiveAbilityBasedSearchEnabled = highPrecision,
                IsUseCache = !highPrecision,
                IsIndependentRemovablePairsPriorityEnabled = !highPrecision,
            };
        }

        // The first try is registered alone while its breadth-first phase runs, the others next to it once
        // the phase has ended; each registration is made before the cancel mark is read.
        searchOptions.SetSearchTactics(tries[0]);
        if (searchOptions.IsCanceled)
        {
            return (false, 0, null);
        }

        ApproximateSearch.CalculateTogether(tries, () =>
        {
            if (tryCount > 1)
            {
                searchOptions.AddSearchTactics(tries[1..]);
            }

            return !searchOptions.IsCanceled;
        });
        if (searchOptions.IsCanceled)
        {
            return (false, 0, null);
        }

        int[]? sample = null;
        bool isSolvable = false;
        double sum = 0;
        foreach (ApproximateSearch search in tries)
        {
            if (search.IsSolvable)
            {
                isSolvable = true;

                // A step-limited try can be solvable without reaching the cleared board; it then
                // has no full sequence to offer and the earlier sample stays.
                sample = FindSolvingSample(search) ?? sample;
            }

            sum += search.SolvableProbability;
        }

        return (isSolvable, sum / tryCount, sample);
    }

    private static int[]? FindSolvingSample(ApproximateSearch search)
    {
        for (int i = 0; i < search.LastStepStateSize; i++)
        {
            if (search.GetLastStepState(i).IsCleared)
            {
                return [.. search.GetRoute4LastState(i).Route];
            }
        }

        return null;
    }

    /// <summary>
    /// Finds one clearing sequence by repeated depth-first tries with shuffled candidates.
    /// With <paramref name="timeOut"/> 0 it only ends when a try succeeds: pass 0 only for a state
    /// known to be clearable, or use the overload that takes a cancellation.
    /// </summary>
    /// <returns>The pair indexes from <paramref name="state"/> to the cleared board, or null when the time ran out.</returns>
    public static int[]? CalculateSolvingSample(State state, int timeOut)
    {
        return CalculateSolvingSample(state, timeOut, null);
    }

    /// <summary>
    /// Finds one clearing sequence by repeated depth-first tries, stoppable through
    /// <paramref name="searchOptions"/>: its <see cref="SearchOptions.Cancel"/> stops the running try
    /// and ends the search with null. Each try is registered in the options while it runs.
    /// </summary>
    /// <param name="state">State to clear.</param>
    /// <param name="timeOut">Time limit in milliseconds; 0 for none.</param>
    /// <param name="searchOptions">Cancellation of the search; null for none.</param>
    /// <returns>The pair indexes from <paramref name="state"/> to the cleared board, or null when the time ran out, the search was cancelled or the state is deadlocked.</returns>
    public static int[]? CalculateSolvingSample(State state, int timeOut, SearchOptions? searchOptions)
    {
        ArgumentNullException.ThrowIfNull(state);

        // No try can ever clear a deadlocked board; without this a time-out of 0 would spin for ever.
        if (state.IsDeadlocked)
        {
            return null;
        }

        var stopwatch = Stopwatch.StartNew();
        while (timeOut == 0 || stopwatch.ElapsedMilliseconds < timeOut)
        {
            var search = new CachedDepthFirstSearch(state, 0, SampleMaxReturnableStep);
            if (searchOptions is not null)
            {
                searchOptions.SetSearchTactics(search);
                if (searchOptions.IsCanceled)
                {
                    return null;
                }
            }

            search.Calculate();
            if (searchOptions is not null && searchOptions.IsCanceled)
            {
                return null;
            }

            if (search.IsSolvable)
            {
                return [.. search.GetSolvingSample()];
            }
        }

        return null;
    }
}
