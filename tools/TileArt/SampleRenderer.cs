/*
 * Composes a 480 x 320 preview of one theme from images that were rendered beforehand. Draw paints
 * a vertical gradient, lets DrawBackdropMotif add decoration chosen by the theme's Pattern, and
 * then places two centred rows of tiles on top, a soft shadow under each. The motif must come
 * before the tiles or it would cover them. Positions come from fixed arithmetic, not random
 * numbers, so repeated runs place everything alike.
 */
using SkiaSharp;

namespace TileArt;

/// <summary>Draws the sample picture shown for a set on the image-set selection screen.</summary>
internal static class SampleRenderer
{
    public const int Width = 480;
    public const int Height = 320;

    /// <summary>
    /// Entries must be TileKind names, because Draw looks them up in faces and a missing key
    /// throws. Both rows need the same length, since the centring measures the first one.
    /// </summary>
    private static readonly string[][] Rows =
    [
        ["M3", "P5", "S7", "Y3", "W1"],
        ["W4", "M8", "Y2", "P5", "S2"],
    ];

    /// <summary>Selected-tile tint of the board (a yellow), shown on one pair so the highlight can be judged.</summary>
    private static readonly SKColor SelectedTint = new(255, 235, 4);

    public static void Draw(SKCanvas canvas, TileTheme theme, SKImage baseImage, IReadOnlyDictionary<string, SKImage> faces)
    {
        // With null positions the two colours are spread evenly from the top edge to the bottom
        // edge.
        using var back = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, Height),
            [theme.SampleTop, theme.SampleBottom], null, SKShaderTileMode.Clamp);
        using var backPaint = new SKPaint { Shader = back };
        canvas.DrawRect(0, 0, Width, Height, backPaint);
        DrawBackdropMotif(canvas, theme);

        const float scale = 0.8f;
        const float gap = 6f;
        var tw = Layout.Width * scale;
        var th = Layout.Height * scale;
        // There is one gap fewer than there are tiles, so five tiles are separated by four gaps;
        // half of what remains of the canvas becomes the margin.
        var totalW = Rows[0].Length * tw + (Rows[0].Length - 1) * gap;
        var totalH = Rows.Length * th + (Rows.Length - 1) * gap;
        var x0 = (Width - totalW) / 2;
        var y0 = (Height - totalH) / 2;

        using var shadow = new SKPaint { IsAntialias = true, Color = SKColors.Black.WithAlpha(70), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4) };
        for (var row = 0; row < Rows.Length; row++)
        {
            for (var col = 0; col < Rows[row].Length; col++)
            {
                var kind = Rows[row][col];
                var dest = SKRect.Create(x0 + col * (tw + gap), y0 + row * (th + gap), tw, th);
                // Drawn before its own tile and shifted 3 right and 5 down, so the blur shows
                // along the lower right edges.
                canvas.DrawRoundRect(BaseRenderer.Inset(SKRect.Create(dest.Left + 3, dest.Top + 5, dest.Width, dest.Height), 3), 10, 10, shadow);
                // P5 occurs once in each row, which gives the highlighted pair.
                SKColor? tint = kind == "P5" ? SelectedTint : null;
                Compositor.DrawTile(canvas, baseImage, faces[kind], dest, tint);
            }
        }
    }

    private static void DrawBackdropMotif(SKCanvas canvas, TileTheme theme)
    {
        // Used by the Gusts and default cases; the others pick their own colours.
        var c = Motifs.Lighter(theme.SampleTop, 0.35f).WithAlpha(70);
        switch (theme.Pattern)
        {
            case BodyPattern.PlumBlossoms:
                for (var i = 0; i < 14; i++)
                {
                    // Multiplying and wrapping scatters the blossoms inside the canvas: i = 5
                    // gives x = 508 % 480 = 28 and y = 276.
                    var x = (i * 97 + 23) % Width;
                    var y = (i * 53 + 11) % Height;
                    Motifs.PlumBlossom(canvas, x, y, 12 + i % 3 * 5, SKColors.White.WithAlpha(60), theme.Accent.WithAlpha(80), i * 17);
                }
                break;
            case BodyPattern.Gusts:
            {
                using var line = Motifs.Stroke(c, 2f);
                for (var i = 0; i < 4; i++)
                {
                    // Centres step 120 across, from 60 to 420, and alternate between y = 40 and y
                    // = 280.
                    using var s = Motifs.Spiral(60 + i * 120, 40 + (i % 2) * 240, 40, 2.2f, i);
                    canvas.DrawPath(s, line);
                }
                break;
            }
            case BodyPattern.Waves:
            {
                using var line = Motifs.Stroke(SKColors.White.WithAlpha(60), 2f);
                for (var y = 20f; y < Height; y += 34)
                {
                    using var p = new SKPath();
                    p.MoveTo(0, y);
                    // Each step adds a 40 wide wave, bending up and then down. Twelve steps end
                    // exactly at the right edge, 480.
                    for (var x = 0f; x < Width; x += 40) { p.QuadTo(x + 10, y - 8, x + 20, y); p.QuadTo(x + 30, y + 8, x + 40, y); }
                    canvas.DrawPath(p, line);
                }
                break;
            }
            case BodyPattern.GingerLeaves:
            {
                using var leaf = Motifs.Fill(SKColors.White.WithAlpha(45));
                for (var i = 0; i < 12; i++)
                {
                    using var p = Motifs.HeartLeaf((i * 131 + 30) % Width, (i * 71 + 20) % Height, 40, i * 40);
                    canvas.DrawPath(p, leaf);
                }
                break;
            }
            case BodyPattern.Flames:
            {
                // A row of fire along the bottom, glowing from yellow at the root to nothing at the tips.
                for (var i = 0; i < 12; i++)
                {
                    // Heights vary between 60 and 129; the first three flames get 60, 97 and 64.
                    // The shader is built per flame so that the fade ends at that flame's own
                    // height.
                    var h = 60 + (i * 37) % 70;
                    using var shader = SKShader.CreateLinearGradient(new SKPoint(0, Height), new SKPoint(0, Height - h),
                        [theme.Accent.WithAlpha(200), theme.PatternColor.WithAlpha(150), theme.Characters.WithAlpha(0)], [0f, 0.45f, 1f], SKShaderTileMode.Clamp);
                    using var fire = new SKPaint { IsAntialias = true, Shader = shader };
                    using var f = Motifs.Flame(20 + i * 40, Height + 8, 38, h, i % 2 == 0 ? -8 : 8);
                    canvas.DrawPath(f, fire);
                }
                using var sparks = Motifs.Fill(theme.Accent.WithAlpha(160));
                // Taking y modulo half the height keeps the spark centres in the upper half, away
                // from the fire's roots.
                for (var i = 0; i < 24; i++) canvas.DrawCircle((i * 89 + 13) % Width, (i * 41 + 7) % (Height / 2), 1.2f + i % 3 * 0.6f, sparks);
                break;
            }
            case BodyPattern.Beads:
            {
                var colours = new[] { theme.Characters, theme.Accent, theme.Circles, SKColors.White, theme.Bamboo };
                for (var i = 0; i < 40; i++)
                {
                    // Dividing by 39 rather than 40 makes t reach 1 at the last bead, so x runs
                    // from 12 to 468. The sine bows both strings 10 inwards at the middle: the
                    // upper from y = 14 to 24, the lower from 306 to 296.
                    var t = i / 39f;
                    Motifs.Jewel(canvas, 12 + t * (Width - 24), 14 + MathF.Sin(t * MathF.PI) * 10, 4, colours[i % colours.Length]);
                    Motifs.Jewel(canvas, 12 + t * (Width - 24), Height - 14 - MathF.Sin(t * MathF.PI) * 10, 4, colours[(i + 2) % colours.Length]);
                }
                break;
            }
            case BodyPattern.Broom:
            {
                using var twig = Motifs.Stroke(SKColors.White.WithAlpha(55), 1.4f);
                for (var i = 0; i < 30; i++)
                {
                    // Zero degrees points straight up, and the fan runs from -60 to 56 degrees.
                    // The twigs start 40 below the canvas, which hides the point where they meet.
                    var a = (-60 + i * 4) * MathF.PI / 180;
                    canvas.DrawLine(Width / 2f, Height + 40, Width / 2f + MathF.Sin(a) * 420, Height + 40 - MathF.Cos(a) * 420, twig);
                }
                break;
            }
            default:
            {
                using var dot = Motifs.Fill(c);
                for (var y = 12f; y < Height; y += 24)
                {
                    // Odd rows start 12 further right, half a step, which staggers the dots: the
                    // row at y = 12 starts at x = 12, the row at y = 36 at x = 24.
                    for (var x = ((int)(y / 24) % 2) * 12 + 12f; x < Width; x += 24) canvas.DrawCircle(x, y, 1.6f, dot);
                }
                break;
            }
        }
    }
}
