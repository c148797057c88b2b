namespace VarnokPuzzle.Search;

/// <summary>An immutable removal sequence that shares its tail or head with other sequences.</summary>
public interface IRemoveRouteRecorder
{
    /// <summary>The removed pair indexes, first removal first; produced anew on each enumeration.</summary>
    IEnumerable<int> Route { get; }
}
