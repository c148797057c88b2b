namespace TessaroApp.Screens.Help;

/// <summary>
/// Values for the placeholders of named steps' messages: step name → message index → values. A step that takes
/// them is flagged <see cref="MarkerHelpResource.IsNeedToSetParameterLater"/>.
/// </summary>
public sealed class MarkerHelpTourParameter
{
    private readonly Dictionary<string, List<KeyValuePair<int, object?[]>>> _entries = new(StringComparer.Ordinal);

    /// <summary>Makes the parameters with a first entry.</summary>
    public MarkerHelpTourParameter(string name, int messageIndex, params object?[] values) => Add(name, messageIndex, values);

    /// <summary>Adds the values of a step's message, replacing those given before for the same step and index.</summary>
    public void Add(string name, int messageIndex, params object?[] values)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(values);
        if (!_entries.TryGetValue(name, out var list))
        {
            _entries[name] = list = [];
        }

        var at = list.FindIndex(e => e.Key == messageIndex);
        if (at >= 0)
        {
            list[at] = new(messageIndex, values);
        }
        else
        {
            list.Add(new(messageIndex, values));
        }
    }

    /// <summary>Whether values are held for the step.</summary>
    public bool HasParameter(string name) => _entries.ContainsKey(name);

    /// <summary>The step's message indexes, in the order they were first added.</summary>
    /// <exception cref="KeyNotFoundException">No values are held for the step.</exception>
    public IReadOnlyList<int> GetIndexes(string name) => _entries[name].Select(e => e.Key).ToArray();

    /// <summary>The values of a step's message.</summary>
    /// <exception cref="KeyNotFoundException">No values are held for the step or the index.</exception>
    public object?[] Get(string name, int messageIndex)
    {
        foreach (var entry in _entries[name])
        {
            if (entry.Key == messageIndex)
            {
                return entry.Value;
            }
        }

        throw new KeyNotFoundException(name + "[" + messageIndex + "]");
    }
}
