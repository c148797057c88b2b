using Engine.Objects;
using Engine.UI;

namespace TessaroApp.Shell.UI;

/// <summary>
/// An on/off switch over a slider from 0 to 1 in whole numbers: a tap flips it from the state last set or
/// tapped, and every change of the slider is reported as on or off.
/// </summary>
public sealed class ToggleSwitchController : Component, IPointerClickReceiver
{
    /// <summary>The slider position of "off".</summary>
    public const int OffValue = 0;

    /// <summary>The slider position of "on".</summary>
    public const int OnValue = 1;

    private Slider? _slider;
    private int _value;

    /// <summary>Raised with the new state on every change of the slider, whatever caused it.</summary>
    public ToggleSwitchEvent OnValueChanged { get; } = new();

    /// <summary>The slider the switch drives.</summary>
    public Slider Slider => _slider ?? throw new InvalidOperationException("The switch has not woken yet.");

    /// <summary>Whether the switch takes taps: the slider's own interactable flag.</summary>
    public bool Interactable
    {
        get => Slider.Interactable;
        set => Slider.Interactable = value;
    }

    /// <summary>Whether the slider shows "on".</summary>
    public bool IsOn => Slider.Value >= OnValue;

    /// <summary>Sets the switch; the slider reports only a real change, so setting the present state raises nothing.</summary>
    public void SetState(bool isOn)
    {
        _value = isOn ? OnValue : OffValue;
        Slider.Value = _value;
    }

    /// <inheritdoc/>
    public void OnPointerClick(PointerEventData eventData)
    {
        if (!Slider.Interactable)
        {
            return;
        }

        _value++;
        Slider.Value = _value % 2;
    }

    /// <inheritdoc/>
    protected override void Awake()
    {
        _slider = GetComponent<Slider>() ?? throw new InvalidOperationException("A switch needs a slider on its object.");
        _slider.MinValue = OffValue;
        _slider.MaxValue = OnValue;
        _slider.WholeNumbers = true;
        _slider.OnValueChanged.AddListener(OnSliderChanged);
    }

    /// <inheritdoc/>
    protected override void OnDestroy() => _slider?.OnValueChanged.RemoveListener(OnSliderChanged);

    private void OnSliderChanged(float v) => OnValueChanged.Invoke(v == OnValue);
}
