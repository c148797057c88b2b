using Engine.Frame;

namespace Engine.Objects;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. The engine calls the lifecycle methods in one fixed order:
/// <see cref="Awake"/> once at the object's first activation (within a scene load or template build, every Awake runs
/// before any Start), <see cref="OnEnable"/> whenever the component becomes active and enabled, <see cref="Start"/>
/// once before its first <see cref="Update"/>, then <see cref="Update"/> and <see cref="LateUpdate"/> every frame,
/// <see cref="OnDisable"/> when it stops being active and enabled, and <see cref="OnDestroy"/> at the end of the frame
/// it was destroyed in. Application pause, focus and quit reach every live component that has woken.
/// </summary>
/// <remarks>
/// Derived classes in other assemblies override the lifecycle methods as <c>protected override</c>; inside the engine
/// assembly they are <c>protected internal override</c>. A method that throws is reported and the loop goes on.
/// </remarks>
public abstract class Component
{
    private GameObject? _gameObject;
    private bool _enabled = true;
    private bool _isEnabledCalled;
    private List<IDisposable>? _ownedDisposables;

    /// <summary>The object the component is on.</summary>
    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("The component is not attached to an object.");

    /// <summary>The object's placement.</summary>
    public Transform Transform => GameObject.Transform;

    /// <summary>The object's name.</summary>
    public string Name => GameObject.Name;

