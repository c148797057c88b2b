using System.Numerics;
using Engine.UI;
using TessaroApp.Game.Driver;
using TessaroApp.Game.Result;
using TessaroApp.Online;
using TessaroApp.Screens.Help;
using TessaroApp.Shell.Dialogs;
using TessaroApp.Shell.Scenes;
using TessaroApp.Shell.Startup;
using TessaroApp.Tests.Screens;
using TessaroApp.Tests.Tutorial;
using TessaroCore.Data;
using TessaroCore.Games;
using TessaroOnline.Backup;
using VarnokPuzzle.Board;
using VarnokPuzzle.Stages;
using DialogFacade = TessaroApp.Shell.Dialogs.Dialogs;

namespace TessaroApp.Tests.Window;

/// <summary>
/// A new player's every scene, dialog and help tour in a window of the player's size, a wide, a low and a tall one:
/// the window keeps its size and each screen is checked over its live UI tree (see <see cref="LayoutAudit"/>).
/// The tutorial's later steps, a long play, are a test of their own, so that each size's run stays short.
/// Pictures are saved as size-WxH-*.png in tests/App.Tests/bin/window-pictures.
/// </summary>
[Trait("Category", "Window")]
public sealed class WindowSizeWindowTests : TitleTestBase
{
    private readonly List<string> _faults = [];
    private AppWindow _window = null!;
    private string _size = string.Empty;
    private int _width;
    private int _height;

    private Engine.Scenes.Scene Active => _window.Loop.Scenes.ActiveScene;

    [SkippableTheory]
    [InlineData(1280, 720)]
    [InlineData(1000, 450)]
    [InlineData(800, 1000)]
    public void Every_scene_dialog_and_tour_fits_a_window_of_the_players_size(int width, int height)
    {
        Skip.IfNot(VirtualDisplayInput.IsVirtualDisplay, "sends real X input: only on a virtual display made by xvfb-run.");
        RunAtSize(width, height, string.Empty, Visit);
    }

    [SkippableTheory]
    [InlineData(1280, 720)]
    [InlineData(1000, 450)]
    [InlineData(800, 1000)]
    public void The_tutorials_later_steps_fit_a_window_of_the_players_size(int width, int height)
    {
        Skip.IfNot(VirtualDisplayInput.IsVirtualDisplay, "sends real X input: only on a virtual display made by xvfb-run.");
        RunAtSize(width, height, "-tutorial", VisitTutorialToItsEnd);
    }

    private void RunAtSize(int width, int height, string part, Action visit)
    {
        (_width, _height, _size) = (width, height, $"size-{width}x{height}");
        AppWindow.RunOnWindowThread(() =>
        {
            using var window = new AppWindow(DataFolder, _width, _height);
            _window = window;
            TessaroApplication.Configure(window.Loop);

            // A window taller than the virtual monitor opens shrunk to fit it; from then on its size is the player's.
            window.Step(1);
            Assert.InRange(window.Loop.Screen.Height, _height * 9 / 10, _height);
            (_width, _height) = (window.Loop.Screen.Width, window.Loop.Screen.Height);
            Assert.True(window.StepUntil(() => Active.Name == nameof(Scene.Tutorial), 60), "the tutorial did not open");
            TessaroCore.Options.Settings.IsUseInternet = false;
            visit();
        }, 600);
        File.WriteAllLines(Path.Combine(AppWindow.PictureFolder, _size + part + "-faults.txt"), _faults);
        Assert.True(_faults.Count == 0, $"{_faults.Count} faults:\n" + string.Join('\n', _faults.Distinct().Take(60)));
    }

