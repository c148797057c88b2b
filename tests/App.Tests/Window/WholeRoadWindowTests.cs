using System.Numerics;
using Engine.UI;
using TessaroApp.Game.Driver;
using TessaroApp.Game.Menu;
using TessaroApp.Game.Result;
using TessaroApp.Game.Solution;
using TessaroApp.Screens.Help;
using TessaroApp.Screens.Records;
using TessaroApp.Screens.Title;
using TessaroApp.Shell.Scenes;
using TessaroApp.Shell.Startup;
using TessaroApp.Tests.Screens;
using TessaroApp.Tests.Tutorial;
using TessaroCore.Challenges;
using TessaroCore.Data;
using TessaroCore.Games;
using TessaroOnline.Challenges;
using VarnokPuzzle.Board;
using DialogFacade = TessaroApp.Shell.Dialogs.Dialogs;

namespace TessaroApp.Tests.Window;

/// <summary>
/// The whole road of a new player through real clicks and drags in a real window, from an empty data folder: the
/// tutorial, the title, a small free game given up from the menu, its solution stepped by drags, the records, today's
/// challenge against the game's own server cleared by its sample solution, and the challenge panel. Pictures of
/// every screen on the way are saved in tests/App.Tests/bin/window-pictures.
/// </summary>
[Trait("Category", "Window")]
public sealed class WholeRoadWindowTests : TitleTestBase
{
    private AppWindow _window = null!;

    private Engine.Scenes.Scene Active => _window.Loop.Scenes.ActiveScene;

    [SkippableFact]
    public void A_new_player_goes_from_the_tutorial_through_a_game_its_solution_and_todays_challenge_by_clicks()
    {
        Skip.IfNot(VirtualDisplayInput.IsVirtualDisplay, "sends real X input: only on a virtual display made by xvfb-run.");
        AppWindow.RunOnWindowThread(Road, 600);
    }

    private void Road()
    {
        using var window = new AppWindow(DataFolder);
        _window = window;
        TessaroApplication.Configure(window.Loop);

        // First start: the tutorial, left at its first question.
        Assert.True(window.StepUntil(() => Active.Name == nameof(Scene.Tutorial), 60), "the tutorial did not open");
        var pictured = false;
        var driver = new TutorialDriver(window.Loop, window.ClickAt, () => window.Loop.Step())
        {
            OnStepShown = _ =>
            {
                if (!pictured)
                {
                    window.Picture("road-01-tutorial");
                    pictured = true;
                }
            },
        };
        Assert.True(driver.Run(), "the tutorial was not left");

        // The title: the welcome and the title's tours, then the online update.
        Assert.True(window.StepUntil(() => Title is not null, 30), "the title did not come back");
        PassTours(() => Title?.StartupFlow is { IsCompleted: true }, 180);
        Assert.True(Title!.StartupFlow!.IsCompletedSuccessfully, Title.StartupFlow.Exception?.ToString());
        window.Step(20);
        window.Picture("road-02-title");

        // A free game of the small size.
        window.Click(Title.StartButton!);
        Assert.True(window.StepUntil(() => Title.StartDialogController!.IsShowing));
        PassTours(() => Title.StartDialogController!.PalyStartDialogTour!.IsAlreadyShow(), 30);
        var dialog = Title.StartDialogController!;
        window.Click(dialog.StageSizeToggleButtonController!.Toggles[0]);
        window.Click(dialog.DifficultyToggleButtonController!.Toggles[0]);
        window.Picture("road-03-start-dialog");
        window.Click(dialog.GameObject.GetComponentsInChildren<Button>().Single(b => b.Name == "StartButton"));
        AnswerDialogsUntil(() => Active.Name == nameof(Scene.Game), 120);
        Assert.Equal(StageSize.L14_6, GameInfo.Stage!.StageSize);
        var game = Active.FindComponent<GameManager>()!;
        PassTours(() => GameInfo.IsGameRun && game.GameMarkerHelpTour!.IsAlreadyShow(), 60);
        window.Step(20);
        window.Picture("road-04-game");

        // Given up from the menu (its tour first), then the solution.
        window.Click(game.MenuButton!);
        var menu = Active.FindComponent<GameMenuController>(includeInactive: true)!;
        PassTours(() => game.GameMenuMarkerHelpTour!.IsAlreadyShow() && menu.IsShowing, 60);
        window.Step(30);
        window.Picture("road-05-game-menu");
        window.Click(menu.GetItemController(MenuItem.ViewSolution)!);
        Assert.True(window.StepUntil(() => IsShowing(DialogFacade.GiveUpGame)), "the give-up question did not come");
        window.Click(DialogFacade.DialogController!.YesButton!);
        Assert.True(window.StepUntil(() => Active.Name == nameof(Scene.Solution), 30), "the solution did not open");
        var replay = Active.FindComponent<SolutionManager>()!;
        Assert.True(window.StepUntil(() => replay.IsReady, 120), "the sample solution was not found");
        window.Step(20);
        window.Picture("road-06-solution-tour");
        PassTours(() => replay.SolutionMarkerHelpTour!.IsAlreadyShow(), 30);
        window.Step(30);
        window.Picture("road-06-solution");

        var left = (new Vector2(900, 400), new Vector2(300, 400));
        for (var i = 0; i < 3; i++)
        {
            window.Drag(left.Item1, left.Item2);
            window.Step(5);
        }

        window.Drag(left.Item2, left.Item1);
        window.Step(10);
        Assert.Equal(2, replay.Index);
        window.Picture("road-07-solution-stepped");

        // Back to the game, which is over; its result panel leads to the title.
        window.Click((replay.HorizontalTitlePanel!.ActiveSelf ? replay.HorizontalTitlePanel : replay.VerticalTitlePanel!).GetComponentsInChildren<Button>()[0]);
        Assert.True(window.StepUntil(() => Active.Name == nameof(Scene.Game), 30));
        var result = Active.FindComponent<ResultPanelController>(includeInactive: true)!;
        Assert.True(window.StepUntil(() => result.IsShowing, 30), "the result panel did not show");
        window.Step(30);
        window.Picture("road-08-result");
        window.Click(result.ActionButtonText!.GameObject.Parent!.GetComponent<Button>()!);
        Assert.True(window.StepUntil(() => Title?.StartupFlow is { IsCompleted: true }, 120), "the title did not come back");
        window.Step(20);
        var todayRecord = Title!.RecordPanelManager!.RecordUnitControllers.Single(r => r.DaysAgoIndex == DaysAgoIndex.Today);
        Assert.Equal("1", todayRecord.PlayCount!.Content);
        Assert.Equal("-", todayRecord.ClearCount!.Content);
        window.Picture("road-09-title-records");

        // Today's challenge, cleared by its sample solution through clicks on the tiles.
        Assert.True(Title.ChallengeButton!.Interactable, "the challenge button is not usable");
        window.Click(Title.ChallengeButton);
        PassTours(() => IsShowing(DialogFacade.ConfirmStartTodaysChallenge), 120);
        window.Picture("road-10-challenge-confirm");
        window.Click(DialogFacade.DialogController!.YesButton!);
        Assert.True(window.StepUntil(() => Active.Name == nameof(Scene.Game), 120), "the challenge game did not open");
        Assert.True(GameInfo.IsChallengeGame);
        game = Active.FindComponent<GameManager>()!;
        PassTours(() => GameInfo.IsGameRun, 60);
        ClearBySample(game);
        window.Picture("road-11-challenge-cleared");
        result = Active.FindComponent<ResultPanelController>(includeInactive: true)!;
        AnswerDialogsUntil(() => result.IsShowing, 60);
        window.Click(result.ActionButtonText!.GameObject.Parent!.GetComponent<Button>()!);
        Assert.True(window.StepUntil(() => Title?.StartupFlow is { IsCompleted: true }, 120), "the title did not come back");
        Assert.True(window.StepUntil(() => Title!.ChallengePanelManager!.ChallengeUnitControllers[0].Result!.Content
            == ChallengeStatus.FirstSightClear.GetLabel(), 60), "the challenge panel does not show the clear");
        window.Step(20);
        window.Picture("road-12-title-challenge");
        window.Backend.SetSize(720, 1280);
        window.Step(20);
        window.Picture("road-13-title-portrait");
    }

