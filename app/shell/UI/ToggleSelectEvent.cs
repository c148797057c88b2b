namespace TessaroApp.Shell.UI;

/// <summary>Raised with the item whose toggle was newly selected.</summary>
public sealed class ToggleSelectEvent : UiEvent<object>
{
}
