using Engine.Frame;
using Engine.Scenes;

namespace Engine.Objects;

/// <summary>The frame loop's driver of component lifecycles: deferred waking, starts, updates, destruction and broadcasts.</summary>
internal sealed class ObjectLifecycle
{
    // Objects made in Start may start more objects; bounded so a runaway chain cannot hang a frame.
    private const int MaxStartPasses = 32;

    private readonly GameLoop _loop;
    private readonly List<object> _pendingDestroy = [];
    private readonly List<GameObject> _objects = [];
    private int _deferDepth;

    public ObjectLifecycle(GameLoop loop) => _loop = loop;

    /// <summary>Whether a scene or template is being built, so new objects wait to wake.</summary>
    public bool IsWakeDeferred => _deferDepth > 0;

    public void BeginDeferredWake() => _deferDepth++;

    /// <summary>Ends a build; at the outermost end every waiting object wakes, scene order, depth first.</summary>
    public void EndDeferredWake()
    {
        if (_deferDepth == 0)
        {
            throw new InvalidOperationException("No build is in progress.");
        }

        if (--_deferDepth > 0)
        {
            return;
        }

        foreach (var scene in _loop.Scenes.LiveScenes)
        {
            foreach (var root in scene.RootObjects.ToArray())
            {
                root.WakeSubtree();
            }
        }
    }

    public void QueueDestroy(GameObject gameObject) => _pendingDestroy.Add(gameObject);

    public void QueueDestroy(Component component) => _pendingDestroy.Add(component);

    /// <summary>Starts every component due to start, repeating for components that appear meanwhile.</summary>
    public void RunStarts()
    {
        for (var pass = 0; pass < MaxStartPasses; pass++)
        {
            var due = CollectComponents(c => c.NeedsStart);
            if (due.Count == 0)
            {
                return;
            }

            foreach (var component in due)
            {
                if (component.NeedsStart && component.IsActiveAndEnabled)
                {
                    component.RunStart();
                }
            }
        }
    }

    public void RunUpdates()
    {
        foreach (var component in CollectComponents(c => c.NeedsUpdate))
        {
            if (component.NeedsUpdate && component.IsActiveAndEnabled)
            {
                component.RunUpdate();
            }
        }
    }

    public void RunLateUpdates()
    {
        foreach (var component in CollectComponents(c => c.NeedsUpdate))
        {
            if (component.NeedsUpdate && component.IsActiveAndEnabled)
            {
                component.RunLateUpdate();
            }
        }
    }

    /// <summary>Destroys what was marked during the frame, including what OnDestroy marks meanwhile.</summary>
    public void ProcessDestroys()
    {
        while (_pendingDestroy.Count > 0)
        {
            var batch = _pendingDestroy.ToArray();
            _pendingDestroy.Clear();
            foreach (var item in batch)
            {
                switch (item)
                {
                    case GameObject gameObject:
                        gameObject.DestroyNow();
                        break;
                    case Component component:
                        component.DestroyNow();
                        break;
                }
            }
        }
    }

    /// <summary>Calls <paramref name="step"/> on every woken, undestroyed component of every live scene.</summary>
    public void Broadcast(Action<Component> step)
    {
        foreach (var component in CollectComponents(c => c.HasAwoken && !c.IsDestroyed, activeOnly: false))
        {
            if (!component.IsDestroyed)
            {
                step(component);
            }
        }
    }

    private List<Component> CollectComponents(Func<Component, bool> predicate, bool activeOnly = true)
    {
        // A fresh list each time: a lifecycle step may itself trigger another walk.
        var components = new List<Component>();
        _objects.Clear();
        foreach (var scene in _loop.Scenes.LiveScenes)
        {
            foreach (var root in scene.RootObjects)
            {
                root.CollectSubtree(_objects);
            }
        }

        foreach (var gameObject in _objects)
        {
            if (gameObject.IsDestroyed || (activeOnly && !gameObject.ActiveInHierarchy))
            {
                continue;
            }

            foreach (var component in gameObject.Components)
            {
                if (predicate(component))
                {
                    components.Add(component);
                }
            }
        }

        _objects.Clear();
        return components;
    }
}
