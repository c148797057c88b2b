using System.Globalization;
using System.Numerics;
using Engine.Backend;
using Engine.Objects;
using Engine.UI;
using TessaroApp.Shell.UI.Paging;

namespace TessaroApp.Screens.SettingsPages;

/// <summary>
/// The page dots under the settings pages: one dot per page, the current one coloured; a tap on a dot turns the
/// pager there.
/// </summary>
public sealed class PageIndicatorController : Component, IPageIndicator
{
    private IPager? _pager;
    private Image[] _indicatorImages = [];

    /// <summary>The colour of the current page's dot.</summary>
    public Color SelectedColor { get; set; } = new(0f, 0f, 1f, 1f);

    /// <summary>The colour of every other dot.</summary>
    public Color UnselectedColor { get; set; } = new(1f, 1f, 1f, 1f);

    /// <summary>The width and height of every dot.</summary>
    public float Radius { get; set; } = 50f;

    /// <summary>The space between two dots' centres, beyond <see cref="Radius"/>.</summary>
    public float Spacing { get; set; } = 24f;

    /// <inheritdoc/>
    public int MaxPageIndex { get; private set; }

    /// <inheritdoc/>
    public int CurrentPageIndex { get; private set; }

    /// <summary>The dots, index = page.</summary>
    public IReadOnlyList<Image> IndicatorImages => _indicatorImages;

    /// <inheritdoc/>
    public void SetPager(IPager pager)
    {
        ArgumentNullException.ThrowIfNull(pager);
        MaxPageIndex = pager.MaxPageIndex;
        _pager = pager;
        BuildDots();
        OnPageTurned(pager.CurrentPageIndex);
    }

    /// <inheritdoc/>
    public void OnPageTurned(int pageIndex)
    {
        for (var i = 0; i < _indicatorImages.Length; i++)
        {
            _indicatorImages[i].Color = i == pageIndex ? SelectedColor : UnselectedColor;
        }
    }

    /// <inheritdoc/>
    public void SetPage(int pageIndex) => _pager?.SetWithoutNotify(pageIndex);

    /// <summary>A tap on a dot: the dot's name is its page.</summary>
    public void IndicatorClicked(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.PressObject is { } dot)
        {
            DotClicked(dot);
        }
    }

    /// <summary>A tap on <paramref name="dot"/>: its name is its page.</summary>
    public void DotClicked(GameObject dot)
    {
        ArgumentNullException.ThrowIfNull(dot);
        var page = int.Parse(dot.Name, NumberStyles.Integer, CultureInfo.InvariantCulture);
        OnPageTurned(page);
        _pager?.SetWithoutNotify(page);
    }

    // Dot 0 is the first image below this object; the others are made like it, side by side and centred.
    private void BuildDots()
    {
        var first = GameObject.GetComponentInChildren<Image>(true) ?? throw new InvalidOperationException("The page dots need a first dot.");
        var parent = first.GameObject.Parent ?? GameObject;
        first.GameObject.Name = "0";
        var images = new Image[MaxPageIndex + 1];
        images[0] = first;
        for (var i = 1; i <= MaxPageIndex; i++)
        {
            var copy = new GameObject(i.ToString(CultureInfo.InvariantCulture), parent);
            copy.AddComponent<RectTransform>();
            images[i] = copy.AddComponent<Image>(image => image.Sprite = first.Sprite);
            copy.AddComponent<PageDot>(d => d.Indicator = this);
        }

        if (first.GetComponent<PageDot>() is null)
        {
            first.GameObject.AddComponent<PageDot>(d => d.Indicator = this);
        }

        var step = Radius + Spacing;
        var left = -step * MaxPageIndex / 2f;
        for (var i = 0; i < images.Length; i++)
        {
            var rect = images[i].GetComponent<RectTransform>()!;
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
            rect.SizeDelta = new Vector2(Radius, Radius);
            rect.AnchoredPosition = new Vector2(left + (i * step), 0f);
        }

        _indicatorImages = images;
    }
}

/// <summary>A page dot: hands its taps to the dots' controller.</summary>
public sealed class PageDot : Component, IPointerClickReceiver
{
    /// <summary>The controller of the dots.</summary>
    public PageIndicatorController? Indicator { get; set; }

    /// <inheritdoc/>
    public void OnPointerClick(PointerEventData eventData) => Indicator?.DotClicked(GameObject);
}
