using System.Collections.Concurrent;
using System.Reflection;
using Engine.Frame;
using Engine.Scenes;

namespace Engine.Objects;

/// <summary>
/// The frame loop's driver of component lifecycles: deferred waking, starts, updates, destruction and broadcasts.
/// </summary>
/// <remarks>
/// The lists the frame walks (every component in scene order, the ones that update and late-update, the cameras and
/// the world renderers) are kept between frames. Every change of the hierarchy (an object made, moved among its
/// siblings or to another parent, activated, deactivated or destroyed; a component added, enabled, disabled or removed)
/// bumps <see cref="Version"/>, and the lists are made again, into the same storage, before their next use. A frame
/// in which nothing changed walks only the kept lists and allocates nothing. Components due to start are queued when
/// they are first enabled, so a frame without new components does not look for them.
/// </remarks>
internal sealed class ObjectLifecycle
{
    // Objects made in Start may start more objects; bounded so a runaway chain cannot hang a frame.
    private const int MaxStartPasses = 32;

    private static readonly ConcurrentDictionary<Type, FrameSteps> s_stepsByType = new();
    private static readonly Comparison<Component> s_byTreeIndex = static (a, b) => a.TreeIndex.CompareTo(b.TreeIndex);

    private readonly GameLoop _loop;
    private readonly List<object> _pendingDestroy = [];
    private readonly List<object> _destroyBatch = [];
    private readonly List<Component> _pendingStarts = [];
    private readonly List<Component> _all = [];
    private readonly List<Component> _updatables = [];
    private readonly List<Component> _lateUpdatables = [];
    private readonly List<Camera> _cameras = [];
    private readonly List<IWorldRenderer> _renderers = [];
    private readonly Stack<List<Component>> _spareBuffers = new();
    private long _builtVersion = -1;
    private int _deferDepth;

    public ObjectLifecycle(GameLoop loop) => _loop = loop;

    [Flags]
    private enum FrameSteps
    {
        None = 0,
        Update = 1,
        LateUpdate = 2,
    }

    /// <summary>Whether a scene or template is being built, so new objects wait to wake.</summary>
    public bool IsWakeDeferred => _deferDepth > 0;

    /// <summary>Grows with every change of the hierarchy, its activation or its components.</summary>
    public long Version { get; private set; }

    /// <summary>The window and capture cameras of the live scenes, in scene order (active or not).</summary>
    public List<Camera> Cameras
    {
        get
        {
            EnsureLists();
            return _cameras;
        }
    }

    /// <summary>
    /// The world renderers of the live scenes (active or not) in drawing order: ascending sorting order, ties in scene
    /// order. Sorting orders may change at any time, so the order is checked (one pass) and mended at each read.
    /// </summary>
    public List<IWorldRenderer> SortedRenderers
    {
        get
        {
            EnsureLists();
            if (!IsInDrawingOrder(_renderers))
            {
                SortStable(_renderers);
            }

            return _renderers;
        }
    }

    /// <summary>Whether nothing is due to start or be destroyed and the hierarchy is as it was at <paramref name="version"/>.</summary>
    public bool IsSettled(long version) => _pendingStarts.Count == 0 && _pendingDestroy.Count == 0 && Version == version;

    /// <summary>Notes a change of the hierarchy, of an activation or of the components.</summary>
    public void MarkChanged() => Version++;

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

        WakeRoots(_loop.Scenes.ActiveScene);
        WakeRoots(_loop.Scenes.KeptScene);

