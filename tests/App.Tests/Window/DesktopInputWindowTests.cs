/*
 * Sends quick taps and arrow keys to one application window and checks that each has its effect
 * just once. The checks run one after another on the window thread: a dropdown, a pair on the
 * board, the solution replay and the mark for test tables. They share the static Settings and
 * GameInfo as well as the active scene, so each loads the scene it needs before sending input.
 * After the input, StepUntil runs frames until the expected state appears, and asserting its
 * result turns a wait that ran out into a failure.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Raylib;
using Engine.UI;
using R3;
using TessaroApp.Game.Driver;
using TessaroApp.Game.Solution;
using TessaroApp.Screens.Help;
using TessaroApp.Screens.SettingsPages;
using TessaroApp.Shell.Scenes;
using TessaroApp.Shell.Startup;
using TessaroCore.Games;
using TessaroCore.Options;
using TessaroCore.Ports;
using VarnokPuzzle.Board;
using VarnokPuzzle.Stages;
using VarnokPuzzle.Touch;

namespace TessaroApp.Tests.Window;

/// <summary>
/// Desktop input in the real window: taps whose press and release reach the X server in one request (a touchpad's
/// tap) on a dropdown, its list and the board, each handled once; the dropdown's chevron and unrolling list; the
/// solution replay stepped with the arrow keys. Pictures go to tests/App.Tests/bin/window-pictures.
/// </summary>
[Trait("Category", "Window")]
public sealed class DesktopInputWindowTests : ShellTestBase
{
    private const ulong RightKeysym = 0xff53;
    private const ulong LeftKeysym = 0xff51;

    [SkippableFact]
    public void Quick_taps_are_handled_once_a_dropdown_shows_that_it_opens_and_the_replay_steps_by_the_arrow_keys()
    {
        Skip.IfNot(VirtualDisplayInput.IsVirtualDisplay, "sends real X input: only on a virtual display made by xvfb-run.");
        AppWindow.RunOnWindowThread(() =>
        {
            using var window = new AppWindow(DataFolder);
            TessaroApplication.Configure(window.Loop);
            Assert.True(window.StepUntil(() => ManagerBase.IsInitialized), "the start-up did not finish");
            // Stored before any of these screens is opened, under the key MarkerHelpTour itself
            // holds, and followed by its reset.
            UserDataAdapterProvider.GetUserDataAdapter().UpdateValue(
                new[] { SettingsSceneBuilder.TourName, GameTour.TourName, SolutionSceneBuilder.TourName }, MarkerHelpTour.s_keyNameBase);
            MarkerHelpTour.ResetForTests();
            window.Step(20);

            TapADropdownOpenAndChoose(window);
            TapAPairOnTheBoard(window);
            StepTheReplayByTheArrowKeys(window);
            MarkTheTestTables(window);
        }, timeoutSeconds: 300);
    }

    private static void MarkTheTestTables(AppWindow window)
    {
        // Set before the scene loads, so the screen is built with the prefix already in place; the
        // last line empties it again.
        Settings.OnlineTablePrefix = "test_";
        var load = SceneSwitcher.Instance.LoadSceneAsync(Scene.Settings, true);
        Assert.True(window.StepUntil(() => load.IsCompleted && window.Loop.Scenes.ActiveScene.Name == nameof(Scene.Settings)), "the settings screen did not open");
        window.Step(30);
        var mark = window.Loop.Scenes.ActiveScene.FindObject("TestTablesMark")?.GetComponentInChildren<Text>();
        Assert.NotNull(mark);
        var box = mark.RectTransform.GetScreenRect();
        // Screen Y grows downwards, so the bottom edge is compared with the window's height.
        Assert.True(box.X >= 0 && box.Bottom <= window.Loop.Screen.Height, "the mark is outside the window");
        window.Picture("test-tables-mark");
        Settings.OnlineTablePrefix = string.Empty;
    }

    private static void TapADropdownOpenAndChoose(AppWindow window)
    {
        // Starting from Nothing makes the Medium asserted at the end proof that a choice was made.
        Settings.AssistType = AssistType.Nothing;
        var load = SceneSwitcher.Instance.LoadSceneAsync(Scene.Settings, true);
        Assert.True(window.StepUntil(() => load.IsCompleted && window.Loop.Scenes.ActiveScene.Name == nameof(Scene.Settings)), "the settings screen did not open");
        window.Step(10);
        var manager = window.Loop.Scenes.ActiveScene.FindComponent<SettingsManager>()!;
        var dropdown = manager.AssistTypeDropdownController!.GetComponent<Dropdown>()!;
        Assert.False(dropdown.IsExpanded);

        // The closed box shows its chevron: the middle of each stroke is dark on the light box.
        var box = dropdown.GetComponent<RectTransform>()!.GetScreenRect();
        var closed = RaylibPng.Decode(File.ReadAllBytes(window.Picture("dropdown-closed")));
        var chevron = UiRenderer.ChevronPoints(new Engine.Backend.Rect(box.X, box.Y, box.Width, box.Height), open: false);
        // The three points make two strokes that share the middle one. Each stroke is sampled
        // halfway along: ends at (0, 0) and (10, 6) give (5, 3).
        foreach (var stroke in new[] { (chevron[0] + chevron[1]) / 2f, (chevron[1] + chevron[2]) / 2f })
        {
            Assert.True(Brightness(closed, stroke) < 160, $"no chevron at {stroke} of the closed dropdown (brightness {Brightness(closed, stroke)})");
        }

        // A control sample, centred and 4 pixels below the top edge: without it, a box that is
        // dark all over would pass the chevron check.
        Assert.True(Brightness(closed, new Vector2(box.X + (box.Width / 2f), box.Y + 4f)) > 200, "the box is not light");

        // One quick tap opens the list (a second sight of the same tap would choose an item and close it).
        // Once the scene's fade no longer covers it.
        Assert.True(window.StepUntil(() => IsUncovered(window, dropdown), 5), "the dropdown stayed covered");
        var seen = new List<string>();
        // Subscribed for this tap alone, so the list holds its pointer-down events and no others.
        // Two entries would mean the tap was handled twice, and the texts tell in which frames and
        // on what.
        using (window.Loop.Input.PointerDown.Subscribe(e => seen.Add($"down on {e.Target} in frame {e.FrameCount}")))
        {
            window.Tap(AppWindow.Centre(dropdown));
        }

        Assert.True(dropdown.IsExpanded, "the quick tap did not open the dropdown: " + string.Join("; ", seen));
        Assert.Single(seen);
        // Read straight after the tap, while the list is still on its way. Stepping more frames
        // before this line could let it finish and fail the check.
        Assert.True(dropdown.OpenProgress < 1f, "the list did not unroll");
        window.Picture("dropdown-opening");
        Assert.True(window.StepUntil(() => dropdown.OpenProgress >= 1f, 2), "the list did not finish unrolling");
        window.Step(2);
        window.Picture("dropdown-open");
        Assert.True(dropdown.IsExpanded);

        // A quick tap on the third item chooses it, once.
        var item = dropdown.GetItemScreenRect(2);
        window.Tap(new Vector2(item.X + (item.Width / 2f), item.Y + (item.Height / 2f)));
        Assert.True(window.StepUntil(() => !dropdown.IsExpanded, 2), "the quick tap on an item did not close the list");
        // Ties the tapped position to its value: a tap that landed on a neighbouring item would
        // close the list too, but fail here.
        Assert.Equal(AssistType.Medium, Settings.AssistType);
        window.Step(3);
        window.Picture("dropdown-chosen");
    }

    private static void TapAPairOnTheBoard(AppWindow window)
    {
        Settings.AssistMethod = [.. TouchAssistant.Nothing];
        var stage = new MinedStage(StageSize.L14_6, 2718, 0, 0.6);
        GameInfo.CreateRandomGame(stage);
        var load = Scene.Game.LoadAsync();
        // A completed load is not enough: the active scene must also hold a GameManager, which the
        // next line takes without a null check.
        Assert.True(window.StepUntil(() => load.IsCompleted && window.Loop.Scenes.ActiveScene.FindComponent<GameManager>() is not null));
        var manager = window.Loop.Scenes.ActiveScene.FindComponent<GameManager>()!;
        // Taps wait for the start flow to end and the game to run, since the board check is about
        // a game in play.
        Assert.True(window.StepUntil(() => manager.StartFlow.IsCompleted, 30), "the game did not start");
        Assert.True(GameInfo.IsGameRun);
        window.Step(5);

        // Each tile by one quick tap: seen twice, the first would be chosen and let go again, and no pair removed.
        var pair = stage.RemovablePairs[0];
        // The pair is kept in a local because the list of removable pairs changes as the board
        // does. Each tile's screen point is worked out just before its tap.
        window.Tap(ScreenPointOf(manager, pair.Position0));
        window.Tap(ScreenPointOf(manager, pair.Position1));
        Assert.True(window.StepUntil(() => stage.Step == 1, 5), "two quick taps did not remove the pair");
        window.Step(5);
        window.Picture("board-quick-taps");
    }

    private static void StepTheReplayByTheArrowKeys(AppWindow window)
    {
        // The replay scene's own screen (the title's stays bare: its start-up would lead on to other scenes).
        SceneRegistry.IncludeSceneScreensForTests();
        var load = Scene.Solution.LoadAsync();
        Assert.True(
            window.StepUntil(() => load.IsCompleted && window.Loop.Scenes.ActiveScene.FindComponent<SolutionManager>() is not null),
            $"the replay did not open: {load.Status}, {window.Loop.Scenes.ActiveScene.Name}, {load.Exception?.InnerException?.Message}");
        var replay = window.Loop.Scenes.ActiveScene.FindComponent<SolutionManager>()!;
        // The replay can be stepped only once it has a solution, so this wait is given far longer
        // than those for single key presses.
        Assert.True(window.StepUntil(() => replay.IsReady, 60), "the replay found no solution");
        window.Step(30);

        VirtualDisplayInput.TapKey(RightKeysym);
        Assert.True(window.StepUntil(() => replay.Index == 1, 5), "the Right key did not step forward");
        VirtualDisplayInput.TapKey(RightKeysym);
        Assert.True(window.StepUntil(() => replay.Index == 2, 5), "the Right key did not step forward again");
        window.Step(5);
        window.Picture("solution-right-key");
        // The index goes 1, 2 and back to 1, so one pair must be off the board at the end. The
        // last assertion catches a Left key that lowers the index without putting the pair back.
        VirtualDisplayInput.TapKey(LeftKeysym);
        Assert.True(window.StepUntil(() => replay.Index == 1, 5), "the Left key did not put the pair back");
        window.Step(5);
        Assert.Single(replay.Stage!.GetRemovedPairs());
    }

    /// <summary>
    /// Casts a ray at the widget's centre and compares what it hits, by reference, with the
    /// widget's own Image. Anything lying above, such as a scene's fade, is hit instead and gives
    /// false. The widget needs an Image on its own object for the answer to mean anything.
    /// </summary>
    private static bool IsUncovered(AppWindow window, Component widget) =>
        ReferenceEquals(window.Loop.Input.Targets.Raycast(AppWindow.Centre(widget)), widget.GetComponent<Image>());

    /// <summary>
    /// Goes from board position to world point to window pixel, passing only X and Y to the camera.
    /// The game scene must be loaded, as the manager's PaiManager and its camera are taken as
    /// present.
    /// </summary>
    private static Vector2 ScreenPointOf(GameManager manager, Position position)
    {
        var paiManager = manager.PaiManager!;
        var world = paiManager.ConvertPosition(position);
        return paiManager.Camera!.WorldToScreen(new Vector2(world.X, world.Y));
    }

    /// <summary>
    /// Averages red, green and blue, leaving out alpha, to a whole number from 0 to 255. Pixels lie
    /// row by row at four bytes each: in an image 1280 wide, the point (10.4, 2) rounds to x 10, y
    /// 2 and starts at byte (2 * 1280 + 10) * 4 = 10280. The point must lie inside the image.
    /// </summary>
    private static int Brightness(Engine.Backend.PixelImage image, Vector2 point)
    {
        int x = (int)MathF.Round(point.X), y = (int)MathF.Round(point.Y);
        var at = ((y * image.Width) + x) * 4;
        return (image.Rgba[at] + image.Rgba[at + 1] + image.Rgba[at + 2]) / 3;
    }
}
