using System.Numerics;
using Engine.Backend;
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

        var border = new GameObject("Panel", root);
        UiParts.Centered(border, Vector2.Zero, PanelSize + new Vector2(8f, 8f));
        border.AddComponent<Image>(i => i.Color = Theme.TitleBar);
        var card = UiParts.Stretched("Card", border);
        card.GetComponent<RectTransform>()!.Stretch(new LayoutPadding(4f, 4f, 4f, 4f));
        card.AddComponent<Image>(i => i.Color = Theme.Card);

        var bar = new GameObject("TitleBar", card);
        Top(bar, 0f, new Vector2(0f, TitleBarHeight), stretchWidth: true);
        bar.AddComponent<Image>(i => i.Color = Theme.TitleBar);
        var title = UiParts.Label(bar, "Title", Vector2.Zero, new Vector2(PanelSize.X - 48f, TitleBarHeight), 36f, Color.White);

        var passphrase = UiParts.Field(card, "PassphraseText", Vector2.Zero, new Vector2(PanelSize.X - (2f * Margin), RowHeight), 30f, "BackupDialog_PassphrasePlaceholder".GetLocalizedOrKey());
        passphrase.MaskCharacter = '*';
        passphrase.CharacterLimit = 64;
        Top(passphrase.GameObject, TitleBarHeight + Margin, new Vector2(PanelSize.X - (2f * Margin), RowHeight));

        var pickRowTop = TitleBarHeight + Margin + RowHeight + 20f;
        var pick = UiParts.Button(card, "FilePickButton", Vector2.Zero, new Vector2(240f, RowHeight), Theme.SecondaryButton, 28f);
        UiParts.LabelOf(pick).Content = "BackupDialog_PickButton".GetLocalizedOrKey();
        Top(pick.GameObject, pickRowTop, new Vector2(240f, RowHeight), x: (-PanelSize.X / 2f) + Margin + 120f);
        var fileName = UiParts.Label(card, "FileNameText", Vector2.Zero, new Vector2(PanelSize.X - 320f, RowHeight), 26f, Theme.Text, TextAlignment.MiddleLeft);
        Top(fileName.GameObject, pickRowTop, new Vector2(PanelSize.X - 330f, RowHeight), x: 135f);

        var doButton = UiParts.Button(card, "DoButton", Vector2.Zero, new Vector2(260f, ButtonHeight), Theme.Button);
        Bottom(doButton.GameObject, Margin, new Vector2(260f, ButtonHeight), x: -150f);
        var cancel = UiParts.Button(card, "CancelButton", Vector2.Zero, new Vector2(260f, ButtonHeight), Theme.SecondaryButton);
        UiParts.LabelOf(cancel).Content = "BackupDialog_CancelButton".GetLocalizedOrKey();
        Bottom(cancel.GameObject, Margin, new Vector2(260f, ButtonHeight), x: 150f);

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

    private static void Top(GameObject o, float offset, Vector2 size, float x = 0f, bool stretchWidth = false)
    {
        var rect = o.GetComponent<RectTransform>() ?? o.AddComponent<RectTransform>();
        rect.AnchorMin = new Vector2(stretchWidth ? 0f : 0.5f, 1f);
        rect.AnchorMax = new Vector2(stretchWidth ? 1f : 0.5f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.AnchoredPosition = new Vector2(x, -offset);
        rect.SizeDelta = size;
    }

    private static void Bottom(GameObject o, float offset, Vector2 size, float x)
    {
        var rect = o.GetComponent<RectTransform>()!;
        rect.AnchorMin = new Vector2(0.5f, 0f);
        rect.AnchorMax = new Vector2(0.5f, 0f);
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.AnchoredPosition = new Vector2(x, offset);
        rect.SizeDelta = size;
    }
}
