/*
 * Draws a dropdown's chevron and its unrolling list. Render calls DrawChevron straight after the
 * dropdown's own box image, so the strokes land on that box, and calls DrawDropdownList once the
 * whole draw list is done, so the list covers the other graphics. Both work in window pixels with
 * y down and pass their colours through Faded to apply the dropdown's group alpha.
 */
using System.Numerics;
using Engine.Backend;
using Engine.UI;

namespace Engine.Raylib;

/// <summary>The list of an expanded dropdown.</summary>
public sealed partial class UiRenderer
{
    /// <summary>Colour of the chevron that tells a dropdown opens.</summary>
    public Color ChevronColor { get; set; } = Color.FromBytes(70, 70, 80);

    /// <summary>The two strokes of a dropdown's chevron in window pixels: pointing down while closed, up while open.</summary>
    public static Vector2[] ChevronPoints(Rect box, bool open)
    {
        // For a box 100 high, half is 16 and the centre lies 45 left of the right edge. Closed,
        // tip is 8: the ends sit 8 above the centre and the middle 8 below; open negates tip and
        // flips the shape.
        float half = box.Height * 0.16f;
        float centreX = box.Right - (box.Height * 0.45f);
        float centreY = box.Y + (box.Height / 2f);
        float tip = open ? -half / 2f : half / 2f;
        return
        [
            new Vector2(centreX - half, centreY - tip),
            new Vector2(centreX, centreY + tip),
            new Vector2(centreX + half, centreY - tip),
        ];
    }

    private void DrawChevron(IBackend backend, Dropdown dropdown, Image box, float screenHeight)
    {
        var color = box.DrawColor;
        var rect = ToScreen(box.GetDrawWorldRect(), screenHeight);
        if (color.A <= 0f || rect.Width <= rect.Height || rect.Height <= 0f)
        {
            return;
        }

        float alpha = CanvasGroup.EffectiveAlpha(dropdown.GameObject);
        // The chevron does not take the box's state tint, so a dropdown that cannot be used is
        // shown here by 40% of the alpha.
        var tint = dropdown.IsInteractableNow ? ChevronColor : ChevronColor.WithAlpha(ChevronColor.A * 0.4f);
        float width = Math.Max(2f, rect.Height * 0.07f);
        backend.DrawLineStrip(ChevronPoints(rect, dropdown.IsExpanded), width, width, Faded(tint, alpha), Faded(tint, alpha), closed: false);
    }

    private void DrawDropdownList(IBackend backend, Dropdown dropdown)
    {
        int count = dropdown.VisibleItemCount;
        // Without this exit the last row would be asked for at index -1.
        if (count == 0)
        {
            return;
        }

        float alpha = CanvasGroup.EffectiveAlpha(dropdown.GameObject);
        var first = dropdown.GetItemScreenRect(0);
        var last = dropdown.GetItemScreenRect(count - 1);
        // Min and max make the union hold whichever end row 0 lies at.
        var full = Rect.FromCorners(
            new Vector2(Math.Min(first.X, last.X), Math.Min(first.Y, last.Y)),
            new Vector2(Math.Max(first.Right, last.Right), Math.Max(first.Bottom, last.Bottom)));

        // The list unrolls from the control's edge: from its top when it hangs below, from its bottom above it.
        float progress = 1f - MathF.Pow(1f - Math.Clamp(dropdown.OpenProgress, 0f, 1f), 3f);
        // The cubic eases out: OpenProgress 0.5 gives 0.875, so a 200 pixel list already shows
        // 175.
        float shown = full.Height * progress;
        var list = dropdown.OpensAbove ? new Rect(full.X, full.Bottom - shown, full.Width, shown) : new Rect(full.X, full.Y, full.Width, shown);
        backend.DrawRectangle(new Rect(list.X - 1, list.Y - 1, list.Width + 2, list.Height + 2), Faded(ListLines, alpha));
        backend.DrawRectangle(list, Faded(ListBackground, alpha));

        var caption = dropdown.CaptionText;
        var font = _fonts.Get(caption?.FontPath);
        for (int i = 0; i < count; i++)
        {
            var item = dropdown.GetItemScreenRect(i);
            // Rows keep their final places and appear whole; the half pixel absorbs float rounding
            // at the edges.
            if (item.Y < list.Y - 0.5f || item.Bottom > list.Bottom + 0.5f)
            {
                // Not unrolled yet.
                continue;
            }

            // Rows count from the scroll position: with FirstVisibleOption 3, row 2 is option 5.
            int index = dropdown.FirstVisibleOption + i;
            if (index == dropdown.Value)
            {
                backend.DrawRectangle(item, Faded(ListSelection, alpha));
            }

            if (i > 0)
            {
                backend.DrawRectangle(new Rect(item.X, item.Y, item.Width, 1), Faded(ListLines, alpha * 0.6f));
            }

            var option = dropdown.Options[index];
            float padding = item.Height * 0.25f;
            float left = item.X + padding;
            if (option.Sprite is { } sprite)
            {
                float side = item.Height - (padding * 2);
                backend.DrawSprite(new SpriteDraw(sprite.Texture, sprite.Source, new Vector2(left, item.Y + padding), new Vector2(side, side), Vector2.Zero, 0f, Color.White.WithAlpha(alpha)));
                left += side + padding;
            }

            float size = Math.Max(MinimumTextSize, caption is { } c ? c.FontSize * Math.Max(0.01f, c.RectTransform.WorldScale.Y) : item.Height * 0.5f);
            // The row cap comes last, so it wins even over MinimumTextSize.
            size = Math.Min(size, item.Height * 0.8f);
            var measured = backend.MeasureText(font, option.Text, size, 0f);
            backend.DrawText(font, option.Text, new Vector2(left, item.Y + ((item.Height - measured.Y) / 2f)), size, 0f, Faded(ListText, alpha));
        }
    }

    /// <summary>
    /// Multiplies, so a translucent colour stays translucent: 0.5 at alpha 0.5 gives 0.25.
    /// </summary>
    private static Color Faded(Color color, float alpha) => color.WithAlpha(color.A * alpha);
}
