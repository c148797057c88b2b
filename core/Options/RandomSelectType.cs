namespace TessaroCore.Options;

/// <summary>When the tile image set is drawn at random. Stored by number.</summary>
public enum RandomSelectType
{
    /// <summary>Never.</summary>
    None = 0,
    /// <summary>Once per run when the title screen starts.</summary>
    Startup = 1,
    /// <summary>Whenever the start dialog opens.</summary>
    StartDialog = 2,
    /// <summary>For every new game.</summary>
    NewGame = 3,
}
