/*
 * Checks the helpers that place rectangles in a parent and in rows, columns and grids, and the
 * size at which theme texts are drawn. A placement test makes children with Child, applies a
 * helper, runs a Step so that the layout is worked out, and compares WorldRect with numbers worked
 * by hand. Y grows upwards, and the standard parent reaches from (100, 50) to (500, 250) with its
 * middle at (300, 150). The text test instead resizes the window and compares the renderer's pixel
 * size with the canvas scale and the theme's minimum.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Raylib;
using Engine.UI;
using TessaroApp.Shell.Startup;
using TessaroApp.Shell.UI;

namespace TessaroApp.Tests.UI;

/// <summary>The kit's placement: a parent's rectangle and a child's wish in, the child's rectangle in window units out.</summary>
[Collection(ShellCollection.Name)]
public sealed class UiLayoutTests : UiTestBase
{
    // The parent: 400 × 200 with its lower left corner at (100, 50) of the 1280 × 720 canvas.
    private const float ParentX = 100f;
    private const float ParentY = 50f;

    /// <summary>
    /// Without a parent argument each call makes a new parent of its own, so children that are laid
    /// out together must be given the same one.
    /// </summary>
    private RectTransform Child(Vector2 size, GameObject? parent = null)
    {
        var o = new GameObject("Child", parent ?? Parent());
        var rect = o.AddComponent<RectTransform>();
        rect.SizeDelta = size;
        return rect;
    }

    private GameObject Parent() => Panel("Parent", ParentX, ParentY, 400f, 200f);

    private static void AssertRect(UiRect actual, float x, float y, float width, float height)
    {
        Assert.Equal(x, actual.X, 3);
        Assert.Equal(y, actual.Y, 3);
        Assert.Equal(width, actual.Width, 3);
        Assert.Equal(height, actual.Height, 3);
    }

    /// <summary>
    /// The margin counts inwards from the named edge and has no effect for Centre; along shifts the
    /// child parallel to the edge. Top with margin 10 and along 50 gives x = 300 - 30 + 50 = 320
    /// and y = 250 - 10 - 40 = 200. For Left and Right, along moves y: Right with 20 gives 130 + 20
    /// = 150.
    /// </summary>
    [Theory]
    // edge, margin, along: the 60 × 40 child's lower left corner.
    [InlineData(Edge.Centre, 10f, 0f, 270f, 130f)]
    [InlineData(Edge.Top, 10f, 0f, 270f, 200f)]
    [InlineData(Edge.Top, 10f, 50f, 320f, 200f)]
    [InlineData(Edge.Bottom, 10f, -50f, 220f, 60f)]
    [InlineData(Edge.Left, 10f, 0f, 110f, 130f)]
    [InlineData(Edge.Right, 10f, 20f, 430f, 150f)]
    [InlineData(Edge.TopLeft, 10f, 0f, 110f, 200f)]
    [InlineData(Edge.TopRight, 10f, 0f, 430f, 200f)]
    [InlineData(Edge.BottomLeft, 10f, 0f, 110f, 60f)]
    [InlineData(Edge.BottomRight, 10f, 0f, 430f, 60f)]
    public void Inside_keeps_a_child_its_margin_in_from_the_edge_it_names(Edge edge, float margin, float along, float x, float y)
    {
        var child = Child(new Vector2(60f, 40f)).Inside(edge, margin, new Vector2(60f, 40f), along);
        Step();

        AssertRect(child.WorldRect, x, y, 60f, 40f);
    }

    [Fact]
    public void A_pinned_child_follows_its_parent_when_the_parent_grows()
    {
        var parent = Parent();
        var child = Child(Vector2.Zero, parent).Inside(Edge.BottomRight, 8f, new Vector2(50f, 30f));
        // The parent grows after the child is placed, so the child must hang on the corner by its
        // anchors; a position worked out once would stay behind. The child ends at x = 642, y =
        // 58.
        parent.GetComponent<RectTransform>()!.SizeDelta = new Vector2(600f, 300f);
        Step();

        AssertRect(child.WorldRect, ParentX + 600f - 8f - 50f, ParentY + 8f, 50f, 30f);
    }

    /// <summary>
    /// The offset moves the band in from its side, while start and end shorten it. In the second
    /// case y = 250 - 100 - 70 = 80 and the width is 400 - 28 - 28 = 344. On an upright band start
    /// counts from the bottom: 20 on the right side raises y from 50 to 70 and leaves a height of
    /// 180.
    /// </summary>
    [Theory]
    // side, thickness, offset, start, end: the band's rectangle.
    [InlineData(Edge.Top, 72f, 0f, 0f, 0f, 100f, 178f, 400f, 72f)]
    [InlineData(Edge.Top, 70f, 100f, 28f, 28f, 128f, 80f, 344f, 70f)]
    [InlineData(Edge.Bottom, 50f, 20f, 10f, 30f, 110f, 70f, 360f, 50f)]
    [InlineData(Edge.Left, 80f, 0f, 0f, 0f, 100f, 50f, 80f, 200f)]
    [InlineData(Edge.Right, 80f, 10f, 20f, 0f, 410f, 70f, 80f, 180f)]
    public void A_band_runs_along_its_side_less_its_offset_and_end_insets(
        Edge side, float thickness, float offset, float start, float end, float x, float y, float width, float height)
    {
        var band = Child(Vector2.Zero).Band(side, thickness, offset, start, end);
        Step();

        AssertRect(band.WorldRect, x, y, width, height);
    }

    [Fact]
    public void A_band_along_a_corner_is_refused()
    {
        var child = Child(Vector2.Zero);

        // A corner does not say which way the band should run, so the call throws and does not
        // pick a side.
        Assert.Throws<ArgumentOutOfRangeException>(() => child.Band(Edge.TopLeft, 10f));
    }

    [Fact]
    public void Fill_covers_the_parent_less_its_insets()
    {
        // The paddings are left, right, top and bottom in that order, each different so that a
        // mix-up shows. The width loses 10 + 20 and the height 30 + 40, and the child's own 5 × 5
        // size is replaced.
        var child = Child(new Vector2(5f, 5f)).Fill(new LayoutPadding(10f, 20f, 30f, 40f));
        Step();

        AssertRect(child.WorldRect, ParentX + 10f, ParentY + 40f, 400f - 30f, 200f - 70f);
    }

    [Fact]
    public void A_strip_runs_down_the_middle_of_its_parent_less_its_top_and_bottom()
    {
        // The strip starts (400 - 120) / 2 = 140 in from the parent's left, and its height is 200
        // - 30 - 10 = 160.
        var strip = Child(new Vector2(5f, 5f)).Strip(120f, top: 30f, bottom: 10f);
        Step();

        AssertRect(strip.WorldRect, ParentX + 140f, ParentY + 10f, 120f, 160f);
    }

    /// <summary>
    /// The run starts at minus half its total length. Lengths 40 and 80 without spacing make 120,
    /// so the run starts at -60 and the centres are -60 + 20 = -40 and -20 + 40 = 20. An empty list
    /// gives an empty result.
    /// </summary>
    [Theory]
    // lengths, spacing: the centres of the run, centred on 0.
    [InlineData(new[] { 100f }, 20f, new[] { 0f })]
    [InlineData(new[] { 100f, 100f }, 20f, new[] { -60f, 60f })]
    [InlineData(new[] { 220f, 220f, 220f }, 60f, new[] { -280f, 0f, 280f })]
    [InlineData(new[] { 40f, 80f }, 0f, new[] { -40f, 20f })]
    [InlineData(new float[0], 10f, new float[0])]
    public void Spread_lays_lengths_end_to_end_and_centres_the_run(float[] lengths, float spacing, float[] centres)
    {
        var actual = UiLayout.Spread(lengths, spacing);

        Assert.Equal(centres.Length, actual.Length);
        for (var i = 0; i < centres.Length; i++)
        {
            Assert.Equal(centres[i], actual[i], 3);
        }
    }

    [Fact]
    public void A_row_of_buttons_on_the_bottom_edge_keeps_their_edge_and_centres_the_row()
    {
        var parent = Parent();
        var first = Child(Vector2.Zero, parent).Inside(Edge.Bottom, 10f, new Vector2(100f, 40f));
        var second = Child(Vector2.Zero, parent).Inside(Edge.Bottom, 10f, new Vector2(60f, 40f));
        // A child pivoted on its left edge lands where a centred one would.
        var third = Child(Vector2.Zero, parent).Inside(Edge.BottomLeft, 10f, new Vector2(80f, 40f));
        // Moves the anchors to the middle of the bottom edge but leaves the pivot on the left, so
        // Row has to allow for the pivot when it turns a centre into a position.
        third.AnchorMin = third.AnchorMax = new Vector2(0.5f, 0f);

        // Row sets the horizontal places in list order and leaves y alone, so the 10 unit margin
        // from Inside survives as y = 60.
        UiLayout.Row([first, second, third], 20f);
        Step();

        // 100 + 20 + 60 + 20 + 80 = 280 wide, centred on x = 300.
        AssertRect(first.WorldRect, 160f, 60f, 100f, 40f);
        AssertRect(second.WorldRect, 280f, 60f, 60f, 40f);
        AssertRect(third.WorldRect, 360f, 60f, 80f, 40f);
    }

    [Fact]
    public void A_column_runs_top_down_about_its_centre()
    {
        var parent = Parent();
        var top = Child(Vector2.Zero, parent).Centre(new Vector2(100f, 40f));
        var bottom = Child(Vector2.Zero, parent).Pin(Edge.Top, new Vector2(100f, 60f));
        // Anchored to the parent's middle like the first child, so that both positions are
        // measured from the same point.
        bottom.AnchorMin = bottom.AnchorMax = new Vector2(0.5f, 0.5f);

        UiLayout.Column([top, bottom], 20f, centreY: 10f);
        Step();

        // 40 + 20 + 60 = 120 high, centred 10 above the parent's middle (y = 160): from y = 220 down to 100.
        AssertRect(top.WorldRect, 250f, 180f, 100f, 40f);
        // The first child takes 220 down to 180; after the gap of 20 the second runs from 160 down
        // to 100.
        AssertRect(bottom.WorldRect, 250f, 100f, 100f, 60f);
    }

    [Fact]
    public void A_grid_fills_rows_left_to_right_and_top_down()
    {
        var parent = Parent();
        // ToArray matters: Select is lazy and would create new children each time it was
        // enumerated.
        var cells = Enumerable.Range(0, 5).Select(_ => Child(new Vector2(100f, 40f), parent)).ToArray();

        // firstRowY is the centre of the first row, measured from the parent's middle, so 40 high
        // cells there have their lower edge at 200 - 20 = 180. The last two cells keep the first
        // two columns and are not centred as a short row.
        UiLayout.Grid(cells, 3, new Vector2(10f, 8f), firstRowY: 50f);
        Step();

        // Three across (320 wide) centred on x = 300; rows 48 apart from y = 200 (the middle 150 + 50).
        AssertRect(cells[0].WorldRect, 140f, 180f, 100f, 40f);
        AssertRect(cells[2].WorldRect, 360f, 180f, 100f, 40f);
        AssertRect(cells[3].WorldRect, 140f, 132f, 100f, 40f);
        AssertRect(cells[4].WorldRect, 250f, 132f, 100f, 40f);
    }

    /// <summary>
    /// Four windows times two designs give eight cases: the smallest allowed window, the design
    /// size, a wide flat window and a tall one.
    /// </summary>
    public static TheoryData<int, int, float, float> WindowsAndDesigns()
    {
        var data = new TheoryData<int, int, float, float>();
        (int, int)[] windows = [(TessaroApplication.MinWindowWidth, TessaroApplication.MinWindowHeight), (1280, 720), (1000, 450), (800, 1000)];
        foreach (var (width, height) in windows)
        {
            // The dialogs' landscape design, and the page screens' portrait design matched halfway.
            data.Add(width, height, 1280f, 0f);
            data.Add(width, height, 720f, 0.5f);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(WindowsAndDesigns))]
    public void Every_theme_text_size_is_drawn_legibly_in_every_window_the_game_allows(int width, int height, float designWidth, float match)
    {
        Runner.Backend.SetSize(width, height);
        var canvas = CanvasObject.GetComponent<Canvas>()!;
        // The design width only selects the orientation here: 1280 gives the landscape reference
        // and 720 the portrait one.
        canvas.ReferenceResolution = designWidth > 1000f ? new Vector2(1280f, 720f) : new Vector2(720f, 1280f);
        canvas.MatchWidthOrHeight = match;
        using var fonts = new UiFontSet(Runner.Backend, null);
        var renderer = TessaroApplication.CreateUiRenderer(fonts);
        // Listed by hand, so a text size added to Theme is checked once it is added here too.
        float[] sizes =
        [
            Theme.DisplayText, Theme.SceneCaptionText, Theme.HeadlineText, Theme.BannerText, Theme.ScreenTitleText,
            Theme.TitleText, Theme.LargeButtonText, Theme.ButtonText, Theme.BodyText, Theme.LabelText,
            Theme.CaptionText, Theme.SmallText, Theme.NoteText, Theme.TableText, Theme.TableHeaderText,
            Theme.DenseTableText,
        ];
        var text = new GameObject("Text", CanvasObject).AddComponent<Text>();
        // The scale depends on the window size and reference set above, so the layout runs once
        // after them; changing FontSize in the loop needs no further Step.
        Step();

        foreach (var size in sizes)
        {
            text.FontSize = size;
            var drawn = renderer.TextPixelSize(text);
            Assert.True(drawn >= Theme.MinimumTextSize, $"{size} units are drawn at {drawn} px");
            // The floor only ever raises a text: the larger roles keep the window's scale.
            Assert.Equal(Math.Max(Theme.MinimumTextSize, size * canvas.Scale), drawn, 3);
        }
    }
}
