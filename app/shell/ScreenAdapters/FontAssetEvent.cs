using Engine.Objects;

namespace TessaroApp.Shell.ScreenAdapters;

/// <summary>An event carrying one font, named by its resource path (null: the default font).</summary>
public sealed class FontAssetEvent
{
    private readonly SceneEvent<string?> _event = new();

    /// <summary>Adds a listener.</summary>
    public void AddListener(Action<string?> listener) => _event.AddListener(listener);

    /// <summary>Removes a listener.</summary>
    public void RemoveListener(Action<string?> listener) => _event.RemoveListener(listener);

    /// <summary>Calls every listener with the font.</summary>
    public void Invoke(string? fontPath) => _event.Invoke(fontPath);
}
