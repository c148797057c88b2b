/*
 * Builds the gallery's user interface as a tree of game objects under one 1280 x 720 canvas. Build
 * lays the panel out from top to bottom and hands back the widgets whose state a caller may want
 * to change afterwards. The helpers stack: Node places a rectangle, Box adds an image to it, Label
 * adds text, and the Make methods combine these and attach the interactive component. Child parts
 * are made before the component that refers to them. Captions that quote a value are plain text,
 * so they have to be edited together with that value.
 */
using System.Numerics;
using Engine.Backend;
using Engine.Objects;
using Engine.UI;

namespace Engine.Tests.Window;

/// <summary>
/// The UI half of the gallery: one of every widget kind in a panel on the right, placed by
/// rectangles measured from the top-left of their parent (y down) for readability.
/// </summary>
internal static class GalleryPanel
{
    public const float PanelLeft = 830;
    public const float PanelWidth = 440;

    private static readonly Color s_ink = Color.FromBytes(240, 240, 245);
    private static readonly Color s_dark = Color.FromBytes(30, 30, 36);
    private static readonly Color s_field = Color.FromBytes(250, 250, 252);

    /// <summary>
    /// Buttons named Hovered and Pressed are still in their normal state when Build returns; the
    /// caller has to send them the pointer events.
    /// </summary>
    public sealed record Widgets(InputField SingleLine, InputField MultiLine, Dropdown Dropdown, Slider Slider, Button Hovered, Button Pressed);

    public static Widgets Build(ITexture sampleTile)
    {
        var canvasObject = new GameObject("Canvas");
        canvasObject.AddComponent<Canvas>(c => c.ReferenceResolution = new Vector2(1280, 720));
        // The panel ends at x 830 + 440 = 1270 and y 10 + 700 = 710, which leaves a margin of 10
        // reference units at the right and the bottom.
        var panel = Box(canvasObject, "Panel", PanelLeft, 10, PanelWidth, 700, Color.FromBytes(40, 46, 60, 240));

        Label(panel, "Title", "Gallery ギャラリー 東南西北", 10, 6, 420, 36, 28, TextAlignment.MiddleCenter, s_ink);
        Label(panel, "Wrapped", "Wrapped text: the quick brown fox jumps over the lazy dog. 連続送信をストップしました。[テッサロ ご意見・バグ報告]", 10, 48, 420, 74, 18, TextAlignment.UpperLeft, s_ink);

        var alignments = new[] { TextAlignment.MiddleLeft, TextAlignment.MiddleCenter, TextAlignment.LowerRight };
        for (int i = 0; i < alignments.Length; i++)
        {
            // A step of 142 with a width of 136 leaves gaps of 6: the boxes start at 10, 152 and
            // 294, and the last ends at 430, 10 short of the panel's edge.
            var box = Box(panel, $"Align{i}", 10 + (i * 142), 126, 136, 50, Color.FromBytes(70, 80, 100));
            Label(box, "Text", alignments[i].ToString(), 4, 2, 128, 46, 16, alignments[i], s_ink);
        }

        var sprite = Box(panel, "Sprite", 10, 184, 45, 60, Color.White);
        // Box has just added the Image, so the lookup finds one; the white box colour leaves the
        // tile's own colours untinted.
        sprite.GetComponent<Image>()!.Sprite = UiSprite.Whole(sampleTile);
        Box(panel, "Colour", 65, 184, 60, 60, Color.FromBytes(230, 120, 40));
        var filled = Box(panel, "Filled", 135, 204, 150, 20, Color.FromBytes(90, 200, 120));
        var fill = filled.GetComponent<Image>()!;
        fill.Kind = ImageKind.Filled;
        // The fraction matches the fixed "Filled 60%" label beside the bar.
        fill.FillAmount = 0.6f;
        Label(panel, "FilledLabel", "Filled 60%", 295, 200, 130, 28, 16, TextAlignment.MiddleLeft, s_ink);

        var states = new[] { "Normal", "Hover", "Pressed", "Disabled" };
        var buttons = new Button[states.Length];
        for (int i = 0; i < states.Length; i++)
        {
            // The captions alone don't set a state. Index 3 is disabled below, while 1 and 2 are
            // returned for the caller to hover and press, so the order of the names matters.
            buttons[i] = MakeButton(panel, states[i], 10 + (i * 107), 254, 100, 40);
        }

        buttons[3].Interactable = false;

        MakeToggle(panel, "Toggle on", 10, 304, isOn: true);
        MakeToggle(panel, "Toggle off", 150, 304, isOn: false);
        MakeSwitch(panel, "Switch", 290, 304);

        var slider = MakeSlider(panel, 10, 350, 300, 20);
        // This text is not bound to the slider; it repeats the 60 that MakeSlider assigns.
        Label(panel, "SliderValue", "Volume 60", 320, 344, 110, 32, 18, TextAlignment.MiddleLeft, s_ink);

        var single = MakeInput(panel, "SingleLine", 10, 388, 420, 40, InputLineKind.SingleLine, "Player テッサロ", "Name");
        var multi = MakeInput(panel, "MultiLine", 10, 438, 420, 100, InputLineKind.MultiLine,
            "Line one\nLine two is long enough to wrap inside the box of the field.\n三 ①②③ 東南西北 テッサロ", "Message");

        var dropdown = MakeDropdown(panel, 10, 550, 200, 36, ["Easy", "Normal 東", "Difficult 南"]);

        var group = Box(panel, "Group", 220, 550, 210, 140, Color.FromBytes(200, 60, 60));
        // The alpha is set once on the group and not on its children, so the red box, the text and
        // the button inside show whether it reaches a whole subtree.
        group.AddComponent<CanvasGroup>(g => g.Alpha = 0.45f);
        Label(group, "GroupText", "Group alpha 45%", 10, 8, 190, 30, 18, TextAlignment.MiddleCenter, Color.White);
        MakeButton(group, "Inside", 45, 60, 120, 40);

        return new Widgets(single, multi, dropdown, slider, buttons[1], buttons[2]);
    }

