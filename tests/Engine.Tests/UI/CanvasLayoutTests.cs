/*
 * Checks where the UI layout places rectangles, from the canvas scale through anchors and pivots
 * to the three layout groups. Sizes and offsets are set in canvas units, while WorldRect and
 * WorldPosition are in pixels with y going up from the bottom; GetScreenRect measures from the top
 * instead. Each test builds objects under the scene's canvas and compares pixel results, usually
 * units times 1.5. Layout groups place their children when the layout is updated, by UpdateLayout,
 * Arrange or a frame step.
 */
using System.Numerics;
using Engine.Backend;
using Engine.Objects;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection(UiLoopCollection.Name)]
public sealed class CanvasLayoutTests : IDisposable
{
    // A portrait layout made for 720 x 1280, shown in a 1080 x 1920 window: 1.5 pixels per unit.
    private readonly UiScene _scene = new(1080, 1920);

    public CanvasLayoutTests()
    {
        // Both ratios are 1.5 (1080 / 720 and 1920 / 1280), so the match setting makes no
        // difference until a test changes the window size.
        _scene.Canvas.ReferenceResolution = new Vector2(720, 1280);
    }

    public void Dispose() => _scene.Dispose();

    [Theory]
    [InlineData(1080, 1920, 0f, 1.5f)]
    [InlineData(1440, 1280, 0f, 2f)]
    [InlineData(1440, 1280, 1f, 1f)]
    // Halfway in log space between 2 (width) and 1 (height): the square root of 2.
    [InlineData(1440, 1280, 0.5f, 1.4142135f)]
    public void TheCanvasScaleBlendsTheWidthAndHeightRatios(int width, int height, float match, float expected)
    {
        // 1440 / 720 is 2 and 1280 / 1280 is 1; match 0 takes the width ratio and match 1 the
        // height ratio.
        _scene.Backend.SetSize(width, height);
        _scene.Canvas.MatchWidthOrHeight = match;

        Assert.Equal(expected, _scene.Canvas.Scale, 4);
        // The canvas measures itself in units, so a larger scale makes it smaller: 1440 x 1280 at
        // scale 2 is 720 x 640.
        Assert.Equal(new Vector2(width, height) / expected, _scene.Canvas.Size);
    }

    [Fact]
    public void AConstantPixelSizeCanvasIgnoresTheReference()
    {
        _scene.Canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        _scene.Canvas.ScaleFactor = 2f;

        Assert.Equal(2f, _scene.Canvas.Scale);
        Assert.Equal(new Vector2(540, 960), _scene.Canvas.Size);
    }

    [Fact]
    public void ScreenRectanglesFollowAnchorsPivotAndTheCanvasScale()
    {
        // A bar along the bottom, 100 units high, inset 20 left and right.
        var bar = new GameObject("Bar", _scene.CanvasObject).AddComponent<RectTransform>();
        // The anchors span the full width, and SizeDelta is added to that span: 720 - 40 = 680
        // units, or 1020 pixels, starting 20 units in.
        bar.AnchorMin = Vector2.Zero;
        bar.AnchorMax = new Vector2(1, 0);
        bar.Pivot = new Vector2(0.5f, 0);
        bar.SizeDelta = new Vector2(-40, 100);
        // A 200 x 50 button in the bar's top-right corner, pivot at its own top right.
        var button = new GameObject("Button", bar.GameObject).AddComponent<RectTransform>();
        button.AnchorMin = Vector2.One;
        button.AnchorMax = Vector2.One;
        button.Pivot = Vector2.One;
        button.AnchoredPosition = new Vector2(-10, -10);
        button.SizeDelta = new Vector2(200, 50);

        Assert.Equal(new UiRect(30, 0, 1020, 150), bar.WorldRect);
        // The same rectangle measured from the top of the window: 1920 - 150 = 1770.
        Assert.Equal(new Rect(30, 1770, 1020, 150), bar.GetScreenRect());
        // The bar's top-right corner is at (700, 100) units and the offset puts the pivot at (690,
        // 90). A 200 x 50 button then starts at (490, 40), which is (735, 60) in pixels.
        Assert.Equal(new UiRect(735, 60, 300, 75), button.WorldRect);
        Assert.Equal(new Rect(735, 1785, 300, 75), button.GetScreenRect());
        // Size stays in units, without the scale that WorldRect includes.
        Assert.Equal(new Vector2(200, 50), button.Size);
        Assert.Equal(new Vector2(1.5f), button.WorldScale);
        Assert.Equal(new Vector2(1035, 135), button.WorldPosition);
        // The corners run from the bottom left to the top left, top right and bottom right.
        Assert.Equal([new Vector2(735, 60), new Vector2(735, 135), new Vector2(1035, 135), new Vector2(1035, 60)], button.GetWorldCorners());
    }

