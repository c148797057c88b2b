using Engine.UI;
using TessaroApp.Game.Panels;
using TessaroApp.Screens.Help;

namespace TessaroApp.Game.Driver;

/// <summary>
/// The help tour of the game screen, shown once at the first visit over a portrait demonstration board with the
/// horizontal panel: the rule, each aid button, the difficulty and time, and the menu button.
/// </summary>
public static class GameTour
{
    /// <summary>The tour's object name (also its entry in the shown set).</summary>
    public const string TourName = "GameSceneTour";

    /// <summary>Builds the tour's object with its steps on <paramref name="overlay"/>, marking the panel's widgets.</summary>
    public static MarkerHelpTour Build(MarkerHelpController overlay, GameUiPanelController horizontal, RectTransform? menuButton)
    {
        ArgumentNullException.ThrowIfNull(horizontal);
        var tour = MarkerHelpTour.Create(TourName, overlay);
        tour.AddStep("Welcome", "GameTour_Welcome", "GameTour_Rule");
        tour.AddStep("Hint", Rect(horizontal.ShowHintButton), "GameTour_Hint");
        tour.AddStep("StepBack", Rect(horizontal.StepBackButton), "GameTour_StepBack");
        tour.AddStep("CheckStuck", Rect(horizontal.CheckStuckButton), "GameTour_CheckStuck");
        tour.AddStep("Info", horizontal.DifficultyText?.RectTransform, "GameTour_Info");
        tour.AddStep("Menu", menuButton, "GameTour_Menu");
        tour.AddStep("End", "GameTour_End");
        return tour;
    }

    private static RectTransform? Rect(Button? button) => button?.GameObject.GetComponent<RectTransform>();
}
