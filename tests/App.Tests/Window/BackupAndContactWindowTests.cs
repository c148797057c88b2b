/*
 * Plays through backup, restore, backup check and contact message in one real window, with real
 * key and pointer input and a game server running in the same process. The steps share one data
 * folder and depend on their order: Restore writes the backup file and points the picker at its
 * folder, CheckInPortrait opens that same file, and SendContactMessage sends under the player
 * number that Restore put in place. The window work runs on its own thread through AppWindow,
 * while the test thread starts the server, waits, reads the server's database and cleans up.
 * TypeInto, HoldKey and Finish step the loop while they wait, so the game keeps running.
 */
using Engine.UI;
using Microsoft.Data.Sqlite;
using TessaroApp.Online;
using TessaroApp.Shell.Dialogs;
using TessaroApp.Shell.FilePicker;
using TessaroApp.Shell.Scenes;
using TessaroApp.Shell.Startup;
using TessaroCore.Data;
using TessaroCore.Ports;
using TessaroOnline.Backup;
using TessaroOnline.Contact;
using TessaroOnline.Db;
using TessaroOnline.Login;
using TessaroServer.Hosting;
using VarnokPuzzle.Board;
using DialogFacade = TessaroApp.Shell.Dialogs.Dialogs;
using Record = TessaroCore.Records.Record;

namespace TessaroApp.Tests.Window;

[Trait("Category", "Window")]
public sealed class BackupAndContactWindowTests : ShellTestBase
{
    /// <summary>
    /// These X keysyms stand for keys without a printable character. A character key such as 'v'
    /// needs no constant, because its character code is passed as the keysym.
    /// </summary>
    private const ulong ControlKeysym = 0xffe3;
    private const ulong ReturnKeysym = 0xff0d;

    /// <summary>
    /// The picker override and the contact form's state are static and would outlive this test, so
    /// they are cleared before the base class tears down the rest.
    /// </summary>
    public override void Dispose()
    {
        PlatformFilePicker.Override = null;
        ContactForm.ResetForTests();
        base.Dispose();
    }

    [SkippableFact]
    public void The_backup_dialog_backs_up_restores_through_the_in_window_chooser_and_checks_and_the_contact_form_reaches_the_server()
    {
        Skip.IfNot(VirtualDisplayInput.IsVirtualDisplay, "sends real X input: only on a virtual display made by xvfb-run.");
        var backups = Path.Combine(DataFolder, "my backups");
        var exports = Path.Combine(DataFolder, "exports");
        Directory.CreateDirectory(backups);
        Directory.CreateDirectory(exports);
        // The override has to be set before the application is configured on the window thread,
        // since Restore later casts the dialog's picker to InWindowFilePicker. Its first folder is
        // where BackUp expects the exported file.
        PlatformFilePicker.Override = chooser => new InWindowFilePicker(chooser) { Folder = exports };
        var serverFolder = Directory.CreateTempSubdirectory("tessaro-window-server-").FullName;
        var database = Path.Combine(serverFolder, "tessaro.db");
        // Port 0 lets the system choose a free port, so the client's endpoint is taken from
        // server.BaseUrl once the server runs. Pooling is off so that a closed connection does not
        // keep the database file open, which could block deleting the folder.
        var server = TessaroServerHost.StartAsync(new ServerOptions
        {
            ListenUrl = "http://127.0.0.1:0",
            ConnectionString = "Data Source=" + database + ";Pooling=False",
        }).GetAwaiter().GetResult();
        try
        {
            AppWindow.RunOnWindowThread(() =>
            {
                using var window = new AppWindow(DataFolder);
                TessaroApplication.Configure(window.Loop);
                Assert.True(window.StepUntil(() => ManagerBase.IsInitialized), "the start-up did not finish");
                OnlineDb.UseEndpoint(new OnlineDbEndpoint(server.BaseUrl));
                Finish(window, Record.AddClearRecordAsync(StageSize.L14_6, Difficulty.Easy, 61_000));
                // Player 5 is the identity before the restore. Restore must replace it with 9, and
                // the contact message is later expected to carry "No:9".
                NetworkLogin.Instance.RestorePlayer(5, 55);
                window.Step(40);

                BackUp(window, exports);
                Restore(window, backups);
                CheckInPortrait(window, backups);
                SendContactMessage(window);
            });

            // RunOnWindowThread has returned by now, so the window is closed and the message has
            // been sent; a failure on that thread would have been rethrown before this point.
            using var connection = new SqliteConnection("Data Source=" + database + ";Pooling=False");
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT body, device_info FROM contact_messages";
            using var reader = command.ExecuteReader();
            Assert.True(reader.Read(), "the server stored no message");
            Assert.Equal("hello tessaro\nこんにちは、テッサロ！", reader.GetString(0));
            Assert.StartsWith("Ver:1.0.0-1/No:9/Device:", reader.GetString(1));
            // A second row would mean that the message was stored twice.
            Assert.False(reader.Read());
        }
        finally
        {
            // The server is stopped before its folder is deleted, because the database it uses
            // lies inside. The finally block does this after a failed check too.
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
            SqliteConnection.ClearAllPools();
            Directory.Delete(serverFolder, true);
        }
    }

