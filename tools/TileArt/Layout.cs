using SkiaSharp;

namespace TileArt;

/// <summary>Sprite size and the rectangles every set shares, so faces line up with every base.</summary>
internal static class Layout
{
    public const int Width = 96;
    public const int Height = 128;

    /// <summary>The whole tile; a small transparent gap keeps neighbouring tiles apart on the board.</summary>
    public static readonly SKRect Outer = new(2, 2, Width - 2, Height - 2);

    /// <summary>The light face area inside the rim.</summary>
    public static readonly SKRect Body = new(7, 7, Width - 7, Height - 7);

    /// <summary>The frame line inside the face area.</summary>
    public static readonly SKRect Frame = new(11, 11, Width - 11, Height - 11);

    /// <summary>Glyph area of the dragons (glyph alone).</summary>
    public static readonly SKRect GlyphAlone = new(16, 22, Width - 16, Height - 22);

    /// <summary>Glyph area of the characters and winds, above their small badge.</summary>
    public static readonly SKRect GlyphOverBadge = new(15, 15, Width - 15, 88);

    /// <summary>Centre of the small badge under a character or wind glyph.</summary>
    public static readonly SKPoint Badge = new(Width / 2f, 102);

    /// <summary>Glyph area of the circles and bamboo, above their count marks.</summary>
    public static readonly SKRect GlyphOverMarks = new(20, 14, Width - 20, 60);

    /// <summary>Area of the count marks of the circles and bamboo.</summary>
    public static readonly SKRect Marks = new(15, 64, Width - 15, 114);
}
