namespace TessaroServer.Protocol;

/// <summary>A script: its reply text for a request that passed the common checks.</summary>
public delegate Task<string> ScriptHandler(ScriptContext context);

/// <summary>The scripts the server answers, by name (for example "registerPlayer.php").</summary>
public sealed class ScriptRegistry
{
    private readonly Dictionary<string, ScriptHandler> _scripts = new(StringComparer.Ordinal);

    public void Register(string name, ScriptHandler handler)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(handler);
        if (!_scripts.TryAdd(name, handler))
        {
            throw new ArgumentException("script " + name + " is registered twice", nameof(name));
        }
    }

    public bool TryGet(string name, out ScriptHandler handler) => _scripts.TryGetValue(name, out handler!);

    public IEnumerable<string> Names => _scripts.Keys;
}
