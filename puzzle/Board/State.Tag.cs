namespace VarnokPuzzle.Board;

public sealed partial class State
{
    /// <summary>The identity of a state's remaining cells, used as a cache key. Immutable.</summary>
    public sealed class Tag : IEquatable<Tag>
    {
        private readonly IntegerSet<Position> _remainedPositions;
        private readonly int _hashCode;

        internal Tag(IntegerSet<Position> remainedPositions, int hashCode)
        {
            _remainedPositions = remainedPositions;
            _hashCode = hashCode;
        }

        /// <summary>Remaining tiles / 2.</summary>
        public int RemainingSteps => _remainedPositions.Count / 2;

        /// <summary>The pair whose two cells are in this tag's board and not in <paramref name="tag"/>'s.</summary>
        /// <exception cref="InvalidOperationException">"far tag" unless exactly two cells differ so.</exception>
        public int GetDiffPair(Tag tag)
        {
            ArgumentNullException.ThrowIfNull(tag);
            var diff = _remainedPositions.Diff(tag._remainedPositions);
            if (diff.Count != 2)
            {
                throw new InvalidOperationException("far tag");
            }
            var cells = diff.ToArray();
            return PaiPair.GetIndex(cells[0], cells[1]);
        }

        /// <summary>Equal hash and equal cells.</summary>
        public bool Equals(Tag? other)
            => other is not null && other._hashCode == _hashCode && other._remainedPositions.Equals(_remainedPositions);

        /// <inheritdoc/>
        public override bool Equals(object? obj) => obj is Tag other && Equals(other);

        /// <inheritdoc/>
        public override int GetHashCode() => _hashCode;

        /// <summary>The cells' text.</summary>
        public override string ToString() => _remainedPositions.ToString();
    }
}
