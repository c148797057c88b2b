using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace VarnokPuzzle.Board;

/// <summary>
/// A fixed-capacity bit set of at most 256 elements. A position set (T = <see cref="Position"/>) stores
/// position indexes as bit numbers; a pair set (T = <see cref="PaiPair"/>) stores pair indexes through the
/// layout's index map (bit b holds the b-th pair index in ascending order). The tag T only keeps the two
/// kinds apart and chooses the text form.
/// </summary>
/// <remarks>Not synchronised: a mutable set belongs to one thread at a time. A set marked read-only is
/// never changed again and may be read from any number of threads.</remarks>
public sealed partial class IntegerSet<T> : IEnumerable<int>, IEquatable<IntegerSet<T>>
{
    /// <summary>Largest capacity.</summary>
    public const int MAX_SIZE = 256;

    /// <summary>Bits per word.</summary>
    public const int CELL_SIZE = 64;

    /// <summary>log2 of <see cref="CELL_SIZE"/>.</summary>
    public const int CELL_INDEX_SHIFT = 6;

    /// <summary>A word with every bit set.</summary>
    public const ulong ALL_BITS = ulong.MaxValue;

    private readonly ulong[] _data;
    private readonly int[]? _inverter;
    private readonly Dictionary<int, int>? _converter;
    private int[]? _readOnlyElements;

    /// <summary>An empty set of the given capacity; with an index map of exactly <paramref name="size"/>
    /// elements, element value <c>inverter[b]</c> is stored in bit b.</summary>
    /// <exception cref="ArgumentException">Capacity below 0 or above 256, or an index map of another length.</exception>
    public IntegerSet(int size, int[]? inverter = null)
    {
        if (size < 0)
        {
            throw new ArgumentException("size must be >= 0.");
        }
        if (size > MAX_SIZE)
        {
            throw new ArgumentException(string.Format(CultureInfo.InvariantCulture, "size must be <= {0}.", MAX_SIZE));
        }
        if (inverter != null && size > 0 && inverter.Length != size)
        {
            throw new ArgumentException("Illegal converter/inverter size.");
        }
        Size = size;
        _data = new ulong[WordCount(size)];
        if (inverter != null)
        {
            _inverter = inverter;
            _converter = new Dictionary<int, int>(inverter.Length);
            for (var b = 0; b < inverter.Length; b++)
            {
                _converter[inverter[b]] = b;
            }
        }
    }

    private IntegerSet(IntegerSet<T> source, bool isClear = false)
    {
        Size = source.Size;
        _inverter = source._inverter;
        _converter = source._converter;
        _data = new ulong[source._data.Length];
        if (!isClear)
        {
            // A plain element copy: Array.Clone costs several times more for these few words.
            source._data.AsSpan().CopyTo(_data);
        }
    }

    /// <summary>Capacity: bit numbers 0 .. Size - 1.</summary>
    public int Size { get; }

    /// <summary>The owner's mark that the contents are final.</summary>
    public bool IsReadOnly { get; private set; }

    /// <summary>A complete element list is cached (read-only sets).</summary>
    public bool HasReadOnlyEnumerator => Volatile.Read(ref _readOnlyElements) != null;

    /// <summary>No element.</summary>
    public bool IsEmpty
    {
        get
        {
            foreach (var word in _data)
            {
                if (word != 0)
                {
                    return false;
                }
            }
            return true;
        }
    }

    /// <summary>Number of elements.</summary>
    public int Count
    {
        get
        {
            var list = Volatile.Read(ref _readOnlyElements);
            if (list != null)
            {
                return list.Length;
            }
            var count = 0;
            foreach (var word in _data)
            {
                count += BitOperations.PopCount(word);
            }
            return count;
        }
    }

    /// <summary>The words of the set, for the engine's word-wise hot paths. Never replace or resize.</summary>
    internal ulong[] Words => _data;

    /// <summary>The index map (bit number to element value), or null for a position set.</summary>
    internal int[]? Inverter => _inverter;

    /// <summary>Whether the element is in the set (get), or adds or removes it (set).</summary>
    /// <exception cref="KeyNotFoundException">A pair set and a pair outside its index map.</exception>
    public bool this[int key]
    {
        get
        {
            var bit = ToBit(key);
            return (_data[bit >> CELL_INDEX_SHIFT] & (1UL << bit)) != 0;
        }
        set
        {
            var bit = ToBit(key);
            if (value)
            {
                _data[bit >> CELL_INDEX_SHIFT] |= 1UL << bit;
            }
            else
            {
                _data[bit >> CELL_INDEX_SHIFT] &= ~(1UL << bit);
            }
        }
    }

