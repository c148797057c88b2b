/*
 * Tests the tour steps that hand the board to the player and wait until a condition is met or
 * missed. Some tests run the play inside a whole tour, where a failed play goes back to its block
 * head; the others show a board and start a play alone through Play and StartPlay, whose task
 * gives true for success and false for failure. Taps must come after IsPlayOn is true, so each
 * path waits for that first. Cells are written as column and row, counted from zero at the top
 * left.
 */
using Engine.Objects;
using Engine.UI;
using TessaroApp.Screens.Help;
using VarnokPuzzle.Board;
using Kind = TessaroApp.Screens.Help.MarkerHelpResourceType;

namespace TessaroApp.Tests.Help;

public sealed class PlayStepTests : HelpBoardTestBase
{
    // 東 at the two top corners are joined over the top edge; the other pairs sit side by side.
    private const string RouteBoard = "東二二東\n三四四三\n五五六六\n七八八七\n①①②②";

    /// <summary>
    /// The settings are applied as the component is added, and the frame stepped afterwards lets it
    /// wake before a test starts it.
    /// </summary>
    private T Play<T>(Action<T>? configure = null)
        where T : PlayStageUntilConditionResource, new()
    {
        var play = new GameObject(typeof(T).Name).AddComponent(configure);
        Step();
        return play;
    }

    /// <summary>
    /// Returns only once the play is on, so the taps that follow are made while it is listening.
    /// The same play object can be started again after it has ended.
    /// </summary>
    private Task<bool> StartPlay(PlayStageUntilConditionResource play)
    {
        var run = play.PlayAsync();
        Assert.True(Runner.StepUntil(() => play.IsPlayOn));
        return run;
    }

    [Fact]
    public void A_failed_play_returns_to_its_block_head_which_builds_the_board_again()
    {
        var overlay = CreateOverlay();
        var tour = MarkerHelpTour.Create("PlayTour", overlay);
        tour.AddStep("Intro", "Intro");
        tour.AddStep<StageCreateResource>("Board", s =>
        {
            s.PaiArrayText = RouteBoard;
            // Marks the step to which a failed play returns. Intro lies before it and is therefore
            // not shown again.
            s.IsBlockHead = true;
        }, "Board");
        var play = tour.AddStep<PlayRemovePairResource>("Play", s =>
        {
            s.TargetPair0 = (0, 0);
            s.TargetPair1 = (3, 0);
        }, "Play");
        tour.AddStep("End", "End");
        var started = new List<string>();
        foreach (var step in tour.GetMarkerHelpResources())
        {
            step.OnResourceStartEvent.AddListener(() => started.Add(step.Name));
        }

        Step();
        var run = tour.ShowAsync();
        // The three messages are those of Intro, Board and Play; the play itself begins after its
        // own message is answered.
        for (var i = 0; i < 3; i++)
        {
            Assert.True(WaitShowing(overlay, run));
            AnswerStep(overlay);
        }

        var firstBoard = WithStageResource.CurrentStage;
        Assert.True(Runner.StepUntil(() => play.IsPlayOn));
        // Sorting by column makes the comparison independent of the order in which the hinted
        // cells are listed.
        Assert.Equal([Position.Get(0, 0), Position.Get(3, 0)], HintedCells().OrderBy(p => p.X));
        // This cell holds 四, which is not part of the asked pair, so the play fails at once.
        TapCell(1, 1);
        Assert.True(WaitShowing(overlay, run));
        Assert.Null(overlay.Target);
        AnswerStep(overlay);

        // Back at the block head: the board is made afresh and the play asked for again.
        Assert.True(WaitShowing(overlay, run));
        // A new board object shows that the step ran again rather than leaving the old board in
        // place.
        Assert.NotSame(firstBoard, WithStageResource.CurrentStage);
        AnswerStep(overlay);
        Assert.True(WaitShowing(overlay, run));
        AnswerStep(overlay);
        Assert.True(Runner.StepUntil(() => play.IsPlayOn));
        TapCell(0, 0);
        TapCell(3, 0);
        Assert.Equal(Pai.NULL, WithStageResource.CurrentStage![0, 0]);
        // A message follows the successful play before End is shown, which is why two showings are
        // answered here.
        Assert.True(WaitShowing(overlay, run));
        AnswerStep(overlay);
        Assert.True(WaitShowing(overlay, run));
        Assert.Equal("End", tour.PresentPlayResource);
        AnswerStep(overlay);
        Assert.True(run.IsCompletedSuccessfully);
        // The play's own success and failure messages raise no start event, so the list holds only
        // real steps: Board and Play twice, the rest once.
        Assert.Equal(["Intro", "Board", "Play", "Board", "Play", "End"], started);
    }

