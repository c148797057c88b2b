using Engine.Frame;
using Engine.Localization;
using Engine.Raylib;
using TessaroApp.Shell.Common;
using TessaroApp.Shell.Startup;
using TessaroCore.Seeds;
using VarnokPuzzle.Board;
using DialogFacade = TessaroApp.Shell.Dialogs.Dialogs;
using DialogResult = TessaroApp.Shell.Dialogs.DialogResult;

namespace TessaroApp.Tests.Window;

[Trait("Category", "Window")]
public sealed class ApplicationWindowTests : ShellTestBase
{
    private static string PictureFolder
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Tessaro.slnx")))
            {
                dir = dir.Parent;
            }

            var folder = Path.Combine(dir!.FullName, "tests", "App.Tests", "bin", "window-pictures");
            Directory.CreateDirectory(folder);
            return folder;
        }
    }

    [SkippableFact]
    public void The_real_application_starts_shows_a_catalogue_dialog_and_quits_with_its_files_written()
    {
        Skip.IfNot(DisplayCheck.HasDisplay(), "no display: window tests need DISPLAY or WAYLAND_DISPLAY (run under xvfb-run).");
        var picture = Path.Combine(PictureFolder, "title-with-dialog.png");
        File.Delete(picture);

        var backend = new RaylibBackend { OpenAudio = false };
        using (var loop = new GameLoop(backend, new FixedStepClock(), TessaroApplication.CreateLoopOptions(DataFolder)))
        {
            using var fonts = new UiFontSet(backend, AppAssets.DefaultFontPath);
            TessaroApplication.LoadStrings(AppAssets.StringsFolder);
            fonts.Preload(Localizer.Current.GetKeys().Select(k => Localizer.Current.GetText(k) ?? string.Empty));
            using var ui = loop.AddRenderPass(new UiRenderer(fonts) { CaretBlinks = false });
            TessaroApplication.Configure(loop);

            Assert.True(StepUntil(loop, () => ManagerBase.IsInitialized), "the start-up did not finish");
            var answer = DialogFacade.ShowAsync(DialogFacade.ConfirmStartGame, "Small 14×6, Normal");

            // Let the scene's fade-in end so the picture shows the title and the dialog.
            for (var i = 0; i < 40; i++)
            {
                loop.Step();
            }

            var saved = backend.SaveScreenshotAsync(picture);
            loop.Step();
            Assert.True(StepUntil(loop, () => saved.IsCompleted));
            Assert.True(saved.GetAwaiter().GetResult());

            DialogFacade.DialogController!.Hide(DialogResult.No);
            Assert.True(answer.IsCompleted);

            SeedProvider.RegisterSeed(StageSize.L16_7, 515_151, 0.7);
            Tools.QuitGame();
            while (loop.IsRunning)
            {
                loop.Step();
            }
        }

        var image = RaylibPng.Decode(File.ReadAllBytes(picture));
        Assert.Equal((TessaroApplication.WindowWidth, TessaroApplication.WindowHeight), (image.Width, image.Height));
        Assert.True(PixelImages.CountColors(image, 1000) > 50, "the picture looks blank");
        Assert.Contains("515151", File.ReadAllText(DataFile(SeedProvider.SeedFileName)));
        Assert.Contains("\"Version\"", File.ReadAllText(DataFile("preferences.json")));
    }

    private static bool StepUntil(GameLoop loop, Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < deadline && loop.IsRunning)
        {
            if (condition())
            {
                return true;
            }

            loop.Step();
        }

        return condition();
    }
}
