using System.Collections.Concurrent;

namespace Engine.Objects;

/// <summary>
/// Application resources by path: templates, textures, sprites, clips, anything the app registers at start-up.
/// A resource registered with a loader is made at its first <see cref="Load{T}"/> and then shared.
/// Process-wide; tests clear it with <see cref="Reset"/>.
/// </summary>
public static class Resources
{
    private static readonly ConcurrentDictionary<string, Lazy<object>> s_entries = new(StringComparer.Ordinal);

    /// <summary>Registers a ready resource under a path, replacing any earlier one.</summary>
    public static void Register(string path, object resource)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(resource);
        s_entries[path] = new Lazy<object>(resource);
    }

    /// <summary>Registers a resource made by <paramref name="loader"/> at its first load, replacing any earlier one.</summary>
    public static void Register<T>(string path, Func<T> loader)
        where T : class
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(loader);
        s_entries[path] = new Lazy<object>(() => loader(), LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>Registers a template under a path.</summary>
    public static void RegisterTemplate(string path, Template template) => Register(path, template);

    /// <summary>The resource at a path when it is a <typeparamref name="T"/>; null when there is none or it is of another kind.</summary>
    public static T? Load<T>(string path)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(path);
        return s_entries.TryGetValue(path, out var entry) ? entry.Value as T : null;
    }

    /// <summary>The template at a path; a missing one throws <see cref="KeyNotFoundException"/>.</summary>
    public static Template LoadTemplate(string path) =>
        Load<Template>(path) ?? throw new KeyNotFoundException($"No template is registered at '{path}'.");

    /// <summary>Whether something is registered at a path.</summary>
    public static bool Contains(string path) => s_entries.ContainsKey(path);

    /// <summary>Forgets every registration; for tests.</summary>
    internal static void Reset() => s_entries.Clear();
}
