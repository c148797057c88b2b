using System.Numerics;
using Engine.Backend;
using Engine.Objects;
using Engine.UI;

namespace TessaroApp.Shell.UI;

/// <summary>
/// The pieces every screen and panel built in code is made of, in the theme's look: placed boxes, dimmers, cards
/// with a title bar, labels (localized or not), buttons, fields, toggles of a group and dropdowns. They are placed by
/// their centre here; <see cref="UiLayout"/> anchors or stacks them in their parent where that says more.
/// </summary>
public static class UiParts
{
    /// <summary>Places <paramref name="o"/> with its centre at <paramref name="position"/> from its parent's centre.</summary>
    public static RectTransform Centered(GameObject o, Vector2 position, Vector2 size)
        => (o.GetComponent<RectTransform>() ?? o.AddComponent<RectTransform>()).Centre(size, position);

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

    /// <summary>A rectangle under <paramref name="parent"/> placed by its centre, relative to the parent's centre.</summary>
    public static RectTransform Box(GameObject parent, string name, Vector2 centre, Vector2 size)
        => Centered(new GameObject(name, parent), centre, size);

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

    /// <summary>A dimmer over the whole of its parent that answers a tap (keeping its colour under the pointer).</summary>
    public static Button Dimmer(GameObject parent, string name = "OutPanel", Color? color = null)
    {
        var o = Stretched(name, parent, color ?? Theme.Dimmer);
        return o.AddComponent<Button>(b => b.Colors = Theme.Flat);
    }

    /// <summary>A one-line text placed in its parent; its content is the localized text of <paramref name="key"/> when one is given.</summary>
    public static Text Label(
        GameObject parent, string name, Vector2 position, Vector2 size, float fontSize, Color color,
        TextAlignment alignment = TextAlignment.MiddleCenter, string? key = null)
    {
        var o = new GameObject(name, parent);
        Centered(o, position, size);
        var text = o.AddComponent<Text>(t =>
        {
            t.FontSize = fontSize;
            t.Color = color;
            t.Alignment = alignment;
            t.Wrap = false;
            t.RaycastTarget = false;
        });
        if (key is not null)
        {
            o.AddComponent<LocalizedTextBinding>(l => l.Source = LocalizedTextBinding.ForKey(key));
        }

        return text;
    }

    /// <summary>A one-line text of the localized text of <paramref name="key"/>, placed in its parent.</summary>
    public static Text Label(
        GameObject parent, string name, Vector2 position, Vector2 size, float fontSize, Color color,
        string key, TextAlignment alignment = TextAlignment.MiddleCenter)
        => Label(parent, name, position, size, fontSize, color, alignment, key);

    /// <summary>
    /// A text that fills its parent less <paramref name="insets"/> (a button's or a bar's label), wrapped when
    /// <paramref name="wrap"/>; its content is the localized text of <paramref name="key"/> when one is given.
    /// </summary>
    public static Text FillLabel(
        GameObject parent, string name, float fontSize, Color color, LayoutPadding insets = default, bool wrap = false, string? key = null)
    {
        var o = new GameObject(name, parent);
        o.AddComponent<RectTransform>(r => r.Stretch(insets));
        var text = o.AddComponent<Text>(t =>
        {
            t.FontSize = fontSize;
            t.Color = color;
            t.Alignment = TextAlignment.MiddleCenter;
            t.Wrap = wrap;
            t.RaycastTarget = false;
        });
        if (key is not null)
        {
            o.AddComponent<LocalizedTextBinding>(l => l.Source = LocalizedTextBinding.ForKey(key));
        }

        return text;
    }

    /// <summary>A coloured button with a centred label as its first text child.</summary>
    public static Button Button(GameObject parent, string name, Vector2 position, Vector2 size, Color color, float fontSize = Theme.ButtonText)
    {
        var o = new GameObject(name, parent);
        Centered(o, position, size);
        o.AddComponent<Image>(i => i.Color = color);
        var button = o.AddComponent<Button>();
        FillLabel(o, "Text", fontSize, Theme.TextOnDark, new LayoutPadding(8f, 8f, 0f, 0f));
        return button;
    }

    /// <summary>A button with a centred label of the localized text of <paramref name="key"/>.</summary>
    public static Button Button(
        GameObject parent, string name, Vector2 centre, Vector2 size, string key, Color color, float fontSize = Theme.ButtonText)
    {
        var rect = Box(parent, name, centre, size);
        rect.GameObject.AddComponent<Image>(i => i.Color = color);
        var button = rect.GameObject.AddComponent<Button>();
        var label = FillLabel(rect.GameObject, "Text", fontSize, Theme.TextOnDark);
        label.GameObject.AddComponent<LocalizedTextBinding>(l => l.Source = LocalizedTextBinding.ForKey(key));
        return button;
    }

    /// <summary>The rectangle of a widget's object (a button, a toggle, a field), to place it.</summary>
    public static RectTransform RectOf(Component widget) => widget.GameObject.GetComponent<RectTransform>()!;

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

    /// <summary>
    /// A card of the given size centred in its parent with a title bar across its top; when
    /// <paramref name="framed"/>, in a frame <see cref="CardFrame"/> units wide of <paramref name="borderColor"/>
    /// (the title bar's green when null). Returns the frame (the card itself when not framed), the card and the title.
    /// </summary>
    public static (GameObject Border, GameObject Card, Text Title) Card(
        GameObject parent, Vector2 size, float titleBarHeight = 72f, Color? borderColor = null, bool framed = true)
    {
        GameObject card;
        GameObject border;
        if (framed)
        {
            // The card fills its frame, so that a panel resized through its frame keeps its card.
            (border, card) = FramedCard(parent, size, CardFrame, borderColor ?? Theme.TitleBar);
        }
        else
        {
            card = new GameObject("Card", parent);
            Centered(card, Vector2.Zero, size);
            card.AddComponent<Image>(i => i.Color = Theme.Card);
            border = card;
        }

        var bar = new GameObject("TitleBar", card);
        bar.AddComponent<RectTransform>().Band(Edge.Top, titleBarHeight);
        bar.AddComponent<Image>(i => i.Color = Theme.TitleBar);
        var title = FillLabel(bar, "Title", Theme.TitleText, Theme.TextOnDark, new LayoutPadding(24f, 24f, 0f, 0f));
        return (border, card, title);
    }

    /// <summary>
    /// A card of <paramref name="size"/> centred in its parent in a frame <paramref name="frame"/> units wide of
    /// <paramref name="frameColor"/>; returns the frame (what shows and hides the card) and the card, which fills it.
    /// </summary>
    public static (GameObject Frame, GameObject Card) FramedCard(GameObject parent, Vector2 size, float frame, Color frameColor)
    {
        var border = new GameObject("Panel", parent);
        Centered(border, Vector2.Zero, size + new Vector2(2f * frame, 2f * frame));
        border.AddComponent<Image>(i => i.Color = frameColor);
        var card = new GameObject("Card", border);
        card.AddComponent<RectTransform>().Fill(LayoutPadding.All(frame));
        card.AddComponent<Image>(i => i.Color = Theme.Card);
        return (border, card);
    }

    /// <summary>The width of a card's frame.</summary>
    public const float CardFrame = 4f;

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
        rect.GameObject.AddComponent<Image>(i => i.Color = Theme.Field);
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