    [Fact]
    public void A_select_play_repeated_with_its_tour_counts_from_zero_again()
    {
        var overlay = CreateOverlay();
        var tour = MarkerHelpTour.Create("SelectTour", overlay);
        tour.AddStep<StageCreateResource>("Board", MarkerHelpResourceType.RepearHead, s => s.PaiArrayText = RouteBoard, "Board");
        var select = tour.AddStep<PlayPaiSelectResource>("Select", null, "Select");
        tour.AddStep("Again", Kind.RepeatIfYes, null, "Again");
        Step();
        var run = tour.ShowAsync();
        // The first round answers Yes and goes back to the board, the second answers No and lets
        // the tour end.
        for (var round = 0; round < 2; round++)
        {
            Assert.True(WaitShowing(overlay, run));
            AnswerStep(overlay);
            Assert.True(WaitShowing(overlay, run));
            AnswerStep(overlay);
            Assert.True(Runner.StepUntil(() => select.IsPlayOn));
            TapCell(0, 1);
            TapCell(1, 1);
            // This would fail in the second round if the count of the first were kept, because the
            // play ends on the third selection.
            Assert.True(select.IsPlayOn, "two selections already ended the play");
            TapCell(2, 2);
            Step(2);
            Assert.False(select.IsPlayOn);
            Assert.True(WaitShowing(overlay, run));
            AnswerStep(overlay);
            Assert.True(WaitShowing(overlay, run));
            AnswerStep(overlay, yes: round == 0);
        }

        Assert.True(Runner.StepUntil(() => run.IsCompleted));
    }

    [Fact]
    public void Taps_the_UI_takes_never_reach_the_play()
    {
        ShowBoard(RouteBoard);
        var play = Play<PlayPaiSelectResource>();
        var run = StartPlay(play);
        // The panel covers just the tile at (0, 1) with a small margin, so the tap on its
        // neighbour at (1, 1) still reaches the board.
        var over = Board.PaiManager.GetScreenRectOfPai(Position.Get(0, 1));
        Panel("OverTheBoard", over.X - 5, over.Y - 5, over.Width + 10, over.Height + 10);
        Step();

        TapCell(0, 1);
        Assert.Null(Board.PaiManager.SelectedPosition);
        Assert.Equal(0, play.Count);
        TapCell(1, 1);
        // Positions are compared by reference, as Position.Get hands out the same object for the
        // same cell.
        Assert.Same(Position.Get(1, 1), Board.PaiManager.SelectedPosition);
        Assert.False(run.IsCompleted);
    }

    [Fact]
    public void Empty_cells_and_the_selected_tile_change_nothing_and_without_removing_a_same_kind_tile_moves_the_selection()
    {
        ShowBoard(RouteBoard, new StageCreateResource.Pair((1, 0), (2, 0)));
        var play = Play<PlayPaiSelectResource>(p => p.RequireSelectCount = 3);
        var run = StartPlay(play);

        // The first tap selects a 五 and counts one. The second hits a cell emptied by the removed
        // pair and the third the tile already selected, so the count stays at one.
        TapCell(1, 2);
        TapCell(1, 0);
        TapCell(1, 2);
        Assert.Same(Position.Get(1, 2), Board.PaiManager.SelectedPosition);
        Assert.Equal(1, play.Count);
        // The other 五 takes over the selection and counts as the second. Both tiles stay on the
        // board, and the 七 tapped next is the third selection that ends the play.
        TapCell(0, 2);
        Assert.Same(Position.Get(0, 2), Board.PaiManager.SelectedPosition);
        Assert.Equal(Pai.M5, WithStageResource.CurrentStage![1, 2]);
        TapCell(3, 3);
        Step(2);
        Assert.True(Answer(run));
    }

    [Fact]
    public void An_idle_player_gets_one_hinted_pair_after_the_wait_and_the_next_hint_needs_a_tap_first()
    {
        ShowBoard(RouteBoard);
        var play = Play<Play2EndResource>(p => p.IsUseHint = true);
        _ = StartPlay(play);

        StepSeconds(4.8);
        Assert.Empty(HintedCells());
        Assert.True(StepUntilHinted());
        var hinted = HintedCells();
        Assert.Equal(2, hinted.Count);
        Assert.Equal(WithStageResource.CurrentStage![hinted[0]], WithStageResource.CurrentStage[hinted[1]]);

        // Hiding the hint by hand makes a second one visible if it came without a tap; the six
        // seconds below are longer than the normal wait.
        Board.PaiManager.HideHints();
        StepSeconds(6);
        Assert.Empty(HintedCells());
        // The tap allows a new hint and starts the idle time again, so the wait is measured from
        // here.
        TapCell(0, 0);
        Assert.Empty(HintedCells());
        StepSeconds(5.1);
        Assert.True(StepUntilHinted());
        Assert.Equal(2, HintedCells().Count);
    }

