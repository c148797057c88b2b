namespace VarnokPuzzle.Board;

/// <summary>
/// The indexed base of the board-coordinate objects <see cref="Position"/> and <see cref="PaiPair"/>.
/// Instances are shared, one per index, so equality is identity and the hash is the index.
/// </summary>
/// <typeparam name="T">The derived class.</typeparam>
[Serializable]
public abstract class ConvertibleData<T>
    where T : ConvertibleData<T>
{
    /// <summary>The index that stands for no object.</summary>
    public const int NullIndex = -1;

    /// <summary>Text of no object.</summary>
    public const string NullString = "null";

    /// <summary>Text of the null index.</summary>
    public const string NullIndexString = "-1";

    // The only stored member; the name is part of the stored form.
    private readonly int _i_;

    /// <summary>Creates the object of an index.</summary>
    protected ConvertibleData(int index)
    {
        _i_ = index;
    }

    /// <summary>The object's index (position index or pair index).</summary>
    public int Index => _i_;

    /// <summary>The index of <see cref="Transpose"/> of this object.</summary>
    public int TransposeIndex => Transpose().Index;

    /// <summary>The object with x and y exchanged.</summary>
    public abstract T Transpose();

    /// <summary>Identity: objects are shared one per index.</summary>
    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    /// <summary>The index.</summary>
    public override int GetHashCode() => _i_;

    /// <summary>A new list of the indexes of the objects, in order; a null element gives -1, and with
    /// <paramref name="isTranspose"/> each element gives its <see cref="TransposeIndex"/>. A null
    /// sequence gives an empty list.</summary>
    public static List<int> Convert(IEnumerable<T?>? objects, bool isTranspose)
    {
        var result = new List<int>();
        if (objects == null)
        {
            return result;
        }
        foreach (var item in objects)
        {
            result.Add(item == null ? NullIndex : isTranspose ? item.TransposeIndex : item.Index);
        }
        return result;
    }

    /// <summary>A new list of the shared objects of the indexes, in order; -1 gives a null element, and
    /// with <paramref name="isTranspose"/> each object is replaced by its transpose. A null sequence
    /// gives an empty list.</summary>
    /// <exception cref="InvalidOperationException">T is neither <see cref="Position"/> nor <see cref="PaiPair"/>.</exception>
    public static List<T?> Invert(IEnumerable<int>? indexes, bool isTranspose)
    {
        Func<int, T?> lookup;
        if (typeof(T) == typeof(Position))
        {
            lookup = i => (T?)(object?)(Position?)i;
        }
        else if (typeof(T) == typeof(PaiPair))
        {
            lookup = i => (T?)(object?)(PaiPair?)i;
        }
        else
        {
            throw new InvalidOperationException();
        }
        var result = new List<T?>();
        if (indexes == null)
        {
            return result;
        }
        foreach (var index in indexes)
        {
            var item = lookup(index);
            result.Add(item != null && isTranspose ? item.Transpose() : item);
        }
        return result;
    }
}