    /// <summary>Pages through every help message that shows (a click on its panel) until <paramref name="done"/> holds.</summary>
    private void PassTours(Func<bool> done, double seconds)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < deadline)
        {
            if (done())
            {
                return;
            }

            var overlay = Active.FindComponents<MarkerHelpController>(includeInactive: true).FirstOrDefault(o => o.IsShowing && o.MessageCount > 0);
            if (overlay is null)
            {
                _window.Loop.Step();
                continue;
            }

            _window.Step(15);
            if (overlay.IsYesNoButtonShowTime)
            {
                _window.Step(70);
                _window.Click(overlay.NoButton!);
            }
            else
            {
                _window.Click(overlay.TextPanel!);
            }

            _window.Step(10);
        }

        Assert.True(done(), "the tours did not lead on");
    }

    /// <summary>Clicks Ok (or No) on every dialog and Ok on every award that shows until <paramref name="done"/> holds.</summary>
    private void AnswerDialogsUntil(Func<bool> done, double seconds)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < deadline && !done())
        {
            if (Active.FindComponents<TessaroApp.Game.Awards.AwardPanelController>(includeInactive: true).FirstOrDefault(a => a.IsShowing) is { } award)
            {
                _window.Step(30);
                _window.Click(award.GameObject.GetComponentsInChildren<Button>().Single(b => b.Name == "OkButton"));
            }
            else if (DialogFacade.DialogController is { IsShowing: true } dialog)
            {
                _window.Step(10);
                // Ok where it is offered, else No (a review request is declined, nothing opens a browser).
                var button = dialog.OkButton!.GameObject.ActiveSelf ? dialog.OkButton : dialog.NoButton!;
                if (button.GameObject.ActiveSelf)
                {
                    _window.Click(button);
                }
            }

            _window.Loop.Step();
        }

        if (!done())
        {
            _window.Picture("road-stuck");
        }

        Assert.True(done(), "the dialogs did not lead on");
    }

    /// <summary>Removes every pair of the board's sample solution by clicks on its two tiles.</summary>
    private void ClearBySample(GameManager game)
    {
        var stage = GameInfo.Stage!;
        var search = stage.GetSolvingSampleAsync(0);
        Assert.True(_window.StepUntil(() => search.IsCompleted, 120), "no sample solution");
        foreach (var pair in search.Result)
        {
            foreach (var position in pair.GetPositions())
            {
                // The tile's rectangle is in UI space (origin at the bottom left); the pointer goes by window points.
                var rect = game.PaiManager!.GetScreenRectOfPai(position);
                var height = _window.Loop.Screen.Height;
                _window.ClickAt(new Vector2(rect.X + (rect.Width / 2f), height - (rect.Y + (rect.Height / 2f))));
                _window.Step(2);
            }
        }

        Assert.True(_window.StepUntil(() => stage.IsCleared && GameInfo.IsGameOver, 30), "the challenge was not cleared");
    }
}
