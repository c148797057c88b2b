/*
 * Records lifecycle calls for the ordering tests in this namespace. A test sets Log and Label in
 * the configuring callback of AddComponent, so that they are in place before Awake writes the
 * first entry. Probes given the same list interleave their entries, which makes the order across
 * objects visible.
 */
using Engine.Objects;

namespace Engine.Tests.Objects;

/// <summary>A component that writes every lifecycle call as "label.Step" to a shared log, and can run code at Awake or Start.</summary>
internal sealed class Probe : Component
{
    /// <summary>
    /// Starts as a private empty list, so a probe without a shared log can still write.
    /// </summary>
    public List<string> Log { get; set; } = [];

    public string Label { get; set; } = "?";

    public Action<Probe>? OnAwake { get; set; }

    public Action<Probe>? OnStart { get; set; }

    public Action<Probe>? OnUpdate { get; set; }

    public int Updates { get; private set; }

    protected internal override void Awake()
    {
        // Logged before the callback runs, so entries from objects the callback creates come after
        // this one.
        Log.Add($"{Label}.Awake");
        OnAwake?.Invoke(this);
    }

    protected internal override void OnEnable() => Log.Add($"{Label}.OnEnable");

    protected internal override void Start()
    {
        Log.Add($"{Label}.Start");
        OnStart?.Invoke(this);
    }

    protected internal override void Update()
    {
        Updates++;
        Log.Add($"{Label}.Update");
        OnUpdate?.Invoke(this);
    }

    protected internal override void OnDisable() => Log.Add($"{Label}.OnDisable");

    protected internal override void OnDestroy() => Log.Add($"{Label}.OnDestroy");

    /// <summary>
    /// A bool is formatted as "True" or "False", so the entry reads, for example, "R.Pause(True)";
    /// tests compare that exact text.
    /// </summary>
    protected internal override void OnApplicationPause(bool isPaused) => Log.Add($"{Label}.Pause({isPaused})");

    protected internal override void OnApplicationFocus(bool hasFocus) => Log.Add($"{Label}.Focus({hasFocus})");

    protected internal override void OnApplicationQuit() => Log.Add($"{Label}.Quit");
}
