/*
 * Looks up the texts of the catalogue's dialogs, the default parts and the current release note,
 * without installing string tables of its own. The first test walks the Catalogue list, and the
 * second compares that list with the facade's fields, so together they cover each declared dialog.
 * The rest check the default texts, the note for the application's version and the places for
 * values in messages.
 */
using TessaroApp.Shell.Dialogs;
using TessaroApp.Tests.UI;
using TessaroCore.Ports;

namespace TessaroApp.Tests.Dialogs;

/// <summary>Every dialog of the catalogue has its English texts in the shipped string tables.</summary>
[Collection(ShellCollection.Name)]
public sealed class CatalogueTextTests : UiTestBase
{
    [Fact]
    public void EveryCatalogueEntryHasItsTitleMessageAndButtonTexts()
    {
        // Gaps are collected and asserted at the end, so one run names all of them instead of
        // stopping at the first.
        var missing = new List<string>();
        foreach (var entry in TessaroApp.Shell.Dialogs.Dialogs.Catalogue)
        {
            Check(entry.ResourceName + " title", entry.Title);
            Check(entry.ResourceName + " message", entry.MessageKey.GetLocalized());
            // Only the buttons that a dialog type shows need a text. A plain Progress dialog has
            // none, so it has no case here.
            switch (entry.DialogType)
            {
                case DialogType.Ok:
                    Check(entry.ResourceName + " Ok button", entry.OkButton);
                    break;
                case DialogType.YesNo:
                    Check(entry.ResourceName + " Yes button", entry.YesButton);
                    Check(entry.ResourceName + " No button", entry.NoButton);
                    break;
                case DialogType.ProgressCancel:
                    Check(entry.ResourceName + " cancel button", entry.CancelButton);
                    break;
            }
        }

        Assert.Empty(missing);

        // Adds to the list of the enclosing test; an empty or blank text counts as missing, like
        // null.
        void Check(string what, string? text)
        {
            if (string.IsNullOrWhiteSpace(text))
            {
                missing.Add(what);
            }
        }
    }

    [Fact]
    public void TheCatalogueListsEveryEntryOfTheFacade()
    {
        // Reflection finds public static fields of exactly this type, so an entry declared as a
        // property would not be counted.
        var declared = typeof(TessaroApp.Shell.Dialogs.Dialogs)
            .GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
            .Where(f => f.FieldType == typeof(DialogResources))
            .Select(f => (DialogResources)f.GetValue(null)!)
            .ToArray();

        // The number must be raised with each new dialog. The comparison below also requires the
        // catalogue to keep the order in which reflection returns the fields.
        Assert.Equal(47, declared.Length);
        Assert.Equal(declared, TessaroApp.Shell.Dialogs.Dialogs.Catalogue);
    }

    [Theory]
    [InlineData("Title")]
    [InlineData("OkButton")]
    [InlineData("YesButton")]
    [InlineData("NoButton")]
    [InlineData("CancelButton")]
    public void EveryDefaultPartHasItsOwnText(string part)
    {
        // The fallbacks must stand on their own: an entry or a release note without texts of its own shows these.
        Assert.False(string.IsNullOrWhiteSpace(("Dialog_Default_" + part).GetLocalized()), part);
    }

    [Fact]
    public void TheReleaseNoteOfThisVersionHasItsTexts()
    {
        var note = ReleaseNoteDialogManager.GetDialogResources(TessaroApp.Shell.Startup.TessaroApplication.Version);

        Assert.False(string.IsNullOrWhiteSpace(note.MessageKey.GetLocalized()));
        // A note without a title of its own would show the default title, so a title that merely
        // exists is not enough; it has to differ from the default.
        Assert.NotEqual("Dialog_Default_Title".GetLocalized(), note.Title);
        Assert.False(string.IsNullOrWhiteSpace(note.OkButton));
        Assert.Contains(TessaroApp.Shell.Startup.TessaroApplication.Version, ReleaseNoteDialogManager.Instance.GetAllReleaseNotesVersions());
    }

    /// <summary>
    /// The number is how many values the caller passes, and these become the arguments &lt;0&gt;,
    /// &lt;1&gt; and so on.
    /// </summary>
    [Theory]
    [InlineData(nameof(TessaroApp.Shell.Dialogs.Dialogs.ReachPlayTimeRestriction), 1)]
    [InlineData(nameof(TessaroApp.Shell.Dialogs.Dialogs.OutofStageStock), 2)]
    [InlineData(nameof(TessaroApp.Shell.Dialogs.Dialogs.ConfirmStartGame), 1)]
    [InlineData(nameof(TessaroApp.Shell.Dialogs.Dialogs.NotifyUnsupportedVersion), 1)]
    [InlineData(nameof(TessaroApp.Shell.Dialogs.Dialogs.NotifyDeviceTypeMismatch), 1)]
    public void MessagesThatTakeValuesHaveAPlaceForEach(string name, int count)
    {
        // Single fails when the name is missing from the catalogue or stands there twice.
        var entry = TessaroApp.Shell.Dialogs.Dialogs.Catalogue.Single(e => e.ResourceName == name);
        var args = Enumerable.Range(0, count).Select(i => (object?)("<" + i + ">")).ToArray();

        var message = entry.MessageKey.GetLocalized(args);

        Assert.NotNull(message);
        // Places are written as %%0, %%1 and so on. A leftover %% means the message asks for more
        // values than are passed, and an argument missing from the text means it has too few
        // places.
        Assert.DoesNotContain("%%", message);
        Assert.All(args, a => Assert.Contains((string)a!, message));
    }
}
