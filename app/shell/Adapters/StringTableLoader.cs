using Engine.Localization;

namespace TessaroApp.Shell.Adapters;

/// <summary>
/// Reads the application's string tables: every locale file (<c>*.json</c>) under a folder, where several
/// files of one locale (for example "en.json" and "en-dialogs.json") are merged into one locale whose tables
/// hold the entries of all of them, in order of file name without its extension ("en" before "en-dialogs").
/// </summary>
public static class StringTableLoader
{
    /// <summary>
    /// Loads and merges the locale files under <paramref name="folder"/> (sub-folders included) into
    /// <paramref name="localizer"/>; returns the codes of the locales added, in first-seen order.
    /// </summary>
    /// <exception cref="InvalidDataException">A file is malformed, or two files of one locale repeat a key or an id.</exception>
    public static IReadOnlyList<string> LoadFolder(string folder, Localizer localizer)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentNullException.ThrowIfNull(localizer);
        var files = Directory.EnumerateFiles(folder, "*" + Localizer.LocaleFileExtension, SearchOption.AllDirectories)
            .OrderBy(Path.GetFileNameWithoutExtension, StringComparer.Ordinal)
            .ThenBy(f => f, StringComparer.Ordinal)
            .Select(LocaleData.Load)
            .ToList();
        var merged = Merge(files);
        foreach (var locale in merged)
        {
            localizer.AddLocale(locale);
        }

        return merged.Select(l => l.Info.Code).ToArray();
    }

    /// <summary>Merges locales of the same code (case-insensitive): tables of one name are joined, the first name and font found win.</summary>
    public static IReadOnlyList<LocaleData> Merge(IEnumerable<LocaleData> locales)
    {
        ArgumentNullException.ThrowIfNull(locales);
        var groups = new List<List<LocaleData>>();
        foreach (var locale in locales)
        {
            var group = groups.Find(g => string.Equals(g[0].Info.Code, locale.Info.Code, StringComparison.OrdinalIgnoreCase));
            if (group is null)
            {
                groups.Add([locale]);
            }
            else
            {
                group.Add(locale);
            }
        }

        return groups.Select(MergeGroup).ToArray();
    }

    private static LocaleData MergeGroup(List<LocaleData> group)
    {
        if (group.Count == 1)
        {
            return group[0];
        }

        var first = group[0].Info;

        // A file that only adds texts usually names neither the language nor the font; take what one file gives.
        var displayName = group.Select(l => l.Info.DisplayName).FirstOrDefault(n => !string.Equals(n, first.Code, StringComparison.OrdinalIgnoreCase)) ?? first.DisplayName;
        var font = group.Select(l => l.Info.FontPath).FirstOrDefault(f => f is not null);
        var tableNames = group.SelectMany(l => l.TableNames).Distinct(StringComparer.Ordinal).ToArray();
        var tables = tableNames.Select(name => new StringTable(
            name,
            first.Code,
            group.Select(l => l.GetTable(name)).Where(t => t is not null).SelectMany(t => t!.Entries)));
        return new LocaleData(new LocaleInfo(first.Code, displayName, font), tables);
    }
}
