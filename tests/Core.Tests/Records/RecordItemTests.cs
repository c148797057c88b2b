/*
 * Follows a single RecordItem through clears and failures and checks its counts, streaks, best
 * times, award flags and text form. The item needs no store or setup, and its state builds up from
 * call to call, so the order of the calls decides the expected numbers. The award flag describes
 * the latest call and not the history.
 */
using System.Globalization;
using Tessaro.Tests.Shared.Core.Fakes;
using TessaroCore.Records;

namespace TessaroCore.Tests.Records;

public sealed class RecordItemTests
{
    [Fact]
    public void FirstClearCountsOnceAndSetsOnlyTheStreakFlag()
    {
        var item = new RecordItem();
        item.AddClearRecord(1234);

        Assert.Equal((1, 1, 1, 1), (item.PlayCount, item.ClearCount, item.ClearStreakCount, item.MaxClearStreakCount));
        // The streak rose from 0 to 1 and so beat the longest one. A first time has no earlier
        // time to beat, so it earns no time award.
        Assert.Equal(AwardFlag.MaxStreak, item.AwardFlag);
        Assert.Equal(1234, item.BestClearTime(1));
        Assert.Equal(0, item.BestClearTime(2));
    }

    [Fact]
    public void BestTimesRankOnlyWhenStrictlyFasterAndKeepThree()
    {
        var item = new RecordItem();
        var flags = new List<AwardFlag>();
        // 50 has nothing to beat; 40 beats 50; 45 lands between them as second; the next 50 only
        // equals third place; 30 takes first and pushes 50 out.
        foreach (var time in new long[] { 50, 40, 45, 50, 30 })
        {
            item.AddClearRecord(time);
            // Each of these clears extends the longest streak, so that flag is masked out to leave
            // the time awards.
            flags.Add(item.AwardFlag & ~AwardFlag.MaxStreak);
        }

        Assert.Equal(new[] { AwardFlag.None, AwardFlag.ClearTime1st, AwardFlag.ClearTime2nd, AwardFlag.None, AwardFlag.ClearTime1st }, flags);
        Assert.Equal(new long[] { 30, 40, 45 }, new[] { item.BestClearTime(1), item.BestClearTime(2), item.BestClearTime(3) });
        Assert.Equal(0, item.BestClearTime(4));
    }

    [Fact]
    public void FailureEndsTheStreakButKeepsTheLongestAndTheTimes()
    {
        var item = new RecordItem();
        item.AddClearRecord(100);
        item.AddClearRecord(200);
        item.AddClearRecord(300);
        item.AddFailRecord(1000);

        Assert.Equal(0, item.ClearStreakCount);
        Assert.Equal(3, item.MaxClearStreakCount);
        Assert.Equal(4, item.PlayCount);
        Assert.Equal(3, item.ClearCount);
        // The clears add up to 100 + 200 + 300 = 600. The failed 1000 goes into the play time
        // alone, giving 1600.
        Assert.Equal(600, item.TotalClaerTime);
        Assert.Equal(1600, item.TotalPlayTime);
        Assert.Equal(AwardFlag.None, item.AwardFlag);

        // The streak climbs again from zero; only passing the old longest streak earns the flag.
        item.AddClearRecord(500);
        // The streak is now 1 against a longest of 3.
        Assert.Equal(AwardFlag.None, item.AwardFlag & AwardFlag.MaxStreak);
    }

    /// <summary>
    /// 1000 / 3 is cut to 333. The second row has no clears and must give 0 instead of dividing by
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(1000, 3, 333)]
    [InlineData(0, 0, 0)]
    public void AverageClearTimeIsTruncated(long total, int clears, long expected)
    {
        var item = new RecordItem { TotalClaerTime = total, ClearCount = clears, PlayCount = clears };
        Assert.Equal(expected, item.AvarageClearTime);
    }

    [Fact]
    public void TotalsAtTheirLargestValueStayThereInsteadOfWrappingToNegative()
    {
        var item = new RecordItem
        {
            PlayCount = int.MaxValue,
            ClearCount = int.MaxValue,
            ClearStreakCount = int.MaxValue,
            MaxClearStreakCount = int.MaxValue,
            TotalClaerTime = long.MaxValue - 1,
            TotalPlayTime = long.MaxValue,
        };

        // The clear time starts one below its limit, so adding 100 would overflow into a negative
        // number without the cap.
        item.AddClearRecord(100);
        item.AddFailRecord(100);

        // ClearStreakCount is left out because the failure above has set it back to 0.
        Assert.Equal((int.MaxValue, int.MaxValue, int.MaxValue), (item.PlayCount, item.ClearCount, item.MaxClearStreakCount));
        Assert.Equal((long.MaxValue, long.MaxValue), (item.TotalClaerTime, item.TotalPlayTime));
    }

    [Fact]
    public void TextFormIsInvariantUnderAnotherCulture()
    {
        using var _ = new CultureScope("fi-FI");
        var item = new RecordItem();
        item.AddClearRecord(10);
        item.AddFailRecord(5);
        item.AddClearRecord(20);

        // Two clears in three plays give 0.67, the failure between them holds the streak at 1, and
        // the empty third place prints as 0.
        Assert.Equal("Count 2/3(0.67), Streak 1(1), Time 30/35, Lap 10-20-0", item.ToString());
        // Proves that the Finnish culture really was in force, so the point in 0.67 is no
        // accident.
        Assert.Equal(",", CultureInfo.CurrentCulture.NumberFormat.NumberDecimalSeparator);
    }
}
