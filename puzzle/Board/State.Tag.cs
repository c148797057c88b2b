using System.Numerics;

namespace VarnokPuzzle.Board;

public sealed partial class State
{
    /// <summary>The identity of a state's remaining cells, used as a cache key. Immutable.</summary>
    public sealed class Tag : IEquatable<Tag>
    {
        // The remaining cells of a state never change, so the tag reads them from the state itself.
        private readonly State _state;

        internal Tag(State state)
        {
            _state = state;
        }

        /// <summary>Remaining tiles / 2.</summary>
        public int RemainingSteps => _state.RemainingSteps;

        private ReadOnlySpan<ulong> Cells => _state.PositionWords;

        private int Size => _state.Analyzer.RemainedPositions.Size;

        /// <summary>The pair whose two cells are in this tag's board and not in <paramref name="tag"/>'s.</summary>
        /// <exception cref="InvalidOperationException">"far tag" unless exactly two cells differ so.</exception>
        public int GetDiffPair(Tag tag)
        {
            ArgumentNullException.ThrowIfNull(tag);
            var cells = Cells;
            var other = tag.Cells;
            Span<int> found = stackalloc int[2];
            var count = 0;
            for (var w = 0; w < cells.Length; w++)
            {
                var diff = cells[w] & ~other[w];
                while (diff != 0)
                {
                    if (count == 2)
                    {
                        throw new InvalidOperationException("far tag");
                    }
                    found[count++] = (w << IntegerSet<Position>.CELL_INDEX_SHIFT) + BitOperations.TrailingZeroCount(diff);
                    diff &= diff - 1;
                }
            }
            if (count != 2)
            {
                throw new InvalidOperationException("far tag");
            }
            return PaiPair.GetIndex(found[0], found[1]);
        }

        /// <summary>Equal hash and equal cells.</summary>
        public bool Equals(Tag? other)
            => other is not null && other._state._hashCode == _state._hashCode && other.Size == Size && other.Cells.SequenceEqual(Cells);

        /// <inheritdoc/>
        public override bool Equals(object? obj) => obj is Tag other && Equals(other);

        /// <inheritdoc/>
        public override int GetHashCode() => _state._hashCode;

        /// <summary>The cells' text.</summary>
        public override string ToString()
        {
            var set = new IntegerSet<Position>(Size);
            Cells.CopyTo(set.Words);
            return set.ToString();
        }
    }
}