    private static void BackUp(AppWindow window, string exports)
    {
        var answer = BackupDialogPanel.ShowAsync(BackupType.Backup);
        var dialog = window.Loop.Scenes.ActiveScene.FindComponent<BackpuDialogController>(includeInactive: true)!;
        window.Step(5);
        Assert.False(dialog.DoButton!.Interactable);
        TypeInto(window, dialog.PassphraseText!, "open sesame");
        Assert.True(dialog.DoButton.Interactable);
        window.Picture("backup-dialog-backup");

        window.Click(dialog.DoButton);
        // The lookup includes inactive objects, so the chooser is found even while hidden; whether
        // it has opened is a separate wait on IsShowing.
        var chooser = window.Loop.Scenes.ActiveScene.FindComponent<FileChooserController>(includeInactive: true)!;
        Assert.True(window.StepUntil(() => chooser.IsShowing), "the save chooser did not open");
        window.Step(3);
        Assert.Equal("backup.tsd", chooser.NameField!.Text);
        window.Picture("backup-chooser-save");
        window.Click(chooser.OkButton!);

        var notice = DialogFacade.DialogController!;
        Assert.True(window.StepUntil(() => notice.IsShowing), "no notice after the export");
        Assert.Equal(DialogFacade.NotifySuccessBackupData.MessageKey.GetLocalized(), notice.Message!.Content);
        window.Step(3);
        window.Picture("backup-notice-saved");
        window.Click(notice.OkButton!);
        Assert.True(window.StepUntil(() => answer.IsCompleted));
        Assert.Equal(DialogResult.Ok, answer.Result);
        // Decoding the exported file with the typed passphrase proves that the backup is readable,
        // beyond the success notice shown on screen.
        Assert.NotNull(Finish(window, BackupDataManager.DecodeBackupDataAsync(File.OpenRead(Path.Combine(exports, "backup.tsd")), "open sesame")));
    }

