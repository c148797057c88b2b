using TessaroApp.Shell.UI.SettingControls;
using TessaroCore.Data;

namespace TessaroApp.Screens.SettingsPages;

/// <summary>Binds a colour row to the colour option named by its setting type.</summary>
public sealed class SimpleColorSettingController : SimpleSettingsControllerBase<SimpleColorSettingType, IntColor, ColorSettingController>;

/// <summary>Binds a slider row to the number option named by its setting type.</summary>
public sealed class SimpleSliderSettingsController : SimpleSettingsControllerBase<SimpleSliderType, double, SliderSettingsController>;

/// <summary>Binds a switch row to the on/off option named by its setting type.</summary>
public sealed class SimpleToggleSwitchSettingsController : SimpleSettingsControllerBase<SimpleToggleSwitchType, bool, ToggleSwitchSettingsController>;
