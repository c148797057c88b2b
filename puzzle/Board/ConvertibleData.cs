namespace VarnokPuzzle.Board;

/// <summary>Non-generic entry to the sequence conversions of <see cref="ConvertibleData{T}"/>.</summary>
public static class ConvertibleData
{
    /// <summary>See <see cref="ConvertibleData{T}.Convert"/>.</summary>
    public static List<int> Convert<T>(IEnumerable<T?>? objects, bool isTranspose)
        where T : ConvertibleData<T> => ConvertibleData<T>.Convert(objects, isTranspose);

    /// <summary>See <see cref="ConvertibleData{T}.Invert"/>.</summary>
    public static List<T?> Invert<T>(IEnumerable<int>? indexes, bool isTranspose)
        where T : ConvertibleData<T> => ConvertibleData<T>.Invert(indexes, isTranspose);
}
