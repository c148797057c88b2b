using SkiaSharp;

namespace TileArt;

/// <summary>Draws glyphs of the tile font as outlines, centred in a box, with a light halo for contrast.</summary>
internal sealed class GlyphPainter(SKTypeface typeface)
{
    /// <summary>
    /// Draws <paramref name="text"/> at <paramref name="size"/> centred on its ink in <paramref name="box"/>,
    /// shrunk only when it would not fit, so thin glyphs such as 一 keep their weight.
    /// </summary>
    public void Draw(SKCanvas canvas, string text, SKRect box, float size, SKColor color, SKColor halo, float boldness = 0.9f, float haloWidth = 3.2f)
    {
        using var path = GetOutline(text, size);
        var ink = path.Bounds;
        var grow = boldness * 2;
        var scale = Math.Min(1f, Math.Min(box.Width / (ink.Width + grow), box.Height / (ink.Height + grow)));
        var m = SKMatrix.CreateTranslation(-ink.MidX, -ink.MidY)
            .PostConcat(SKMatrix.CreateScale(scale, scale))
            .PostConcat(SKMatrix.CreateTranslation(box.MidX, box.MidY));
        path.Transform(m);

        if (haloWidth > 0)
        {
            using var haloPaint = Motifs.Stroke(halo, haloWidth * 2 + boldness * 2);
            canvas.DrawPath(path, haloPaint);
        }
        using var fill = Motifs.Fill(color);
        canvas.DrawPath(path, fill);
        if (boldness > 0)
        {
            // The light weight of the font reads thin at tile size; a stroke of the same colour thickens it evenly.
            using var thicken = Motifs.Stroke(color, boldness * 2);
            canvas.DrawPath(path, thicken);
        }
    }

    private SKPath GetOutline(string text, float size)
    {
        using var font = new SKFont(typeface, size) { Subpixel = true, Edging = SKFontEdging.Antialias };
        var path = font.GetTextPath(text, new SKPoint(0, 0));
        if (!path.Bounds.IsEmpty || text != "\u2164") return path;

        // WenQuanYi Micro Hei has an empty outline for ROMAN NUMERAL FIVE; its ROMAN NUMERAL SIX is
        // a V contour followed by an I contour, so the V alone stands in with the same weight and serifs.
        path.Dispose();
        using var six = font.GetTextPath("\u2165", new SKPoint(0, 0));
        return Contours(six).OrderBy(c => c.Bounds.Left).First();
    }

    private static List<SKPath> Contours(SKPath path)
    {
        var result = new List<SKPath>();
        using var iterator = path.CreateRawIterator();
        var points = new SKPoint[4];
        SKPath? current = null;
        SKPathVerb verb;
        while ((verb = iterator.Next(points)) != SKPathVerb.Done)
        {
            switch (verb)
            {
                case SKPathVerb.Move:
                    current = new SKPath();
                    result.Add(current);
                    current.MoveTo(points[0]);
                    break;
                case SKPathVerb.Line: current?.LineTo(points[1]); break;
                case SKPathVerb.Quad: current?.QuadTo(points[1], points[2]); break;
                case SKPathVerb.Conic: current?.ConicTo(points[1], points[2], iterator.ConicWeight()); break;
                case SKPathVerb.Cubic: current?.CubicTo(points[1], points[2], points[3]); break;
                case SKPathVerb.Close: current?.Close(); break;
            }
        }
        return result;
    }
}
