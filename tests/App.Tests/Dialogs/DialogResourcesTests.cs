/*
 * Checks how DialogResources builds its string keys and which text wins when several would fit.
 * Each test installs a small table with UseStrings where it needs one and then reads a catalogue
 * entry or one built on the spot. Entries are shared static objects, so their texts have to come
 * from the table in force at the time of reading.
 */
using TessaroApp.Shell.Dialogs;
using TessaroApp.Tests.UI;

namespace TessaroApp.Tests.Dialogs;

[Collection(ShellCollection.Name)]
public sealed class DialogResourcesTests : UiTestBase
{
    /// <summary>
    /// The rows drop one candidate at a time: the key with index 0 wins, then the key without an
    /// index, then the default. A table with none of the three gives null.
    /// </summary>
    [Theory]
    [InlineData("Dialog_GiveUpGame0_Title|A,Dialog_GiveUpGame_Title|B,Dialog_Default_Title|C", "A")]
    [InlineData("Dialog_GiveUpGame_Title|B,Dialog_Default_Title|C", "B")]
    [InlineData("Dialog_Default_Title|C", "C")]
    [InlineData("Dialog_Other_Title|X", null)]
    public void APartIsLookedUpWithIndexThenWithoutThenAsTheDefault(string table, string? expected)
    {
        UseStrings(Parse(table));

        Assert.Equal(expected, TessaroApp.Shell.Dialogs.Dialogs.GiveUpGame.Title);
    }

    [Fact]
    public void TheMessageKeyNeverCarriesTheZeroIndexWhileASeriesEntryCarriesItsIndex()
    {
        // The title of GiveUpGame does try the key with 0, but its message key leaves the 0 out,
        // so the text "wrong" must not be used. Tour with index 2 finds its own message and Yes
        // text, takes its title from the key without an index, and its No text from the default.
        UseStrings(
            ("Dialog_GiveUpGame0_Title", "zero title"),
            ("Dialog_GiveUpGame0_Message", "wrong"),
            ("Dialog_GiveUpGame_Message", "right %%0"),
            ("Dialog_Tour2_Message", "second"),
            ("Dialog_Tour_Title", "tour title"),
            ("Dialog_Tour2_YesButton", "go"),
            ("Dialog_Default_YesButton", "Yes"),
            ("Dialog_Default_NoButton", "No"));
        var giveUp = TessaroApp.Shell.Dialogs.Dialogs.GiveUpGame;
        // Built directly because the catalogue entries all have index 0.
        var tour = new DialogResources(DialogType.YesNo, 2, "Tour");

        Assert.Equal("Dialog_GiveUpGame_Message", giveUp.MessageKey);
        Assert.Equal("zero title", giveUp.Title);
        Assert.Equal("Dialog_Tour2_Message", tour.MessageKey);
        Assert.Equal("tour title", tour.Title);
        Assert.Equal("go", tour.YesButton);
        Assert.Equal("No", tour.NoButton);
        Assert.Null(tour.Image);
        Assert.True(DialogResources.HasSeriesResource("Dialog_Tour", 2));
        Assert.False(DialogResources.HasSeriesResource("Dialog_Tour", 3));
        Assert.True(DialogResources.HasSeriesResource("Dialog_GiveUpGame", 0));
    }

    /// <summary>
    /// In the last row the table holds only the default title, and the result is the key base: this
    /// text skips the default, unlike the Title property.
    /// </summary>
    [Theory]
    [InlineData("Dialog_ConfirmUseHint_Title|T,Dialog_ConfirmUseHint_Message|M", "T")]
    [InlineData("Dialog_ConfirmUseHint_Message|M", "M")]
    [InlineData("Dialog_Default_Title|D", "Dialog_ConfirmUseHint")]
    public void TheTextOfAnEntryIsItsTitleElseItsMessageElseItsKeyBase(string table, string expected)
    {
        UseStrings(Parse(table));

        Assert.Equal(expected, TessaroApp.Shell.Dialogs.Dialogs.ConfirmUseHint.ToString());
    }

    [Fact]
    public void TheCatalogueHoldsEveryEntryOnceWithIndexZeroAndItsOwnKeyBase()
    {
        var catalogue = TessaroApp.Shell.Dialogs.Dialogs.Catalogue;

        // CatalogueTextTests holds the same number, so a new dialog means changing both.
        Assert.Equal(47, catalogue.Count);
        Assert.All(catalogue, e => Assert.Equal(0, e.Index));
        Assert.All(catalogue, e => Assert.Equal("Dialog_" + e.ResourceName, e.ResourceKeyBase));
        // Two entries with the same name would have the same key base and so share their texts.
        Assert.Equal(catalogue.Count, catalogue.Select(e => e.ResourceName).Distinct().Count());
        Assert.Equal(DialogType.ProgressCancel, TessaroApp.Shell.Dialogs.Dialogs.Progress_CreateStage.DialogType);
        Assert.Equal(DialogType.Progress, TessaroApp.Shell.Dialogs.Dialogs.Progress_StepbackStuck.DialogType);
        Assert.Equal(DialogType.YesNo, TessaroApp.Shell.Dialogs.Dialogs.ConfirmQuitTutorial.DialogType);
    }

    /// <summary>
    /// Splits at commas and then at bars, so keys and texts in the inline tables must contain
    /// neither. A pair without a bar fails with an index error.
    /// </summary>
    private static (string, string)[] Parse(string table)
        => table.Split(',').Select(p => p.Split('|')).Select(p => (p[0], p[1])).ToArray();
}
