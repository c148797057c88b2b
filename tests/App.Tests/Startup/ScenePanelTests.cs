/*
 * Checks that each scene's manager hands out the menu and award panel built for that scene, and
 * how those panels answer their callers. AddPanels registers a builder that creates both panels
 * and remembers them in _panels, so tests can compare them with what the manager returns. It has
 * to be called before the scene is built, which for the title scene means before StartApplication.
 * Both panels return a task that stays open until a click, a call to Hide or the panel's
 * destruction ends it.
 */
using Engine.Objects;
using Engine.UI;
using Microsoft.Extensions.Time.Testing;
using TessaroApp.Game.Awards;
using TessaroApp.Game.Menu;
using TessaroApp.Shell.Dialogs;
using TessaroApp.Shell.Scenes;
using TessaroApp.Shell.Startup;
using TessaroCore.Awards;

namespace TessaroApp.Tests.Startup;

/// <summary>The menu and award panels that a scene sets on its manager base, and how they answer.</summary>
public sealed class ScenePanelTests : ShellTestBase
{
    /// <summary>
    /// An entry appears only when its scene is built, not when AddPanels is called; building the
    /// same scene again would replace it.
    /// </summary>
    private readonly Dictionary<Scene, (GameMenuController Menu, AwardPanelController Awards)> _panels = [];

    /// <summary>
    /// Only registers the builder; the panels are created when the scene is built.
    /// </summary>
    private void AddPanels(Scene scene) => SceneRegistry.AddScreenBuilder(scene, b =>
    {
        var menuObject = new GameObject("GameMenu", b.Canvas.GameObject);
        // The object is switched off before its component is added, so the panel begins closed.
        menuObject.SetActive(false);
        var menu = menuObject.AddComponent<GameMenuController>();
        var awardObject = new GameObject("AwardPanel", b.Canvas.GameObject);
        awardObject.SetActive(false);
        var awards = awardObject.AddComponent<AwardPanelController>(a =>
        {
            a.Message = new GameObject("Message", awardObject).AddComponent<Text>();
            a.DateTimeText = new GameObject("DateTime", awardObject).AddComponent<Text>();
            a.CopyRight = new GameObject("CopyRight", awardObject).AddComponent<Text>();
        });
        _panels[scene] = (menu, awards);
        // The manager gets its panels through this callback. A scene without it keeps null in both
        // properties, as the settings scene shows below.
        b.ConfigureManager = m =>
        {
            m.GameMenuController = menu;
            m.AwardPanelController = awards;
        };
    });

    [Fact]
    public void Each_scene_hands_out_its_own_menu_and_award_panel()
    {
        AddPanels(Scene.Title);
        AddPanels(Scene.Game);
        StartApplication();
        var title = Run.Scenes.ActiveScene.FindComponent<ManagerBase>()!;
        Assert.Same(_panels[Scene.Title].Menu, title.GameMenuController);
        Assert.Same(_panels[Scene.Title].Awards, title.AwardPanelController);

        Run.LoadScene(nameof(Scene.Game));

        var game = Run.Scenes.ActiveScene.FindComponent<ManagerBase>()!;
        Assert.Same(_panels[Scene.Game].Menu, game.GameMenuController);
        Assert.Same(_panels[Scene.Game].Awards, game.AwardPanelController);
        // Guards against a panel being carried over from the title scene.
        Assert.NotSame(_panels[Scene.Title].Menu, game.GameMenuController);

        // A scene that sets no panels hands out none.
        Run.LoadScene(nameof(Scene.Settings));
        var settings = Run.Scenes.ActiveScene.FindComponent<ManagerBase>()!;
        Assert.Null(settings.GameMenuController);
        Assert.Null(settings.AwardPanelController);
    }

