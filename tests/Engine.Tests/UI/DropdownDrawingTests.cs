/*
 * Checks a dropdown through the draw calls its frames leave in the test backend. The constructor
 * adds a UiRenderer pass to the scene's loop; the tests then tap the box, step frames and search
 * LastFrame for the line strip, rectangle and texts they expect. Taps use UI coordinates with y
 * upwards, while recorded positions are window pixels with y downwards.
 */
using Engine.Backend;
using Engine.Raylib;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>What the player sees of a dropdown: a chevron that says it opens, and a list that unrolls from it.</summary>
[Collection(UiLoopCollection.Name)]
public sealed class DropdownDrawingTests : IDisposable
{
    /// <summary>
    /// Finds the list among the recorded rectangles. It has to equal the colour the dropdown draws
    /// its list with, and no second rectangle may use it, or Single throws.
    /// </summary>
    private static readonly Color s_listBackground = Color.FromBytes(250, 250, 250);
    private readonly UiScene _scene = new();

    public DropdownDrawingTests() => _scene.Loop.AddRenderPass(new UiRenderer(new UiFontSet(_scene.Backend, null)));

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void TheChevronPointsDownWhileClosedAndUpWhileOpenAtTheBoxsRightEnd()
    {
        var dropdown = _scene.Dropdown("Easy", "Normal", "Hard");

        var closed = Chevron();
        // UI y 525 is window y 720 - 525 = 195, inside the box.
        _scene.Tap(200, 525);
        Assert.True(dropdown.IsExpanded);
        var open = Chevron();

        // The box is x 100..400 and, in window pixels, y 170..220; the chevron sits inside its right end.
        Assert.All(closed.Concat(open), p => Assert.True(p.X > 340 && p.X < 400 && p.Y > 170 && p.Y < 220, $"{p} is not at the box's right end"));
        // Point 1 is the tip between the two ends, and a larger window y is lower on the screen.
        Assert.True(closed[1].Y > closed[0].Y && closed[1].Y > closed[2].Y, "a closed box's chevron points down");
        Assert.True(open[1].Y < open[0].Y && open[1].Y < open[2].Y, "an open box's chevron points up");
    }

    [Fact]
    public void TheOpenListUnrollsFromTheBoxAndShowsItsItemsAsTheyAreUncovered()
    {
        var dropdown = _scene.Dropdown("Easy", "Normal", "Hard");
        _scene.Tap(200, 525);

        var heights = new List<float>();
        var texts = new List<int>();
        for (var frame = 0; frame < 20; frame++)
        {
            // The frame is read before the step, so the first entry shows the list as the tap left
            // it.
            var list = _scene.Backend.LastFrame.Single(c => c.Kind == DrawCallKind.Rectangle && c.Color == s_listBackground);
            Assert.Equal(220f, list.Position.Y);
            heights.Add(list.Size.Y);
            // The y condition leaves out the caption in the box itself, which shows one of the
            // same words.
            texts.Add(_scene.Backend.LastFrame.Count(c => c.Kind == DrawCallKind.Text && c.Text is "Easy" or "Normal" or "Hard" && c.Position.Y > 220f));
            _scene.Step();
        }

        Assert.True(heights[0] < 150f, "the list was whole at once");
        // Equal to its own sorted copy means the height never shrinks, though it may stay the same
        // between frames.
        Assert.Equal(heights.Order(), heights);
        // Three rows of 50 each.
        Assert.Equal(150f, heights[^1], 0.01f);
        Assert.True(texts[0] < 3);
        Assert.Equal(3, texts[^1]);
        Assert.Equal(1f, dropdown.OpenProgress);
    }

    [Fact]
    public void AScrolledListDrawsTheOptionsItsRowsStandFor()
    {
        var dropdown = _scene.Dropdown([.. Enumerable.Range(0, 20).Select(i => $"Dialog {i}")]);
        dropdown.MaxVisibleItems = 5;
        dropdown.SetValueWithoutNotify(12);
        _scene.Tap(200, 525);
        _scene.Step(20);

        var shown = _scene.Backend.LastFrame.Where(c => c.Kind == DrawCallKind.Text && c.Position.Y > 220f).OrderBy(c => c.Position.Y).Select(c => c.Text);
        // Opening scrolls just far enough to show the selected option 12 in the last of five rows,
        // so the first row is 12 - 5 + 1 = 8.
        Assert.Equal(["Dialog 8", "Dialog 9", "Dialog 10", "Dialog 11", "Dialog 12"], shown);
    }

    private System.Numerics.Vector2[] Chevron()
    {
        // Costs one frame, so a call also moves a running animation on.
        _scene.Step();
        var strip = Assert.Single(_scene.Backend.LastFrame, c => c.Kind == DrawCallKind.LineStrip);
        Assert.Equal(3, strip.Points!.Count);
        return [.. strip.Points];
    }
}
