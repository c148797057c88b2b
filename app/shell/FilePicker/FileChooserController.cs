using Engine.UI;
using TessaroApp.Shell.UI;

namespace TessaroApp.Shell.FilePicker;

/// <summary>
/// The chooser drawn in the window when the desktop has no dialog program: the present folder with its sub-folders
/// and files a page at a time, a button to the parent folder, and a file-name field. Answers the chosen full path,
/// or none when cancelled.
/// </summary>
public sealed class FileChooserController : ShowHideControllerBase<string?>
{
    // The end of a longer path is shown: the folder's own name matters most.
    private const int MaxFolderTextLength = 60;

    private readonly List<Entry> _entries = [];
    private int _page;

    /// <summary>The title.</summary>
    public Text? Title { get; set; }

    /// <summary>The present folder's path.</summary>
    public Text? FolderText { get; set; }

    /// <summary>One button per shown entry, top to bottom.</summary>
    public IReadOnlyList<Button> EntryButtons { get; set; } = [];

    /// <summary>"page n / m" between the paging buttons.</summary>
    public Text? PageText { get; set; }

    /// <summary>Shows the previous page of entries.</summary>
    public Button? PreviousPageButton { get; set; }

    /// <summary>Shows the next page of entries.</summary>
    public Button? NextPageButton { get; set; }

    /// <summary>Goes to the parent folder.</summary>
    public Button? UpButton { get; set; }

    /// <summary>The file's name (a path relative to the present folder, or a full path, is taken too).</summary>
    public InputField? NameField { get; set; }

    /// <summary>Answers the named file.</summary>
    public Button? OkButton { get; set; }

    /// <summary>Answers none.</summary>
    public Button? CancelButton { get; set; }

    /// <summary>The mode of the present showing.</summary>
    public FileChooserMode Mode { get; private set; }

    /// <summary>The folder whose entries are shown.</summary>
    public string Folder { get; private set; } = string.Empty;

    /// <summary>The names shown on the present page, folders with a trailing separator.</summary>
    public IEnumerable<string> ShownNames => EntryButtons.Where(b => b.GameObject.ActiveSelf).Select(b => UiParts.LabelOf(b).Content);

    /// <summary>Shows the chooser in <paramref name="folder"/> (the home folder when it does not exist) with the name proposed.</summary>
    public Task<string?> ShowAsync(FileChooserMode mode, string folder, string proposedName = "")
    {
        Mode = mode;
        if (Title is not null)
        {
            Title.Content = $"FileChooser_Title_{mode}".GetLocalizedOrKey();
        }
        if (OkButton is not null)
        {
            UiParts.LabelOf(OkButton).Content = $"FileChooser_OkButton_{mode}".GetLocalizedOrKey();
        }
        NameField?.SetTextWithoutNotify(proposedName);
        Open(Directory.Exists(folder) ? folder : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        return ShowBaseAsync();
    }

    /// <summary>Bound to an entry button: enters a folder, or takes a file's name.</summary>
    public void OnEntryClicked(int row)
    {
        var index = (_page * EntryButtons.Count) + row;
        if (index < 0 || index >= _entries.Count)
        {
            return;
        }
        var entry = _entries[index];
        if (entry.IsFolder)
        {
            Open(Path.Combine(Folder, entry.Name));
        }
        else
        {
            NameField!.Text = entry.Name;
        }
    }

    /// <summary>Bound to the up button.</summary>
    public void OnUpClicked()
    {
        if (Directory.GetParent(Folder) is { } parent)
        {
            Open(parent.FullName);
        }
    }

    /// <summary>Bound to the paging buttons.</summary>
    public void OnPageClicked(int step)
    {
        _page = Math.Clamp(_page + step, 0, PageCount - 1);
        ShowPage();
    }

    /// <summary>Bound to the name field.</summary>
    public void OnNameChanged(string _) => Mediate();

    /// <summary>Bound to the ok button: a named folder is entered; a file is answered when it may be taken.</summary>
    public void OnOkClicked()
    {
        var name = NameField?.Text.Trim() ?? string.Empty;
        if (name.Length == 0)
        {
            return;
        }
        string path;
        try
        {
            path = Path.GetFullPath(Path.Combine(Folder, name));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return;
        }
        if (Directory.Exists(path))
        {
            NameField!.SetTextWithoutNotify(string.Empty);
            Open(path);
            return;
        }
        var canTake = Mode == FileChooserMode.Open ? File.Exists(path) : Directory.Exists(Path.GetDirectoryName(path));
        if (canTake)
        {
            SetResponse(path);
        }
    }

    /// <summary>Bound to the cancel button.</summary>
    public void OnCancelClicked() => SetResponse(null);

    /// <inheritdoc/>
    protected override void Initialize()
    {
    }

    private int PageCount => Math.Max(1, (_entries.Count + EntryButtons.Count - 1) / Math.Max(1, EntryButtons.Count));

    private void Open(string folder)
    {
        Folder = Path.GetFullPath(folder);
        _entries.Clear();
        try
        {
            var info = new DirectoryInfo(Folder);
            foreach (var sub in info.EnumerateDirectories().Where(d => !IsHidden(d)).OrderBy(d => d.Name, StringComparer.OrdinalIgnoreCase))
            {
                _entries.Add(new Entry(sub.Name, true));
            }
            foreach (var file in info.EnumerateFiles().Where(f => !IsHidden(f)).OrderBy(f => f.Name, StringComparer.OrdinalIgnoreCase))
            {
                _entries.Add(new Entry(file.Name, false));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            // An unreadable folder shows empty; the up button still leads out of it.
        }
        _page = 0;
        if (FolderText is not null)
        {
            FolderText.Content = Folder.Length <= MaxFolderTextLength ? Folder : "…" + Folder[^(MaxFolderTextLength - 1)..];
        }
        ShowPage();
    }

    private void ShowPage()
    {
        for (var row = 0; row < EntryButtons.Count; row++)
        {
            var index = (_page * EntryButtons.Count) + row;
            var button = EntryButtons[row];
            var shown = index < _entries.Count;
            button.GameObject.SetActive(shown);
            if (shown)
            {
                var entry = _entries[index];
                UiParts.LabelOf(button).Content = entry.IsFolder ? entry.Name + Path.DirectorySeparatorChar : entry.Name;
            }
        }
        if (PageText is not null)
        {
            PageText.Content = $"{_page + 1} / {PageCount}";
        }
        if (PreviousPageButton is not null)
        {
            PreviousPageButton.Interactable = _page > 0;
        }
        if (NextPageButton is not null)
        {
            NextPageButton.Interactable = _page < PageCount - 1;
        }
        if (UpButton is not null)
        {
            UpButton.Interactable = Directory.GetParent(Folder) is not null;
        }
        Mediate();
    }

    private void Mediate()
    {
        if (OkButton is not null)
        {
            OkButton.Interactable = !string.IsNullOrWhiteSpace(NameField?.Text);
        }
    }

    private static bool IsHidden(FileSystemInfo info) => info.Name.StartsWith('.') || info.Attributes.HasFlag(FileAttributes.Hidden);

    private readonly record struct Entry(string Name, bool IsFolder);
}
