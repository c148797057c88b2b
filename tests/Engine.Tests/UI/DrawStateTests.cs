/*
 * Checks what the UI decides to draw: the effective colour of an image, the order of the draw
 * list, and the world and source rectangles of a partly filled image. A test builds panels and
 * canvases in a UiScene, then reads the result from the components or from the static
 * UiSystem.Current. Most read straight after building, while the test of changes between frames
 * steps the loop before it reads. xUnit makes a new instance for each test, so a scene is never
 * shared, and Dispose tears it down afterwards.
 */
using Engine.Backend;
using Engine.Objects;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters because these tests read
/// the static UiSystem.Current.
/// </summary>
[Collection(UiLoopCollection.Name)]
public sealed class DrawStateTests : IDisposable
{
    private readonly UiScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void NestedCanvasGroupsMultiplyTheAlphaUntilOneIgnoresItsParents()
    {
        var outer = _scene.Panel("Outer", 0, 0, 100, 100);
        outer.AddComponent<CanvasGroup>(g => g.Alpha = 0.5f);
        var inner = _scene.Panel("Inner", 0, 0, 100, 100, outer);
        inner.AddComponent<CanvasGroup>(g => g.Alpha = 0.5f);
        var image = _scene.Panel("Image", 0, 0, 100, 100, inner).GetComponent<Image>()!;
        image.Color = new Color(1, 1, 1, 0.8f);

        // The image's own 0.8 times 0.5 for each of the two groups is 0.2, compared to five
        // decimals because the product is floating point.
        Assert.Equal(0.2f, image.DrawColor.A, 5);

        // The inner group now cuts off the outer one, leaving 0.8 * 0.5 = 0.4.
        inner.GetComponent<CanvasGroup>()!.IgnoreParentGroups = true;
        Assert.Equal(0.4f, image.DrawColor.A, 5);

        // An alpha above 1 is clamped when set, so 7 reads back as 1.
        outer.GetComponent<CanvasGroup>()!.Alpha = 7f;
        Assert.Equal(1f, outer.GetComponent<CanvasGroup>()!.Alpha);
    }

    [Fact]
    public void TheDrawListIsDepthFirstAndLeavesOutWhatIsHidden()
    {
        var a = _scene.Panel("A", 0, 0, 10, 10);
        var a1 = _scene.Panel("A1", 0, 0, 10, 10, a);
        var b = _scene.Panel("B", 0, 0, 10, 10);
        var hidden = _scene.Panel("Hidden", 0, 0, 10, 10, b);
        hidden.SetActive(false);
        // Holds a Text and no Image, so the list has to take in both kinds of graphic.
        var b1 = new GameObject("B1", b);
        b1.AddComponent<Text>(t => t.Content = "label");
        var overlay = new GameObject("Overlay");
        overlay.AddComponent<Canvas>(c => c.SortOrder = 5);
        _scene.Panel("O", 0, 0, 10, 10, overlay);
        var under = new GameObject("Under");
        under.AddComponent<Canvas>(c => c.SortOrder = -1);
        _scene.Panel("U", 0, 0, 10, 10, under);

        var names = UiSystem.Current.GetDrawList().Select(g => g.Name);

        // Canvases come in sort order (-1, the scene's own, then 5) and each is walked parent
        // first. Overlay and Under carry no graphic, so only their panels appear.
        Assert.Equal(["U", "A", "A1", "B", "B1", "O"], names);
    }

