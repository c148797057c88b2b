namespace TessaroApp.Shell.UI.SettingControls;

/// <summary>The number options a slider row can bind, each named exactly as its property.</summary>
public enum SimpleSliderType
{
    /// <summary>Game option.</summary>
    PeripheralMargin = 0,

    /// <summary>Front-end option.</summary>
    MainVolume = 1,
}
