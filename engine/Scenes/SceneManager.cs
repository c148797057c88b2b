using Engine.Frame;
using Engine.Objects;

namespace Engine.Scenes;

/// <summary>
/// The scenes of the application: registered by name with a builder that makes their objects, loaded one at a time
/// (each load replaces the active scene), plus one scene of objects kept across loads.
/// A load happens at a fixed point of the next frame: the old scene's objects are destroyed (OnDisable, OnDestroy),
/// <see cref="SceneUnloaded"/> is raised, the builder runs, then every new object wakes (scene order, depth first),
/// <see cref="SceneLoaded"/> is raised, and the new components start before their first Update in that same frame.
/// </summary>
public sealed class SceneManager
{
    /// <summary>The name of the empty scene that is active before the first load.</summary>
    public const string InitialSceneName = "Boot";

    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly Queue<SceneLoadOperation> _pending = new();
    private readonly GameLoop _loop;
    private Scene? _building;

    internal SceneManager(GameLoop loop)
    {
        _loop = loop;
        ActiveScene = new Scene(InitialSceneName);
        KeptScene = new Scene("Kept", isKept: true);
    }

    /// <summary>Raised after a scene's objects were destroyed, with that scene.</summary>
    public event Action<Scene>? SceneUnloaded;

    /// <summary>Raised after a new scene was built and its objects woke, with that scene.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>The scene that new root objects join and whose name is the present scene's.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>The scene of objects kept across loads.</summary>
    public Scene KeptScene { get; }

    /// <summary>The names of the registered scenes.</summary>
    public IReadOnlyCollection<string> RegisteredNames => _builders.Keys;

    /// <summary>Whether a load is queued or held back.</summary>
    public bool IsLoadPending => _pending.Count > 0;

    /// <summary>The active scene, then the kept scene: the order in which objects wake, start and update.</summary>
    internal IEnumerable<Scene> LiveScenes
    {
        get
        {
            yield return ActiveScene;
            yield return KeptScene;
        }
    }

    /// <summary>Where a new root object goes: the scene being built, else the active one.</summary>
    internal Scene SceneForNewObjects => _building ?? ActiveScene;

    /// <summary>Registers a scene's builder under a name, replacing any earlier one.</summary>
    public void Register(string name, Action<Scene> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(builder);
        _builders[name] = builder;
    }

    /// <summary>Whether a scene of that name is registered.</summary>
    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Loads a scene at the next frame, replacing the active one. An unknown name throws <see cref="ArgumentException"/>.</summary>
    public SceneLoadOperation Load(string name) => Enqueue(name, allowActivation: true);

    /// <summary>
    /// Starts loading a scene; the returned operation's <see cref="SceneLoadOperation.AllowActivation"/> is false,
    /// so the scene replaces the active one only after the caller allows it.
    /// </summary>
    public SceneLoadOperation LoadAsync(string name) => Enqueue(name, allowActivation: false);

    /// <summary>Moves a root object (with its children) into the kept scene, so it survives later loads.</summary>
    public void KeepAcrossLoads(GameObject gameObject)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        gameObject.ThrowIfDestroyed();
        if (gameObject.Parent is not null)
        {
            throw new InvalidOperationException("Only a root object can be kept across loads.");
        }

        if (!gameObject.Scene.IsKeptScene)
        {
            gameObject.MoveToScene(KeptScene);
        }
    }

    /// <summary>Runs the first queued load when it may activate; one load per frame.</summary>
    internal void ProcessPendingLoads()
    {
        if (!_pending.TryPeek(out var next))
        {
            return;
        }

        if (!next.AllowActivation)
        {
            next.Progress = 0.9f;
            return;
        }

        _pending.Dequeue();
        try
        {
            Replace(next.SceneName);
            next.Finish();
        }
        catch (Exception e)
        {
            ErrorReport.Report(e, $"loading scene {next.SceneName}");
            next.Fail(e);
        }
    }

    /// <summary>Destroys every object of every scene; used when the loop shuts down.</summary>
    internal void UnloadAll()
    {
        foreach (var scene in LiveScenes.ToArray())
        {
            foreach (var root in scene.RootObjects.ToArray())
            {
                root.DestroyNow();
            }

            scene.IsLoaded = false;
        }
    }

    private SceneLoadOperation Enqueue(string name, bool allowActivation)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!_builders.ContainsKey(name))
        {
            throw new ArgumentException($"Scene '{name}' is not registered.", nameof(name));
        }

        var operation = new SceneLoadOperation(name, allowActivation);
        _pending.Enqueue(operation);
        return operation;
    }

    private void Replace(string name)
    {
        var old = ActiveScene;
        foreach (var root in old.RootObjects.ToArray())
        {
            root.DestroyNow();
        }

        old.IsLoaded = false;
        var scene = new Scene(name);
        ActiveScene = scene;
        _loop.Lifecycle.MarkChanged();
        Raise(SceneUnloaded, old, nameof(SceneUnloaded));

        _loop.Lifecycle.BeginDeferredWake();
        _building = scene;
        try
        {
            _builders[name](scene);
        }
        finally
        {
            _building = null;
            _loop.Lifecycle.EndDeferredWake();
        }

        Raise(SceneLoaded, scene, nameof(SceneLoaded));
    }

    private static void Raise(Action<Scene>? handlers, Scene scene, string eventName)
    {
        if (handlers is null)
        {
            return;
        }

        foreach (var handler in handlers.GetInvocationList().Cast<Action<Scene>>())
        {
            try
            {
                handler(scene);
            }
            catch (Exception e)
            {
                ErrorReport.Report(e, $"{eventName} handler");
            }
        }
    }
}
