using System.Numerics;
using Engine.Raylib;

namespace Engine.Tests.Window;

public sealed class TextLayoutTests
{
    // Every character is 10 pixels wide.
    private static float Measure(string text) => text.Length * 10;

    private static TextLayout Layout(string text, float width, float horizontal = 0, float vertical = 0, bool wrap = true) =>
        TextLayout.Create(text, (100, 50, width, 200), horizontal, vertical, 20, 1.5f, wrap, Measure);

    [Theory]
    [InlineData(0f, 0f, 100f, 50f)]
    [InlineData(0.5f, 0.5f, 175f, 140f)]
    [InlineData(1f, 1f, 250f, 230f)]
    public void Alignment_places_the_line_block_in_the_box(float horizontal, float vertical, float x, float y)
    {
        // One 50-pixel line of 20-pixel glyphs in a 200 x 200 box.
        var layout = Layout("hello", 200, horizontal, vertical);

        // Half alignment takes half the free space: x = 100 + (200 - 50) / 2 = 175 and y = 50 +
        // (200 - 20) / 2 = 140. A single line counts as 20 high, not 30.
        Assert.Equal(new Vector2(x, y), layout.LineOrigins[0]);
    }

    [Fact]
    public void Lines_are_spaced_by_the_line_spacing_and_centred_one_by_one()
    {
        var layout = Layout("ab\nabcd", 200, horizontal: 0.5f);

        Assert.Equal(["ab", "abcd"], layout.Lines);
        Assert.Equal(new Vector2(190, 50), layout.LineOrigins[0]);
        Assert.Equal(new Vector2(180, 80), layout.LineOrigins[1]);
    }

    /// <summary>
    /// Index 3 is the end of "one" and index 4 the start of "two", because the space at the wrap
    /// still takes an index. Index 99 lies past the text and is clamped to its end.
    /// </summary>
    [Theory]
    [InlineData(0, 100f, 50f)]
    [InlineData(3, 130f, 50f)]
    [InlineData(4, 100f, 80f)]
    [InlineData(6, 120f, 80f)]
    [InlineData(7, 130f, 80f)]
    [InlineData(8, 100f, 110f)]
    [InlineData(11, 130f, 110f)]
    [InlineData(12, 140f, 110f)]
    [InlineData(13, 100f, 140f)]
    [InlineData(99, 100f, 140f)]
    public void Caret_follows_line_feeds_and_wrapped_lines(int index, float x, float y)
    {
        // "one two" wraps after "one " in a 60-pixel box; then a line feed, "tail", and a final empty line.
        var layout = Layout("one two\ntail\n", 60);

        Assert.Equal(["one", "two", "tail", ""], layout.Lines);
        Assert.Equal(new Vector2(x, y), layout.CaretPosition(index, Measure));
    }

    [Fact]
    public void Caret_in_unbroken_cjk_text_moves_to_the_next_line_at_the_break()
    {
        var layout = Layout("東南西北白發", 40);

        Assert.Equal(["東南西北", "白發"], layout.Lines);
        // Index 4 sits on the break and belongs to the start of the second line, not to the end of
        // the first at x = 140.
        Assert.Equal(new Vector2(100, 80), layout.CaretPosition(4, Measure));
        Assert.Equal(new Vector2(120, 80), layout.CaretPosition(6, Measure));
    }
}
