using System.Numerics;
using Engine.Objects;
using Engine.UI;
using TessaroApp.Shell.UI.Paging;

namespace TessaroApp.Screens.SettingsPages;

/// <summary>
/// Makes every settings page as wide as the screen and lays the pages side by side on the pager; follows a change
/// of the window's width, keeping the current page in view.
/// </summary>
public sealed class SettingsPageExpander : Component
{
    private TurnPage? _turnPage;
    private float _width;

    /// <summary>The width given to every page, in canvas units.</summary>
    public float PageWidth => _width;

    /// <summary>Lays the pages out now for the present screen width.</summary>
    public void Expand()
    {
        var pager = _turnPage ?? throw new InvalidOperationException("The page expander needs a pager on its object.");
        var canvas = GameObject.GetComponentInParent<Canvas>(true);
        var width = canvas?.Size.X ?? 0f;
        if (width <= 0f || width == _width)
        {
            return;
        }

        _width = width;
        var children = GameObject.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var rect = children[i].GetComponent<RectTransform>() ?? children[i].AddComponent<RectTransform>();
            rect.AnchorMin = new Vector2(0f, 0f);
            rect.AnchorMax = new Vector2(0f, 1f);
            rect.Pivot = new Vector2(0f, 0.5f);
            rect.SizeDelta = new Vector2(width, 0f);
            rect.AnchoredPosition = new Vector2(i * width, 0f);
        }

        pager.PageWidth = width;
        if (pager.MoveAnimation is not { IsActive: true, IsComplete: false })
        {
            var own = GetComponent<RectTransform>()!;
            own.AnchoredX = -width * pager.CurrentPageIndex;
        }
    }

    /// <inheritdoc/>
    protected override void Awake()
    {
        _turnPage = GetComponent<TurnPage>();
        Expand();
    }

    /// <inheritdoc/>
    protected override void Start() => Expand();

    /// <inheritdoc/>
    protected override void LateUpdate() => Expand();
}
