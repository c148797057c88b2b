using System.Numerics;
using Engine.Frame;
using Engine.Objects;
using Engine.UI;
using TessaroApp.Shell.Dialogs;
using TessaroApp.Shell.FilePicker;
using TessaroApp.Shell.UI;
using TessaroOnline.Backup;

namespace TessaroApp.Online;

/// <summary>
/// Builds the backup dialog in code: a dimmer and a card with the passphrase field, the pick row (pick button and
/// file name) and the do and cancel buttons, with the in-window file chooser beside it. The screens that offer the
/// dialog call <see cref="ShowAsync"/>.
/// </summary>
public static class BackupDialogPanel
{
    /// <summary>Above the screens, below the file chooser and the notices.</summary>
    public const int CanvasSortOrder = 80;

    /// <summary>The card's width and its height in Restore and Check mode.</summary>
    public static readonly Vector2 PanelSize = new(820f, 440f);

    private const float TitleBarHeight = 72f;
    private const float Margin = 28f;
    private const float RowHeight = 70f;
    private const float ButtonHeight = 72f;
    private const float ButtonWidth = 260f;
    private const float ButtonGap = 40f;
    private const float PickButtonWidth = 240f;
    private const float PickRowGap = 20f;
    private const float FileNameGap = 32f;

    /// <summary>
    /// Shows the backup dialog of the present scene in <paramref name="backupType"/>, building it first when the
    /// scene has none; answers Ok after a success, Cancel otherwise.
    /// </summary>
    public static Task<DialogResult> ShowAsync(BackupType backupType)
    {
        var dialog = GameLoop.Current.Scenes.ActiveScene.FindComponent<BackpuDialogController>(includeInactive: true) ?? Create();
        return dialog.ShowBackupDialogAsync(backupType);
    }

    /// <summary>Builds the dialog (hidden) on a canvas of its own and sets the device type of the backups.</summary>
    public static BackpuDialogController Create()
    {
        BackupDataManager.Initialize(BackupDataManager.AndroidDeviceType);
        var chooser = FileChooserPanel.Create();

        var canvasObject = new GameObject("BackupDialogCanvas");
        canvasObject.AddComponent<Canvas>(c => c.SortOrder = CanvasSortOrder);
        canvasObject.AddComponent<FitCanvas>(f => f.Size = new Vector2(PanelSize.X + 60f, 720f));
        var root = UiParts.Stretched("BackupDialog", canvasObject, Theme.Dimmer);
        root.SetActive(false);

        var (border, card, title) = UiParts.Card(root, PanelSize, TitleBarHeight);

        var rowSize = new Vector2(PanelSize.X - (2f * Margin), RowHeight);
        var passphrase = UiParts.Field(card, "PassphraseText", Vector2.Zero, rowSize, Theme.FieldText, "BackupDialog_PassphrasePlaceholder".GetLocalizedOrKey());
        passphrase.MaskCharacter = '*';
        passphrase.CharacterLimit = 64;
        UiParts.RectOf(passphrase).Inside(Edge.Top, TitleBarHeight + Margin, rowSize);

        // The pick row: the button on the left, the file's name beside it.
        var pickRowTop = TitleBarHeight + Margin + RowHeight + PickRowGap;
        var pickSize = new Vector2(PickButtonWidth, RowHeight);
        var pick = UiParts.Button(card, "FilePickButton", Vector2.Zero, pickSize, Theme.SecondaryButton, Theme.BodyText);
        UiParts.LabelOf(pick).Content = "BackupDialog_PickButton".GetLocalizedOrKey();
        UiParts.RectOf(pick).Pin(Edge.TopLeft, pickSize, new Vector2(Margin, -pickRowTop));
        var fileName = UiParts.Label(card, "FileNameText", Vector2.Zero, Vector2.Zero, Theme.LabelText, Theme.Text, TextAlignment.MiddleLeft);
        fileName.RectTransform.Band(Edge.Top, RowHeight, pickRowTop, start: Margin + PickButtonWidth + FileNameGap, end: 30f);

        var buttonSize = new Vector2(ButtonWidth, ButtonHeight);
        var doButton = UiParts.Button(card, "DoButton", Vector2.Zero, buttonSize, Theme.Button);
        var cancel = UiParts.Button(card, "CancelButton", Vector2.Zero, buttonSize, Theme.SecondaryButton);
        UiParts.LabelOf(cancel).Content = "BackupDialog_CancelButton".GetLocalizedOrKey();
        UiLayout.Row([UiParts.RectOf(doButton).Inside(Edge.Bottom, Margin, buttonSize), UiParts.RectOf(cancel).Inside(Edge.Bottom, Margin, buttonSize)], ButtonGap);

        var controller = root.AddComponent<BackpuDialogController>(c =>
        {
            c.BasePanel = border;
            c.Title = title;
            c.FileNameText = fileName;
            c.FilePickButton = pick;
            c.PassphraseText = passphrase;
            c.DoButton = doButton;
            c.CancelButton = cancel;
            c.FilePicker = PlatformFilePicker.Create(chooser);
        });
        passphrase.OnValueChanged.AddListener(controller.OnPassphraseInput);
        pick.OnClick.AddListener(controller.OnFilePickButtonClicked);
        doButton.OnClick.AddListener(controller.OnDoButtonClicked);
        cancel.OnClick.AddListener(controller.OnCancelClicked);
        return controller;
    }
}
