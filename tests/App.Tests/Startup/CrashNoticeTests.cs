/*
 * Checks that a crash recorded in a state folder is told at the next start, with the path of the
 * log, and not again at the start after that.
 */
using TessaroApp.Shell.Logging;
using TessaroApp.Shell.Startup;
using DialogFacade = TessaroApp.Shell.Dialogs.Dialogs;

namespace TessaroApp.Tests.Startup;

public sealed class CrashNoticeTests : ShellTestBase
{
    [Fact]
    public void The_start_after_a_crash_tells_the_player_once_and_names_the_log()
    {
        var state = DataFile("state");
        using var log = GameLog.Install(state);
        // Calling the handler directly writes the record without ending the test process.
        CrashRecord.Died(new InvalidOperationException("boom"), isTerminating: true, state);

        StartApplication();
        Assert.True(CrashNotice.ReportLastCrash(state));

        Assert.True(PumpUntil(() => StorageNotice.Told.Count > 0), "no notice was shown");
        Assert.Equal([CrashNotice.LastCrash], StorageNotice.Told);
        var dialog = DialogFacade.DialogController!;
        Assert.Contains(Path.Combine(state, GameLog.FileName), dialog.Message!.Content, StringComparison.Ordinal);
        Assert.StartsWith("The last time it ran, the game stopped because of an error.", dialog.Message.Content, StringComparison.Ordinal);
        Assert.Contains("Notice StorageLastCrash shown", File.ReadAllText(GameLog.FilePath!), StringComparison.Ordinal);

        RestartProcess();
        StartApplication();
        Assert.False(CrashNotice.ReportLastCrash(state));
        // Thirty frames give an unwanted notice time to appear; checking at once could miss it.
        Run.Step(30);
        Assert.Empty(StorageNotice.Told);
    }
}