    /// <summary>Whether the component is switched on; a disabled component gets no Start or Update.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            _gameObject?.Loop.Lifecycle.MarkChanged();
            if (value)
            {
                if (HasAwoken && GameObject.ActiveInHierarchy)
                {
                    WakeIfReady();
                }
            }
            else
            {
                SleepIfEnabled();
            }
        }
    }

    /// <summary>Whether the component is enabled and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && _gameObject is { ActiveInHierarchy: true } && !IsDestroyed;

    /// <summary>Whether <see cref="Awake"/> has run.</summary>
    public bool HasAwoken { get; private set; }

    /// <summary>Whether <see cref="Start"/> has run.</summary>
    public bool HasStarted { get; private set; }

    /// <summary>Whether the component was destroyed.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Whether the component and its object are neither destroyed nor marked for destruction.</summary>
    public bool IsAlive => !IsDestroyed && !_isDestroyPending && _gameObject is { IsAlive: true };

    private bool _isDestroyPending;

    /// <summary>The first component of the object that is a <typeparamref name="T"/>, or null.</summary>
    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    /// <summary>The first <typeparamref name="T"/> on the object or its descendants.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>The first <typeparamref name="T"/> on the object or its ancestors.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInParent<T>(includeInactive);

    /// <summary>Removes this component at the end of the frame (OnDisable when enabled, then OnDestroy).</summary>
    public void Destroy()
    {
        if (IsDestroyed || _isDestroyPending)
        {
            return;
        }

        _isDestroyPending = true;
        GameObject.Loop.Lifecycle.QueueDestroy(this);
    }

    /// <summary>Disposes <paramref name="disposable"/> when this component is destroyed (at once when it already was).</summary>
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

    /// <inheritdoc/>
    public override string ToString() => $"{GetType().Name}({_gameObject?.Name})";

    /// <summary>Called once, when the object is first active (after the whole scene or template was built).</summary>
    protected internal virtual void Awake()
    {
    }

    /// <summary>Called each time the component becomes active and enabled.</summary>
    protected internal virtual void OnEnable()
    {
    }

    /// <summary>Called once, before the component's first Update.</summary>
    protected internal virtual void Start()
    {
    }

    /// <summary>Called every frame while active and enabled.</summary>
    protected internal virtual void Update()
    {
    }

    /// <summary>Called every frame after all Updates and the tweens.</summary>
    protected internal virtual void LateUpdate()
    {
    }

    /// <summary>Called each time the component stops being active and enabled.</summary>
    protected internal virtual void OnDisable()
    {
    }

    /// <summary>Called once when the component or its object is destroyed, if it had woken.</summary>
    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>Called when the application is paused (true) or resumed (false).</summary>
    protected internal virtual void OnApplicationPause(bool isPaused)
    {
    }

    /// <summary>Called when the application gains (true) or loses (false) the focus; never at start-up.</summary>
    protected internal virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    /// <summary>Called when the application quits, before the quit handlers finish.</summary>
    protected internal virtual void OnApplicationQuit()
    {
    }

    internal void Attach(GameObject owner)
    {
        if (_gameObject is not null)
        {
            throw new InvalidOperationException("The component is already attached to an object.");
        }

        _gameObject = owner;
    }

    /// <summary>Awake when not yet, then OnEnable when enabled and not yet enabled.</summary>
    internal void WakeIfReady()
    {
        if (IsDestroyed)
        {
            return;
        }

        if (!HasAwoken)
        {
            HasAwoken = true;
            Invoke(static c => c.Awake(), nameof(Awake));
        }

        if (_enabled && !_isEnabledCalled && !IsDestroyed && GameObject.ActiveInHierarchy)
        {
            _isEnabledCalled = true;
            if (!HasStarted)
            {
                GameObject.Loop.Lifecycle.QueueStart(this);
            }

            Invoke(static c => c.OnEnable(), nameof(OnEnable));
        }
    }

    internal void SleepIfEnabled()
    {
        if (_isEnabledCalled)
        {
            _isEnabledCalled = false;
            Invoke(static c => c.OnDisable(), nameof(OnDisable));
        }
    }

    /// <summary>The component's place in the scene order when the frame loop's lists were last made.</summary>
    internal int TreeIndex { get; set; }

    /// <summary>Whether the component waits in the frame loop's queue of starts.</summary>
    internal bool IsQueuedForStart { get; set; }

    /// <summary>Whether the frame loop should start this component now.</summary>
    internal bool NeedsStart => !HasStarted && HasAwoken && _isEnabledCalled && !IsDestroyed;

    /// <summary>Whether the frame loop should update this component now.</summary>
    internal bool NeedsUpdate => HasStarted && _isEnabledCalled && !IsDestroyed;

    internal void RunStart()
    {
        HasStarted = true;
        Invoke(static c => c.Start(), nameof(Start));
    }

    // Static lambdas, not method groups: a method group makes a new delegate at every call, and these run every frame.
    internal void RunUpdate() => Invoke(static c => c.Update(), nameof(Update));

    internal void RunLateUpdate() => Invoke(static c => c.LateUpdate(), nameof(LateUpdate));

    internal void RunPause(bool isPaused) => Invoke(c => c.OnApplicationPause(isPaused), nameof(OnApplicationPause));

    internal void RunFocus(bool hasFocus) => Invoke(c => c.OnApplicationFocus(hasFocus), nameof(OnApplicationFocus));

    internal void RunQuit() => Invoke(static c => c.OnApplicationQuit(), nameof(OnApplicationQuit));

    /// <summary>Runs OnDisable and OnDestroy as due and leaves the object; used at the end of the frame.</summary>
    internal void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }

        _isDestroyPending = true;
        SleepIfEnabled();
        IsDestroyed = true;
        if (HasAwoken)
        {
            Invoke(static c => c.OnDestroy(), nameof(OnDestroy));
        }

        if (_ownedDisposables is { } owned)
        {
            _ownedDisposables = null;
            foreach (var disposable in owned)
            {
                try
                {
                    disposable.Dispose();
                }
                catch (Exception e)
                {
                    ErrorReport.Report(e, $"disposal owned by {this}");
                }
            }
        }

        _gameObject?.RemoveComponent(this);
    }

    private void Invoke(Action<Component> step, string stepName)
    {
        try
        {
            step(this);
        }
        catch (Exception e)
        {
            ErrorReport.Report(e, $"{stepName} of {this}");
        }
    }
}