    /// <summary>A rectangle under <paramref name="parent"/>, measured from its top-left corner, y down.</summary>
    public static GameObject Node(GameObject parent, string name, float x, float y, float width, float height)
    {
        var node = new GameObject(name, parent);
        node.AddComponent<RectTransform>(r =>
        {
            // Both anchors and the pivot sit at the parent's top-left corner, (0, 1) in a space
            // where y grows upward. That is why y is negated: a node asked for at (10, 6) gets the
            // anchored position (10, -6). With the anchors on one point, SizeDelta is the plain
            // width and height.
            r.AnchorMin = new Vector2(0, 1);
            r.AnchorMax = new Vector2(0, 1);
            r.Pivot = new Vector2(0, 1);
            r.AnchoredPosition = new Vector2(x, -y);
            r.SizeDelta = new Vector2(width, height);
        });
        return node;
    }

    private static GameObject Box(GameObject parent, string name, float x, float y, float width, float height, Color color)
    {
        var node = Node(parent, name, x, y, width, height);
        // Callers that fetch the Image from a box with a null-forgiving lookup rely on this line.
        node.AddComponent<Image>(i => i.Color = color);
        return node;
    }

    private static Text Label(GameObject parent, string name, string content, float x, float y, float width, float height, float size, TextAlignment alignment, Color color)
    {
        var node = Node(parent, name, x, y, width, height);
        // The component is returned so that input fields and dropdowns can be given the text they
        // are to write into.
        return node.AddComponent<Text>(t =>
        {
            t.Content = content;
            t.FontSize = size;
            t.Alignment = alignment;
            t.Color = color;
        });
    }

    private static Button MakeButton(GameObject parent, string caption, float x, float y, float width, float height)
    {
        var node = Box(parent, caption, x, y, width, height, Color.FromBytes(235, 235, 240));
        var button = node.AddComponent<Button>();
        // The caption covers the whole button, so centring the text centres it on the button; the
        // same string also names the node.
        Label(node, "Caption", caption, 0, 0, width, height, 18, TextAlignment.MiddleCenter, s_dark);
        return button;
    }

    private static void MakeToggle(GameObject parent, string caption, float x, float y, bool isOn)
    {
        var node = Node(parent, caption, x, y, 130, 30);
        var background = Box(node, "Background", 0, 2, 26, 26, s_field);
        var mark = Box(background, "Checkmark", 5, 5, 16, 16, Color.FromBytes(40, 140, 240));
        Label(node, "Label", caption, 34, 0, 96, 30, 18, TextAlignment.MiddleLeft, s_ink);
        var toggle = node.AddComponent<Toggle>(t => t.TargetGraphic = background.GetComponent<Image>());
        // The mark is connected before IsOn is assigned, so the toggle already knows its graphic
        // when the state is set.
        toggle.Checkmark = mark.GetComponent<Image>();
        toggle.IsOn = isOn;
    }

