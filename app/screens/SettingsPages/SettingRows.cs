using System.Numerics;
using Engine.Backend;
using Engine.Objects;
using Engine.UI;
using TessaroApp.Shell.UI;

using TessaroApp.Shell.UI.SettingControls;

namespace TessaroApp.Screens.SettingsPages;

/// <summary>
/// Builds the rows of the settings pages in code: each row is a band of a page's column with its label on the
/// left and its control on the right. Every builder returns the row's component, already bound when a setting
/// type is given.
/// </summary>
public static class SettingRows
{
    /// <summary>The width of a page's column of rows, in canvas units.</summary>
    public const float ColumnWidth = 680f;

    /// <summary>The height of a one-line row.</summary>
    public const float RowHeight = 58f;

    /// <summary>The height of a slider row.</summary>
    public const float SliderRowHeight = 84f;

    /// <summary>The font size of a row's label.</summary>
    public const float LabelFontSize = Theme.LabelText;

    /// <summary>A band of <paramref name="height"/> whose top lies <paramref name="top"/> below the top of <paramref name="column"/>.</summary>
    public static GameObject Band(GameObject column, string name, float top, float height)
    {
        var o = new GameObject(name, column);
        o.AddComponent<RectTransform>().Band(Edge.Top, height, top);
        return o;
    }

    /// <summary>The row's label over the left part of the band: the localized text of <paramref name="key"/>, or set by its owner when null.</summary>
    public static Text RowLabel(GameObject band, string? key, float rightReserve, float fontSize = LabelFontSize)
    {
        var o = new GameObject("Label", band);
        o.AddComponent<RectTransform>(r => r.Stretch(new LayoutPadding(8f, rightReserve, 0f, 0f)));
        var text = o.AddComponent<Text>(t =>
        {
            t.FontSize = fontSize;
            t.Color = Theme.Text;
            t.Alignment = TextAlignment.MiddleLeft;
            t.Wrap = true;
            t.RaycastTarget = false;
        });
        if (key is not null)
        {
            o.AddComponent<LocalizedTextBinding>(l => l.Source = LocalizedTextBinding.ForKey(key));
        }

        return text;
    }

    /// <summary>Places <paramref name="o"/> at the right end of its band, vertically centred.</summary>
    public static RectTransform Right(GameObject o, Vector2 size, float rightInset = 8f, float y = 0f)
    {
        var rect = o.GetComponent<RectTransform>() ?? o.AddComponent<RectTransform>();
        return rect.Inside(Edge.Right, rightInset, size, along: y);
    }

    /// <summary>
    /// A switch row: the label, the switch and its on/off texts. With <paramref name="settingType"/> it is bound
    /// to that option; without, the caller listens to it.
    /// </summary>
    public static ToggleSwitchSettingsController Switch(GameObject column, string labelKey, float top, SimpleToggleSwitchType? settingType, string? name = null)
    {
        var band = Band(column, name ?? "Row_" + (settingType?.ToString() ?? labelKey), top, RowHeight);
        RowLabel(band, labelKey, 220f);
        var toggle = SwitchWidget.Create(band, Vector2.Zero, new Vector2(96f, 46f));
        Right(toggle.GameObject, new Vector2(96f, 46f));
        var on = StateText(band, "OnStateText", "Settings_Switch_On");
        var off = StateText(band, "OffStateText", "Settings_Switch_Off");
        var row = toggle.GameObject.AddComponent<ToggleSwitchSettingsController>(r =>
        {
            r.ToggleSwitchController = toggle;
            r.OnStateText = on;
            r.OffStateText = off;
        });
        if (settingType is { } type)
        {
            toggle.GameObject.AddComponent<SimpleToggleSwitchSettingsController>(b => b.SettingType = type);
        }

        return row;
    }

