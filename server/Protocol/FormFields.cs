using System.Globalization;
using Microsoft.Extensions.Primitives;

namespace TessaroServer.Protocol;

/// <summary>The fields of one request's form; a missing or malformed field is refused with code 400.</summary>
public sealed class FormFields
{
    private readonly Dictionary<string, StringValues> _fields;

    public FormFields(Dictionary<string, StringValues> fields)
    {
        _fields = fields;
    }

    /// <summary>The one text of a field.</summary>
    public string Text(string name)
    {
        if (!_fields.TryGetValue(name, out var values) || values.Count != 1 || values[0] is null)
        {
            throw new ScriptError(ScriptError.DataNotFound, "field " + name + " is missing or repeated");
        }
        return values[0]!;
    }

    public bool Has(string name) => _fields.ContainsKey(name);

    /// <summary>A field holding a decimal 32-bit integer (digits with an optional minus sign, nothing else).</summary>
    public int Int(string name, int min = int.MinValue, int max = int.MaxValue)
    {
        var text = Text(name);
        if (!IsPlainDecimal(text) || !int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) || value < min || value > max)
        {
            throw new ScriptError(ScriptError.DataNotFound, "field " + name + " is not a valid integer");
        }
        return value;
    }

    /// <summary>A field holding a decimal 64-bit integer.</summary>
    public long Long(string name, long min, long max)
    {
        var text = Text(name);
        if (!IsPlainDecimal(text) || !long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) || value < min || value > max)
        {
            throw new ScriptError(ScriptError.DataNotFound, "field " + name + " is not a valid integer");
        }
        return value;
    }

    /// <summary>An array field "name[]" of integers, each once, at most <paramref name="maxCount"/>.</summary>
    public IReadOnlyList<int> IntArray(string name, int maxCount)
    {
        if (!_fields.TryGetValue(name + "[]", out var values) || values.Count == 0 || values.Count > maxCount)
        {
            throw new ScriptError(ScriptError.DataNotFound, "field " + name + "[] is missing or too long");
        }
        var result = new List<int>(values.Count);
        foreach (var text in values)
        {
            if (!IsPlainDecimal(text) || !int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
            {
                throw new ScriptError(ScriptError.DataNotFound, "field " + name + "[] holds a value that is not an integer");
            }
            result.Add(value);
        }
        return result.Distinct().ToList();
    }

    // The runtime's parser also takes trailing NULs; a field is an optional minus sign and ASCII digits, nothing else.
    private static bool IsPlainDecimal(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }
        var digits = text.AsSpan(text[0] == '-' ? 1 : 0);
        return !digits.IsEmpty && !digits.ContainsAnyExceptInRange('0', '9');
    }
}
