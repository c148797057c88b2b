using System.Numerics;
using Engine.Backend;
using Engine.Objects;
using Engine.UI;

namespace TessaroApp.Shell.UI;

/// <summary>The small pieces that the panels built in code are made of: placed rectangles, labels, buttons and fields.</summary>
public static class UiParts
{
    /// <summary>Places <paramref name="o"/> with its centre at <paramref name="position"/> from its parent's centre.</summary>
    public static RectTransform Centered(GameObject o, Vector2 position, Vector2 size)
    {
        var rect = o.GetComponent<RectTransform>() ?? o.AddComponent<RectTransform>();
        rect.AnchorMin = new Vector2(0.5f, 0.5f);
        rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>A new child stretched over its parent, with an optional colour.</summary>
    public static GameObject Stretched(string name, GameObject parent, Color? color = null)
    {
        var o = new GameObject(name, parent);
        o.AddComponent<RectTransform>(r => r.Stretch());
        if (color is { } c)
        {
            o.AddComponent<Image>(i => i.Color = c);
        }
        return o;
    }

    /// <summary>A text element placed in its parent.</summary>
    public static Text Label(GameObject parent, string name, Vector2 position, Vector2 size, float fontSize, Color color, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var o = new GameObject(name, parent);
        Centered(o, position, size);
        return o.AddComponent<Text>(t =>
        {
            t.FontSize = fontSize;
            t.Color = color;
            t.Alignment = alignment;
            t.Wrap = false;
            t.RaycastTarget = false;
        });
    }

    /// <summary>A coloured button with a centred label as its first text child.</summary>
    public static Button Button(GameObject parent, string name, Vector2 position, Vector2 size, Color color, float fontSize = 30f)
    {
        var o = new GameObject(name, parent);
        Centered(o, position, size);
        o.AddComponent<Image>(i => i.Color = color);
        var button = o.AddComponent<Button>();
        var label = new GameObject("Text", o);
        label.AddComponent<RectTransform>(r => r.Stretch(new LayoutPadding(8f, 8f, 0f, 0f)));
        label.AddComponent<Text>(t =>
        {
            t.FontSize = fontSize;
            t.Color = Color.White;
            t.Alignment = TextAlignment.MiddleCenter;
            t.Wrap = false;
            t.RaycastTarget = false;
        });
        return button;
    }

    /// <summary>The first text among a button's children, inactive ones included.</summary>
    public static Text LabelOf(Component button) => button.GameObject.GetComponentInChildren<Text>(true)!;

    /// <summary>An input field with a white background, its text and a grey placeholder.</summary>
    public static InputField Field(GameObject parent, string name, Vector2 position, Vector2 size, float fontSize, string placeholder, InputLineKind lineKind = InputLineKind.SingleLine)
    {
        var o = new GameObject(name, parent);
        Centered(o, position, size);
        o.AddComponent<Image>(i => i.Color = Theme.Field);
        var alignment = lineKind == InputLineKind.MultiLine ? TextAlignment.UpperLeft : TextAlignment.MiddleLeft;
        var textObject = new GameObject("Text", o);
        textObject.AddComponent<RectTransform>(r => r.Stretch(new LayoutPadding(12f, 12f, 8f, 8f)));
        var text = textObject.AddComponent<Text>(t =>
        {
            t.FontSize = fontSize;
            t.Color = Theme.Text;
            t.Alignment = alignment;
            t.Wrap = lineKind == InputLineKind.MultiLine;
            t.RaycastTarget = false;
        });
        var placeholderObject = new GameObject("Placeholder", o);
        placeholderObject.AddComponent<RectTransform>(r => r.Stretch(new LayoutPadding(12f, 12f, 8f, 8f)));
        var hint = placeholderObject.AddComponent<Text>(t =>
        {
            t.Content = placeholder;
            t.FontSize = fontSize;
            t.Color = Theme.PlaceholderText;
            t.Alignment = alignment;
            t.Wrap = false;
            t.RaycastTarget = false;
        });
        return o.AddComponent<InputField>(f =>
        {
            f.TextComponent = text;
            f.Placeholder = hint;
            f.LineKind = lineKind;
        });
    }

    /// <summary>A bordered card of the given size centred in its parent, with a title bar; returns the card and the title.</summary>
    public static (GameObject Border, GameObject Card, Text Title) Card(GameObject parent, Vector2 size, float titleBarHeight = 72f)
    {
        var border = new GameObject("Panel", parent);
        Centered(border, Vector2.Zero, size + new Vector2(8f, 8f));
        border.AddComponent<Image>(i => i.Color = Theme.TitleBar);
        var card = new GameObject("Card", border);
        Centered(card, Vector2.Zero, size);
        card.AddComponent<Image>(i => i.Color = Theme.Card);
        var bar = new GameObject("TitleBar", card);
        var barRect = bar.AddComponent<RectTransform>();
        barRect.AnchorMin = new Vector2(0f, 1f);
        barRect.AnchorMax = new Vector2(1f, 1f);
        barRect.Pivot = new Vector2(0.5f, 1f);
        barRect.SizeDelta = new Vector2(0f, titleBarHeight);
        bar.AddComponent<Image>(i => i.Color = Theme.TitleBar);
        var titleObject = new GameObject("Title", bar);
        titleObject.AddComponent<RectTransform>(r => r.Stretch(new LayoutPadding(24f, 24f, 0f, 0f)));
        var title = titleObject.AddComponent<Text>(t =>
        {
            t.FontSize = 36f;
            t.Color = Color.White;
            t.Alignment = TextAlignment.MiddleCenter;
            t.Wrap = false;
            t.RaycastTarget = false;
        });
        return (border, card, title);
    }
}
