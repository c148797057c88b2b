using Engine.Objects;

namespace TessaroApp.Shell.UI;

/// <summary>
/// The base of the UI kit's events with one argument, whose listeners are bound in scene code.
/// Listeners run in the order they were added; one that throws is reported and the rest still run.
/// </summary>
/// <typeparam name="T">The argument's type.</typeparam>
public abstract class UiEvent<T>
{
    private readonly SceneEvent<T> _event = new();

    /// <summary>How many listeners are bound.</summary>
    public int ListenerCount => _event.ListenerCount;

    /// <summary>Adds a listener.</summary>
    public void AddListener(Action<T> listener) => _event.AddListener(listener);

    /// <summary>Removes the first binding of a listener; nothing when it is not bound.</summary>
    public void RemoveListener(Action<T> listener) => _event.RemoveListener(listener);

    /// <summary>Removes every listener.</summary>
    public void RemoveAllListeners() => _event.RemoveAllListeners();

    /// <summary>Calls every listener with the argument.</summary>
    public void Invoke(T argument) => _event.Invoke(argument);
}
