/*
 * Supplies paints, colour blends and small shapes that other drawing code combines. PlumBlossom
 * and Jewel draw straight onto a canvas, while HeartLeaf, Flame and Spiral return a path for the
 * caller to paint. The class keeps no state, and whoever receives a paint or path from it must
 * dispose it. Shape proportions are fractions of the size passed in, so shapes scale as a whole.
 */
using SkiaSharp;

namespace TileArt;

/// <summary>Small vector shapes shared by the base patterns, the count marks and the sample pictures.</summary>
internal static class Motifs
{
    public static SKPaint Fill(SKColor color) => new() { IsAntialias = true, Style = SKPaintStyle.Fill, Color = color };

    /// <summary>
    /// Round caps extend a line by half its width beyond each end point, which matters when fitting
    /// lines into tight boxes.
    /// </summary>
    public static SKPaint Stroke(SKColor color, float width) => new()
    {
        IsAntialias = true, Style = SKPaintStyle.Stroke, Color = color, StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
    };

    /// <summary>
    /// Blends each channel, alpha included, from a at t = 0 to b at t = 1. The cast drops the
    /// fraction, so 200 and 255 at 0.5 give 227. Keep t within 0 to 1, or a channel can leave the
    /// byte range.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + (b.Red - a.Red) * t),
        (byte)(a.Green + (b.Green - a.Green) * t),
        (byte)(a.Blue + (b.Blue - a.Blue) * t),
        (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));

    /// <summary>
    /// White takes on the alpha of c, so only the colour changes and the transparency stays; Darker
    /// does the same with black.
    /// </summary>
    public static SKColor Lighter(SKColor c, float t) => Mix(c, SKColors.White.WithAlpha(c.Alpha), t);

    public static SKColor Darker(SKColor c, float t) => Mix(c, SKColors.Black.WithAlpha(c.Alpha), t);

    /// <summary>Five round petals around a centre, drawn in <paramref name="petal"/> with a <paramref name="heart"/> centre.</summary>
    public static void PlumBlossom(SKCanvas canvas, float cx, float cy, float r, SKColor petal, SKColor heart, float turn = 0)
    {
        using var paint = Fill(petal);
        for (var i = 0; i < 5; i++)
        {
            // Canvas y grows downwards, so -90 puts the first petal at the top when turn is 0.
            var a = (turn + i * 72 - 90) * MathF.PI / 180;
            canvas.DrawCircle(cx + MathF.Cos(a) * r * 0.52f, cy + MathF.Sin(a) * r * 0.52f, r * 0.46f, paint);
        }
        using var centre = Fill(heart);
        // Covers the small gap of radius 0.06 r that the petals leave in the middle.
        canvas.DrawCircle(cx, cy, r * 0.26f, centre);
    }

    /// <summary>A heart-shaped leaf pointing along <paramref name="angle"/> degrees (0 = down).</summary>
    public static SKPath HeartLeaf(float cx, float cy, float size, float angle)
    {
        var path = new SKPath();
        var h = size;
        var w = size * 0.95f;
        // The outline is built around the origin: notch above, left side down to the tip, then its
        // mirror image back up.
        path.MoveTo(0, -h * 0.28f);
        path.CubicTo(-w * 0.15f, -h * 0.62f, -w * 0.62f, -h * 0.5f, -w * 0.5f, -h * 0.05f);
        path.CubicTo(-w * 0.4f, h * 0.28f, -w * 0.1f, h * 0.42f, 0, h * 0.55f);
        path.CubicTo(w * 0.1f, h * 0.42f, w * 0.4f, h * 0.28f, w * 0.5f, -h * 0.05f);
        path.CubicTo(w * 0.62f, -h * 0.5f, w * 0.15f, -h * 0.62f, 0, -h * 0.28f);
        path.Close();
        // Rotate first, then move; the other way round the leaf would swing about the canvas
        // origin.
        var m = SKMatrix.CreateRotationDegrees(angle);
        m = m.PostConcat(SKMatrix.CreateTranslation(cx, cy));
        path.Transform(m);
        return path;
    }

    /// <summary>A flame standing on (cx, bottom), <paramref name="w"/> wide and <paramref name="h"/> high.</summary>
    public static SKPath Flame(float cx, float bottom, float w, float h, float lean = 0)
    {
        var path = new SKPath();
        var top = bottom - h;
        // The lean shifts the tip fully, the upper control points by half and the base not at all.
        path.MoveTo(cx + lean, top);
        path.CubicTo(cx + w * 0.15f + lean * 0.5f, bottom - h * 0.62f, cx + w * 0.62f, bottom - h * 0.45f, cx + w * 0.5f, bottom - h * 0.2f);
        path.CubicTo(cx + w * 0.42f, bottom + h * 0.02f, cx - w * 0.42f, bottom + h * 0.02f, cx - w * 0.5f, bottom - h * 0.2f);
        path.CubicTo(cx - w * 0.62f, bottom - h * 0.45f, cx - w * 0.15f + lean * 0.5f, bottom - h * 0.62f, cx + lean, top);
        path.Close();
        return path;
    }

    /// <summary>An open spiral of <paramref name="turns"/> turns growing out to radius <paramref name="r"/>.</summary>
    public static SKPath Spiral(float cx, float cy, float r, float turns, float start = 0)
    {
        var path = new SKPath();
        const int steps = 80;
        for (var i = 0; i <= steps; i++)
        {
            var t = i / (float)steps;
            var a = start + t * turns * 2 * MathF.PI;
            // The radius starts at 0.12 r, not zero, which keeps the centre open, and reaches r on
            // the last step.
            var rr = r * (0.12f + 0.88f * t);
            var x = cx + MathF.Cos(a) * rr;
            var y = cy + MathF.Sin(a) * rr;
            if (i == 0) path.MoveTo(x, y); else path.LineTo(x, y);
        }
        return path;
    }

    /// <summary>A round jewel with a soft light from the top left.</summary>
    public static void Jewel(SKCanvas canvas, float cx, float cy, float r, SKColor color)
    {
        // The gradient centre lies up and to the left, so its radius of 1.5 r is needed to shade
        // the far edge; Clamp continues the dark colour beyond it.
        using var shader = SKShader.CreateRadialGradient(
            new SKPoint(cx - r * 0.35f, cy - r * 0.4f), r * 1.5f,
            [Lighter(color, 0.65f), color, Darker(color, 0.45f)], [0f, 0.45f, 1f], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { IsAntialias = true, Shader = shader };
        canvas.DrawCircle(cx, cy, r, paint);
        using var edge = Stroke(Darker(color, 0.55f), Math.Max(0.8f, r * 0.12f));
        canvas.DrawCircle(cx, cy, r, edge);
        using var shine = Fill(SKColors.White.WithAlpha(210));
        canvas.DrawCircle(cx - r * 0.35f, cy - r * 0.38f, r * 0.22f, shine);
    }
}
