namespace Engine.Objects;

public sealed partial class GameObject
{
    /// <summary>
    /// Adds a component. <paramref name="configure"/> runs before the component wakes, so scene code sets fields there.
    /// The component wakes at once (Awake, then OnEnable when enabled) when the object is active and no scene or template
    /// is being built; otherwise it wakes with the rest of the build, or at the object's first activation.
    /// </summary>
    public T AddComponent<T>(Action<T>? configure = null)
        where T : Component, new()
    {
        var component = new T();
        AttachComponent(component, configure is null ? null : c => configure((T)c));
        return component;
    }

    /// <summary>Adds a component made by the caller; see <see cref="AddComponent{T}(Action{T})"/>.</summary>
    public T AddComponent<T>(T component, Action<T>? configure = null)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        AttachComponent(component, configure is null ? null : c => configure((T)c));
        return component;
    }

    /// <summary>The first component that is a <typeparamref name="T"/> (base classes and interfaces match), or null.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>Looks for a component that is a <typeparamref name="T"/>.</summary>
    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Every component that is a <typeparamref name="T"/>, in the order they were added.</summary>
    public T[] GetComponents<T>()
        where T : class => _components.OfType<T>().ToArray();

    /// <summary>
    /// The first <typeparamref name="T"/> on this object or its descendants, depth first in child order.
    /// Inactive objects are skipped unless <paramref name="includeInactive"/>.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        if (GetComponent<T>() is T own)
        {
            return own;
        }

        foreach (var child in _children)
        {
            if (child.GetComponentInChildren<T>(includeInactive) is T found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every <typeparamref name="T"/> on this object and its descendants, depth first in child order.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var found = new List<T>();
        CollectInChildren(found, includeInactive);
        return found.ToArray();
    }

    /// <summary>The first <typeparamref name="T"/> on this object or its ancestors, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            if ((includeInactive || o.ActiveInHierarchy) && o.GetComponent<T>() is T found)
            {
                return found;
            }
        }

        return null;
    }

    internal void RemoveComponent(Component component)
    {
        _components.Remove(component);
        Loop.Lifecycle.MarkChanged();
    }

    private void CollectInChildren<T>(List<T> found, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        found.AddRange(_components.OfType<T>());
        foreach (var child in _children)
        {
            child.CollectInChildren(found, includeInactive);
        }
    }

    private void AttachComponent(Component component, Action<Component>? configure)
    {
        ThrowIfDestroyed();
        Loop.AssertMainThread();
        component.Attach(this);
        _components.Add(component);
        Loop.Lifecycle.MarkChanged();
        configure?.Invoke(component);
        if (ActiveInHierarchy && !Loop.Lifecycle.IsWakeDeferred)
        {
            component.WakeIfReady();
        }
    }
}
