namespace TessaroOnline.Challenges;

/// <summary>Look-ups that answer the value type's default for a missing key.</summary>
public static class DictionaryExtention
{
    /// <summary>The value under the key, or the default of the value type (null for the records).</summary>
    public static TValue? GetOrDefault<TKey, TValue>(this IReadOnlyDictionary<TKey, TValue> dictionary, TKey key) =>
        dictionary.TryGetValue(key, out var value) ? value : default;
}
