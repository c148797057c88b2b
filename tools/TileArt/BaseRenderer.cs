/*
 * Paints the base of a tile onto a canvas supplied by the caller, taking colours, corner radius
 * and pattern from the theme and rectangles from Layout. Draw is the entry point and works from
 * back to front: rim, face, pattern, frame lines, edge shading, then rim ornaments for two of the
 * patterns. The pattern step runs under a clip, so its shapes may overrun the face. The class
 * keeps no state; the steps meet only on the canvas, so call order decides what covers what.
 */
using SkiaSharp;

namespace TileArt;

/// <summary>Draws the "PaiBase" sprite: rim, light face area, frame and the set's faint pattern.</summary>
internal static class BaseRenderer
{
    public static void Draw(SKCanvas canvas, TileTheme theme)
    {
        var r = theme.CornerRadius;
        DrawRim(canvas, theme, r);
        DrawBody(canvas, theme, r);

        // Save and Restore confine the clip to the pattern; without the Restore, the frame, bevel
        // and rim ornaments would be cut to the face too.
        canvas.Save();
        // Same rectangle and radius (r - 4) as DrawBody. Change both together, or the pattern
        // spills over the face's rounded corners or stops short of them.
        canvas.ClipRoundRect(new SKRoundRect(Layout.Body, r - 4, r - 4), SKClipOperation.Intersect, antialias: true);
        DrawPattern(canvas, theme);
        canvas.Restore();

        DrawFrame(canvas, theme, r);
        DrawBevel(canvas, r);
        // Rim ornaments are placed from Layout.Outer, not Layout.Body, so they must come after the
        // clip is lifted.
        if (theme.Pattern == BodyPattern.Beads) DrawRimBeads(canvas, theme);
        if (theme.Pattern == BodyPattern.Flames) DrawRimEmbers(canvas, theme);
    }

    private static void DrawRim(SKCanvas canvas, TileTheme theme, float r)
    {
        // Both gradient points have x = 0, so the colour changes only with height, across the full
        // rim.
        using var shader = SKShader.CreateLinearGradient(
            new SKPoint(0, Layout.Outer.Top), new SKPoint(0, Layout.Outer.Bottom),
            [theme.RimTop, theme.RimBottom], null, SKShaderTileMode.Clamp);
        using var paint = new SKPaint { IsAntialias = true, Shader = shader };
        canvas.DrawRoundRect(Layout.Outer, r, r, paint);
        using var edge = Motifs.Stroke(Motifs.Darker(theme.RimBottom, 0.35f), 1.2f);
        // An inset of 0.6 is half the 1.2 stroke width, which puts the line's outer side on the
        // straight edges of Layout.Outer instead of letting it straddle them.
        canvas.DrawRoundRect(Inset(Layout.Outer, 0.6f), r, r, edge);
        using var shine = Motifs.Stroke(Motifs.Lighter(theme.RimTop, 0.35f).WithAlpha(160), 1f);
        canvas.DrawRoundRect(Inset(Layout.Outer, 2f), r - 2, r - 2, shine);
    }

    private static void DrawBody(SKCanvas canvas, TileTheme theme, float r)
    {
        using var shader = SKShader.CreateLinearGradient(
            new SKPoint(0, Layout.Body.Top), new SKPoint(0, Layout.Body.Bottom),
            [theme.BodyTop, theme.BodyBottom], null, SKShaderTileMode.Clamp);
        using var paint = new SKPaint { IsAntialias = true, Shader = shader };
        canvas.DrawRoundRect(Layout.Body, r - 4, r - 4, paint);
    }

