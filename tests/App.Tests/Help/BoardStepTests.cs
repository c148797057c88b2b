/*
 * Checks the help steps that work on a demonstration board: creating a stage from text or at
 * random, marking tiles, and rewinding removed pairs. The base class builds the board and
 * registers it as the context behind WithStageResource; ShowBoard then makes a stage from text and
 * fits the view to it. Each test adds one step component, runs its action or a frame, and compares
 * the stage, the covers or the selection with the board. The context and the current stage are
 * static state, and the last tests show which of them outlives a scene.
 */
using Engine.Objects;
using Engine.UI;
using TessaroApp.Screens.Help;
using VarnokPuzzle.Board;
using VarnokPuzzle.Stages;

namespace TessaroApp.Tests.Help;

/// <summary>
/// The canvas is 1920 units wide instead of the base's default 1280, so covers have to be converted
/// between canvas units and screen positions correctly.
/// </summary>
public sealed class BoardStepTests() : HelpBoardTestBase(boardCanvasReferenceWidth: 1920f)
{
    /// <summary>
    /// Read as stage[x, y] with y counted from the first line down: (1, 0) and (2, 0) are the pair
    /// of twos, and (1, 2) is a six.
    /// </summary>
    private const string Layout = "一二二一\n三四四三\n五六六五\n七八八七";

    [Theory]
    [InlineData("一二二一\r\n三四四三\r\n五六六五\r\n七八八七")]
    [InlineData("一二二一\n\r三四四三\n\r五六六五\n\r七八八七")]
    [InlineData("一二二一\n三四四三\n五六六五\n七八八七\n")]
    public void A_layout_reads_the_same_whatever_its_line_ends(string text)
    {
        // The carriage returns, in either order, and a trailing line end must add no row or tile;
        // the comparison is with the plain text's 4 by 4 array.
        ShowBoard(text);
        var stage = WithStageResource.CurrentStage!;
        var expected = Pais.String2PaiArray(Layout);
        var shown = new Pai[4, 4];
        for (var x = 0; x < 4; x++)
        {
            for (var y = 0; y < 4; y++)
            {
                shown[x, y] = stage[x, y];
            }
        }

        Assert.True(Pais.PaiArrayEquals(expected, shown));
        Assert.Same(stage, Board.PaiManager.Stage);
    }

    /// <summary>
    /// PaiArrayText is left unset here, and the action must throw instead of producing an empty
    /// stage.
    /// </summary>
    [Fact]
    public void The_default_layout_has_no_row_and_is_refused()
    {
        var maker = new GameObject("Maker").AddComponent<StageCreateResource>();
        Assert.Throws<ArgumentException>(maker.DoActionBeforeHelp);
    }

