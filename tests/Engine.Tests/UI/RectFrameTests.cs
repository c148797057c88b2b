using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class RectFrameTests
{
    // A 1280 x 720 canvas shown at 1.5 pixels per unit.
    private static readonly RectFrame s_canvas = RectFrame.Root(new Vector2(1280, 720), 1.5f);

    [Theory]
    // Centred anchors and pivot: a 200 x 100 box in the middle.
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 540f, 310f, 200f, 100f)]
    // Anchored to the top-left corner with its pivot there, moved 20 right and 30 down.
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 20f, -30f, 200f, 100f, 20f, 590f, 200f, 100f)]
    // Stretched over the whole canvas, inset 10 on every side.
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -20f, 10f, 10f, 1260f, 700f)]
    // Stretched along the bottom edge, 80 high, pivot at the bottom.
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 0f, 0f, 80f, 0f, 0f, 1280f, 80f)]
    // Right-edge anchor with the pivot at the right: the box ends 15 units before the edge.
    [InlineData(1f, 0.5f, 1f, 0.5f, 1f, 0.5f, -15f, 0f, 300f, 50f, 965f, 335f, 300f, 50f)]
    public void ComputesTheRectangleOfAnchorsPivotAndOffsets(
        float aMinX, float aMinY, float aMaxX, float aMaxY, float pivotX, float pivotY,
        float posX, float posY, float sizeX, float sizeY,
        float expectedX, float expectedY, float expectedW, float expectedH)
    {
        var frame = s_canvas.Child(
            new Vector2(aMinX, aMinY), new Vector2(aMaxX, aMaxY), new Vector2(pivotX, pivotY),
            new Vector2(posX, posY), new Vector2(sizeX, sizeY), Vector2.One);

        // World rectangles are in pixels: canvas units times 1.5.
        Assert.Equal(new UiRect(expectedX * 1.5f, expectedY * 1.5f, expectedW * 1.5f, expectedH * 1.5f), frame.WorldRect);
        Assert.Equal(new Vector2(expectedW, expectedH), frame.LocalRect.Size);
    }

    [Fact]
    public void AChildIsPlacedInItsScaledParent()
    {
        // A 400 x 400 panel in the middle, scaled by 0.5 around its centre; a 100 x 100 child in its top-right corner.
        var panel = s_canvas.Child(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(400), new Vector2(0.5f));
        var child = panel.Child(Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new Vector2(100), Vector2.One);

        // Panel centre (640, 360) units = (960, 540) px; its half size is 200 units * 0.5 * 1.5 = 150 px.
        Assert.Equal(new UiRect(810, 390, 300, 300), panel.WorldRect);
        Assert.Equal(new UiRect(1035, 615, 75, 75), child.WorldRect);
        Assert.Equal(new Vector2(0.75f), child.WorldScale);
    }
}