    private static void DrawFrame(SKCanvas canvas, TileTheme theme, float r)
    {
        // The radius never drops below 2: a theme radius of 12 gives 5, while 8 would give 1 and
        // is raised to 2.
        var fr = Math.Max(2, r - 7);
        using var line = Motifs.Stroke(theme.Frame, 1.4f);
        canvas.DrawRoundRect(Layout.Frame, fr, fr, line);
        if (theme.DoubleFrame)
        {
            using var thin = Motifs.Stroke(theme.Frame.WithAlpha(150), 0.8f);
            // The second line's radius shrinks by the same 2.6 as its rectangle, keeping the two
            // curves parallel, with a floor of 1 for when fr is small.
            canvas.DrawRoundRect(Inset(Layout.Frame, 2.6f), Math.Max(1, fr - 2.6f), Math.Max(1, fr - 2.6f), thin);
        }
    }

    /// <summary>A soft light edge at the top and a shade at the bottom give the face some depth.</summary>
    private static void DrawBevel(SKCanvas canvas, float r)
    {
        // Half of the 1.6 stroke width is taken off both rectangle and radius, so the stroke stays
        // inside the face drawn by DrawBody.
        var body = new SKRoundRect(Inset(Layout.Body, 0.8f), r - 4.8f, r - 4.8f);
        // The stops at 0.2 and 0.8 are both fully transparent, so only the top and bottom fifths
        // of the outline show: white fading out downwards, black fading in.
        using var shader = SKShader.CreateLinearGradient(
            new SKPoint(0, Layout.Body.Top), new SKPoint(0, Layout.Body.Bottom),
            [SKColors.White.WithAlpha(200), SKColors.White.WithAlpha(0), SKColors.Black.WithAlpha(0), SKColors.Black.WithAlpha(60)],
            [0f, 0.2f, 0.8f, 1f], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.6f, Shader = shader };
        canvas.DrawRoundRect(body, paint);
    }

