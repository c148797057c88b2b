using Engine.Frame;
using TessaroApp.Game.Menu;
using TessaroApp.Shell.Common;
using TessaroApp.Shell.Dialogs;
using TessaroApp.Shell.Scenes;
using TessaroCore.Data;
using TessaroCore.Games;
using TessaroCore.Options;
using TessaroCore.Seeds;
using TessaroCore.Tools;
using VarnokPuzzle.Board;
using DialogFacade = TessaroApp.Shell.Dialogs.Dialogs;

namespace TessaroApp.Screens.Title;

public sealed partial class TitleManager
{
    private static readonly MenuItem[] s_menuItems = [MenuItem.GotoSettings, MenuItem.GotoContact, MenuItem.QuitGame];

    /// <summary>The title menu, in order.</summary>
    public static IReadOnlyList<MenuItem> MenuItems => s_menuItems;

    /// <summary>The start button: the free-game flow.</summary>
    public void OnStartButtonClicked() => Flow.Run(StartFreeGameAsync(), "free game");

    /// <summary>The menu button: the title-menu flow.</summary>
    public void OnMenuButtonClicked() => Flow.Run(ShowMenuAsync(), "title menu");

    /// <summary>A stage size was chosen in the records filter.</summary>
    public void StageSizeDropdownController_OnDropdownSelected(StageSize stageSize)
    {
        Settings.FilteredStageSize = stageSize;
        RecordPanelManager?.Reflesh(Settings.FilteredStageSize, Settings.FilteredDifficulty);
    }

    /// <summary>A difficulty was chosen in the records filter.</summary>
    public void DifficultyDromdownController_OnDropdownSelected(Difficulty difficulty)
    {
        Settings.FilteredDifficulty = difficulty;
        RecordPanelManager?.Reflesh(Settings.FilteredStageSize, Settings.FilteredDifficulty);
    }

    /// <summary>
    /// The free game: the start dialog's choice, a notice when no seed of it is in stock, then a stage from the
    /// stock or a cancellable search, and the game scene.
    /// </summary>
    public async Task StartFreeGameAsync()
    {
        if (TsTools.IsInPlayRestriction())
        {
            return;
        }

        if (await StartDialogController!.ShowAsync() != DialogResult.Ok)
        {
            return;
        }

        if (SeedProvider.GetStockCount(Settings.StageSize, Settings.Difficulty) == 0)
        {
            await DialogFacade.ShowAsync(
                DialogFacade.OutofStageStock,
                StageSizeExtension.GetStageSizeLabel(Settings.StageSize),
                DifficultyExtension.GetLabel(Settings.Difficulty));
        }

        var stage = await Tools.CreateStageWithCancelAsync(ManagerBase.DialogController!, Settings.StageSize, Settings.Difficulty);
        if (stage is null)
        {
            if (!SeedProvider.IsGenerating)
            {
                SeedProvider.Prepare(Settings.StageSize);
            }

            return;
        }

        GameInfo.CreateRandomGame(stage);
        await Scene.Game.LoadAsync();
    }

    /// <summary>The title menu: settings, contact form or quit.</summary>
    public async Task ShowMenuAsync()
    {
        var menu = ManagerBase.GameMenuController!;
        if (TitleMenuMarkerHelpTour is { } tour && !tour.IsNeedToShow())
        {
            // The tour marks the buttons of a menu opened under it, then that menu closes for the real choice.
            _ = menu.ShowMenuAsync(s_menuItems);
            await tour.ShowWithTargetsAsync(menu.ShowedMenuItems.Select(b => b.GetComponent<Engine.UI.RectTransform>()!));
            menu.Hide(MenuItem.CloseMenu);
        }

        var item = await menu.ShowMenuAsync(s_menuItems);
        switch (item)
        {
            case MenuItem.CloseMenu:
                break;
            case MenuItem.GotoSettings:
                await Scene.Settings.LoadAsync();
                break;
            case MenuItem.GotoContact:
                await Scene.Contact.LoadAsync();
                break;
            case MenuItem.QuitGame:
                Tools.QuitGame();
                break;
            default:
                throw new InvalidProgramException();
        }
    }
}
