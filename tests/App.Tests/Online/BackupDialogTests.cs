/*
 * Drives the backup dialog through its three modes: writing a backup, restoring one and checking
 * one. Open starts the application, routes analytics into a list and file picking to a scripted
 * picker, then creates the dialog. A test shows the dialog and holds the returned task, enters a
 * passphrase, picks a file where the mode needs one, and clicks the do button. AnswerNotice then
 * confirms the notice that follows, and Finish gives the dialog's result. The tests also look at
 * the stored identity, the record file and the reported events, to see what a run changed.
 */
using Engine.Platform;
using TessaroApp.Online;
using TessaroApp.Shell.Adapters;
using TessaroApp.Shell.Dialogs;
using TessaroApp.Shell.FilePicker;
using TessaroApp.Shell.Options;
using TessaroCore.Analytics;
using TessaroCore.Data;
using TessaroCore.Ports;
using TessaroOnline.Backup;
using VarnokPuzzle.Board;
using DialogFacade = TessaroApp.Shell.Dialogs.Dialogs;
using Record = TessaroCore.Records.Record;

namespace TessaroApp.Tests.Online;

public sealed class BackupDialogTests : ShellTestBase
{
    private const string Passphrase = "pass phrase";

    /// <summary>
    /// Open hands this same picker to the dialog, so a test can set its answers and read its
    /// counters while the dialog is in use.
    /// </summary>
    private readonly ScriptedPicker _picker = new();
    private readonly AnalyticsEventLog _analytics = new();

    public override void Dispose()
    {
        // The override is static and would otherwise reach tests that run later.
        PlatformFilePicker.Override = null;
        base.Dispose();
    }

    public static TheoryData<BackupType> Modes => new() { BackupType.Backup, BackupType.Restore, BackupType.Check };

