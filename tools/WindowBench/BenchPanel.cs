/*
 * Fills the benchmark scene with one instance of each common widget so that a frame includes real
 * interface work. Build runs when the scene loads and creates a canvas, a panel and the widgets on
 * it. Box makes a positioned node with an image, and Label puts text on such a node; the widgets
 * are added to nodes from these two helpers and linked to their child parts.
 */
using System.Numerics;
using Engine.Backend;
using Engine.Objects;
using Engine.UI;

namespace WindowBench;

/// <summary>A panel of widgets: title, wrapped text, buttons, toggle, slider, input field and dropdown.</summary>
internal static class BenchPanel
{
    private static readonly Color s_ink = Color.FromBytes(240, 240, 245);
    private static readonly Color s_dark = Color.FromBytes(30, 30, 36);

    public static void Build()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>(c => c.ReferenceResolution = new Vector2(1280, 720));
        // In the 1280 x 720 reference space the panel covers x from 830 to 1270, to the right of
        // the 820 wide board area.
        var panel = Box(canvas, "Panel", 830, 10, 440, 700, Color.FromBytes(40, 46, 60, 240));
        Label(panel, "Gallery ギャラリー 東南西北", 10, 6, 420, 36, 28, TextAlignment.MiddleCenter, s_ink);
        Label(panel, "Wrapped text: the quick brown fox jumps over the lazy dog. 連続送信をストップしました。", 10, 48, 420, 74, 18, TextAlignment.UpperLeft, s_ink);
        for (int i = 0; i < 4; i++)
        {
            // A step of 107 leaves gaps of 7 between the 100 wide buttons; the last one starts at
            // 331.
            var button = Box(panel, "Button", 10 + (i * 107), 140, 100, 40, Color.FromBytes(235, 235, 240));
            button.AddComponent<Button>();
            Label(button, $"Button {i + 1}", 0, 0, 100, 40, 18, TextAlignment.MiddleCenter, s_dark);
        }

        var toggleNode = Box(panel, "Toggle", 10, 200, 26, 26, Color.White);
        var mark = Box(toggleNode, "Mark", 5, 5, 16, 16, Color.FromBytes(40, 140, 240));
        // The checkmark is linked in the callback and IsOn is set on the returned component
        // afterwards, so the toggle already knows its mark when its state changes. The other
        // widgets follow the same order.
        toggleNode.AddComponent<Toggle>(t => t.Checkmark = mark.GetComponent<Image>()).IsOn = true;
        Label(panel, "Toggle on", 44, 198, 150, 30, 18, TextAlignment.MiddleLeft, s_ink);

        var sliderNode = Box(panel, "Slider", 10, 250, 300, 8, Color.FromBytes(90, 96, 110));
        // The zero size is a placeholder, as Stretch lays the fill out again before the slider
        // uses it.
        var fill = Box(sliderNode, "Fill", 0, 0, 0, 0, Color.FromBytes(40, 140, 240));
        var fillRect = fill.GetComponent<RectTransform>()!;
        fillRect.Stretch();
        sliderNode.AddComponent<Slider>(s => s.FillRect = fillRect).Value = 0.6f;

        var field = Box(panel, "Input", 10, 290, 420, 40, Color.White);
        var text = Label(field, "", 8, 4, 404, 32, 20, TextAlignment.MiddleLeft, s_dark);
        field.AddComponent<InputField>(f => f.TextComponent = text).Text = "Player テッサロ";

        var dropNode = Box(panel, "Dropdown", 10, 350, 200, 36, Color.White);
        var caption = Label(dropNode, "", 10, 0, 160, 36, 18, TextAlignment.MiddleLeft, s_dark);
        var dropdown = dropNode.AddComponent<Dropdown>(d => d.CaptionText = caption);
        // Options go in before Value, which selects among them.
        dropdown.AddOptions(["Easy", "Normal 東", "Difficult 南"]);
        dropdown.Value = 1;
    }

    /// <summary>
    /// Callers give x and y from the parent's top left corner with y growing downwards. Anchors and
    /// pivot sit at that corner, and y is negated because the layout counts upwards: y = 140 is
    /// stored as -140.
    /// </summary>
    private static GameObject Box(GameObject parent, string name, float x, float y, float width, float height, Color color)
    {
        var node = new GameObject(name, parent);
        node.AddComponent<RectTransform>(r =>
        {
            r.AnchorMin = new Vector2(0, 1);
            r.AnchorMax = new Vector2(0, 1);
            r.Pivot = new Vector2(0, 1);
            r.AnchoredPosition = new Vector2(x, -y);
            r.SizeDelta = new Vector2(width, height);
        });
        node.AddComponent<Image>(i => i.Color = color);
        return node;
    }

    private static Text Label(GameObject parent, string content, float x, float y, float width, float height, float size, TextAlignment alignment, Color color)
    {
        // The image that Box adds is transparent here, so just the text shows.
        var node = Box(parent, "Label", x, y, width, height, Color.Clear);
        return node.AddComponent<Text>(t =>
        {
            t.Content = content;
            t.FontSize = size;
            t.Alignment = alignment;
            t.Color = color;
        });
    }
}
