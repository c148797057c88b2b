using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Backend;
using Engine.Frame;
using Engine.UI;

namespace Engine.Raylib;

/// <summary>
/// Draws the UI model above the world layer, in screen space: every graphic of every canvas in
/// draw order (images as sprites or colour fills, texts laid out with alignment and wrapping),
/// the caret of the focused input field, the chevron of every dropdown and the list of an expanded
/// dropdown on top of all.
/// Colours already carry button state tints, hidden checkmarks and group alpha.
/// </summary>
public sealed partial class UiRenderer : IRenderPass
{
    /// <summary>The render order of the UI: above the world layer.</summary>
    public const int DefaultOrder = 1000;

    private const long CaretBlinkMilliseconds = 530;

    private readonly UiFontSet _fonts;
    private readonly ConditionalWeakTable<Text, CachedLayout> _layouts = [];

    /// <summary>Creates a UI renderer drawing with <paramref name="fonts"/>.</summary>
    public UiRenderer(UiFontSet fonts)
    {
        ArgumentNullException.ThrowIfNull(fonts);
        _fonts = fonts;
    }

    /// <inheritdoc/>
    public int Order { get; init; } = DefaultOrder;

    /// <summary>Whether the caret blinks; pictures for tests keep it steady.</summary>
    public bool CaretBlinks { get; set; } = true;

    /// <summary>
    /// The smallest text drawn, in pixels: a text whose size scales below it on a small window is drawn at it, so
    /// every label stays legible. 0 draws every text at its own scaled size.
    /// </summary>
    public float MinimumTextSize { get; init; }

    /// <summary>
    /// The lines of a text (not an input field's) as they are drawn now, in window pixels (y down): where its
    /// layout is checked against its box, it is this very layout that is checked.
    /// </summary>
    public TextLayout LayOutText(IBackend backend, Text text, float screenHeight)
    {
        ArgumentNullException.ThrowIfNull(backend);
        ArgumentNullException.ThrowIfNull(text);
        return Layout(backend, text, ToScreen(text.RectTransform.WorldRect, screenHeight), singleLine: false).Layout;
    }

    /// <summary>The size in pixels a text is drawn at: its own size times its scale, never below <see cref="MinimumTextSize"/>.</summary>
    public float TextPixelSize(Text text)
    {
        ArgumentNullException.ThrowIfNull(text);
        float scale = text.RectTransform.WorldScale.Y;
        return Math.Max(MinimumTextSize, Math.Max(1f, text.FontSize * (scale <= 0f ? 1f : scale)));
    }

    /// <summary>Background of an expanded dropdown's list.</summary>
    public Color ListBackground { get; set; } = Color.FromBytes(250, 250, 250);

    /// <summary>Background of the chosen item in an expanded dropdown's list.</summary>
    public Color ListSelection { get; set; } = Color.FromBytes(200, 222, 255);

    /// <summary>Outline of an expanded dropdown's list and between its items.</summary>
    public Color ListLines { get; set; } = Color.FromBytes(160, 160, 170);

    /// <summary>Text colour of an expanded dropdown's items.</summary>
    public Color ListText { get; set; } = Color.FromBytes(30, 30, 36);

    /// <inheritdoc/>
    public void Render(IBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        var ui = UiSystem.Current;
        float screenHeight = ui.ScreenSize.Y;
        var focused = ui.FocusedInputField;
        foreach (var graphic in ui.GetDrawList())
        {
            switch (graphic)
            {
                case Image image:
                    DrawImage(backend, image, screenHeight);
                    if (image.GameObject.GetComponent<Dropdown>() is { } box && ReferenceEquals(box.GetComponent<Image>(), image))
                    {
                        DrawChevron(backend, box, image, screenHeight);
                    }

                    break;
                case Text text:
                    DrawText(backend, text, screenHeight, focused);
                    break;
            }
        }

        if (ui.ExpandedDropdown is { } dropdown)
        {
            DrawDropdownList(backend, dropdown);
        }
    }

    private static Rect ToScreen(UiRect world, float screenHeight) =>
        new(world.X, screenHeight - world.YMax, world.Width, world.Height);

