/*
 * Pins how solve rates map to difficulties and how the labels of difficulties and stage sizes are
 * built and rebuilt. A lower rate means a harder class, and the match tests build on the same
 * ranges as the classification. Labels are held in static state filled from Localization, so a
 * test sets its texts or missing keys first and calls ResetLabel after changing them.
 * Classification depends on those labels too, which is why a missing one can make GetDifficulty
 * throw.
 */
using TessaroCore.Data;
using VarnokPuzzle.Board;

namespace TessaroCore.Tests.Data;

public sealed class DifficultyExtensionTests : CoreServicesTest
{
    /// <summary>
    /// Each class includes its upper bound and excludes its lower one: 0.05 is still Ultimate, and
    /// a hair more is UltraDifficult. Zero, negative rates, rates above 1 and NaN belong to no
    /// class and give Unspecified.
    /// </summary>
    [Theory]
    [InlineData(0.0, Difficulty.Unspecified)]
    [InlineData(0.05, Difficulty.Ultimate)]
    [InlineData(0.0500001, Difficulty.UltraDifficult)]
    [InlineData(0.2, Difficulty.UltraDifficult)]
    [InlineData(0.4, Difficulty.VeryDifficult)]
    [InlineData(0.6, Difficulty.Difficult)]
    [InlineData(0.8, Difficulty.Normal)]
    [InlineData(0.98, Difficulty.Easy)]
    [InlineData(0.9800001, Difficulty.VeryEasy)]
    [InlineData(1.0, Difficulty.VeryEasy)]
    [InlineData(1.0000001, Difficulty.Unspecified)]
    [InlineData(-0.1, Difficulty.Unspecified)]
    [InlineData(double.NaN, Difficulty.Unspecified)]
    public void RatesFallIntoTheHarderClassOnABoundary(double rate, Difficulty expected) =>
        Assert.Equal(expected, DifficultyExtension.GetDifficulty(rate));

    [Fact]
    public void MatchRules()
    {
        foreach (var rate in new[] { 0.0, 0.3, 1.0 })
        {
            // Unspecified accepts even a rate of 0, which no rated difficulty does.
            Assert.True(DifficultyExtension.Match(Difficulty.Unspecified, rate, false));
        }
        // With the last argument true the lower bound falls away, so Normal, normally above 0.6 up
        // to 0.8, also takes 0.1. A rate of 0 stays excluded even then.
        Assert.False(DifficultyExtension.Match(Difficulty.Normal, 0, true));
        Assert.True(DifficultyExtension.Match(Difficulty.Normal, 0.1, true));
        Assert.False(DifficultyExtension.Match(Difficulty.Normal, 0.1, false));
    }

    /// <summary>
    /// For L14_6, 0.3 passes as Normal although it is classified VeryDifficult, because harder
    /// stages count towards the hardest class on offer; Easy keeps its lower bound of 0.8 and
    /// refuses it. A rate of 0 passes for Unspecified alone.
    /// </summary>
    [Theory]
    [InlineData(StageSize.L14_6, Difficulty.Normal, 0.3, true)]
    [InlineData(StageSize.L14_6, Difficulty.Easy, 0.3, false)]
    [InlineData(StageSize.L17_8, Difficulty.UltraDifficult, 0.01, true)]
    [InlineData(StageSize.L16_7, Difficulty.Ultimate, 0.01, true)]
    [InlineData(StageSize.L16_7, Difficulty.VeryDifficult, 0.0, false)]
    [InlineData(StageSize.P9_12, Difficulty.Unspecified, 0.0, true)]
    public void RequiredDifficultyDropsTheLowerBoundOfTheHardestSelectable(StageSize size, Difficulty difficulty, double rate, bool expected) =>
        Assert.Equal(expected, DifficultyExtension.IsRequiredDifficulty(size, difficulty, rate));

