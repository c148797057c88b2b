/*
 * Draws the count marks in the lower part of a circle or bamboo face. The two public methods work
 * alike: a table gives the marks per row for a count, the size of Layout.Marks divided by rows and
 * columns gives the spacing, and one mark is drawn at each grid position. The private methods then
 * paint a single mark in the style the theme selects, scaling nearly all of its parts from the
 * radius or rectangle they receive. A style without a case draws nothing.
 */
using SkiaSharp;

namespace TileArt;

/// <summary>Count marks of the circle and bamboo suits, laid out in rows that are easy to count.</summary>
internal static class Marks
{
    /// <summary>
    /// Entry count - 1 lists the dots per row from top to bottom, and its numbers must add up to
    /// count: [2, 1, 2] is five. The table covers 1 to 9, and any other count throws on lookup.
    /// </summary>
    private static readonly int[][] DotRows =
    [
        [1], [2], [3], [2, 2], [2, 1, 2], [3, 3], [2, 3, 2], [3, 2, 3], [3, 3, 3],
    ];

    /// <summary>
    /// Same scheme as DotRows, but a row may hold four bars because bars are narrower than dots.
    /// </summary>
    private static readonly int[][] BarRows =
    [
        [1], [2], [3], [4], [3, 2], [3, 3], [4, 3], [4, 4], [3, 3, 3],
    ];

    public static void DrawDots(SKCanvas canvas, TileTheme theme, int count)
    {
        var rows = DotRows[count - 1];
        var area = Layout.Marks;
        var maxCols = rows.Max();
        var pitchY = area.Height / rows.Length;
        // The floor of 2.6 columns stops one or two dots from spreading across the whole width: 66
        // / 2.6 is about 25.4, against 22 for three columns.
        var pitchX = area.Width / Math.Max(maxCols, 2.6f);
        // The tighter pitch decides the radius, and 0.45 of it leaves a gap between neighbours.
        // Nine dots have pitches of 22 and 16.7, so r is 7.5.
        var r = Math.Min(Math.Min(pitchX, pitchY) * 0.45f, count == 1 ? 17f : 11.5f);
        for (var row = 0; row < rows.Length; row++)
        {
            var cy = area.Top + pitchY * (row + 0.5f);
            var n = rows[row];
            for (var k = 0; k < n; k++)
            {
                // Centres each row on its own around the middle. Two dots sit at -0.5 and +0.5
                // pitch, three at -1, 0 and +1, so a row of two falls into the gaps of a row of
                // three.
                var cx = area.MidX + (k - (n - 1) / 2f) * pitchX;
                DrawDot(canvas, theme, cx, cy, r);
            }
        }
    }

    public static void DrawBars(SKCanvas canvas, TileTheme theme, int count)
    {
        var rows = BarRows[count - 1];
        var area = Layout.Marks;
        var pitchY = area.Height / rows.Length;
        var pitchX = area.Width / Math.Max(rows.Max(), 3.2f);
        // The area is 50 high, so bars come out 45, 20.5 or about 13.7 high for one, two or three
        // rows. DrawBar picks its detail by thresholds between these heights, so changing the
        // factors can change the number of nodes or beads.
        var h = pitchY * (rows.Length == 1 ? 0.9f : 0.82f);
        // Bars in several rows are 9 wide. A single row reaches 11 with up to three bars, but four
        // bars have a pitch of 16.5, which gives about 9.1.
        var w = Math.Min(pitchX * 0.55f, rows.Length == 1 ? 11f : 9f);
        for (var row = 0; row < rows.Length; row++)
        {
            var cy = area.Top + pitchY * (row + 0.5f);
            var n = rows[row];
            for (var k = 0; k < n; k++)
            {
                var cx = area.MidX + (k - (n - 1) / 2f) * pitchX;
                DrawBar(canvas, theme, new SKRect(cx - w / 2, cy - h / 2, cx + w / 2, cy + h / 2));
            }
        }
    }

