using System.Globalization;
using Engine.Objects;
using Engine.UI;
using TessaroApp.Shell.UI;
using TessaroCore.Options;
using TessaroCore.Timing;
using TessaroCore.Tools;

namespace TessaroApp.Screens.SettingsPages;

/// <summary>
/// A play-restriction row: an on/off switch (the switch row on the same object), a limit slider, a state text
/// and a text shown while a daily limit is reached. A restriction that was on and reached when the row woke
/// keeps the row locked while the limit holds, so a reached limit cannot be lifted on the spot.
/// </summary>
public abstract class PlayRestrictionSettingsController : Component
{
    private ToggleSwitchSettingsController? _isUseController;
    private bool _isInRestrictionfAtStartSettings;
    private bool _isUseSwitch;
    private int _limitValue;

    /// <summary>The state text.</summary>
    public Text? OnStateText { get; set; }

    /// <summary>Shown only while this restriction is on and a daily limit is reached today.</summary>
    public GameObject? InLimitText { get; set; }

    /// <summary>The panel of the slider (layout only).</summary>
    public GameObject? SliderPanel { get; set; }

    /// <summary>The limit slider row; its range and step are set when the scene is built.</summary>
    public SliderSettingsController? LimitValueController { get; set; }

    /// <summary>A further switch row that belongs to this restriction, or null.</summary>
    public ToggleSwitchSettingsController? AdditionalToggleSwitchSettingsController { get; set; }

    /// <summary>The restriction's on/off option.</summary>
    public virtual bool IsUseSwitch
    {
        get => _isUseSwitch;
        set => _isUseSwitch = value;
    }

    /// <summary>The restriction's limit option.</summary>
    public virtual int LimitValue
    {
        get => _limitValue;
        set => _limitValue = value;
    }

    /// <summary>The state text of this row's own limit.</summary>
    public abstract string GetOnStateString();

    /// <summary>Recomputes which parts of the row can be used and whether the limit text shows.</summary>
    public void Mediate()
    {
        var inRestriction = TsTools.IsInPlayRestriction();
        var usable = !(inRestriction && _isInRestrictionfAtStartSettings);
        var isUse = IsUseSwitch;
        if (_isUseController is not null)
        {
            _isUseController.Interactable = usable;
        }

        if (LimitValueController is not null)
        {
            LimitValueController.Interactable = usable && isUse;
        }

        InLimitText?.SetActive(inRestriction && isUse);
        if (AdditionalToggleSwitchSettingsController is not null)
        {
            AdditionalToggleSwitchSettingsController.Interactable = usable && isUse;
        }
    }

    /// <summary>Writes the state text.</summary>
    public void ShowString()
    {
        if (OnStateText is not null)
        {
            OnStateText.Content = GetOnStateString();
        }
    }

    /// <summary>The switch changed: stores it at once.</summary>
    public void OnIsUseRestrictStateChanged(bool isOn)
    {
        IsUseSwitch = isOn;
        Mediate();
        ShowString();
    }

    /// <summary>The slider moved: stores the whole limit at once.</summary>
    public void OnRestrictLimitValueChanged(double value)
    {
        LimitValue = (int)Math.Truncate(value);
        Mediate();
        ShowString();
    }

    /// <summary>"{label} : {limit}", the form of the two count rows.</summary>
    protected static string CountState(string labelKey, int limit) =>
        string.Format(CultureInfo.CurrentCulture, "{0} : {1}", labelKey.GetLocalizedOrKey(), limit.ToString(CultureInfo.InvariantCulture));

    /// <inheritdoc/>
    protected override void Awake()
    {
        _isUseController = GetComponent<ToggleSwitchSettingsController>()
            ?? throw new InvalidOperationException("A restriction row needs its switch row on its object.");
        _isUseController.OnValueChanged += OnIsUseRestrictStateChanged;
        if (LimitValueController is not null)
        {
            LimitValueController.OnValueChanged += OnRestrictLimitValueChanged;
        }

        _isInRestrictionfAtStartSettings = IsUseSwitch && TsTools.IsInPlayRestriction();
        _isUseController.SetInitialValue(IsUseSwitch);
        LimitValueController?.SetInitialValue(LimitValue);
        Mediate();
        ShowString();
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (_isUseController is not null)
        {
            _isUseController.OnValueChanged -= OnIsUseRestrictStateChanged;
        }

        if (LimitValueController is not null)
        {
            LimitValueController.OnValueChanged -= OnRestrictLimitValueChanged;
        }
    }
}

/// <summary>The limit on games played today.</summary>
public sealed class PlayCountRestrictionSettingsController : PlayRestrictionSettingsController
{
    /// <inheritdoc/>
    public override bool IsUseSwitch { get => Settings.IsUsePlayCountRestriction; set => Settings.IsUsePlayCountRestriction = value; }

    /// <inheritdoc/>
    public override int LimitValue { get => Settings.PlayCountRestrictionLimit; set => Settings.PlayCountRestrictionLimit = value; }

    /// <inheritdoc/>
    public override string GetOnStateString() => CountState("Settings_PlayCountRestrictionLimit_label", LimitValue);
}

/// <summary>The limit on games cleared today.</summary>
public sealed class ClearCountRestrictionSettingsController : PlayRestrictionSettingsController
{
    /// <inheritdoc/>
    public override bool IsUseSwitch { get => Settings.IsUseClearCountRestriction; set => Settings.IsUseClearCountRestriction = value; }

    /// <inheritdoc/>
    public override int LimitValue { get => Settings.ClearCountRestrictionLimit; set => Settings.ClearCountRestrictionLimit = value; }

    /// <inheritdoc/>
    public override string GetOnStateString() => CountState("Settings_ClearCountRestrictionLimit_label", LimitValue);
}

/// <summary>The limit on minutes played today; its text also shows today's minutes.</summary>
public sealed class PlayTimeRestrictionSettingsController : PlayRestrictionSettingsController
{
    /// <inheritdoc/>
    public override bool IsUseSwitch { get => Settings.IsUsePlayTimeRestriction; set => Settings.IsUsePlayTimeRestriction = value; }

    /// <inheritdoc/>
    public override int LimitValue { get => Settings.PlayTimeRestrictionLimit; set => Settings.PlayTimeRestrictionLimit = value; }

    /// <inheritdoc/>
    public override string GetOnStateString() =>
        "Settings_PlayTimeRestrictionLimit_label".GetLocalizedOrKey(LimitValue, PlayTimer.PlayTimeMinuts);
}
