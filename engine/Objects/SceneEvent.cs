using Engine.Frame;

namespace Engine.Objects;

/// <summary>
/// An event whose listeners are bound in scene or template code (button clicks, pager events, step events).
/// Listeners run in the order they were added; one that throws is reported and the rest still run.
/// </summary>
public sealed class SceneEvent
{
    private readonly List<Action> _listeners = [];

    /// <summary>How many listeners are bound.</summary>
    public int ListenerCount => _listeners.Count;

    /// <summary>Adds a listener.</summary>
    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    /// <summary>Removes the first binding of a listener; nothing when it is not bound.</summary>
    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    /// <summary>Removes every listener.</summary>
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Calls every listener.</summary>
    public void Invoke()
    {
        foreach (var listener in _listeners.ToArray())
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                ErrorReport.Report(e, "event listener");
            }
        }
    }
}
