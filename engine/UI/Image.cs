namespace Engine.UI;

/// <summary>
/// A picture element: <see cref="Sprite"/> stretched over the rectangle and tinted by the draw colour,
/// or a plain rectangle of that colour when there is no sprite. A <see cref="ImageKind.Filled"/> image
/// shows only <see cref="FillAmount"/> of itself (a slider's fill bar, a progress bar).
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    /// <summary>The picture; null draws a plain rectangle.</summary>
    public UiSprite? Sprite { get; set; }

    /// <summary>How the rectangle is filled; simple at creation.</summary>
    public ImageKind Kind { get; set; } = ImageKind.Simple;

    /// <summary>The direction a filled image grows in.</summary>
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Whether a filled image grows from the right (or top) edge instead of the left (or bottom).</summary>
    public bool FillFromEnd { get; set; }

    /// <summary>The shown part of a filled image, 0 to 1 (clamped); 1 at creation.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Whether the sprite keeps its aspect ratio, centred in the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>
    /// The part of the rectangle to draw, in screen pixels with origin at the bottom left: the whole
    /// rectangle, or for a filled image its filled part; with <see cref="PreserveAspect"/> the largest
    /// centred rectangle of the sprite's aspect.
    /// </summary>
    public UiRect GetDrawWorldRect()
    {
        var r = RectTransform.WorldRect;
        if (PreserveAspect && Sprite is { Source.Width: > 0, Source.Height: > 0 } sprite && r.Width > 0 && r.Height > 0)
        {
            var aspect = sprite.Source.Width / sprite.Source.Height;
            var width = Math.Min(r.Width, r.Height * aspect);
            var height = width / aspect;
            r = new UiRect(r.X + ((r.Width - width) / 2), r.Y + ((r.Height - height) / 2), width, height);
        }
        if (Kind != ImageKind.Filled)
        {
            return r;
        }
        if (FillMethod == FillMethod.Horizontal)
        {
            var width = r.Width * _fillAmount;
            return new UiRect(FillFromEnd ? r.XMax - width : r.X, r.Y, width, r.Height);
        }
        var h = r.Height * _fillAmount;
        return new UiRect(r.X, FillFromEnd ? r.YMax - h : r.Y, r.Width, h);
    }

    /// <summary>
    /// The part of the sprite's texture to draw into <see cref="GetDrawWorldRect"/> (texture pixels, top-left
    /// origin): the sprite's source, cut to the filled part for a filled image; null without a sprite.
    /// </summary>
    public Engine.Backend.Rect? GetDrawSourceRect()
    {
        if (Sprite is not { } sprite)
        {
            return null;
        }
        var s = sprite.Source;
        if (Kind != ImageKind.Filled)
        {
            return s;
        }
        if (FillMethod == FillMethod.Horizontal)
        {
            var width = s.Width * _fillAmount;
            return new Engine.Backend.Rect(FillFromEnd ? s.Right - width : s.X, s.Y, width, s.Height);
        }
        // Texture rows run downward, so filling from the bottom keeps the lower rows.
        var height = s.Height * _fillAmount;
        return new Engine.Backend.Rect(s.X, FillFromEnd ? s.Y : s.Bottom - height, s.Width, height);
    }
}