    /// <summary>
    /// A slider row: the label, the slider with its minimum and maximum texts, and the value text shown after a move.
    /// </summary>
    public static SliderSettingsController Slider(
        GameObject column, string labelKey, float top, float min, float max, bool wholeNumbers, string valueFormat, SimpleSliderType? settingType, string? name = null)
    {
        var band = Band(column, name ?? "Row_" + (settingType?.ToString() ?? labelKey), top, SliderRowHeight);
        RowLabel(band, labelKey, 380f);
        // The maximum's text ("100 %" at the widest) sits inside the band's right end, the slider left of it.
        var slider = SliderWidget(band, new Vector2(240f, 30f), min, max, wholeNumbers);
        Right(slider.GameObject, new Vector2(240f, 30f), 100f, -10f);
        var minText = SmallText(band, "MinText", new Vector2(-348f, -10f), TextAlignment.MiddleRight);
        var maxText = SmallText(band, "MaxText", new Vector2(-92f, -10f), TextAlignment.MiddleLeft);
        var valueText = SmallText(band, "ValueText", new Vector2(-220f, 26f), TextAlignment.MiddleCenter);
        valueText.Color = Theme.WarningText;
        var row = slider.GameObject.AddComponent<SliderSettingsController>(r =>
        {
            r.Slider = slider;
            r.MinText = minText;
            r.MaxText = maxText;
            r.ValueText = valueText;
            r.ValueFormat = valueFormat;
        });
        if (settingType is { } type)
        {
            slider.GameObject.AddComponent<SimpleSliderSettingsController>(b => b.SettingType = type);
        }

        return row;
    }

    /// <summary>A colour row: the label and a button painted in the colour that opens <paramref name="picker"/>.</summary>
    public static ColorSettingController Color(GameObject column, string labelKey, float top, ColorPickerDialogController picker, SimpleColorSettingType settingType)
    {
        var band = Band(column, "Row_" + settingType, top, RowHeight);
        RowLabel(band, labelKey, 220f);
        var o = new GameObject("ColorViewButton", band);
        Right(o, new Vector2(140f, 46f));
        var image = o.AddComponent<Image>();
        var button = o.AddComponent<Button>(b => b.TargetGraphic = image);
        var row = o.AddComponent<ColorSettingController>(r =>
        {
            r.ColorPickerDialogController = picker;
            r.ColorViewButton = button;
        });
        o.AddComponent<SimpleColorSettingController>(b => b.SettingType = settingType);
        button.OnClick.AddListener(row.OnColorViewButtonClick);
        return row;
    }

    /// <summary>A dropdown row: the label and a dropdown filled by <typeparamref name="T"/>.</summary>
    public static T Dropdown<T>(GameObject column, string labelKey, float top, string name)
        where T : Component, new()
    {
        var band = Band(column, name, top, RowHeight);
        RowLabel(band, labelKey, 320f);
        var box = UiParts.Dropdown(band, name + "Dropdown", Vector2.Zero, new Vector2(300f, 46f), Theme.CaptionText);
        Right(box, new Vector2(300f, 46f));
        return box.AddComponent<T>();
    }

    /// <summary>The height of a play-restriction row.</summary>
    public const float RestrictionRowHeight = 138f;

