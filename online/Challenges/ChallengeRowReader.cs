using System.Globalization;

namespace TessaroOnline.Challenges;

/// <summary>Reads the values of a reply row: decimal integers, invariant decimal fractions, and "1" flags.</summary>
internal static class ChallengeRowReader
{
    /// <exception cref="KeyNotFoundException">The key is missing.</exception>
    /// <exception cref="FormatException">The value is not a 32-bit decimal integer.</exception>
    public static int Int(IReadOnlyDictionary<string, string> row, string key) =>
        int.TryParse(Value(row, key), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new FormatException(key + " is not an integer");

    /// <exception cref="KeyNotFoundException">The key is missing.</exception>
    /// <exception cref="FormatException">The value is not a 64-bit decimal integer.</exception>
    public static long Long(IReadOnlyDictionary<string, string> row, string key) =>
        long.TryParse(Value(row, key), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new FormatException(key + " is not an integer");

    /// <exception cref="KeyNotFoundException">The key is missing.</exception>
    /// <exception cref="FormatException">The value is not a finite decimal number.</exception>
    public static double Double(IReadOnlyDictionary<string, string> row, string key) =>
        double.TryParse(Value(row, key), NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && double.IsFinite(value)
            ? value
            : throw new FormatException(key + " is not a number");

    /// <exception cref="KeyNotFoundException">The key is missing.</exception>
    public static bool Flag(IReadOnlyDictionary<string, string> row, string key) => Db.OnlineDbConstants.ParseBoolean(Value(row, key));

    private static string Value(IReadOnlyDictionary<string, string> row, string key) =>
        row.TryGetValue(key, out var text) ? text : throw new KeyNotFoundException(key + " is missing");
}
