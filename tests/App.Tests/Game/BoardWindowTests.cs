/*
 * Plays one removal on each of two board sizes in a real window and checks the pixels that come
 * out. The test method decides whether a display is there and starts a thread, on which
 * RunInWindow opens the window, builds the board scene once and goes through the sizes. For each
 * size it starts a game, checks the capture of the starting board, presses both tiles of a pair
 * and takes a screenshot. Nothing advances by itself: captures, presses and screenshots progress
 * only while the loop is stepped.
 */
using System.Numerics;
using Engine.Backend;
using Engine.Frame;
using Engine.Platform;
using Engine.Raylib;
using TessaroApp.Game.Board;
using TessaroApp.Game.Capture;
using TessaroApp.Shell.Adapters;
using TessaroCore.Data;
using TessaroCore.Games;
using TessaroCore.Options;
using TessaroCore.Ports;
using VarnokPuzzle.Board;
using VarnokPuzzle.Stages;
using VarnokPuzzle.Touch;

namespace TessaroApp.Tests.Game;

/// <summary>
/// The board in a real window: a pair selected and removed by presses on an L17_8 and a P10_12 board, pictures
/// saved for people to look at (tests/App.Tests/bin/window-pictures), and the starting-board capture.
/// </summary>
[Trait("Category", "Window")]
public sealed class BoardWindowTests : ShellTestBase
{
    /// <summary>
    /// Two levels above the output folder, so that builds of different configurations write to the
    /// same place. Pictures of an earlier run are overwritten.
    /// </summary>
    private static string PictureFolder
    {
        get
        {
            var folder = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "window-pictures"));
            Directory.CreateDirectory(folder);
            return folder;
        }
    }

    [SkippableFact]
    public void Presses_select_and_remove_a_pair_the_pictures_are_drawn_and_the_capture_has_the_framed_size()
    {
        var required = Environment.GetEnvironmentVariable("TESSARO_WINDOW_TESTS") == "required";
        // Without a display the test is skipped, unless the environment variable says "required";
        // then the assertion below fails it, so a missing display cannot pass unnoticed.
        Skip.If(!DisplayCheck.HasDisplay() && !required, "no display");
        Assert.True(DisplayCheck.HasDisplay(), "window tests are required but there is no display");

        // The graphics context belongs to the thread that opens the window; the test runner may switch threads.
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                RunInWindow();
            }
            catch (Exception e)
            {
                // An exception that escaped this thread would end the whole test process, so it is
                // kept and rethrown on the test's thread after the join.
                failure = e;
            }
        });
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromSeconds(120)), "the window test did not finish");
        if (failure is not null)
        {
            // The full text of the exception goes into the message, because the stack trace of the
            // window thread would otherwise be lost.
            throw new Xunit.Sdk.XunitException(failure.ToString());
        }
    }

    private void RunInWindow()
    {
        var backend = new RaylibBackend { OpenAudio = false };
        using var loop = new GameLoop(backend, new FixedStepClock(1f / 60f), new GameLoopOptions
        {
            Window = new WindowSettings("Board window test", WindowSizing.LongSide, WindowSizing.ShortSide),
            DataPath = DataFolder,
        });
        PlatformStorage.InstallFor(loop);
        MainThreadPoster.SetMainThread();
        UserDataAdapterProvider.Initialize(() => new PlatformUserDataAdapter());
        Settings.Initialize(new PlatformUserDataAdapter());
        GameInfo.Initialize(new PlatformUserDataAdapter());
        Settings.AssistMethod = [.. TouchAssistant.Nothing];
        Settings.SelectedPaiImageSet = PaiImageSet.JewelledChaplet;

        BoardObjects? board = null;
        // The board exists only once the scene has been loaded, hence the load and the step before
        // its first use.
        loop.Scenes.Register("Board", _ => board = BoardBuilder.Build());
        _ = loop.Scenes.Load("Board");
        loop.Step();

        foreach (var size in new[] { StageSize.L17_8, StageSize.P10_12 })
        {
            if (StageSizes.IsLandscape(size))
            {
                backend.SetSize(1280, 720);
            }
            else
            {
                backend.SetSize(720, 1280);
            }

            loop.Step();
            var stage = new MinedStage(size, 424242, 0);
            GameInfo.CreateRandomGame(stage);
            board!.PaiManager.SetStage(stage);
            GameInfo.Start();
            Steps(loop, 2);

            var capture = board.PaiManager.CaptchaScreenAsync(0.3f);
            // The number of steps is bounded, so a capture that never completes fails the
            // assertion below instead of hanging.
            for (var i = 0; i < 5 && !capture.IsCompleted; i++)
            {
                loop.Step();
            }

            Assert.True(capture.IsCompletedSuccessfully);
            // The capture task and the file write are separate; reading the file before the write
            // has ended could find it missing or incomplete.
            Assert.True(CaptureCameraController.LastWrite.Wait(TimeSpan.FromSeconds(20)));
            var expected = CaptureCameraController.Frame(size, 0.5f, loop.Screen.Width, loop.Screen.Height,
                board.PaiManager.GetPaiWorldSize().X, board.PaiManager.GetPaiWorldSize().Y).PaiScreenArea;
            var captured = RaylibPng.Decode(File.ReadAllBytes(DataFile(CaptureCameraController.CaptureFileName)));
            // The casts drop the fraction of the framed area, as the cut does: a width of 456.92
            // gives 456 pixels.
            Assert.Equal(((int)expected.Width, (int)expected.Height), (captured.Width, captured.Height));
            Assert.True(PixelImages.CountColors(captured) > 50, "the capture is blank");
            File.Copy(DataFile(CaptureCameraController.CaptureFileName), Path.Combine(PictureFolder, $"board-{size}-stageInitial.png"), overwrite: true);

            // The pair is read before the presses: the first press selects Position0, the second
            // removes both tiles.
            var pair = stage.RemovablePairs[0];
            Press(loop, board, pair.Position0);
            Assert.Same(pair.Position0, board.PaiManager.SelectedPosition);
            Press(loop, board, pair.Position1);
            Assert.Equal(Pai.NULL, stage[pair.Position0]);
            Assert.Equal(Pai.NULL, stage[pair.Position1]);
            Assert.True(board.ConnectedLineController.Lines[0].GameObject.ActiveSelf);
            // The same board serves both sizes, so a count of exactly two in the second round also
            // shows that the effects of the first are gone.
            Assert.Equal(2, board.RemoveEffectCreator.GameObject.ChildCount);

            // 25 steps of 1/60 second are about 0.42 seconds of game time.
            Steps(loop, 25);
            var picture = Path.Combine(PictureFolder, $"board-{size}-removed.png");
            var shot = backend.SaveScreenshotAsync(picture);
            for (var i = 0; i < 30 && !shot.IsCompleted; i++)
            {
                loop.Step();
            }

            Assert.True(shot.Wait(TimeSpan.FromSeconds(20)) && shot.Result);
            var image = RaylibPng.Decode(File.ReadAllBytes(picture));
            Assert.Equal((loop.Screen.Width, loop.Screen.Height), (image.Width, image.Height));
            Assert.True(PixelImages.CountColors(image) > 50, "the picture is blank");
        }
    }

    private static void Press(GameLoop loop, BoardObjects board, Position position)
    {
        var world = board.PaiManager.ConvertPosition(position);
        loop.Input.Synthetic.Tap(board.Camera.WorldToScreen(new Vector2(world.X, world.Y)));
        Steps(loop, 3);
    }

    private static void Steps(GameLoop loop, int count)
    {
        for (var i = 0; i < count; i++)
        {
            loop.Step();
        }
    }
}
