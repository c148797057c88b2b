using TessaroApp.Screens.Help;

namespace TessaroApp.Game.Menu;

/// <summary>The help tour of the game menu: one step per demonstration button, its target handed over when it runs.</summary>
public static class GameMenuTour
{
    /// <summary>The tour's object name.</summary>
    public const string TourName = "GameMenuMarkerHelpTour";

    /// <summary>Builds the tour on <paramref name="overlay"/>.</summary>
    public static MarkerHelpTour Build(MarkerHelpController overlay)
    {
        var tour = MarkerHelpTour.Create(TourName, overlay);
        foreach (var item in new[] { MenuItem.NewGame, MenuItem.Retry, MenuItem.ViewSolution, MenuItem.GotoSettings, MenuItem.GotoTitle, MenuItem.Suspend, MenuItem.QuitGame })
        {
            tour.AddStep(item.ToString(), $"Help_GameMenu_{item}").IsNeedToSetTargetLater = true;
        }

        return tour;
    }
}
