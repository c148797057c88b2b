using System.Numerics;
using Engine.Backend;
using Engine.Objects;
using Engine.UI;
using TessaroApp.Shell.UI;

namespace TessaroApp.Screens.Common;

/// <summary>
/// The small pieces the screens are built from in code: boxes placed by their centre, localized labels, buttons,
/// toggles of a group and dropdowns, all in the look of the title screens.
/// </summary>
public static class ScreenWidgets
{
    /// <summary>A rectangle under <paramref name="parent"/> placed by its centre, relative to the parent's centre.</summary>
    public static RectTransform Box(GameObject parent, string name, Vector2 centre, Vector2 size)
    {
        var o = new GameObject(name, parent);
        var rect = o.AddComponent<RectTransform>();
        Place(rect, centre, size);
        return rect;
    }

    /// <summary>Places a rectangle by its centre relative to its parent's centre.</summary>
    public static void Place(RectTransform rect, Vector2 centre, Vector2 size)
    {
        rect.AnchorMin = new Vector2(0.5f, 0.5f);
        rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = centre;
        rect.SizeDelta = size;
    }

    /// <summary>A box with a plain colour.</summary>
    public static Image Panel(GameObject parent, string name, Vector2 centre, Vector2 size, Color color, bool blocksInput = true)
    {
        var rect = Box(parent, name, centre, size);
        return rect.GameObject.AddComponent<Image>(i =>
        {
            i.Color = color;
            i.RaycastTarget = blocksInput;
        });
    }

    /// <summary>A one-line text; its content is the localized text of <paramref name="key"/> when one is given.</summary>
    public static Text Label(
        GameObject parent, string name, Vector2 centre, Vector2 size, float fontSize, Color color,
        string? key = null, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var rect = Box(parent, name, centre, size);
        var text = rect.GameObject.AddComponent<Text>(t =>
        {
            t.FontSize = fontSize;
            t.Color = color;
            t.Alignment = alignment;
            t.Wrap = false;
            t.RaycastTarget = false;
        });
        if (key is not null)
        {
            rect.GameObject.AddComponent<LocalizedTextBinding>(l => l.Source = LocalizedTextBinding.ForKey(key));
        }

        return text;
    }

    /// <summary>A button with a centred label of the localized text of <paramref name="key"/>.</summary>
    public static Button Button(
        GameObject parent, string name, Vector2 centre, Vector2 size, string key, Color color, float fontSize = 30f)
    {
        var rect = Box(parent, name, centre, size);
        rect.GameObject.AddComponent<Image>(i => i.Color = color);
        var button = rect.GameObject.AddComponent<Button>();
        var label = Label(rect.GameObject, "Text", Vector2.Zero, size, fontSize, Color.White, key);
        label.RectTransform.Stretch();
        return button;
    }

    /// <summary>A toggle of <paramref name="group"/> with a label; the mark behind the label shows it is on.</summary>
    public static Toggle Toggle(GameObject parent, string name, Vector2 centre, Vector2 size, ToggleGroup group, Func<string?> labelText, float fontSize)
    {
        var rect = Box(parent, name, centre, size);
        rect.GameObject.AddComponent<Image>(i => i.Color = Theme.ToggleOff);
        var mark = new GameObject("Checkmark", rect.GameObject);
        mark.AddComponent<RectTransform>(r => r.Stretch(new LayoutPadding(3f, 3f, 3f, 3f)));
        var markImage = mark.AddComponent<Image>(i =>
        {
            i.Color = Theme.ToggleOn;
            i.RaycastTarget = false;
        });
        var label = Label(rect.GameObject, "Label", Vector2.Zero, size, fontSize, Theme.Text);
        label.GameObject.AddComponent<LocalizedTextBinding>(l => l.Source = labelText);
        label.RectTransform.Stretch();
        return rect.GameObject.AddComponent<Toggle>(t =>
        {
            t.Checkmark = markImage;
            t.Group = group;
        });
    }

    /// <summary>A dropdown box with its caption; the controller that fills it goes on the returned object.</summary>
    public static GameObject Dropdown(GameObject parent, string name, Vector2 centre, Vector2 size, float fontSize)
    {
        var rect = Box(parent, name, centre, size);
        rect.GameObject.AddComponent<Image>(i => i.Color = Color.White);
        var caption = Label(rect.GameObject, "Caption", Vector2.Zero, size, fontSize, Theme.Text, alignment: TextAlignment.MiddleLeft);
        // The right end is the chevron's, which the renderer draws to show that the box opens.
        caption.RectTransform.Stretch(new LayoutPadding(10f, 10f + (size.Y * 0.7f), 0f, 0f));
        rect.GameObject.AddComponent<Dropdown>(d =>
        {
            d.CaptionText = caption;
            d.ItemHeight = size.Y;
        });
        return rect.GameObject;
    }
}
