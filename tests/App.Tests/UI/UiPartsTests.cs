/*
 * Checks widgets made by the UiParts factory on a headless 1280 × 720 canvas. The tests build a
 * widget under CanvasObject, step the loop so that layout and text can settle, and then read back
 * rectangles, colours, clicks or text. The canvas, the input and the string table come from
 * UiTestBase, whose constructor rebuilds them for each test case.
 */
using System.Numerics;
using Engine.UI;
using TessaroApp.Shell.UI;

namespace TessaroApp.Tests.UI;

/// <summary>The kit's widgets keep to what their callers rely on when a panel changes shape or is tapped.</summary>
[Collection(ShellCollection.Name)]
public sealed class UiPartsTests : UiTestBase
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_card_resized_through_its_frame_keeps_its_card_and_title_bar_inside_it(bool framed)
    {
        var (frame, card, title) = UiParts.Card(CanvasObject, new Vector2(820f, 440f), 72f, framed: framed);
        // The backup dialog shrinks its panel this way when the pick row is not wanted.
        frame.GetComponent<RectTransform>()!.SizeDelta = new Vector2(600f, 300f);
        Step();

        // Unframed, the inset is 0, so the card must match the outer rectangle; framed, it loses
        // CardFrame on both sides, hence the doubled inset below.
        var inset = framed ? UiParts.CardFrame : 0f;
        var frameRect = frame.GetComponent<RectTransform>()!.WorldRect;
        var cardRect = card.GetComponent<RectTransform>()!.WorldRect;
        Assert.Equal(frameRect.Width - (2f * inset), cardRect.Width, 3);
        Assert.Equal(frameRect.Height - (2f * inset), cardRect.Height, 3);
        var bar = title.RectTransform.ParentRect!.WorldRect;
        Assert.Equal(cardRect.YMax, bar.YMax, 3);
        Assert.Equal(cardRect.Width, bar.Width, 3);
        Assert.Equal(72f, bar.Height, 3);
    }

    [Fact]
    public void A_dimmer_covers_its_parent_takes_the_tap_and_keeps_its_colour_under_the_pointer()
    {
        var dimmer = UiParts.Dimmer(CanvasObject);
        var taps = 0;
        dimmer.OnClick.AddListener(() => taps++);
        Step();

        // A tap this close to the lower-left corner would miss a dimmer that covered just the
        // middle of the canvas.
        Tap(20f, 20f);

        Assert.Equal(1, taps);
        Assert.Equal(Theme.Flat, dimmer.Colors);
        Assert.Equal(new Vector2(1280f, 720f), UiParts.RectOf(dimmer).WorldRect.Size);
    }

    [Fact]
    public void A_keyed_label_and_button_show_the_localized_text_and_a_plain_one_keeps_its_own()
    {
        UseStrings(("Kit_Label", "Hello"), ("Kit_Button", "Press"));
        var keyed = UiParts.Label(CanvasObject, "Keyed", Vector2.Zero, new Vector2(200f, 40f), Theme.BodyText, Theme.Text, "Kit_Label");
        var plain = UiParts.Label(CanvasObject, "Plain", Vector2.Zero, new Vector2(200f, 40f), Theme.BodyText, Theme.Text, TextAlignment.MiddleLeft);
        plain.Content = "own";
        var button = UiParts.Button(CanvasObject, "Button", Vector2.Zero, new Vector2(200f, 60f), "Kit_Button", Theme.Button);
        // The plain label has no key, so its own text must survive the same frames that fill the
        // keyed ones.
        Step(2);

        Assert.Equal("Hello", keyed.Content);
        Assert.Equal("own", plain.Content);
        Assert.Equal(TextAlignment.MiddleLeft, plain.Alignment);
        Assert.Equal("Press", UiParts.LabelOf(button).Content);
        Assert.Equal(Theme.TextOnDark, UiParts.LabelOf(button).Color);
    }
}
