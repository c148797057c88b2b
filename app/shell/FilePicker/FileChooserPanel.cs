/*
 * Builds the file chooser's widgets in code and leaves them hidden, without reading a folder or
 * filling in an entry. Create lays the card out from top to bottom: folder line, entry rows,
 * pager, name field with its buttons. It then hands these widgets to a FileChooserController on
 * the root object and connects their events to that controller, which the caller gets back. The
 * vertical positions all derive from the constants below, so a change to one moves several parts.
 */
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

    /// <summary>
    /// Also sizes the canvas fit and enters the pager's position, while the widths in the bottom
    /// row are literals that have to be adjusted by hand.
    /// </summary>
    private static readonly Vector2 s_cardSize = new(1000f, 680f);
    private const float RowHeight = 50f;
    private const float RowGap = 6f;
    private const float TitleBarHeight = 72f;
    private const float Margin = 30f;

    /// <summary>Builds the chooser (hidden) on a canvas of its own.</summary>
    public static FileChooserController Create()
    {
        var canvasObject = new GameObject("FileChooserCanvas");
        canvasObject.AddComponent<Canvas>(c => c.SortOrder = CanvasSortOrder);
        // Fits 1040 by 710, the card plus a little room around it.
        canvasObject.AddComponent<FitCanvas>(f => f.Size = s_cardSize + new Vector2(40f, 30f));
        var root = UiParts.Stretched("FileChooser", canvasObject, Theme.Dimmer);
        root.SetActive(false);
        var (border, card, title) = UiParts.Card(root, s_cardSize);

        // The folder line under the title bar: the up button on the left, the folder's path beside it.
        var folderTop = TitleBarHeight + 14f;
        var upSize = new Vector2(140f, 52f);
        var up = UiParts.Button(card, "UpButton", Vector2.Zero, upSize, Theme.SecondaryButton, Theme.LabelText);
        UiParts.LabelOf(up).Content = "..";
        UiParts.RectOf(up).Pin(Edge.TopLeft, upSize, new Vector2(70f, -folderTop));
        var folder = UiParts.Label(card, "Folder", Vector2.Zero, Vector2.Zero, Theme.CaptionText, Theme.Text, TextAlignment.MiddleLeft);
        folder.RectTransform.Band(Edge.Top, upSize.Y, folderTop, start: 190f, end: Margin);

        var rows = new List<Button>();
        // 172 from the card's top. Rows are 56 apart, so the sixth starts at 452 and ends at 502.
        var rowsTop = TitleBarHeight + 100f;
        for (var row = 0; row < RowsPerPage; row++)
        {
            var button = UiParts.Button(card, $"Entry{row}", Vector2.Zero, Vector2.Zero, Theme.ListRow, Theme.LabelText);
            UiParts.RectOf(button).Band(Edge.Top, RowHeight, rowsTop + (row * (RowHeight + RowGap)), Margin, Margin);
            var label = UiParts.LabelOf(button);
            label.Color = Theme.Text;
            label.Alignment = TextAlignment.MiddleLeft;
            rows.Add(button);
        }

        // The pager under the rows: previous, the page, next.
        var pagingY = (s_cardSize.Y / 2f) - rowsTop - (RowHeight / 2f) - (RowsPerPage * (RowHeight + RowGap)) + 8f;
        var pagerSize = new Vector2(90f, 44f);
        // With six rows pagingY is 340 - 172 - 25 - 336 + 8 = -185, counted from the card's
        // centre, which puts the pager just under the last row. A seventh row would lower it by
        // 56, into the name field's row.
        var previous = UiParts.Button(card, "PreviousPage", new Vector2(0f, pagingY), pagerSize, Theme.SecondaryButton, Theme.LabelText);
        UiParts.LabelOf(previous).Content = "<";
        var page = UiParts.Label(card, "Page", new Vector2(0f, pagingY), new Vector2(180f, 44f), Theme.CaptionText, Theme.Text);
        var next = UiParts.Button(card, "NextPage", new Vector2(0f, pagingY), pagerSize, Theme.SecondaryButton, Theme.LabelText);
        UiParts.LabelOf(next).Content = ">";
        // All three were created at x = 0; this call spreads them sideways with gaps of 15.
        UiLayout.Row([UiParts.RectOf(previous), page.RectTransform, UiParts.RectOf(next)], 15f);

        // The bottom row: the name field, Ok and Cancel.
        var name = UiParts.Field(card, "NameField", Vector2.Zero, Vector2.Zero, Theme.LabelText, "FileChooser_NamePlaceholder".GetLocalizedOrKey());
        var ok = UiParts.Button(card, "OkButton", Vector2.Zero, Vector2.Zero, Theme.Button);
        var cancel = UiParts.Button(card, "CancelButton", Vector2.Zero, Vector2.Zero, Theme.SecondaryButton);
        UiParts.LabelOf(cancel).Content = "FileChooser_CancelButton".GetLocalizedOrKey();
        // The widths and gaps add up to 640 + 150 + 130 + 2 * 10 = 940, exactly the card's 1000
        // less a margin on both sides.
        UiLayout.Row(
            [UiParts.RectOf(name).Inside(Edge.Bottom, Margin, new Vector2(640f, 60f)), UiParts.RectOf(ok).Inside(Edge.Bottom, Margin, new Vector2(150f, 60f)), UiParts.RectOf(cancel).Inside(Edge.Bottom, Margin, new Vector2(130f, 60f))],
            10f);

        var controller = root.AddComponent<FileChooserController>(c =>
        {
            c.BasePanel = border;
            c.Title = title;
            c.FolderText = folder;
            // List order is screen order, so a position in this list equals the index that a click
            // reports.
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
            // A for loop has one shared variable, so handlers capturing row itself would all
            // report 6 after the loop. The copy keeps 0 to 5, the row on the visible page.
            var index = row;
            rows[row].OnClick.AddListener(() => controller.OnEntryClicked(index));
        }
        up.OnClick.AddListener(controller.OnUpClicked);
        previous.OnClick.AddListener(() => controller.OnPageClicked(-1));
        next.OnClick.AddListener(() => controller.OnPageClicked(1));
        name.OnValueChanged.AddListener(controller.OnNameChanged);
        // Submitting the field acts as a click on Ok; the submitted text is ignored here, as
        // OnNameChanged receives each change.
        name.OnSubmit.AddListener(_ => controller.OnOkClicked());
        ok.OnClick.AddListener(controller.OnOkClicked);
        cancel.OnClick.AddListener(controller.OnCancelClicked);
        return controller;
    }
}
