using System.Globalization;
using Engine.Objects;
using Engine.UI;
using TessaroApp.Shell.Audio;

namespace TessaroApp.Shell.UI;

/// <summary>
/// Turns a group of mutually exclusive toggles into a choice among item values (stage sizes, difficulties,
/// the items of a settings row). Items are mapped to the visible toggles in hierarchy order and found by value.
/// </summary>
public sealed class ToggleButtonController : Component
{
    private readonly Dictionary<object, Toggle> _item2ToggleMap = [];
    private Toggle[] _toggles = [];
    private bool _isInitial;

    /// <summary>Raised with the newly selected item when the user selects another toggle.</summary>
    public ToggleSelectEvent OnToggleSelected { get; } = new();

    /// <summary>The first mapped item whose toggle is on, or null when none is.</summary>
    public object? SelectedItem
    {
        get
        {
            foreach (var (item, toggle) in _item2ToggleMap)
            {
                if (toggle.IsOn)
                {
                    return item;
                }
            }

            return null;
        }
    }

    /// <summary>Not supported: a toggle group has no single interactable state.</summary>
    public bool Interactable
    {
        get => throw new NotImplementedException();
        set => throw new NotImplementedException();
    }

    /// <summary>The toggles that take items, in hierarchy order.</summary>
    internal IReadOnlyList<Toggle> Toggles => _toggles;

    /// <summary>Maps the i-th item to the i-th toggle and switches on the selected item's toggle without reporting it.</summary>
    /// <exception cref="InvalidProgramException">The item count differs from the toggle count.</exception>
    public void SetInitial(object selectedItem, IEnumerable<object> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        var list = items.ToArray();
        if (list.Length != _toggles.Length)
        {
            throw new InvalidProgramException(string.Format(
                CultureInfo.InvariantCulture,
                "{0} : mismatch item count. items {1} - toggle {2}",
                GameObject.Name,
                list.Length,
                _toggles.Length));
        }

        _isInitial = true;
        try
        {
            for (var i = 0; i < list.Length; i++)
            {
                _item2ToggleMap[list[i]] = _toggles[i];
            }

            Set(selectedItem);
        }
        finally
        {
            _isInitial = false;
        }
    }

    /// <summary>Switches the item's toggle on (the group switches the others off).</summary>
    /// <exception cref="KeyNotFoundException">The item was never mapped.</exception>
    public void Set(object item) => _item2ToggleMap[item].IsOn = true;

    /// <summary>Makes the item's toggle usable or not.</summary>
    public void SetToggleInteractable(object item, bool isInteractable) => _item2ToggleMap[item].Interactable = isInteractable;

    /// <inheritdoc/>
    protected override void Awake()
    {
        var all = GameObject.GetComponentsInChildren<Toggle>(includeInactive: true);
        var active = all.Where(t => t.GameObject.ActiveSelf).ToArray();
        foreach (var toggle in active)
        {
            toggle.OnValueChanged.AddListener(OnToggleChanged);
        }

        _toggles = active;
        if (all.Length == 0)
        {
            throw new InvalidOperationException("no togglese");
        }
    }

    private void OnToggleChanged(bool isOn)
    {
        if (_isInitial || !isOn)
        {
            return;
        }

        if (SelectedItem is { } item)
        {
            Sounds.Play(SoundClip.UiClick);
            OnToggleSelected.Invoke(item);
        }
    }
}
