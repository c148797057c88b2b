using Engine.Objects;

namespace TessaroApp.Shell.UI.SettingControls;

/// <summary>
/// Makes one setting control usable only while an on/off switch is on (or, with <see cref="Contradictory"/>,
/// while it is off). The receiver is first set by the switch's first change, not when this wakes.
/// </summary>
public sealed class InteracableAdapter : Component
{
    /// <summary>The switch watched; set when the scene is built.</summary>
    public ToggleSwitchController? ToggleSwitchController { get; set; }

    /// <summary>The control enabled and disabled; set when the scene is built.</summary>
    public InteractableController? Receiver { get; set; }

    /// <summary>Whether the receiver is usable while the switch is off instead of on.</summary>
    public bool Contradictory { get; set; }

    /// <inheritdoc/>
    protected override void Awake() => ToggleSwitchController?.OnValueChanged.AddListener(OnSwitchChanged);

    /// <inheritdoc/>
    protected override void OnDestroy() => ToggleSwitchController?.OnValueChanged.RemoveListener(OnSwitchChanged);

    private void OnSwitchChanged(bool isOn)
    {
        if (Receiver is not null)
        {
            Receiver.Interactable = Contradictory ? !isOn : isOn;
        }
    }
}