    /// <summary>A copy with the same bits and index map; not read-only.</summary>
    public IntegerSet<T> Copy() => new(this);

    /// <summary>An empty set of the same capacity and index map.</summary>
    public IntegerSet<T> CopyAndClear() => new(this, true);

    /// <summary>False for -1, else whether the element is in the set.</summary>
    public bool Contains(int key) => key != ConvertibleData<Position>.NullIndex && this[key];

    /// <summary>Marks the set read-only (its contents are final) and caches its element list.</summary>
    public IntegerSet<T> SetReadOnly()
    {
        if (Volatile.Read(ref _readOnlyElements) == null)
        {
            Volatile.Write(ref _readOnlyElements, ScanElements());
        }
        IsReadOnly = true;
        return this;
    }

    /// <summary>Adds the elements, keeps them as the element list in the order given and marks the set read-only.</summary>
    public IntegerSet<T> SetReadOnlyData(int[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        foreach (var key in data)
        {
            this[key] = true;
        }
        Volatile.Write(ref _readOnlyElements, (int[])data.Clone());
        IsReadOnly = true;
        return this;
    }

    /// <summary>A new array of the elements in enumeration order.</summary>
    public int[] ToArray()
    {
        var list = Volatile.Read(ref _readOnlyElements);
        return list != null ? (int[])list.Clone() : ScanElements();
    }

    /// <summary>A new set: this set without the elements of <paramref name="other"/>.</summary>
    public IntegerSet<T> Diff(IntegerSet<T> other) => Copy().Remove(other);

    /// <summary>True for a set of equal capacity, the same or an equal index map and equal bits.</summary>
    public bool Equals(IntegerSet<T>? other)
    {
        if (other is null)
        {
            return false;
        }
        if (ReferenceEquals(this, other))
        {
            return true;
        }
        if (Size != other.Size)
        {
            return false;
        }
        if (!ReferenceEquals(_inverter, other._inverter))
        {
            if (_inverter == null || other._inverter == null || !_inverter.AsSpan().SequenceEqual(other._inverter))
            {
                return false;
            }
        }
        return _data.AsSpan().SequenceEqual(other._data);
    }

    /// <inheritdoc/>
    public override bool Equals(object? obj) => obj is IntegerSet<T> other && Equals(other);

    /// <summary>17, then hash * 1369 + upper half * 37 + lower half for each word (wrapping).</summary>
    public override int GetHashCode() => ComputeHash(_data);

    /// <summary>The word-based hash of a set's words.</summary>
    internal static int ComputeHash(ReadOnlySpan<ulong> words)
    {
        unchecked
        {
            var hash = 17;
            foreach (var word in words)
            {
                hash = hash * 1369 + (int)(word >> 32) * 37 + (int)word;
            }
            return hash;
        }
    }

    /// <summary>Enumerates the elements: the cached list of a read-only set, else ascending bits read live.</summary>
    public Enumerator GetEnumerator() => new(this, Volatile.Read(ref _readOnlyElements));

    IEnumerator<int> IEnumerable<int>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>"IntegerSet&lt;kind&gt; (count) [elements]".</summary>
    public override string ToString()
    {
        string Describe(int element)
        {
            if (typeof(T) == typeof(Position))
            {
                return ((Position?)element)?.ToString() ?? ConvertibleData<Position>.NullString;
            }
            return ((PaiPair?)element)?.ToString() ?? ConvertibleData<PaiPair>.NullString;
        }

        if (typeof(T) != typeof(Position) && typeof(T) != typeof(PaiPair))
        {
            return "Only available for Position and PaiPair.";
        }
        var elements = ToArray();
        return string.Format(CultureInfo.InvariantCulture, "IntegerSet<{0}> ({1}) [{2}]",
            typeof(T).Name, elements.Length, string.Join(", ", elements.Select(Describe)));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int ToBit(int key) => _converter == null ? key : _converter[key];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int ToElement(int bit) => _inverter == null ? bit : _inverter[bit];

    private int[] ScanElements()
    {
        var result = new int[Count]; // Count scans words here: no list exists yet.
        var n = 0;
        for (var w = 0; w < _data.Length; w++)
        {
            var word = _data[w];
            while (word != 0)
            {
                var bit = (w << CELL_INDEX_SHIFT) + BitOperations.TrailingZeroCount(word);
                result[n++] = ToElement(bit);
                word &= word - 1;
            }
        }
        return result;
    }

    private static int WordCount(int size) => size == 0 ? 1 : ((size - 1) >> CELL_INDEX_SHIFT) + 1;
}
