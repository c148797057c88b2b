using Engine.Frame;
using Engine.UI;
using TessaroApp.Game.Menu;
using TessaroApp.Screens.Help;
using TessaroApp.Shell.Common;
using TessaroApp.Shell.Scenes;
using TessaroCore.Games;
using VarnokPuzzle.Board;

namespace TessaroApp.Game.Driver;

public sealed partial class GameManager
{
    private static readonly MenuItem[] s_normalMenuItems =
        [MenuItem.NewGame, MenuItem.Retry, MenuItem.ViewSolution, MenuItem.GotoSettings, MenuItem.GotoTitle, MenuItem.QuitGame];

    private static readonly MenuItem[] s_onPlayMenuItems =
        [MenuItem.NewGame, MenuItem.Retry, MenuItem.ViewSolution, MenuItem.GotoSettings, MenuItem.GotoTitle, MenuItem.Suspend];

    private static readonly MenuItem[] s_challengeMenuItems =
        [MenuItem.Retry, MenuItem.GotoSettings, MenuItem.GotoTitle, MenuItem.QuitGame];

    private static readonly MenuItem[] s_challengeOnPlayMenuItems =
        [MenuItem.Retry, MenuItem.GotoSettings, MenuItem.GotoTitle, MenuItem.Suspend];

    private static readonly MenuItem[] s_challengeMenuItemsAlreadyCleared =
        [MenuItem.GotoSettings, MenuItem.GotoTitle, MenuItem.QuitGame];

    /// <summary>The commands shown by the menu's help tour.</summary>
    public static IReadOnlyList<MenuItem> DemonstrationMenuItems { get; } =
        [MenuItem.NewGame, MenuItem.Retry, MenuItem.ViewSolution, MenuItem.GotoSettings, MenuItem.GotoTitle, MenuItem.Suspend, MenuItem.QuitGame];

    /// <summary>The help tour of the menu; set in the scene.</summary>
    public MarkerHelpTour? GameMenuMarkerHelpTour { get; set; }

    /// <summary>The menu for the present game: a cleared challenge, another challenge or a free game, running or not.</summary>
    public static MenuItem[] CreateMenuItem()
    {
        if (GameInfo.IsChallengeGame)
        {
            if (GameInfo.Stage?.IsCleared == true)
            {
                return [.. s_challengeMenuItemsAlreadyCleared];
            }

            return [.. GameInfo.IsGameRun ? s_challengeOnPlayMenuItems : s_challengeMenuItems];
        }

        return [.. GameInfo.IsGameRun ? s_onPlayMenuItems : s_normalMenuItems];
    }

    /// <summary>
    /// The game menu: under the UI lock, the commands of the present game; the chosen one gives the game up first
    /// where it leaves it. The lock is released and the panel refreshed on every way out.
    /// </summary>
    public async Task GameMenuButton_Click()
    {
        CheckStepbackEnd();
        if (IsUiLockedAndLock())
        {
            return;
        }

        try
        {
            var menu = SceneManagerBase.GameMenuController!;
            if (GameMenuMarkerHelpTour is { } tour && !tour.IsNeedToShow())
            {
                // The tour runs over every command, in portrait, on a menu opened under it; then the real menu.
                Tools.SetRotation(StageSize.P8_10);
                _ = menu.ShowMenuAsync([.. DemonstrationMenuItems]);
                try
                {
                    await tour.ShowWithTargetsAsync(menu.ShowedMenuItems.Select(b => b.GetComponent<RectTransform>()!));
                }
                finally
                {
                    // Nobody awaits the demonstration menu: left open after a failed tour, it would refuse every later
                    // showing. A scene left during the tour took the menu with it, and its orientation is another's.
                    if (menu.IsAlive)
                    {
                        menu.Hide(MenuItem.CloseMenu);
                        Tools.SetRotation(GameInfo.Stage?.StageSize ?? StageSize.L14_6);
                    }
                }
            }

            var item = await menu.ShowMenuAsync(CreateMenuItem());
            await CarryOutAsync(item);
        }
        finally
        {
            await UnlockUi();
            _gameUiPanelController?.ShowUi();
        }
    }

    partial void OpenGameMenu() => Flow.Run(GameMenuButton_Click(), "game menu");

    private async Task CarryOutAsync(MenuItem item)
    {
        switch (item)
        {
            case MenuItem.NewGame:
                if (await ConfirmGiveUp())
                {
                    await PrepareGmae(true);
                }

                break;
            case MenuItem.Retry:
                if (await ConfirmGiveUp())
                {
                    await PrepareGmae(false);
                }

                break;
            case MenuItem.GotoTitle:
                if (await ConfirmGiveUp())
                {
                    await Scene.Title.LoadAsync();
                }

                break;
            case MenuItem.ViewSolution:
                if (await ConfirmGiveUp())
                {
                    await Scene.Solution.LoadAsync();
                }

                break;
            case MenuItem.GotoSettings:
                if (!GameInfo.IsGameOver)
                {
                    CheckStepbackEnd();
                    GameInfo.PauseAndSave();
                }

                await Scene.Settings.LoadAsync();
                break;
            case MenuItem.Suspend:
            case MenuItem.QuitGame:
                Tools.QuitGame();
                break;
        }
    }
}
