using System.Globalization;

namespace TessaroOnline.Db;

/// <summary>
/// The form of one request: plain fields in the order of their first setting, and array fields sent as
/// "name[]" once per value, before every plain field.
/// </summary>
public sealed class WebParameter
{
    // Fields whose text is never written into the diagnostic form.
    private static readonly HashSet<string> s_secretFields = new(StringComparer.Ordinal) { OnlineDbConstants.PASSWORD };

    private readonly List<string> _order = new();
    private readonly Dictionary<string, string> _parameters = new(StringComparer.Ordinal);
    private readonly List<string> _arrayOrder = new();
    private readonly Dictionary<string, List<string>> _arrayParameters = new(StringComparer.Ordinal);

    /// <summary>An empty form.</summary>
    public WebParameter()
    {
    }

    /// <summary>A form with a first plain field.</summary>
    public WebParameter(string key, object? value)
    {
        this[key] = value;
    }

    /// <summary>Sets a plain field; setting it again replaces its text and keeps its place.</summary>
    public object? this[string key]
    {
        set
        {
            ArgumentNullException.ThrowIfNull(key);
            if (!_parameters.ContainsKey(key))
            {
                _order.Add(key);
            }
            _parameters[key] = ToText(value);
        }
    }

    /// <summary>Appends every value to the array field <paramref name="key"/>.</summary>
    /// <exception cref="ArgumentException">The sequence is empty.</exception>
    public WebParameter AddArray<T>(string key, IEnumerable<T> values)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(values);
        var texts = values.Select(v => ToText(v)).ToList();
        if (texts.Count == 0)
        {
            throw new ArgumentException("values is empty", nameof(values));
        }
        if (!_arrayParameters.TryGetValue(key, out var list))
        {
            list = new List<string>();
            _arrayParameters[key] = list;
            _arrayOrder.Add(key);
        }
        list.AddRange(texts);
        return this;
    }

    /// <summary>The pairs to send: the array fields first, then the plain fields; a repeated pair only once.</summary>
    public IEnumerable<KeyValuePair<string, string>> Parameters
    {
        get
        {
            var seen = new HashSet<(string, string)>();
            foreach (var key in _arrayOrder)
            {
                foreach (var value in _arrayParameters[key])
                {
                    if (seen.Add((key + "[]", value)))
                    {
                        yield return new KeyValuePair<string, string>(key + "[]", value);
                    }
                }
            }
            foreach (var key in _order)
            {
                if (seen.Add((key, _parameters[key])))
                {
                    yield return new KeyValuePair<string, string>(key, _parameters[key]);
                }
            }
        }
    }

    /// <summary>Each pair as "[name]=text", joined by ","; a password's text is masked.</summary>
    public override string ToString() =>
        string.Join(",", Parameters.Select(p => "[" + p.Key + "]=" + (s_secretFields.Contains(p.Key) ? "***" : p.Value)));

    private static string ToText(object? value) => value switch
    {
        null => string.Empty,
        double d => d.ToString(CultureInfo.InvariantCulture),
        float f => f.ToString(CultureInfo.InvariantCulture),
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? string.Empty,
    };
}