    [Fact]
    public void Pre_removed_pairs_are_off_the_board_before_it_shows()
    {
        ShowBoard(Layout, new StageCreateResource.Pair((1, 0), (2, 0)));
        var stage = WithStageResource.CurrentStage!;
        Assert.Equal(Pai.NULL, stage[1, 0]);
        // The pair also counts as removed by play, which is what lets a rewind step bring it back.
        Assert.Single(stage.GetRemovedPairs());
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_tile_cover_lies_exactly_over_its_tile_and_the_tile_is_selected_unless_told(bool dontUseMarker, bool dontUseSelectEffect)
    {
        ShowBoard(Layout);
        // The properties are set in the initialiser, before the frame below in which the step acts
        // on them.
        var step = new GameObject("Mark").AddComponent<PaiSelectResource>(s =>
        {
            s.TargetPosition = (2, 1);
            s.DontUseMarker = dontUseMarker;
            s.DontUseSelectEffect = dontUseSelectEffect;
        });
        Step();

        var cover = step.GetTargetObject();
        var tile = Board.PaiManager.GetScreenRectOfPai(Position.Get(2, 1));
        if (dontUseMarker)
        {
            Assert.Null(cover);
        }
        else
        {
            Assert.NotNull(cover);
            Assert.Same(BoardCanvas.GameObject, cover.GameObject.Parent);
            var r = cover.WorldRect;
            Assert.Equal(tile.X, r.XMin, 0.01f);
            Assert.Equal(tile.Y, r.YMin, 0.01f);
            Assert.Equal(tile.Width, r.Width, 0.01f);
            Assert.Equal(tile.Height, r.Height, 0.01f);
            // Guards against two empty rectangles passing the comparisons above.
            Assert.True(tile.Width > 10);
        }

        Assert.Equal(dontUseSelectEffect ? null : Position.Get(2, 1), Board.PaiManager.SelectedPosition);
        // Disposing must take the cover away with the step; the frame after it lets the
        // destruction take effect.
        step.Dispose();
        Step();
        Assert.True(cover is null || cover.GameObject.IsDestroyed);
        Assert.Null(step.Cover);
    }

    /// <summary>
    /// The two tiles are the ones at both ends of the first row, so the cover has to be the
    /// smallest rectangle around both and also spans the two tiles between them.
    /// </summary>
    [Fact]
    public void A_pair_step_covers_both_of_its_tiles_corner_to_corner()
    {
        ShowBoard(Layout);
        var step = new GameObject("Mark").AddComponent<PaiSelectResource>(s =>
        {
            s.TargetPosition = (0, 0);
            s.SecondPosition = (3, 0);
        });
        Step();

        var cover = step.GetTargetObject()!.WorldRect;
        var first = Board.PaiManager.GetScreenRectOfPai(Position.Get(0, 0));
        var second = Board.PaiManager.GetScreenRectOfPai(Position.Get(3, 0));
        Assert.Equal(MathF.Min(first.X, second.X), cover.XMin, 0.01f);
        Assert.Equal(MathF.Max(first.X + first.Width, second.X + second.Width), cover.XMax, 0.01f);
        Assert.Equal(MathF.Min(first.Y, second.Y), cover.YMin, 0.01f);
        Assert.Equal(MathF.Max(first.Y + first.Height, second.Y + second.Height), cover.YMax, 0.01f);
        // Makes sure the tiles really lie apart; otherwise a cover over a single tile could pass.
        Assert.True(second.X > first.X + first.Width);
        step.Dispose();
    }

    [Fact]
    public void The_tutorials_route_step_marks_both_corner_tiles_it_speaks_of()
    {
        var tour = TessaroApp.Screens.Tutorial.TutorialTour.Build(HelpOverlay.Create());
        // Single fails if the mark is missing or doubled, and inactive objects are searched
        // because a step need not be active before its turn.
        var mark = tour.GameObject.GetComponentsInChildren<PaiSelectResource>(includeInactive: true).Single(s => s.GameObject.Name == "RouteMark");
        var pair = TessaroApp.Screens.Tutorial.TutorialTour.RoutePair;
        Assert.Equal((pair.A, (pair.B.X, pair.B.Y)), (mark.TargetPosition, mark.SecondPosition!.Value));
    }

    [Fact]
    public void Rewinding_shows_the_removed_pairs_back_one_every_wait_the_first_after_the_first_wait()
    {
        ShowBoard(Layout, new((1, 0), (2, 0)), new((1, 1), (2, 1)), new((1, 2), (2, 2)));
        var stage = WithStageResource.CurrentStage!;
        var rewind = new GameObject("Rewind").AddComponent<StageRewindResource>();
        var run = rewind.DoActionBeforeHelpAsync();

        // The wait lies between 0.55 and 0.65 seconds: at 0.55 all three pairs are still off, at
        // 0.65 one is back. The last removed pair, in row 2, returns first. By 1.85 seconds all
        // three waits have passed.
        StepSeconds(0.55);
        Assert.Equal(3, stage.GetRemovedPairs().Length);
        StepSeconds(0.1);
        Assert.Equal(2, stage.GetRemovedPairs().Length);
        Assert.Equal(Pai.M6, stage[1, 2]);
        // Compared by reference, which relies on Position.Get handing out one object per cell.
        Assert.Contains(Board.PaiManager.PaiImageControllers, t => ReferenceEquals(t.Position, Position.Get(1, 2)));
        StepSeconds(1.2);
        Assert.True(stage.IsInitialState);
        Assert.True(run.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_second_board_context_fails_and_leaving_the_scene_clears_the_context_but_keeps_the_stage()
    {
        new GameObject("Second").AddComponent<StageInitializeResource>(s =>
        {
            s.BoardView = Board.PaiManager;
            s.BoardCamera = Board.Camera;
            s.BoardCanvas = BoardCanvas;
        });
        // The base constructor has already registered a context, so this one fails inside its flow
        // and shows up in RecentFailures, not as an exception here.
        Step();
        Assert.Contains(Runner.Loop.Flows.RecentFailures, f => f.Error.Message == "already initialized.");

        // The first context must still work after the refused one.
        ShowBoard(Layout);
        var stage = WithStageResource.CurrentStage;
        Runner.Loop.Scenes.Register("Empty", _ => { });
        Runner.LoadScene("Empty");
        Step();
        Assert.False(WithStageResource.IsContextInitialized);
        Assert.Throws<InvalidOperationException>(() => WithStageResource.PaiManager);
        Assert.Same(stage, WithStageResource.CurrentStage);
    }

    [Fact]
    public void A_random_board_is_of_its_size_and_can_be_cleared()
    {
        var maker = new GameObject("Random").AddComponent<RandomStageCreateResource>(s => s.StageSize = StageSize.P4_5);
        var run = maker.DoActionBeforeHelpAsync();
        // Making the board takes many frames, so the loop is stepped until the task ends or the
        // limit is reached.
        Assert.True(Runner.StepUntil(() => run.IsCompleted, 3000));
        var stage = Assert.IsType<MinedStage>(WithStageResource.CurrentStage);
        Assert.Equal(StageSize.P4_5, stage.StageSize);
        Assert.True(stage.IsSolvable);
        Assert.Same(stage, Board.PaiManager.Stage);
    }
}
