using System.Globalization;

namespace VarnokPuzzle.Search;

/// <summary>
/// The caller's handle on one solve-rate computation: how many tries are averaged, how large a
/// share of the processors the searches may use, and cancellation from another thread.
/// </summary>
public sealed class SearchOptions
{
    private int _tryCount = 1;
    private double _loadFactor = 1.0;
    private volatile bool _isCanceled;
    private ISearchTactics[] _searches = [];

    /// <summary>Number of approximate searches run and averaged; always positive.</summary>
    public int TryCount
    {
        get => _tryCount;
        set
        {
            if (value <= 0)
            {
                throw new ArgumentOutOfRangeException(string.Format(CultureInfo.InvariantCulture, "Wrong TryCount : {0}.", value));
            }

            _tryCount = value;
        }
    }

    /// <summary>Share of the processors the parallel steps of one search may occupy; in (0, 1].</summary>
    public double LoadFactor
    {
        get => _loadFactor;
        set
        {
            if (!(value > 0 && value <= 1.0))
            {
                throw new ArgumentOutOfRangeException(string.Format(CultureInfo.InvariantCulture, "Wrong LoadFactor : {0}.", value));
            }

            _loadFactor = value;
        }
    }

    /// <summary>Selects the search flavour; always true.</summary>
    public bool IsHighPrecisionSearchEnabled { get; } = true;

    /// <summary>True once <see cref="Cancel"/> was called; never reset.</summary>
    public bool IsCanceled => _isCanceled;

    /// <summary>Worker limit of the parallel loops: -1 (none) for a load factor of exactly 1.</summary>
    internal int MaxDegreeOfParallelism => GetMaxDegreeOfParallelism(LoadFactor, Environment.ProcessorCount);

    /// <summary>Whether the depth-first routes share a route cache.</summary>
    internal bool IsUseCache => !IsHighPrecisionSearchEnabled;

    /// <summary>Whether the searches try independent pairs first.</summary>
    internal bool IsIndependentRemovablePairsPriorityEnabled => !IsHighPrecisionSearchEnabled;

    /// <summary>Whether the searches use the cognitive candidate order.</summary>
    internal bool IsCognitiveAbilityBasedSearchEnabled => IsHighPrecisionSearchEnabled;

    /// <summary>The search the computation registered last, or null.</summary>
    internal ISearchTactics? SearchTactics => Volatile.Read(ref _searches) is { Length: > 0 } searches ? searches[^1] : null;

    /// <summary>Cancels the computation from any thread; never throws.</summary>
    public void Cancel()
    {
        // The mark is written before the registered searches are read; the computing side registers
        // before it reads the mark, so a cancel is never lost.
        _isCanceled = true;
        Interlocked.MemoryBarrier();
        foreach (ISearchTactics search in Volatile.Read(ref _searches))
        {
            search.Cancel();
        }
    }

    /// <summary>Called with each search as it is registered (the benchmarks count the nodes of every try).</summary>
    internal Action<ISearchTactics>? Registered { get; set; }

    /// <summary>Registers the search about to run, replacing those registered before.</summary>
    internal void SetSearchTactics(ISearchTactics search)
    {
        ArgumentNullException.ThrowIfNull(search);
        Interlocked.Exchange(ref _searches, [search]);
        Registered?.Invoke(search);
    }

    /// <summary>Registers further searches that run alongside those registered (a cancel reaches them all);
    /// the last of them becomes <see cref="SearchTactics"/>.</summary>
    internal void AddSearchTactics(IReadOnlyList<ISearchTactics> searches)
    {
        ArgumentNullException.ThrowIfNull(searches);
        foreach (ISearchTactics search in searches)
        {
            ArgumentNullException.ThrowIfNull(search, nameof(searches));
        }

        Interlocked.Exchange(ref _searches, [.. Volatile.Read(ref _searches), .. searches]);
        foreach (ISearchTactics search in searches)
        {
            Registered?.Invoke(search);
        }
    }

    /// <summary>The worker limit for a load factor on a machine with the given processor count.</summary>
    internal static int GetMaxDegreeOfParallelism(double loadFactor, int processorCount)
    {
        if (loadFactor == 1.0)
        {
            return -1;
        }

        return Math.Max(1, (int)Math.Floor(loadFactor * processorCount));
    }
}
