/*
 * Plays the tutorial in a raylib window with pointer input sent to the display. RunInWindow works
 * on a thread of its own and owns the backend, loop, fonts and renderer; TutorialDriver chooses
 * the points to click and calls back into Click, Step and Save. The game only moves on when
 * loop.Step is called, so all waiting for the game goes through StepUntil or a fixed number of
 * frames. The paths of the saved pictures gather in one list, which is checked at the end.
 */
using System.Numerics;
using Engine.Frame;
using Engine.Localization;
using Engine.Platform;
using Engine.Raylib;
using Engine.UI;
using Tessaro.Tests.Shared.Window;
using TessaroApp.Screens.Help;
using TessaroApp.Screens.Tutorial;
using TessaroApp.Shell.Common;
using TessaroApp.Shell.Options;
using TessaroApp.Shell.Scenes;
using TessaroApp.Shell.Startup;
using VarnokPuzzle.Board;
using DialogFacade = TessaroApp.Shell.Dialogs.Dialogs;

namespace TessaroApp.Tests.Tutorial;

/// <summary>
/// The whole tutorial in a real window, played through real clicks sent by the X server's test extension: opened as
/// the first start opens it (no fade), every message tapped through and every board played, back to the title; then a
/// portrait visit left through the back button and the quit question. Pictures of a marked step, a board step and a
/// play step, and of the closing question with its buttons, are saved in tests/App.Tests/bin/window-pictures.
/// </summary>
[Trait("Category", "Window")]
public sealed class TutorialWindowTests : ShellTestBase
{
    /// <summary>
    /// Frames stepped before a tutorial step is pictured, so that what is on screen has come to
    /// rest.
    /// </summary>
    private const int PictureSettleFrames = 40;

