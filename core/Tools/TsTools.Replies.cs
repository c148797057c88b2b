using System.Text.RegularExpressions;

namespace TessaroCore.Tools;

public static partial class TsTools
{
    // One flat object of string values: "{", pairs each optionally followed by a comma, "}", optionally followed
    // by a comma. A character of a key or value is an escaped double quote or anything but a double quote.
    private const string PairPattern = "\"((?:\\\\\"|[^\"])+)\"\\s*:\\s*\"((?:\\\\\"|[^\"])*)\"";
    private const string ObjectPattern = "\\{\\s*(?:" + PairPattern + "(?:\\s*,\\s*)?)*\\s*\\}(?:\\s*,\\s*)?";

    // The replies come from the network: the non-backtracking engine keeps the scan linear in the reply's length.
    private static readonly Regex s_objectRegex = new(ObjectPattern, RegexOptions.NonBacktracking | RegexOptions.CultureInvariant);
    private static readonly Regex s_pairRegex = new(PairPattern, RegexOptions.NonBacktracking | RegexOptions.CultureInvariant);

    /// <summary>
    /// Reads the online database's row reply, a JSON array of flat objects whose values are all strings, into rows in
    /// reply order. Only that form is read: anything outside the objects is ignored, an object holding anything but
    /// quoted pairs is skipped whole, an object without pairs is dropped, a repeated key keeps its last value, and the
    /// only escape decoded is a backslash before a double quote. A missing or blank reply gives no rows.
    /// </summary>
    public static List<Dictionary<string, string>> ParsePhpJsonArraysString(string? jsonArrayString)
    {
        var rows = new List<Dictionary<string, string>>();
        if (string.IsNullOrWhiteSpace(jsonArrayString))
        {
            return rows;
        }
        foreach (Match objectMatch in s_objectRegex.Matches(jsonArrayString.Trim()))
        {
            var row = new Dictionary<string, string>();
            foreach (Match pair in s_pairRegex.Matches(objectMatch.Value))
            {
                row[Unescape(pair.Groups[1].Value)] = Unescape(pair.Groups[2].Value);
            }
            if (row.Count > 0)
            {
                rows.Add(row);
            }
        }
        return rows;
    }

    private static string Unescape(string text) => text.Replace("\\\"", "\"", StringComparison.Ordinal);
}
