namespace TessaroCore.Ports;

/// <summary>Localization port: the string table of the current locale.</summary>
public interface ILocalizationResource
{
    /// <summary>The text of <paramref name="key"/> in the current locale; null when the table lacks it or cannot be read.</summary>
    string? GetLocalizedString(string key);
}
