using System.Numerics;
using Engine.Frame;
using Engine.Platform;
using Engine.UI;
using TessaroApp.Shell.Adapters;
using TessaroApp.Shell.Audio;
using TessaroApp.Shell.Dialogs;
using TessaroApp.Shell.Options;
using TessaroApp.Shell.UI;
using TessaroCore.Analytics;
using TessaroOnline.Backup;
using DialogFacade = TessaroApp.Shell.Dialogs.Dialogs;

namespace TessaroApp.Online;

/// <summary>
/// The dialog through which the player writes a backup file, restores the records and the identity from one, or
/// checks that one reads. It asks for a passphrase, picks the file through the platform's picker and reports every
/// outcome with a notice. A press of the do button while its operation runs is ignored.
/// </summary>
public sealed class BackpuDialogController : ShowHideControllerBase<DialogResult>
{
    /// <summary>The name of the working file of a backup in the data folder.</summary>
    public const string BackupFileName = "backup.tsd";

    // Room between the pick row and the buttons that goes with the row in Backup mode.
    private const float PickRowGap = 20f;
    private const float ExportDelaySeconds = 0.5f;

    private Text? _doButtonLabel;
    private float _basePanelHeight;
    private float _pickButtonHeight;
    private string? _passphrase;
    private bool _isRunning;
    private bool _isPicking;

    /// <summary>The kinds of file offered by the picker.</summary>
    public static IReadOnlyList<string> PickerTypes { get; } = ["application/*"];

    /// <summary>The dialog's title.</summary>
    public Text? Title { get; set; }

    /// <summary>The name of the picked file.</summary>
    public Text? FileNameText { get; set; }

    /// <summary>Opens the file picker.</summary>
    public Button? FilePickButton { get; set; }

    /// <summary>The passphrase entry.</summary>
    public InputField? PassphraseText { get; set; }

    /// <summary>Starts the mode's operation.</summary>
    public Button? DoButton { get; set; }

    /// <summary>Closes the dialog.</summary>
    public Button? CancelButton { get; set; }

    /// <summary>The platform's file picker.</summary>
    public IFilePicker? FilePicker { get; set; }

    /// <summary>The mode of the present showing.</summary>
    public BackupType Mode { get; private set; }

    /// <summary>The full path of the picked file, or none.</summary>
    public string? FilePath { get; private set; }

    /// <summary>Whether an operation started by the do button is running.</summary>
    public bool IsRunning => _isRunning;

    /// <summary>The answer to a flow still waiting when the dialog goes with its scene.</summary>
    protected override DialogResult DestroyedResponse => DialogResult.Cancel;

    /// <summary>Shows the dialog in <paramref name="backupType"/>; answers Ok after a success, Cancel otherwise.</summary>
    public Task<DialogResult> ShowBackupDialogAsync(BackupType backupType)
    {
        ClearDialog();
        Mode = backupType;
        Title!.Content = $"BackupDialog_Title_{backupType}".GetLocalizedOrKey();
        _doButtonLabel!.Content = $"BackupDialog_DoButton_{backupType}".GetLocalizedOrKey();
        var size = PanelRect.SizeDelta;
        if (backupType == BackupType.Backup)
        {
            PanelRect.SizeDelta = new Vector2(size.X, _basePanelHeight - _pickButtonHeight - PickRowGap);
            FilePickButton!.GameObject.SetActive(false);
            FileNameText!.GameObject.SetActive(false);
        }
        else
        {
            PanelRect.SizeDelta = new Vector2(size.X, _basePanelHeight);
        }
        return ShowBaseAsync();
    }

    /// <summary>Bound to the pick button: lets the user pick the backup file (Restore and Check only).</summary>
    public void OnFilePickButtonClicked()
    {
        if (Mode == BackupType.Backup || _isPicking)
        {
            return;
        }
        _isPicking = true;
        GameLoop.Current.Flows.Run(PickAsync, "backup file pick");
    }

    /// <summary>Bound to the passphrase field: keeps the entered passphrase without surrounding white space.</summary>
    public void OnPassphraseInput(string inputString)
    {
        _passphrase = inputString?.Trim();
        Mediate();
    }

    /// <summary>Bound to the do button: starts the mode's operation unless one is running.</summary>
    public void OnDoButtonClicked()
    {
        if (_isRunning || string.IsNullOrEmpty(_passphrase))
        {
            return;
        }
        _isRunning = true;
        var passphrase = _passphrase;
        GameLoop.Current.Flows.Run(() => RunAsync(passphrase), "backup dialog");
    }

    /// <summary>Bound to the cancel button.</summary>
    public void OnCancelClicked()
    {
        Sounds.Play(SoundClip.UiClick);
        Answer(DialogResult.Cancel);
    }

    /// <summary>Resets the dialog before a showing.</summary>
    public void ClearDialog()
    {
        if (!IsInitialized)
        {
            Initialize();
            IsInitialized = true;
        }
        PlatformSettings.Instance.IsBackupOnGoing = false;
        Title!.Content = string.Empty;
        FilePath = null;
        _passphrase = null;
        FilePickButton!.GameObject.SetActive(true);
        FileNameText!.GameObject.SetActive(true);
        FileNameText.Content = string.Empty;
        PassphraseText!.SetTextWithoutNotify(string.Empty);
        DoButton!.Interactable = false;
        _doButtonLabel!.Content = string.Empty;
    }

    /// <summary>Enables the do button exactly when a passphrase is entered and, but for a backup, a file is picked.</summary>
    public void Mediate()
    {
        DoButton!.Interactable = !string.IsNullOrEmpty(_passphrase) && (Mode == BackupType.Backup || FilePath is not null);
    }

