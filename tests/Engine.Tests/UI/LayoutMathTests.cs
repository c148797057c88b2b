using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class LayoutMathTests
{
    private static readonly Vector2[] s_threeRows = [new(100, 40), new(60, 20), new(80, 30)];

    [Theory]
    // Upper left: rows stacked from the top padding, each at the left padding.
    [InlineData(TextAlignment.UpperLeft, 10f, 5f, 10f, 55f, 10f, 85f)]
    // Centred: 110 of 190 inner height used (40+20+30+2*10), 40 left over on each side; x centred in 180.
    [InlineData(TextAlignment.MiddleCenter, 50f, 45f, 70f, 95f, 60f, 125f)]
    // Lower right: the block ends at the bottom padding, each row flush right.
    [InlineData(TextAlignment.LowerRight, 90f, 85f, 130f, 135f, 110f, 165f)]
    public void AVerticalStackPlacesRowsBySpacingPaddingAndAlignment(
        TextAlignment alignment, float x0, float y0, float x1, float y1, float x2, float y2)
    {
        var placed = LayoutMath.Stack(
            new Vector2(200, 200), new LayoutPadding(10, 10, 5, 5), 10f, alignment,
            vertical: true, controlMain: false, controlCross: false, s_threeRows);

        Assert.Equal([new Vector2(x0, y0), new Vector2(x1, y1), new Vector2(x2, y2)], placed.Select(p => p.Offset));
        Assert.Equal(s_threeRows, placed.Select(p => p.Size));
    }

    [Fact]
    public void AHorizontalStackThatControlsSizesSharesTheWidthAndFillsTheHeight()
    {
        var placed = LayoutMath.Stack(
            new Vector2(320, 50), LayoutPadding.All(10), 20f, TextAlignment.UpperLeft,
            vertical: false, controlMain: true, controlCross: true, s_threeRows);

        // (300 inner - 2 * 20 spacing) / 3 = 86.67 each, full inner height 30.
        Assert.Equal(10f, placed[0].Offset.X);
        Assert.Equal(10f + 86.666664f + 20f, placed[1].Offset.X, 3);
        Assert.All(placed, p => Assert.Equal(new Vector2(86.666664f, 30f), p.Size));
        Assert.All(placed, p => Assert.Equal(10f, p.Offset.Y));
    }

    [Theory]
    // 300 wide, cells 90 + spacing 10: three fit.
    [InlineData(GridConstraint.Flexible, 0, new[] { 0f, 0f, 100f, 0f, 200f, 0f, 0f, 70f, 100f, 70f })]
    [InlineData(GridConstraint.FixedColumnCount, 2, new[] { 0f, 0f, 100f, 0f, 0f, 70f, 100f, 70f, 0f, 140f })]
    [InlineData(GridConstraint.FixedRowCount, 1, new[] { 0f, 0f, 100f, 0f, 200f, 0f, 300f, 0f, 400f, 0f })]
    public void AGridFillsRowsFromTheTopLeft(GridConstraint constraint, int count, float[] expected)
    {
        var placed = LayoutMath.Grid(
            new Vector2(300, 300), default, new Vector2(90, 60), new Vector2(10, 10),
            TextAlignment.UpperLeft, constraint, count, 5);

        Assert.Equal(expected, placed.SelectMany(p => new[] { p.Offset.X, p.Offset.Y }));
        Assert.All(placed, p => Assert.Equal(new Vector2(90, 60), p.Size));
    }

    [Fact]
    public void ACentredGridCentresTheOccupiedBlock()
    {
        // Two cells in one row: block 190 x 60 inside 300 x 300.
        var placed = LayoutMath.Grid(
            new Vector2(300, 300), default, new Vector2(90, 60), new Vector2(10, 10),
            TextAlignment.MiddleCenter, GridConstraint.FixedColumnCount, 4, 2);

        Assert.Equal(new Vector2(55, 120), placed[0].Offset);
        Assert.Equal(new Vector2(155, 120), placed[1].Offset);
    }
}