    private void Restore(AppWindow window, string backups)
    {
        // Another installation's backup: its own identity and records.
        var recordText = "{\"P8_10\":{\"Normal\":{\"0\":{\"pc\":4,\"cc\":3,\"csc\":3,\"mcsc\":3,\"bct\":[],\"tct\":300,\"tpt\":900}}}}";
        var path = Path.Combine(backups, "mine.tsd");
        Assert.True(Finish(window, BackupDataManager.StoreBackupDataAsync(File.Create(path), new BackupData(9, 99, recordText), "open sesame")));
        // The picker still points at the exports folder, which holds backup.tsd. Moving it to the
        // other folder makes mine.tsd the one name the chooser may list.
        var picker = (InWindowFilePicker)window.Loop.Scenes.ActiveScene.FindComponent<BackpuDialogController>(includeInactive: true)!.FilePicker!;
        picker.Folder = backups;

        var answer = BackupDialogPanel.ShowAsync(BackupType.Restore);
        var dialog = window.Loop.Scenes.ActiveScene.FindComponent<BackpuDialogController>(includeInactive: true)!;
        window.Step(3);
        window.Click(dialog.FilePickButton!);
        var chooser = window.Loop.Scenes.ActiveScene.FindComponent<FileChooserController>(includeInactive: true)!;
        Assert.True(window.StepUntil(() => chooser.IsShowing), "the open chooser did not open");
        window.Step(3);
        Assert.Equal(["mine.tsd"], chooser.ShownNames);
        window.Picture("backup-chooser-open");
        window.Click(chooser.EntryButtons[0]);
        Assert.Equal("mine.tsd", chooser.NameField!.Text);
        window.Click(chooser.OkButton!);
        Assert.True(window.StepUntil(() => dialog.FilePath == path));
        Assert.Equal("mine.tsd", dialog.FileNameText!.Content);

        TypeInto(window, dialog.PassphraseText!, "open sesame");
        window.Step(3);
        window.Picture("backup-dialog-restore");
        window.Click(dialog.DoButton!);
        var notice = DialogFacade.DialogController!;
        Assert.True(window.StepUntil(() => notice.IsShowing), "no notice after the restore");
        Assert.Equal(DialogFacade.NotifySuccessRestoreBackupData.MessageKey.GetLocalized(), notice.Message!.Content);
        window.Click(notice.OkButton!);
        Assert.True(window.StepUntil(() => answer.IsCompleted));
        Assert.Equal(DialogResult.Ok, answer.Result);
        Assert.Equal((9, 99), (NetworkLogin.Instance.PlayerId, NetworkLogin.Instance.Password));
        // The file must equal the backup's text exactly, so the L14_6 record added at the start
        // has to be gone: a restore replaces records and does not merge them. The play count of 4
        // below is the "pc" number in that text.
        Assert.Equal(recordText, File.ReadAllText(DataFile(Record.RecordFileName)));
        Assert.Equal(4, Record.TotalPlayCount(StageSize.P8_10, Difficulty.Normal));
    }

    /// <summary>
    /// Relies on Restore having left mine.tsd in the folder the picker now shows. The passphrase is
    /// wrong on purpose, so the failure notice is the expected outcome.
    /// </summary>
    private static void CheckInPortrait(AppWindow window, string backups)
    {
        window.Backend.SetSize(720, 1280);
        window.Step(10);
        var answer = BackupDialogPanel.ShowAsync(BackupType.Check);
        var dialog = window.Loop.Scenes.ActiveScene.FindComponent<BackpuDialogController>(includeInactive: true)!;
        window.Step(3);
        window.Click(dialog.FilePickButton!);
        var chooser = window.Loop.Scenes.ActiveScene.FindComponent<FileChooserController>(includeInactive: true)!;
        Assert.True(window.StepUntil(() => chooser.IsShowing));
        window.Step(3);
        window.Picture("backup-chooser-portrait");
        window.Click(chooser.EntryButtons[0]);
        window.Click(chooser.OkButton!);
        Assert.True(window.StepUntil(() => dialog.FilePath == Path.Combine(backups, "mine.tsd")));
        TypeInto(window, dialog.PassphraseText!, "wrong");
        window.Step(3);
        window.Picture("backup-dialog-check-portrait");
        window.Click(dialog.DoButton!);
        var notice = DialogFacade.DialogController!;
        Assert.True(window.StepUntil(() => notice.IsShowing));
        Assert.Equal(DialogFacade.NotifyFailCheckBackupData.MessageKey.GetLocalized(), notice.Message!.Content);
        window.Step(3);
        window.Picture("backup-notice-check-failed-portrait");
        window.Click(notice.OkButton!);
        // A failed check closes the notice but leaves the dialog open and its answer pending, so
        // the test waits for the dialog to stop working and then cancels it.
        Assert.True(window.StepUntil(() => !notice.IsShowing && !dialog.IsRunning));
        Assert.True(dialog.IsShowing);
        window.Click(dialog.CancelButton!);
        Assert.True(window.StepUntil(() => answer.IsCompleted));
        Assert.Equal(DialogResult.Cancel, answer.Result);
        // SendContactMessage expects a 1280 × 720 screen, so the portrait size must not leak into
        // it.
        window.Backend.SetSize(1280, 720);
        window.Step(10);
    }

