namespace TessaroApp.Game.Result;

/// <summary>The result panel's answer: which of its two buttons was pressed.</summary>
public enum ResultPanelResult
{
    /// <summary>The menu button.</summary>
    OpenMenu = 0,

    /// <summary>The action button.</summary>
    Actin = 1,
}
