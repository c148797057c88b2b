namespace Engine.Localization;

/// <summary>
/// A named table of texts in one locale. Entries keep the order of their file; keys and ids are unique.
/// </summary>
public sealed class StringTable
{
    private readonly StringTableEntry[] _entries;
    private readonly Dictionary<string, StringTableEntry> _byKey;
    private readonly Dictionary<long, StringTableEntry> _byId;

    /// <summary>Makes a table; a repeated key or id is refused with <see cref="InvalidDataException"/>.</summary>
    public StringTable(string name, string localeCode, IEnumerable<StringTableEntry> entries)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentException.ThrowIfNullOrEmpty(localeCode);
        ArgumentNullException.ThrowIfNull(entries);
        Name = name;
        LocaleCode = localeCode;
        _entries = entries.ToArray();
        _byKey = new Dictionary<string, StringTableEntry>(_entries.Length, StringComparer.Ordinal);
        _byId = new Dictionary<long, StringTableEntry>(_entries.Length);
        foreach (var entry in _entries)
        {
            ArgumentNullException.ThrowIfNull(entry);
            if (!_byKey.TryAdd(entry.Key, entry))
            {
                throw new InvalidDataException($"table {name} ({localeCode}) repeats the key \"{entry.Key}\".");
            }
            if (!_byId.TryAdd(entry.Id, entry))
            {
                throw new InvalidDataException($"table {name} ({localeCode}) repeats the id {entry.Id}.");
            }
        }
    }

    /// <summary>The table's name, for example "StringTable".</summary>
    public string Name { get; }

    /// <summary>The code of the locale the texts are written in.</summary>
    public string LocaleCode { get; }

    /// <summary>The entries in file order.</summary>
    public IReadOnlyList<StringTableEntry> Entries => _entries;

    /// <summary>The keys in file order.</summary>
    public IEnumerable<string> Keys => _entries.Select(e => e.Key);

    /// <summary>The text under <paramref name="key"/>, or null when the table lacks it.</summary>
    public string? GetText(string? key)
        => key is not null && _byKey.TryGetValue(key, out var entry) ? entry.Text : null;

    /// <summary>The text of the entry with id <paramref name="id"/>, or null when the table lacks it.</summary>
    public string? GetText(long id)
        => _byId.TryGetValue(id, out var entry) ? entry.Text : null;

    /// <summary>The entry under <paramref name="key"/>, or null.</summary>
    public StringTableEntry? GetEntry(string? key)
        => key is not null && _byKey.TryGetValue(key, out var entry) ? entry : null;

    /// <summary>The entry with id <paramref name="id"/>, or null.</summary>
    public StringTableEntry? GetEntry(long id)
        => _byId.TryGetValue(id, out var entry) ? entry : null;
}
