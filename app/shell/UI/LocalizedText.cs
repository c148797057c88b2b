using TessaroCore.Ports;

namespace TessaroApp.Shell.UI;

/// <summary>Text lookups for panels built in code.</summary>
public static class LocalizedText
{
    /// <summary>The localized text of the key, or the key itself when the table has no text for it.</summary>
    public static string GetLocalizedOrKey(this string key, params object?[]? replaceList) => key.GetLocalized(replaceList) ?? key;
}
