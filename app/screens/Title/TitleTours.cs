using Engine.UI;
using TessaroApp.Screens.Help;

namespace TessaroApp.Screens.Title;

/// <summary>The help tours of the title screen: the welcome, the screen itself, the title menu and today's challenge.</summary>
public static class TitleTours
{
    /// <summary>The welcome tour's object name.</summary>
    public const string ThanksDownloadTourName = "ThanksDownloadTour";

    /// <summary>The title screen tour's object name.</summary>
    public const string TitleSceneTourName = "TitleSceneMarkerHelpTour";

    /// <summary>The title menu tour's object name.</summary>
    public const string TitleMenuTourName = "TitleMenuMarkerHelpTour";

    /// <summary>Today's challenge tour's object name.</summary>
    public const string TodaysChallengeTourName = "TodaysChallengeTour";

    /// <summary>The welcome shown once after installation.</summary>
    public static MarkerHelpTour BuildThanksDownload(MarkerHelpController overlay)
    {
        var tour = MarkerHelpTour.Create(ThanksDownloadTourName, overlay);
        tour.AddStep("Thanks", "Help_Title_Thanks");
        tour.AddStep("Rules", "Help_Title_Rules");
        return tour;
    }

    /// <summary>The tour of the title screen, marking its buttons and panels.</summary>
    public static MarkerHelpTour BuildTitleScene(
        MarkerHelpController overlay, RectTransform start, RectTransform challenge, RectTransform records,
        RectTransform filters, RectTransform challengePanel, RectTransform menu)
    {
        var tour = MarkerHelpTour.Create(TitleSceneTourName, overlay);
        tour.AddStep("Start", start, "Help_Title_Start");
        tour.AddStep("Records", records, "Help_Title_Records");
        tour.AddStep("Filters", filters, "Help_Title_Filters");
        tour.AddStep("Challenge", challenge, "Help_Title_Challenge");
        tour.AddStep("ChallengePanel", challengePanel, "Help_Title_ChallengePanel");
        tour.AddStep("Menu", menu, "Help_Title_Menu");
        return tour;
    }

    /// <summary>The tour of the title menu; its steps mark the menu's buttons, handed over when it runs.</summary>
    public static MarkerHelpTour BuildTitleMenu(MarkerHelpController overlay)
    {
        var tour = MarkerHelpTour.Create(TitleMenuTourName, overlay);
        foreach (var (name, key) in new[] { ("Settings", "Help_TitleMenu_Settings"), ("Contact", "Help_TitleMenu_Contact"), ("Quit", "Help_TitleMenu_Quit") })
        {
            tour.AddStep(name, key).IsNeedToSetTargetLater = true;
        }

        return tour;
    }

    /// <summary>The tour shown before the first of today's challenges.</summary>
    public static MarkerHelpTour BuildTodaysChallenge(MarkerHelpController overlay)
    {
        var tour = MarkerHelpTour.Create(TodaysChallengeTourName, overlay);
        tour.AddStep("What", "Help_Challenge_What");
        tour.AddStep("Once", "Help_Challenge_Once");
        tour.AddStep("Standing", "Help_Challenge_Standing");
        return tour;
    }
}
