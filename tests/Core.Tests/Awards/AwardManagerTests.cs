/*
 * Checks which awards AwardManager hands out for free-play clears and for streaks of daily
 * challenges. The free-play tests first initialise the records, then go through ClearAsync, which
 * stores a clear and asks for the awards it earned. Records pile up within a test, so the order
 * and number of clears decide the result. Record, Settings, Clock and Localization come from the
 * base class, and tests change them to reach a count, hide a dialog or move time on.
 */
using TessaroCore.Awards;
using TessaroCore.Data;
using TessaroCore.Options;
using VarnokPuzzle.Board;

namespace TessaroCore.Tests.Awards;

public sealed class AwardManagerTests : CoreServicesTest
{
    /// <summary>
    /// Stores the clear before asking, because the check reads the stored records and counts the
    /// new clear among them: a row set to 4 clears reports 5. The time is in thousandths of a
    /// second, so the default stands for 10 seconds.
    /// </summary>
    private async Task<List<Award>> ClearAsync(StageSize size, Difficulty difficulty, long time = 10_000)
    {
        await Record.AddClearRecordAsync(size, difficulty, time);
        return AwardManager.CheckFreePlayAward(size, difficulty);
    }

    /// <summary>
    /// Assert.Single also proves that a first clear brings no best-time, streak or count award
    /// along with it.
    /// </summary>
    [Fact]
    public async Task TheVeryFirstClearGivesOnlyTheFirstClearAward()
    {
        await InitializeRecordsAsync();
        var awards = await ClearAsync(StageSize.L14_6, Difficulty.VeryEasy);

        var award = Assert.Single(awards);
        Assert.Equal(AwardType.FreePlay_FirstClear, award.AwardType);
        Assert.Equal(new object[] { "[Award_Class/SS]" }, award.Values);
        Assert.Equal("AwardTemplate_FreePlay_FirstClear/Text", award.TextResourceId);
    }

    /// <summary>
    /// Five clears are spread so that no size has more than two and no difficulty more than three;
    /// only the total over everything reaches 5. The failed game in between must not count as a
    /// clear.
    /// </summary>
    [Fact]
    public async Task TheFifthClearOverallReachesTheAggregateTarget()
    {
        await InitializeRecordsAsync();
        await ClearAsync(StageSize.L14_6, Difficulty.Easy);
        await ClearAsync(StageSize.P8_10, Difficulty.Normal);
        await ClearAsync(StageSize.P8_10, Difficulty.Easy);
        await Record.AddFailRecordAsync(StageSize.L14_6, Difficulty.Normal, 1);
        await ClearAsync(StageSize.L16_7, Difficulty.Normal);
        var awards = await ClearAsync(StageSize.L14_6, Difficulty.Easy);

        var counts = awards.Where(a => a.AwardType == AwardType.FreePlay_ClearCount).ToList();
        var award = Assert.Single(counts);
        Assert.Equal(new object[] { "[Award_Class/UU]", 5 }, award.Values);
    }

    [Theory]
    [InlineData(5, true)]
    [InlineData(10, true)]
    [InlineData(20, false)]
    [InlineData(100, true)]
    [InlineData(150, false)]
    [InlineData(300, true)]
    public async Task ClearCountTargets(int clears, bool reached)
    {
        await InitializeRecordsAsync();
        var item = Record.GetTotalRecord(StageSize.L14_6, Difficulty.Easy);
        // Puts the row one short of the target, so that the single clear below lands exactly on
        // it, for example 99 + 1 = 100.
        item.ClearCount = clears - 1;
        item.PlayCount = clears - 1;
        // A longest streak this high cannot be beaten by one more clear, which keeps streak awards
        // out of the test.
        item.MaxClearStreakCount = 1000;
        var awards = await ClearAsync(StageSize.L14_6, Difficulty.Easy);

        // The type is tested first because Values[1] exists for count awards, while a first-clear
        // award carries one value only.
        Assert.Equal(reached, awards.Any(a => a.AwardType == AwardType.FreePlay_ClearCount && a.Values[1].Equals(clears)));
    }

