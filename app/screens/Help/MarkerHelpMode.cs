namespace TessaroApp.Screens.Help;

/// <summary>How the user answers one step on the help overlay.</summary>
public enum MarkerHelpMode
{
    /// <summary>Taps on the message panel page through the messages; the tap on the last one answers true.</summary>
    Normal = 0,

    /// <summary>As <see cref="Normal"/> until the last message, which shows Yes (true) and No (false) buttons.</summary>
    YesNo = 1,
}
