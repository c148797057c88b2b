/*
 * Checks when TsTools.IsRateAndReviewRequestNeed decides to ask the player for a rating. The
 * decision combines a stored date, a stored play count and a suppress switch, which the tests set
 * through Settings and Record.
 */
using TessaroCore.Data;
using TessaroCore.Options;
using TessaroCore.Records;
using TessaroCore.Tools;
using VarnokPuzzle.Board;

namespace TessaroCore.Tests.Tools;

public sealed class TsToolsReviewTests : CoreServicesTest
{
    [Fact]
    public void The_first_run_only_stores_today_and_a_second_run_that_day_asks_nothing()
    {
        // With no date stored yet, the call answers no and saves today as the starting point for
        // the seven days.
        Assert.False(TsTools.IsRateAndReviewRequestNeed());
        Assert.Equal(LocalNow.Date, Settings.ReviewRequestedDate);
        Assert.False(TsTools.IsRateAndReviewRequestNeed());
    }

    [Theory]
    [InlineData(false, 7, 0, true)]
    [InlineData(false, 6, 199, false)]
    [InlineData(false, 6, 200, true)]
    [InlineData(false, 0, 0, false)]
    [InlineData(true, 30, 300, false)]
    public async Task Asks_after_seven_days_or_two_hundred_plays_unless_suppressed(bool suppressed, int daysAgo, int newPlays, bool expected)
    {
        await InitializeRecordsAsync();
        for (var i = 0; i < 5; i++)
        {
            await Record.AddFailRecordAsync(StageSize.L14_6, Difficulty.Easy, 1);
        }

        // The five earlier plays are the baseline. With 199 new ones the total is 204, yet the
        // answer must be no, because only plays since the last request count.
        Settings.ReviewRequestedPlayCount = 5;
        for (var i = 0; i < newPlays; i++)
        {
            await Record.AddFailRecordAsync(StageSize.P8_10, Difficulty.Normal, 1);
        }

        Settings.IsReviewRequestSuppressed = suppressed;
        // A request late in the evening still counts by its local date.
        Settings.ReviewRequestedDate = LocalNow.Date.AddDays(-daysAgo).AddHours(23);

        Assert.Equal(expected, TsTools.IsRateAndReviewRequestNeed());
    }
}
