/*
 * Checks how TextWrapper splits text into lines for a given width, with a fixed-width measure in
 * place of a font. One test lists exact results, the other checks rules that hold for a mixed text
 * at several widths.
 */
using Engine.Raylib;

namespace Engine.Tests.Window;

public sealed class TextWrapperTests
{
    // Every character is 10 units wide, so a 60-unit line holds six characters.
    private static float Measure(string text) => text.Length * 10;

    /// <summary>
    /// In the last row the long word starts a line of its own and is cut every five characters; its
    /// rest, "rd", then shares a line with "y". With wrap false the width is ignored.
    /// </summary>
    [Theory]
    [InlineData("one two three", 60, true, new[] { "one", "two", "three" })]
    [InlineData("one two three", 80, true, new[] { "one two", "three" })]
    [InlineData("one two three", 60, false, new[] { "one two three" })]
    [InlineData("a\nb c\n\nd", 1000, true, new[] { "a", "b c", "", "d" })]
    [InlineData("abcdefghij", 40, true, new[] { "abcd", "efgh", "ij" })]
    [InlineData("ab 連続送信をストップ", 50, true, new[] { "ab 連続", "送信をスト", "ップ" })]
    [InlineData("x verylongword y", 50, true, new[] { "x", "veryl", "ongwo", "rd y" })]
    public void Lines_break_at_spaces_between_cjk_characters_and_inside_long_words(
        string text, float width, bool wrap, string[] expected)
    {
        Assert.Equal(expected, TextWrapper.Wrap(text, width, wrap, Measure));
    }

    [Fact]
    public void Every_wrapped_line_fits_unless_it_is_one_character()
    {
        const string text = "The quick brown fox jumps over the lazy dog; 東南西北 白發中 and some more words to wrap around.";
        foreach (float width in new[] { 10f, 35f, 70f, 120f })
        {
            var lines = TextWrapper.Wrap(text, width, wrap: true, Measure);
            Assert.All(lines, line => Assert.True(line.Length == 1 || Measure(line) <= width, $"'{line}' at {width}"));
            // Spaces may vanish at a break, so both sides are compared without them; a lost,
            // doubled or reordered character still shows.
            Assert.Equal(text.Replace(" ", string.Empty), string.Concat(lines).Replace(" ", string.Empty));
        }
    }
}
