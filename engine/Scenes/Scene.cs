using Engine.Objects;

namespace Engine.Scenes;

/// <summary>A loaded set of root objects under one name.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = [];

    internal Scene(string name, bool isKept = false)
    {
        Name = name;
        IsKeptScene = isKept;
        IsLoaded = true;
    }

    /// <summary>The name the scene was registered under.</summary>
    public string Name { get; }

    /// <summary>Whether this is the scene of objects kept across loads.</summary>
    public bool IsKeptScene { get; }

    /// <summary>Whether the scene is still loaded.</summary>
    public bool IsLoaded { get; internal set; }

    /// <summary>The root objects in their order.</summary>
    public IReadOnlyList<GameObject> RootObjects => _roots;

    /// <summary>The first <typeparamref name="T"/> in the scene, depth first in root order.</summary>
    public T? FindComponent<T>(bool includeInactive = false)
        where T : class
    {
        foreach (var root in _roots)
        {
            if (root.GetComponentInChildren<T>(includeInactive) is T found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every <typeparamref name="T"/> in the scene, depth first in root order.</summary>
    public T[] FindComponents<T>(bool includeInactive = false)
        where T : class => _roots.SelectMany(r => r.GetComponentsInChildren<T>(includeInactive)).ToArray();

    /// <summary>The first object with the name, depth first in root order, or null.</summary>
    public GameObject? FindObject(string name)
    {
        var all = new List<GameObject>();
        foreach (var root in _roots)
        {
            root.CollectSubtree(all);
        }

        return all.FirstOrDefault(o => o.Name == name);
    }

    /// <inheritdoc/>
    public override string ToString() => $"Scene({Name})";

    internal void AddRoot(GameObject root) => _roots.Add(root);

    internal void RemoveRoot(GameObject root) => _roots.Remove(root);

    internal int IndexOfRoot(GameObject root) => _roots.IndexOf(root);

    internal void MoveRoot(GameObject root, int index)
    {
        _roots.Remove(root);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), root);
    }
}
