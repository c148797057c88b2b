using System.Runtime.CompilerServices;

namespace VarnokPuzzle.Board;

public sealed partial class IntegerSet<T>
{
    /// <summary>Adds one element.</summary>
    public IntegerSet<T> Add(int key)
    {
        this[key] = true;
        return this;
    }

    /// <summary>Removes one element.</summary>
    public IntegerSet<T> Remove(int key)
    {
        this[key] = false;
        return this;
    }

    /// <summary>Adds every element of a sequence.</summary>
    public IntegerSet<T> AddAll(IEnumerable<int> keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        foreach (var key in keys)
        {
            this[key] = true;
        }
        return this;
    }

    /// <summary>Union with a set of the same capacity and map.</summary>
    public IntegerSet<T> Add(IntegerSet<T> other)
    {
        var o = other._data;
        for (var i = 0; i < _data.Length; i++)
        {
            _data[i] |= o[i];
        }
        return this;
    }

    /// <summary>Difference with a set of the same capacity and map.</summary>
    public IntegerSet<T> Remove(IntegerSet<T> other)
    {
        var o = other._data;
        for (var i = 0; i < _data.Length; i++)
        {
            _data[i] &= ~o[i];
        }
        return this;
    }

    /// <summary>Intersection with a set of the same capacity and map.</summary>
    public IntegerSet<T> Filter(IntegerSet<T> other)
    {
        var o = other._data;
        for (var i = 0; i < _data.Length; i++)
        {
            _data[i] &= o[i];
        }
        return this;
    }

    /// <summary>Sets every bit 0 .. Size - 1.</summary>
    public IntegerSet<T> Fill()
    {
        if (Size == 0)
        {
            return this;
        }
        var last = _data.Length - 1;
        for (var i = 0; i < last; i++)
        {
            _data[i] = ALL_BITS;
        }
        var rest = Size - CELL_SIZE * last;
        _data[last] = rest == CELL_SIZE ? ALL_BITS : (1UL << rest) - 1;
        return this;
    }

    /// <summary>No element of <paramref name="pattern"/> is in this set.</summary>
    public bool IsNotCollideWith(IntegerSet<T> pattern)
    {
        var p = pattern._data;
        for (var i = 0; i < _data.Length; i++)
        {
            if ((_data[i] & p[i]) != 0)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>At least one element of <paramref name="pattern"/> is not in this set.</summary>
    public bool IsNotIncludeSomeOf(IntegerSet<T> pattern)
    {
        var p = pattern._data;
        for (var i = 0; i < _data.Length; i++)
        {
            if ((p[i] & ~_data[i]) != 0)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The bit of an element (the element itself without an index map).</summary>
    /// <exception cref="KeyNotFoundException">A pair outside the index map.</exception>
    internal int BitOf(int key) => ToBit(key);

    /// <summary>The bit of an element, or false when a pair set's index map does not hold it.</summary>
    internal bool TryGetBit(int key, out int bit)
    {
        if (_converter == null)
        {
            bit = key;
            return true;
        }
        return _converter.TryGetValue(key, out bit);
    }

    /// <summary>Whether a bit is set.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal bool HasBit(int bit) => (_data[bit >> CELL_INDEX_SHIFT] & (1UL << bit)) != 0;

    /// <summary>Sets a bit.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void SetBit(int bit) => _data[bit >> CELL_INDEX_SHIFT] |= 1UL << bit;

    /// <summary>Clears a bit.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void ClearBit(int bit) => _data[bit >> CELL_INDEX_SHIFT] &= ~(1UL << bit);

    /// <summary>Removes the bits of raw words of the same layout.</summary>
    internal void RemoveWords(ulong[] words)
    {
        for (var i = 0; i < _data.Length; i++)
        {
            _data[i] &= ~words[i];
        }
    }
}
