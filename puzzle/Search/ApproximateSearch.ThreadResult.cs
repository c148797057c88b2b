using VarnokPuzzle.Board;

namespace VarnokPuzzle.Search;

public sealed partial class ApproximateSearch
{
    /// <summary>One worker's share of the depth-first phase, merged once when the worker ends.</summary>
    public sealed class ThreadResult
    {
        /// <summary>An empty share.</summary>
        public ThreadResult()
        {
        }

        /// <summary>An empty share with room for about <paramref name="capacity"/> routes.</summary>
        internal ThreadResult(int capacity)
        {
            LastStates = new List<State>(capacity);
            Route4LastStates = new List<IRemoveRouteRecorder>(capacity);
            ReachProbabilities = new List<double>(capacity);
        }

        /// <summary>Deepest step a route of this worker reached.</summary>
        public int MaxCalculatedStep { get; set; }

        /// <summary>Routes this worker ran.</summary>
        public int DepthFirstCalculationCount { get; set; }

        /// <summary>States its routes expanded.</summary>
        public int NodeCount { get; set; }

        /// <summary>Dead ends its routes met.</summary>
        public int DeadlockCount { get; set; }

        /// <summary>Its routes that ran out of time.</summary>
        public int TimeOutRouteCount { get; set; }

        /// <summary>Summed probability of its routes that cleared the board.</summary>
        public double ReachProbability { get; set; }

        /// <summary>Whether one of its routes cleared the board.</summary>
        public bool IsSolved { get; set; }

        /// <summary>Result states of its routes.</summary>
        public List<State> LastStates { get; } = [];

        /// <summary>Their removal sequences from the approximate search's start.</summary>
        public List<IRemoveRouteRecorder> Route4LastStates { get; } = [];

        /// <summary>Their probabilities.</summary>
        public List<double> ReachProbabilities { get; } = [];

        /// <summary>Appends one result state.</summary>
        public void Add(State state, IRemoveRouteRecorder route, double probability)
        {
            LastStates.Add(state);
            Route4LastStates.Add(route);
            ReachProbabilities.Add(probability);
        }
    }
}
