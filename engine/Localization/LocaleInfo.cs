namespace Engine.Localization;

/// <summary>A locale that texts are offered in.</summary>
/// <param name="Code">The locale's code, for example "en" or "ja"; compared case-insensitively.</param>
/// <param name="DisplayName">The locale's name as shown to the user, in its own language.</param>
/// <param name="FontPath">The resource path of the font the locale's texts are drawn with; null for the default font.</param>
public sealed record LocaleInfo(string Code, string DisplayName, string? FontPath);
