/*
 * Pins what the static Settings class reads and writes: the default of an option, the text it is
 * kept as in Store.Preferences, and how it reads after a restart or from a text that does not fit.
 * The usual path is to read or assign a Settings property and then look at the same value from the
 * other side, as the stored text. A first read also writes, so the order of reads and store checks
 * matters. The last tests cover the assist presets, the brightness flag and IntColor.
 */
using System.Text.Json;
using Tessaro.Tests.Shared.Core.Fakes;
using TessaroCore.Challenges;
using TessaroCore.Data;
using TessaroCore.Options;
using VarnokPuzzle.Board;
using VarnokPuzzle.Touch;

namespace TessaroCore.Tests.Options;

public sealed class SettingsTests : CoreServicesTest
{
    [Fact]
    public void AFreshInstallReadsTheDefaults()
    {
        Assert.Equal("0", Settings.Version);
        // This read is what puts the StageSize key into the store, so the check at the end of the
        // test depends on it.
        Assert.Equal(StageSize.L14_6, Settings.StageSize);
        Assert.Equal(Difficulty.Unspecified, Settings.Difficulty);
        Assert.Equal(StageSize.UNDEFINED, Settings.FilteredStageSize);
        Assert.True(Settings.IsFollowRecordFiltering);
        // Comparing the three limits as one tuple makes a failure show them together.
        Assert.Equal((10, 5, 15), (Settings.PlayCountRestrictionLimit, Settings.ClearCountRestrictionLimit, Settings.PlayTimeRestrictionLimit));
        Assert.True(Settings.LockTypeMove);
        Assert.Equal(AssistType.Weak, Settings.AssistType);
        Assert.Equal(ChallengeType.Today, Settings.SelectedTodaysChallengeType);
        // Zero ticks is DateTime.MinValue, so "not asked yet" is a real date here and not a null.
        Assert.Equal(new DateTime(0), Settings.ReviewRequestedDate);
        Assert.Equal(PaiImageSet.Default, Settings.SelectedPaiImageSet);
        Assert.Empty(Settings.ExcludedPaiImageSets);
        Assert.Equal(new IntColor(255, 11, 100, 27), Settings.BackgroundColor);
        Assert.Equal(new IntColor(255, 240, 248, 255), Settings.ConnectLineEffectColor);
        Assert.Equal(0.5, Settings.PeripheralMargin);
        Assert.Equal(ElapsedTimeDisplayType.Normal, Settings.ElapsedTimeDisplayType);
        Assert.True(Settings.IsShowAwardDialog);
        Assert.Equal(100, Settings.PaiBrightness);
        // The convention stores the default at the first read.
        Assert.Equal("11", Store.Preferences["StageSize"]);
    }

    // Read by name, as the settings rows find them.
    [Theory]
    [InlineData("FilteredDifficulty", Difficulty.Unspecified)]
    [InlineData("IsSelectDifficultyAvailable", false)]
    [InlineData("IsFirstShowRecordAfterGame", false)]
    [InlineData("IsFollowRecordFilteringUnspecifiedDifficulty", true)]
    [InlineData("IsUsePlayCountRestriction", false)]
    [InlineData("IsUseClearCountRestriction", false)]
    [InlineData("IsUsePlayTimeRestriction", false)]
    [InlineData("IsRestrictWhilePlaying", false)]
    [InlineData("IsShowRemovablePairCount", false)]
    [InlineData("IsShowDifficulty", true)]
    [InlineData("IsUseCheckStuck", false)]
    [InlineData("IsUseCheckSolvable", false)]
    [InlineData("IsUseInternet", true)]
    [InlineData("IsShowTodaysChallenge", true)]
    [InlineData("IsShowCleartimeOfTodaysChallenge", true)]
    [InlineData("IsReviewRequestSuppressed", false)]
    [InlineData("ReviewRequestedPlayCount", 0)]
    [InlineData("SelectedRandomSelectType", RandomSelectType.None)]
    [InlineData("IsUseRotatePai", false)]
    [InlineData("RotatePaiSeed", 0)]
    [InlineData("IsShowConnectLineEffect", true)]
    [InlineData("IsShowRemovedEffect", true)]
    [InlineData("BackgroundBrightness", 100)]
    [InlineData("IsSuppressScreenTurnOff", false)]
    [InlineData("RecordViewFontSizeFactor", 100)]
    [InlineData("IsShowStartMrquee", true)]
    [InlineData("IsShowMaxStreakAwardDialog", true)]
    public void EveryOptionReadsItsDefaultByName(string name, object expected)
    {
        // GetProperty returns null for a name that no longer exists, so renaming an option fails
        // at the next line and not with a null reference. A rename would also orphan the stored
        // value, because the property name is the preference key.
        var property = typeof(Settings).GetProperty(name);
        Assert.NotNull(property);
        // The options are static properties, hence the null target. This read also stores the
        // default, so the key check has to come after it.
        Assert.Equal(expected, property.GetValue(null));
        Assert.True(Store.Preferences.ContainsKey(name));
    }

