using System.Numerics;
using Engine.Backend;
using Engine.Objects;
using Engine.UI;
using TessaroApp.Shell.UI;

namespace TessaroApp.Shell.FilePicker;

/// <summary>Builds the in-window file chooser: a dimmer over the screen and a card with the folder's entries.</summary>
public static class FileChooserPanel
{
    /// <summary>Above the screens and their panels, below the notices.</summary>
    public const int CanvasSortOrder = 90;

    /// <summary>Entries shown per page.</summary>
    public const int RowsPerPage = 6;

    private static readonly Vector2 s_cardSize = new(1000f, 680f);
    private const float RowHeight = 50f;
    private const float RowGap = 6f;

    /// <summary>Builds the chooser (hidden) on a canvas of its own.</summary>
    public static FileChooserController Create()
    {
        var canvasObject = new GameObject("FileChooserCanvas");
        canvasObject.AddComponent<Canvas>(c => c.SortOrder = CanvasSortOrder);
        canvasObject.AddComponent<FitCanvas>(f => f.Size = s_cardSize + new Vector2(40f, 30f));
        var root = UiParts.Stretched("FileChooser", canvasObject, Theme.Dimmer);
        root.SetActive(false);
        var (border, card, title) = UiParts.Card(root, s_cardSize);

        var top = (s_cardSize.Y / 2f) - 72f;
        var up = UiParts.Button(card, "UpButton", new Vector2((-s_cardSize.X / 2f) + 90f, top - 40f), new Vector2(140f, 52f), Theme.SecondaryButton, 26f);
        UiParts.LabelOf(up).Content = "..";
        var folder = UiParts.Label(card, "Folder", new Vector2(80f, top - 40f), new Vector2(s_cardSize.X - 220f, 52f), 24f, Theme.Text, TextAlignment.MiddleLeft);

        var rows = new List<Button>();
        var firstRowY = top - 100f - (RowHeight / 2f);
        var labelColor = Theme.Text;
        for (var row = 0; row < RowsPerPage; row++)
        {
            var button = UiParts.Button(card, $"Entry{row}", new Vector2(0f, firstRowY - (row * (RowHeight + RowGap))), new Vector2(s_cardSize.X - 60f, RowHeight), Theme.ListRow, 26f);
            var label = UiParts.LabelOf(button);
            label.Color = labelColor;
            label.Alignment = TextAlignment.MiddleLeft;
            rows.Add(button);
        }

        var pagingY = firstRowY - (RowsPerPage * (RowHeight + RowGap)) + 8f;
        var previous = UiParts.Button(card, "PreviousPage", new Vector2(-150f, pagingY), new Vector2(90f, 44f), Theme.SecondaryButton, 26f);
        UiParts.LabelOf(previous).Content = "<";
        var next = UiParts.Button(card, "NextPage", new Vector2(150f, pagingY), new Vector2(90f, 44f), Theme.SecondaryButton, 26f);
        UiParts.LabelOf(next).Content = ">";
        var page = UiParts.Label(card, "Page", new Vector2(0f, pagingY), new Vector2(180f, 44f), 24f, Theme.Text);

        var bottom = (-s_cardSize.Y / 2f) + 28f + 32f;
        var name = UiParts.Field(card, "NameField", new Vector2(-150f, bottom), new Vector2(640f, 60f), 26f, "FileChooser_NamePlaceholder".GetLocalizedOrKey());
        var ok = UiParts.Button(card, "OkButton", new Vector2(260f, bottom), new Vector2(150f, 60f), Theme.Button);
        var cancel = UiParts.Button(card, "CancelButton", new Vector2(410f, bottom), new Vector2(130f, 60f), Theme.SecondaryButton);
        UiParts.LabelOf(cancel).Content = "FileChooser_CancelButton".GetLocalizedOrKey();

        var controller = root.AddComponent<FileChooserController>(c =>
        {
            c.BasePanel = border;
            c.Title = title;
            c.FolderText = folder;
            c.EntryButtons = rows;
            c.PageText = page;
            c.PreviousPageButton = previous;
            c.NextPageButton = next;
            c.UpButton = up;
            c.NameField = name;
            c.OkButton = ok;
            c.CancelButton = cancel;
        });
        for (var row = 0; row < rows.Count; row++)
        {
            var index = row;
            rows[row].OnClick.AddListener(() => controller.OnEntryClicked(index));
        }
        up.OnClick.AddListener(controller.OnUpClicked);
        previous.OnClick.AddListener(() => controller.OnPageClicked(-1));
        next.OnClick.AddListener(() => controller.OnPageClicked(1));
        name.OnValueChanged.AddListener(controller.OnNameChanged);
        name.OnSubmit.AddListener(_ => controller.OnOkClicked());
        ok.OnClick.AddListener(controller.OnOkClicked);
        cancel.OnClick.AddListener(controller.OnCancelClicked);
        return controller;
    }
}