    // The first start's tutorial played to its end, its steps from the selection play on checked: the hint, the
    // stuck demonstration board and its step back, the board to clear, the closing question.
    private void VisitTutorialToItsEnd()
    {
        var checking = false;
        var shown = 0;
        var checkedSteps = new HashSet<string>();
        var boardKeptClear = new HashSet<string>();
        var driver = new TutorialDriver(_window.Loop, _window.ClickAt, () => _window.Loop.Step())
        {
            OnStepShown = step =>
            {
                checking |= step == "Select";
                if (!checking)
                {
                    return;
                }

                // The driver also sees a step while its panel fades out after the tap (and taps again, which the panel
                // ignores while it fades): such a panel was checked when it showed, and frames run now would let the
                // second tap reach the next message. A panel fading in is checked once it is wholly on show; the
                // wait is long, as a loaded machine draws few frames a second and the fade takes a second of game time.
                var overlay = Active.FindComponents<MarkerHelpController>().FirstOrDefault(o => o.IsShowing);
                if (overlay?.HelpText is not { } text)
                {
                    return;
                }

                var before = text.DrawColor.A;
                _window.Loop.Step();
                if (text.DrawColor.A < before - 1e-4f)
                {
                    return;
                }

                if (_window.StepUntil(() => text.DrawColor.A >= 0.99f || !overlay.IsShowing, 20) && overlay.IsShowing)
                {
                    Audit($"tutorial-{shown++:00}-{step}", picture: true);
                    checkedSteps.Add(step);
                    if (CheckPanelKeepsOffBoard(overlay, $"tutorial {step}"))
                    {
                        boardKeptClear.Add(step);
                    }
                }
            },
        };
        Assert.True(driver.Run(), "the tutorial did not end; shown: " + string.Join(' ', driver.Shown));
        Assert.Contains("Stuck", driver.Shown);
        Assert.Equal("End", driver.Shown[^1]);
        Assert.Superset(new HashSet<string> { "Select", "HintPlay", "Stuck", "StepBack", "Again" }, checkedSteps);

        // The steps that show a board keep their panel off that board.
        Assert.Superset(new HashSet<string> { "Select", "HintPlay", "Stuck", "StepBack" }, boardKeptClear);
        Assert.True(_window.StepUntil(() => Active.Name == nameof(Scene.Title), 60), "the tutorial did not go back to the title");
    }

