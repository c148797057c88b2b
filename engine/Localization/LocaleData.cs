using System.Text.Json;

namespace Engine.Localization;

/// <summary>
/// One locale with its string tables, as read from one locale file.
/// </summary>
/// <remarks>
/// A locale file is UTF-8 JSON:
/// <code>
/// {
///   "locale": "en",
///   "name": "English",
///   "font": "fonts/TessaroSans.ttf",
///   "tables": {
///     "StringTable": [
///       { "id": 1, "key": "MenuItem_NewGame", "text": "New game" }
///     ]
///   }
/// }
/// </code>
/// "locale" and "tables" are required; "name" defaults to the code, "font" may be left out (default font).
/// Within a table keys and ids are unique. Any other shape is refused with <see cref="InvalidDataException"/>.
/// </remarks>
public sealed class LocaleData
{
    private readonly Dictionary<string, StringTable> _tables;

    /// <summary>Makes a locale from its description and tables; table names must be unique.</summary>
    public LocaleData(LocaleInfo info, IEnumerable<StringTable> tables)
    {
        ArgumentNullException.ThrowIfNull(info);
        ArgumentNullException.ThrowIfNull(tables);
        Info = info;
        _tables = new Dictionary<string, StringTable>(StringComparer.Ordinal);
        foreach (var table in tables)
        {
            if (!_tables.TryAdd(table.Name, table))
            {
                throw new InvalidDataException($"locale {info.Code} repeats the table {table.Name}.");
            }
        }
    }

    /// <summary>The locale's code, name and font.</summary>
    public LocaleInfo Info { get; }

    /// <summary>The names of the locale's tables.</summary>
    public IEnumerable<string> TableNames => _tables.Keys;

    /// <summary>The table named <paramref name="tableName"/>, or null.</summary>
    public StringTable? GetTable(string tableName)
        => _tables.GetValueOrDefault(tableName);

    /// <summary>Reads a locale file; see the remarks of <see cref="LocaleData"/> for the format.</summary>
    public static LocaleData Load(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return Parse(File.ReadAllBytes(path), path);
    }

    /// <summary>Parses the content of a locale file; <paramref name="source"/> names it in error messages.</summary>
    public static LocaleData Parse(ReadOnlySpan<byte> utf8Json, string source)
    {
        if (utf8Json.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            utf8Json = utf8Json[3..];
        }
        try
        {
            using var document = JsonDocument.Parse(utf8Json.ToArray(), new JsonDocumentOptions
            {
                AllowTrailingCommas = true,
                CommentHandling = JsonCommentHandling.Skip,
            });
            return FromJson(document.RootElement, source);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{source}: not a locale file ({e.Message}).", e);
        }
        catch (InvalidOperationException e)
        {
            // A name or text that cannot be decoded (invalid UTF-8, a lone surrogate escape).
            throw new InvalidDataException($"{source}: a text cannot be decoded ({e.Message}).", e);
        }
    }

    /// <summary>Parses the text of a locale file; <paramref name="source"/> names it in error messages.</summary>
    public static LocaleData Parse(string json, string source)
    {
        ArgumentNullException.ThrowIfNull(json);
        return Parse(System.Text.Encoding.UTF8.GetBytes(json), source);
    }

    private static LocaleData FromJson(JsonElement root, string source)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw Bad(source, "the file is not a JSON object");
        }
        var code = RequiredString(root, "locale", source);
        if (code.Length == 0)
        {
            throw Bad(source, "\"locale\" is empty");
        }
        var name = OptionalString(root, "name", source) ?? code;
        var font = OptionalString(root, "font", source);
        if (!root.TryGetProperty("tables", out var tables) || tables.ValueKind != JsonValueKind.Object)
        {
            throw Bad(source, "\"tables\" must be an object of tables");
        }
        var parsed = new List<StringTable>();
        foreach (var table in tables.EnumerateObject())
        {
            if (table.Name.Length == 0)
            {
                throw Bad(source, "a table has an empty name");
            }
            if (table.Value.ValueKind != JsonValueKind.Array)
            {
                throw Bad(source, $"table {table.Name} must be an array of entries");
            }
            var entries = new List<StringTableEntry>();
            foreach (var entry in table.Value.EnumerateArray())
            {
                if (entry.ValueKind != JsonValueKind.Object
                    || !entry.TryGetProperty("id", out var id) || id.ValueKind != JsonValueKind.Number
                    || !id.TryGetInt64(out var idValue))
                {
                    throw Bad(source, $"table {table.Name}: entry {entries.Count} needs an integer \"id\"");
                }
                var key = RequiredString(entry, "key", source);
                var text = RequiredString(entry, "text", source);
                entries.Add(new StringTableEntry(key, idValue, text));
            }
            try
            {
                parsed.Add(new StringTable(table.Name, code, entries));
            }
            catch (InvalidDataException e)
            {
                throw new InvalidDataException($"{source}: {e.Message}", e);
            }
        }
        return new LocaleData(new LocaleInfo(code, name, font), parsed);
    }

    private static string RequiredString(JsonElement element, string property, string source)
        => OptionalString(element, property, source)
           ?? throw Bad(source, $"\"{property}\" is missing");

    private static string? OptionalString(JsonElement element, string property, string source)
    {
        if (!element.TryGetProperty(property, out var value) || value.ValueKind == JsonValueKind.Null)
        {
            return null;
        }
        if (value.ValueKind != JsonValueKind.String)
        {
            throw Bad(source, $"\"{property}\" must be a text");
        }
        return value.GetString();
    }

    private static InvalidDataException Bad(string source, string what) => new($"{source}: {what}.");
}
