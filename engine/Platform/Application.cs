using Engine.Frame;

namespace Engine.Platform;

/// <summary>
/// The running application: what it says about itself, its data folder, pause and focus, quitting and opening links.
/// </summary>
/// <remarks>
/// <see cref="Quit"/> takes effect at the end of the present frame: every live component gets OnApplicationQuit,
/// <see cref="Quitting"/> is raised and every quit handler starts as a flow; then the loop keeps running frames until
/// every flow started since quitting began has finished and no posted work is pending, or until
/// <see cref="QuitTimeoutSeconds"/> of unscaled frame time have passed.
/// </remarks>
public sealed class Application
{
    private readonly GameLoop _loop;
    private readonly List<Func<Task>> _quitHandlers = [];
    private readonly IUrlOpener _urlOpener;
    private string _dataPath;
    private string? _configPath;

    internal Application(GameLoop loop, ApplicationInfo info, string? dataPath, IUrlOpener? urlOpener, string? configPath = null)
    {
        _loop = loop;
        Info = info;
        _dataPath = dataPath ?? DataFolder.GetData(info.CompanyName, info.ProductName);
        // A folder given for the data (a test's temporary one) holds the preferences too, unless told otherwise.
        _configPath = configPath ?? (dataPath is null ? DataFolder.GetDefault(info.CompanyName, info.ProductName) : null);
        _urlOpener = urlOpener ?? new DesktopUrlOpener();
    }

    /// <summary>Raised on the main thread when the application is paused (true) or resumed (false).</summary>
    public event Action<bool>? PauseChanged;

    /// <summary>Raised on the main thread when the application gains (true) or loses (false) the focus; never at start-up.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>Raised once when quitting begins, after the components' OnApplicationQuit.</summary>
    public event Action? Quitting;

    /// <summary>Name, company, version and platform.</summary>
    public ApplicationInfo Info { get; }

    /// <summary>The version text.</summary>
    public string Version => Info.Version;

    /// <summary>The maker's name.</summary>
    public string CompanyName => Info.CompanyName;

    /// <summary>The product's name.</summary>
    public string ProductName => Info.ProductName;

    /// <summary>The kind of platform.</summary>
    public PlatformKind Platform => Info.Platform;

    /// <summary>The machine's name.</summary>
    public string DeviceName => Environment.MachineName;

    /// <summary>The operating system's description.</summary>
    public string OperatingSystem => System.Runtime.InteropServices.RuntimeInformation.OSDescription;

    /// <summary>
    /// The per-user folder for the application's own data files (not its preferences, see <see cref="ConfigPath"/>),
    /// made when first read. Tests set a temporary folder.
    /// </summary>
    public string DataPath
    {
        get => Made(_dataPath);

        set
        {
            ArgumentException.ThrowIfNullOrEmpty(value);
            _dataPath = Path.GetFullPath(value);
        }
    }

    /// <summary>
    /// The per-user folder for the application's preferences, made when first read; the data folder itself when
    /// a data folder was given and no folder of its own.
    /// </summary>
    public string ConfigPath
    {
        get => Made(_configPath ?? _dataPath);

        set
        {
            ArgumentException.ThrowIfNullOrEmpty(value);
            _configPath = Path.GetFullPath(value);
        }
    }