    /// <summary>
    /// Attribute arguments must be compile-time constants, which neither an IntColor nor a list of
    /// assist methods can be, so these options cannot be rows of the theory above.
    /// </summary>
    [Fact]
    public void ColourAndListOptionsReadTheirDefaults()
    {
        Assert.Equal(new IntColor(255, 240, 248, 255), Settings.RemovedEffectColor);
        // Assert.Single checks that the list has exactly one element and returns it.
        Assert.Equal(TouchAssistant.AssistType.NO_ASSIST, Assert.Single(Settings.CustomAssistMethod).AssistType);
    }

    [Fact]
    public void ValuesAreStoredUnderTheirNamesInTheirStoredForms()
    {
        // Finnish writes a decimal comma, so 0.75 would become "0,75" if the stored form followed
        // the current culture.
        using var _ = new CultureScope("fi-FI");
        Settings.Difficulty = Difficulty.VeryDifficult;
        Settings.SelectedTodaysChallengeType = ChallengeType.TodayPortrait;
        Settings.ExcludedPaiImageSets = new HashSet<PaiImageSet> { PaiImageSet.Typhoon, PaiImageSet.BroomTree };
        Settings.BackgroundColor = new IntColor(255, 1, 2, 3);
        Settings.PeripheralMargin = 0.75;
        Settings.ReviewRequestedDate = new DateTime(2026, 3, 10, 12, 30, 0, DateTimeKind.Local);
        Settings.Version = "0";

        Assert.Equal("5", Store.Preferences["Difficulty"]);
        Assert.Equal("2", Store.Preferences["SelectedTodaysChallengeType"]);
        // Enum members are stored as numbers, and the set becomes a JSON array. This compares
        // text, so the order of the elements counts as well.
        Assert.Equal("[2,7]", Store.Preferences["ExcludedPaiImageSets"]);
        Assert.Equal("""{"A":255,"R":1,"G":2,"B":3}""", Store.Preferences["BackgroundColor"]);
        Assert.Equal("0.75", Store.Preferences["PeripheralMargin"]);
        // Only the start is compared, because a local time is written with its UTC offset, which
        // depends on the time zone of the machine.
        Assert.StartsWith("\"2026-03-10T12:30:00", Store.Preferences["ReviewRequestedDate"]);
        // The stored text is JSON, so a string option carries its own quotes, while a number such
        // as the 5 of Difficulty has none.
        Assert.Equal("\"0\"", Store.Preferences["Version"]);

        // From here on the values have to come from the stored texts; without the restart the
        // reads could be answered from values still in memory.
        Store.SimulateRestart();
        Assert.Equal(Difficulty.VeryDifficult, Settings.Difficulty);
        Assert.Equal(new HashSet<PaiImageSet> { PaiImageSet.Typhoon, PaiImageSet.BroomTree }, Settings.ExcludedPaiImageSets);
        Assert.Equal(new IntColor(255, 1, 2, 3), Settings.BackgroundColor);
        Assert.Equal(0.75, Settings.PeripheralMargin);
        // DateTime equality compares ticks and ignores the kind, so the next line would pass for a
        // UTC or unspecified value too. The kind needs this check of its own.
        Assert.Equal(DateTimeKind.Local, Settings.ReviewRequestedDate.Kind);
        Assert.Equal(new DateTime(2026, 3, 10, 12, 30, 0), Settings.ReviewRequestedDate);
    }