    [Fact]
    public async Task ALongestStreakOfFiveEarnsTheStreakAwardAndFourDoesNot()
    {
        await InitializeRecordsAsync();
        List<Award> awards = new();
        for (var i = 1; i <= 5; i++)
        {
            awards = await ClearAsync(StageSize.P9_12, Difficulty.Difficult, 10_000);
            if (i == 4)
            {
                Assert.DoesNotContain(awards, a => a.AwardType == AwardType.FreePlay_MaxStreak);
            }
        }
        // One award comes from each mix of given or unspecified size and difficulty, 2 x 2 = 4,
        // with the most specific class first.
        var streaks = awards.Where(a => a.AwardType == AwardType.FreePlay_MaxStreak).ToList();
        Assert.Equal(4, streaks.Count);
        Assert.Equal(new object[] { "[Award_Class/SS]", 5 }, streaks[0].Values);

        Settings.IsShowMaxStreakAwardDialog = false;
        // The failure ends the running streak, so the six clears that follow form a new one that
        // passes the former best of five; awards then holds the result of the sixth.
        await Record.AddFailRecordAsync(StageSize.P9_12, Difficulty.Difficult, 1);
        for (var i = 1; i <= 6; i++)
        {
            awards = await ClearAsync(StageSize.P9_12, Difficulty.Difficult, 10_000);
        }
        Assert.DoesNotContain(awards, a => a.AwardType == AwardType.FreePlay_MaxStreak);
    }

    /// <summary>
    /// The clear at 50_000 sets the time to beat. The one at 40_000 beats it for the size with its
    /// difficulty (SS) and for the size with any difficulty (SU); the rows spanning sizes give
    /// nothing.
    /// </summary>
    [Fact]
    public async Task AFasterClearGivesBestTimeAwardsForTheSizeRowsOnly()
    {
        await InitializeRecordsAsync();
        await ClearAsync(StageSize.L14_6, Difficulty.Easy, 50_000);
        var awards = await ClearAsync(StageSize.L14_6, Difficulty.Easy, 40_000);

        var best = awards.Where(a => a.AwardType == AwardType.FreePlay_ClearTime1st).ToList();
        Assert.Equal(2, best.Count);
        Assert.Equal(new object[] { "[Award_Class/SS]", "40.00" }, best[0].Values);
        Assert.Equal(new object[] { "[Award_Class/SU]", "40.00" }, best[1].Values);
    }

    [Fact]
    public async Task NoAwardsWithAwardDialogsOff()
    {
        await InitializeRecordsAsync();
        Settings.IsShowAwardDialog = false;
        Assert.Empty(await ClearAsync(StageSize.L14_6, Difficulty.Easy));
        // Turning the dialogs off empties the returned list only: the earned award flags are still
        // kept in the records.
        Assert.NotEqual(TessaroCore.Records.AwardFlag.None, Record.GetAllAwards());
    }

    [Fact]
    public void ChallengeStreakAwardIsDatedAtTheStoredClear()
    {
        AwardManager.SetTodaysChallengesClear();
        // Read before the clock moves on, so it equals the moment of the clear and not that of the
        // later check.
        var clearedAt = LocalNow;
        Assert.True(AwardManager.IsTodaysChallengesCleared);
        Clock.Advance(TimeSpan.FromHours(5));

        // A streak of 4 earns nothing, yet the check still resets the cleared flag. The stored
        // time outlives that reset, as the award below is dated with it.
        Assert.Empty(AwardManager.CheckTodaysChallengeAward(4));
        Assert.False(AwardManager.IsTodaysChallengesCleared);

        var award = Assert.Single(AwardManager.CheckTodaysChallengeAward(5));
        Assert.Equal(AwardType.TodaysChallenge_MaxFirstSightStreakClear, award.AwardType);
        Assert.Equal(clearedAt, award.DateTime);
        Assert.Equal(new object[] { 5 }, award.Values);
    }

    /// <summary>
    /// The two dates differ by years and the awards are still equal, hash codes included; one
    /// changed value, 5 against 6, makes them unequal.
    /// </summary>
    [Fact]
    public void AwardsAreEqualByTypeAndValuesAndFillTheirTemplate()
    {
        Localization.Texts["AwardTemplate_FreePlay_ClearCount/Text"] = "%%0: %%1 clears";
        var a = new Award(AwardType.FreePlay_ClearCount, new DateTime(2026, 1, 2, 3, 4, 0), ["x", 5]);
        var b = new Award(AwardType.FreePlay_ClearCount, new DateTime(2020, 1, 1), ["x", 5]);

        Assert.Equal(a, b);
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        Assert.NotEqual(a, new Award(AwardType.FreePlay_ClearCount, a.DateTime, ["x", 6]));
        Assert.Equal("x: 5 clears", a.ToString());
        Assert.Equal("2026/01/02 03:04", a.DateTimeText);
    }

    [Fact]
    public void ClassTextFillsTheSizeAndDifficultyLabels()
    {
        // An unspecified difficulty picks the SU template; %%0 takes the size label and %%1 the
        // difficulty label.
        Localization.Texts["Award_Class/SU"] = "%%0 / %%1";
        Localization.Texts["StageSize_L16_7"] = "16x7";
        Localization.Texts["Difficulty_Unspecified"] = "any";
        Assert.Equal("16x7 / any", AwardManager.GetClassString(StageSize.L16_7, Difficulty.Unspecified));
    }
}
