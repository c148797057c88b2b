/*
 * Paints one tile's face onto a canvas the caller supplies, choosing layout, colour and weight by
 * suit. Characters and winds get a large glyph with a Latin badge below, circles and bamboo a
 * smaller glyph above count marks from Marks, and dragons a glyph alone, framed for number 1. All
 * text goes through the injected GlyphPainter, which centres it in the given Layout box. The
 * canvas is not cleared first, so earlier drawing stays underneath.
 */
using SkiaSharp;

namespace TileArt;

/// <summary>Draws a face sprite: transparent except for the glyph and its marks, drawn over the base.</summary>
internal sealed class FaceRenderer(GlyphPainter glyphs)
{
    /// <summary>
    /// These sizes are upper limits: GlyphPainter scales a glyph down when its ink plus boldness
    /// exceeds the box, but never up.
    /// </summary>
    private const float CharacterSize = 66f;
    private const float DragonSize = 74f;
    private const float CountedSize = 46f;
    private static readonly string[] WindLetters = ["E", "S", "W", "N"];

    public void Draw(SKCanvas canvas, TileTheme theme, TileKind kind)
    {
        var halo = Motifs.Lighter(theme.BodyTop, 0.3f);
        switch (kind.Suit)
        {
            case Suit.Characters:
                glyphs.Draw(canvas, kind.Glyph, Layout.GlyphOverBadge, CharacterSize, theme.Characters, halo, boldness: 1.4f);
                DrawBadge(canvas, theme, kind.Number.ToString(System.Globalization.CultureInfo.InvariantCulture), theme.Characters, halo);
                break;
            case Suit.Winds:
                glyphs.Draw(canvas, kind.Glyph, Layout.GlyphOverBadge, CharacterSize, theme.Winds, halo, boldness: 1.1f);
                // Wind numbers must be 1 to 4; any other value throws here, after the glyph is
                // already drawn.
                DrawBadge(canvas, theme, WindLetters[kind.Number - 1], theme.Winds, halo);
                break;
            case Suit.Dragons:
                DrawDragon(canvas, theme, kind, halo);
                break;
            case Suit.Circles:
                glyphs.Draw(canvas, kind.Glyph, Layout.GlyphOverMarks, CountedSize, theme.Circles, halo, boldness: 0.9f);
                Marks.DrawDots(canvas, theme, kind.Number);
                break;
            case Suit.Bamboo:
                glyphs.Draw(canvas, kind.Glyph, Layout.GlyphOverMarks, CountedSize, theme.Bamboo, halo, boldness: 1.1f);
                Marks.DrawBars(canvas, theme, kind.Number);
                break;
        }
    }

    private void DrawDragon(SKCanvas canvas, TileTheme theme, TileKind kind, SKColor halo)
    {
        // Every number other than 1 and 2 falls through to red.
        var color = kind.Number switch { 1 => theme.White, 2 => theme.Green, _ => theme.Red };
        if (kind.Number == 1)
        {
            // The white dragon is traditionally a frame; the frame makes it stand apart from the other two.
            var frame = BaseRenderer.Inset(Layout.Frame, 5f);
            using var outer = Motifs.Stroke(color, 3f);
            canvas.DrawRoundRect(frame, 5, 5, outer);
            using var inner = Motifs.Stroke(color.WithAlpha(150), 1.2f);
            canvas.DrawRoundRect(BaseRenderer.Inset(frame, 4.5f), 3, 3, inner);
        }
        // The framed dragon is drawn at 64 instead of 74, to leave room inside the double frame.
        glyphs.Draw(canvas, kind.Glyph, Layout.GlyphAlone, kind.Number == 1 ? DragonSize - 10 : DragonSize, color, halo, boldness: 1.2f);
    }

    /// <summary>A small Latin digit or letter under the glyph, between two short rules, for readers of either script.</summary>
    private void DrawBadge(SKCanvas canvas, TileTheme theme, string text, SKColor color, SKColor halo)
    {
        var c = Layout.Badge;
        using var rule = Motifs.Stroke(Motifs.Mix(color, theme.Accent, 0.5f), 1.8f);
        canvas.DrawLine(c.X - 24, c.Y, c.X - 12, c.Y, rule);
        canvas.DrawLine(c.X + 12, c.Y, c.X + 24, c.Y, rule);
        // With haloWidth 0 the painter skips its halo pass, so the halo colour has no effect here.
        glyphs.Draw(canvas, text, new SKRect(c.X - 10, c.Y - 9, c.X + 10, c.Y + 9), 20f, color, halo, boldness: 0.6f, haloWidth: 0);
    }
}
