/*
 * Checks what a start of the application does to the stored settings, the services and the first
 * scene, for a fresh installation, a next start and an update. Tests that need several starts call
 * StartApplication, change settings, let a frame pass where noted, then call RestartProcess and
 * start again on the same data. ManagerBase holds the outcome in static members:
 * IsFirstTimeStartup tells whether the patch ran, and WaitInitializeAsync releases those waiting
 * for the start to finish. The later tests load further scenes and check what each scene start
 * sets anew.
 */
using Engine.Frame;
using TessaroApp.Shell.Audio;
using TessaroApp.Shell.Common;
using TessaroApp.Shell.Options;
using TessaroApp.Shell.Scenes;
using TessaroApp.Shell.Startup;
using TessaroCore.Options;
using TessaroCore.Ports;
using TessaroCore.Records;
using TessaroCore.Seeds;
using TessaroCore.Tools;
using TessaroOnline.Db;
using Record = TessaroCore.Records.Record;

namespace TessaroApp.Tests.Startup;

public sealed class StartupTests : ShellTestBase
{
    [Fact]
    public void First_start_of_a_fresh_installation_runs_the_patch_and_stores_the_version()
    {
        StartApplication();

        Assert.True(ManagerBase.IsFirstTimeStartup);
        Assert.Equal(AssistType.Medium, Settings.AssistType);
        Assert.True(Settings.IsShowRemovablePairCount);
        // The release note version is set along with the patch, so a new player's stored value
        // equals the running version.
        Assert.Equal(TessaroApplication.Version, PlatformSettings.Instance.LastShowReleaseNoteVersion);
        Assert.Equal(TessaroApplication.Version, Settings.Version);
        Assert.True(Record.IsInitialized);
        Assert.True(SeedProvider.IsInitialized);
        Assert.Equal(Tools.AvailableStageSizes, SeedProvider.AvailableStageSizes);
    }

    [Fact]
    public void Next_start_of_the_same_version_keeps_the_users_choices()
    {
        StartApplication();
        // Both values differ from those the first start set, Medium and true, so a patch that ran
        // again would show.
        Settings.AssistType = AssistType.Strong;
        Settings.IsShowRemovablePairCount = false;
        // Changed settings are written as frames run, so one passes before the restart reads them
        // back.
        Finish(Frames.NextFrame());

        RestartProcess();
        StartApplication();

        Assert.False(ManagerBase.IsFirstTimeStartup);
        Assert.Equal(AssistType.Strong, Settings.AssistType);
        Assert.False(Settings.IsShowRemovablePairCount);
        Assert.Equal(TessaroApplication.Version, Settings.Version);
    }

    [Fact]
    public void First_start_next_start_and_an_update_from_an_old_version_in_turn_on_one_installation()
    {
        StartApplication();
        Assert.True(ManagerBase.IsFirstTimeStartup);
        Settings.AssistType = AssistType.Strong;
        Finish(Frames.NextFrame());

        RestartProcess();
        StartApplication();
        Assert.False(ManagerBase.IsFirstTimeStartup);
        Assert.Equal(AssistType.Strong, Settings.AssistType);

        // An older version of the application ran on this installation in between.
        Settings.Version = "0.8.5";
        Finish(Frames.NextFrame());
        RestartProcess();
        StartApplication();
        // An older stored version brings the patch back, and it replaces the player's Strong with
        // Medium.
        Assert.True(ManagerBase.IsFirstTimeStartup);
        Assert.Equal(AssistType.Medium, Settings.AssistType);
        Assert.Equal(TessaroApplication.Version, Settings.Version);
    }

    /// <summary>
    /// The limit itself is not older: 0.9 keeps the settings, and only 0.8.5 is patched.
    /// </summary>
    [Theory]
    [InlineData("0.8.5", true)]
    [InlineData("0.9", false)]
    [InlineData("0.9.1", false)]
    public void An_update_runs_the_patch_only_from_versions_older_than_0_9(string oldVersion, bool patchRuns)
    {
        // Each value is stored as a text that itself holds JSON, hence the double escaping: for
        // 0.8.5 the file reads "Version":"\"0.8.5\"". AssistType 3 is Strong, as the rows without
        // a patch show.
        File.WriteAllText(DataFile("preferences.json"),
            $"{{\"Version\":\"\\\"{oldVersion}\\\"\",\"AssistType\":\"3\",\"LastShowReleaseNoteVersion\":\"\\\"{oldVersion}\\\"\"}}");

        StartApplication();

        Assert.Equal(patchRuns, ManagerBase.IsFirstTimeStartup);
        Assert.Equal(patchRuns ? AssistType.Medium : AssistType.Strong, Settings.AssistType);
        // Without the patch the release note version stays at the old one, while Settings.Version
        // moves to the running version in each case.
        Assert.Equal(patchRuns ? TessaroApplication.Version : oldVersion, PlatformSettings.Instance.LastShowReleaseNoteVersion);
        Assert.Equal(TessaroApplication.Version, Settings.Version);
    }

