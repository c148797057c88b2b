using Engine.Frame;
using Engine.Objects;
using TessaroApp.Game.Awards;
using TessaroApp.Game.Menu;
using TessaroApp.Shell.Audio;
using TessaroApp.Shell.Options;
using TessaroCore.Records;
using TessaroCore.Seeds;
using TessaroCore.Timing;

namespace TessaroApp.Shell.Startup;

/// <summary>
/// The component every scene carries once, beside its root manager. At every scene load it binds the scene's
/// dialog panel and sound player to the facades; the first one of the process runs the one-time start-up that
/// wires the application logic to the platform adapters; and it saves and restarts the background services
/// when the application is paused, resumed or quit.
/// </summary>
public sealed partial class ManagerBase : Component
{
    /// <summary>The scene's sound player; set in the scene.</summary>
    public SoundManager? SoundManager { get; set; }

    /// <summary>The scene's menu panel; set in the scene and only handed out here.</summary>
    public GameMenuController? GameMenuController { get; set; }

    /// <summary>The scene's award panel; set in the scene and only handed out here.</summary>
    public AwardPanelController? AwardPanelController { get; set; }

    /// <inheritdoc/>
    protected override void Awake()
    {
        BindDialogController();
        Sounds.SetSoundManager(SoundManager!);
        if (IsInitialized || s_isStartupRunning)
        {
            return;
        }

        s_isStartupRunning = true;
        Flow.Run(RunStartupAsync(), "start-up");
    }

    /// <inheritdoc/>
    protected override void Start()
    {
        // Full screen unless the navigation bar is always to be shown; written only when it differs.
        var screen = GameLoop.Current.Screen;
        var wanted = !PlatformSettings.Instance.IsAlwaysDisplayNavigationBar;
        if (screen.FullScreen != wanted)
        {
            screen.FullScreen = wanted;
        }
    }

    /// <inheritdoc/>
    protected override void OnApplicationPause(bool pauseStatus)
    {
        // Before the start-up has given the services their adapters there is nothing to stop or save.
        if (!IsInitialized)
        {
            return;
        }

        if (pauseStatus)
        {
            Flow.Run(SuspendAsync(), "pause");
        }
        else
        {
            PlayTimer.Start();
            SeedProvider.Restart();
        }
    }

    private static async Task SuspendAsync()
    {
        PlayTimer.Stop();
        await Record.SaveOnSuspendAsync();
        await SeedProvider.SaveOnSuspendAsync();
    }

    /// <summary>Binds the scene's dialog panel to the dialog facade; supplied with the dialog panel.</summary>
    partial void BindDialogController();
}