    [Theory]
    [MemberData(nameof(Modes))]
    public void Each_mode_lays_out_its_rows_and_enables_the_do_button_only_when_ready(BackupType mode)
    {
        var dialog = Open();
        // The task stays pending while the dialog is open; its result is read after the cancel
        // click below.
        var answer = dialog.ShowBackupDialogAsync(mode);

        var isBackup = mode == BackupType.Backup;
        Assert.Equal($"BackupDialog_Title_{mode}".GetLocalized(), dialog.Title!.Content);
        Assert.Equal($"BackupDialog_DoButton_{mode}".GetLocalized(), dialog.DoButton!.GameObject.GetComponentInChildren<Engine.UI.Text>(true)!.Content);
        Assert.Equal(!isBackup, dialog.FilePickButton!.GameObject.ActiveSelf);
        Assert.Equal(!isBackup, dialog.FileNameText!.GameObject.ActiveSelf);
        // The panel as built is the card and its border; Backup mode drops the pick row (70) and its gap (20).
        var laidOut = BackupDialogPanel.PanelSize.Y + 8f;
        Assert.Equal(isBackup ? laidOut - 90f : laidOut, dialog.BasePanel!.GetComponent<Engine.UI.RectTransform>()!.SizeDelta.Y);
        Assert.False(dialog.DoButton.Interactable);

        // A passphrase of white space only counts as empty.
        dialog.PassphraseText!.Text = " \t ";
        Assert.False(dialog.DoButton.Interactable);
        dialog.PassphraseText.Text = "  " + Passphrase + " ";
        // Backup needs only the passphrase, while the other modes still lack a file here.
        Assert.Equal(isBackup, dialog.DoButton.Interactable);
        // The mask covers the text as typed, not as trimmed: 2 spaces, 11 characters and 1 space
        // show as 14 asterisks.
        Assert.Equal("*".PadLeft(Passphrase.Length + 3, '*'), dialog.PassphraseText.TextComponent!.Content);

        if (!isBackup)
        {
            Pick(dialog, WriteBackupFile("picked.tsd", new BackupData(1, 2, null)));
            Assert.Equal("picked.tsd", dialog.FileNameText.Content);
            Assert.True(dialog.DoButton.Interactable);

            // Cancelling the picker forgets the file picked before.
            Pick(dialog, null);
            Assert.Equal(string.Empty, dialog.FileNameText.Content);
            Assert.Null(dialog.FilePath);
            Assert.False(dialog.DoButton.Interactable);
        }

        dialog.OnCancelClicked();
        Assert.Equal(DialogResult.Cancel, Finish(answer));

        // The next showing starts cleared.
        _ = dialog.ShowBackupDialogAsync(BackupType.Restore);
        // Backup mode hid the pick button, so finding it active shows that the rows are laid out
        // again for each mode.
        Assert.Equal((string.Empty, null, true), (dialog.PassphraseText.Text, dialog.FilePath, dialog.FilePickButton.GameObject.ActiveSelf));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Backup_writes_the_working_file_keeps_the_crash_flag_while_exporting_and_reports_the_export(bool exported)
    {
        var dialog = Open();
        Finish(Record.AddClearRecordAsync(StageSize.L14_6, Difficulty.Easy, 61_000));
        // A working file left by an earlier backup, readable by everyone.
        File.WriteAllText(DataFile("backup.tsd"), "old");
        if (!OperatingSystem.IsWindows())
        {
            // The bits give read and write to the owner and read to group and others. The last
            // check expects the rewritten file to be the owner's only, so writing over the old
            // file must not keep its mode.
            File.SetUnixFileMode(DataFile("backup.tsd"), (UnixFileMode)0b110_100_100);
        }
        _picker.ExportAnswer = exported;
        var answer = dialog.ShowBackupDialogAsync(BackupType.Backup);
        // The surrounding spaces must be dropped before encryption, since the file is decoded
        // below with the bare passphrase.
        dialog.PassphraseText!.Text = " " + Passphrase + "  ";

        // Two clicks before anything is pumped, and a third while the export is open, must
        // together lead to a single export.
        dialog.OnDoButtonClicked();
        dialog.OnDoButtonClicked();
        Assert.True(PumpUntil(() => _picker.Exports.Count > 0));
        // The scripted export waits for FinishExport, which makes it possible to see the flag
        // while the backup is still under way.
        Assert.True(PlatformSettings.Instance.IsBackupOnGoing);
        dialog.OnDoButtonClicked();
        _picker.FinishExport();

        AnswerNotice(exported ? DialogFacade.NotifySuccessBackupData : DialogFacade.NotifyCancelBackupData);
        Assert.Equal(exported ? DialogResult.Ok : DialogResult.Cancel, Finish(answer));
        // The flag is cleared after a cancelled export as well as after a successful one.
        Assert.False(PlatformSettings.Instance.IsBackupOnGoing);
        Assert.Equal([DataFile("backup.tsd")], _picker.Exports);
        // The working file remains whether or not the export succeeded, and its record text equals
        // the present record file.
        var read = Finish(BackupDataManager.DecodeBackupDataAsync(File.OpenRead(DataFile("backup.tsd")), Passphrase));
        Assert.Equal(File.ReadAllText(DataFile(Record.RecordFileName)), read!.RecordRawData);
        Assert.Empty(Directory.GetFiles(DataFolder, "*.tmp"));
        Assert.DoesNotContain(_analytics.Events, e => e.ToString().Contains(Passphrase.Trim(), StringComparison.Ordinal));
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(DataFile("backup.tsd")));
        }
    }

    [Fact]
    public void Restore_replaces_identity_and_records_and_a_wrong_passphrase_keeps_the_dialog_open()
    {
        var dialog = Open();
        // Taken from records that differ from the current ones, so the restore has a visible
        // effect.
        var backupText = MakeRecordText();
        var path = WriteBackupFile("mine.tsd", new BackupData(9, 99, backupText));
        var answer = dialog.ShowBackupDialogAsync(BackupType.Restore);
        Pick(dialog, path);

        // A wrong passphrase is the failure that can be retried: the dialog stays open, keeps the
        // picked file and leaves the button enabled.
        dialog.PassphraseText!.Text = "wrong";
        dialog.OnDoButtonClicked();
        AnswerNotice(DialogFacade.NotifyFailRestoreBackupData);
        // The run ends only after its notice is answered. Waiting for that keeps the next click
        // from arriving while the dialog is still busy.
        Assert.True(PumpUntil(() => !dialog.IsRunning));
        Assert.True(dialog.IsShowing);
        Assert.Equal((path, true), (dialog.FilePath, dialog.DoButton!.Interactable));

        dialog.PassphraseText.Text = Passphrase;
        dialog.OnDoButtonClicked();
        dialog.OnDoButtonClicked();
        AnswerNotice(DialogFacade.NotifySuccessRestoreBackupData);

        Assert.Equal(DialogResult.Ok, Finish(answer));
        // The file was written with id 9 and password 99, and 0 is the fallback, so these values
        // can only come from the restore.
        Assert.Equal((9, 99), (Preference(0, "PlayerId"), Preference(0, "Password")));
        Assert.Equal(backupText, File.ReadAllText(DataFile(Record.RecordFileName)));
        // MakeRecordText added two clears of this size. The count shows that the records in memory
        // were replaced too, not only the file.
        Assert.Equal(2, Record.TotalPlayCount(StageSize.P8_10, Difficulty.Normal));
        // A wrong key shows as a foreign first line (no report) or as a damaged text ("decode_fail"); never as a decode.
        Assert.Equal(["decode", "restore"], BackupActions().SkipWhile(a => a != "decode"));
        // Neither the attempt with the wrong passphrase nor the second click may add another
        // decode.
        Assert.Equal(1, BackupActions().Count(a => a == "decode"));
        Assert.DoesNotContain(_analytics.Events, e => e.ToString().Contains(Passphrase, StringComparison.Ordinal) || e.ToString().Contains("wrong", StringComparison.Ordinal));
    }

    [Fact]
    public void Check_reads_the_file_and_changes_nothing()
    {
        var dialog = Open();
        // Kept to show at the end that checking a backup leaves the player's own records alone.
        var before = File.ReadAllText(DataFile(Record.RecordFileName));
        var answer = dialog.ShowBackupDialogAsync(BackupType.Check);
        Pick(dialog, WriteBackupFile("mine.tsd", new BackupData(9, 99, MakeRecordText())));

        dialog.PassphraseText!.Text = "wrong";
        dialog.OnDoButtonClicked();
        AnswerNotice(DialogFacade.NotifyFailCheckBackupData);
        Assert.True(PumpUntil(() => !dialog.IsRunning));
        Assert.True(dialog.IsShowing);
        dialog.PassphraseText.Text = Passphrase;
        dialog.OnDoButtonClicked();
        AnswerNotice(DialogFacade.NotifySuccessCheckBackupData);

        Assert.Equal(DialogResult.Ok, Finish(answer));
        // The fallback 0 comes back, so the id 9 in the file was not stored.
        Assert.Equal(0, Preference(0, "PlayerId"));
        Assert.Equal(before, File.ReadAllText(DataFile(Record.RecordFileName)));
    }

    [Theory]
    [InlineData(BackupType.Restore, "iOS", 1)]
    [InlineData(BackupType.Check, "iOS", 2)]
    [InlineData(BackupType.Restore, "Android", 3)]
    [InlineData(BackupType.Check, "Android", 3)]
    public void A_foreign_device_or_version_gets_its_own_notice_with_the_file_value(BackupType mode, string deviceType, int version)
    {
        var dialog = Open();
        var stream = new MemoryStream();
        // This inner method takes the device type and version as arguments, which lets the test
        // write a file as another device or version would. The passphrase is the right one, so the
        // refusal comes from those values alone.
        Finish(BackupDataManager.InnerStoreBackupDataAsync(stream, new BackupData(9, 99, null), Passphrase, deviceType, version));
        var path = DataFile("foreign.tsd");
        File.WriteAllBytes(path, stream.ToArray());
        var answer = dialog.ShowBackupDialogAsync(mode);
        Pick(dialog, path);
        dialog.PassphraseText!.Text = Passphrase;

        dialog.OnDoButtonClicked();

        if (deviceType != "Android")
        {
            // The expected message is formatted with the value written into the file, so a notice
            // naming anything else fails.
            AnswerNotice(DialogFacade.NotifyDeviceTypeMismatch, deviceType);
        }
        else
        {
            AnswerNotice(DialogFacade.NotifyUnsupportedVersion, version);
        }
        // Unlike a wrong passphrase, a foreign file closes the dialog, with Cancel as the result.
        Assert.Equal(DialogResult.Cancel, Finish(answer));
        Assert.Equal(0, Preference(0, "PlayerId"));
    }

    [Theory]
    [InlineData(BackupType.Restore)]
    [InlineData(BackupType.Check)]
    public void A_picked_file_that_went_away_fails_with_a_report(BackupType mode)
    {
        var dialog = Open();
        var path = WriteBackupFile("gone.tsd", new BackupData(9, 99, null));
        var answer = dialog.ShowBackupDialogAsync(mode);
        Pick(dialog, path);
        dialog.PassphraseText!.Text = Passphrase;
        // Deleted after the pick, so the dialog still holds a path and enables its button, and the
        // failure comes only when the file is opened.
        File.Delete(path);

        dialog.OnDoButtonClicked();

        AnswerNotice(mode == BackupType.Restore ? DialogFacade.NotifyFailRestoreBackupData : DialogFacade.NotifyFailCheckBackupData);
        Assert.Equal(DialogResult.Cancel, Finish(answer));
        // The event's message begins with "Restore:" in Check mode too, so the prefix does not
        // tell the modes apart.
        var report = Assert.Single(_analytics.Events, e => e.Name == "FatalError");
        Assert.StartsWith("Restore:System.IO.FileNotFoundException", (string)report.Parameters!["Message"]);
    }

    /// <summary>
    /// Sets up what the tests rely on. The two debug switches are set before analytics is
    /// initialized, so that events reach the list in a debug build as well. The clear record makes
    /// sure a record file exists, since several tests read it directly.
    /// </summary>
    private BackpuDialogController Open()
    {
        StartApplication();
        AppAnalytics.SendInDebugForTests = true;
        PlatformAppAnalyzer.SendInDebugForTests = true;
        AppAnalytics.Initialize(new PlatformAppAnalyzer(_analytics));
        PlatformFilePicker.Override = _ => _picker;
        Finish(Record.AddClearRecordAsync(StageSize.L14_6, Difficulty.Easy, 1000));
        return BackupDialogPanel.Create();
    }

    /// <summary>
    /// Waits for both the picker call and the stored path. The path alone is not enough when it
    /// already equals the wanted value, and the call count rises before the dialog has stored the
    /// answer. The extra step lets the dialog settle before the caller reads it.
    /// </summary>
    private void Pick(BackpuDialogController dialog, string? path)
    {
        _picker.NextPick = path;
        var picks = _picker.Picks;
        dialog.OnFilePickButtonClicked();
        Assert.True(PumpUntil(() => _picker.Picks > picks && dialog.FilePath == path));
        Run.Step();
    }

    /// <summary>
    /// Waits until the shared notice dialog shows, compares its text with the localized message
    /// including its arguments, and presses OK. The flow under test goes on only after that, so a
    /// test must answer each notice before it waits for the dialog's result.
    /// </summary>
    private void AnswerNotice(DialogResources notice, params object?[] arguments)
    {
        var controller = DialogFacade.DialogController!;
        Assert.True(PumpUntil(() => controller.IsShowing), $"no notice; expected {notice.ResourceName}");
        Assert.Equal(notice.MessageKey.GetLocalized(arguments), controller.Message!.Content);
        controller.OnOkButtonClicked();
    }

    /// <summary>
    /// Encrypts with the class passphrase, so a test that types anything else gets the failure
    /// path.
    /// </summary>
    private string WriteBackupFile(string name, BackupData data)
    {
        var path = DataFile(name);
        Assert.True(Finish(BackupDataManager.StoreBackupDataAsync(File.Create(path), data, Passphrase)));
        return path;
    }

    // Records of another size made by the records themselves, leaving the present ones as they were.
    private string MakeRecordText()
    {
        var before = File.ReadAllText(DataFile(Record.RecordFileName));
        // Starting from no records, the text holds just the two clears added next. It is read
        // before the earlier text is put back, because both use the same file.
        Finish(Record.ClearAllAsync());
        Finish(Record.AddClearRecordAsync(StageSize.P8_10, Difficulty.Normal, 100));
        Finish(Record.AddClearRecordAsync(StageSize.P8_10, Difficulty.Normal, 100));
        var text = File.ReadAllText(DataFile(Record.RecordFileName));
        Assert.True(Finish(Record.SetRecordFileStringAsync(before)));
        return text;
    }

    /// <summary>
    /// The fallback comes first and also fixes the type, so passing 0 reads an integer.
    /// </summary>
    private static T Preference<T>(T defaultValue, string key) => UserDataAdapterProvider.GetUserDataAdapter().GetValue(defaultValue, key);

    /// <summary>
    /// The query runs again each time it is enumerated, so a call reflects the events sent so far,
    /// in their order.
    /// </summary>
    private IEnumerable<string> BackupActions() =>
        _analytics.Events.Where(e => e.Name == "BackupData").Select(e => (string)e.Parameters!["action"]);

    /// <summary>A picker whose answers the test sets; an export waits until the test lets it finish.</summary>
    private sealed class ScriptedPicker : IFilePicker
    {
        /// <summary>
        /// Null until an export begins; each export replaces it with a new pending one.
        /// </summary>
        private TaskCompletionSource? _export;

        public string? NextPick { get; set; }

        public int Picks { get; private set; }

        public bool ExportAnswer { get; set; } = true;

        public List<string> Exports { get; } = [];

        /// <summary>
        /// Answers at once with the path set by the test; null plays a cancelled pick. The
        /// assertion also fixes the file types the dialog asks for.
        /// </summary>
        public Task<string?> PickFileAsync(IReadOnlyList<string> mimeTypes)
        {
            Assert.Equal(["application/*"], mimeTypes);
            Picks++;
            return Task.FromResult(NextPick);
        }

        public async Task<bool> ExportFileAsync(string path)
        {
            // Recorded before the wait, so a test can pump until the export has begun.
            Exports.Add(path);
            _export = new TaskCompletionSource();
            await _export.Task;
            // Read only after the wait, so the answer may still be changed while the export is
            // open.
            return ExportAnswer;
        }

        /// <summary>
        /// Needs an export that has begun, since the source does not exist before. A repeated call
        /// for the same export has no effect.
        /// </summary>
        public void FinishExport() => _export!.TrySetResult();
    }
}
