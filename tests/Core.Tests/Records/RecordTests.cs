/*
 * Checks the counting rules of the static Record class. A game is added to the row of its size and
 * difficulty and to the aggregate rows, where UNDEFINED and Unspecified stand for everything, and
 * a row holds an all-time item and items for the last seven days. Each test loads the table with
 * InitializeRecordsAsync first, except those that check the lookup before loading or the day
 * number itself. Moving Clock moves the day window.
 */
using TessaroCore.Data;
using TessaroCore.Records;
using VarnokPuzzle.Board;

namespace TessaroCore.Tests.Records;

public sealed class RecordTests : CoreServicesTest
{
    /// <summary>
    /// A game on a real size and difficulty touches 2 x 2 = 4 rows. Where one of them is already
    /// the aggregate value, two of the four coincide, and with both only one row is left.
    /// </summary>
    [Theory]
    [InlineData(StageSize.L14_6, Difficulty.Easy, 4)]
    [InlineData(StageSize.L14_6, Difficulty.Unspecified, 2)]
    [InlineData(StageSize.UNDEFINED, Difficulty.Easy, 2)]
    [InlineData(StageSize.UNDEFINED, Difficulty.Unspecified, 1)]
    public async Task AGameEditsEachDistinctRowOnce(StageSize size, Difficulty difficulty, int distinctRows)
    {
        await InitializeRecordsAsync();

        var items = Record.GetAllRecordItemsNeedsEditing(size, difficulty);
        // Two items per row, the all-time one and today's, so L14_6 with Easy gives 8.
        Assert.Equal(2 * distinctRows, items.Count);
        // Compared by reference, because fresh items all hold the same zeros and what matters is
        // that no object is listed twice.
        Assert.Equal(items.Count, items.Distinct(ReferenceEqualityComparer.Instance).Count());

        await Record.AddClearRecordAsync(size, difficulty, 1000);
        Assert.Equal(1, Record.TotalPlayCount(size, difficulty));
        // If a coinciding row were edited twice, this would be 2.
        Assert.Equal(1, Record.TotalPlayCount(StageSize.UNDEFINED, Difficulty.Unspecified));
        Assert.Equal(1, Record.PlayCount(StageSize.UNDEFINED, Difficulty.Unspecified, 0));
        Assert.Equal(1000, Record.TotalBestClearTime(StageSize.UNDEFINED, Difficulty.Unspecified, 1));
    }

    [Fact]
    public async Task FourRowsAccumulateAcrossSizesAndDifficulties()
    {
        await InitializeRecordsAsync();
        await Record.AddClearRecordAsync(StageSize.L14_6, Difficulty.Easy, 100);
        await Record.AddClearRecordAsync(StageSize.L14_6, Difficulty.Normal, 200);
        await Record.AddFailRecordAsync(StageSize.P8_10, Difficulty.Easy, 300);

        Assert.Equal(1, Record.TotalPlayCount(StageSize.L14_6, Difficulty.Easy));
        Assert.Equal(2, Record.TotalPlayCount(StageSize.L14_6, Difficulty.Unspecified));
        Assert.Equal(2, Record.TotalPlayCount(StageSize.UNDEFINED, Difficulty.Easy));
        Assert.Equal(3, Record.TotalPlayCount(StageSize.UNDEFINED, Difficulty.Unspecified));
        Assert.Equal(2, Record.TotalClearCount(StageSize.UNDEFINED, Difficulty.Unspecified));
        // The failure on P8_10 was the last game and ends the overall streak of 2. The L14_6 row
        // did not see that game, so its streak still stands below.
        Assert.Equal(0, Record.TotalClearStreakCount(StageSize.UNDEFINED, Difficulty.Unspecified));
        Assert.Equal(2, Record.TotalMaxClearStreakCount(StageSize.UNDEFINED, Difficulty.Unspecified));
        Assert.Equal(2, Record.TotalClearStreakCount(StageSize.L14_6, Difficulty.Unspecified));
        Assert.Equal(2.0 / 3.0, Record.TotalClearRatio(StageSize.UNDEFINED, Difficulty.Unspecified), 10);
        // (100 + 200) / 2; the 300 of the failed game is not part of it.
        Assert.Equal(150, Record.TotalAvarageClearTime(StageSize.UNDEFINED, Difficulty.Unspecified));
    }

    [Fact]
    public async Task AwardFlagsMarkOnlyTheRowsOfTheLastGame()
    {
        await InitializeRecordsAsync();
        await Record.AddClearRecordAsync(StageSize.L14_6, Difficulty.Easy, 500);
        await Record.AddClearRecordAsync(StageSize.P8_10, Difficulty.Normal, 400);

        // This row earned the streak flag in the first game, and the second game, which does not
        // touch the row, has cleared it.
        Assert.Equal(AwardFlag.None, Record.GetAward(StageSize.L14_6, Difficulty.Easy));
        // It is the first clear in this row, so there is no earlier time to beat and no time
        // award.
        Assert.Equal(AwardFlag.MaxStreak, Record.GetAward(StageSize.P8_10, Difficulty.Normal));
        // The aggregate over everything had a best time of 500 before; 400 beats it.
        Assert.Equal(AwardFlag.MaxStreak | AwardFlag.ClearTime1st, Record.GetAward(StageSize.UNDEFINED, Difficulty.Unspecified));
        // Combines the flags of the rows, so the time award of the aggregate shows up although the
        // game's own row has none.
        Assert.Equal(AwardFlag.MaxStreak | AwardFlag.ClearTime1st, Record.GetAllAwards());

        Record.ResetReward();
        Assert.Equal(AwardFlag.None, Record.GetAllAwards());
    }

