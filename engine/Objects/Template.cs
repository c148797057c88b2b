using Engine.Frame;

namespace Engine.Objects;

/// <summary>
/// A reusable object tree: a factory that fills a fresh root object with components, children and listeners.
/// Instantiating runs the factory again, so every clone has its own components and its own bound listeners.
/// Like a scene load, every Awake of the new tree runs (depth first) after the whole tree is built.
/// </summary>
public sealed class Template
{
    private readonly Action<GameObject> _build;

    /// <summary>Makes a template; <paramref name="build"/> receives the new root (named <paramref name="name"/>) to fill.</summary>
    public Template(string name, Action<GameObject> build)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(build);
        Name = name;
        _build = build;
    }

    /// <summary>The name each clone's root gets.</summary>
    public string Name { get; }

    /// <summary>Builds a clone as a root of the current scene or as the last child of <paramref name="parent"/>.</summary>
    public GameObject Instantiate(GameObject? parent = null)
    {
        var lifecycle = GameLoop.Current.Lifecycle;
        lifecycle.BeginDeferredWake();
        GameObject root;
        try
        {
            root = new GameObject(Name, parent) { Template = this };
            _build(root);
        }
        finally
        {
            lifecycle.EndDeferredWake();
        }

        return root;
    }

    /// <summary>Builds a clone under <paramref name="parent"/> and returns its first <typeparamref name="T"/> (depth first, inactive included).</summary>
    public T Instantiate<T>(GameObject? parent = null)
        where T : class
    {
        var root = Instantiate(parent);
        return root.GetComponentInChildren<T>(includeInactive: true)
            ?? throw new InvalidOperationException($"The template '{Name}' has no {typeof(T).Name}.");
    }

    /// <inheritdoc/>
    public override string ToString() => $"Template({Name})";
}
