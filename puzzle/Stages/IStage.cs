using VarnokPuzzle.Board;

namespace VarnokPuzzle.Stages;

/// <summary>
/// One playable board as the game scene, the tutorial and the touch assistant see it. Every position,
/// pair and route it takes or hands out is in display orientation (x across, y down).
/// </summary>
public interface IStage
{
    /// <summary>The size of the board.</summary>
    StageSize StageSize { get; }

    /// <summary>No tile is left on the present board.</summary>
    bool IsCleared { get; }

    /// <summary>Tiles are left on the present board but no pair can be removed.</summary>
    bool IsDeadlocked { get; }

    /// <summary>No pair has been removed yet.</summary>
    bool IsInitialState { get; }

    /// <summary>A new list of the pairs removable now.</summary>
    IReadOnlyList<PaiPair> RemovablePairs { get; }

    /// <summary>The kind at a cell of the present board; <see cref="Pai.NULL"/> for empty and margin cells.</summary>
    Pai this[int x, int y] { get; }

    /// <summary>The kind at a cell of the present board; <see cref="Pai.NULL"/> for empty and margin cells.</summary>
    Pai this[Position position] { get; }

    /// <summary>A new list of every pair of two same-kind tiles both still on the board.</summary>
    IReadOnlyList<PaiPair> RemainedPairs { get; }

    /// <summary>A new list of the open tiles of the present board.</summary>
    IReadOnlyList<Position> OpenPositions { get; }

    /// <summary>
    /// Whether the present board can still be cleared and, when it can, a removal sequence from here
    /// (null when it cannot). <paramref name="timeOut"/> 0 means no limit.
    /// </summary>
    Task<(bool IsSolvable, PaiPair[]? Route)> IsPresentSolvableAsync(int timeOut);

    /// <summary>A new array of the removed pairs, oldest first.</summary>
    PaiPair[] GetRemovedPairs();

    /// <summary>Removes the pair when it is removable now; false and no change otherwise.</summary>
    bool RemoveIfPossible(PaiPair pair);

    /// <summary>Removes the pair without testing it; for replaying sequences known to be valid.</summary>
    bool Remove(PaiPair pair);

    /// <summary>Undoes the last removal and returns the pair put back; null when nothing was removed.</summary>
    PaiPair? StepBack();

    /// <summary>The kind at a cell of the initial layout.</summary>
    Pai GetInitialPai(Position position);

    /// <summary>The corner points of the connecting line of a pair just removed, first tile first.</summary>
    IReadOnlyList<Position> GetSampleRemoveRoute(PaiPair pair);
}
