using System.Numerics;
using Engine.Frame;
using Engine.Objects;
using BackendRect = Engine.Backend.Rect;

namespace Engine.UI;

/// <summary>
/// A choice among <see cref="Options"/>: a click opens the list below the control (<see cref="IsExpanded"/>),
/// a click on an item chooses it and closes the list, a click anywhere else closes it. While the list is
/// open it takes every press. <see cref="OnValueChanged"/> is raised only on a real change;
/// <see cref="SetValueWithoutNotify"/> raises nothing. The list unrolls from the control over
/// <see cref="OpenSeconds"/> (<see cref="OpenProgress"/>), so that the player sees where it comes from.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickReceiver
{
    private readonly List<DropdownOption> _options = [];
    private int _value;

    /// <summary>Raised with the new index after every real change.</summary>
    public SceneEvent<int> OnValueChanged { get; } = new();

    /// <summary>The choices in display order.</summary>
    public IReadOnlyList<DropdownOption> Options => _options;

    /// <summary>The text element that shows the chosen option's text, or null.</summary>
    public Text? CaptionText { get; set; }

    /// <summary>The image element that shows the chosen option's sprite, or null.</summary>
    public Image? CaptionImage { get; set; }

    /// <summary>The height of one item of the open list in canvas units; 0 (at creation) means the control's own height.</summary>
    public float ItemHeight { get; set; }

    /// <summary>The most items the open list shows at once; 0 (at creation) means all.</summary>
    public int MaxVisibleItems { get; set; }

    /// <summary>Whether the list is open.</summary>
    public bool IsExpanded { get; private set; }

    /// <summary>How long (seconds, unscaled) the list takes to unroll from the control; 0 shows it at once.</summary>
    public float OpenSeconds { get; set; } = 0.15f;

    /// <summary>How far the open list has unrolled, 0 at the opening to 1; 0 while closed.</summary>
    public float OpenProgress { get; private set; }

    /// <summary>
    /// The chosen index, clamped to the options (0 when there are none). Setting it raises
    /// <see cref="OnValueChanged"/> when it changes.
    /// </summary>
    public int Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>Sets the chosen index without raising <see cref="OnValueChanged"/>.</summary>
    public void SetValueWithoutNotify(int value) => Set(value, notify: false);

    /// <summary>Removes every option; the value stays and the caption empties.</summary>
    public void ClearOptions()
    {
        _options.Clear();
        RefreshShownValue();
    }

    /// <summary>Adds options with the given texts.</summary>
    public void AddOptions(IEnumerable<string> texts)
    {
        ArgumentNullException.ThrowIfNull(texts);
        _options.AddRange(texts.Select(t => new DropdownOption(t)));
        RefreshShownValue();
    }

    /// <summary>Adds options.</summary>
    public void AddOptions(IEnumerable<DropdownOption> options)
    {
        ArgumentNullException.ThrowIfNull(options);
        _options.AddRange(options);
        RefreshShownValue();
    }

    /// <summary>Shows the chosen option in the caption.</summary>
    public void RefreshShownValue()
    {
        var option = _value >= 0 && _value < _options.Count ? _options[_value] : null;
        if (CaptionText is not null)
        {
            CaptionText.Content = option?.Text ?? "";
        }
        if (CaptionImage is not null)
        {
            CaptionImage.Sprite = option?.Sprite;
            CaptionImage.Enabled = option?.Sprite is not null;
        }
    }

    /// <summary>Opens the list (nothing without options or when not usable).</summary>
    public void Show()
    {
        if (IsExpanded || _options.Count == 0 || !IsInteractableNow)
        {
            return;
        }
        IsExpanded = true;
        OpenProgress = OpenSeconds > 0f ? 0f : 1f;
        // Bring the chosen option into view.
        FirstVisibleOption = Math.Clamp(_value - VisibleItemCount + 1, 0, Math.Max(0, _options.Count - VisibleItemCount));
        UiSystem.Current.OpenDropdown(this);
    }

    /// <summary>Closes the list.</summary>
    public void Hide()
    {
        if (!IsExpanded)
        {
            return;
        }
        IsExpanded = false;
        OpenProgress = 0f;
        UiSystem.Current.CloseDropdown(this);
    }

    /// <inheritdoc/>
    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractableNow)
        {
            Show();
        }
    }

    /// <summary>The number of rows the open list shows.</summary>
    public int VisibleItemCount => MaxVisibleItems > 0 ? Math.Min(MaxVisibleItems, _options.Count) : _options.Count;

    /// <summary>
    /// The option shown in the open list's first row; row i shows option <c>FirstVisibleOption + i</c>. It is 0
    /// unless the list holds more options than <see cref="MaxVisibleItems"/>; opening the list brings the chosen
    /// option into view and the wheel scrolls it.
    /// </summary>
    public int FirstVisibleOption { get; private set; }

    /// <summary>Scrolls the open list by <paramref name="rows"/> (positive: towards later options), within the options.</summary>
    public void ScrollBy(int rows)
        => FirstVisibleOption = Math.Clamp(FirstVisibleOption + rows, 0, Math.Max(0, _options.Count - VisibleItemCount));

    /// <summary>
    /// The rectangle of row <paramref name="row"/> of the open list in screen pixels (origin bottom left): the
    /// rows hang below the control, as wide as it, the first at the top; when they would leave the screen at
    /// the bottom and fit above, the list opens above the control instead.
    /// </summary>
    public UiRect GetItemWorldRect(int row)
    {
        var (own, height, opensAbove) = ListPlacement();
        var top = opensAbove ? own.YMax + (height * VisibleItemCount) : own.Y;
        return new UiRect(own.X, top - (height * (row + 1)), own.Width, height);
    }

    /// <summary>Whether the open list lies above the control (it would leave the screen below it and fits above).</summary>
    public bool OpensAbove => ListPlacement().OpensAbove;

    /// <inheritdoc/>
    protected internal override void Update()
    {
        base.Update();
        if (IsExpanded && OpenProgress < 1f)
        {
            var step = OpenSeconds > 0f ? GameLoop.Current.Time.UnscaledDeltaTime / OpenSeconds : 1f;
            OpenProgress = Math.Min(1f, OpenProgress + step);
        }
    }

    private (UiRect Own, float ItemHeight, bool OpensAbove) ListPlacement()
    {
        var rect = GetComponent<RectTransform>();
        var own = rect?.WorldRect ?? default;
        var height = ItemHeight > 0 ? ItemHeight * (rect?.WorldScale.Y ?? 1f) : own.Height;
        var listHeight = height * VisibleItemCount;
        var opensAbove = own.Y - listHeight < 0 && own.YMax + listHeight <= UiSystem.Current.ScreenSize.Y;
        return (own, height, opensAbove);
    }

    /// <summary>The same as <see cref="GetItemWorldRect"/> in window pixels (origin top left), for the drawer.</summary>
    public BackendRect GetItemScreenRect(int row)
    {
        var r = GetItemWorldRect(row);
        return new BackendRect(r.X, UiSystem.Current.ScreenSize.Y - r.YMax, r.Width, r.Height);
    }

    /// <summary>The option under a point in screen pixels (origin bottom left) of the open list, or −1.</summary>
    public int ItemAt(Vector2 worldPoint)
    {
        for (var row = 0; row < VisibleItemCount; row++)
        {
            if (GetItemWorldRect(row).Contains(worldPoint))
            {
                return FirstVisibleOption + row;
            }
        }
        return -1;
    }

    /// <summary>A press while the list is open: choose the item under it, and close the list either way.</summary>
    internal void HandleListPress(Vector2 worldPoint)
    {
        var index = ItemAt(worldPoint);
        Hide();
        if (index >= 0)
        {
            Value = index;
        }
    }

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }

    private void Set(int value, bool notify)
    {
        var next = _options.Count == 0 ? 0 : Math.Clamp(value, 0, _options.Count - 1);
        if (next == _value)
        {
            return;
        }
        _value = next;
        RefreshShownValue();
        if (notify)
        {
            OnValueChanged.Invoke(next);
        }
    }
}
