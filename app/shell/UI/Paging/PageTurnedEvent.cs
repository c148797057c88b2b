namespace TessaroApp.Shell.UI.Paging;

/// <summary>Raised with the page index after a turn.</summary>
public sealed class PageTurnedEvent : UiEvent<int>
{
}
