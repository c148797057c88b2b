/*
 * Groups a board's remaining cells with its four pair sets so that a child can be made without
 * copying any pairs. LazyCopy shares the pair sets by reference, and UpdateCopy must run before
 * they are modified, or the changes would show in the parent too.
 */
namespace VarnokPuzzle.Board;

public sealed partial class State
{
    // The remaining cells and the four pair classes of one state. A child first refers to its parent's
    // pair sets and replaces them by private copies when it is brought up to date.
    private sealed class Data
    {
        public Data(IntegerSet<Position> remainedPositions, IntegerSet<PaiPair> checkablePairs,
            IntegerSet<PaiPair> uncheckablePairs, IntegerSet<PaiPair> removablePairs, IntegerSet<PaiPair> independentRemovablePairs)
        {
            RemainedPositions = remainedPositions;
            CheckablePairs = checkablePairs;
            UncheckablePairs = uncheckablePairs;
            RemovablePairs = removablePairs;
            IndependentRemovablePairs = independentRemovablePairs;
        }

        /// <summary>
        /// Has no setter, unlike the pair sets: a child gets its own cells at construction, so
        /// UpdateCopy leaves them alone.
        /// </summary>
        public IntegerSet<Position> RemainedPositions { get; }

        public IntegerSet<PaiPair> CheckablePairs { get; private set; }

        public IntegerSet<PaiPair> UncheckablePairs { get; private set; }

        public IntegerSet<PaiPair> RemovablePairs { get; private set; }

        public IntegerSet<PaiPair> IndependentRemovablePairs { get; private set; }

        /// <summary>
        /// The cell set's flag alone answers for the whole object; the pair sets' flags are not
        /// consulted.
        /// </summary>
        public bool IsReadOnly => RemainedPositions.IsReadOnly;

        /// <summary>
        /// The argument becomes the child's RemainedPositions, so it must hold the cells still
        /// occupied, not the removed ones.
        /// </summary>
        public Data LazyCopy(IntegerSet<Position> newRemovedPositions)
            => new(newRemovedPositions, CheckablePairs, UncheckablePairs, RemovablePairs, IndependentRemovablePairs);

        public void UpdateCopy()
        {
            // Tested before the first assignment, so a refused call leaves all four references
            // unchanged.
            if (IsReadOnly)
            {
                throw new InvalidOperationException("can not copy after set read only.");
            }
            CheckablePairs = CheckablePairs.Copy();
            UncheckablePairs = UncheckablePairs.Copy();
            RemovablePairs = RemovablePairs.Copy();
            IndependentRemovablePairs = IndependentRemovablePairs.Copy();
        }
    }
}