    private static string PictureFolder
    {
        get
        {
            // Climbs from the test binaries to the folder that holds Tessaro.slnx, so the pictures
            // land in the same place for any build configuration. The file must exist in one of
            // the parent folders.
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
    public void The_whole_tutorial_is_played_through_real_clicks_and_returns_to_the_scene_it_came_from()
    {
        // The clicks move the real pointer, so on an ordinary desktop the test is reported as
        // skipped rather than taking over the mouse.
        Skip.IfNot(VirtualDisplayInput.IsVirtualDisplay, "sends real X input: only on a virtual display made by xvfb-run.");
        // An exception that leaves a plain thread would end the whole test process. It is kept
        // here instead and thrown again on the test's own thread, with its full text and stack.
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                RunInWindow();
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        thread.Start();
        // The time limit lets the test fail even when the window thread hangs. Join also
        // guarantees that a failure stored by that thread is visible here.
        Assert.True(thread.Join(TimeSpan.FromSeconds(240)), "the window test did not finish");
        if (failure is not null)
        {
            throw new Xunit.Sdk.XunitException(failure.ToString());
        }
    }

    private void RunInWindow()
    {
        var backend = new RaylibBackend { OpenAudio = false };
        // The using locals are disposed in reverse order: the renderer first, then the fonts it
        // draws with, and the loop last.
        using var loop = new GameLoop(backend, new FixedStepClock(), TessaroApplication.CreateLoopOptions(DataFolder));
        using var fonts = new UiFontSet(backend, AppAssets.DefaultFontPath);
        // The strings must be loaded before the fonts are preloaded, because the preload takes its
        // texts from the current localizer. A key without text counts as an empty string.
        TessaroApplication.LoadStrings(AppAssets.StringsFolder);
        fonts.Preload(Localizer.Current.GetKeys().Select(k => Localizer.Current.GetText(k) ?? string.Empty));
        using var ui = loop.AddRenderPass(new UiRenderer(fonts) { CaretBlinks = false });
        TessaroApplication.Configure(loop);
        Assert.True(StepUntil(loop, () => ManagerBase.IsInitialized), "the start-up did not finish");
        PlatformSettings.Instance.IsUseUiAnimation = false;

        // Landscape: the first start's tutorial, played to its end.
        var pictures = new List<string>();
        var load = SceneSwitcher.Instance.LoadSceneAsync(Scene.Tutorial, isNoFade: true);
        Assert.True(StepUntil(loop, () => loop.Scenes.ActiveScene.Name == nameof(Scene.Tutorial)));
        var driver = Driver(loop, backend, pictures, "landscape");
        Assert.True(driver.Run(), "the tutorial did not end; shown: " + string.Join(' ', driver.Shown));
        // The load was started without waiting for it; once the tour has been played through, its
        // task must be complete.
        Assert.True(load.IsCompleted);
        Assert.True(StepUntil(loop, () => loop.Scenes.ActiveScene.Name == nameof(Scene.Title)), "not back at the title");
        Assert.Equal("End", driver.Shown[^1]);
        Assert.Contains("ClearPlay", driver.Shown);
        Assert.True(PlatformSettings.Instance.IsTutorialSuppressed);

        // Portrait: a visit left through the back button and a Yes to the question, both clicked.
        backend.SetSize(720, 1280);
        Step(loop, 5);
        Assert.True(loop.Screen.Height > loop.Screen.Width);
        _ = SceneSwitcher.Instance.LoadSceneAsync(Scene.Tutorial, isNoFade: true);
        Assert.True(StepUntil(loop, () => loop.Scenes.ActiveScene.Name == nameof(Scene.Tutorial)));
        var portrait = Driver(loop, backend, pictures, "portrait");
        portrait.StopAt = "Blocked";
        Assert.False(portrait.Run());
        var manager = loop.Scenes.ActiveScene.FindComponent<TutorialManager>()!;
        // The back button is taken from HorizontalTitlePanel in the portrait window too. If the
        // click missed it, the wait for the dialog would run out.
        var back = manager.HorizontalTitlePanel!.GetComponentInChildren<Button>()!;
        Click(loop, Centre(loop, back.GetComponent<RectTransform>()!));
        Assert.True(StepUntil(loop, () => DialogFacade.DialogController is { IsShowing: true }));
        Step(loop, 10);
        Save(loop, backend, pictures, "tutorial-portrait-quit-question.png");
        Click(loop, Centre(loop, DialogFacade.DialogController!.YesButton!.GetComponent<RectTransform>()!));
        Assert.True(StepUntil(loop, () => loop.Scenes.ActiveScene.Name == nameof(Scene.Title)), "the quit did not go back");

        foreach (var picture in pictures)
        {
            var image = RaylibPng.Decode(File.ReadAllBytes(picture));
            // A picture of an empty window has very few colours, so more than 50 are required.
            Assert.True(PixelImages.CountColors(image, 1000) > 50, picture + " looks blank");
        }

        // Landscape gives four pictures (Pair, RouteMark, Again, RoutePlay) and portrait three
        // (Pair, RouteMark, the quit question). Change this number together with the conditions in
        // Driver.
        Assert.Equal(7, pictures.Count);
    }

    /// <summary>
    /// Builds a driver that clicks for real and takes pictures on the way. The shape goes into the
    /// file names, so landscape and portrait do not overwrite each other, and it limits some
    /// pictures to landscape.
    /// </summary>
    private TutorialDriver Driver(GameLoop loop, RaylibBackend backend, List<string> pictures, string shape) =>
        new(loop, p => Click(loop, p), () => loop.Step())
        {
            OnStepShown = name =>
            {
                // Pair and RouteMark are pictured in both shapes, Again in landscape only; the
                // portrait visit stops at Blocked.
                if (name is "Pair" or "RouteMark" || (name == "Again" && shape == "landscape"))
                {
                    Step(loop, PictureSettleFrames);
                    var overlay = loop.Scenes.ActiveScene.FindComponent<MarkerHelpController>()!;
                    if (name == "RouteMark")
                    {
                        // The marker surrounds the cover, which lies on the tile asked for.
                        var cover = Assert.IsType<RectTransform>(overlay.Target);
                        var tile = WithStageResource.PaiManager.GetScreenRectOfPai(Position.Get(0, 0));
                        // The left and lower edges may differ from the tile's by half a unit,
                        // which allows for rounding.
                        Assert.Equal(tile.X, cover.WorldRect.XMin, 0.5f);
                        Assert.Equal(tile.Y, cover.WorldRect.YMin, 0.5f);
                        Assert.True(overlay.Marker!.WorldRect.XMin < tile.X && overlay.Marker.WorldRect.XMax > tile.X + tile.Width);
                    }

                    Save(loop, backend, pictures, $"tutorial-{shape}-{name}.png");
                }
            },
            OnPlay = name =>
            {
                if (name == "RoutePlay" && shape == "landscape")
                {
                    Step(loop, PictureSettleFrames);
                    Save(loop, backend, pictures, $"tutorial-{shape}-{name}.png");
                }
            },
        };

    // A real click: the pointer moved over the window point, pressed until the window reports it, then released.
    private static void Click(GameLoop loop, Vector2 windowPoint)
    {
        // The pointer is placed in screen coordinates, so the window's own position is added to
        // the point. The casts drop fractions of a pixel.
        var origin = Raylib_cs.Raylib.GetWindowPosition();
        VirtualDisplayInput.MovePointer((int)(origin.X + windowPoint.X), (int)(origin.Y + windowPoint.Y));
        // The pointer must have arrived before the button goes down, or the press could be read at
        // the old place.
        Step(loop, 2);
        VirtualDisplayInput.SetLeftButton(down: true);
        // The button is held until the loop has seen the press. A press and release between two
        // frames could otherwise go unnoticed.
        Assert.True(StepUntil(loop, () => loop.Input.RawPointerDownThisFrame, 5), "the press did not arrive");
        VirtualDisplayInput.SetLeftButton(down: false);
        Assert.True(StepUntil(loop, () => loop.Input.RawPointerUpThisFrame, 5), "the release did not arrive");
        Step(loop, 1);
    }

    private static Vector2 Centre(GameLoop loop, RectTransform rect)
    {
        var r = rect.WorldRect;
        // WorldRect counts y upwards from the bottom, window points count downwards from the top,
        // so y is flipped. With a height of 1280, a rect from 1200 to 1240 has its centre at 1220
        // and is clicked at 60.
        return new Vector2(r.XMin + (r.Width / 2f), loop.Screen.Height - (r.YMin + (r.Height / 2f)));
    }

    private static void Save(GameLoop loop, RaylibBackend backend, List<string> pictures, string name)
    {
        var path = Path.Combine(PictureFolder, name);
        // An old picture is removed first, so a failed save cannot pass with the file of an
        // earlier run. Deleting a missing file does nothing.
        File.Delete(path);
        var shot = backend.SaveScreenshotAsync(path);
        // The loop is stepped until the task is done rather than blocking on it, since blocking
        // would stop the frames. GetResult then returns at once or throws the save's own error.
        Assert.True(StepUntil(loop, () => shot.IsCompleted), "the picture was not saved");
        Assert.True(shot.GetAwaiter().GetResult());
        pictures.Add(path);
    }

    private static void Step(GameLoop loop, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            loop.Step();
        }
    }

    /// <summary>
    /// The limit is real time, not game time. The condition is tested before each frame, so one
    /// that already holds costs no step, and once more at the end to count the last frame. A closed
    /// window ends the wait early.
    /// </summary>
    private static bool StepUntil(GameLoop loop, Func<bool> condition, double seconds = 20)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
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
