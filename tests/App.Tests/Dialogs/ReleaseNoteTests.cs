/*
 * Checks how release notes are found, ordered and shown, and when the last shown version is
 * stored. The notes are known only by their title keys in the string table, so UseStrings decides
 * which versions exist. The constructor installs four versions, sets the application version to
 * 1.2.0 and binds a panel; AnswerAll then steps through a running flow and closes each note. What
 * counts as new depends on LastShowReleaseNoteVersion in the settings, which each test that shows
 * notes sets first.
 */
using TessaroApp.Shell.Dialogs;
using TessaroApp.Shell.Options;
using TessaroApp.Tests.UI;
using Catalogue = TessaroApp.Shell.Dialogs.Dialogs;

namespace TessaroApp.Tests.Dialogs;

[Collection(ShellCollection.Name)]
public sealed class ReleaseNoteTests : UiTestBase
{
    private readonly DialogController _panel;

    public ReleaseNoteTests()
        : base(applicationVersion: "1.2.0")
    {
        // The keys are out of order on purpose for the sorting tests, and 1.10.0 has a title only,
        // which is enough to count as a note.
        UseStrings(
            ("Dialog_ReleaseNote_1.1.0_Title", "Version 1.1.0"),
            ("Dialog_ReleaseNote_1.1.0_Message", "Notes of 1.1.0"),
            ("Dialog_ReleaseNote_1.0.0_Title", "Version 1.0.0"),
            ("Dialog_ReleaseNote_1.0.0_Message", "Notes of 1.0.0"),
            ("Dialog_ReleaseNote_1.10.0_Title", "Version 1.10.0"),
            ("Dialog_ReleaseNote_1.2.0_Title", "Version 1.2.0"),
            ("Dialog_ReleaseNote_1.2.0_Message", "Notes of 1.2.0"),
            ("Dialog_Default_OkButton", "OK"));
        _panel = DialogPanel.Create();
        Catalogue.SetDialogController(_panel);
        Step();
    }

    [Fact]
    public void VersionsComeFromTheTitleKeysInVersionOrder()
    {
        // Versions compare number by number. Sorted as plain text, 1.10.0 would come before 1.2.0.
        Assert.Equal(["1.0.0", "1.1.0", "1.2.0", "1.10.0"], ReleaseNoteDialogManager.Instance.GetAllReleaseNotesVersions());
    }

    [Fact]
    public void TheTitleScreenShowsEachNewerNoteOnceInOrderThenStoresTheVersion()
    {
        // Replaces the constructor's table, so 1.10.0 is gone and 1.2.0 is the newest note.
        UseStrings(
            ("Dialog_ReleaseNote_1.1.0_Title", "Version 1.1.0"),
            ("Dialog_ReleaseNote_1.0.0_Title", "Version 1.0.0"),
            ("Dialog_ReleaseNote_1.2.0_Title", "Version 1.2.0"));
        // Marks 1.0.0 as seen, which leaves 1.1.0 and 1.2.0 to be shown.
        PlatformSettings.Instance.LastShowReleaseNoteVersion = "1.0.0";
        Assert.True(ReleaseNoteDialogManager.Instance.HasNewReleaseNote);

        var shown = AnswerAll(ReleaseNoteDialogManager.Instance.ShowAsync(false, false, false));

        Assert.Equal(["Version 1.1.0", "Version 1.2.0"], shown);
        Assert.Equal("1.2.0", PlatformSettings.Instance.LastShowReleaseNoteVersion);
        Assert.False(ReleaseNoteDialogManager.Instance.HasNewReleaseNote);

        // The next start shows nothing.
        Assert.Empty(AnswerAll(ReleaseNoteDialogManager.Instance.ShowAsync(false, false, false)));
    }

    [Fact]
    public void TheLatestNoteButtonShowsOnlyTheNewestAlsoWhenSeenAndStoresNothing()
    {
        // Higher than any note, so nothing is new. The newest note must still appear, and the
        // stored value must not drop to 1.10.0.
        PlatformSettings.Instance.LastShowReleaseNoteVersion = "2.0.0";

        var shown = AnswerAll(ReleaseNoteDialogManager.Instance.ShowAsync(true, true, true));

        Assert.Equal(["Version 1.10.0"], shown);
        Assert.Equal("2.0.0", PlatformSettings.Instance.LastShowReleaseNoteVersion);
    }

    [Fact]
    public void ATableWithoutNotesShowsAndStoresNothing()
    {
        UseStrings(("Dialog_Default_OkButton", "OK"));
        // Older than any real note, so a flow that stored a version without having shown one would
        // be noticed.
        PlatformSettings.Instance.LastShowReleaseNoteVersion = "0.5";

        Assert.Empty(AnswerAll(ReleaseNoteDialogManager.Instance.ShowAsync(false, false, false)));
        Assert.Equal("0.5", PlatformSettings.Instance.LastShowReleaseNoteVersion);
    }

    [Fact]
    public void VersionsCompareTheSameUnderAnotherCulture()
    {
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        // Parsing or comparing that depends on the culture would now follow Finnish rules. The
        // finally block restores the old culture so that code running later is not affected.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("fi-FI");
        try
        {
            Assert.Equal(["1.0.0", "1.1.0", "1.2.0", "1.10.0"], ReleaseNoteDialogManager.Instance.GetAllReleaseNotesVersions());
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = culture;
        }
    }

    // Answers every note the flow shows with Ok and gives their titles, in order.
    private List<string> AnswerAll(Task flow)
    {
        var titles = new List<string>();
        // At most 20 frames, so a flow that never ends fails at the assertion below instead of
        // hanging the test run.
        for (var guard = 0; guard < 20 && !flow.IsCompleted; guard++)
        {
            Step();
            if (_panel.IsShowing)
            {
                // The title is read before the click, while this note is still the one on the
                // panel.
                titles.Add(_panel.Title!.Content);
                _panel.OnOkButtonClicked();
            }
        }

        // Also fails when the flow ended with an exception or was cancelled, which IsCompleted
        // alone would let through.
        Assert.True(flow.IsCompletedSuccessfully);
        return titles;
    }
}
