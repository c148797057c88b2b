using System.Numerics;
using Engine.Objects;
using Engine.UI;
using TessaroApp.Shell.UI.Paging;

namespace TessaroApp.Screens.SettingsPages;

/// <summary>Makes the image-set carousel's pages as wide as the screen and as high as its view, following the window.</summary>
public sealed class CarouselSizer : Component
{
    private InfinitTurnPage? _carousel;
    private Vector2 _size;

    /// <summary>The canvas whose width the pages take.</summary>
    public Canvas? Canvas { get; set; }

    /// <summary>The page width now.</summary>
    public float PageWidth => _size.X > 0 ? _size.X : 720f;

    /// <summary>The page height now.</summary>
    public float PageHeight => _size.Y > 0 ? _size.Y : 800f;

    /// <summary>Sizes the pages for the present window.</summary>
    public void Fit()
    {
        var viewport = GameObject.Parent?.GetComponent<RectTransform>();
        var width = Canvas?.Size.X ?? 0f;
        var height = viewport?.Size.Y ?? 0f;
        if (width <= 0f || height <= 0f || new Vector2(width, height) == _size)
        {
            return;
        }

        _size = new Vector2(width, height);
        var carousel = _carousel ??= GetComponent<InfinitTurnPage>();
        if (carousel is not null)
        {
            carousel.PageWidth = width;
        }

        var own = GetComponent<RectTransform>()!;
        own.SizeDelta = new Vector2(width * GameObject.ChildCount, 0f);
        foreach (var page in GameObject.Children)
        {
            if (page.GetComponent<RectTransform>() is { } rect)
            {
                rect.SizeDelta = _size;
            }
        }

        // The strip rests with its middle page in view.
        if (carousel is { IfTurnAnimationConpleted: true })
        {
            own.AnchoredPosition = new Vector2(-width * (InfinitTurnPage.MaxPageCount / 2), 0f);
        }

        GetComponent<LayoutGroup>()?.Arrange();
    }

    /// <inheritdoc/>
    protected override void OnEnable() => Fit();

    /// <inheritdoc/>
    protected override void LateUpdate() => Fit();
}
