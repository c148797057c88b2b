namespace Engine.Objects;

public sealed partial class GameObject
{
    private List<IDisposable>? _ownedDisposables;

    /// <summary>Disposes <paramref name="disposable"/> when this object is destroyed (at once when it already was).</summary>
    public void DisposeOnDestroy(IDisposable disposable)
    {
        ArgumentNullException.ThrowIfNull(disposable);
        if (IsDestroyed)
        {
            disposable.Dispose();
            return;
        }

        (_ownedDisposables ??= []).Add(disposable);
    }

    internal void RefreshActiveInHierarchy()
    {
        var now = _activeSelf && (Parent is null || Parent.ActiveInHierarchy);
        if (now == ActiveInHierarchy)
        {
            return;
        }

        ActiveInHierarchy = now;
        Loop.Lifecycle.MarkChanged();
        if (now)
        {
            if (!Loop.Lifecycle.IsWakeDeferred)
            {
                foreach (var component in _components.ToArray())
                {
                    // An earlier component's OnEnable may have switched the object off again.
                    if (!ActiveInHierarchy)
                    {
                        return;
                    }

                    component.WakeIfReady();
                }
            }
            else
            {
                // Components that already woke still follow activation during a build.
                foreach (var component in _components.ToArray())
                {
                    if (component.HasAwoken)
                    {
                        component.WakeIfReady();
                    }
                }
            }
        }
        else
        {
            foreach (var component in _components.ToArray())
            {
                component.SleepIfEnabled();
            }
        }

        foreach (var child in _children.ToArray())
        {
            child.RefreshActiveInHierarchy();
        }
    }

    /// <summary>Wakes what has not woken yet in this subtree (the end of a build), depth first.</summary>
    internal void WakeSubtree()
    {
        if (IsDestroyed || !ActiveInHierarchy)
        {
            return;
        }

        foreach (var component in _components.ToArray())
        {
            if (!ActiveInHierarchy)
            {
                return;
            }

            component.WakeIfReady();
        }

        foreach (var child in _children.ToArray())
        {
            child.WakeSubtree();
        }
    }

    /// <summary>Adds this object and its descendants, depth first, to <paramref name="into"/>.</summary>
    internal void CollectSubtree(List<GameObject> into)
    {
        into.Add(this);
        foreach (var child in _children)
        {
            child.CollectSubtree(into);
        }
    }

    /// <summary>Destroys the subtree now: OnDisable and OnDestroy per object, depth first, then leaves the hierarchy.</summary>
    internal void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }

        var subtree = new List<GameObject>();
        CollectSubtree(subtree);
        foreach (var o in subtree)
        {
            o.IsDestroyPending = true;
        }

        foreach (var o in subtree)
        {
            foreach (var component in o._components.ToArray())
            {
                component.SleepIfEnabled();
            }

            foreach (var component in o._components.ToArray())
            {
                component.DestroyNow();
            }

            o.IsDestroyed = true;
            o.ActiveInHierarchy = false;
            Loop.Lifecycle.MarkChanged();
            Loop.Tweens.KillLinkedTo(o);
            o.DisposeOwned();
        }

        Detach();
    }

    private void DisposeOwned()
    {
        if (_ownedDisposables is not { } owned)
        {
            return;
        }

        _ownedDisposables = null;
        foreach (var disposable in owned)
        {
            try
            {
                disposable.Dispose();
            }
            catch (Exception e)
            {
                Engine.Frame.ErrorReport.Report(e, $"disposal owned by {this}");
            }
        }
    }
}