    private static void DrawPattern(SKCanvas canvas, TileTheme theme)
    {
        var c = theme.PatternColor;
        var b = Layout.Body;
        // A pattern without a case here leaves the face plain, with no corner ticks either.
        switch (theme.Pattern)
        {
            case BodyPattern.Plain:
                DrawCornerTicks(canvas, theme);
                break;

            case BodyPattern.PlumBlossoms:
            {
                using var branch = Motifs.Stroke(Motifs.Darker(c, 0.25f).WithAlpha(110), 1.6f);
                using var twig = new SKPath();
                twig.MoveTo(b.Left - 2, b.Top + 30);
                twig.QuadTo(b.Left + 12, b.Top + 14, b.Left + 26, b.Top + 4);
                // This is the first twig turned half a turn about the face's centre. MoveTo starts
                // a separate contour, so one path holds both twigs.
                twig.MoveTo(b.Right + 2, b.Bottom - 30);
                twig.QuadTo(b.Right - 12, b.Bottom - 14, b.Right - 26, b.Bottom - 4);
                canvas.DrawPath(twig, branch);
                var petal = c.WithAlpha(120);
                var heart = theme.Accent.WithAlpha(140);
                Motifs.PlumBlossom(canvas, b.Left + 9, b.Top + 10, 10, petal, heart, 10);
                Motifs.PlumBlossom(canvas, b.Left + 25, b.Top + 5, 6, petal, heart, 40);
                Motifs.PlumBlossom(canvas, b.Right - 9, b.Bottom - 10, 10, petal, heart, 30);
                Motifs.PlumBlossom(canvas, b.Right - 25, b.Bottom - 5, 6, petal, heart, 0);
                break;
            }

            case BodyPattern.Gusts:
            {
                using var gust = Motifs.Stroke(c.WithAlpha(150), 1.3f);
                // Each pass draws one line at the top and its half-turn copy at the bottom. The
                // top lines sit at 8, 13 and 18 below the edge and start at 30, 24 and 18 from the
                // left, so lower ones are longer.
                for (var i = 0; i < 3; i++)
                {
                    using var p = new SKPath();
                    var y = b.Top + 8 + i * 5;
                    p.MoveTo(b.Left + 30 - i * 6, y);
                    p.CubicTo(b.Left + 50, y - 6, b.Right - 20, y + 6, b.Right + 4, y - 2);
                    canvas.DrawPath(p, gust);
                    using var q = new SKPath();
                    var y2 = b.Bottom - 8 - i * 5;
                    q.MoveTo(b.Right - 30 + i * 6, y2);
                    q.CubicTo(b.Right - 50, y2 + 6, b.Left + 20, y2 - 6, b.Left - 4, y2 + 2);
                    canvas.DrawPath(q, gust);
                }
                using var swirl = Motifs.Stroke(c.WithAlpha(170), 1.6f);
                using var s1 = Motifs.Spiral(b.Left + 10, b.Top + 12, 9, 1.6f);
                canvas.DrawPath(s1, swirl);
                using var s2 = Motifs.Spiral(b.Right - 10, b.Bottom - 12, 9, 1.6f, MathF.PI);
                canvas.DrawPath(s2, swirl);
                break;
            }

            case BodyPattern.Waves:
            {
                // The first row's circle centres lie 2 below the face, so the clip leaves only
                // their upper arcs.
                DrawSeigaiha(canvas, c, b.Bottom + 2, 8f);
                using var line = Motifs.Stroke(c.WithAlpha(110), 1.2f);
                using var crest = new SKPath();
                crest.MoveTo(b.Left, b.Top + 9);
                // One 16-wide period per pass, a rise then a dip. A quadratic curve reaches half
                // its control point's offset, so controls 5 away give a swing of 2.5. The last
                // period may run past the right edge, where the clip cuts it.
                for (var x = b.Left; x < b.Right; x += 16)
                {
                    crest.QuadTo(x + 4, b.Top + 4, x + 8, b.Top + 9);
                    crest.QuadTo(x + 12, b.Top + 14, x + 16, b.Top + 9);
                }
                canvas.DrawPath(crest, line);
                break;
            }

            case BodyPattern.GingerLeaves:
            {
                using var leaf = Motifs.Fill(c.WithAlpha(115));
                using var vein = Motifs.Stroke(Motifs.Darker(c, 0.3f).WithAlpha(110), 0.9f);
                // The second pair is the first turned half a turn about the centre: offsets are
                // measured from the opposite corner and the angles are 180 less (135 becomes -45,
                // 170 becomes -10).
                foreach (var (x, y, s, a) in new[]
                {
                    (b.Left + 10f, b.Top + 11f, 16f, 135f), (b.Left + 24f, b.Top + 6f, 10f, 170f),
                    (b.Right - 10f, b.Bottom - 11f, 16f, -45f), (b.Right - 24f, b.Bottom - 6f, 10f, -10f),
                })
                {
                    using var p = Motifs.HeartLeaf(x, y, s, a);
                    canvas.DrawPath(p, leaf);
                    canvas.DrawPath(p, vein);
                }
                break;
            }

            case BodyPattern.Flames:
            {
                using var glow = SKShader.CreateLinearGradient(
                    new SKPoint(0, b.Bottom), new SKPoint(0, b.Bottom - 30),
                    [c.WithAlpha(90), c.WithAlpha(0)], null, SKShaderTileMode.Clamp);
                using var glowPaint = new SKPaint { Shader = glow };
                // The whole face is filled, but the clamped gradient is transparent from 30 above
                // the bottom upwards, so only the lowest strip is tinted.
                canvas.DrawRect(b, glowPaint);
                using var tongue = Motifs.Fill(c.WithAlpha(95));
                var heights = new[] { 14f, 22f, 12f, 26f, 15f, 21f, 13f };
                for (var i = 0; i < heights.Length; i++)
                {
                    // Spreads the flames evenly from 6 inside the left edge to 6 inside the right;
                    // a face 60 wide would put them 8 apart. The array needs at least two heights,
                    // because the spacing divides by the count less one.
                    var x = b.Left + 6 + i * (b.Width - 12) / (heights.Length - 1);
                    using var f = Motifs.Flame(x, b.Bottom + 2, 13, heights[i], (i % 2 == 0 ? -2 : 2));
                    canvas.DrawPath(f, tongue);
                }
                break;
            }

            case BodyPattern.Beads:
            {
                using var thread = Motifs.Stroke(c.WithAlpha(120), 0.9f);
                using var bead = Motifs.Fill(c.WithAlpha(130));
                // A looped string of small beads hanging across the top and the bottom of the face.
                foreach (var (y0, sag) in new[] { (b.Top + 6f, 7f), (b.Bottom - 6f, -7f) })
                {
                    using var p = new SKPath();
                    p.MoveTo(b.Left + 4, y0);
                    // The control point is offset by twice the sag because the curve's middle
                    // reaches only half of it: the upper thread runs from 6 below the top to 13 at
                    // its lowest. The negative sag bows the lower one upwards.
                    p.QuadTo(b.MidX, y0 + sag * 2, b.Right - 4, y0);
                    canvas.DrawPath(p, thread);
                    for (var i = 0; i <= 8; i++)
                    {
                        var t = i / 8f;
                        // The same quadratic curve as the thread, evaluated at t, so the beads sit
                        // on it. Change these two formulas together with the QuadTo above.
                        var x = (1 - t) * (1 - t) * (b.Left + 4) + 2 * t * (1 - t) * b.MidX + t * t * (b.Right - 4);
                        var y = (1 - t) * (1 - t) * y0 + 2 * t * (1 - t) * (y0 + sag * 2) + t * t * y0;
                        // Even beads are larger, which puts large ones at both ends and in the
                        // middle (i = 4).
                        canvas.DrawCircle(x, y, i % 2 == 0 ? 2.2f : 1.4f, bead);
                    }
                }
                break;
            }

            case BodyPattern.Broom:
            {
                // Fans of fine twigs sweeping out of two opposite corners.
                using var twig = Motifs.Stroke(c.WithAlpha(120), 0.9f);
                // With y growing downwards, the negative angles below point up and right from the
                // bottom left corner; dir = -1 flips both axes, sending the other fan down and
                // left.
                foreach (var (ox, oy, dir) in new[] { (b.Left + 1f, b.Bottom + 1f, 1f), (b.Right - 1f, b.Top - 1f, -1f) })
                {
                    for (var i = 0; i < 10; i++)
                    {
                        // Ten angles from -84 to -7.5 degrees, converted to radians.
                        var a = (-84 + i * 8.5f) * MathF.PI / 180;
                        // Varies the length without randomness, so output is repeatable: 17, 29,
                        // 25, 21, then again from 17.
                        var len = 17 + (i * 7 % 4) * 4;
                        var ex = ox + dir * MathF.Cos(a) * len;
                        var ey = oy + dir * MathF.Sin(a) * len;
                        using var p = new SKPath();
                        p.MoveTo(ox, oy);
                        // The control point lies at 55% of the length, turned back by 0.25
                        // radians, which bends each twig.
                        p.QuadTo(ox + dir * MathF.Cos(a - 0.25f) * len * 0.55f, oy + dir * MathF.Sin(a - 0.25f) * len * 0.55f, ex, ey);
                        canvas.DrawPath(p, twig);
                    }
                }
                break;
            }
        }
    }

