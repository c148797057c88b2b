/*
 * Drives the in-window file picker the way a user would, by calling the chooser panel's click
 * handlers directly. A pick or an export starts a task that stays pending while the panel shows.
 * The test then clicks, and only afterwards takes the answer with Finish. MakeTree lays out the
 * folder that both tests browse.
 */
using TessaroApp.Shell.FilePicker;

namespace TessaroApp.Tests.FilePicker;

public sealed class InWindowFilePickerTests : ShellTestBase
{
    private string MakeTree()
    {
        var root = Path.Combine(DataFolder, "tree");
        Directory.CreateDirectory(Path.Combine(root, "b folder", "inner"));
        Directory.CreateDirectory(Path.Combine(root, "A folder"));
        Directory.CreateDirectory(Path.Combine(root, ".hidden"));
        File.WriteAllText(Path.Combine(root, ".secret"), "x");
        foreach (var name in new[] { "z.tsd", "a.tsd", "M.txt" })
        {
            File.WriteAllText(Path.Combine(root, name), name);
        }
        // Ten files plus the folder "inner" make eleven entries, which is more than one page: the
        // first shows inner and f0 to f4, the second f5 to f9.
        for (var i = 0; i < 10; i++)
        {
            File.WriteAllText(Path.Combine(root, "b folder", $"f{i}.tsd"), "x");
        }
        return root;
    }

    [Fact]
    public void Open_walks_folders_pages_through_entries_and_answers_only_an_existing_file()
    {
        StartApplication();
        var root = MakeTree();
        var chooser = FileChooserPanel.Create();
        var picker = new InWindowFilePicker(chooser) { Folder = root };
        var sep = Path.DirectorySeparatorChar;

        var answer = picker.PickFileAsync(["application/*"]);
        Assert.True(chooser.IsShowing);
        // Folders come before files, both sorted without regard to case, and the two names
        // starting with a dot are left out.
        Assert.Equal([$"A folder{sep}", $"b folder{sep}", "a.tsd", "M.txt", "z.tsd"], chooser.ShownNames);
        Assert.False(chooser.OkButton!.Interactable);

        chooser.NameField!.Text = "missing.tsd";
        chooser.OnOkClicked();
        Assert.True(chooser.IsShowing);

        // Entry clicks take an index into the names on show: 1 is "b folder" here, and 3 is
        // "M.txt" after going back up.
        chooser.OnEntryClicked(1);
        Assert.Equal(Path.Combine(root, "b folder"), chooser.Folder);
        Assert.Equal(FileChooserPanel.RowsPerPage, chooser.ShownNames.Count());
        Assert.Equal($"inner{sep}", chooser.ShownNames.First());
        Assert.False(chooser.PreviousPageButton!.Interactable);
        chooser.OnPageClicked(1);
        Assert.Equal(["f5.tsd", "f6.tsd", "f7.tsd", "f8.tsd", "f9.tsd"], chooser.ShownNames);
        Assert.False(chooser.NextPageButton!.Interactable);
        chooser.OnUpClicked();
        Assert.Equal(root, chooser.Folder);

        chooser.OnEntryClicked(3);
        Assert.Equal("M.txt", chooser.NameField.Text);
        Assert.True(chooser.OkButton.Interactable);
        chooser.OnOkClicked();

        Assert.Equal(Path.Combine(root, "M.txt"), Finish(answer));
        Assert.Equal(root, picker.Folder);
        Assert.Null(Finish(PickAndCancel(picker, chooser)));
    }

    [Fact]
    public void Export_saves_a_copy_under_the_chosen_name_and_reports_cancel()
    {
        StartApplication();
        var root = MakeTree();
        var source = DataFile("backup.tsd");
        File.WriteAllBytes(source, [7, 8, 9]);
        var chooser = FileChooserPanel.Create();
        var picker = new InWindowFilePicker(chooser) { Folder = root };

        var saved = picker.ExportFileAsync(source);
        Assert.Equal("backup.tsd", chooser.NameField!.Text);
        // The typed name may hold a relative path, which is resolved against the folder on show;
        // "A folder" already exists there.
        chooser.NameField.Text = Path.Combine("A folder", "mine.tsd");
        chooser.OnOkClicked();

        Assert.True(Finish(saved));
        Assert.Equal([7, 8, 9], File.ReadAllBytes(Path.Combine(root, "A folder", "mine.tsd")));

        var cancelled = picker.ExportFileAsync(source);
        chooser.OnCancelClicked();
        Assert.False(Finish(cancelled));
    }

    private static Task<string?> PickAndCancel(InWindowFilePicker picker, FileChooserController chooser)
    {
        var answer = picker.PickFileAsync(["application/*"]);
        // The cancel has to come before anyone waits for the answer, since nothing else would
        // complete the task.
        chooser.OnCancelClicked();
        return answer;
    }
}
