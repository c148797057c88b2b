namespace VarnokPuzzle.Search;

/// <summary>Diagnostic companion of a search; it only carries a lock object.</summary>
public sealed class Explain
{
    /// <summary>Lock object reserved for diagnostic output.</summary>
    public object LockObject { get; } = new();
}
