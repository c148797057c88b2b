namespace TessaroApp.Shell.UI;

/// <summary>Raised with the new state of an on/off switch.</summary>
public sealed class ToggleSwitchEvent : UiEvent<bool>
{
}
