/*
 * Pins down the glyphs of the tile enumeration and the text form of a board, in which one
 * character stands for one cell and line feeds separate the rows. Layouts are arrays indexed [x,
 * y], so the first index is the column and text rows run through the second. PaiArray2String
 * writes a layout, String2PaiArray parses it, and the round trip test joins the two through
 * PaiArrayEquals.
 */
using VarnokPuzzle.Board;

namespace VarnokPuzzle.Tests.Board;

public sealed class PaisTests
{
    [Theory]
    [InlineData(Pai.NULL, '\u3000')]
    [InlineData(Pai.M1, '\u4E00')]
    [InlineData(Pai.M4, '\u56DB')]
    [InlineData(Pai.P1, '\u2460')]
    [InlineData(Pai.P9, '\u2468')]
    [InlineData(Pai.S1, '\u2160')]
    [InlineData(Pai.S9, '\u2168')]
    [InlineData(Pai.Y2, '\u767C')]
    [InlineData(Pai.W4, '\u5317')]
    public void GlyphsAreTheFixedCodePoints(Pai pai, char glyph)
    {
        Assert.Equal(glyph.ToString(), pai.GetName());
    }

    /// <summary>
    /// The text form needs both glyph properties: a glyph of two units would shift the cells after
    /// it, and two kinds sharing a glyph could not be told apart on reading. The 35 values are NULL
    /// at 0 plus 34 kinds.
    /// </summary>
    [Fact]
    public void ValueListsAreInValueOrderAndGlyphsAreDistinctSingleUnits()
    {
        Assert.Equal(Enumerable.Range(0, 35).Select(i => (Pai)i), Pais.Values);
        Assert.Equal(Enumerable.Range(1, 34).Select(i => (Pai)i), Pais.ValuesWithoutNull);
        var glyphs = Pais.Values.Select(p => p.GetName()).ToList();
        Assert.All(glyphs, g => Assert.Single(g));
        Assert.Equal(35, glyphs.Distinct().Count());
    }

    /// <summary>
    /// GetName falls back to an empty string for a value it has no name for, rather than throwing.
    /// </summary>
    [Fact]
    public void NamesOfOtherEnumerationsAndUndeclaredValues()
    {
        Assert.Equal("17x8", StageSize.L17_8.GetName());
        Assert.Equal("MINIMUM2x2", StageSize.MINIMUM.GetName());
        Assert.Equal(string.Empty, StageSize.UNDEFINED.GetName());
        Assert.Equal(string.Empty, ((Pai)200).GetName());
        Assert.Equal(string.Empty, ((StageSize)99).GetName());
    }

    [Fact]
    public void WritesRowsWithPrefixAndPostfixWithoutFinalLineFeed()
    {
        var layout = new Pai[4, 2];
        (layout[0, 0], layout[1, 0], layout[2, 0], layout[3, 0]) = (Pai.M1, Pai.M1, Pai.P1, Pai.P1);
        (layout[0, 1], layout[1, 1], layout[2, 1], layout[3, 1]) = (Pai.P1, Pai.P1, Pai.M1, Pai.M1);

        Assert.Equal("一一①①\n①①一一", Pais.PaiArray2String(layout));
        Assert.Equal("[一一①①]\n[①①一一]", Pais.PaiArray2String(layout, "[", "]"));
        // A new array is filled with value 0, Pai.NULL, which is written as the ideographic space.
        Assert.Equal("\u3000\u3000\n\u3000\u3000", Pais.PaiArray2String(new Pai[2, 2]));
    }

    /// <summary>
    /// Trailing line feeds are dropped, and characters that are no glyph become empty cells. A
    /// carriage return is such a character, so two tiles followed by one read as width 3 with an
    /// empty last column.
    /// </summary>
    [Theory]
    [InlineData("一\n一", 1, 2, "一一")]
    [InlineData("一一\n一一\n\n\n", 2, 2, "一一一一")]
    [InlineData("ab\ncd", 2, 2, "\u3000\u3000\u3000\u3000")]
    [InlineData("一\u3000\n\u3000①", 2, 2, "一\u3000\u3000①")]
    [InlineData("一一\r\n一一\r\n", 3, 2, "一一\u3000一一\u3000")]
    public void ReadsBoardText(string text, int width, int height, string cellsRowByRow)
    {
        var layout = Pais.String2PaiArray(text);

        Assert.Equal(width, layout.GetLength(0));
        Assert.Equal(height, layout.GetLength(1));
        // Cell i sits in column i % width and row i / width, which gives reading order.
        var cells = string.Concat(Enumerable.Range(0, width * height).Select(i => layout[i % width, i / width].GetName()));
        Assert.Equal(cellsRowByRow, cells);
    }

    /// <summary>
    /// At least two lines must remain once trailing line feeds are dropped. The first line sets the
    /// width and the message quotes the line that differs: a blank line in the middle has length 0,
    /// and a carriage return on the first line only gives 3 against 2.
    /// </summary>
    [Theory]
    [InlineData("一一", "need more line : 一一")]
    [InlineData("", "need more line : ")]
    [InlineData("一一\n\n\n", "need more line : 一一\n\n\n")]
    [InlineData("一一\n\n一一", "line must be same length 2 but 0 for []")]
    [InlineData("一一\r\n一一", "line must be same length 3 but 2 for [一一]")]
    public void RejectsMalformedText(string text, string message)
    {
        var error = Assert.Throws<ArgumentException>(() => Pais.String2PaiArray(text));
        Assert.Equal(message, error.Message);
    }

    [Theory]
    [InlineData(17, 8, 1)]
    [InlineData(6, 10, 2)]
    [InlineData(2, 2, 3)]
    public void TextRoundTripsRandomLayouts(int width, int height, int seed)
    {
        // The fixed seed makes a failing layout repeatable.
        var random = new Random(seed);
        for (var i = 0; i < 20; i++)
        {
            var layout = i % 2 == 0 ? TestLayouts.Full(width, height, random) : TestLayouts.Sparse(width, height, random);
            Assert.True(Pais.PaiArrayEquals(layout, Pais.String2PaiArray(Pais.PaiArray2String(layout))));
        }
    }

    [Fact]
    public void TransposeCopyAndCompare()
    {
        var layout = Pais.String2PaiArray("一二三\n四五六");
        var transposed = Pais.Transpose(layout);

        Assert.Equal(2, transposed.GetLength(0));
        Assert.Equal(3, transposed.GetLength(1));
        // Transposing swaps the indexes, so [1, 2] holds what was at [2, 1], the last tile of the
        // second row.
        Assert.Equal(Pai.M6, transposed[1, 2]);
        Assert.True(Pais.PaiArrayEquals(layout, Pais.Transpose(transposed)));
        // Both arrays hold twelve empty cells, so only the differing side lengths make them
        // unequal.
        Assert.False(Pais.PaiArrayEquals(new Pai[2, 6], new Pai[6, 2]));

        var copy = Pais.Copy(layout);
        // Writing to the copy must not reach the source array.
        copy[0, 0] = Pai.W1;
        Assert.Equal(Pai.M1, layout[0, 0]);
        Assert.False(Pais.PaiArrayEquals(layout, copy));
    }
}