    [Fact]
    public void TablesAndTypicalRates()
    {
        // The typical rate is the middle of the range, here (0.2 + 0.4) / 2, which in double
        // arithmetic is not exactly 0.3. The comparison is exact, so another way of computing the
        // middle could break it.
        Assert.Equal(0.30000000000000004, DifficultyExtension.GetTypicalSolveRatio(Difficulty.VeryDifficult));
        Assert.Equal(0.5, DifficultyExtension.GetTypicalSolveRatio(Difficulty.Unspecified));
        // Seven rated classes plus Unspecified.
        Assert.Equal(8, DifficultyExtension.AllDifficulties.Count);
        Assert.Equal(Difficulty.VeryEasy, DifficultyExtension.DifficultiesWithoutUnspecified[0]);
        // The order of the keys is compared as well, not just their presence.
        Assert.Equal(new[] { StageSize.L14_6, StageSize.L16_7, StageSize.L17_8, StageSize.P8_10, StageSize.P9_12, StageSize.P10_12 },
            DifficultyExtension.EssentialDifficulties.Keys);
        Assert.Equal(6, DifficultyExtension.EssentialDifficulties[StageSize.P9_12].Count);
        Assert.Equal(Difficulty.Difficult, DifficultyExtension.SelctableMaxDifficulties[StageSize.P8_10]);
        Assert.DoesNotContain(DifficultyExtension.EssentialDifficulties.Values, list => list.Contains(Difficulty.Ultimate));
        // A size outside the table throws instead of giving an empty list.
        Assert.Throws<KeyNotFoundException>(() => DifficultyExtension.EssentialDifficulties[StageSize.L12_6]);
        Assert.True(DifficultyExtension.IsAvailableRate(1.0));
        Assert.False(DifficultyExtension.IsAvailableRate(-0.01));
        // Equal bounds are refused: with the lower one excluded, such a range could hold no rate.
        Assert.Throws<ArgumentException>(() => new SolveRateAttribute(0.5, 0.5));
    }

    [Fact]
    public void LabelsFollowALocaleChange()
    {
        Localization.Texts["Difficulty_Easy"] = "Easy";
        Localization.Texts["StageSize_L14_6"] = "14x6";
        // Taken before the texts change and read again after the reset, so a view handed out
        // earlier has to show the new labels.
        var view = DifficultyExtension.DifficultyLabels;
        Assert.Equal("Easy", DifficultyExtension.GetLabel(Difficulty.Easy));
        Assert.Equal("14x6", StageSizeExtension.GetStageSizeLabel(StageSize.L14_6));

        Localization.Texts["Difficulty_Easy"] = "Helppo";
        Localization.Texts["StageSize_L14_6"] = "14 x 6";
        DifficultyExtension.ResetLabel();
        StageSizeExtension.ResetLabel();

        Assert.Equal("Helppo", view[Difficulty.Easy]);
        Assert.Equal("14 x 6", StageSizeExtension.StageSizeLabels[StageSize.L14_6]);
        Assert.Throws<KeyNotFoundException>(() => StageSizeExtension.GetStageSizeLabel(StageSize.L12_6));
    }

    [Fact]
    public void AMissingDifficultyLabelFailsAndAMissingSizeLabelIsNull()
    {
        Localization.Missing.Add("Difficulty_Normal");
        Localization.Missing.Add("StageSize_P9_12");

        // A rate of 0.5 is Difficult, yet the error names Normal: it comes from building the whole
        // set of labels, not from looking up the result.
        var error = Assert.Throws<InvalidProgramException>(() => DifficultyExtension.GetDifficulty(0.5));
        Assert.Equal("Normal has no label.", error.Message);
        // For sizes a missing text gives a null label, unlike a size outside the table, which
        // throws.
        Assert.Null(StageSizeExtension.GetStageSizeLabel(StageSize.P9_12));
    }

    /// <summary>
    /// The exception belongs to the reset call alone. Afterwards 0.8 is still classified as Normal,
    /// the very class without a label, and the label of Easy can be read.
    /// </summary>
    [Fact]
    public void AFailedRebuildReportsOnceAndLeavesTheClassUsable()
    {
        Localization.Missing.Add("Difficulty_Normal");
        Localization.Texts["Difficulty_Easy"] = "Easy";
        Assert.Throws<InvalidProgramException>(DifficultyExtension.ResetLabel);

        // Later calls work with the labels that could be built, the seed generator's classification too.
        Assert.Equal(Difficulty.Normal, DifficultyExtension.GetDifficulty(0.8));
        Assert.Equal("Easy", DifficultyExtension.GetLabel(Difficulty.Easy));
        Assert.Equal(Difficulty.Easy, DifficultyExtension.GetDifficulty(0.9));
    }
}