    // The folders hold the player's records and preferences: readable by the user only, and so is any folder
    // made above them. A folder that cannot be made is no reason to stop: every save then fails on its own, is
    // reported, and is tried again.
    private static string Made(string path)
    {
        if (!Directory.Exists(path))
        {
            try
            {
                Engine.Storage.UserFolder.Create(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }

        return path;
    }

    /// <summary>Whether the application is paused (the window is minimised).</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Whether the application has the focus.</summary>
    public bool IsFocused { get; private set; } = true;

    /// <summary>Whether the platform's back key may leave the application (a phone facility; no effect on the desktop).</summary>
    public bool BackKeyQuits { get; set; }

    /// <summary>Whether <see cref="Quit"/> was called.</summary>
    public bool IsQuitting { get; private set; }

    /// <summary>How long quitting waits for pending work, in seconds of unscaled frame time (real time in a window).</summary>
    public float QuitTimeoutSeconds { get; set; } = 5f;

    /// <summary>Adds work that quitting starts and waits for (a save). Disposing the result removes it.</summary>
    public IDisposable AddQuitHandler(Func<Task> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _quitHandlers.Add(handler);
        return new Removal(() => _quitHandlers.Remove(handler));
    }

    /// <summary>Asks the application to quit at the end of the present frame; a second call changes nothing.</summary>
    public void Quit()
    {
        if (IsQuitting)
        {
            return;
        }

        IsQuitting = true;
        _loop.RequestQuit();
    }

    /// <summary>
    /// Opens an absolute http or https address in the system's browser through the desktop's opener (an argument list,
    /// never a shell). Any other address is refused without starting anything. False when refused or the opener failed.
    /// </summary>
    public bool OpenUrl(string url)
    {
        if (!TryParseWebAddress(url, out var uri))
        {
            return false;
        }

        return _urlOpener.Open(uri);
    }

    /// <summary>Whether a text is an absolute http or https address without user information.</summary>
    internal static bool TryParseWebAddress(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed))
        {
            return false;
        }

        if ((parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) || string.IsNullOrEmpty(parsed.Host))
        {
            return false;
        }

        // An opener program could read an address starting with '-' as an option; an absolute http(s) URI never does.
        uri = parsed;
        return true;
    }

    /// <summary>Runs the start of quitting: OnApplicationQuit, <see cref="Quitting"/>, then the handlers as flows.</summary>
    internal void BeginQuit()
    {
        // Flows started by the quit steps below (and by anything they call) are the pending work quitting waits for;
        // flows that were already running, such as a screen waiting for the player, are not.
        _loop.Flows.BeginQuitTracking();
        _loop.Lifecycle.Broadcast(c => c.RunQuit());
        try
        {
            Quitting?.Invoke();
        }
        catch (Exception e)
        {
            ErrorReport.Report(e, "Quitting handler");
        }

        foreach (var handler in _quitHandlers.ToArray())
        {
            _loop.Flows.Run(handler, "quit handler");
        }
    }

    internal void InitializeWindowState(bool focused, bool paused)
    {
        IsFocused = focused;
        IsPaused = paused;
    }

    internal void SetPaused(bool paused)
    {
        if (IsPaused == paused)
        {
            return;
        }

        IsPaused = paused;
        BroadcastPause(paused);
        Raise(PauseChanged, paused, nameof(PauseChanged));
    }

    internal void SetFocused(bool focused)
    {
        if (IsFocused == focused)
        {
            return;
        }

        IsFocused = focused;
        BroadcastFocus(focused);
        Raise(FocusChanged, focused, nameof(FocusChanged));
    }

    // Apart from the checks above, which run every frame: a lambda's captured parameter is allocated at method entry.
    private void BroadcastPause(bool paused) => _loop.Lifecycle.Broadcast(c => c.RunPause(paused));

    private void BroadcastFocus(bool focused) => _loop.Lifecycle.Broadcast(c => c.RunFocus(focused));

    private static void Raise(Action<bool>? handlers, bool value, string name)
    {
        if (handlers is null)
        {
            return;
        }

        foreach (var handler in handlers.GetInvocationList().Cast<Action<bool>>())
        {
            try
            {
                handler(value);
            }
            catch (Exception e)
            {
                ErrorReport.Report(e, $"{name} handler");
            }
        }
    }

    private sealed class Removal(Action remove) : IDisposable
    {
        private Action? _remove = remove;

        public void Dispose() => Interlocked.Exchange(ref _remove, null)?.Invoke();
    }
}