        static void WakeRoots(Scene scene)
        {
            // The roots as they were: an Awake may add or move roots, and those woke at creation.
            foreach (var root in scene.RootObjects.ToArray())
            {
                root.WakeSubtree();
            }
        }
    }

    public void QueueDestroy(GameObject gameObject) => _pendingDestroy.Add(gameObject);

    public void QueueDestroy(Component component) => _pendingDestroy.Add(component);

    /// <summary>Queues a component that was enabled before its first Start.</summary>
    public void QueueStart(Component component)
    {
        if (!component.IsQueuedForStart)
        {
            component.IsQueuedForStart = true;
            _pendingStarts.Add(component);
        }
    }

    /// <summary>Starts every component due to start (scene order), repeating for components that appear meanwhile.</summary>
    public void RunStarts()
    {
        for (var pass = 0; pass < MaxStartPasses && _pendingStarts.Count > 0; pass++)
        {
            EnsureLists();
            var due = RentBuffer();
            try
            {
                foreach (var component in _pendingStarts)
                {
                    component.IsQueuedForStart = false;

                    // One disabled since it was queued is queued again when it is enabled again.
                    if (component.NeedsStart)
                    {
                        due.Add(component);
                    }
                }

                _pendingStarts.Clear();
                due.Sort(s_byTreeIndex);
                foreach (var component in due)
                {
                    if (component.NeedsStart && component.IsActiveAndEnabled)
                    {
                        component.RunStart();
                    }
                }
            }
            finally
            {
                ReturnBuffer(due);
            }
        }
    }

    public void RunUpdates() => RunFrameStep(_updatables, late: false);

    public void RunLateUpdates() => RunFrameStep(_lateUpdatables, late: true);

    /// <summary>Destroys what was marked during the frame, including what OnDestroy marks meanwhile.</summary>
    public void ProcessDestroys()
    {
        while (_pendingDestroy.Count > 0)
        {
            _destroyBatch.AddRange(_pendingDestroy);
            _pendingDestroy.Clear();
            try
            {
                foreach (var item in _destroyBatch)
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
            finally
            {
                _destroyBatch.Clear();
            }
        }
    }

    /// <summary>Calls <paramref name="step"/> on every woken, undestroyed component of every live scene.</summary>
    public void Broadcast(Action<Component> step)
    {
        EnsureLists();
        var due = RentBuffer();
        try
        {
            foreach (var component in _all)
            {
                if (component.HasAwoken && !component.IsDestroyed)
                {
                    due.Add(component);
                }
            }

            foreach (var component in due)
            {
                if (!component.IsDestroyed)
                {
                    step(component);
                }
            }
        }
        finally
        {
            ReturnBuffer(due);
        }
    }

    /// <summary>Makes the kept lists again when the hierarchy changed since they were made.</summary>
    private void EnsureLists()
    {
        if (_builtVersion == Version)
        {
            return;
        }

        _all.Clear();
        _updatables.Clear();
        _lateUpdatables.Clear();
        _cameras.Clear();
        _renderers.Clear();
        AddScene(_loop.Scenes.ActiveScene);
        AddScene(_loop.Scenes.KeptScene);
        SortStable(_renderers);
        _builtVersion = Version;
    }

    private void AddScene(Scene scene)
    {
        var roots = scene.RootObjects;
        for (var i = 0; i < roots.Count; i++)
        {
            AddSubtree(roots[i]);
        }
    }

    private void AddSubtree(GameObject gameObject)
    {
        if (gameObject.IsDestroyed)
        {
            return;
        }

        var components = gameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            component.TreeIndex = _all.Count;
            _all.Add(component);
            var steps = StepsOf(component.GetType());
            if ((steps & FrameSteps.Update) != 0)
            {
                _updatables.Add(component);
            }

            if ((steps & FrameSteps.LateUpdate) != 0)
            {
                _lateUpdatables.Add(component);
            }

            if (component is Camera camera)
            {
                _cameras.Add(camera);
            }

            if (component is IWorldRenderer renderer)
            {
                _renderers.Add(renderer);
            }
        }

        var children = gameObject.Children;
        for (var i = 0; i < children.Count; i++)
        {
            AddSubtree(children[i]);
        }
    }

    private void RunFrameStep(List<Component> kept, bool late)
    {
        EnsureLists();

        // Taken before any call: what an Update enables, adds or moves counts from the next frame on.
        var due = RentBuffer();
        try
        {
            foreach (var component in kept)
            {
                if (component.NeedsUpdate)
                {
                    due.Add(component);
                }
            }

            foreach (var component in due)
            {
                if (component.NeedsUpdate && component.IsActiveAndEnabled)
                {
                    if (late)
                    {
                        component.RunLateUpdate();
                    }
                    else
                    {
                        component.RunUpdate();
                    }
                }
            }
        }
        finally
        {
            ReturnBuffer(due);
        }
    }

    // A lifecycle step may itself walk again (a broadcast from an Update), so each walk takes its own buffer.
    private List<Component> RentBuffer() => _spareBuffers.TryPop(out var buffer) ? buffer : [];

    private void ReturnBuffer(List<Component> buffer)
    {
        buffer.Clear();
        _spareBuffers.Push(buffer);
    }

    private static bool IsInDrawingOrder(List<IWorldRenderer> renderers)
    {
        for (var i = 1; i < renderers.Count; i++)
        {
            if (CompareDrawing(renderers[i - 1], renderers[i]) > 0)
            {
                return false;
            }
        }

        return true;
    }

    // Insertion sort: stable, allocation-free, and linear on the nearly sorted lists a frame sees.
    private static void SortStable(List<IWorldRenderer> renderers)
    {
        for (var i = 1; i < renderers.Count; i++)
        {
            var item = renderers[i];
            var j = i - 1;
            while (j >= 0 && CompareDrawing(renderers[j], item) > 0)
            {
                renderers[j + 1] = renderers[j];
                j--;
            }

            renderers[j + 1] = item;
        }
    }

    private static int CompareDrawing(IWorldRenderer a, IWorldRenderer b)
    {
        var order = a.SortingOrder.CompareTo(b.SortingOrder);
        return order != 0 ? order : TreeIndexOf(a).CompareTo(TreeIndexOf(b));
    }

    private static int TreeIndexOf(IWorldRenderer renderer) => renderer is Component c ? c.TreeIndex : 0;

    // A component whose type keeps the base's empty Update (or LateUpdate) has nothing to run in that step.
    private static FrameSteps StepsOf(Type type) => s_stepsByType.GetOrAdd(type, static t =>
        (Overrides(t, nameof(Component.Update)) ? FrameSteps.Update : FrameSteps.None)
        | (Overrides(t, nameof(Component.LateUpdate)) ? FrameSteps.LateUpdate : FrameSteps.None));

    private static bool Overrides(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            var method = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (method is not null && method.GetBaseDefinition().DeclaringType == typeof(Component))
            {
                return true;
            }
        }

        return false;
    }
}
