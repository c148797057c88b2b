using VarnokPuzzle.Board;

namespace VarnokPuzzle.Search;

/// <summary>Small reads of a state shared by the searches.</summary>
internal static class SearchStateHelper
{
    /// <summary>The state's removable pairs in set order, as a new array.</summary>
    public static int[] GetRemovablePairArray(State state)
    {
        return state.RemovablePairs.ToArray();
    }
}
