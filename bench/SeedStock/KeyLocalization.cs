using TessaroCore.Ports;

namespace Benchmarks.SeedStock;

/// <summary>A string table that answers every key with the key itself (the difficulty classes need their labels).</summary>
internal sealed class KeyLocalization : ILocalizationResource
{
    public string? GetLocalizedString(string key) => key;
}
