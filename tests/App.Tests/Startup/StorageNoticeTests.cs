/*
 * Checks which storage problems the player is told about, and that the game runs on meanwhile.
 * Each test prepares the folder or file before StartApplication, since the preferences are read
 * and first written during the start, then waits for StorageNotice.Told and reads the text of the
 * open dialog. Unwritable folders are imitated by a plain file standing where a parent folder
 * should be.
 */
using TessaroApp.Shell.Adapters;
using TessaroApp.Shell.Startup;
using DialogFacade = TessaroApp.Shell.Dialogs.Dialogs;

namespace TessaroApp.Tests.Startup;

public sealed class StorageNoticeTests : ShellTestBase
{
    [Fact]
    public void A_partly_damaged_preferences_file_keeps_its_sound_settings_and_the_player_is_told_where_the_copy_is()
    {
        // One entry is not a text; the other is a sound setting away from its default.
        File.WriteAllText(DataFile("preferences.json"), "{\"IsShowDifficulty\":\"false\",\"Broken\":1}");

        StartApplication();

        Assert.True(PumpUntil(() => StorageNotice.Told.Count > 0), "no notice was shown");
        var dialog = DialogFacade.DialogController!;
        Assert.Equal([StorageNotice.DamagedPreferences], StorageNotice.Told);
        // The store keeps the path of the damaged file's copy; the message must name it and the
        // copy must exist.
        var kept = PlatformStorage.Store.DamagedFileKeptAs!;
        Assert.Contains(kept, dialog.Message!.Content, StringComparison.Ordinal);
        Assert.True(File.Exists(kept));
        // The readable entry was taken over from the damaged file, while the entry that is not a
        // text was dropped.
        Assert.False(TessaroCore.Options.Settings.IsShowDifficulty);
        Assert.False(PlatformStorage.Store.HasKey("Broken"));
    }

    [Fact]
    public void An_unwritable_data_folder_is_told_once_the_game_runs_on_and_the_saves_are_retried()
    {
        // Nothing can be made where a file stands in the way, whoever runs the test.
        var blocker = DataFile("blocker");
        File.WriteAllText(blocker, "");
        var folder = Path.Combine(blocker, "Tessaro");

        StartApplication(folder);

        Assert.True(PumpUntil(() => StorageNotice.Told.Count > 0), "no notice was shown");
        Assert.Equal([StorageNotice.UnwritableDataFolder], StorageNotice.Told);
        Assert.Contains(folder, DialogFacade.DialogController!.Message!.Content, StringComparison.Ordinal);
        // What could not be written stays marked as unsaved, so later frames try again.
        Assert.True(PlatformStorage.Store.IsDirty);
        // Thirty more frames with the folder still blocked must neither stop the loop nor repeat
        // the notice.
        Run.Step(30);
        Assert.True(Run.Loop.IsRunning);
        Assert.Single(StorageNotice.Told);

        // Once the folder can be made, the next frame's save succeeds without being asked.
        File.Delete(blocker);
        Run.Step(2);
        Assert.False(PlatformStorage.Store.IsDirty);
        // The folder did not exist before, so the retried save also had to create it.
        Assert.Contains("\"Version\"", File.ReadAllText(Path.Combine(folder, "preferences.json")));
    }

    [Fact]
    public void An_unwritable_configuration_folder_is_named_in_the_notice_not_the_data_folder()
    {
        var blocker = DataFile("blocker");
        File.WriteAllText(blocker, "");
        var configFolder = Path.Combine(blocker, "Tessaro");
        var dataFolder = Path.Combine(DataFolder, "data");
        // Window and application settings come from the normal options, so only the configuration
        // path differs from an ordinary start.
        var options = TessaroApplication.CreateLoopOptions(dataFolder);

        StartApplication(new Engine.Frame.GameLoopOptions
        {
            Window = options.Window,
            Application = options.Application,
            DataPath = dataFolder,
            ConfigPath = configFolder,
        });

        Assert.True(PumpUntil(() => StorageNotice.Told.Count > 0), "no notice was shown");
        // The kind of notice is the same as for the data folder; only the path in the message
        // tells the two apart.
        Assert.Equal([StorageNotice.UnwritableDataFolder], StorageNotice.Told);
        var message = DialogFacade.DialogController!.Message!.Content;
        Assert.Contains(configFolder, message, StringComparison.Ordinal);
        // Neither path contains the other, so finding one in the message cannot stand for both.
        Assert.DoesNotContain(dataFolder, message, StringComparison.Ordinal);
    }

    [Fact]
    public void Sound_files_give_no_notice()
    {
        StartApplication();
        // The absence of a notice cannot be awaited, so frames are run to give one time to appear.
        Run.Step(30);

        Assert.Empty(StorageNotice.Told);
    }
}
