/*
 * Runs the whole application in a real window, from start-up to a quit asked for through the
 * window's close button. The single test starts the loop, opens a confirmation dialog, saves a
 * picture of it, leaves a record and a seed unsaved, and sends the close request. Every wait goes
 * through StepUntil, which drives the frames itself, and QuitProbe notes from inside the loop what
 * the window reported when quitting began. The picture and the data files are checked after the
 * loop is disposed, so they show what the quit left on disk.
 */
using Engine.Frame;
using Engine.Localization;
using Engine.Objects;
using Engine.Raylib;
using Engine.UI;
using TessaroApp.Shell.Common;
using TessaroApp.Shell.Startup;
using TessaroCore.Data;
using TessaroCore.Records;
using TessaroCore.Seeds;
using VarnokPuzzle.Board;
using DialogFacade = TessaroApp.Shell.Dialogs.Dialogs;
using DialogResult = TessaroApp.Shell.Dialogs.DialogResult;
using Record = TessaroCore.Records.Record;

namespace TessaroApp.Tests.Window;

[Trait("Category", "Window")]
public sealed class ApplicationWindowTests : ShellTestBase
{
    /// <summary>
    /// Climbs from the test binaries to the folder that holds Tessaro.slnx, so the tests must run
    /// from somewhere below it. The picture folder is created on demand, and an existing one is
    /// kept.
    /// </summary>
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
    public void The_real_application_starts_shows_a_catalogue_dialog_and_quits_through_the_window_close_with_its_files_written()
    {
        Skip.IfNot(DisplayCheck.HasDisplay(), "no display: window tests need DISPLAY or WAYLAND_DISPLAY (run under xvfb-run).");
        Skip.IfNot(WindowCloseRequest.IsAvailable, "the window's close request is sent through X; this display is not one.");
        var picture = Path.Combine(PictureFolder, "title-with-dialog.png");
        // A picture left by an earlier run would otherwise satisfy the checks at the end even if
        // this run saved none.
        File.Delete(picture);

        var backend = new RaylibBackend { OpenAudio = false };
        using (var loop = new GameLoop(backend, new FixedStepClock(), TessaroApplication.CreateLoopOptions(DataFolder)))
        {
            // Locals declared with using are disposed in reverse order: the render pass goes
            // first, then the fonts it draws with, and the loop last.
            using var fonts = new UiFontSet(backend, AppAssets.DefaultFontPath);
            TessaroApplication.LoadStrings(AppAssets.StringsFolder);
            fonts.Preload(Localizer.Current.GetKeys().Select(k => Localizer.Current.GetText(k) ?? string.Empty));
            using var ui = loop.AddRenderPass(new UiRenderer(fonts) { CaretBlinks = false });
            TessaroApplication.Configure(loop);

            Assert.True(StepUntil(loop, () => ManagerBase.IsInitialized), "the start-up did not finish");
            var choice = $"{StageSizeExtension.GetStageSizeLabel(StageSize.L14_6)}, {DifficultyExtension.GetLabel(Difficulty.Normal)}";
            var answer = DialogFacade.ShowAsync(DialogFacade.ConfirmStartGame, choice);
            var dialog = DialogFacade.DialogController!;
            Assert.Equal("Start a game", dialog.Title!.Content);
            Assert.Equal(choice, dialog.Message!.Content);
            Assert.Equal("Yes", dialog.YesButton!.GameObject.GetComponentInChildren<Text>(true)!.Content);
            Assert.Equal("No", dialog.NoButton!.GameObject.GetComponentInChildren<Text>(true)!.Content);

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
            // No frame is stepped after Hide, so the answer has to complete within that call.
            Assert.True(answer.IsCompleted);

            // Data left for the quit to save: a clear record and a stocked seed the generator did not store.
            _ = Record.AddClearRecordAsync(StageSize.L14_6, Difficulty.VeryEasy, 61_000);
            SeedProvider.RegisterSeed(StageSize.L16_7, 515_151, 0.7);

            // Quit through the window's close button: the close request reaches the loop through the backend.
            var probe = new GameObject("CloseProbe").AddComponent<QuitProbe>(p => p.Backend = backend);
            // The probe is attached before the request is sent because its Update must run in the
            // very frame in which quitting begins. This check rules out a quit that had already
            // started for another reason.
            Assert.False(loop.Application.IsQuitting);
            Assert.True(WindowCloseRequest.Send(), "the window of this process was not found on the display");
            Assert.True(StepUntil(loop, () => !loop.IsRunning), "the loop did not stop after the close request");
            Assert.True(probe.QuitOnCloseRequest, "quitting did not start in a frame whose window reported the close request");
        }

        var image = RaylibPng.Decode(File.ReadAllBytes(picture));
        Assert.Equal((TessaroApplication.WindowWidth, TessaroApplication.WindowHeight), (image.Width, image.Height));
        Assert.True(PixelImages.CountColors(image, 1000) > 50, "the picture looks blank");
        Assert.Contains("61000", File.ReadAllText(DataFile(Record.RecordFileName)));
        Assert.Contains("515151", File.ReadAllText(DataFile(SeedProvider.SeedFileName)));
        Assert.Empty(Directory.GetFiles(DataFolder, "*.tmp"));
        Assert.Contains("\"Version\"", File.ReadAllText(DataFile("preferences.json")));
    }

    /// <summary>
    /// Tests the condition before each frame, so one that already holds costs no step. The loop
    /// also ends when the game stops running, and the last check then decides: a wait for
    /// !loop.IsRunning leaves the while as soon as the loop stops and still returns true. After 20
    /// seconds without success it returns false.
    /// </summary>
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

    /// <summary>
    /// Notes, in the frame quitting began, whether the window was then reporting its close request (the window
    /// library keeps that flag only until its next event poll, at the end of the frame).
    /// </summary>
    private sealed class QuitProbe : Component
    {
        public RaylibBackend? Backend { get; set; }

        public bool QuitOnCloseRequest { get; private set; }

        private bool _seenQuitting;

        protected internal override void Update()
        {
            // Records the first quitting frame and ignores later ones, so a close flag that has
            // been cleared since cannot overwrite the result.
            if (_seenQuitting || !GameLoop.Current.Application.IsQuitting)
            {
                return;
            }

            _seenQuitting = true;
            QuitOnCloseRequest = Backend!.CloseRequested;
        }
    }
}
