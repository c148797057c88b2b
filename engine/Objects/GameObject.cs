using Engine.Frame;
using Engine.Scenes;

namespace Engine.Objects;

/// <summary>
/// A named object in a scene: an own active flag, a place in the hierarchy (parent and ordered children),
/// a <see cref="Transform"/> and components. Made with <c>new GameObject(name)</c> on the main thread while a
/// <see cref="GameLoop"/> runs; a root object joins the scene being built, or else the active scene.
/// </summary>
public sealed partial class GameObject
{
    private readonly List<GameObject> _children = [];
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;

    /// <summary>Makes an active object, as a root of the current scene or as the last child of <paramref name="parent"/>.</summary>
    public GameObject(string name, GameObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        Loop = GameLoop.Current;
        Loop.AssertMainThread();
        Name = name;
        Transform = new Transform(this);
        if (parent is null)
        {
            Scene = Loop.Scenes.SceneForNewObjects;
            Scene.AddRoot(this);
        }
        else
        {
            parent.ThrowIfDestroyed();
            Scene = parent.Scene;
            Parent = parent;
            parent._children.Add(this);
        }

        ActiveInHierarchy = parent is null || parent.ActiveInHierarchy;
        Loop.Lifecycle.MarkChanged();
    }

    /// <summary>The object's name.</summary>
    public string Name { get; set; }

    /// <summary>The placement of the object.</summary>
    public Transform Transform { get; }

    /// <summary>The scene the object belongs to (the kept scene for objects kept across loads).</summary>
    public Scene Scene { get; private set; }

    /// <summary>The parent, or null for a root object.</summary>
    public GameObject? Parent { get; private set; }

    /// <summary>The children in their order.</summary>
    public IReadOnlyList<GameObject> Children => _children;

    /// <summary>How many children the object has.</summary>
    public int ChildCount => _children.Count;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Whether the object and all its ancestors are active.</summary>
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>Whether <see cref="Destroy"/> was called (the object goes at the end of the frame).</summary>
    public bool IsDestroyPending { get; private set; }

    /// <summary>Whether the object was destroyed; a destroyed object must not be used.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Whether the object exists and is not marked for destruction.</summary>
    public bool IsAlive => !IsDestroyed && !IsDestroyPending;

    /// <summary>The template this object was made from, when it is the root of an instantiated template.</summary>
    public Template? Template { get; internal set; }

    /// <summary>The frame loop the object lives in.</summary>
    internal GameLoop Loop { get; }

    /// <summary>The components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The child at an index.</summary>
    public GameObject GetChild(int index) => _children[index];

    /// <summary>The index among the parent's children (or among the scene's roots).</summary>
    public int SiblingIndex => Parent is null ? Scene.IndexOfRoot(this) : Parent._children.IndexOf(this);

    /// <summary>Moves the object to another index among its siblings; the index is clamped to the sibling range.</summary>
    public void SetSiblingIndex(int index)
    {
        ThrowIfDestroyed();
        Loop.Lifecycle.MarkChanged();
        if (Parent is null)
        {
            Scene.MoveRoot(this, index);
            return;
        }

        var siblings = Parent._children;
        siblings.Remove(this);
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
    }

    /// <summary>Makes the object the first of its siblings.</summary>
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Makes the object the last of its siblings.</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>
    /// Moves the object under another parent (null: a root of its scene), as the last child or at <paramref name="index"/>.
    /// The local placement is kept. Activation follows the new parent.
    /// </summary>
    public void SetParent(GameObject? parent, int? index = null)
    {
        ThrowIfDestroyed();
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, this))
            {
                throw new InvalidOperationException("An object cannot become its own descendant.");
            }
        }

        Detach();
        Loop.Lifecycle.MarkChanged();
        if (parent is null)
        {
            Scene.AddRoot(this);
            if (index is int i)
            {
                Scene.MoveRoot(this, i);
            }
        }
        else
        {
            parent.ThrowIfDestroyed();
            Parent = parent;
            SetSceneRecursive(parent.Scene);
            parent._children.Insert(Math.Clamp(index ?? int.MaxValue, 0, parent._children.Count), this);
        }

        RefreshActiveInHierarchy();
    }

    /// <summary>Sets the own active flag; components get OnEnable/OnDisable as their active state changes.</summary>
    public void SetActive(bool value)
    {
        ThrowIfDestroyed();
        if (_activeSelf == value)
        {
            return;
        }

        _activeSelf = value;
        RefreshActiveInHierarchy();
    }

    /// <summary>
    /// Marks the object and its children for destruction at the end of the frame: then each component gets OnDisable
    /// (when enabled) and OnDestroy (when it woke), tweens linked to the objects are killed, and the objects leave the scene.
    /// </summary>
    public void Destroy()
    {
        if (IsDestroyed || IsDestroyPending)
        {
            return;
        }

        IsDestroyPending = true;
        Loop.Lifecycle.QueueDestroy(this);
    }

    /// <inheritdoc/>
    public override string ToString() => $"GameObject({Name})";

    internal void ThrowIfDestroyed()
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"The object '{Name}' was destroyed.");
        }
    }

    internal void MoveToScene(Scene scene)
    {
        Detach();
        SetSceneRecursive(scene);
        scene.AddRoot(this);
    }

    private void Detach()
    {
        Loop.Lifecycle.MarkChanged();
        if (Parent is null)
        {
            Scene.RemoveRoot(this);
        }
        else
        {
            Parent._children.Remove(this);
            Parent = null;
        }
    }

    private void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        foreach (var child in _children)
        {
            child.SetSceneRecursive(scene);
        }
    }
}
