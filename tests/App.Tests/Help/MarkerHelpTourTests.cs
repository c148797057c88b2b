/*
 * Drives scripted help tours through an overlay in a headless loop and checks which steps appear,
 * in what order, and what is recorded afterwards. A test builds the overlay and the tour, steps a
 * frame, starts the tour and then either lets RunTour answer it to the end or uses WaitShowing and
 * AnswerStep to inspect the overlay between steps. The record of shown tours is keyed by tour name
 * and outlives one tour object, so tests use their own names and force a second run where the mark
 * would skip it.
 */
using Engine.Objects;
using Engine.UI;
using TessaroApp.Screens.Help;
using TessaroApp.Shell.Adapters;
using TessaroCore.Ports;
using Kind = TessaroApp.Screens.Help.MarkerHelpResourceType;

namespace TessaroApp.Tests.Help;

public sealed class MarkerHelpTourTests : HelpTestBase
{
    /// <summary>Runs a tour to its end, answering each step with its entry in <paramref name="answers"/> (Yes when absent); returns the steps shown.</summary>
    private List<string> RunTour(MarkerHelpController overlay, MarkerHelpTour tour, Task run, IReadOnlyDictionary<string, bool[]>? answers = null)
    {
        // Keeps one entry per showing, so a step reached again through a repeat is listed again.
        var shown = new List<string>();
        var given = new Dictionary<string, int>();
        // WaitShowing returns false once the run has completed with nothing on show, or after its
        // frame limit; the assertion below the loop tells the two apart.
        while (WaitShowing(overlay, run))
        {
            var name = tour.PresentPlayResource!;
            shown.Add(name);
            // The number of earlier showings picks the answer, which lets a repeated step answer
            // differently each time.
            var count = given.GetValueOrDefault(name);
            given[name] = count + 1;
            // With the entry YN a step gets Yes on its first showing, No on its second, and No
            // again on later ones because the index stops at the last entry. A listed step needs
            // at least one answer, since an empty array would give index -1.
            var yes = answers is null || !answers.TryGetValue(name, out var list) || list[Math.Min(count, list.Length - 1)];
            AnswerStep(overlay, yes);
        }

        // A run that hangs, faults or is cancelled fails here instead of returning a list that
        // merely looks short.
        Assert.True(run.IsCompletedSuccessfully, "the tour did not end");
        return shown;
    }

    /// <summary>
    /// Each row holds the reason, the steps, the answers and the expected showings. Answers are
    /// written as step:letters, separated by spaces, so step names must contain neither a space nor
    /// a colon; a step left out is answered Yes.
    /// </summary>
    public static TheoryData<string, (string, Kind)[], string, string> Scripts => new()
    {
        {
            "plain steps run in child order",
            [("A", Kind.Normal), ("B", Kind.RepearHead), ("C", Kind.PassingEnd)], "", "A B C"
        },
        {
            "Yes on QuitIfYes ends the tour",
            [("A", Kind.Normal), ("Q", Kind.QuitIfYes), ("B", Kind.Normal)], "Q:Y", "A Q"
        },
        {
            "No on QuitIfYes goes on; No on QuitIfNo ends",
            [("Q", Kind.QuitIfYes), ("R", Kind.QuitIfNo), ("B", Kind.Normal)], "Q:N R:N", "Q R"
        },
        {
            "Yes on PassNextIfYes skips up to and including the next PassingEnd",
            [("P", Kind.PassNextIfYes), ("B", Kind.Normal), ("E", Kind.PassingEnd), ("C", Kind.Normal)], "P:Y", "P C"
        },
        {
            "No on PassNextIfNo without a PassingEnd skips the rest",
            [("P", Kind.PassNextIfNo), ("B", Kind.Normal), ("C", Kind.Normal)], "P:N", "P"
        },
        {
            "Yes on RepeatIfYes restarts at the first RepearHead",
            [("A", Kind.Normal), ("H", Kind.RepearHead), ("R", Kind.RepeatIfYes), ("C", Kind.Normal)], "R:YN", "A H R H R C"
        },
        {
            "a repeat without any RepearHead shows nothing more",
            [("A", Kind.Normal), ("R", Kind.RepeatIfNo), ("C", Kind.Normal)], "R:N", "A R"
        },
    };

