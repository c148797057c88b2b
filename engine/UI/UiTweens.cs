using System.Numerics;
using Engine.Backend;
using Engine.Tweens;

namespace Engine.UI;

/// <summary>Tweens of UI properties, made on the current loop's tween manager (created paused like every tween).</summary>
public static class UiTweens
{
    /// <summary>Fades a graphic's alpha to <paramref name="alpha"/>.</summary>
    public static ValueTween<float> FadeTo(this Graphic graphic, float alpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        return Tweening.To(() => graphic.Alpha, a => graphic.Alpha = a, alpha, duration);
    }

    /// <summary>Fades a canvas group's alpha to <paramref name="alpha"/>.</summary>
    public static ValueTween<float> FadeTo(this CanvasGroup group, float alpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(group);
        return Tweening.To(() => group.Alpha, a => group.Alpha = a, alpha, duration);
    }

    /// <summary>Turns a graphic's colour to <paramref name="color"/>.</summary>
    public static ValueTween<Color> ColorTo(this Graphic graphic, Color color, float duration)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        return Tweening.To(() => graphic.Color, c => graphic.Color = c, color, duration);
    }

    /// <summary>Moves an element's anchored position to <paramref name="position"/>.</summary>
    public static ValueTween<Vector2> AnchorMoveTo(this RectTransform rect, Vector2 position, float duration)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return Tweening.To(() => rect.AnchoredPosition, p => rect.AnchoredPosition = p, position, duration);
    }

    /// <summary>Moves an element's anchored x to <paramref name="x"/>.</summary>
    public static ValueTween<float> AnchorMoveXTo(this RectTransform rect, float x, float duration)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return Tweening.To(() => rect.AnchoredX, v => rect.AnchoredX = v, x, duration);
    }

    /// <summary>Moves an element's anchored y to <paramref name="y"/>.</summary>
    public static ValueTween<float> AnchorMoveYTo(this RectTransform rect, float y, float duration)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return Tweening.To(() => rect.AnchoredY, v => rect.AnchoredY = v, y, duration);
    }

    /// <summary>Scales an element to <paramref name="scale"/>.</summary>
    public static ValueTween<Vector2> ScaleTo(this RectTransform rect, Vector2 scale, float duration)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return Tweening.To(() => rect.LocalScale, s => rect.LocalScale = s, scale, duration);
    }
}