    /// <summary>The data folder's path combined with <paramref name="fileName"/>.</summary>
    public static string GetFilePath(string fileName) => Path.Combine(PlatformStorage.DataFolder, fileName);

    /// <inheritdoc/>
    protected override void Initialize()
    {
        if (IsInitialized)
        {
            return;
        }
        _doButtonLabel = DoButton!.GameObject.GetComponentInChildren<Text>(true);
        _basePanelHeight = PanelRect.SizeDelta.Y;
        _pickButtonHeight = FilePickButton!.GameObject.GetComponent<RectTransform>()!.SizeDelta.Y;
        IsInitialized = true;
    }

    private async Task PickAsync()
    {
        try
        {
            var path = FilePicker is null ? null : await FilePicker.PickFileAsync(PickerTypes);
            FilePath = path;
            FileNameText!.Content = path is null ? string.Empty : Path.GetFileName(path);
            Mediate();
        }
        finally
        {
            _isPicking = false;
        }
    }

    private async Task RunAsync(string passphrase)
    {
        try
        {
            if (Mode == BackupType.Backup)
            {
                await BackupAsync(passphrase);
            }
            else
            {
                await RestoreOrCheckAsync(passphrase, Mode == BackupType.Check);
            }
        }
        finally
        {
            _isRunning = false;
        }
    }

    // The working file holds the identity and the records like every other data file, and is the user's only as
    // they are; the rename keeps the mode the temp file was made with.
    private static FileStreamOptions UserOnlyCreate
    {
        get
        {
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            }
            return options;
        }
    }

    private async Task BackupAsync(string passphrase)
    {
        var path = GetFilePath(BackupFileName);
        var temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            var data = await BackupDataManager.CreateBackupDataAsync();
            bool stored;
            var file = new FileStream(temp, UserOnlyCreate);
            await using (file.ConfigureAwait(true))
            {
                stored = await BackupDataManager.StoreBackupDataAsync(file, data!, passphrase);
            }
            if (!stored)
            {
                TryDelete(temp);
                await DialogFacade.ShowAsync(DialogFacade.NotifyFailBackupData);
                Answer(DialogResult.Cancel);
                return;
            }
            // The finished file replaces the working file of the last backup in one step.
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e)
        {
            TryDelete(temp);
            await DialogFacade.ShowAsync(DialogFacade.NotifyFailBackupData);
            Answer(DialogResult.Cancel);
            AppAnalytics.FatalError(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Backup:{0}", e));
            return;
        }

        PlatformSettings.Instance.IsBackupOnGoing = true;
        await Frames.Delay(ExportDelaySeconds);
        bool exported;
        try
        {
            exported = FilePicker is not null && await FilePicker.ExportFileAsync(path);
        }
        catch (Exception)
        {
            exported = false;
        }
        await Frames.Delay(ExportDelaySeconds);
        PlatformSettings.Instance.IsBackupOnGoing = false;
        if (exported)
        {
            await DialogFacade.ShowAsync(DialogFacade.NotifySuccessBackupData);
            Answer(DialogResult.Ok);
        }
        else
        {
            await DialogFacade.ShowAsync(DialogFacade.NotifyCancelBackupData);
            Answer(DialogResult.Cancel);
        }
    }

    private async Task RestoreOrCheckAsync(string passphrase, bool isCheck)
    {
        var failNotice = isCheck ? DialogFacade.NotifyFailCheckBackupData : DialogFacade.NotifyFailRestoreBackupData;
        try
        {
            var file = new FileStream(FilePath ?? throw new FileNotFoundException("no file picked"), FileMode.Open, FileAccess.Read, FileShare.Read);
            await using (file.ConfigureAwait(true))
            {
                var data = await BackupDataManager.DecodeBackupDataAsync(file, passphrase);
                if (data is null)
                {
                    // The dialog stays with its file and passphrase, so that either can be corrected.
                    await DialogFacade.ShowAsync(failNotice);
                    return;
                }
                if (isCheck)
                {
                    await DialogFacade.ShowAsync(DialogFacade.NotifySuccessCheckBackupData);
                    Answer(DialogResult.Ok);
                    return;
                }
                if (await BackupDataManager.RestoreBackupDataAsync(data))
                {
                    await DialogFacade.ShowAsync(DialogFacade.NotifySuccessRestoreBackupData);
                    Answer(DialogResult.Ok);
                }
                else
                {
                    await DialogFacade.ShowAsync(DialogFacade.NotifyFailRestoreBackupData);
                    Answer(DialogResult.Cancel);
                }
            }
        }
        catch (UnsupportedVersionException e)
        {
            await DialogFacade.ShowAsync(DialogFacade.NotifyUnsupportedVersion, e.Version);
            Answer(DialogResult.Cancel);
        }
        catch (DeviceTypeMismatchException e)
        {
            await DialogFacade.ShowAsync(DialogFacade.NotifyDeviceTypeMismatch, e.DeviceType);
            Answer(DialogResult.Cancel);
        }
        catch (Exception e)
        {
            await DialogFacade.ShowAsync(failNotice);
            Answer(DialogResult.Cancel);
            AppAnalytics.FatalError(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Restore:{0}", e));
        }
    }

    // The dialog may have been closed (cancel, a scene change) while the operation ran.
    private void Answer(DialogResult result)
    {
        if (IsShowing)
        {
            SetResponse(result);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stray temp file harms nothing; the next backup writes a new one.
        }
    }
}
