using System.Globalization;
using Engine.Backend;
using Engine.Tweens;
using Engine.UI;
using TessaroApp.Shell.Audio;
using TessaroApp.Shell.UI.SettingControls;

namespace TessaroApp.Screens.SettingsPages;

/// <summary>
/// A settings row with a slider, its minimum and maximum and a value text that shows for a while after each
/// move. A value shown from the stored option is not reported and shows no value text.
/// </summary>
public class SliderSettingsController : SettingControllerBase<double>
{
    private Image? _fillBarImage;
    private Color _fillBarOriginalColor;
    private Color _valueTextOriginalColor;
    private Tween? _valueFadeAnimation;
    private bool _isAwake;

    /// <summary>The slider; its range and step are set when the scene is built.</summary>
    public Slider? Slider { get; set; }

    /// <summary>The colour of the fill bar while the row is not usable.</summary>
    public Color FillBarOffColor { get; set; } = new(0.2f, 0.2f, 0.9f, 0.75f);

    /// <summary>Shows the slider's minimum.</summary>
    public Text? MinText { get; set; }

    /// <summary>Shows the slider's maximum.</summary>
    public Text? MaxText { get; set; }

    /// <summary>Shows the value just set, then fades out.</summary>
    public Text? ValueText { get; set; }

    /// <summary>The number format of the three texts; "D" (whole numbers) by default.</summary>
    public string ValueFormat { get; set; } = "D";

    /// <summary>How long the value text takes to fade out, in seconds.</summary>
    public float ValueFadeDuration { get; set; } = 2f;

    /// <summary>The running fade of the value text, or null.</summary>
    public Tween? ValueFadeAnimation => _valueFadeAnimation;

    /// <inheritdoc/>
    public override bool Interactable
    {
        get => Control.Interactable;
        set
        {
            if (_fillBarImage is not null)
            {
                _fillBarImage.Color = value ? _fillBarOriginalColor : FillBarOffColor;
            }

            Control.Interactable = value;
        }
    }

    private Slider Control => Slider ?? throw new InvalidOperationException("A slider row needs its slider.");

    /// <summary>
    /// A slider value in <paramref name="format"/>. Integer formats ("D", "X") are applied to the value rounded
    /// to a whole number, since they do not take a floating-point number; every other format to the value itself.
    /// </summary>
    public static string FormatValue(float value, string format)
    {
        if (format is [var kind, ..] && char.ToUpperInvariant(kind) is 'D' or 'X')
        {
            return ((long)MathF.Round(value, MidpointRounding.AwayFromZero)).ToString(format, CultureInfo.CurrentCulture);
        }

        return value.ToString(format, CultureInfo.CurrentCulture);
    }

    /// <inheritdoc/>
    public override void SetInitialValue(double initialValue)
    {
        WakeOnce();
        Control.SetValueWithoutNotify((float)initialValue);
    }

    /// <inheritdoc/>
    protected override void Awake() => WakeOnce();

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        Slider?.OnValueChanged.RemoveListener(OnSliderChanged);
        _valueFadeAnimation?.Kill();
    }

    // A binder on the same object may show a value before this row's own wake, so the first use wakes it.
    private void WakeOnce()
    {
        if (_isAwake)
        {
            return;
        }

        _isAwake = true;
        var slider = Control;
        if (MinText is not null)
        {
            MinText.Content = FormatValue(slider.MinValue, ValueFormat);
        }

        if (MaxText is not null)
        {
            MaxText.Content = FormatValue(slider.MaxValue, ValueFormat);
        }

        slider.OnValueChanged.AddListener(OnSliderChanged);
        _fillBarImage = slider.FillRect?.GameObject.GetComponent<Image>();
        if (_fillBarImage is not null)
        {
            _fillBarOriginalColor = _fillBarImage.Color;
        }

        if (ValueText is not null)
        {
            _valueTextOriginalColor = ValueText.Color;
            ValueText.Color = Color.Clear;
        }

        Interactable = slider.Interactable;
    }

    private void OnSliderChanged(float value)
    {
        if (ValueText is { } text)
        {
            text.Content = FormatValue(value, ValueFormat);
            _valueFadeAnimation?.Kill();
            text.Color = _valueTextOriginalColor;
            _valueFadeAnimation = text.FadeTo(0f, ValueFadeDuration).SetEase(Ease.OutCubic).SetLink(GameObject).Play();
        }

        Sounds.Play(SoundClip.UiClick);
        RaiseValueChanged(value);
    }
}