    // The hint's search runs on a worker: frames are stepped with short real pauses until it has reported.
    private bool StepUntilHinted()
    {
        // The limit is in real time because the worker's progress does not depend on how many
        // frames are stepped.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < deadline)
        {
            if (HintedCells().Count > 0)
            {
                return true;
            }

            Step();
            Thread.Sleep(2);
        }

        return false;
    }

    [Fact]
    public void A_hint_whose_search_ends_after_the_play_ended_is_not_shown()
    {
        ShowBoard(RouteBoard);
        var play = Play<PlayPaiSelectResource>(p =>
        {
            p.IsUseHint = true;
            p.RequireSelectCount = 1;
        });
        var run = StartPlay(play);

        // The frame in which the idle time passes starts the hint's search; the play ends before the search reports,
        // which it can do only in a later frame. The idle time counts from the frame the play began in (this one),
        // and the frames ahead are known to the bit, so no frame runs between the search's start and the play's end
        // however soon the search is done.
        var idleFrom = Runner.Loop.Time.UnscaledTime;
        // The play's delay is in milliseconds and the loop's time in seconds. The comparison is
        // strict, so a frame landing exactly on the limit does not count as past it.
        bool IdleTimePassesIn(double frameTime) => (frameTime - idleFrom) * 1000.0 > play.DeleyTimeBeforeHint;
        var frames = 0;
        // Looks one frame ahead and stops when the next step would cross the limit; the frame cap
        // keeps a wrong delay from looping for ever.
        while (frames++ < 400 && !IdleTimePassesIn(Runner.Loop.Time.UnscaledTime + Runner.Clock.Step))
        {
            Step();
        }

        Assert.False(IdleTimePassesIn(Runner.Loop.Time.UnscaledTime), "the idle time passed before the last frame of the play");
        Step();
        // Ends the play from outside with no frame in between, while the search has had no chance
        // to report.
        play.SetResult(true);
        // Frames and a real pause give the worker time to finish and the loop time to receive its
        // result, so a late hint would show up below.
        Step(30);
        Thread.Sleep(100);
        Step(5);
        Assert.True(Answer(run));
        Assert.Empty(HintedCells());
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Playing_to_the_end_a_stuck_board_succeeds_only_when_stuck_counts(bool checkStuck, bool expected)
    {
        // One more removal the wrong way (the right column) leaves two crossed pairs that no line can join.
        ShowBoard("一二.二\n二一..\n....\n一..一\n...二", new StageCreateResource.Pair((0, 3), (3, 3)));
        var play = Play<Play2EndResource>(p => p.CheckStuck = checkStuck);
        var run = StartPlay(play);
        // Joins the two 二 of the right column. What is left is 一 at (0, 0) and (1, 1) and 二 at (1,
        // 0) and (0, 1), each pair blocked by the other.
        TapCell(3, 0);
        TapCell(3, 4);
        Step(2);
        Assert.True(WithStageResource.CurrentStage!.IsDeadlocked);
        // The play ends on the stuck board in both cases; CheckStuck only decides whether that
        // counts as success.
        Assert.Equal(expected, Answer(run));
    }

    [Fact]
    public void Removing_the_asked_pair_succeeds_with_the_line_and_a_tile_outside_it_fails_at_once()
    {
        ShowBoard(RouteBoard);
        var play = Play<PlayRemovePairResource>(p =>
        {
            p.TargetPair0 = (0, 0);
            p.TargetPair1 = (3, 0);
        });
        var run = StartPlay(play);
        // The pair is tapped in the reverse of the order it was set in, so the order of the two
        // taps must not matter.
        TapCell(3, 0);
        TapCell(0, 0);
        Step(2);
        Assert.True(Answer(run));
        Assert.Equal(Pai.NULL, WithStageResource.CurrentStage![3, 0]);
        Assert.True(Board.ConnectedLineController.Lines[0].GameObject.ActiveSelf);

        // Starts the same play on the same board, where the asked pair is already gone; the
        // earlier success must not carry over into this result.
        var again = StartPlay(play);
        TapCell(1, 1);
        Step(2);
        Assert.False(Answer(again));
    }
}
