namespace TessaroApp.Shell.UI.SettingControls;

/// <summary>The colour options a colour row can bind, each named exactly as its property.</summary>
public enum SimpleColorSettingType
{
    /// <summary>Game option.</summary>
    BackgroundColor = 0,

    /// <summary>Game option.</summary>
    ConnectLineEffectColor = 1,

    /// <summary>Game option.</summary>
    RemovedEffectColor = 2,
}
