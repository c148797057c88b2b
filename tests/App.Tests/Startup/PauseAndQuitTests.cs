/*
 * Drives a started application through pause, resume, window close and a termination signal, and
 * checks what each leaves behind. The save tests share one path: LeaveRecordsAndSeedsUnsaved puts
 * data in memory with neither file on disk, the test triggers the event, and
 * AssertFilesHoldTheData reads both files back. The other two tests watch the seed generator and
 * the play timer across a pause. Records, seeds and the timer are reached through static members,
 * so StartApplication has to come before a test uses them.
 */
using TessaroApp.Shell.Startup;
using TessaroCore.Data;
using TessaroCore.Records;
using TessaroCore.Seeds;
using VarnokPuzzle.Board;
using Record = TessaroCore.Records.Record;

namespace TessaroApp.Tests.Startup;

public sealed class PauseAndQuitTests : ShellTestBase
{
    /// <summary>
    /// The digits of this number are what the file check searches for in the seed file.
    /// </summary>
    private const int StockedSeed = 424242;

    [Fact]
    public void Pausing_saves_unsaved_records_and_seeds_to_disk()
    {
        StartApplication();
        LeaveRecordsAndSeedsUnsaved();

        Run.Backend.IsMinimized = true;

        // Both files are awaited, as the two saves need not finish in the same frame.
        Assert.True(PumpUntil(() => File.Exists(DataFile(Record.RecordFileName)) && File.Exists(DataFile(SeedProvider.SeedFileName))));
        AssertFilesHoldTheData();
    }

    [Fact]
    public void Closing_the_window_keeps_the_loop_running_until_both_saves_are_on_disk()
    {
        StartApplication();
        LeaveRecordsAndSeedsUnsaved();

        Run.Backend.CloseRequested = true;
        // Nothing pumps the loop after this call, so a loop that stopped before its saves ended
        // would fail the file checks below.
        Run.RunUntilStopped(100_000);

        Assert.False(Run.Loop.IsRunning);
        AssertFilesHoldTheData();
        Assert.True(SeedProvider.IsSaved);
    }

    [Fact]
    public void A_resume_after_a_pause_leaves_the_generator_idle_without_a_target()
    {
        StartApplication();
        Run.Backend.IsMinimized = true;
        // Frames run in each state so that the loop meets the pause before the flag is set back.
        Run.Step(3);
        Run.Backend.IsMinimized = false;
        Run.Step(3);

        Assert.False(SeedProvider.IsGenerating);
        Assert.True(ManagerBase.IsInitialized);
    }

    [Fact]
    public void The_play_timer_stops_on_pause_counts_again_on_resume_and_stops_at_quit()
    {
        var clock = new Microsoft.Extensions.Time.Testing.FakeTimeProvider(new DateTimeOffset(2027, 1, 1, 9, 0, 0, TimeSpan.Zero));
        clock.SetLocalTimeZone(TimeZoneInfo.Utc);
        // The fake clock is set before the start so that the timer counts by it from its first
        // tick.
        TessaroCore.Tools.CoreTime.Provider = clock;
        var failures = new List<string>();
        TessaroCore.Timing.PlayTimer.Logger = failures.Add;
        StartApplication();
        var interval = TimeSpan.FromMilliseconds(TessaroCore.Timing.PlayTimer.IntervalMilliseconds);
        int Counted() => TessaroCore.Timing.PlayTimer.PlayTimeMilsec;

        clock.Advance(interval);
        Assert.Equal(5_000, Counted());

        Run.Backend.IsMinimized = true;
        Run.Step(3);
        // Had the timer run on while minimized, these three intervals would have raised the count
        // from 5,000 to 20,000.
        clock.Advance(interval * 3);
        Assert.Equal(5_000, Counted());

        Run.Backend.IsMinimized = false;
        Run.Step(3);
        clock.Advance(interval);
        Assert.Equal(10_000, Counted());

        Run.Backend.CloseRequested = true;
        Run.RunUntilStopped(100_000);
        // A tick after the loop stopped would find no main loop to serve it; the timer no longer fires.
        clock.Advance(interval * 2);
        Assert.Empty(failures);
        // Two counted intervals of 5,000 make 10,000; those during the pause and after the quit
        // add nothing to the stored text.
        Assert.Equal("10000", TessaroApp.Shell.Adapters.PlatformStorage.Store.GetString("PlayTimeMilsec"));
    }

    [SkippableFact]
    public void A_session_ending_signal_quits_like_a_window_close_with_both_saves_on_disk()
    {
        Skip.If(OperatingSystem.IsWindows(), "POSIX signals only");
        StartApplication();
        LeaveRecordsAndSeedsUnsaved();
        // The handler needs the running loop, and must be in place before the signal is sent.
        using var signals = new CloseSignals(Run.Loop);

        // A real SIGTERM to this process: without the handler it would end the test run.
        using (var kill = System.Diagnostics.Process.Start("kill", ["-TERM", Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
        {
            // This waits only for the kill command to end; the signal's effect on the loop is
            // awaited separately below.
            kill.WaitForExit();
        }

        Assert.True(PumpUntil(() => !Run.Loop.IsRunning), "the loop did not stop after the signal");
        AssertFilesHoldTheData();
    }

    // The records' last save gives up (its file is blocked by a folder of that name), and a seed is stocked
    // without being stored, so only the pause or quit saves can put them on disk.
    private void LeaveRecordsAndSeedsUnsaved()
    {
        Directory.CreateDirectory(DataFile(Record.RecordFileName));
        Finish(Record.AddClearRecordAsync(StageSize.L14_6, Difficulty.VeryEasy, 61_000));
        Assert.False(Record.IsSaved);
        // The folder has to go again, or the save under test would meet the same obstacle.
        Directory.Delete(DataFile(Record.RecordFileName));

        SeedProvider.RegisterSeed(StageSize.L14_6, StockedSeed, 0.99);
        Assert.False(SeedProvider.IsSaved);
        Assert.False(File.Exists(DataFile(SeedProvider.SeedFileName)));
    }

    private void AssertFilesHoldTheData()
    {
        Assert.Contains("61000", File.ReadAllText(DataFile(Record.RecordFileName)));
        Assert.Contains(StockedSeed.ToString(System.Globalization.CultureInfo.InvariantCulture), File.ReadAllText(DataFile(SeedProvider.SeedFileName)));
        // A save that leaves a temporary file behind fails here even when both data files read
        // well.
        Assert.Empty(Directory.GetFiles(DataFolder, "*.tmp"));
    }
}
