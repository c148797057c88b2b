namespace TessaroApp.Shell.UI.SettingControls;

/// <summary>A setting control over an enumeration value; it adds nothing to its base.</summary>
/// <typeparam name="T">The enumeration.</typeparam>
public abstract class SettingControllerBase2<T> : SettingControllerBase<T>
    where T : struct, Enum
{
}
