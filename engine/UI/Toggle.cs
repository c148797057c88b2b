using Engine.Objects;

namespace Engine.UI;

/// <summary>
/// An on/off control. A click flips it; in a <see cref="ToggleGroup"/> switching one on switches the
/// others off, and the last one on cannot be switched off unless the group allows it.
/// <see cref="OnValueChanged"/> is raised only on a real change; <see cref="SetIsOnWithoutNotify"/> raises nothing.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickReceiver
{
    private bool _isOn;
    private ToggleGroup? _group;
    private Graphic? _checkmark;

    /// <summary>Raised with the new state after every real change.</summary>
    public SceneEvent<bool> OnValueChanged { get; } = new();

    /// <summary>The graphic shown while on and hidden while off (the check mark), or null.</summary>
    public Graphic? Checkmark
    {
        get => _checkmark;
        set
        {
            _checkmark = value;
            RefreshCheckmark();
        }
    }

    /// <summary>The group this toggle belongs to, or null.</summary>
    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (ReferenceEquals(_group, value))
            {
                return;
            }
            _group?.Unregister(this);
            _group = value;
            if (value is not null && IsActiveAndEnabled)
            {
                value.Register(this);
                if (_isOn)
                {
                    value.NotifyToggleOn(this, notify: true);
                }
            }
        }
    }

    /// <summary>The state; setting it raises <see cref="OnValueChanged"/> when it changes.</summary>
    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Sets the state without raising <see cref="OnValueChanged"/> (the group still switches the others off, silently).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    /// <inheritdoc/>
    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractableNow)
        {
            IsOn = !_isOn;
        }
    }

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        base.OnEnable();
        _group?.Register(this);
        RefreshCheckmark();
    }

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        base.OnDisable();
        _group?.Unregister(this);
    }

    /// <summary>Switches off past the group's rule; the group calls it when another toggle comes on.</summary>
    internal void ForceOff(bool notify)
    {
        if (!_isOn)
        {
            return;
        }
        _isOn = false;
        RefreshCheckmark();
        if (notify)
        {
            OnValueChanged.Invoke(false);
        }
    }

    private void Set(bool value, bool notify)
    {
        var previous = _isOn;
        _isOn = value;
        if (_group is { } group && group.IsActiveAndEnabled && IsActiveAndEnabled)
        {
            // In a group that must keep one toggle on, the last one on stays on.
            if (_isOn || (!group.AnyTogglesOn() && !group.AllowSwitchOff))
            {
                _isOn = true;
                group.NotifyToggleOn(this, notify);
            }
        }
        RefreshCheckmark();
        if (previous != _isOn && notify)
        {
            OnValueChanged.Invoke(_isOn);
        }
    }

    private void RefreshCheckmark()
    {
        if (_checkmark is not null)
        {
            _checkmark.VisibilityAlpha = _isOn ? 1f : 0f;
        }
    }
}
