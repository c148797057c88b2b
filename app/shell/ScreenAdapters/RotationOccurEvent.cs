using Engine.Objects;

namespace TessaroApp.Shell.ScreenAdapters;

/// <summary>Raised when the screen turned; carries nothing.</summary>
public sealed class RotationOccurEvent
{
    private readonly SceneEvent _event = new();

    /// <summary>How many listeners are bound.</summary>
    public int ListenerCount => _event.ListenerCount;

    /// <summary>Adds a listener.</summary>
    public void AddListener(Action listener) => _event.AddListener(listener);

    /// <summary>Removes a listener.</summary>
    public void RemoveListener(Action listener) => _event.RemoveListener(listener);

    /// <summary>Calls every listener; a failing one is reported and the rest still run.</summary>
    public void Invoke() => _event.Invoke();
}
