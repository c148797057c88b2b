/*
 * Checks the texts of the record panel against plays with known times and dates. A fake clock and
 * a fixed culture make the dates predictable; PlayTheWeek writes the records through the real
 * store, Reflesh fills the panel for one size and difficulty, and Rows reads every row back as
 * strings. A separate theory checks the choice between coarse and fine times on a single row,
 * without the title scene.
 */
using System.Globalization;
using Microsoft.Extensions.Time.Testing;
using TessaroApp.Screens.Records;
using TessaroCore.Data;
using TessaroCore.Options;
using TessaroCore.Tools;
using VarnokPuzzle.Board;
using Record = TessaroCore.Records.Record;

namespace TessaroApp.Tests.Screens;

public sealed class RecordPanelTests : TitleTestBase
{
    /// <summary>
    /// 7 January 2027 is a Thursday. PlayTheWeek moves the clock on by three days, so today becomes
    /// Sunday the 10th.
    /// </summary>
    private readonly FakeTimeProvider _clock = new(new DateTimeOffset(2027, 1, 7, 9, 0, 0, TimeSpan.Zero));
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public RecordPanelTests()
    {
        // Without a fixed zone the day of a record would depend on the computer that runs the
        // test.
        _clock.SetLocalTimeZone(TimeZoneInfo.Utc);
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
    }

    public override void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        base.Dispose();
    }

    /// <summary>
    /// Reads each row as nine cells in the order of the expected arrays: date, clears, plays, rate,
    /// streak, three best times and the average.
    /// </summary>
    private Dictionary<DaysAgoIndex, string[]> Rows()
    {
        var panel = Title!.RecordPanelManager!;
        return panel.RecordUnitControllers.ToDictionary(r => r.DaysAgoIndex, r => new[]
        {
            r.Date!.Content, r.ClearCount!.Content, r.PlayCount!.Content, r.ClearRate!.Content, r.ClearStreak!.Content,
            r.ClearTime1st!.Content, r.ClearTime2nd!.Content, r.ClearTime3rd!.Content, r.ClearTimeAve!.Content,
        });
    }

    private void PlayTheWeek()
    {
        // Three days ago a failure only; today three clears, then a failure.
        Finish(Record.AddFailRecordAsync(StageSize.L14_6, Difficulty.Easy, 30_000));
        _clock.Advance(TimeSpan.FromDays(3));
        Finish(Record.AddClearRecordAsync(StageSize.L14_6, Difficulty.Easy, 75_000));
        Finish(Record.AddClearRecordAsync(StageSize.L14_6, Difficulty.Easy, 62_900));
        Finish(Record.AddClearRecordAsync(StageSize.L14_6, Difficulty.Easy, 62_300));
        // The failure comes last so that the current streak is 0 while the best one stays 3, shown
        // as 0(3).
        Finish(Record.AddFailRecordAsync(StageSize.L14_6, Difficulty.Easy, 40_000));
        // Another size and difficulty: it must stay out of the first, filtered view and count in
        // the view over everything.
        Finish(Record.AddClearRecordAsync(StageSize.P8_10, Difficulty.Normal, 100_000));
    }

    [Fact]
    public void The_week_and_the_total_show_plays_clears_streaks_and_times_with_hundredths_where_neighbours_read_alike()
    {
        StartToTitle();
        RestartWith(() => { });
        // Has to be set before the plays, since the records take their dates from this clock.
        CoreTime.Provider = _clock;
        PlayTheWeek();

        Title!.RecordPanelManager!.Reflesh(StageSize.L14_6, Difficulty.Easy);
        var rows = Rows();

        // Three clears in four plays give 75.0 %. The best two times, 62.3 s and 62.9 s, lie
        // within a second and get hundredths, while 75 s stands alone. The average covers clears
        // only: 200,200 ms / 3 = 66.7 s, cut to 01:06.
        Assert.Equal(["1/10(Sun)", "3", "4", "75.0 %", "0(3)", "1'02\"30", "1'02\"90", "01:15", "01:06"], rows[DaysAgoIndex.Today]);
        Assert.Equal(["1/7(Thu)", "-", "1", "-", "0(0)", "-", "-", "-", "-"], rows[DaysAgoIndex.DaysAgo3]);
        Assert.Equal(["1/9(Sat)", "-", "-", "-", "-", "-", "-", "-", "-"], rows[DaysAgoIndex.DaysAgo1]);
        Assert.Equal(["Total", "3", "5", "60.0 %", "0(3)", "1'02\"30", "1'02\"90", "01:15", "01:06"], rows[DaysAgoIndex.Sum]);
        Assert.Equal(8, rows.Count);

        // Every size and difficulty together; the time-attack display shows every time finely.
        Settings.ElapsedTimeDisplayType = ElapsedTimeDisplayType.TimeAttack;
        Title.RecordPanelManager.Reflesh(StageSize.UNDEFINED, Difficulty.Unspecified);
        rows = Rows();
        // The other size adds a clear of 100 s: 4 of 6 plays are 66.7 %, and the average is
        // 300,200 ms / 4 = 75.05 s. That clear followed the failure, so the current streak is 1.
        Assert.Equal(["Total", "4", "6", "66.7 %", "1(3)", "1'02\"30", "1'02\"90", "1'15\"00", "1'15\"05"], rows[DaysAgoIndex.Sum]);

        // Never played: dates and the total's label, dashes everywhere else.
        Title.RecordPanelManager.Reflesh(StageSize.L17_8, Difficulty.Ultimate);
        Assert.All(Rows().Values, row => Assert.All(row.Skip(1), cell => Assert.Equal("-", cell)));
    }

    /// <summary>
    /// Differences are taken in milliseconds and the limit is inclusive: 62,300 and 63,300 are
    /// exactly 1,000 apart and both turn fine, but 64,400 is 1,100 away from its neighbour and
    /// stays coarse. The time-attack display makes each existing time fine, and a time of 0 reads
    /// as a dash.
    /// </summary>
    [Theory]
    [InlineData(62_300, 62_900, 75_000, false, "1'02\"30", "1'02\"90", "01:15")]
    [InlineData(62_300, 63_300, 64_400, false, "1'02\"30", "1'03\"30", "01:04")]
    [InlineData(60_000, 70_000, 70_500, false, "01:00", "1'10\"00", "1'10\"50")]
    [InlineData(60_000, 70_000, 0, true, "1'00\"00", "1'10\"00", "-")]
    public void Best_times_are_fine_when_a_neighbour_is_within_a_second(long first, long second, long third, bool timeAttack, string t1, string t2, string t3)
    {
        StartLoop();
        var row = new Engine.Objects.GameObject("Row").AddComponent<RecordUnitController>(u =>
        {
            u.ClearTime1st = u.GameObject.AddComponent<Engine.UI.Text>();
            u.ClearTime2nd = new Engine.Objects.GameObject("2", u.GameObject).AddComponent<Engine.UI.Text>();
            u.ClearTime3rd = new Engine.Objects.GameObject("3", u.GameObject).AddComponent<Engine.UI.Text>();
        });

        row.SetTimeRecord(first, second, third, 0, timeAttack);

        Assert.Equal((t1, t2, t3), (row.ClearTime1st!.Content, row.ClearTime2nd!.Content, row.ClearTime3rd!.Content));
    }
}
