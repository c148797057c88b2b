using System.Collections;
using System.Numerics;

namespace VarnokPuzzle.Board;

public sealed partial class IntegerSet<T>
{
    /// <summary>One element chosen at random: uniform over the cached list of a read-only set; otherwise
    /// the element at a random offset 0 .. 9 of the walk that starts at a random bit and wraps around.</summary>
    /// <remarks>Draws from the thread's own shared generator, so concurrent searches never queue on a lock;
    /// no sequence is meant to be reproducible.</remarks>
    /// <exception cref="InvalidOperationException">The set is empty.</exception>
    public int GetRandomValue()
    {
        if (IsEmpty)
        {
            throw new InvalidOperationException("set is empty");
        }
        var random = Random.Shared;
        var list = Volatile.Read(ref _readOnlyElements);
        if (list != null)
        {
            return list[random.Next(list.Length)];
        }
        var start = random.Next(Size);
        var skip = random.Next(10);
        return ToElement(FindNthFrom(start, skip));
    }

    // The bit at offset n of the ascending walk from bit start, wrapping past the last word.
    private int FindNthFrom(int start, int n)
    {
        var w = start >> CELL_INDEX_SHIFT;
        var word = _data[w] & (ALL_BITS << (start & (CELL_SIZE - 1)));
        while (true)
        {
            var count = BitOperations.PopCount(word);
            if (n < count)
            {
                for (var i = 0; i < n; i++)
                {
                    word &= word - 1;
                }
                return (w << CELL_INDEX_SHIFT) + BitOperations.TrailingZeroCount(word);
            }
            n -= count;
            w = w + 1 == _data.Length ? 0 : w + 1;
            word = _data[w];
        }
    }

    /// <summary>Enumerator over the elements of a set; see <see cref="GetEnumerator"/>.</summary>
    public struct Enumerator : IEnumerator<int>
    {
        private readonly IntegerSet<T> _set;
        private readonly int[]? _list;
        private int _position;

        internal Enumerator(IntegerSet<T> set, int[]? list)
        {
            _set = set;
            _list = list;
            _position = -1;
            Current = -1;
        }

        /// <summary>The present element; -1 before the first.</summary>
        public int Current { get; private set; }

        readonly object IEnumerator.Current => Current;

        /// <summary>Moves to the next element.</summary>
        public bool MoveNext()
        {
            if (_list != null)
            {
                if (_position + 1 >= _list.Length)
                {
                    _position = _list.Length;
                    return false;
                }
                Current = _list[++_position];
                return true;
            }
            var data = _set._data;
            var bit = _position + 1;
            var w = bit >> CELL_INDEX_SHIFT;
            if (w >= data.Length)
            {
                return false;
            }
            // Words are read live, so bits changed ahead of the current one are seen.
            var word = data[w] & (ALL_BITS << (bit & (CELL_SIZE - 1)));
            while (word == 0)
            {
                if (++w >= data.Length)
                {
                    _position = data.Length << CELL_INDEX_SHIFT;
                    return false;
                }
                word = data[w];
            }
            _position = (w << CELL_INDEX_SHIFT) + BitOperations.TrailingZeroCount(word);
            Current = _set.ToElement(_position);
            return true;
        }

        /// <summary>Starts again.</summary>
        public void Reset()
        {
            _position = -1;
            Current = -1;
        }

        /// <summary>Nothing to release.</summary>
        public readonly void Dispose()
        {
        }
    }
}
