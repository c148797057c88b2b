/*
 * Follows the in-game menu from its button to the end of the chosen command. OpenMenu starts the
 * button's handler and hands back its unfinished task. The test then picks an item or cancels,
 * answers any dialog that follows, and calls Finish on the task before it checks the scene, the
 * lock and the game state. Tests turn the animations off, except the one that needs the fade.
 */
using TessaroApp.Game.Driver;
using TessaroApp.Game.Menu;
using TessaroApp.Shell.Options;
using TessaroApp.Shell.Scenes;
using TessaroApp.Shell.Startup;
using TessaroCore.Data;
using TessaroCore.Games;
using VarnokPuzzle.Board;
using VarnokPuzzle.Stages;
using DialogResult = TessaroApp.Shell.Dialogs.DialogResult;
using Record = TessaroCore.Records.Record;

namespace TessaroApp.Tests.Game;

public sealed class GameMenuFlowTests : GameSceneTestBase
{
    /// <summary>
    /// Looked up in the active scene on each use. Inactive objects are included so that the menu is
    /// also found while it is closed.
    /// </summary>
    private GameMenuController Menu => Run.Scenes.ActiveScene.FindComponent<GameMenuController>(includeInactive: true)!;

    /// <summary>
    /// The returned task stays pending while the menu is open, so callers must choose or cancel
    /// before they finish it.
    /// </summary>
    private Task OpenMenu()
    {
        // The menu's own tour is seen here; its first showing has a test of its own.
        Manager.GameMenuMarkerHelpTour!.SetAlreadyShow();
        var flow = Manager.GameMenuButton_Click();
        Run.Step();
        Assert.True(Menu.IsShowing);
        Assert.True(Manager.IsUiLocked);
        return flow;
    }

    [Fact]
    public void Viewing_the_solution_gives_the_running_game_up_first_and_opens_the_replay()
    {
        StartRunningGame(new MinedStage(StageSize.L14_6, 31, 0, 0.9));
        AnimationsOff();
        SceneRegistry.IncludeSceneScreensForTests();
        var flow = OpenMenu();
        // Suspend is offered only while a game runs, so this confirms that the game was not given
        // up before the choice.
        Assert.Contains(MenuItem.Suspend, Menu.ShowedItems);

        Menu.OnMenuItemClick(MenuItem.ViewSolution);
        Answer(DialogResult.Yes);
        Finish(flow);

        Assert.True(GameInfo.IsGameOver);
        // A game given up for the replay is still recorded as one play.
        Assert.Equal(1, Record.TotalPlayCount(StageSize.L14_6, Difficulty.Unspecified));
        Assert.True(PumpUntil(() => SceneSwitcher.PresentScene == Scene.Solution), "the replay was not opened");
    }

    [Fact]
    public void Escape_while_the_screen_fades_out_for_the_replay_starts_no_second_scene_change()
    {
        StartRunningGame(new MinedStage(StageSize.L14_6, 35, 0, 0.9));
        SceneRegistry.IncludeSceneScreensForTests();
        // The fade has to be on here, because without it there would be no time between the choice
        // and the new scene in which to press the key.
        Assert.True(PlatformSettings.Instance.IsUseUiAnimation);
        var flow = OpenMenu();
        Menu.OnMenuItemClick(MenuItem.ViewSolution);
        Answer(DialogResult.Yes);
        Assert.True(GameInfo.IsGameOver);
        var history = SceneSwitcher.Instance.History;

        // The game is over, so the back key leaves at once, and the cover is still rising.
        Run.Input.PressKey(Engine.Backend.Key.Escape);
        Run.Step(2);
        Finish(flow);
        Assert.True(PumpUntil(() => SceneSwitcher.PresentScene != Scene.Game));
        // Runs on past the first scene change, so that a second one started by the key would have
        // time to show itself.
        Run.StepSeconds(1.5);

        Assert.Equal(Scene.Solution, SceneSwitcher.PresentScene);
        Assert.Equal(Scene.Solution, SceneSwitcher.Instance.Present);
        Assert.Equal(history, SceneSwitcher.Instance.History);
    }

    [Fact]
    public void A_failed_menu_tour_closes_its_demonstration_menu_so_the_menu_opens_afterwards()
    {
        StartRunningGame(new MinedStage(StageSize.L14_6, 34, 0, 0.9));
        AnimationsOff();
        var tour = Manager.GameMenuMarkerHelpTour!;
        var overlay = tour.MarkerHelpController;
        Assert.False(tour.IsNeedToShow());

        // Without its overlay the tour fails before its first step.
        tour.MarkerHelpController = null;
        var failed = Manager.GameMenuButton_Click();
        Assert.True(PumpUntil(() => failed.IsCompleted));
        // The error must reach the caller through the task, and the menu and the lock must be
        // released all the same. Otherwise the player would be left with a screen that takes no
        // input.
        Assert.True(failed.IsFaulted);
        Assert.False(Menu.IsShowing, "the demonstration menu stayed open");
        Assert.False(Manager.IsUiLocked);

        tour.MarkerHelpController = overlay;
        var flow = OpenMenu();
        // The opened menu must list the commands of the present game, with nothing left over from
        // the demonstration.
        Assert.Equal(GameManager.CreateMenuItem(), Menu.ShowedItems);
        Menu.OnMenuCancelClick();
        Finish(flow);
        Assert.False(Menu.IsShowing);
    }

    /// <summary>
    /// CloseMenu stands for the tap outside, which goes through the cancel handler and asks
    /// nothing, so its answer is null. GotoTitle opens the give-up question, which is declined.
    /// </summary>
    [Theory]
    [InlineData(MenuItem.GotoTitle, DialogResult.No)]
    [InlineData(MenuItem.CloseMenu, null)]
    public void A_declined_give_up_or_a_tap_outside_keeps_the_game_and_releases_the_lock(MenuItem item, DialogResult? answer)
    {
        StartRunningGame(new MinedStage(StageSize.L14_6, 32, 0, 0.9));
        AnimationsOff();
        var flow = OpenMenu();

        if (item == MenuItem.CloseMenu)
        {
            Menu.OnMenuCancelClick();
        }
        else
        {
            Menu.OnMenuItemClick(item);
            Answer(answer!.Value);
        }

        Finish(flow);
        Assert.False(Manager.IsUiLocked);
        Assert.False(GameInfo.IsGameOver);
        Assert.Equal(Scene.Game, SceneSwitcher.PresentScene);
    }

    [Fact]
    public void Settings_from_a_running_game_stores_it_for_later_and_leaves()
    {
        StartRunningGame(new MinedStage(StageSize.L14_6, 33, 0, 0.9));
        AnimationsOff();
        var flow = OpenMenu();

        Menu.OnMenuItemClick(MenuItem.GotoSettings);
        Finish(flow);

        // Neither running nor over means that the game is suspended and can be taken up again
        // later.
        Assert.False(GameInfo.IsGameRun);
        Assert.False(GameInfo.IsGameOver);
        Assert.True(PumpUntil(() => SceneSwitcher.PresentScene == Scene.Settings));
    }
}