    private static void DrawImage(IBackend backend, Image image, float screenHeight)
    {
        var color = image.DrawColor;
        if (color.A <= 0f)
        {
            return;
        }

        var rect = ToScreen(image.GetDrawWorldRect(), screenHeight);
        if (rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }

        if (image.Sprite is { } sprite && image.GetDrawSourceRect() is { } source)
        {
            backend.DrawSprite(new SpriteDraw(sprite.Texture, source, rect.Position, rect.Size, Vector2.Zero, 0f, color));
        }
        else
        {
            backend.DrawRectangle(rect, color);
        }
    }

    private static bool Blink() => (Environment.TickCount64 / CaretBlinkMilliseconds) % 2 == 0;

    private void DrawText(IBackend backend, Text text, float screenHeight, InputField? focused)
    {
        var color = text.DrawColor;
        if (color.A <= 0f || text.Content.Length == 0 && !ReferenceEquals(focused?.TextComponent, text))
        {
            return;
        }

        var field = text.GetComponentInParent<InputField>();
        bool isFieldText = field is not null && ReferenceEquals(field.TextComponent, text);
        var box = ToScreen(text.RectTransform.WorldRect, screenHeight);
        var layout = Layout(backend, text, box, isFieldText && field!.LineKind == InputLineKind.SingleLine);
        var font = layout.Font;

        // An input field's text stays inside its box; a single line scrolls to keep the caret in view.
        float shift = 0f;
        bool caret = isFieldText && ReferenceEquals(field, focused) && (!CaretBlinks || Blink());
        if (isFieldText && CaretBlinks && ReferenceEquals(field, focused))
        {
            // An idle window still blinks the caret: the next frame comes when it turns on or off.
            GameLoop.CurrentOrNull?.ScheduleWake(TimeSpan.FromMilliseconds(CaretBlinkMilliseconds - (Environment.TickCount64 % CaretBlinkMilliseconds)));
        }
        Vector2 caretAt = default;
        if (isFieldText)
        {
            caretAt = layout.Layout.CaretPosition(field!.CaretPosition, layout.Measure);
            if (field.LineKind == InputLineKind.SingleLine && caretAt.X > box.Right - 2f)
            {
                shift = caretAt.X - (box.Right - 2f);
            }

            backend.BeginClip(box);
        }

        var lines = layout.Layout.Lines;
        for (int i = 0; i < lines.Count; i++)
        {
            if (lines[i].Length > 0)
            {
                var origin = layout.Layout.LineOrigins[i] - new Vector2(shift, 0f);
                backend.DrawText(font, lines[i], origin, layout.Layout.FontSize, layout.Spacing, color);
            }
        }

        if (caret)
        {
            float width = Math.Max(1f, MathF.Round(layout.Layout.FontSize / 16f));
            backend.DrawRectangle(new Rect(caretAt.X - shift, caretAt.Y, width, layout.Layout.FontSize), color.WithAlpha(1f));
        }

        if (isFieldText)
        {
            backend.EndClip();
        }
    }

    private CachedLayout Layout(IBackend backend, Text text, Rect box, bool singleLine)
    {
        float scale = text.RectTransform.WorldScale.Y;
        float size = TextPixelSize(text);
        float spacing = text.CharacterSpacing * scale;
        var font = _fonts.Get(text.FontPath);
        var key = new LayoutKey(text.Content, box, size, spacing, text.LineSpacing, text.Alignment, text.Wrap && !singleLine, font);
        if (_layouts.TryGetValue(text, out var cached) && cached.Key == key)
        {
            return cached;
        }

        return MakeLayout(backend, text, box, key, font, size, spacing);
    }

    // Apart from the cache look-up: the measuring closure's captures would otherwise be allocated on every call.
    private CachedLayout MakeLayout(IBackend backend, Text text, Rect box, LayoutKey key, IFont font, float size, float spacing)
    {
        Func<string, float> measure = s => backend.MeasureText(font, s, size, spacing).X;
        var layout = TextLayout.Create(
            text.Content,
            (box.X, box.Y, box.Width, box.Height),
            text.Alignment.HorizontalFraction(),
            1f - text.Alignment.VerticalFraction(),
            size,
            text.LineSpacing,
            key.Wrap,
            measure);
        var made = new CachedLayout(key, layout, font, spacing, measure);
        _layouts.AddOrUpdate(text, made);
        return made;
    }

    private readonly record struct LayoutKey(
        string Content, Rect Box, float Size, float Spacing, float LineSpacing, TextAlignment Alignment, bool Wrap, IFont Font);

    private sealed record CachedLayout(LayoutKey Key, TextLayout Layout, IFont Font, float Spacing, Func<string, float> Measure);
}
