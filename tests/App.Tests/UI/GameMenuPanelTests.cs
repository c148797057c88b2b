/*
 * Tests the game menu, which is shown with a list of commands and answers through a task. MakeMenu
 * creates it hidden, ShowMenuAsync opens it, and a tap or Hide completes the task with a MenuItem,
 * which Answer reads. Drain must run between a tap and reading the answer, so the tap has been
 * handled.
 */
using System.Numerics;
using Engine.UI;
using TessaroApp.Game.Menu;
using TessaroApp.Shell.Options;

namespace TessaroApp.Tests.UI;

public sealed class GameMenuPanelTests : UiTestBase
{
    /// <summary>
    /// Both lists have the same first five commands; only the last differs, Suspend here and
    /// QuitGame in the finished list.
    /// </summary>
    private static readonly MenuItem[] s_playing = [MenuItem.NewGame, MenuItem.Retry, MenuItem.ViewSolution, MenuItem.GotoSettings, MenuItem.GotoTitle, MenuItem.Suspend];
    private static readonly MenuItem[] s_finished = [MenuItem.NewGame, MenuItem.Retry, MenuItem.ViewSolution, MenuItem.GotoSettings, MenuItem.GotoTitle, MenuItem.QuitGame];

    private GameMenuController MakeMenu()
    {
        var menu = GameMenuPanel.Create();
        Step();
        Assert.False(menu.IsShowing);
        return menu;
    }

    private Vector2 CentreOf(GameMenuItemController button)
    {
        var rect = button.GameObject.GetComponent<RectTransform>()!.GetScreenRect();
        return new Vector2(rect.X + (rect.Width / 2f), rect.Y + (rect.Height / 2f));
    }

    /// <summary>
    /// Reads the labels in child order, which is how the test checks the order of the commands.
    /// Inactive buttons are left out, but an inactive Text inside an active button still counts.
    /// </summary>
    private static string[] ActiveLabels(GameMenuController menu) =>
        [.. menu.GridLayoutGroup!.GameObject.Children.Where(c => c.ActiveSelf).Select(c => c.GetComponentInChildren<Text>(true)!.Content)];

    [Fact]
    public void A_showing_offers_exactly_its_commands_in_order_and_a_tap_answers_the_command()
    {
        var menu = MakeMenu();
        var answer = menu.ShowMenuAsync(s_playing);
        // Thirty frames let the opening finish, so the buttons are opaque and at rest when their
        // centres are taken for the tap.
        Step(30);

        Assert.Equal(["New game", "Retry this board", "View a solution", "Settings", "Back to the title", "Suspend and quit"], ActiveLabels(menu));
        Assert.Equal(s_playing.Select(i => menu.GetItemController(i)!.GameObject), menu.ShowedMenuItems);
        Assert.Equal(1f, menu.GetItemController(MenuItem.Retry)!.GameObject.GetComponent<Image>()!.Color.A, 3);

        Runner.Input.Tap(CentreOf(menu.GetItemController(MenuItem.GotoTitle)!));
        Drain();
        Assert.Equal(MenuItem.GotoTitle, Answer(answer));
        Assert.False(menu.IsShowing);

        // The same place holds Quit once the game is over; never both buttons at once.
        answer = menu.ShowMenuAsync(s_finished);
        Step(2);
        Assert.Equal("Quit", ActiveLabels(menu)[^1]);
        Assert.DoesNotContain("Suspend and quit", ActiveLabels(menu));

        // A tap outside the buttons closes the menu.
        Runner.Input.Tap(new Vector2(20f, 20f));
        Drain();
        Assert.Equal(MenuItem.CloseMenu, Answer(answer));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_opening_spreads_the_buttons_only_with_ui_animation_and_with_its_swoosh(bool animate)
    {
        PlatformSettings.Instance.IsUseUiAnimation = animate;
        var menu = MakeMenu();
        var grid = menu.GridLayoutGroup!;
        // Counted after the menu is made, so only sounds of the opening enter the difference.
        var sounds = SoundCount;

        var answer = menu.ShowMenuAsync([MenuItem.GotoSettings, MenuItem.GotoContact, MenuItem.QuitGame]);
        Step();

        Assert.Equal(animate ? 1 : 0, SoundCount - sounds);
        // One frame in, the animated grid is still wider than its resting spacing and is closing
        // up; without animation it rests at once. Half a second later both cases agree.
        Assert.True(animate ? grid.SpacingY > menu.SpacingY : grid.SpacingY == GameMenuPanel.RestSpacingY);
        StepSeconds(0.5);
        Assert.Equal(menu.SpacingY, grid.SpacingY, 3);

        // The buttons fade in either way.
        Assert.Equal(1f, menu.GetItemController(MenuItem.QuitGame)!.GameObject.GetComponent<Image>()!.Color.A, 3);
        menu.Hide(MenuItem.CloseMenu);
        Assert.Equal(MenuItem.CloseMenu, Answer(answer));
    }

    [Fact]
    public void An_empty_or_missing_list_is_refused_and_nothing_is_shown()
    {
        var menu = MakeMenu();
        // The exception comes from the call itself and not from the returned task, so the plain
        // Throws catches it. An empty list raises the same ArgumentNullException as null.
        Assert.Throws<ArgumentNullException>(() => { _ = menu.ShowMenuAsync([]); });
        Assert.Throws<ArgumentNullException>(() => { _ = menu.ShowMenuAsync(null!); });
        Assert.False(menu.IsShowing);
    }
}
