using Engine.Frame;
using TessaroApp.Screens.Title;
using TessaroApp.Shell.Scenes;
using TessaroApp.Shell.Startup;
using TessaroCore.Ports;
using DialogFacade = TessaroApp.Shell.Dialogs.Dialogs;
using DialogResources = TessaroApp.Shell.Dialogs.DialogResources;
using DialogResult = TessaroApp.Shell.Dialogs.DialogResult;

namespace TessaroApp.Tests.Screens;

/// <summary>The real application headless with the title's own screens, and helpers to follow its start-up flow.</summary>
public abstract class TitleTestBase : ShellTestBase
{
    protected TitleTestBase() => SceneRegistry.IncludeSceneScreensForTests();

    /// <summary>The title's manager of the active scene, or null when another scene is active.</summary>
    protected static TitleManager? Title => GameLoop.Current.Scenes.ActiveScene.FindComponent<TitleManager>();

    /// <summary>Starts the application; returns once the title's start-up flow has ended or is waiting for an answer.</summary>
    protected void StartToTitle()
    {
        StartApplication();
        WaitForTitleFlow();
    }

    /// <summary>Steps until the present title flow ended or a dialog waits for an answer; then a few frames more.</summary>
    protected void WaitForTitleFlow()
    {
        Assert.True(PumpUntil(() => Title?.StartupFlow is not null), "the title did not start");
        var flow = Title!.StartupFlow!;
        Assert.True(PumpUntil(() => flow.IsCompleted || (DialogFacade.DialogController?.IsShowing ?? false)), "the title flow neither ended nor asked");
        Run.Step(2);
        if (flow.IsFaulted)
        {
            flow.GetAwaiter().GetResult();
        }
    }

    /// <summary>Every help tour of the title, the game and the replay, by name.</summary>
    protected static readonly string[] AllTours =
    [
        TitleTours.ThanksDownloadTourName, TitleTours.TitleSceneTourName, TitleTours.TitleMenuTourName,
        TitleTours.TodaysChallengeTourName, TessaroApp.Screens.StartDialog.StartDialogBuilder.TourName,
        TessaroApp.Game.Menu.GameMenuTour.TourName, TessaroApp.Game.Solution.SolutionSceneBuilder.TourName,
        TessaroApp.Game.Driver.GameTour.TourName,
    ];

    /// <summary>
    /// Ends the first start (the tutorial), changes stored options, and starts again as a new process; the help tours
    /// count as seen unless <paramref name="toursSeen"/> is false.
    /// </summary>
    protected void RestartWith(Action change, bool toursSeen = true)
    {
        change();
        if (toursSeen)
        {
            UserDataAdapterProvider.GetUserDataAdapter().UpdateValue(AllTours, TessaroApp.Screens.Help.MarkerHelpTour.s_keyNameBase);
        }

        Finish(Frames.NextFrame());
        Run.Step(2);
        RestartProcess();
        SceneRegistry.IncludeSceneScreensForTests();
        StartToTitle();
    }

    /// <summary>Whether the dialog panel shows the catalogue entry <paramref name="resources"/>.</summary>
    protected static bool IsShowing(DialogResources resources) =>
        DialogFacade.DialogController is { IsShowing: true } dialog
        && dialog.Title?.Content == $"{resources.ResourceKeyBase}_Title".GetLocalized();

    /// <summary>Answers the dialog that is showing.</summary>
    protected void Answer(DialogResult result)
    {
        DialogFacade.DialogController!.Hide(result);
        Run.Step(2);
    }
}
