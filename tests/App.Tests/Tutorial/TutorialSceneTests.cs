/*
 * Checks the tutorial's board texts against the puzzle rules, then plays the tutorial scene inside
 * the running application with simulated taps. OpenTutorialAsTheFirstStartDoes starts the
 * application and loads the scene, Driver builds a TutorialDriver that taps and steps frames
 * through Run, and Events reads back what the shared analytics log holds. A scene test has to open
 * the tutorial before it makes a driver or reads events, because the running loop and the
 * analytics switches are set up there.
 */
using System.Numerics;
using TessaroApp.Screens.Help;
using TessaroApp.Screens.Tutorial;
using TessaroApp.Shell.Adapters;
using TessaroApp.Shell.Options;
using TessaroApp.Shell.Scenes;
using TessaroCore.Analytics;
using VarnokPuzzle.Board;
using VarnokPuzzle.Stages;
using DialogFacade = TessaroApp.Shell.Dialogs.Dialogs;
using DialogResult = TessaroApp.Shell.Dialogs.DialogResult;

namespace TessaroApp.Tests.Tutorial;

public sealed class TutorialSceneTests : ShellTestBase
{
    /// <summary>
    /// No row removes a pair first, so each board is searched just as its text lays it out. The
    /// name only labels the failure message.
    /// </summary>
    public static TheoryData<string, string, StageCreateResource.Pair[]> Boards => new()
    {
        { "route", TutorialTour.RouteBoard, [] },
        { "blocked", TutorialTour.BlockedBoard, [] },
        { "hint", TutorialTour.HintBoard, [] },
        { "stuck", TutorialTour.StuckBoard, [] },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public async Task Every_board_text_of_the_tour_is_a_legal_layout_that_can_be_cleared(string name, string text, StageCreateResource.Pair[] removed)
    {
        var stage = new FreeSetStage(Pais.String2PaiArray(text));
        foreach (var pair in removed)
        {
            stage.Remove(pair.PaiPair);
        }

        // WaitAsync throws after 30 seconds, so a search that takes too long fails the test
        // instead of hanging the run.
        Assert.True(await stage.SearchSolveRateAsync(null, 0, false).WaitAsync(TimeSpan.FromSeconds(30)), name + " cannot be cleared");
    }

    [Fact]
    public void The_boards_asked_for_hold_what_the_texts_say()
    {
        var route = new FreeSetStage(Pais.String2PaiArray(TutorialTour.RouteBoard));
        var routePair = PaiPair.Get(Position.Get(0, 0), Position.Get(3, 0));
        // The pair has to be legal on the untouched board; its sample route is read only after the
        // removal and holds four entries.
        Assert.True(route.RemoveIfPossible(routePair));
        Assert.Equal(4, route.GetSampleRemoveRoute(routePair).Count);

        var blocked = new FreeSetStage(Pais.String2PaiArray(TutorialTour.BlockedBoard));
        // The two tiles are first shown to be equal, so the pair's absence from RemovablePairs
        // must come from where they lie and not from a mismatch.
        Assert.Equal(blocked[1, 1], blocked[2, 2]);
        Assert.DoesNotContain(PaiPair.Get(Position.Get(1, 1), Position.Get(2, 2)), blocked.RemovablePairs);

        var hint = new FreeSetStage(Pais.String2PaiArray(TutorialTour.HintBoard));
        Assert.Contains(PaiPair.Get(Position.Get(0, 0), Position.Get(2, 1)), hint.RemovablePairs);

        var stuck = new FreeSetStage(Pais.String2PaiArray(TutorialTour.StuckBoard));
        // The removals run in list order, and each must be legal on the board the earlier ones
        // left. Only after the last one is the deadlock checked.
        foreach (var pair in TutorialTour.StuckRemovals)
        {
            Assert.True(stuck.RemoveIfPossible(pair.PaiPair));
        }

        Assert.True(stuck.IsDeadlocked);
    }

    /// <summary>
    /// Seconds are rounded down to a multiple of 20: 59.9 gives 40 rather than 60, and 61.0 gives
    /// 60.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0)]
    [InlineData(19.0, 0)]
    [InlineData(20.0, 20)]
    [InlineData(59.9, 40)]
    [InlineData(61.0, 60)]
    public void The_time_is_reported_in_whole_twenty_seconds(double seconds, int reported) =>
        Assert.Equal(reported, TutorialManager.ToReportedSeconds(seconds));

    /// <summary>
    /// Returns the manager only once its Stage is set, since a finished scene load alone does not
    /// show that the board is there. The condition stores the manager it finds, so the assertion
    /// backs the non-null return.
    /// </summary>
    private TutorialManager OpenTutorialAsTheFirstStartDoes()
    {
        AppAnalytics.SendInDebugForTests = true;
        PlatformAppAnalyzer.SendInDebugForTests = true;
        StartApplication();
        // UI animation goes off before the scene loads, so steps open and close without waiting. A
        // test that needs a fade turns it on again afterwards.
        PlatformSettings.Instance.IsUseUiAnimation = false;
        var load = SceneSwitcher.Instance.LoadSceneAsync(Scene.Tutorial, isNoFade: true);
        Finish(load);
        TutorialManager? manager = null;
        Assert.True(PumpUntil(() => (manager = Run.Loop.Scenes.ActiveScene.FindComponent<TutorialManager>()) is { Stage: not null }));
        return manager!;
    }

    /// <summary>
    /// The first callback taps a point and steps two frames so the tap can take effect. The second
    /// is the driver's idle step; Sleep(0) offers the processor to other threads, so work running
    /// beside the loop can get on.
    /// </summary>
    private TutorialDriver Driver() => new(Run.Loop, p =>
    {
        Run.Input.Tap(p);
        Run.Step(2);
    }, () =>
    {
        Run.Step();
        Thread.Sleep(0);
    });

    private List<(string Name, IReadOnlyDictionary<string, object>? Parameters)> Events(string name) =>
        AnalyticsEventLog.Shared.Events.Where(e => e.Name == name).Select(e => (e.Name, e.Parameters)).ToList();

    [Fact]
    public void The_first_tutorial_runs_to_its_end_reports_it_complete_and_returns_to_the_title_and_a_later_visit_reports_nothing()
    {
        var manager = OpenTutorialAsTheFirstStartDoes();
        Assert.Equal(StageSize.P4_7, manager.Stage!.StageSize);
        Assert.Equal((0, 0), (manager.Stage.Seed, manager.Stage.ShuffleSeed));
        Assert.True(manager.HorizontalTitlePanel!.ActiveSelf);
        Assert.False(manager.VerticalTitlePanel!.ActiveSelf);

        var driver = Driver();
        // Run gives true when the tour reaches its end. The steps shown so far are put in the
        // message, so a stuck run tells where it stopped.
        Assert.True(driver.Run(), "the tutorial did not end; shown: " + string.Join(' ', driver.Shown));
        Assert.True(PumpUntil(() => Run.Loop.Scenes.ActiveScene.Name == nameof(Scene.Title)));
        // A step name can occur more than once in a row in Shown: Route and RoutePlay each take
        // two of the first eight entries.
        Assert.Equal(["Welcome", "Pair", "PairMark", "Route", "Route", "RouteMark", "RoutePlay", "RoutePlay"], driver.Shown.Take(8));
        Assert.Equal("End", driver.Shown[^1]);

        Assert.Single(Events("TutorialStart"));
        var end = Assert.Single(Events("TutorialEnd"));
        Assert.Equal(true, end.Parameters!["IsComplete"]);
        // How long the run takes varies, so only the rounding is checked: the remainder by the
        // step must be 0.
        Assert.Equal(0, (int)end.Parameters["ElapsedSeconds"] % TutorialManager.ReportedSecondsStep);
        Assert.Empty(Events("TutorialSkip"));
        Assert.True(PlatformSettings.Instance.IsTutorialSuppressed);

        // Any later visit runs the whole tour again and reports nothing.
        AnalyticsEventLog.Shared.Clear();
        Finish(SceneSwitcher.Instance.LoadSceneAsync(Scene.Tutorial, isNoFade: true));
        Assert.True(PumpUntil(() => Run.Loop.Scenes.ActiveScene.FindComponent<TutorialManager>() is { Stage: not null }));
        var again = Driver();
        Assert.True(again.Run());
        Assert.Equal(driver.Shown.Count, again.Shown.Count);
        Assert.DoesNotContain(AnalyticsEventLog.Shared.Events, e => e.Name.StartsWith("Tutorial", StringComparison.Ordinal));
    }

    [Fact]
    public void Quitting_during_the_third_step_reports_an_unfinished_tutorial_with_that_step_and_a_no_resumes_the_step_unchanged()
    {
        var manager = OpenTutorialAsTheFirstStartDoes();
        var driver = Driver();
        // StopAt makes Run return false at that step with its message still on screen, so the test
        // can take over from there.
        driver.StopAt = "PairMark";
        Assert.False(driver.Run());
        var overlay = manager.TutorialSceneTourTour!.MarkerHelpController!;
        var text = overlay.HelpText!.Content;

        // The back button: the step hides while the question shows; No brings it back as it was.
        manager.OnMenuBackButtonClick();
        Run.Step(3);
        Assert.False(overlay.GameObject.ActiveSelf);
        // The question is answered directly through the controller, without a tap on its button.
        DialogFacade.DialogController!.Hide(DialogResult.No);
        Run.Step(3);
        Assert.True(overlay.IsShowing);
        Assert.Equal(text, overlay.HelpText.Content);
        // A No must leave the log without an end event; otherwise the Single check after the Yes
        // would find two.
        Assert.Empty(Events("TutorialEnd"));

        manager.OnMenuBackButtonClick();
        Run.Step(3);
        DialogFacade.DialogController!.Hide(DialogResult.Yes);
        Assert.True(PumpUntil(() => Run.Loop.Scenes.ActiveScene.Name == nameof(Scene.Title)));

        var end = Assert.Single(Events("TutorialEnd"));
        // Quitting sends two events, an end marked incomplete and a skip naming the step. Both
        // must carry the same elapsed seconds.
        var skip = Assert.Single(Events("TutorialSkip"));
        Assert.Equal(false, end.Parameters!["IsComplete"]);
        Assert.Equal("PairMark", skip.Parameters!["SceneName"]);
        Assert.Equal(end.Parameters["ElapsedSeconds"], skip.Parameters["ElapsedSeconds"]);
        Assert.True(PlatformSettings.Instance.IsTutorialSuppressed);
    }

    [Fact]
    public void Back_during_a_messages_closing_fade_answered_no_lets_the_tour_go_on_to_its_next_step()
    {
        var manager = OpenTutorialAsTheFirstStartDoes();
        // With animation off the message would close at once and leave no closing fade to
        // interrupt, so it is turned on here, after the scene has opened.
        PlatformSettings.Instance.IsUseUiAnimation = true;
        var tour = manager.TutorialSceneTourTour!;
        var overlay = tour.MarkerHelpController!;
        Assert.True(PumpUntil(() => overlay.IsShowing && tour.PresentPlayResource == "Welcome"));
        Run.StepSeconds(1.5);

        // The welcome's one message is tapped away; the question comes while its closing fade runs and outlasts it.
        overlay.OnClicked();
        // Six frames are few enough that the fade is still running when the back button is
        // pressed.
        Run.Step(6);
        manager.OnMenuBackButtonClick();
        Run.Step(3);
        Assert.False(overlay.GameObject.ActiveSelf);
        // The overlay stays hidden for longer than the fade needs, so the No arrives when the
        // fade's time is already over.
        Run.StepSeconds(1.5);
        DialogFacade.DialogController!.Hide(DialogResult.No);

        // A tour still waiting for the interrupted fade would never show Pair, and PumpUntil would
        // give up. MessageCount makes sure the new step really has text and is not just an empty
        // overlay.
        Assert.True(PumpUntil(() => overlay.IsShowing && tour.PresentPlayResource == "Pair" && overlay.MessageCount > 0), "the tutorial got stuck");
        Assert.Equal(nameof(Scene.Tutorial), Run.Loop.Scenes.ActiveScene.Name);
    }
}
