using System.Numerics;

namespace Engine.Raylib;

/// <summary>
/// Text laid out in a box: wrapped lines, each placed by the alignment, and where a caret index
/// falls. Coordinates are pixels with y growing downward.
/// </summary>
public sealed class TextLayout
{
    private readonly int[] _starts;

    private TextLayout(string text, List<string> lines, int[] starts, Vector2[] origins, float[] widths, float fontSize, float lineHeight)
    {
        Text = text;
        Lines = lines;
        _starts = starts;
        LineOrigins = origins;
        LineWidths = widths;
        FontSize = fontSize;
        LineHeight = lineHeight;
    }

    /// <summary>The laid-out text.</summary>
    public string Text { get; }

    /// <summary>The lines as drawn.</summary>
    public IReadOnlyList<string> Lines { get; }

    /// <summary>Top-left corner of each line.</summary>
    public IReadOnlyList<Vector2> LineOrigins { get; }

    /// <summary>Width of each line.</summary>
    public IReadOnlyList<float> LineWidths { get; }

    /// <summary>Glyph size in pixels.</summary>
    public float FontSize { get; }

    /// <summary>Distance from one line's top to the next one's.</summary>
    public float LineHeight { get; }

    /// <summary>Lays out <paramref name="text"/> in <paramref name="box"/> (x, y, width, height; y down).</summary>
    /// <param name="text">The text.</param>
    /// <param name="box">The box: left, top, width, height.</param>
    /// <param name="horizontal">0 left, 0.5 centre, 1 right.</param>
    /// <param name="vertical">0 top, 0.5 middle, 1 bottom.</param>
    /// <param name="fontSize">Glyph size in pixels.</param>
    /// <param name="lineSpacing">Line pitch as a multiple of the glyph size.</param>
    /// <param name="wrap">Whether lines wider than the box break.</param>
    /// <param name="measure">Width of one line of text.</param>
    public static TextLayout Create(
        string text, (float X, float Y, float Width, float Height) box, float horizontal, float vertical,
        float fontSize, float lineSpacing, bool wrap, Func<string, float> measure)
    {
        var lines = TextWrapper.Wrap(text, box.Width, wrap, measure);
        float lineHeight = fontSize * Math.Max(0.1f, lineSpacing);
        float blockHeight = ((lines.Count - 1) * lineHeight) + fontSize;
        float top = box.Y + ((box.Height - blockHeight) * vertical);
        var origins = new Vector2[lines.Count];
        var widths = new float[lines.Count];
        for (int i = 0; i < lines.Count; i++)
        {
            widths[i] = lines[i].Length == 0 ? 0f : measure(lines[i]);
            origins[i] = new Vector2(box.X + ((box.Width - widths[i]) * horizontal), top + (i * lineHeight));
        }

        return new TextLayout(text, lines, Starts(text, lines), origins, widths, fontSize, lineHeight);
    }

    /// <summary>
    /// The top-left point of a caret standing before character <paramref name="index"/>; the caret
    /// is <see cref="FontSize"/> tall.
    /// </summary>
    public Vector2 CaretPosition(int index, Func<string, float> measure)
    {
        index = Math.Clamp(index, 0, Text.Length);
        int line = 0;
        for (int i = 1; i < Lines.Count; i++)
        {
            if (_starts[i] <= index)
            {
                line = i;
            }
        }

        int column = Math.Clamp(index - _starts[line], 0, Lines[line].Length);
        string before = Lines[line][..column];
        return LineOrigins[line] + new Vector2(before.Length == 0 ? 0f : measure(before), 0f);
    }

    // Where each drawn line begins in the original text. Wrapping drops line feeds and the spaces
    // at breaks, so each line is looked up from where the previous one ended.
    private static int[] Starts(string text, List<string> lines)
    {
        var starts = new int[lines.Count];
        int position = 0;
        for (int i = 0; i < lines.Count; i++)
        {
            int start;
            if (lines[i].Length > 0)
            {
                int found = text.IndexOf(lines[i], position, StringComparison.Ordinal);
                start = found >= 0 ? found : position;
            }
            else if (i == 0)
            {
                start = 0;
            }
            else
            {
                int feed = text.IndexOf('\n', position);
                start = feed >= 0 ? feed + 1 : text.Length;
            }

            starts[i] = start;
            position = Math.Min(text.Length, start + lines[i].Length);
        }

        return starts;
    }
}