    /// <summary>
    /// A play-restriction row: its switch row (unbound: the restriction row stores it), the limit slider from
    /// <paramref name="min"/> to <paramref name="max"/> in whole steps, the state text and the reached-limit text.
    /// </summary>
    public static T Restriction<T>(GameObject column, string labelKey, float top, float min, float max, ToggleSwitchSettingsController? additional = null)
        where T : PlayRestrictionSettingsController, new()
    {
        var band = Band(column, "Row_" + typeof(T).Name, top, RestrictionRowHeight);
        var head = Band(band, "Head", 0f, RowHeight);
        RowLabel(head, labelKey, 220f);
        var toggle = SwitchWidget.Create(head, Vector2.Zero, new Vector2(96f, 46f));
        Right(toggle.GameObject, new Vector2(96f, 46f));
        var on = StateText(head, "OnStateText", "Settings_Switch_On");
        var off = StateText(head, "OffStateText", "Settings_Switch_Off");
        var switchRow = toggle.GameObject.AddComponent<ToggleSwitchSettingsController>(r =>
        {
            r.ToggleSwitchController = toggle;
            r.OnStateText = on;
            r.OffStateText = off;
        });

        var sliderBand = Band(band, "SliderPanel", RowHeight, 44f);
        var slider = SliderWidget(sliderBand, new Vector2(300f, 30f), min, max, wholeNumbers: true);
        Right(slider.GameObject, new Vector2(300f, 30f), 40f);
        var minText = SmallText(sliderBand, "MinText", new Vector2(-350f, 0f), TextAlignment.MiddleRight);
        var maxText = SmallText(sliderBand, "MaxText", new Vector2(-30f, 0f), TextAlignment.MiddleLeft);
        var stateBand = Band(sliderBand, "OnStateText", 0f, 44f);
        var state = RowLabel(stateBand, null, 390f, Theme.SmallText);
        var sliderRow = slider.GameObject.AddComponent<SliderSettingsController>(r =>
        {
            r.Slider = slider;
            r.MinText = minText;
            r.MaxText = maxText;
            r.ValueFormat = "D";
        });

        var limitBand = Band(band, "InLimitText", RowHeight + 44f, 36f);
        var limitText = RowLabel(limitBand, "Settings_InLimit", 8f, Theme.SmallText);
        limitText.Color = Theme.WarningText;

        return toggle.GameObject.AddComponent<T>(r =>
        {
            r.OnStateText = state;
            r.InLimitText = limitBand;
            r.SliderPanel = sliderBand;
            r.LimitValueController = sliderRow;
            r.AdditionalToggleSwitchSettingsController = additional;
        });
    }

    /// <summary>A slider from <paramref name="min"/> to <paramref name="max"/> with a track, a fill bar and a knob.</summary>
    public static Slider SliderWidget(GameObject parent, Vector2 size, float min, float max, bool wholeNumbers)
    {
        var root = new GameObject("Slider", parent);
        root.AddComponent<RectTransform>(r => r.SizeDelta = size);
        root.AddComponent<Image>(i => i.Color = Theme.Track);
        var fillArea = new GameObject("FillArea", root);
        fillArea.AddComponent<RectTransform>().Stretch();
        var fill = new GameObject("Fill", fillArea);
        var fillRect = fill.AddComponent<RectTransform>();
        fillRect.SizeDelta = Vector2.Zero;
        fill.AddComponent<Image>(i =>
        {
            i.Color = Theme.TrackOn;
            i.RaycastTarget = false;
        });
        var handleArea = new GameObject("HandleArea", root);
        handleArea.AddComponent<RectTransform>().Stretch();
        var knob = new GameObject("Handle", handleArea);
        var knobRect = knob.AddComponent<RectTransform>();
        knobRect.SizeDelta = new Vector2(22f, 16f);
        knob.AddComponent<Image>(i =>
        {
            i.Color = Theme.SliderKnob;
            i.RaycastTarget = false;
        });
        return root.AddComponent<Slider>(s =>
        {
            s.MinValue = min;
            s.MaxValue = max;
            s.WholeNumbers = wholeNumbers;
            s.FillRect = fillRect;
            s.HandleRect = knobRect;
        });
    }

    private static GameObject StateText(GameObject band, string name, string key)
    {
        var text = SmallText(band, name, new Vector2(-120f, 0f), TextAlignment.MiddleRight);
        text.GameObject.AddComponent<LocalizedTextBinding>(l => l.Source = LocalizedTextBinding.ForKey(key));
        return text.GameObject;
    }

    private static Text SmallText(GameObject band, string name, Vector2 position, TextAlignment alignment)
    {
        var o = new GameObject(name, band);
        var rect = o.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(1f, 0.5f);
        rect.Pivot = new Vector2(alignment == TextAlignment.MiddleLeft ? 0f : alignment == TextAlignment.MiddleRight ? 1f : 0.5f, 0.5f);
        rect.SizeDelta = new Vector2(90f, 30f);
        rect.AnchoredPosition = position;
        return o.AddComponent<Text>(t =>
        {
            t.FontSize = Theme.NoteText;
            t.Color = Theme.Text;
            t.Alignment = alignment;
            t.Wrap = false;
            t.RaycastTarget = false;
        });
    }
}