    private static void DrawDot(SKCanvas canvas, TileTheme theme, float cx, float cy, float r)
    {
        var c = theme.Circles;
        var light = Motifs.Lighter(theme.BodyTop, 0.5f);
        switch (theme.Dots)
        {
            case DotStyle.Ring:
            {
                // Three filled circles from largest to smallest; each covers the middle of the one
                // before, so the order makes the rings.
                using var outer = Motifs.Fill(c);
                canvas.DrawCircle(cx, cy, r, outer);
                using var inner = Motifs.Fill(light);
                canvas.DrawCircle(cx, cy, r * 0.62f, inner);
                using var core = Motifs.Fill(theme.Characters);
                canvas.DrawCircle(cx, cy, r * 0.32f, core);
                break;
            }
            case DotStyle.Blossom:
                // The petals reach 0.98 of the radius passed in, so the factor 1.08 makes the
                // blossom about 1.06 r, slightly larger than a plain disc.
                Motifs.PlumBlossom(canvas, cx, cy, r * 1.08f, c, theme.Accent);
                break;
            case DotStyle.Swirl:
            {
                using var disc = Motifs.Fill(c);
                canvas.DrawCircle(cx, cy, r, disc);
                using var spiral = Motifs.Spiral(cx, cy, r * 0.72f, 1.4f);
                // The lower limit on the width keeps thin lines visible on small dots; the other
                // styles do the same with their own limits.
                using var line = Motifs.Stroke(light, Math.Max(1.2f, r * 0.2f));
                canvas.DrawPath(spiral, line);
                break;
            }
            case DotStyle.Coin:
            {
                using var disc = Motifs.Fill(c);
                canvas.DrawCircle(cx, cy, r, disc);
                using var rim = Motifs.Stroke(light, Math.Max(0.8f, r * 0.12f));
                canvas.DrawCircle(cx, cy, r * 0.78f, rim);
                var s = r * 0.3f;
                using var hole = Motifs.Fill(light);
                // The hole is painted in the light colour, not cut out, so the base does not show
                // through it.
                canvas.DrawRect(new SKRect(cx - s, cy - s, cx + s, cy + s), hole);
                break;
            }
            case DotStyle.Leaf:
            {
                using var p = Motifs.HeartLeaf(cx, cy - r * 0.05f, r * 2.1f, 0);
                using var fill = Motifs.Fill(c);
                canvas.DrawPath(p, fill);
                using var vein = Motifs.Stroke(light, Math.Max(0.9f, r * 0.13f));
                // The vein runs between the notch, about 0.64 r above the centre, and the tip,
                // about 1.1 r below it.
                canvas.DrawLine(cx, cy - r * 0.45f, cx, cy + r * 0.6f, vein);
                break;
            }
            case DotStyle.Ember:
            {
                using var shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), r,
                    [theme.Accent, Motifs.Mix(theme.Accent, theme.Characters, 0.6f), c], [0f, 0.45f, 1f], SKShaderTileMode.Clamp);
                using var paint = new SKPaint { IsAntialias = true, Shader = shader };
                canvas.DrawCircle(cx, cy, r, paint);
                using var edge = Motifs.Stroke(Motifs.Darker(c, 0.3f), Math.Max(1f, r * 0.14f));
                canvas.DrawCircle(cx, cy, r, edge);
                break;
            }
            case DotStyle.Gem:
                Motifs.Jewel(canvas, cx, cy, r, c);
                break;
            case DotStyle.DoubleRing:
            {
                // The stroke is centred on 0.86 r, so a width of 0.24 r covers 0.74 r to 0.98 r
                // and stays inside the dot. The gap down to the core at 0.42 r is left unpainted.
                using var ring = Motifs.Stroke(c, Math.Max(1.4f, r * 0.24f));
                canvas.DrawCircle(cx, cy, r * 0.86f, ring);
                using var core = Motifs.Fill(c);
                canvas.DrawCircle(cx, cy, r * 0.42f, core);
                break;
            }
        }
    }

    private static void DrawBar(SKCanvas canvas, TileTheme theme, SKRect rc)
    {
        var c = theme.Bamboo;
        var dark = Motifs.Darker(c, 0.35f);
        var light = Motifs.Lighter(c, 0.55f);
        switch (theme.Bars)
        {
            case BarStyle.Bamboo:
            {
                using var fill = Motifs.Fill(c);
                canvas.DrawRoundRect(rc, rc.Width * 0.4f, rc.Width * 0.4f, fill);
                using var node = Motifs.Stroke(light, 1.2f);
                // Only the 45 high bar of a single row passes 30 and gets two nodes, at one and
                // two thirds of its height; shorter bars get one in the middle.
                var nodes = rc.Height > 30 ? 2 : 1;
                for (var i = 1; i <= nodes; i++)
                {
                    var y = rc.Top + rc.Height * i / (nodes + 1);
                    canvas.DrawLine(rc.Left + 1, y, rc.Right - 1, y, node);
                }
                using var rib = Motifs.Stroke(light.WithAlpha(150), 0.9f);
                canvas.DrawLine(rc.MidX, rc.Top + 2.5f, rc.MidX, rc.Bottom - 2.5f, rib);
                break;
            }
            case BarStyle.Branch:
            {
                using var fill = Motifs.Fill(c);
                canvas.DrawRoundRect(new SKRect(rc.Left + 1, rc.Top + rc.Width * 0.5f, rc.Right - 1, rc.Bottom), rc.Width * 0.4f, rc.Width * 0.4f, fill);
                // Drawn after the stick so that the blossom covers its upper end.
                Motifs.PlumBlossom(canvas, rc.MidX, rc.Top + rc.Width * 0.5f, rc.Width * 0.62f, theme.Characters, theme.Accent);
                break;
            }
            case BarStyle.Streak:
            {
                using var p = new SKPath();
                // The top edge moves right and the bottom edge left by this amount, so the streak
                // sticks out of rc on both sides. Neighbours slant alike, so the gap between them
                // stays the same.
                var lean = rc.Width * 0.45f;
                p.MoveTo(rc.Left + lean, rc.Top);
                p.LineTo(rc.Right + lean, rc.Top);
                p.LineTo(rc.Right - lean, rc.Bottom);
                p.LineTo(rc.Left - lean, rc.Bottom);
                p.Close();
                using var fill = Motifs.Fill(c);
                canvas.DrawPath(p, fill);
                using var shine = Motifs.Stroke(light, 1f);
                canvas.DrawLine(rc.MidX + lean * 0.6f - 1, rc.Top + 3, rc.MidX - lean * 0.6f - 1, rc.Bottom - 3, shine);
                break;
            }
            case BarStyle.Oar:
            {
                using var shaft = Motifs.Stroke(c, Math.Max(1.8f, rc.Width * 0.28f));
                canvas.DrawLine(rc.MidX, rc.Top + 1, rc.MidX, rc.Bottom - rc.Height * 0.35f, shaft);
                using var blade = Motifs.Fill(c);
                // The blade starts 0.45 of the height above the bottom while the shaft ends at
                // 0.35, so the two overlap without a seam.
                canvas.DrawOval(new SKRect(rc.Left, rc.Bottom - rc.Height * 0.45f, rc.Right, rc.Bottom), blade);
                using var grip = Motifs.Fill(dark);
                canvas.DrawCircle(rc.MidX, rc.Top + 1.5f, rc.Width * 0.26f, grip);
                break;
            }
            case BarStyle.Stem:
            {
                using var stem = Motifs.Stroke(c, Math.Max(1.8f, rc.Width * 0.3f));
                canvas.DrawLine(rc.MidX, rc.Top + rc.Height * 0.3f, rc.MidX, rc.Bottom, stem);
                // Turned by 180 degrees the leaf points up, and it covers the top end of the stem
                // drawn before it.
                using var leaf = Motifs.HeartLeaf(rc.MidX, rc.Top + rc.Height * 0.24f, rc.Width * 1.25f, 180);
                using var fill = Motifs.Fill(c);
                canvas.DrawPath(leaf, fill);
                break;
            }
            case BarStyle.Flame:
            {
                using var outer = Motifs.Flame(rc.MidX, rc.Bottom, rc.Width * 1.3f, rc.Height);
                using var fill = Motifs.Fill(c);
                canvas.DrawPath(outer, fill);
                using var inner = Motifs.Flame(rc.MidX, rc.Bottom - rc.Height * 0.08f, rc.Width * 0.6f, rc.Height * 0.5f);
                using var core = Motifs.Fill(theme.Accent);
                canvas.DrawPath(inner, core);
                break;
            }
            case BarStyle.BeadString:
            {
                using var thread = Motifs.Stroke(dark, 1f);
                canvas.DrawLine(rc.MidX, rc.Top, rc.MidX, rc.Bottom, thread);
                // Heights of 45, 20.5 and 13.7 give 4, 3 and 2 beads. There must be at least 2,
                // because the spacing below divides by beads - 1.
                var beads = rc.Height > 30 ? 4 : rc.Height > 18 ? 3 : 2;
                var br = Math.Min(rc.Width * 0.5f, rc.Height / beads * 0.5f);
                for (var i = 0; i < beads; i++)
                {
                    // Spreads the centres so that the first bead touches the top of rc and the
                    // last one the bottom.
                    var y = rc.Top + br + i * (rc.Height - 2 * br) / (beads - 1);
                    Motifs.Jewel(canvas, rc.MidX, y, br, c);
                }
                break;
            }
            case BarStyle.Twig:
            {
                using var line = Motifs.Stroke(c, Math.Max(1.8f, rc.Width * 0.28f));
                var split = rc.Top + rc.Height * 0.55f;
                canvas.DrawLine(rc.MidX, rc.Top, rc.MidX, split, line);
                using var thin = Motifs.Stroke(c, Math.Max(1.2f, rc.Width * 0.18f));
                foreach (var dx in new[] { -0.5f, 0f, 0.5f })
                {
                    // Starting 1 unit above the split hides the joint between the thin twigs and
                    // the thicker stalk.
                    canvas.DrawLine(rc.MidX, split - 1, rc.MidX + dx * rc.Width, rc.Bottom, thin);
                }
                break;
            }
        }
    }
}
