/*
 * Records a crash under a long state folder and checks that the notice raised from that record
 * spells out the whole log path, once in a landscape window and once in a portrait one. Each pass
 * keeps one order: install the log, record the crash, report it, then show the notice and read its
 * text.
 */
using TessaroApp.Shell.Logging;
using TessaroApp.Shell.Startup;

namespace TessaroApp.Tests.Window;

[Trait("Category", "Window")]
public sealed class CrashNoticeWindowTests : ShellTestBase
{
    [SkippableFact]
    public void The_game_in_its_window_tells_of_the_last_crash_and_names_a_long_log_path_in_either_orientation()
    {
        Skip.IfNot(VirtualDisplayInput.IsVirtualDisplay, "sends real X input: only on a virtual display made by xvfb-run.");
        // A deep home folder, as a player's may be: the whole path must still be readable in the notice.
        var state = Path.Combine(DataFolder, "home", "a-rather-long-user-name", ".local", "state", "Tessaro");
        AppWindow.RunOnWindowThread(() =>
        {
            foreach (var (name, width, height) in new[] { ("notice-last-crash", 1280, 720), ("notice-last-crash-portrait", 720, 1280) })
            {
                using (GameLog.Install(state))
                {
                    CrashRecord.Died(new InvalidOperationException("boom"), isTerminating: true, state);
                    Assert.True(CrashNotice.ReportLastCrash(state));
                    var message = StorageNoticeWindowTests.ShowNoticeAndDismissIt(DataFolder, name, width, height);
                    Assert.Contains(Path.Combine(state, GameLog.FileName), message, StringComparison.Ordinal);
                }

                // Comes after the using block has disposed of the log, so the second orientation
                // installs its own.
                RestartProcess();
            }
        });
    }
}
