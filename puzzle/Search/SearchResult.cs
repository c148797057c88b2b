namespace VarnokPuzzle.Search;

/// <summary>Outcome of a search, read through <see cref="SearchTacticsBase.SearchResult"/>.</summary>
public enum SearchResult
{
    /// <summary>The search has not ended yet.</summary>
    NOT_END = 0,

    /// <summary>The search was cancelled before or while it ran.</summary>
    CANCELED = 1,

    /// <summary>The search ran out of time (the name is kept as stored elsewhere).</summary>
    TIOME_OUT = 2,

    /// <summary>The search found a clearing (or step-limit) result.</summary>
    SOLVED = 3,

    /// <summary>The search ended without finding one.</summary>
    UNSOLVED = 4,
}
