using VarnokPuzzle.Board;

namespace VarnokPuzzle.Search;

/// <summary>A search over board states that runs once and can be cancelled from another thread.</summary>
public interface ISearchTactics
{
    /// <summary>Whether the finished run found a clearing (or step-limit) result.</summary>
    bool IsSolvable { get; }

    /// <summary>Whether the run went past its time limit.</summary>
    bool IsTimeOut { get; }

    /// <summary>Deepest step reached; its exact meaning depends on the search.</summary>
    int MaxCalculatedStep { get; }

    /// <summary>Number of states expanded.</summary>
    int NodeCount { get; }

    /// <summary>Number of dead ends met.</summary>
    int DeadlockCount { get; }

    /// <summary>Runs the search on the calling thread; a second call returns at once.</summary>
    void Calculate();

    /// <summary>Cancels the search from any thread; does nothing once it has ended.</summary>
    void Cancel();

    /// <summary>The index-th result state.</summary>
    State GetLastStepState(int index);

    /// <summary>Removal sequence from the initial state to the index-th result state.</summary>
    IRemoveRouteRecorder GetRoute4LastState(int index);

    /// <summary>Probability estimate of reaching the index-th result state.</summary>
    double GetReachProbability4LastState(int index);
}