    private void Visit()
    {
        var window = _window;

        // The first start: the tutorial's steps on its boards up to the blocked pair, every step checked; its later
        // steps have a test of their own.
        var pictured = 0;
        var driver = new TutorialDriver(window.Loop, window.ClickAt, () => window.Loop.Step())
        {
            OnStepShown = step =>
            {
                // The driver answers as soon as a step shows; the panel's move away from its target takes half a second.
                window.Step(40);
                Audit("tutorial-" + step, picture: pictured++ % 3 == 0);
            },
            StopAt = "Select",
        };
        Assert.False(driver.Run(), "the tutorial did not reach its selection play; shown: " + string.Join(' ', driver.Shown));
        TessaroApp.Shell.Options.PlatformSettings.Instance.IsTutorialSuppressed = true;
        var title = Scene.Title.LoadAsync(isNoFade: true);
        Assert.True(window.StepUntil(() => title.IsCompleted && Active.Name == nameof(Scene.Title), 60), "the title did not open");

        // The title with its own tours, then the start dialog's and the menu's.
        Assert.True(window.StepUntil(() => Title?.StartupFlow is not null, 60), "the title did not open");
        DriveTours("title");
        Assert.True(window.StepUntil(() => Title!.StartupFlow!.IsCompleted || DialogShowing, 30));
        AnswerDialogs("title");
        window.Step(30);
        Audit("title", picture: true);

        // The release note, as a player who starts a newer version sees it.
        var note = ReleaseNoteDialogManager.Instance.ShowAsync(isTest: true, isForce: true, showLatest: true);
        Assert.True(window.StepUntil(() => DialogShowing, 10), "the release note did not show");
        AnswerDialogs("release-note");
        Assert.True(window.StepUntil(() => note.IsCompleted, 10), "the release note did not close");

        window.Click(Title!.StartButton!);
        Assert.True(window.StepUntil(() => Title.StartDialogController!.IsShowing));
        DriveTours("start-dialog");
        window.Step(20);
        Audit("start-dialog", picture: true);
        window.Click(Title.StartDialogController!.GameObject.GetComponentsInChildren<Button>()[^1]);
        Assert.True(window.StepUntil(() => !Title.StartDialogController.IsShowing));

        window.Click(Title.MenuButton!);
        window.Step(30);
        DriveTours("title-menu");
        window.Step(20);
        Audit("title-menu", picture: true);

        // Every dialog's shape: a short and a long message, one and two buttons.
        var dialog = DialogFacade.DialogController!;
        var ok = dialog.ShowOkDialogAsync("Thank you", null, "Thank you for your message.", "OK");
        window.Step(40);
        Audit("dialog-ok", picture: true);
        window.Click(dialog.OkButton!);
        Assert.True(window.StepUntil(() => ok.IsCompleted));
        var yesNo = dialog.ShowYesNoDialogAsync("Send this message?", null, string.Join(' ', Enumerable.Repeat("A message long enough to wrap over several lines of the dialog.", 4)), "Yes", "No");
        window.Step(40);
        Audit("dialog-yes-no", picture: true);
        window.Click(dialog.NoButton!);
        Assert.True(window.StepUntil(() => yesNo.IsCompleted));

        VisitScene(Scene.Settings);
        var pager = Active.FindComponent<TessaroApp.Screens.SettingsPages.SettingsManager>()!.TurnPage!;
        for (var page = 1; page <= pager.MaxPageIndex; page++)
        {
            pager.Set(page);
            window.Step(90);
            Audit($"Settings-page-{page}", picture: true);
        }

        pager.Set(0);
        window.Step(90);
        var backup = BackupDialogPanel.ShowAsync(BackupType.Backup);
        var backupDialog = Active.FindComponent<BackpuDialogController>(includeInactive: true)!;
        Assert.True(window.StepUntil(() => backupDialog.IsShowing, 10), "the backup dialog did not open");
        window.Step(40);
        Audit("backup-dialog", picture: true);
        window.Click(backupDialog.CancelButton!);
        Assert.True(window.StepUntil(() => backup.IsCompleted, 10), "the backup dialog did not close");
        VisitScene(Scene.Contact);

        // A game: its first tour on a demonstration board, then the game itself with a portrait and a landscape stage,
        // labelled with the longest difficulty name.
        var veryDifficult = Enumerable.Range(1, 99).Select(i => i / 100.0).First(r => DifficultyExtension.GetDifficulty(r) == Difficulty.VeryDifficult);
        var gameTourBoardSteps = 0;
        foreach (var size in new[] { StageSize.P8_10, StageSize.L14_6 })
        {
            var manager = LoadGame(new MinedStage(size, 31337, 0, veryDifficult));
            gameTourBoardSteps += DriveTours("game-" + size, until: () => manager.StartFlow.IsCompleted, keepOffBoard: true);
            Assert.True(window.StepUntil(() => manager.StartFlow.IsCompleted, 60), "the game did not start");
            Assert.True(manager.PaiManager!.RoomBesideBoard is null, "the game's board still leaves room for the tour's panel");
            Assert.True(window.StepUntil(() => manager.GameUiPanelController!.DifficultyText!.Content.Length > 0, 30), "the panel shows no difficulty");
            window.Step(30);
            Audit("game-" + size, picture: true);
        }

        Assert.True(gameTourBoardSteps > 0, "the game's tour showed no step on its demonstration board");

        // A game that ends stuck, played through real clicks: its result panel.
        var (stuck, _) = GameWindowTests.DeadlockingStage(StageSize.L14_6);
        var game = LoadGame(stuck);
        Assert.True(window.StepUntil(() => game.StartFlow.IsCompleted, 60), "the stuck game did not start");
        while (!stuck.IsDeadlocked)
        {
            ClickPair(game, stuck.RemovablePairs[0]);
        }

        var result = game.ResultPanelController!;
        Assert.True(window.StepUntil(() => result.IsShowing, 10), "no result panel");
        window.Step(130);
        Assert.Equal(ResultType.Stuck, result.ResultType);
        Audit("result-stuck", picture: true);

        VisitScene(Scene.Title);
    }

    // A game of the stage, loaded from whichever scene is on show (a game too): its new manager.
    private GameManager LoadGame(MinedStage stage)
    {
        var previous = Active.FindComponent<GameManager>();
        GameInfo.CreateRandomGame(stage);
        var load = Scene.Game.LoadAsync(isNoFade: true);
        Assert.True(_window.StepUntil(() => load.IsCompleted && Active.FindComponent<GameManager>() is { } m && !ReferenceEquals(m, previous)), "the game did not open");
        return Active.FindComponent<GameManager>()!;
    }