    /// <summary>
    /// Valid arguments run from 0 for today to 6, with -1 for all time. These two values lie just
    /// outside either end.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(-2)]
    public async Task DaysOutsideTheWindowAreRefused(int daysAgo)
    {
        await InitializeRecordsAsync();
        Assert.Throws<ArgumentOutOfRangeException>(() => Record.PlayCount(StageSize.L14_6, Difficulty.Easy, daysAgo));
    }

    [Fact]
    public async Task AllTimeQueryEqualsTotal()
    {
        await InitializeRecordsAsync();
        await Record.AddFailRecordAsync(StageSize.L14_6, Difficulty.Easy, 10);
        Assert.Equal(Record.TotalPlayCount(StageSize.L14_6, Difficulty.Easy), Record.PlayCount(StageSize.L14_6, Difficulty.Easy, -1));
    }

    [Fact]
    public async Task SevenDayWindowFollowsTheLocalDateUnderAMovedClock()
    {
        await InitializeRecordsAsync();
        await Record.AddClearRecordAsync(StageSize.L14_6, Difficulty.Easy, 100);
        // Taken before the clock moves, so that the check below can look for the old day.
        var firstDay = LocalNow.Date.DaysFromEpoh();

        Clock.Advance(TimeSpan.FromDays(1));
        // The same loaded table answers by the current date: yesterday's clear is now found at 1
        // and no longer at 0.
        Assert.Equal(0, Record.PlayCount(StageSize.L14_6, Difficulty.Easy, 0));
        Assert.Equal(1, Record.PlayCount(StageSize.L14_6, Difficulty.Easy, 1));

        Clock.Advance(TimeSpan.FromDays(5));
        // 1 + 5 = 6 days later, the last day still inside the window.
        Assert.Equal(1, Record.PlayCount(StageSize.L14_6, Difficulty.Easy, 6));

        // A week's pause: the old day leaves the window, the all-time item stays.
        Clock.Advance(TimeSpan.FromDays(1));
        Assert.Equal(0, Record.PlayCount(StageSize.L14_6, Difficulty.Easy, 0));
        // A new game is needed here to have the file written again with the moved window.
        await Record.AddFailRecordAsync(StageSize.L14_6, Difficulty.Easy, 1);
        var stored = System.Text.Json.JsonDocument.Parse(Store.ReadText(Record.RecordFileName)!);
        var days = stored.RootElement.GetProperty("L14_6").GetProperty("Easy");
        var keys = days.EnumerateObject().Select(p => int.Parse(p.Name, System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.DoesNotContain(firstDay, keys);
        Assert.Contains(0, keys);
        // Seven days and the all-time key 0.
        Assert.Equal(8, keys.Count);
        // The clear has left the window but still counts here, together with the new failure.
        Assert.Equal(2, Record.TotalPlayCount(StageSize.L14_6, Difficulty.Easy));
    }

    [Fact]
    public async Task TodayIsTheLocalDateNotTheUtcDate()
    {
        // 20:00 UTC is already the next day nine hours east.
        Clock.SetUtcNow(new DateTimeOffset(2026, 3, 10, 20, 0, 0, TimeSpan.Zero));
        await InitializeRecordsAsync();
        await Record.AddClearRecordAsync(StageSize.L14_6, Difficulty.Easy, 100);

        // The game is expected under 11 March although the UTC date is still the 10th.
        var localKey = new DateTime(2026, 3, 11).DaysFromEpoh().ToString(System.Globalization.CultureInfo.InvariantCulture);
        var stored = System.Text.Json.JsonDocument.Parse(Store.ReadText(Record.RecordFileName)!);
        Assert.Equal(1, stored.RootElement.GetProperty("L14_6").GetProperty("Easy").GetProperty(localKey).GetProperty("pc").GetInt32());
    }

    [Fact]
    public void DaysFromEpohIsWholeDaysSinceYearOne()
    {
        // The time of day is cut off, not rounded: one second before midnight is still day 0.
        Assert.Equal(0, new DateTime(1, 1, 1, 23, 59, 59).DaysFromEpoh());
        Assert.Equal(1, new DateTime(1, 1, 2).DaysFromEpoh());
        Assert.Equal(739_310, new DateTime(2025, 3, 1, 12, 0, 0).DaysFromEpoh());
    }

    [Fact]
    public async Task LookupBeforeLoadReportsAndAnswersAnUnattachedItem()
    {
        // The table is deliberately not loaded. The lookup reports the error and returns an item
        // instead of null, so a caller does not crash.
        var item = Record.GetDateRecord(StageSize.L14_6, Difficulty.Easy, 0);
        item.AddClearRecord(1);

        // The clear went into an item that belongs to no table, so the next lookup starts from 0
        // again.
        Assert.Equal(0, Record.GetDateRecord(StageSize.L14_6, Difficulty.Easy, 0).PlayCount);
        Assert.Contains(Analyzer.Events, e => e.Name == "FatalError" && (string?)e.Parameters!["Message"] == "Record null : initialized False");
        await Assert.ThrowsAsync<ArgumentNullException>(() => Record.InitializeAsync(null!));
    }

    [Fact]
    public async Task ClearAllLeavesAnEmptyFile()
    {
        await InitializeRecordsAsync();
        await Record.AddClearRecordAsync(StageSize.L14_6, Difficulty.Easy, 100);
        await Record.ClearAllAsync();

        // Clearing also writes the file, so the old records do not come back at the next start.
        Assert.Equal("{}", Store.ReadText(Record.RecordFileName));
        Assert.Equal(0, Record.TotalPlayCount(StageSize.UNDEFINED, Difficulty.Unspecified));
    }
}
