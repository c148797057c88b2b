using Engine.Localization;
using Engine.Objects;
using Engine.UI;

namespace TessaroApp.Shell.UI.SettingControls;

/// <summary>
/// Turns the dropdown widget on the same object into a typed choice over <see cref="Source"/>, whose item
/// texts follow the selected language.
/// </summary>
/// <typeparam name="T">The item type.</typeparam>
public abstract class DropdownController<T> : Component
{
    private Dropdown? _dropdown;
    private Localizer? _localizer;

    /// <summary>Raised with the chosen item when the choice changes.</summary>
    public event Action<T>? OnDropdownSelected;

    /// <summary>The index of the item last chosen; 0 at creation.</summary>
    public int SelectedIndex { get; private set; }

    /// <summary>The item last chosen.</summary>
    public T SelectedValue => Source[SelectedIndex];

    /// <summary>The items, in display order; filled by <see cref="InitSource"/>.</summary>
    protected T[] Source { get; set; } = [];

    /// <summary>
    /// Selects the item equal to <paramref name="value"/>, the last one when it is there more than once; the
    /// choice is reported only when it changes, and an unknown value changes nothing.
    /// </summary>
    public void Set(T value)
    {
        // Only the last match is selected, so a repeated item does not report passing through its earlier places.
        var comparer = EqualityComparer<T>.Default;
        var last = Array.FindLastIndex(Source, item => comparer.Equals(item, value));
        if (last >= 0)
        {
            Dropdown.Value = last;
        }
    }

    /// <summary>The text of an item; by default its own text (an enumeration member's name).</summary>
    protected virtual string GetItemString(T item) => item?.ToString() ?? string.Empty;

    /// <summary>Fills <see cref="Source"/>.</summary>
    protected abstract void InitSource();

    /// <inheritdoc/>
    protected override void Awake()
    {
        InitSource();
        _localizer = Localizer.Current;
        _localizer.LocaleChanged += OnLocaleChanged;
        _dropdown = GetComponent<Dropdown>() ?? throw new InvalidOperationException("A dropdown row needs a dropdown on its object.");
        FillOptions();
        _dropdown.OnValueChanged.AddListener(OnSelected);
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (_localizer is not null)
        {
            _localizer.LocaleChanged -= OnLocaleChanged;
        }

        _dropdown?.OnValueChanged.RemoveListener(OnSelected);
    }

    private Dropdown Dropdown => _dropdown ?? throw new InvalidOperationException("The dropdown row has not woken yet.");

    private void FillOptions()
    {
        var dropdown = Dropdown;
        dropdown.ClearOptions();
        dropdown.AddOptions(Source.Select(GetItemString).ToList());
    }

    private void OnLocaleChanged(LocaleInfo locale) => FillOptions();

    private void OnSelected(int index)
    {
        if (index == SelectedIndex)
        {
            return;
        }

        SelectedIndex = index;
        OnDropdownSelected?.Invoke(SelectedValue);
    }
}
