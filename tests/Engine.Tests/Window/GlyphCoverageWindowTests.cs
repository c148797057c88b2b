using System.Numerics;
using System.Text;
using Engine.Backend;

namespace Engine.Tests.Window;

/// <summary>The shipped font draws every tile glyph and every character of the fixed Japanese texts, none as a missing-glyph box.</summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class GlyphCoverageWindowTests(WindowFixture fixture)
{
    // A private-use code point no font of the game has: what a missing glyph looks like.
    private const string Missing = "\uE000";

    private static IEnumerable<string> RequiredCharacters()
    {
        string tiles = "一二三四五六七八九①②③④⑤⑥⑦⑧⑨ⅠⅡⅢⅣⅤⅥⅦⅧⅨ白發中東南西北";
        string extraText = string.Concat(File.ReadAllLines(Path.Combine(RepositoryRoot(), "tools", "font", "extra-text.txt"))
            .Where(line => !line.StartsWith('#')));
        return (tiles + extraText).EnumerateRunes().Where(r => !Rune.IsWhiteSpace(r)).Select(r => r.ToString()).Distinct();
    }

    [SkippableFact]
    public void Every_tile_glyph_and_fixed_japanese_character_draws_its_own_shape() => fixture.Run(backend =>
    {
        using var font = backend.LoadFont(File.ReadAllBytes(WindowFixture.FontPath), 48);
        using var target = backend.CreateRenderTarget(64, 64);
        var characters = RequiredCharacters().ToList();
        Assert.True(characters.Count > 40, "the character list is too short to mean anything");

        // One measure adds every code point at once, so the atlas is built once rather than per character.
        backend.MeasureText(font, string.Concat(characters) + Missing, 48, 0);

        PixelImage Draw(string text)
        {
            backend.BeginRenderTarget(target, Color.Black);
            backend.DrawText(font, text, new Vector2(8, 8), 48, 0, Color.White);
            backend.EndRenderTarget();
            return backend.ReadPixels(target);
        }

        var missing = Draw(Missing).Rgba;
        var blank = Draw(" ").Rgba;
        var wrong = characters.Where(c =>
        {
            var drawn = Draw(c).Rgba;
            return drawn.AsSpan().SequenceEqual(missing) || drawn.AsSpan().SequenceEqual(blank);
        }).ToList();

        Assert.Empty(wrong);
    });

    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Tessaro.slnx")))
        {
            dir = dir.Parent;
        }

        return dir?.FullName ?? throw new InvalidOperationException("repository root not found.");
    }
}
