using System.Text;

namespace Engine.Raylib;

/// <summary>
/// Breaks text into lines that fit a width: at line feeds, between words, and between any two
/// CJK characters (which carry no spaces); a word wider than the line is broken by characters.
/// </summary>
public static class TextWrapper
{
    /// <summary>The lines of <paramref name="text"/>; without wrapping only line feeds break it.</summary>
    /// <param name="text">The text to lay out.</param>
    /// <param name="maxWidth">The width a line may take; ignored when <paramref name="wrap"/> is false.</param>
    /// <param name="wrap">Whether to break lines that are too wide.</param>
    /// <param name="measure">Width of a piece of text on one line.</param>
    public static List<string> Wrap(string text, float maxWidth, bool wrap, Func<string, float> measure)
    {
        var lines = new List<string>();
        foreach (string paragraph in text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
        {
            if (!wrap || paragraph.Length == 0 || measure(paragraph) <= maxWidth)
            {
                lines.Add(paragraph);
                continue;
            }

            WrapParagraph(paragraph, maxWidth, measure, lines);
        }

        return lines;
    }

    private static void WrapParagraph(string paragraph, float maxWidth, Func<string, float> measure, List<string> lines)
    {
        var line = new StringBuilder();
        foreach (string token in Tokens(paragraph))
        {
            string candidate = line.ToString() + token;
            if (line.Length == 0 || measure(candidate.TrimEnd()) <= maxWidth)
            {
                line.Append(token);
                if (line.Length == token.Length && measure(token.TrimEnd()) > maxWidth)
                {
                    // A single token wider than the line: break it by characters.
                    line.Clear();
                    BreakLongToken(token, maxWidth, measure, lines, line);
                }

                continue;
            }

            lines.Add(line.ToString().TrimEnd());
            line.Clear();
            string next = token.TrimStart();
            if (next.Length > 0 && measure(next.TrimEnd()) > maxWidth)
            {
                BreakLongToken(next, maxWidth, measure, lines, line);
            }
            else
            {
                line.Append(next);
            }
        }

        if (line.Length > 0)
        {
            lines.Add(line.ToString().TrimEnd());
        }
    }

    private static void BreakLongToken(string token, float maxWidth, Func<string, float> measure, List<string> lines, StringBuilder line)
    {
        foreach (Rune rune in token.EnumerateRunes())
        {
            string piece = rune.ToString();
            if (line.Length > 0 && measure(line + piece) > maxWidth)
            {
                lines.Add(line.ToString().TrimEnd());
                line.Clear();
                if (Rune.IsWhiteSpace(rune))
                {
                    continue;
                }
            }

            line.Append(piece);
        }
    }

    // A token is a word with its trailing spaces, or a single CJK character.
    private static IEnumerable<string> Tokens(string text)
    {
        var token = new StringBuilder();
        bool inSpaces = false;
        foreach (Rune rune in text.EnumerateRunes())
        {
            if (IsCjk(rune))
            {
                if (token.Length > 0)
                {
                    yield return token.ToString();
                    token.Clear();
                }

                yield return rune.ToString();
                inSpaces = false;
                continue;
            }

            bool space = Rune.IsWhiteSpace(rune);
            if (!space && inSpaces)
            {
                yield return token.ToString();
                token.Clear();
            }

            token.Append(rune.ToString());
            inSpaces = space;
        }

        if (token.Length > 0)
        {
            yield return token.ToString();
        }
    }

    private static bool IsCjk(Rune rune) => rune.Value is
        (>= 0x2E80 and <= 0x9FFF) or (>= 0xF900 and <= 0xFAFF) or (>= 0xFF00 and <= 0xFFEF) or (>= 0x20000 and <= 0x2FFFF);
}
