using Engine.Backend;
using Engine.Objects;
using Engine.UI;

namespace TessaroApp.Screens.SettingsPages;

/// <summary>
/// A colour picker over three sliders (hue, saturation, value, each 0 to 1) with a preview of the colour. The
/// alpha of the colour it was given is kept.
/// </summary>
public sealed class HsvColorPicker : Component
{
    private float _alpha = 1f;
    private bool _isSetting;

    /// <summary>The hue slider, 0 to 1.</summary>
    public Slider? HueSlider { get; set; }

    /// <summary>The saturation slider, 0 to 1.</summary>
    public Slider? SaturationSlider { get; set; }

    /// <summary>The value (brightness) slider, 0 to 1.</summary>
    public Slider? ValueSlider { get; set; }

    /// <summary>Painted in the colour picked.</summary>
    public Image? Preview { get; set; }

    /// <summary>The colour picked.</summary>
    public Color CurrentColor
    {
        get => FromHsv(HueSlider?.Value ?? 0f, SaturationSlider?.Value ?? 0f, ValueSlider?.Value ?? 0f, _alpha);
        set
        {
            var (h, s, v) = ToHsv(value);
            _alpha = value.A;
            _isSetting = true;
            try
            {
                HueSlider?.SetValueWithoutNotify(h);
                SaturationSlider?.SetValueWithoutNotify(s);
                ValueSlider?.SetValueWithoutNotify(v);
            }
            finally
            {
                _isSetting = false;
            }

            // A grey has no hue of its own: the exact colour given is shown and answered until a slider moves.
            _exact = value;
            Refresh();
        }
    }

    private Color? _exact;

    /// <summary>The colour picked, exactly as given when no slider has moved since.</summary>
    public Color PickedColor => _exact ?? CurrentColor;

    /// <summary>The colour of hue, saturation and value (each 0 to 1).</summary>
    public static Color FromHsv(float h, float s, float v, float a = 1f)
    {
        h = (h - MathF.Floor(h)) * 6f;
        var sector = (int)MathF.Floor(h) % 6;
        var f = h - MathF.Floor(h);
        var p = v * (1f - s);
        var q = v * (1f - (s * f));
        var t = v * (1f - (s * (1f - f)));
        return sector switch
        {
            0 => new Color(v, t, p, a),
            1 => new Color(q, v, p, a),
            2 => new Color(p, v, t, a),
            3 => new Color(p, q, v, a),
            4 => new Color(t, p, v, a),
            _ => new Color(v, p, q, a),
        };
    }

    /// <summary>Hue, saturation and value (each 0 to 1) of a colour.</summary>
    public static (float H, float S, float V) ToHsv(Color c)
    {
        var max = MathF.Max(c.R, MathF.Max(c.G, c.B));
        var min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        var delta = max - min;
        var s = max <= 0f ? 0f : delta / max;
        float h;
        if (delta <= 0f)
        {
            h = 0f;
        }
        else if (max == c.R)
        {
            h = (c.G - c.B) / delta / 6f;
        }
        else if (max == c.G)
        {
            h = (((c.B - c.R) / delta) + 2f) / 6f;
        }
        else
        {
            h = (((c.R - c.G) / delta) + 4f) / 6f;
        }

        return (h < 0f ? h + 1f : h, s, max);
    }

    /// <inheritdoc/>
    protected override void Awake()
    {
        foreach (var slider in new[] { HueSlider, SaturationSlider, ValueSlider })
        {
            slider?.OnValueChanged.AddListener(OnSliderChanged);
        }

        Refresh();
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        foreach (var slider in new[] { HueSlider, SaturationSlider, ValueSlider })
        {
            slider?.OnValueChanged.RemoveListener(OnSliderChanged);
        }
    }

    private void OnSliderChanged(float value)
    {
        if (_isSetting)
        {
            return;
        }

        _exact = null;
        Refresh();
    }

    private void Refresh()
    {
        if (Preview is not null)
        {
            Preview.Color = PickedColor;
        }
    }
}