    [Fact]
    public void Waiters_are_released_together_after_the_start_up_is_marked_done()
    {
        // The loop is only configured here, not run to the end of the start, so both waiters begin
        // to wait while it is still open.
        TessaroApplication.Configure(StartLoop().Loop);
        var seenByWaiters = new List<bool>();
        var first = WaitAndRecord(seenByWaiters);
        var second = WaitAndRecord(seenByWaiters);
        Assert.False(first.IsCompleted);

        Finish(Task.WhenAll(first, second));

        // Each waiter read IsInitialized right after its release, so two true values show that the
        // flag was set first.
        Assert.Equal([true, true], seenByWaiters);
        // A caller that comes after the start gets a completed task and does not wait.
        Assert.True(ManagerBase.WaitInitializeAsync().IsCompleted);
    }

    [Fact]
    public void The_start_up_wires_every_service_and_both_debug_flags_agree_and_the_released_tables_are_used_in_every_build()
    {
        StartApplication();

        Assert.True(ResourceExtensions.IsInitialized);
        Assert.Equal(TsTools.IsDebug, Tools.IsDebug);
        Assert.Equal("master_", ((OnlineDb)OnlineDbProvider.GetOnlineDb()).DataBasePrefix);
        // Each call makes a new adapter, so callers share no instance.
        Assert.NotSame(UserDataAdapterProvider.GetUserDataAdapter(), UserDataAdapterProvider.GetUserDataAdapter());
        Assert.False(Run.Loop.Tweens.DefaultAutoPlay);
    }

    [Fact]
    public void Every_scene_is_registered_by_name_and_a_later_load_only_rebinds_the_facades()
    {
        StartApplication();
        // Scenes are registered under their enum names. A value added to Scene without a
        // registration fails here, with its name as the message.
        foreach (var scene in Enum.GetValues<Scene>())
        {
            Assert.True(Run.Scenes.IsRegistered(scene.ToString()), scene.ToString());
        }

        // Kept to show that the facade moves on to the new scene's own sound manager.
        var titleSounds = Sounds.SoundManager;
        Run.LoadScene(nameof(Scene.Game));

        Assert.Equal(nameof(Scene.Game), Run.Scenes.ActiveScene.Name);
        Assert.NotNull(Run.Scenes.ActiveScene.FindComponent<ManagerBase>());
        Assert.NotSame(titleSounds, Sounds.SoundManager);
        Assert.Same(Run.Scenes.ActiveScene.FindComponent<SoundManager>(), Sounds.SoundManager);
        // Still true after the second load: the start-up has not run again, since it would have
        // found the current version stored.
        Assert.True(ManagerBase.IsFirstTimeStartup);
    }

    /// <summary>
    /// The last row starts in full screen, which shows that the setting switches it off and does
    /// not merely leave it alone.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(true, true, false)]
    public void A_scene_start_asks_for_full_screen_unless_the_navigation_bar_is_always_shown(bool alwaysShowBar, bool fullScreenBefore, bool fullScreenAfter)
    {
        StartApplication();
        PlatformSettings.Instance.IsAlwaysDisplayNavigationBar = alwaysShowBar;
        Run.Loop.Screen.FullScreen = fullScreenBefore;

        Run.LoadScene(nameof(Scene.Settings));

        Assert.Equal(fullScreenAfter, Run.Loop.Screen.FullScreen);
    }

    [Theory]
    [InlineData("", null)]
    [InlineData("master_", null)]
    [InlineData("test_", "Online: test tables (\"test_\"), not the published game's")]
    public void A_scene_on_other_tables_than_the_released_ones_says_so_in_a_corner(string prefix, string? mark)
    {
        StartApplication();
        // Set before the load, because the mark belongs to the scene built next.
        TessaroCore.Options.Settings.OnlineTablePrefix = prefix;

        Run.LoadScene(nameof(Scene.Settings));
        Run.Step();

        // Where null is expected, the test passes if the mark object or its text component is
        // missing; a component with an empty text would fail.
        var shown = Run.Scenes.ActiveScene.FindObject("TestTablesMark")?.GetComponentInChildren<Engine.UI.Text>();
        Assert.Equal(mark, shown?.Content);
    }

    [Fact]
    public void The_first_scene_of_a_start_on_the_test_tables_says_so_once_the_settings_are_read_and_keeps_its_fade()
    {
        StartApplication();
        // The prefix has to survive the restart, so the second start learns it only by reading the
        // stored settings.
        TessaroCore.Options.Settings.OnlineTablePrefix = "test_";
        RestartProcess();

        StartApplication();
        // The first scene can exist before the settings are read, so the mark is awaited until it
        // has some text.
        Assert.True(PumpUntil(() => Run.Scenes.ActiveScene.FindObject("TestTablesMark")?.GetComponentInChildren<Engine.UI.Text>() is { Content.Length: > 0 }));
        Assert.StartsWith("Online: test tables (\"test_\")", Run.Scenes.ActiveScene.FindObject("TestTablesMark")!.GetComponentInChildren<Engine.UI.Text>()!.Content);
        // The mark must not cost the scene its fade controller.
        Assert.NotNull(FadeController.Instance);
    }

    /// <summary>
    /// Runs up to its await before returning, so the caller knows that the wait has begun.
    /// </summary>
    private static async Task WaitAndRecord(List<bool> seen)
    {
        await ManagerBase.WaitInitializeAsync();
        seen.Add(ManagerBase.IsInitialized);
    }
}