    [Fact]
    public void SettingTheWorldPositionPutsThePivotThereInsideAScaledParent()
    {
        var panel = new GameObject("Panel", _scene.CanvasObject).AddComponent<RectTransform>();
        // With the canvas scale, one unit inside the panel is 2 x 1.5 = 3 pixels, which the setter
        // has to divide out again.
        panel.LocalScale = new Vector2(2f);
        panel.AnchoredPosition = new Vector2(30, -40);
        var marker = new GameObject("Marker", panel.GameObject).AddComponent<RectTransform>();
        marker.AnchorMin = Vector2.Zero;
        marker.AnchorMax = Vector2.One;
        // An off-centre pivot and stretched anchors, so a setter that placed the centre or a
        // corner would miss the target.
        marker.Pivot = new Vector2(0.25f, 0.75f);

        marker.WorldPosition = new Vector2(100, 200);

        Assert.Equal(100f, marker.WorldPosition.X, 3);
        Assert.Equal(200f, marker.WorldPosition.Y, 3);
    }

    [Fact]
    public void AStretchedPanelFollowsAWindowResize()
    {
        var panel = new GameObject("Panel", _scene.CanvasObject).AddComponent<RectTransform>();
        panel.Stretch(new LayoutPadding(10, 20, 30, 40));

        // Padding is given as left, right, top, bottom: the width is (720 - 10 - 20) x 1.5 = 1035
        // and the height (1280 - 30 - 40) x 1.5 = 1815.
        Assert.Equal(new UiRect(15, 60, 1035, 1815), panel.WorldRect);

        _scene.Backend.SetSize(720, 1280);
        // At 720 x 1280 the scale is 1, so the numbers are plain units. The rectangle follows
        // without an explicit layout call.
        Assert.Equal(new UiRect(10, 40, 690, 1210), panel.WorldRect);
    }

