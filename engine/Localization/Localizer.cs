using System.Globalization;

namespace Engine.Localization;

/// <summary>
/// The localization service: the loaded locales, the selected one and lookups in its string tables.
/// Lookups never throw: a missing locale, table, key or id gives null.
/// </summary>
/// <remarks>
/// The process-wide instance is <see cref="Current"/>. Lookups and selection are meant for the main
/// thread; the selected locale is replaced by one reference store, so a reader on a worker sees
/// either the old or the new locale whole.
/// </remarks>
public sealed class Localizer
{
    /// <summary>The name of the table the application's texts live in.</summary>
    public const string DefaultTableName = "StringTable";

    /// <summary>The extension of locale files found by <see cref="LoadFolder"/>.</summary>
    public const string LocaleFileExtension = ".json";

    private static Localizer s_current = new();

    private readonly List<LocaleData> _locales = [];
    private volatile LocaleData? _selected;

    /// <summary>The process-wide localization service.</summary>
    public static Localizer Current => s_current;

    /// <summary>Raised after the selected locale changed, with the new locale.</summary>
    public event Action<LocaleInfo>? LocaleChanged;

    /// <summary>The locales offered, in the order they were added.</summary>
    public IReadOnlyList<LocaleInfo> Locales => _locales.Select(l => l.Info).ToArray();

    /// <summary>The selected locale, or null before one is selected.</summary>
    public LocaleInfo? SelectedLocale => _selected?.Info;

    /// <summary>The font resource path of the selected locale; null for the default font.</summary>
    public string? SelectedFontPath => _selected?.Info.FontPath;

    /// <summary>Adds a locale; a locale whose code is already present replaces the earlier one.</summary>
    public void AddLocale(LocaleData locale)
    {
        ArgumentNullException.ThrowIfNull(locale);
        var index = _locales.FindIndex(l => SameCode(l.Info.Code, locale.Info.Code));
        if (index < 0)
        {
            _locales.Add(locale);
            return;
        }
        var wasSelected = ReferenceEquals(_locales[index], _selected);
        _locales[index] = locale;
        if (wasSelected)
        {
            _selected = locale;
            LocaleChanged?.Invoke(locale.Info);
        }
    }

    /// <summary>
    /// Adds every locale file (<c>*.json</c>) of <paramref name="folder"/>, in ordinal order of file name.
    /// A malformed file is refused with <see cref="InvalidDataException"/> naming it.
    /// </summary>
    public void LoadFolder(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        foreach (var file in Directory.EnumerateFiles(folder, "*" + LocaleFileExtension).Order(StringComparer.Ordinal))
        {
            AddLocale(LocaleData.Load(file));
        }
    }

    /// <summary>
    /// Selects the locale with <paramref name="code"/>. Returns false (and changes nothing) when no such
    /// locale is loaded. <see cref="LocaleChanged"/> is raised only when the selection really changes.
    /// </summary>
    public bool SelectLocale(string code)
    {
        ArgumentNullException.ThrowIfNull(code);
        var locale = _locales.Find(l => SameCode(l.Info.Code, code));
        if (locale is null)
        {
            return false;
        }
        if (ReferenceEquals(locale, _selected))
        {
            return true;
        }
        _selected = locale;
        LocaleChanged?.Invoke(locale.Info);
        return true;
    }

    /// <summary>
    /// Selects the locale that best fits <paramref name="culture"/>: its full name ("pt-BR"), then its
    /// language ("pt"), then <paramref name="fallbackCode"/>, then the first locale loaded.
    /// Returns the locale selected, or null when none is loaded.
    /// </summary>
    public LocaleInfo? SelectBestLocale(CultureInfo culture, string fallbackCode)
    {
        ArgumentNullException.ThrowIfNull(culture);
        ArgumentNullException.ThrowIfNull(fallbackCode);
        string[] candidates = [culture.Name, culture.TwoLetterISOLanguageName, fallbackCode];
        foreach (var candidate in candidates)
        {
            if (candidate.Length > 0 && SelectLocale(candidate))
            {
                return SelectedLocale;
            }
        }
        if (_locales.Count == 0)
        {
            return null;
        }
        SelectLocale(_locales[0].Info.Code);
        return SelectedLocale;
    }

    /// <summary>The table <paramref name="tableName"/> of the selected locale, or null.</summary>
    public StringTable? GetTable(string tableName = DefaultTableName)
        => _selected?.GetTable(tableName);

    /// <summary>The text under <paramref name="key"/> in the selected locale's table, or null.</summary>
    public string? GetText(string? key, string tableName = DefaultTableName)
        => GetTable(tableName)?.GetText(key);

    /// <summary>The text of the entry with <paramref name="id"/> in the selected locale's table, or null.</summary>
    public string? GetText(long id, string tableName = DefaultTableName)
        => GetTable(tableName)?.GetText(id);

    /// <summary>The keys of the selected locale's table in file order; empty when there is none.</summary>
    public IEnumerable<string> GetKeys(string tableName = DefaultTableName)
        => GetTable(tableName)?.Keys ?? [];

    /// <summary>The font resource path of the locale with <paramref name="code"/>; null when none or unknown.</summary>
    public string? GetFontPath(string code)
        => _locales.Find(l => SameCode(l.Info.Code, code))?.Info.FontPath;

    /// <summary>Installs a fresh, empty service as <see cref="Current"/>; for tests only.</summary>
    internal static Localizer ResetForTests()
    {
        s_current = new Localizer();
        return s_current;
    }

    private static bool SameCode(string a, string b) => string.Equals(a, b, StringComparison.OrdinalIgnoreCase);
}
