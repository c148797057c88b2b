/*
 * Checks how play time is counted per local day, driving PlayTimer with a test clock instead of
 * real waiting. PlayTimer is static, so tests that imitate a restart call ResetForTests, move the
 * clock, restart the store and call Initialize again. What survives that sequence is what the
 * store kept.
 */
using TessaroCore.Timing;

namespace TessaroCore.Tests.Timing;

public sealed class PlayTimerTests : CoreServicesTest
{
    private void Tick(int count)
    {
        // One interval per step lets a failing or day-changing tick take effect before the next
        // one.
        for (var i = 0; i < count; i++)
        {
            Clock.Advance(TimeSpan.FromMilliseconds(PlayTimer.IntervalMilliseconds));
        }
    }

    [Fact]
    public void TwelveTicksMakeOneMinute()
    {
        PlayTimer.Initialize(NewAdapter());
        Assert.Equal(LocalNow.Date, PlayTimer.PlayTimerDate);
        // Eleven ticks of 5,000 ms give 55,000 ms, which is still 0 whole minutes.
        Tick(11);
        Assert.Equal(0, PlayTimer.PlayTimeMinuts);
        Tick(1);
        Assert.Equal(60_000, PlayTimer.PlayTimeMilsec);
        Assert.Equal(1, PlayTimer.PlayTimeMinuts);
    }

    [Fact]
    public void TheFirstTickAfterLocalMidnightStartsTheNewDayAtZero()
    {
        // 23:59:58 local time, nine hours east of UTC.
        Clock.SetUtcNow(new DateTimeOffset(2026, 3, 10, 14, 59, 58, TimeSpan.Zero));
        PlayTimer.Initialize(NewAdapter());
        // This tick lands at 00:00:03 on 11 March; its five seconds are dropped rather than
        // credited to either day.
        Tick(1);
        Assert.Equal(new DateTime(2026, 3, 11), PlayTimer.PlayTimerDate);
        Assert.Equal(0, PlayTimer.PlayTimeMilsec);
        Tick(1);
        Assert.Equal(5000, PlayTimer.PlayTimeMilsec);
    }

    [Fact]
    public void AStartUpOnALaterDayResetsTheCountAtOnce()
    {
        PlayTimer.Initialize(NewAdapter());
        Tick(30);
        // Thirty ticks are 150,000 ms, and the half minute is cut off.
        Assert.Equal(2, PlayTimer.PlayTimeMinuts);
        PlayTimer.ResetForTests();
        Clock.Advance(TimeSpan.FromDays(1));
        Store.SimulateRestart();

        PlayTimer.Initialize(NewAdapter());
        Assert.Equal(0, PlayTimer.PlayTimeMinuts);
        Assert.Equal(LocalNow.Date, PlayTimer.PlayTimerDate);
    }

    [Fact]
    public void AStartUpOnTheSameDayKeepsTheCount()
    {
        PlayTimer.Initialize(NewAdapter());
        Tick(24);
        PlayTimer.ResetForTests();
        // The three hours must not count, and must not cross local midnight, or the expected
        // 120,000 ms would be lost.
        Clock.Advance(TimeSpan.FromHours(3));
        Store.SimulateRestart();

        PlayTimer.Initialize(NewAdapter());
        Assert.Equal(120_000, PlayTimer.PlayTimeMilsec);
        Tick(1);
        Assert.Equal(125_000, PlayTimer.PlayTimeMilsec);
    }

    [Fact]
    public void AStoppedTimerCountsNothing()
    {
        PlayTimer.Initialize(NewAdapter());
        Tick(2);
        PlayTimer.Stop();
        Tick(10);
        Assert.Equal(10_000, PlayTimer.PlayTimeMilsec);
        // Starting again does not catch up: 10,000 ms plus one tick gives 15,000.
        PlayTimer.Start();
        Tick(1);
        Assert.Equal(15_000, PlayTimer.PlayTimeMilsec);
    }

    [Fact]
    public void AFailingTickIsReportedAndTheCountGoesOnAtTheNextOne()
    {
        var reports = new List<string>();
        PlayTimer.Logger = reports.Add;
        PlayTimer.Initialize(NewAdapter());
        // Set after Initialize, so that only the ticks meet the failure.
        Store.PreferenceFailure = new InvalidOperationException("the main loop has stopped");

        // Timer callbacks of the test clock run on this thread: an escaping exception would surface here.
        Tick(2);

        Assert.Equal(2, reports.Count);
        Assert.Contains("the main loop has stopped", reports[0], StringComparison.Ordinal);
        Store.PreferenceFailure = null;
        Tick(1);
        // Only the third tick counts; the two failed ones are not added later.
        Assert.Equal(5_000, PlayTimer.PlayTimeMilsec);
    }
}