    /// <summary>Rows of overlapping concentric arcs (a wave pattern) standing on <paramref name="baseY"/>.</summary>
    private static void DrawSeigaiha(SKCanvas canvas, SKColor c, float baseY, float radius)
    {
        var b = Layout.Body;
        // Opaque, so each circle hides what was drawn beneath it; that overlap turns full circles
        // into arcs.
        using var fill = Motifs.Fill(Motifs.Lighter(c, 0.55f).WithAlpha(255));
        using var ring = Motifs.Stroke(c.WithAlpha(170), 1f);
        for (var row = 0; row < 2; row++)
        {
            var y = baseY - row * radius * 0.55f;
            // Circles in a row are one diameter apart and just touch; the second row moves by one
            // radius to sit over the joints.
            var shift = row % 2 == 0 ? 0 : radius;
            for (var x = b.Left - radius + shift; x < b.Right + radius; x += radius * 2)
            {
                // Largest first, since each filled circle would otherwise paint over the smaller
                // rings inside it.
                for (var k = 3; k >= 1; k--)
                {
                    var rr = radius * k / 3f;
                    canvas.DrawCircle(x, y, rr, k == 3 ? fill : fill);
                    canvas.DrawCircle(x, y, rr, ring);
                }
            }
        }
    }

    /// <summary>Small L-shaped marks in the frame's corners; the plain set's only ornament.</summary>
    private static void DrawCornerTicks(SKCanvas canvas, TileTheme theme)
    {
        var f = Inset(Layout.Frame, 3.5f);
        using var tick = Motifs.Stroke(theme.Frame, 1.3f);
        const float len = 7f;
        // dx and dy point from each corner into the face, so one set of three path calls serves
        // all four corners.
        foreach (var (x, y, dx, dy) in new[] { (f.Left, f.Top, 1f, 1f), (f.Right, f.Top, -1f, 1f), (f.Left, f.Bottom, 1f, -1f), (f.Right, f.Bottom, -1f, -1f) })
        {
            using var p = new SKPath();
            p.MoveTo(x + dx * len, y);
            p.LineTo(x, y);
            p.LineTo(x, y + dy * len);
            canvas.DrawPath(p, tick);
        }
    }