    // A switch is a toggle drawn as a track with a knob at the end its state names.
    private static void MakeSwitch(GameObject parent, string caption, float x, float y)
    {
        var node = Node(parent, caption, x, y, 140, 30);
        var track = Box(node, "Track", 0, 3, 52, 24, Color.FromBytes(60, 190, 110));
        // The knob lies at the right end for the on state: 30 + 20 leaves 2 units of the 52-unit
        // track, the same gap as above and below. It is not connected to the toggle, so showing
        // the off state would also mean moving it here.
        Box(track, "Knob", 30, 2, 20, 20, Color.White);
        Label(node, "Label", "Switch on", 60, 0, 80, 30, 18, TextAlignment.MiddleLeft, s_ink);
        node.AddComponent<Toggle>(t => t.TargetGraphic = track.GetComponent<Image>()).IsOn = true;
    }

    private static Slider MakeSlider(GameObject parent, float x, float y, float width, float height)
    {
        var node = Node(parent, "Slider", x, y, width, height);
        // Insetting by 6 at the top and bottom makes the track thinner than the handle: a height
        // of 20 gives a track of 8. The fill area uses the same inset so that the two line up.
        Box(node, "Background", 0, 6, width, height - 12, Color.FromBytes(90, 96, 110));
        var fillArea = Node(node, "FillArea", 0, 6, width, height - 12);
        var fill = Box(fillArea, "Fill", 0, 0, 0, 0, Color.FromBytes(40, 140, 240));
        var fillRect = fill.GetComponent<RectTransform>()!;
        // Replaces the zero-sized corner placement from Node, so the fill takes its size from the
        // fill area.
        fillRect.Stretch();
        var handleArea = Node(node, "HandleArea", 0, 0, width, height);
        var handle = Box(handleArea, "Handle", 0, 0, 20, 0, Color.White);
        var handleRect = handle.GetComponent<RectTransform>()!;
        // Node leaves the pivot in the top-left corner; moving it to the middle centres the handle
        // on its position. The offset and size are then set again to go with the new pivot.
        handleRect.Pivot = new Vector2(0.5f, 0.5f);
        handleRect.AnchoredPosition = Vector2.Zero;
        handleRect.SizeDelta = new Vector2(20, 0);
        var slider = node.AddComponent<Slider>(s =>
        {
            s.FillRect = fillRect;
            s.HandleRect = handleRect;
            s.TargetGraphic = handle.GetComponent<Image>();
            s.MaxValue = 100;
            s.WholeNumbers = true;
        });
        // Assigned after the callback, once the maximum is 100 and the fill and handle are
        // connected, so 60 is applied to the finished slider.
        slider.Value = 60;
        return slider;
    }

    private static InputField MakeInput(GameObject parent, string name, float x, float y, float width, float height, InputLineKind kind, string text, string placeholder)
    {
        var node = Box(parent, name, x, y, width, height, s_field);
        // Starts empty because the field supplies the text. The margins are 8 at the sides and 4
        // above and below, so a 420 x 40 field leaves 404 x 32 for it.
        var content = Label(node, "Text", "", 8, 4, width - 16, height - 8, 20, kind == InputLineKind.SingleLine ? TextAlignment.MiddleLeft : TextAlignment.UpperLeft, s_dark);
        var hint = Label(node, "Placeholder", placeholder, 8, 4, width - 16, height - 8, 20, TextAlignment.MiddleLeft, Color.FromBytes(150, 150, 160));
        var field = node.AddComponent<InputField>(f =>
        {
            f.LineKind = kind;
            f.TextComponent = content;
            f.Placeholder = hint;
        });
        // Set last, when the line kind and the text component are in place to receive it.
        field.Text = text;
        return field;
    }

    private static Dropdown MakeDropdown(GameObject parent, float x, float y, float width, float height, string[] options)
    {
        var node = Box(parent, "Dropdown", x, y, width, height, s_field);
        // The caption stops where the arrow begins: at width 200 it runs from 10 to 170, and the
        // arrow from 170 to 194.
        var caption = Label(node, "Caption", "", 10, 0, width - 40, height, 18, TextAlignment.MiddleLeft, s_dark);
        Label(node, "Arrow", "▼", width - 30, 0, 24, height, 16, TextAlignment.MiddleCenter, s_dark);
        var dropdown = node.AddComponent<Dropdown>(d =>
        {
            d.CaptionText = caption;
            d.ItemHeight = 30;
        });
        dropdown.AddOptions(options);
        // The options have to be added first so that index 1, the second one, exists to be
        // selected.
        dropdown.Value = 1;
        return dropdown;
    }
}
