using System.Collections.Concurrent;
using System.Reflection;

namespace VarnokPuzzle.Board;

/// <summary>Reads the display names (<see cref="NameAttribute"/>) of enumeration members.</summary>
public static class NameExtension
{
    // Tile glyphs are read on every board-text cell, so they come from a table built once.
    private static readonly string[] s_paiNames = BuildTable<Pai>(byte.MaxValue + 1);

    private static readonly ConcurrentDictionary<Enum, string> s_otherNames = new();

    /// <summary>The glyph of a tile kind, or the empty text for a value that is no declared member.</summary>
    public static string GetName(this Pai value)
    {
        var i = (int)value;
        return i < s_paiNames.Length ? s_paiNames[i] : string.Empty;
    }

    /// <summary>The display name of any enumeration member, or the empty text when it carries none
    /// (and when the value is not a declared member).</summary>
    public static string GetName(this Enum value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return s_otherNames.GetOrAdd(value, static v => ReadName(v.GetType(), v.ToString()));
    }

    private static string[] BuildTable<TEnum>(int length)
        where TEnum : struct, Enum
    {
        var table = new string[length];
        Array.Fill(table, string.Empty);
        foreach (var value in Enum.GetValues<TEnum>())
        {
            var i = Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture);
            table[i] = ReadName(typeof(TEnum), value.ToString());
        }
        return table;
    }

    private static string ReadName(Type enumType, string memberName)
    {
        var field = enumType.GetField(memberName, BindingFlags.Public | BindingFlags.Static);
        return field?.GetCustomAttribute<NameAttribute>()?.Name ?? string.Empty;
    }
}