    private static void DrawRimBeads(SKCanvas canvas, TileTheme theme)
    {
        var colours = new[] { theme.Characters, theme.Accent, theme.Circles, SKColors.White, theme.Bamboo, theme.Accent };
        var o = Inset(Layout.Outer, 2.5f);
        var i = 0;
        // Points arrive in top/bottom and then left/right pairs, so the colour index is even on
        // the top and left edges and odd on the bottom and right. Changing the order in
        // PerimeterPoints changes which edge gets which colours.
        foreach (var (x, y) in PerimeterPoints(o, 13))
        {
            Motifs.Jewel(canvas, x, y, 1.9f, colours[i++ % colours.Length]);
        }
    }

    private static void DrawRimEmbers(SKCanvas canvas, TileTheme theme)
    {
        var o = Inset(Layout.Outer, 2.5f);
        using var ember = Motifs.Fill(theme.Accent.WithAlpha(200));
        foreach (var (x, y) in PerimeterPoints(o, 11))
        {
            canvas.DrawCircle(x, y, 1.1f, ember);
        }
    }

    /// <summary>Points spaced about <paramref name="step"/> apart along the straight parts of a rectangle's edges.</summary>
    private static IEnumerable<(float X, float Y)> PerimeterPoints(SKRect r, float step)
    {
        var inset = 12f;
        // Rounds to a whole number of gaps and stretches them to fit: a width of 70 leaves 46, and
        // a step of 13 gives 4 gaps of 11.5. The rectangle must be wide enough for at least one
        // gap, as x divides by nx.
        var nx = (int)MathF.Round((r.Width - 2 * inset) / step);
        var ny = (int)MathF.Round((r.Height - 2 * inset) / step);
        for (var k = 0; k <= nx; k++)
        {
            var x = r.Left + inset + k * (r.Width - 2 * inset) / nx;
            yield return (x, r.Top);
            yield return (x, r.Bottom);
        }
        // Leaves out both ends, so the sides have no points right beside the corners; with ny at 1
        // or less they get none.
        for (var k = 1; k < ny; k++)
        {
            var y = r.Top + inset + k * (r.Height - 2 * inset) / ny;
            yield return (r.Left, y);
            yield return (r.Right, y);
        }
    }

    /// <summary>
    /// Returns a new rectangle moved in by d on all four sides, so width and height shrink by 2d.
    /// Nothing stops d from exceeding half a side, which would swap the edges.
    /// </summary>
    public static SKRect Inset(SKRect r, float d) => new(r.Left + d, r.Top + d, r.Right - d, r.Bottom - d);
}
