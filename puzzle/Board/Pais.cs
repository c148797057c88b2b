using System.Globalization;
using System.Text;

namespace VarnokPuzzle.Board;

/// <summary>
/// Lists of tile kinds and operations on layouts (<c>Pai[x, y]</c>, x the column): copying,
/// transposing, comparing, and the board text with one glyph per cell.
/// </summary>
public static class Pais
{
    private static readonly Pai[] s_values = Enum.GetValues<Pai>().OrderBy(v => (byte)v).ToArray();

    /// <summary>All 35 values in value order, <see cref="Pai.NULL"/> first.</summary>
    public static IReadOnlyList<Pai> Values { get; } = Array.AsReadOnly(s_values);

    /// <summary>The 34 tile kinds in value order.</summary>
    public static IReadOnlyList<Pai> ValuesWithoutNull { get; } = Array.AsReadOnly(s_values.Where(v => v != Pai.NULL).ToArray());

    // Glyph character -> kind; the first member in value order wins, as the reading rule requires.
    private static readonly Dictionary<char, Pai> s_glyphs = BuildGlyphs();

    /// <summary>A new layout of the same sides holding the same values.</summary>
    public static Pai[,] Copy(Pai[,] array)
    {
        ArgumentNullException.ThrowIfNull(array);
        return (Pai[,])array.Clone();
    }

    /// <summary>A new layout H x W with result[y, x] = array[x, y].</summary>
    public static Pai[,] Transpose(Pai[,] array)
    {
        ArgumentNullException.ThrowIfNull(array);
        var width = array.GetLength(0);
        var height = array.GetLength(1);
        var result = new Pai[height, width];
        for (var x = 0; x < width; x++)
        {
            for (var y = 0; y < height; y++)
            {
                result[y, x] = array[x, y];
            }
        }
        return result;
    }

    /// <summary>The board text: one line per row, a glyph per cell, lines joined by line feeds,
    /// no line feed at the end; each line wrapped in the optional prefix and postfix.</summary>
    public static string PaiArray2String(Pai[,] array, string? prefix = null, string? postfix = null)
    {
        ArgumentNullException.ThrowIfNull(array);
        var width = array.GetLength(0);
        var height = array.GetLength(1);
        var sb = new StringBuilder((width + 3) * height);
        for (var y = 0; y < height; y++)
        {
            if (prefix != null)
            {
                sb.Append(prefix);
            }
            for (var x = 0; x < width; x++)
            {
                sb.Append(array[x, y].GetName());
            }
            if (postfix != null)
            {
                sb.Append(postfix);
            }
            sb.Append('\n');
        }
        if (sb.Length > 0)
        {
            sb.Length--;
        }
        return sb.ToString();
    }

    /// <summary>Reads a board text into a new layout. Trailing line feeds are dropped; every line must
    /// have the first line's length; a character that is no glyph leaves its cell empty.</summary>
    /// <exception cref="ArgumentException">Fewer than two lines, or lines of unequal length.</exception>
    public static Pai[,] String2PaiArray(string paiString)
    {
        ArgumentNullException.ThrowIfNull(paiString);
        var lines = paiString.TrimEnd('\n').Split('\n');
        if (lines.Length < 2)
        {
            throw new ArgumentException("need more line : " + paiString);
        }
        var width = lines[0].Length;
        var height = lines.Length;
        var result = new Pai[width, height];
        for (var y = 0; y < height; y++)
        {
            var line = lines[y];
            if (line.Length != width)
            {
                throw new ArgumentException(string.Format(CultureInfo.InvariantCulture,
                    "line must be same length {0} but {1} for [{2}]", width, line.Length, line));
            }
            for (var x = 0; x < width; x++)
            {
                result[x, y] = s_glyphs.TryGetValue(line[x], out var pai) ? pai : Pai.NULL;
            }
        }
        return result;
    }

    /// <summary>True when both layouts have the same cell count and width and equal cells.</summary>
    public static bool PaiArrayEquals(Pai[,] array1, Pai[,] array2)
    {
        ArgumentNullException.ThrowIfNull(array1);
        ArgumentNullException.ThrowIfNull(array2);
        if (array1.Length != array2.Length || array1.GetLength(0) != array2.GetLength(0))
        {
            return false;
        }
        var width = array1.GetLength(0);
        var height = array1.GetLength(1);
        for (var x = 0; x < width; x++)
        {
            for (var y = 0; y < height; y++)
            {
                if (array1[x, y] != array2[x, y])
                {
                    return false;
                }
            }
        }
        return true;
    }

    private static Dictionary<char, Pai> BuildGlyphs()
    {
        var glyphs = new Dictionary<char, Pai>();
        foreach (var value in s_values)
        {
            var name = value.GetName();
            if (name.Length == 1)
            {
                glyphs.TryAdd(name[0], value);
            }
        }
        return glyphs;
    }
}
