using System.Globalization;

namespace TessaroCore.Ports;

/// <summary>Looks localized texts up and fills their numbered placeholders ("%%0", "%%1", ...).</summary>
public static class ResourceExtensions
{
    private static ILocalizationResource? s_resource;

    /// <summary>Whether <see cref="Initialize"/> has run.</summary>
    public static bool IsInitialized { get; private set; }

    /// <summary>Stores the localization resource.</summary>
    /// <exception cref="ArgumentException">The resource is null.</exception>
    public static void Initialize(ILocalizationResource localizationResource)
    {
        if (localizationResource is null)
        {
            throw new ArgumentException("localizationResource is null", nameof(localizationResource));
        }
        s_resource = localizationResource;
        IsInitialized = true;
    }

    /// <summary>The localized text of <paramref name="resourceKey"/> with its placeholders filled; null when the table lacks the key.</summary>
    /// <exception cref="InvalidProgramException">Called before <see cref="Initialize"/>.</exception>
    public static string? GetLocalized(this string resourceKey, params object?[]? replaceList)
    {
        var resource = s_resource ?? throw new InvalidProgramException("ResourceExtensions is not initialized");
        return ReplaceTemplate(resource.GetLocalizedString(resourceKey), replaceList);
    }

    /// <summary>
    /// Replaces every "%%i" by the text form of argument i, for i from 0 upward; placeholders without an
    /// argument stay. No arguments (or a null source) return the source unchanged.
    /// </summary>
    public static string? ReplaceTemplate(string? source, params object?[]? replaceList)
    {
        if (replaceList is null || replaceList.Length == 0 || source is null)
        {
            return source;
        }
        var text = source;
        for (var i = 0; i < replaceList.Length; i++)
        {
            var placeholder = string.Format(CultureInfo.InvariantCulture, "%%{0}", i);
            text = text.Replace(placeholder, ToText(replaceList[i]), StringComparison.Ordinal);
        }
        return text;
    }

    // Integers as decimal digits and enum values as member names, whatever the current culture.
    private static string ToText(object? value) => value switch
    {
        null => string.Empty,
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? string.Empty,
    };

    internal static void ResetForTests()
    {
        s_resource = null;
        IsInitialized = false;
    }
}