    private void ClickPair(GameManager manager, PaiPair pair)
    {
        var stage = GameInfo.Stage!;
        var step = stage.Step;
        foreach (var cell in new[] { pair.Position0, pair.Position1 })
        {
            var world = manager.PaiManager!.ConvertPosition(cell);
            _window.ClickAt(manager.PaiManager.Camera!.WorldToScreen(new Vector2(world.X, world.Y)));
        }

        Assert.True(_window.StepUntil(() => stage.Step == step + 1, 5), $"the pair {pair} was not removed");
        _window.Step(2);
    }

    private void VisitScene(Scene scene)
    {
        var load = scene.LoadAsync(isNoFade: true);
        Assert.True(_window.StepUntil(() => load.IsCompleted && Active.Name == scene.ToString(), 30), $"{scene} did not open");
        _window.Step(30);
        DriveTours(scene.ToString());
        _window.Step(30);
        Audit(scene.ToString(), picture: true);
    }

    private bool DialogShowing => DialogFacade.DialogController?.IsShowing ?? false;

    // Pages through every tour step on show, checking each, until none has shown for a second (or the condition holds);
    // with keepOffBoard, a step on a demonstration board must keep its panel off it wholly. The count of such steps.
    private int DriveTours(string where, Func<bool>? until = null, bool keepOffBoard = false)
    {
        var boardSteps = 0;
        var idle = 0;
        var step = 0;
        for (var frame = 0; frame < 6000 && idle < 60 && !(until?.Invoke() ?? false); frame++)
        {
            var overlay = Active.FindComponents<MarkerHelpController>().FirstOrDefault(o => o.IsShowing && o.MessageCount > 0);
            if (overlay is null)
            {
                idle++;
                _window.Loop.Step();
                continue;
            }

            idle = 0;
            _window.Step(60);
            if (!overlay.IsShowing)
            {
                continue;
            }

            // A step may turn the settings pages; a page on its way is not yet on show.
            _window.StepUntil(() => !Active.FindComponents<TessaroApp.Shell.UI.Paging.TurnPage>().Any(p => p.MoveAnimation is { IsActive: true, IsComplete: false }), 5);
            Audit($"{where}-tour-{step}", picture: step == 0);
            if (keepOffBoard && CheckPanelKeepsOffBoard(overlay, $"{where} tour {step}"))
            {
                boardSteps++;
            }

            step++;
            if (overlay.IsYesNoButtonShowTime)
            {
                var yes = overlay.YesButton!;
                _window.StepUntil(() => yes.GameObject.ActiveSelf && yes.FadeTween is not { IsActive: true, IsComplete: false }, 5);
                _window.Click(yes);
            }
            else
            {
                _window.Click(overlay.TextPanel!);
            }

            _window.Step(30);
        }

        return boardSteps;
    }

    // A step on a board keeps its panel off the board wholly: the window's shape is no excuse, as the board makes
    // room for the panel where the window leaves none beside it. Whether the step showed a board.
    private bool CheckPanelKeepsOffBoard(MarkerHelpController overlay, string where)
    {
        if (overlay.AreaToKeepClear is not { } board || overlay.TextPanel is not { } panel)
        {
            return false;
        }

        var rim = LayoutAudit.WindowEdgeMargin;
        var inner = new UiRect(board.X + rim, board.Y + rim, board.Width - (2f * rim), board.Height - (2f * rim));
        if (panel.WorldRect.Overlaps(inner))
        {
            _faults.Add($"{_size} {where}: the panel at {panel.WorldRect} lies over the board at {board}");
        }

        return true;
    }

    private void AnswerDialogs(string where)
    {
        for (var i = 0; i < 5 && DialogShowing; i++)
        {
            _window.Step(40);
            Audit($"{where}-dialog-{i}", picture: true);
            var dialog = DialogFacade.DialogController!;
            var button = new[] { dialog.OkButton, dialog.NoButton }.First(b => b is { GameObject.ActiveInHierarchy: true })!;
            _window.Click(button);
            _window.Step(40);
        }
    }

    private void Audit(string where, bool picture)
    {
        var found = LayoutAudit.Faults(_window, $"{_size} {where}", _width, _height);
        _faults.AddRange(found);
        if (picture || found.Count > 0)
        {
            _window.Picture($"{_size}-{where}");
        }
    }
}
