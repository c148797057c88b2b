using Engine.Objects;

namespace Engine.UI;

/// <summary>
/// Makes its toggles mutually exclusive: at most one is on, and unless <see cref="AllowSwitchOff"/> is set
/// exactly one once the group has started. Toggles join by setting <see cref="Toggle.Group"/>; only
/// enabled toggles on active objects count.
/// </summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> _toggles = [];

    /// <summary>Whether every toggle may be off; false at creation.</summary>
    public bool AllowSwitchOff { get; set; }

    /// <summary>The toggles that count now, in the order they joined.</summary>
    public IReadOnlyList<Toggle> Toggles => _toggles;

    /// <summary>Whether any toggle of the group is on.</summary>
    public bool AnyTogglesOn() => _toggles.Exists(t => t.IsOn);

    /// <summary>The toggles that are on.</summary>
    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(t => t.IsOn).ToArray();

    /// <summary>The first toggle that is on, or null.</summary>
    public Toggle? FirstActiveToggle() => _toggles.Find(t => t.IsOn);

    /// <summary>Switches every toggle off, raising their events when <paramref name="notify"/> (allowed whatever <see cref="AllowSwitchOff"/> says).</summary>
    public void SetAllTogglesOff(bool notify = true)
    {
        var keep = AllowSwitchOff;
        AllowSwitchOff = true;
        try
        {
            foreach (var toggle in _toggles.ToArray())
            {
                if (notify)
                {
                    toggle.IsOn = false;
                }
                else
                {
                    toggle.SetIsOnWithoutNotify(false);
                }
            }
        }
        finally
        {
            AllowSwitchOff = keep;
        }
    }

    /// <summary>Switches off every toggle but <paramref name="on"/>.</summary>
    internal void NotifyToggleOn(Toggle on, bool notify)
    {
        foreach (var toggle in _toggles.ToArray())
        {
            if (ReferenceEquals(toggle, on) || !toggle.IsOn)
            {
                continue;
            }
            // Switched off from here, so the group's keep-one-on rule does not apply to it.
            toggle.ForceOff(notify);
        }
    }

    internal void Register(Toggle toggle)
    {
        if (!_toggles.Contains(toggle))
        {
            _toggles.Add(toggle);
        }
    }

    internal void Unregister(Toggle toggle) => _toggles.Remove(toggle);

    /// <inheritdoc/>
    protected internal override void Start() => EnsureValidState();

    /// <summary>Keeps one toggle on when switching off is not allowed, and never more than one.</summary>
    public void EnsureValidState()
    {
        if (!AllowSwitchOff && !AnyTogglesOn() && _toggles.Count > 0)
        {
            _toggles[0].IsOn = true;
        }
        var on = ActiveToggles().ToArray();
        foreach (var extra in on.Skip(1))
        {
            extra.ForceOff(notify: true);
        }
    }
}