    [Fact]
    public void AnUnreadableStoredValueReadsAsTheDefaultAndKeepsItsText()
    {
        // This is valid JSON of the wrong type: a string where the option expects a number.
        Store.Preferences["PlayCountRestrictionLimit"] = "\"ten\"";
        Assert.Equal(10, Settings.PlayCountRestrictionLimit);
        // Unlike a missing key, which the first read fills with the default, an unreadable text is
        // left as it was. Only the assignment below replaces it.
        Assert.Equal("\"ten\"", Store.Preferences["PlayCountRestrictionLimit"]);
        Settings.PlayCountRestrictionLimit = 12;
        Assert.Equal("12", Store.Preferences["PlayCountRestrictionLimit"]);
    }

    [Fact]
    public void AssistPresetsAreFreshArraysInTheirOrder()
    {
        var first = Settings.Strong;
        var second = Settings.Strong;
        // An array can be changed by whoever receives it, so one shared instance would let a
        // caller alter the preset for the others.
        Assert.NotSame(first, second);
        // The elements are reduced to type and distance, so the comparison does not depend on how
        // the element class defines equality.
        Assert.Equal(first.Select(m => (m.AssistType, m.EffectiveDistance)), second.Select(m => (m.AssistType, m.EffectiveDistance)));
        Assert.Equal(6, first.Length);
        Assert.Equal(TouchAssistant.AssistType.SWAP_FIRST_SELECTION_IF_REMOVE_COMPLETED, first[2].AssistType);
        // Strong_Lock has one entry fewer than Strong, 5 against 6, and lacks the swap entry found
        // at index 2 of Strong.
        Assert.Equal(5, Settings.Strong_Lock.Length);
        Assert.DoesNotContain(Settings.Strong_Lock, m => m.AssistType == TouchAssistant.AssistType.SWAP_FIRST_SELECTION_IF_REMOVE_COMPLETED);
        Assert.Equal(TouchAssistant.AssistType.NO_ASSIST, Assert.Single(Settings.Nothing).AssistType);
        Assert.Equal(new[] { 0.0, 0.5, 0.5, 0.5, 1.5 }, Settings.Medium.Select(m => m.EffectiveDistance));

        Settings.AssistType = AssistType.Medium;
        var inForce = Settings.AssistMethod;
        // AssistMethod is stored as an option of its own. Assigning AssistType does not rewrite
        // it, so it still reads as the Weak preset.
        Assert.Equal(Settings.Weak.Select(m => (m.AssistType, m.EffectiveDistance)), inForce.Select(m => (m.AssistType, m.EffectiveDistance)));
        var stored = JsonDocument.Parse(Store.Preferences["AssistMethod"]).RootElement;
        Assert.Equal(3, stored.GetArrayLength());
        Assert.Equal(0.25, stored[1].GetProperty("EffectiveDistance").GetDouble());
        Assert.Equal((int)TouchAssistant.AssistType.SNAP_NEAREST, stored[1].GetProperty("AssistType").GetInt32());
    }

    [Fact]
    public void BrightnessModificationIsReportedOnce()
    {
        Assert.False(Settings.IsPaiBrightnessModified);
        _ = Settings.PaiBrightness;
        Settings.PaiBrightness = 80;
        // Reading the flag also clears it, which is why the same property gives true here and
        // false on the next line. An extra read, even in a debugger, would use up the report.
        Assert.True(Settings.IsPaiBrightnessModified);
        Assert.False(Settings.IsPaiBrightnessModified);
        // The value is already 80, so assigning it again does not count as a modification.
        Settings.PaiBrightness = 80;
        Assert.False(Settings.IsPaiBrightnessModified);
    }

    [Fact]
    public void ColoursCompareByChannelsAndPrintInvariantly()
    {
        using var _ = new CultureScope("de-DE");
        var colour = new IntColor(255, 11, 100, 27);
        Assert.Equal("(A,R,G,B)=(255,11,100,27)", colour.ToString());
        Assert.Equal(new IntColor(255, 11, 100, 27), colour);
        // Equal colours must give equal hash codes, or they would be lost as keys in hash sets and
        // dictionaries.
        Assert.Equal(new IntColor(255, 11, 100, 27).GetHashCode(), colour.GetHashCode());
        Assert.NotEqual(new IntColor(255, 11, 100, 28), colour);
        // The argument is exactly what ToString gives for this colour, so equality must look at
        // the type and not at the text.
        Assert.False(colour.Equals("(A,R,G,B)=(255,11,100,27)"));
        Assert.Equal(new IntColor(0, 0, 0, 0), IntColor.Clear);
        Assert.Equal(new IntColor(255, 0, 0, 0), IntColor.Black);
    }
}