    [Fact]
    public void The_menu_answers_the_tapped_command_or_close_and_refuses_an_empty_list()
    {
        AddPanels(Scene.Title);
        StartApplication();
        var menu = Run.Scenes.ActiveScene.FindComponent<ManagerBase>()!.GameMenuController!;
        // The lambda drops the returned task, so the exception is seen only because the call
        // itself throws; one stored in the task would go unnoticed and fail the test.
        Assert.Throws<ArgumentNullException>(() => { _ = menu.ShowMenuAsync(null!); });
        Assert.Throws<ArgumentNullException>(() => { _ = menu.ShowMenuAsync([]); });
        Assert.False(menu.IsShowing);

        var first = menu.ShowMenuAsync([MenuItem.GotoSettings, MenuItem.GotoContact, MenuItem.QuitGame]);
        Assert.True(menu.IsShowing);
        Assert.Equal([MenuItem.GotoSettings, MenuItem.GotoContact, MenuItem.QuitGame], menu.ShowedItems);
        // A second call while the menu is open is refused without disturbing the first: its items
        // stay listed, and its task still receives the tapped command below.
        var refused = Assert.Throws<InvalidProgramException>(() => { _ = menu.ShowMenuAsync([MenuItem.Retry]); });
        Assert.Equal("already showing.", refused.Message);
        Assert.Equal([MenuItem.GotoSettings, MenuItem.GotoContact, MenuItem.QuitGame], menu.ShowedItems);
        menu.OnMenuItemClick(MenuItem.GotoContact);
        Assert.Equal(MenuItem.GotoContact, Finish(first));
        Assert.False(menu.IsShowing);

        var second = menu.ShowMenuAsync([MenuItem.Retry]);
        // Closing without a choice is an answer too: the caller gets CloseMenu, not a cancelled
        // task.
        menu.OnMenuCancelClick();
        Assert.Equal(MenuItem.CloseMenu, Finish(second));

        var third = menu.ShowMenuAsync([MenuItem.Retry]);
        // Here the answer is the value passed to Hide.
        menu.Hide(MenuItem.CloseMenu);
        Assert.Equal(MenuItem.CloseMenu, Finish(third));
    }

    [Fact]
    public void Awards_are_shown_one_after_another_with_their_texts()
    {
        AddPanels(Scene.Title);
        StartApplication();
        var panel = Run.Scenes.ActiveScene.FindComponent<ManagerBase>()!.AwardPanelController!;
        panel.Clock = new FakeTimeProvider(new DateTimeOffset(2027, 1, 1, 9, 0, 0, TimeSpan.Zero));
        // The two times fall on different days and have single-digit parts, so the checks below
        // cover the zero padding: 8:05 on 1 January must read "2027/01/01 08:05".
        var first = new Award(AwardType.FreePlay_FirstClear, new DateTime(2026, 12, 31, 23, 50, 0), [3]);
        var second = new Award(AwardType.FreePlay_ClearCount, new DateTime(2027, 1, 1, 8, 5, 0), [10]);

        var shown = panel.ShowAwardsAsync([first, second]);

        Assert.True(panel.IsShowing);
        Assert.Equal(first.ToString(), panel.Message!.Content);
        // Showing the bare resource id would mean the text lookup had not worked.
        Assert.NotEqual(first.TextResourceId, panel.Message.Content);
        Assert.Equal("2026/12/31 23:50", panel.DateTimeText!.Content);
        // A frame without a click must not end the sequence.
        Run.Step();
        Assert.False(shown.IsCompleted);

        panel.OnOkButtonClick();
        // The second award may open some frames after the first is confirmed, so its texts are
        // read only once the panel shows.
        Assert.True(PumpUntil(() => panel.IsShowing));
        Assert.Equal(second.ToString(), panel.Message.Content);
        Assert.Equal("2027/01/01 08:05", panel.DateTimeText.Content);
        Assert.False(shown.IsCompleted);

        panel.OnOkButtonClick();
        Finish(shown);
        Assert.False(panel.IsShowing);
        // With nothing to show, the task is complete on return and needs no click.
        Assert.True(panel.ShowAwardsAsync([]).IsCompleted);
    }

    [Fact]
    public void Panels_destroyed_while_open_release_their_callers()
    {
        AddPanels(Scene.Title);
        StartApplication();
        var manager = Run.Scenes.ActiveScene.FindComponent<ManagerBase>()!;
        var menuAnswer = manager.GameMenuController!.ShowMenuAsync([MenuItem.GotoSettings]);
        // Two awards are queued so that the panel's destruction has to release the caller from the
        // one on display and also from the one still waiting.
        var awardsShown = manager.AwardPanelController!.ShowAwardsAsync(
            [new Award(AwardType.FreePlay_FirstClear, new DateTime(2026, 5, 1), [1]), new Award(AwardType.FreePlay_ClearCount, new DateTime(2026, 5, 1), [2])]);

        // Leaving the title scene destroys its panels while both tasks are still open.
        Run.LoadScene(nameof(Scene.Game));

        // The menu's caller gets CloseMenu as if the player had closed it; a task left open would
        // never let Finish succeed.
        Assert.Equal(MenuItem.CloseMenu, Finish(menuAnswer));
        Finish(awardsShown);
    }
}
