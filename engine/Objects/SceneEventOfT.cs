using Engine.Frame;

namespace Engine.Objects;

/// <summary>
/// An event with one argument whose listeners are bound in scene or template code.
/// Listeners run in the order they were added; one that throws is reported and the rest still run.
/// </summary>
/// <typeparam name="T">The argument's type.</typeparam>
public sealed class SceneEvent<T>
{
    private readonly List<Action<T>> _listeners = [];

    /// <summary>How many listeners are bound.</summary>
    public int ListenerCount => _listeners.Count;

    /// <summary>Adds a listener.</summary>
    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    /// <summary>Removes the first binding of a listener; nothing when it is not bound.</summary>
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    /// <summary>Removes every listener.</summary>
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Calls every listener with the argument.</summary>
    public void Invoke(T argument)
    {
        foreach (var listener in _listeners.ToArray())
        {
            try
            {
                listener(argument);
            }
            catch (Exception e)
            {
                ErrorReport.Report(e, "event listener");
            }
        }
    }
}
