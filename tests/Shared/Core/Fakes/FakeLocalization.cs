using TessaroCore.Ports;

namespace Tessaro.Tests.Shared.Core.Fakes;

/// <summary>A string table that answers every key with "[key]" unless given a text, or none for keys marked missing.</summary>
public sealed class FakeLocalization : ILocalizationResource
{
    public Dictionary<string, string> Texts { get; } = new(StringComparer.Ordinal);

    public HashSet<string> Missing { get; } = new(StringComparer.Ordinal);

    public string? GetLocalizedString(string key)
    {
        if (Missing.Contains(key))
        {
            return null;
        }
        return Texts.TryGetValue(key, out var text) ? text : "[" + key + "]";
    }
}
