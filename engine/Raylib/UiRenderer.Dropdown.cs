using System.Numerics;
using Engine.Backend;
using Engine.UI;

namespace Engine.Raylib;

/// <summary>The list of an expanded dropdown.</summary>
public sealed partial class UiRenderer
{
    private void DrawDropdownList(IBackend backend, Dropdown dropdown)
    {
        int count = dropdown.VisibleItemCount;
        if (count == 0)
        {
            return;
        }

        float alpha = CanvasGroup.EffectiveAlpha(dropdown.GameObject);
        var first = dropdown.GetItemScreenRect(0);
        var last = dropdown.GetItemScreenRect(count - 1);
        var list = Rect.FromCorners(
            new Vector2(Math.Min(first.X, last.X), Math.Min(first.Y, last.Y)),
            new Vector2(Math.Max(first.Right, last.Right), Math.Max(first.Bottom, last.Bottom)));
        backend.DrawRectangle(new Rect(list.X - 1, list.Y - 1, list.Width + 2, list.Height + 2), Faded(ListLines, alpha));
        backend.DrawRectangle(list, Faded(ListBackground, alpha));

        var caption = dropdown.CaptionText;
        var font = _fonts.Get(caption?.FontPath);
        for (int i = 0; i < count; i++)
        {
            var item = dropdown.GetItemScreenRect(i);
            if (i == dropdown.Value)
            {
                backend.DrawRectangle(item, Faded(ListSelection, alpha));
            }

            if (i > 0)
            {
                backend.DrawRectangle(new Rect(item.X, item.Y, item.Width, 1), Faded(ListLines, alpha * 0.6f));
            }

            var option = dropdown.Options[i];
            float padding = item.Height * 0.25f;
            float left = item.X + padding;
            if (option.Sprite is { } sprite)
            {
                float side = item.Height - (padding * 2);
                backend.DrawSprite(new SpriteDraw(sprite.Texture, sprite.Source, new Vector2(left, item.Y + padding), new Vector2(side, side), Vector2.Zero, 0f, Color.White.WithAlpha(alpha)));
                left += side + padding;
            }

            float size = Math.Max(MinimumTextSize, caption is { } c ? c.FontSize * Math.Max(0.01f, c.RectTransform.WorldScale.Y) : item.Height * 0.5f);
            size = Math.Min(size, item.Height * 0.8f);
            var measured = backend.MeasureText(font, option.Text, size, 0f);
            backend.DrawText(font, option.Text, new Vector2(left, item.Y + ((item.Height - measured.Y) / 2f)), size, 0f, Faded(ListText, alpha));
        }
    }

    private static Color Faded(Color color, float alpha) => color.WithAlpha(color.A * alpha);
}