    [Fact]
    public void AVerticalLayoutGroupStacksItsActiveChildrenFromTheTop()
    {
        var group = new GameObject("List", _scene.CanvasObject);
        var rect = UiScene.Place(group, 100, 100, 400, 600);
        var layout = group.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.Spacing = 20;
            g.Padding = new LayoutPadding(10, 10, 30, 0);
            // The group sets the width of its rows: 400 less 10 on each side is 380, in place of
            // the 50 they are created with.
            g.ControlChildWidth = true;
        });
        var rows = Enumerable.Range(0, 3).Select(i =>
        {
            var row = new GameObject($"Row{i}", group);
            // Heights are 100, 110 and 120, so a row put in the wrong slot shows in the numbers.
            return UiScene.Place(row, 0, 0, 50, 100 + (i * 10));
        }).ToArray();
        rows[1].GameObject.SetActive(false);

        _scene.Canvas.UpdateLayout();

        // Group top at 700 units; first row from 670 down to 570, the inactive one skipped, the last 120 high below a 20 gap.
        Assert.Equal(new UiRect(110 * 1.5f, 570 * 1.5f, 380 * 1.5f, 100 * 1.5f), rows[0].WorldRect);
        Assert.Equal(new UiRect(110 * 1.5f, 430 * 1.5f, 380 * 1.5f, 120 * 1.5f), rows[2].WorldRect);

        rows[1].GameObject.SetActive(true);
        layout.Arrange();
        // Active again, the middle row takes the slot below the first: its top is at 570 - 20 =
        // 550 units and its bottom 110 lower.
        Assert.Equal(550 * 1.5f - (110 * 1.5f), rows[1].WorldRect.Y);
        // Arranging the children must not resize the group itself.
        Assert.Equal(new Vector2(400, 600), rect.Size);
    }

    [Fact]
    public void AHorizontalLayoutGroupPlacesItsActiveChildrenSideBySideFromTheLeft()
    {
        var group = new GameObject("Bar", _scene.CanvasObject);
        UiScene.Place(group, 0, 0, 700, 100);
        var layout = group.AddComponent<HorizontalLayoutGroup>(g =>
        {
            g.Spacing = 20;
            g.Padding = LayoutPadding.All(10);
        });
        var items = new[] { 100f, 150f, 200f }.Select((width, i) => UiScene.Place(new GameObject($"Item{i}", group), 0, 0, width, 50)).ToArray();

        _scene.Canvas.UpdateLayout();

        // Tops at the top padding (100 - 10 units), lefts 10, 130 and 300 units: 1.5 px per unit.
        Assert.Equal(new UiRect(10 * 1.5f, 40 * 1.5f, 100 * 1.5f, 50 * 1.5f), items[0].WorldRect);
        // Left edges add up from the padding: 10 + 100 + 20 = 130, then 130 + 150 + 20 = 300. The
        // bottom is the top at 90 less the height of 50.
        Assert.Equal(new UiRect(130 * 1.5f, 40 * 1.5f, 150 * 1.5f, 50 * 1.5f), items[1].WorldRect);
        Assert.Equal(300 * 1.5f, items[2].WorldRect.X);

        items[1].GameObject.SetActive(false);
        layout.Arrange();
        // With the middle item inactive the last one moves up into its place, leaving no double
        // gap.
        Assert.Equal(130 * 1.5f, items[2].WorldRect.X);
    }

    [Fact]
    public void AGridLayoutGroupPlacesItsButtonsInRowsAndFollowsItsSpacing()
    {
        var group = new GameObject("Grid", _scene.CanvasObject);
        UiScene.Place(group, 0, 0, 720, 1280);
        var grid = group.AddComponent<GridLayoutGroup>(g =>
        {
            g.CellSize = new Vector2(300, 100);
            g.Spacing = new Vector2(20, 50);
            g.Constraint = GridConstraint.FixedColumnCount;
            g.ConstraintCount = 2;
            g.ChildAlignment = TextAlignment.UpperCenter;
        });
        // The cells get no size of their own; the grid works from CellSize.
        var cells = Enumerable.Range(0, 3).Select(i => new GameObject($"Cell{i}", group).AddComponent<RectTransform>()).ToArray();

        _scene.Step();
        // Two columns of 300 with a 20 gap: 620 wide, centred in 720, so the first column starts at 50.
        Assert.Equal(new Vector2(50, 1180) * 1.5f, cells[0].WorldRect.Min);
        Assert.Equal(new Vector2(370, 1180) * 1.5f, cells[1].WorldRect.Min);
        // The third cell wraps to a second row: the first row's bottom is 1280 - 100 = 1180, and a
        // gap of 50 and a height of 100 below it give 1030.
        Assert.Equal(new Vector2(50, 1030) * 1.5f, cells[2].WorldRect.Min);

        // Changing the spacing is enough for the next frame to lay the grid out again: 1180 - 300
        // - 100 = 780.
        grid.SpacingY = 300;
        _scene.Step();
        Assert.Equal(780 * 1.5f, cells[2].WorldRect.Y);
    }
}