    [Fact]
    public void TheKeptDrawListFollowsEveryChangeBetweenFrames()
    {
        var a = _scene.Panel("A", 0, 0, 10, 10);
        var b = _scene.Panel("B", 0, 0, 10, 10);
        var c = _scene.Panel("C", 0, 0, 10, 10);
        var overlay = new GameObject("Overlay");
        var overlayCanvas = overlay.AddComponent<Canvas>(o => o.SortOrder = 5);
        _scene.Panel("O", 0, 0, 10, 10, overlay);
        // Steps one frame before reading, so a change is seen as the next frame would draw it.
        string[] Drawn()
        {
            _scene.Step();
            return UiSystem.Current.GetDrawList().Select(g => g.Name).ToArray();
        }

        // One change at a time: a sibling move or a reparenting calls no OnEnable that would mark the order by itself.
        Assert.Equal(["A", "B", "C", "O"], Drawn());
        b.GetComponent<Image>()!.Enabled = false;
        Assert.Equal(["A", "C", "O"], Drawn());
        b.GetComponent<Image>()!.Enabled = true;
        Assert.Equal(["A", "B", "C", "O"], Drawn());
        c.SetAsFirstSibling();
        Assert.Equal(["C", "A", "B", "O"], Drawn());
        overlayCanvas.SortOrder = -1;
        Assert.Equal(["O", "C", "A", "B"], Drawn());
        a.SetActive(false);
        Assert.Equal(["O", "C", "B"], Drawn());
        a.SetActive(true);
        // B goes from being A's sibling to C's child, so it is drawn right after C and before A.
        b.SetParent(c);
        Assert.Equal(["O", "C", "B", "A"], Drawn());
        // Both moves happen before the next step, so only the final place counts: B as A's first
        // child.
        b.SetParent(null);
        b.SetParent(a, 0);
        Assert.Equal(["O", "C", "A", "B"], Drawn());
        // The draw order counts from zero across canvases: O is 0, so C is 1.
        Assert.Equal(1, c.GetComponent<Image>()!.DrawOrder);
        c.Destroy();
        Assert.Equal(["O", "A", "B"], Drawn());
    }

    [Fact]
    public void ACanvasInsideAnotherIsDrawnOnceAsPartOfIt()
    {
        var inner = new GameObject("Inner canvas", _scene.CanvasObject);
        // If this canvas were sorted on its own, 100 would put In after After; nested, it keeps
        // its place among its siblings.
        inner.AddComponent<Canvas>(c => c.SortOrder = 100);
        inner.GetComponent<RectTransform>()!.Stretch();
        _scene.Panel("In", 0, 0, 10, 10, inner);
        _scene.Panel("After", 0, 0, 10, 10);

        Assert.Equal(["In", "After"], UiSystem.Current.GetDrawList().Select(g => g.Name));
        Assert.Equal([_scene.Canvas], UiSystem.Current.Canvases);
    }

    [Fact]
    public void AnObjectWithoutARectangleIsSkippedWhenPlacing()
    {
        // The group has no RectTransform, so the panel's 100, 50 is measured from the canvas above
        // it.
        var group = new GameObject("Plain group", _scene.CanvasObject);
        var panel = _scene.Panel("Panel", 100, 50, 10, 10, group);

        Assert.Equal(new UiRect(100, 50, 10, 10), panel.GetComponent<RectTransform>()!.WorldRect);
    }

    [Fact]
    public void AToggleShowsItsCheckmarkOnlyWhileOn()
    {
        var o = _scene.Panel("Toggle", 0, 0, 50, 50);
        var check = _scene.Panel("Checkmark", 0, 0, 50, 50, o).GetComponent<Image>()!;
        var toggle = o.AddComponent<Toggle>(t => t.Checkmark = check);

        // A new toggle is off, and its checkmark is hidden through alpha rather than by disabling
        // the image.
        Assert.Equal(0f, check.DrawColor.A);
        toggle.IsOn = true;
        Assert.Equal(1f, check.DrawColor.A);
    }

    /// <summary>
    /// Half of the 100 by 40 bar is drawn with half of the 64 by 64 texture. From the end, both
    /// rectangles start halfway: x 100 + 50 = 150 and source x 32. The vertical case fills the
    /// lower 20 units but reads source rows 32 to 64, because world y grows upwards and source y
    /// downwards.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, false, 100f, 0f, 50f, 40f, 0f, 0f, 32f, 64f)]
    [InlineData(FillMethod.Horizontal, true, 150f, 0f, 50f, 40f, 32f, 0f, 32f, 64f)]
    [InlineData(FillMethod.Vertical, false, 100f, 0f, 100f, 20f, 0f, 32f, 64f, 32f)]
    public void AFilledImageDrawsOnlyItsFilledPart(
        FillMethod method, bool fromEnd, float x, float y, float w, float h, float sx, float sy, float sw, float sh)
    {
        var texture = _scene.Backend.CreateTexture(new PixelImage(64, 64, new byte[64 * 64 * 4]));
        var image = _scene.Panel("Bar", 100, 0, 100, 40).GetComponent<Image>()!;
        image.Sprite = UiSprite.Whole(texture);
        image.Kind = ImageKind.Filled;
        image.FillMethod = method;
        image.FillFromEnd = fromEnd;
        image.FillAmount = 0.5f;

        Assert.Equal(new UiRect(x, y, w, h), image.GetDrawWorldRect());
        Assert.Equal(new Rect(sx, sy, sw, sh), image.GetDrawSourceRect());
    }
}
