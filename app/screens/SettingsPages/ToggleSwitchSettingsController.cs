using Engine.Objects;
using TessaroApp.Shell.Audio;
using TessaroApp.Shell.UI;
using TessaroApp.Shell.UI.SettingControls;

namespace TessaroApp.Screens.SettingsPages;

/// <summary>
/// A settings row with an on/off switch and a text for each state. A value shown from the stored option is not
/// reported; a change the user makes plays the switch sound and is reported.
/// </summary>
public class ToggleSwitchSettingsController : SettingControllerBase<bool>
{
    private bool _isSuppressFire;
    private bool _isSubscribed;

    /// <summary>The switch; set when the scene is built.</summary>
    public ToggleSwitchController? ToggleSwitchController { get; set; }

    /// <summary>Shown exactly while the switch is on.</summary>
    public GameObject? OnStateText { get; set; }

    /// <summary>Shown exactly while the switch is off.</summary>
    public GameObject? OffStateText { get; set; }

    /// <summary>Whether the switch takes taps.</summary>
    public override bool Interactable
    {
        get => Switch.Interactable;
        set => Switch.Interactable = value;
    }

    private ToggleSwitchController Switch => ToggleSwitchController ?? throw new InvalidOperationException("A switch row needs its switch.");

    /// <inheritdoc/>
    public override void SetInitialValue(bool initialValue)
    {
        Subscribe();
        _isSuppressFire = true;
        try
        {
            Switch.SetState(initialValue);
            ShowState(initialValue);
        }
        finally
        {
            _isSuppressFire = false;
        }
    }

    /// <summary>Sets the switch as a user would: the change is reported with its sound.</summary>
    public void SetState(bool isOn) => Switch.SetState(isOn);

    /// <inheritdoc/>
    protected override void Awake() => Subscribe();

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (_isSubscribed)
        {
            ToggleSwitchController?.OnValueChanged.RemoveListener(OnSliderSwitchedChanged);
        }
    }

    // A binder on the same object may show a value before this row's own wake, so the first use subscribes.
    private void Subscribe()
    {
        if (_isSubscribed)
        {
            return;
        }

        _isSubscribed = true;
        Switch.OnValueChanged.AddListener(OnSliderSwitchedChanged);
    }

    private void OnSliderSwitchedChanged(bool isOn)
    {
        ShowState(isOn);
        if (_isSuppressFire)
        {
            return;
        }

        Sounds.Play(SoundClip.UiSwitch);
        RaiseValueChanged(isOn);
    }

    private void ShowState(bool isOn)
    {
        OnStateText?.SetActive(isOn);
        OffStateText?.SetActive(!isOn);
    }
}
