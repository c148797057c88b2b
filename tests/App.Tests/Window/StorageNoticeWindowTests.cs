/*
 * Starts the application over a broken storage state and checks that the player is told of it and
 * can play on. The test does this twice, with a damaged preferences file and with a data folder
 * that cannot be created, in a landscape and a portrait window. ShowNoticeAndDismissIt makes each
 * run and hands back the message, whose text the test then checks.
 */
using TessaroApp.Shell.Startup;
using DialogFacade = TessaroApp.Shell.Dialogs.Dialogs;

namespace TessaroApp.Tests.Window;

[Trait("Category", "Window")]
public sealed class StorageNoticeWindowTests : ShellTestBase
{
    [SkippableFact]
    public void The_game_in_its_window_tells_of_a_damaged_preferences_file_and_of_an_unwritable_data_folder()
    {
        Skip.IfNot(VirtualDisplayInput.IsVirtualDisplay, "sends real X input: only on a virtual display made by xvfb-run.");
        AppWindow.RunOnWindowThread(() =>
        {
            // Written before the window opens, so that start-up finds it. The text is well-formed
            // JSON, but one value is a bare number where the other is a string.
            File.WriteAllText(DataFile("preferences.json"), "{\"IsShowDifficulty\":\"false\",\"Broken\":1}");
            var damaged = ShowNoticeAndDismissIt(DataFolder, "notice-damaged-preferences", 1280, 720);
            Assert.Contains(DataFolder, damaged, StringComparison.Ordinal);
            Assert.Contains("damaged", damaged, StringComparison.Ordinal);

            // The list of told notices is static, so a count left from the first run would end the
            // second run's wait at once.
            RestartProcess();
            // Nothing can be made where a file stands in the way, whoever runs the test.
            var blocker = DataFile("blocker");
            File.WriteAllText(blocker, "");
            var folder = Path.Combine(blocker, "Tessaro");
            var unwritable = ShowNoticeAndDismissIt(folder, "notice-unwritable-folder", 720, 1280);
            Assert.Contains(folder, unwritable, StringComparison.Ordinal);
            Assert.Contains("cannot write", unwritable, StringComparison.Ordinal);
        });
    }

    // Runs the real application in a window over the folder until its notice shows, keeps a picture, presses OK
    // and sees the game run on; returns the notice's message.
    internal static string ShowNoticeAndDismissIt(string dataFolder, string pictureName, int width, int height)
    {
        using var window = new AppWindow(dataFolder, width, height);
        TessaroApplication.Configure(window.Loop);
        Assert.True(window.StepUntil(() => StorageNotice.Told.Count > 0), "no notice was shown");
        var dialog = DialogFacade.DialogController!;
        // The notice is recorded as told first; these frames let its dialog come up before it is
        // checked and pictured.
        window.Step(40);
        Assert.True(dialog.IsShowing);
        var message = dialog.Message!.Content ?? string.Empty;
        window.Picture(pictureName);

        window.Click(dialog.OkButton!);
        Assert.True(window.StepUntil(() => !dialog.IsShowing), "the notice did not close on OK");
        // More frames after the close show that the loop keeps running and that no further dialog
        // follows.
        window.Step(30);
        Assert.True(window.Loop.IsRunning);
        Assert.False(dialog.IsShowing);
        return message;
    }
}
