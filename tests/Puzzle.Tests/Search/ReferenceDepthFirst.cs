/*
 * Run keeps the nodes from the start to the current state in a list whose index is the step, and
 * each turn of its loop either adds the child for the next candidate or drops the last node.
 * Candidates fixes a node's order once, when the node is made, so draws from the shared generator
 * happen in the order in which states are first entered. RouteOf and ProbabilityOf read the path
 * as it stands, so a dead end is recorded before its node is dropped.
 */
using VarnokPuzzle.Board;

namespace VarnokPuzzle.Tests.Search;

/// <summary>
/// The depth-first walk with bounded backtracking stated plainly over board-state objects, one node
/// object per step, for comparison with the engine's buffered walk: same candidate orders drawn from
/// the same generator, same node and dead-end counting, same result rules.
/// </summary>
internal static class ReferenceDepthFirst
{
    public sealed record Result(bool Found, int NodeCount, int DeadlockCount, int MaxCalculatedStep, bool ReturnLimitOver, State Last, int[] Route, double Probability);

    public static Result Run(State start, int maxStep, int maxReturnableStep, bool cognitive, bool independentFirst, Random random)
    {
        int nodes = 0;
        int deadlocks = 0;
        int deepest = 0;
        bool limitOver = false;
        (State Last, int[] Route, double Probability) result = (start, [], 1.0);
        var path = new List<Node> { new(start, Candidates(start, cognitive, independentFirst, random)) };
        while (true)
        {
            Node node = path[^1];
            int step = path.Count - 1;
            // Coming back to a node counts it again: a root with two dead-end children gives 5
            // nodes (root, child, root, child, root) and 3 dead ends.
            nodes++;
            // A stuck board at maxStep is no success: it has no candidates, so it falls through to
            // the dead-end count.
            if (step == maxStep && (node.State.IsCleared || node.State.HasRemovablePairs))
            {
                return new Result(true, nodes, deadlocks, step, false, node.State, RouteOf(path), ProbabilityOf(path));
            }

            node.Selected++;
            if (node.Selected < node.Candidates.Length)
            {
                State child = node.State.GetRemovePairState(node.Candidates[node.Selected], false);
                path.Add(new Node(child, Candidates(child, cognitive, independentFirst, random)));
                continue;
            }

            deadlocks++;
            // Strictly deeper, so the first dead end at a given depth supplies the result.
            if (deepest < step)
            {
                deepest = step;
                result = (node.State, RouteOf(path), ProbabilityOf(path));
            }

            // With maxReturnableStep 2 and deepest 7, a dead end at step 5 lets the walk go on,
            // while one at step 4 stops it.
            if (maxReturnableStep < deepest - step)
            {
                limitOver = true;
                break;
            }

            if (step == 0)
            {
                break;
            }

            path.RemoveAt(path.Count - 1);
            path[^1].Deadlocks++;
        }

        return new Result(false, nodes, deadlocks, deepest, limitOver, result.Last, result.Route, result.Probability);
    }

    private static int[] Candidates(State state, bool cognitive, bool independentFirst, Random random)
    {
        if (!state.HasRemovablePairs)
        {
            return [];
        }

        if (cognitive)
        {
            return state.GetCognitiveAbilityBasedRemovablePairs(random);
        }

        // Reached only when cognitive is off. This case yields a single candidate and draws
        // nothing from the generator.
        if (independentFirst && state.HasIndependentRemovablePairs)
        {
            return [state.IndependentRemovablePairs.First()];
        }

        return state.GetShuffledRemovablePairs(random);
    }

    /// <summary>
    /// The last node has no chosen pair that leads on, so n nodes give n - 1 indexes.
    /// </summary>
    private static int[] RouteOf(List<Node> path) => path.Take(path.Count - 1).Select(n => n.Candidates[n.Selected]).ToArray();

    // Leaf first, as the search multiplies.
    private static double ProbabilityOf(List<Node> path)
    {
        double product = 1.0;
        for (int i = path.Count - 1; i >= 0; i--)
        {
            Node n = path[i];
            // One failure among 4 candidates gives 3/4. A node without candidates is never charged
            // a failure, so the zero division is not reached.
            product *= n.Deadlocks == 0 ? 1.0 : (double)(n.Candidates.Length - n.Deadlocks) / n.Candidates.Length;
        }

        return product;
    }

    private sealed class Node(State state, int[] candidates)
    {
        public State State { get; } = state;

        public int[] Candidates { get; } = candidates;

        public int Selected { get; set; } = -1;

        public int Deadlocks { get; set; }
    }
}