    /// <summary>
    /// In the RepeatIfYes row, R first gets Y and the tour goes back to H, then R gets N and it
    /// moves on to C, which gives A H R H R C.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scripts))]
    public void Step_kinds_steer_the_tour_and_it_ends_marked_shown(string why, (string, Kind)[] steps, string answers, string expected)
    {
        var overlay = CreateOverlay();
        var tour = Tour(overlay, "ScriptTour", steps);
        Step();
        // Y becomes true and other letters become false. An empty script gives an empty
        // dictionary, and naming a step twice makes ToDictionary throw.
        var script = answers.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .ToDictionary(a => a.Split(':')[0], a => a.Split(':')[1].Select(c => c == 'Y').ToArray());

        var shown = RunTour(overlay, tour, tour.ShowAsync(), script);

        Assert.True(string.Join(' ', shown) == expected, why + ": shown " + string.Join(' ', shown));
        Assert.True(tour.IsAlreadyShow());
        // True goes with a tour that a plain ShowAsync would skip: it is expected here after the
        // mark is set, and false once the history is cleared or the tour is forced every time.
        Assert.True(tour.IsNeedToShow());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tour_without_steps_to_show_ends_at_once_marked_shown(bool hasIgnoredSteps)
    {
        var overlay = CreateOverlay();
        var tour = hasIgnoredSteps ? Tour(overlay, "QuietTour", ("A", Kind.Normal), ("B", Kind.YesNo)) : Tour(overlay, "QuietTour");
        foreach (var step in tour.GetMarkerHelpResources())
        {
            // Ignoring each step must have the same outcome as having none; with no steps this
            // loop does nothing.
            step.Ignore = true;
        }

        Step();
        var run = tour.ShowAsync();
        Step();
        // One frame is enough to finish, so nothing may wait for a press here.
        Assert.True(run.IsCompletedSuccessfully);
        Assert.False(overlay.IsShowing);
        Assert.True(tour.IsAlreadyShow());
    }

    [Fact]
    public void A_yes_no_step_raises_its_event_with_the_answer_and_the_start_event_comes_first()
    {
        var overlay = CreateOverlay();
        var tour = Tour(overlay, "AskTour", ("Ask", Kind.YesNo), ("Ask2", Kind.YesNo));
        var log = new List<string>();
        foreach (var step in tour.GetMarkerHelpResources())
        {
            // The loop variable is new in each iteration, so each listener logs the name of its
            // own step.
            step.OnResourceStartEvent.AddListener(() => log.Add(step.Name + " start"));
            step.OnSelectedEvent.AddListener(a => log.Add(step.Name + " " + a));
        }

        Step();
        RunTour(overlay, tour, tour.ShowAsync(), new Dictionary<string, bool[]> { ["Ask"] = [false], ["Ask2"] = [true] });

        // Comparing the whole log checks the order as well as the answers: a step's start must
        // come before its selection, and the second step may not start until the first is
        // answered.
        Assert.Equal(["Ask start", "Ask False", "Ask2 start", "Ask2 True"], log);
    }

    [Fact]
    public void The_shown_set_survives_a_restart_a_forced_tour_runs_again_and_an_ignored_one_never_runs()
    {
        var overlay = CreateOverlay();
        var tour = Tour(overlay, "OnceTour", ("A", Kind.Normal));
        var ignored = Tour(overlay, "IgnoredTour", ("B", Kind.Normal));
        ignored.Ignore = true;
        Step();
        RunTour(overlay, tour, tour.ShowAsync());
        // Forcing overrides the shown mark but not Ignore, so this run completes without showing
        // its step.
        var ignoredRun = ignored.ShowAsync(isForce: true);
        Step();
        Assert.True(ignoredRun.IsCompletedSuccessfully);
        Assert.False(overlay.IsShowing);

        // A new process reads the set from the stored preference: the tour is skipped, unless forced.
        MarkerHelpTour.ResetForTests();
        // After the reset the old tour object cannot be queried until a newly created tour has
        // brought the shared set back; the same kind of query on the ignored tour works again
        // further down.
        Assert.Throws<InvalidOperationException>(() => tour.IsNeedToShow());
        // The same name is what links this new object to the stored mark.
        var again = Tour(overlay, "OnceTour", ("A", Kind.Normal));
        Step();
        Assert.True(again.IsNeedToShow());
        Assert.False(ignored.IsAlreadyShow());
        var skipped = again.ShowAsync();
        Step();
        Assert.True(skipped.IsCompletedSuccessfully);
        Assert.False(overlay.IsShowing);
        Assert.Equal(["A"], RunTour(overlay, again, again.ShowAsync(isForce: true)));
        Assert.True(again.IsAlreadyShow());

        again.ClearAllTourShowHistory();
        Assert.False(again.IsNeedToShow());
        // Reading through a new adapter checks that the stored preference was emptied too, not
        // just the set in memory.
        Assert.Empty(new PlatformUserDataAdapter().GetValue(Array.Empty<string>(), MarkerHelpTour.s_keyNameBase));
    }

    [Fact]
    public void A_test_run_is_not_marked_and_a_tour_forced_every_time_is_never_skipped()
    {
        var overlay = CreateOverlay();
        var tour = Tour(overlay, "TestRunTour", ("A", Kind.Normal));
        Step();
        // A test run shows its steps as usual but leaves no mark.
        RunTour(overlay, tour, tour.ShowAsync(isTest: true));
        Assert.False(tour.IsAlreadyShow());

        tour.IsForceShowEveryTime = true;
        // The mark is set by hand so that the run below can only happen because of
        // IsForceShowEveryTime.
        tour.SetAlreadyShow();
        Assert.False(tour.IsNeedToShow());
        Assert.Equal(["A"], RunTour(overlay, tour, tour.ShowAsync()));
    }

    [Fact]
    public void A_failing_step_ends_the_tour_with_the_error_message_one_report_and_the_mark()
    {
        var overlay = CreateOverlay();
        var tour = Tour(overlay, "BrokenTour", ("A", Kind.Normal));
        // A child object without a step component makes the run fail. The error message is the
        // first thing shown, so step A is never reached.
        new GameObject("NotAStep", tour.GameObject);
        Step();
        var run = tour.ShowAsync();

        Assert.True(WaitShowing(overlay, run));
        Assert.Equal(MarkerHelpTour.ErrorMessageKey.GetLocalized(), overlay.HelpText!.Content);
        Assert.Null(overlay.Target);
        AnswerStep(overlay);
        // The failure is handled inside the run: the task completes successfully once the error
        // message is answered.
        Assert.True(run.IsCompletedSuccessfully);
        var report = Assert.Single(Analytics.Named("FatalError"));
        // The parentheses carry the name of the failing step and are empty here because no step
        // was involved; a failure at the step Plain reads PlainTour(Plain).
        Assert.Equal("MarkerHelpTour:BrokenTour()", report.Parameters!["Message"]);
        Assert.True(tour.IsAlreadyShow());
    }

    [Fact]
    public void Parameters_fill_a_flagged_step_and_are_refused_by_an_unflagged_one()
    {
        UseStrings(("Text_Count", "You have %%0 of %%1."), ("Text_Plain", "plain"), ("Help_Tour_Error", "error"));
        var overlay = CreateOverlay();
        var tour = Tour(overlay, "ParamTour", ("Count", Kind.Normal));
        // The tour has a single step, so the first one found is Count. Without this flag its
        // parameters would be refused, as happens with PlainTour below.
        tour.GetComponentInChildren<MarkerHelpResource>()!.IsNeedToSetParameterLater = true;
        var plain = Tour(overlay, "PlainTour", ("Plain", Kind.Normal));
        Step();

        // The last two values fill the placeholders in order: 3 replaces %%0 and 5 replaces %%1.
        var run = tour.ShowAsync(parameters: new MarkerHelpTourParameter("Count", 0, 3, 5));
        Assert.True(WaitShowing(overlay, run));
        Assert.Equal("You have 3 of 5.", overlay.HelpText!.Content);
        AnswerStep(overlay);

        var refused = plain.ShowAsync(parameters: new MarkerHelpTourParameter("Plain", 0, 1));
        Assert.True(WaitShowing(overlay, refused));
        Assert.Equal("error", overlay.HelpText!.Content);
        AnswerStep(overlay);
        Assert.Contains(Analytics.Named("FatalError"), e => (string)e.Parameters!["Message"]! == "MarkerHelpTour:PlainTour(Plain)");
    }

    [Fact]
    public void Late_bound_targets_are_taken_in_order_and_a_missing_one_fails_the_run_before_any_step()
    {
        var overlay = CreateOverlay();
        var tour = Tour(overlay, "LateTour", ("A", Kind.Normal), ("B", Kind.Normal));
        foreach (var step in tour.GetMarkerHelpResources())
        {
            step.IsNeedToSetTargetLater = true;
        }

        var first = Panel("First", 100, 100, 80, 40).GetComponent<RectTransform>()!;
        var second = Panel("Second", 600, 500, 80, 40).GetComponent<RectTransform>()!;
        Step();
        // Targets are handed to the flagged steps in step order, so A gets the first panel and B
        // the second.
        var run = tour.ShowWithTargetsAsync([first, second]);
        Assert.True(WaitShowing(overlay, run));
        Assert.Same(first, overlay.Target);
        AnswerStep(overlay);
        Assert.True(WaitShowing(overlay, run));
        Assert.Same(second, overlay.Target);
        AnswerStep(overlay);

        // The finished run has marked the tour, so it must be forced to run again. No targets are
        // passed this time, and the error appears in place of step A.
        var missing = tour.ShowAsync(isForce: true);
        Assert.True(WaitShowing(overlay, missing));
        Assert.Equal(MarkerHelpTour.ErrorMessageKey.GetLocalized(), overlay.HelpText!.Content);
        AnswerStep(overlay);
        Assert.True(missing.IsCompletedSuccessfully);
    }

    [Fact]
    public void While_a_step_shows_the_overlay_takes_every_press_so_a_second_tour_cannot_answer_and_nothing_below_is_reached()
    {
        var first = CreateOverlay();
        var second = CreateOverlay();
        var tourA = Tour(first, "FirstTour", ("A", Kind.Normal));
        var tourB = Tour(second, "SecondTour", ("B", Kind.Normal));
        // The button fills the whole screen area, so a press that slipped past the overlays would
        // be counted.
        var below = Panel("Below", 0, 0, 1280, 720).AddComponent<Button>();
        var clicks = 0;
        below.OnClick.AddListener(() => clicks++);
        Step();

        var runA = tourA.ShowAsync();
        Assert.True(WaitShowing(first, runA));
        // Starting order matters: the second overlay must be shown last to lie on top of the
        // first.
        var runB = tourB.ShowAsync();
        Assert.True(WaitShowing(second, runB));

        // The overlay shown last is on top: a press on the first one's panel lands on the second one's cover.
        Runner.Input.Press(Window(Centre(first.TextPanel!.WorldRect).X, Centre(first.TextPanel!.WorldRect).Y));
        // The press is held for one frame so that its target can be read; the release below
        // completes the tap, which ends the second tour.
        Step();
        var taker = Assert.IsAssignableFrom<Component>(Runner.Loop.Input.PressTarget).GameObject;
        Assert.Same(second.GameObject, taker.GetComponentInParent<MarkerHelpController>()!.GameObject);
        // The press taken by the UI is not reported to game input as a pointer press.
        Assert.False(Runner.Loop.Input.PointerDownThisFrame);
        Runner.Input.Release();
        Drain();
        Step(2);
        Assert.True(first.IsShowing);
        Assert.True(runB.IsCompletedSuccessfully);
        Assert.False(runA.IsCompleted);

        // A tap anywhere on the cover pages the step like a tap on its panel; the button below never hears of it.
        Tap(20, 20);
        Step(2);
        Assert.Equal(0, clicks);
        Assert.True(runA.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_tour_whose_scene_is_left_mid_run_ends_cancelled_unmarked_and_runs_no_further_step()
    {
        var started = new List<string>();
        // Overlay and tour are built while the scene loads, so they belong to it and go away with
        // it.
        Runner.Loop.Scenes.Register("TourScene", _ =>
        {
            var overlay = CreateOverlay();
            var tour = Tour(overlay, "LeftTour", ("A", Kind.Normal), ("B", Kind.Normal));
            foreach (var step in tour.GetMarkerHelpResources())
            {
                step.OnResourceStartEvent.AddListener(() => started.Add(step.Name));
            }
        });
        Runner.Loop.Scenes.Register("Other", _ => { });
        Runner.LoadScene("TourScene");
        var tour = Runner.Loop.Scenes.ActiveScene.FindComponent<MarkerHelpTour>()!;
        var overlay = tour.MarkerHelpController!;
        var run = tour.ShowAsync();
        Assert.True(WaitShowing(overlay, run));

        // The scene changes while step A still waits for its answer.
        Runner.LoadScene("Other");
        Step(5);

        // Leaving the scene cancels the task and leaves no mark, unlike a failing step, which
        // completes the run and marks the tour.
        Assert.True(run.IsCanceled);
        Assert.Equal(["A"], started);
        Assert.False(tour.IsAlreadyShow());
    }
}