    private static void SendContactMessage(AppWindow window)
    {
        // The screen's tour has its own tests; here it has been seen.
        UserDataAdapterProvider.GetUserDataAdapter().SetValue(new[] { ContactSceneBuilder.TourName }, "IsAlreadyShowHelpTour");
        var load = SceneSwitcher.Instance.LoadSceneAsync(Scene.Contact, false);
        Assert.True(window.StepUntil(() => load.IsCompleted && window.Loop.Scenes.ActiveScene.Name == nameof(Scene.Contact)));
        window.Step(40);
        Assert.Equal((1280, 720), (window.Loop.Screen.Width, window.Loop.Screen.Height));
        var contact = window.Loop.Scenes.ActiveScene.FindComponent<ContactManager>()!;
        Assert.False(contact.SendButton!.Interactable);

        TypeInto(window, contact.InputField!, "hello tessaro");
        Assert.True(contact.SendButton.Interactable);
        HoldKey(window, ReturnKeysym);
        Assert.True(window.StepUntil(() => contact.InputField!.Text.EndsWith('\n'), 5), "the line break did not arrive");
        window.Backend.SetClipboardText("こんにちは、テッサロ！");
        // Control goes down three frames before V and comes up after HoldKey's six frames, so it
        // is held for the whole key press and the game sees a paste, not a typed letter.
        VirtualDisplayInput.SetKey(ControlKeysym, down: true);
        window.Step(3);
        HoldKey(window, 'v');
        VirtualDisplayInput.SetKey(ControlKeysym, down: false);
        Assert.True(window.StepUntil(() => contact.InputField!.Text.EndsWith('！'), 5), "the paste did not arrive: " + contact.InputField!.Text);
        window.Step(3);
        window.Picture("contact-portrait");

        window.Click(contact.SendButton);
        // One controller shows both the confirmation and the thanks. The wait after the click
        // therefore compares the message as well, since IsShowing alone could still be true for
        // the confirmation.
        var dialog = DialogFacade.DialogController!;
        Assert.True(window.StepUntil(() => dialog.IsShowing));
        Assert.Equal(DialogFacade.ConfirmSendMessage.MessageKey.GetLocalized(), dialog.Message!.Content);
        window.Step(3);
        window.Click(dialog.YesButton!);
        // The game's own server took the message: the thanks say it was kept on this computer.
        Assert.True(window.StepUntil(() => dialog.IsShowing && dialog.Message?.Content == ContactManager.KeptMessage.MessageKey.GetLocalized(), 20), "no thanks");
        Assert.False(contact.ForumButton!.GameObject.ActiveInHierarchy);
        window.Step(3);
        window.Picture("contact-thanks-portrait");
        window.Click(dialog.OkButton!);
        Assert.True(window.StepUntil(() => window.Loop.Scenes.ActiveScene.Name == nameof(Scene.Title)));
    }

    /// <summary>
    /// Waits for the focus first, because keys sent earlier would not reach the field. Two frames
    /// follow each character, so "open sesame" with its 11 characters takes 22 frames. The final
    /// check looks at the end of the text, so anything already in the field is tolerated.
    /// </summary>
    private static void TypeInto(AppWindow window, InputField field, string text)
    {
        window.Click(field);
        Assert.True(window.StepUntil(() => field.IsFocused, 5), "the field did not take the focus");
        foreach (var c in text)
        {
            VirtualDisplayInput.TapKey(c);
            window.Step(2);
        }
        Assert.True(window.StepUntil(() => field.Text.EndsWith(text, StringComparison.Ordinal), 5), $"typing did not arrive: \"{field.Text}\"");
    }

    // Down in one frame and up in a later one, so the game sees the press with any key held around it.
    private static void HoldKey(AppWindow window, ulong keysym)
    {
        VirtualDisplayInput.SetKey(keysym, down: true);
        window.Step(3);
        VirtualDisplayInput.SetKey(keysym, down: false);
        window.Step(3);
    }

    /// <summary>
    /// Steps frames until the task ends instead of blocking on it, because a blocked window thread
    /// would run no frames for work that needs them.
    /// </summary>
    private static T Finish<T>(AppWindow window, Task<T> task)
    {
        Assert.True(window.StepUntil(() => task.IsCompleted), "the task did not finish");
        return task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// IsCompleted is also true for a failed task, so GetResult is called even without a value: it
    /// rethrows the task's exception.
    /// </summary>
    private static void Finish(AppWindow window, Task task)
    {
        Assert.True(window.StepUntil(() => task.IsCompleted), "the task did not finish");
        task.GetAwaiter().GetResult();
    }
}
