namespace TileArt;

/// <summary>The five groups of tile kinds, each drawn with its own layout.</summary>
internal enum Suit { Characters, Circles, Bamboo, Dragons, Winds }

/// <summary>One tile kind: its sprite name, glyph, group and number within the group (1-based).</summary>
internal sealed record TileKind(string Name, string Glyph, Suit Suit, int Number)
{
    private const string CharacterGlyphs = "一二三四五六七八九";
    private const string CircleGlyphs = "①②③④⑤⑥⑦⑧⑨";
    private const string BambooGlyphs = "ⅠⅡⅢⅣⅤⅥⅦⅧⅨ";
    private const string DragonGlyphs = "白發中";
    private const string WindGlyphs = "東南西北";

    /// <summary>The 34 kinds in value order.</summary>
    public static IReadOnlyList<TileKind> All { get; } = Build();

    private static List<TileKind> Build()
    {
        var kinds = new List<TileKind>();
        void Add(char prefix, string glyphs, Suit suit)
        {
            for (var i = 0; i < glyphs.Length; i++)
            {
                kinds.Add(new TileKind($"{prefix}{i + 1}", glyphs[i].ToString(), suit, i + 1));
            }
        }
        Add('M', CharacterGlyphs, Suit.Characters);
        Add('P', CircleGlyphs, Suit.Circles);
        Add('S', BambooGlyphs, Suit.Bamboo);
        Add('Y', DragonGlyphs, Suit.Dragons);
        Add('W', WindGlyphs, Suit.Winds);
        return kinds;
    }
}
