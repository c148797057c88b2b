/*
 * Tests the board as a loaded scene: where tiles sit, how the camera fits them, and what
 * selecting, hinting, removing and changing images do to them. LoadBoard builds the scene,
 * StartGame or PaiManager.SetStage gives it a stage, and stepped frames let effects and the
 * rotation detector run. Order matters for settings: a value read at scene start has to be set
 * before LoadBoard, while one read at each removal may be changed later.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Platform;
using Engine.UI;
using TessaroApp.Game.Board;
using TessaroApp.Game.Effects;
using TessaroApp.Game.ImageSets;
using TessaroCore.Data;
using TessaroCore.Games;
using TessaroCore.Options;
using VarnokPuzzle.Board;
using VarnokPuzzle.Stages;

namespace TessaroApp.Tests.Game;

public sealed class PaiManagerTests : BoardTestBase
{
    [Fact]
    public void Tiles_of_a_stage_set_before_they_start_sit_at_their_cells_after_the_first_frames()
    {
        var stage = new MinedStage(StageSize.L17_8, 99, 0);
        // A component earlier in the scene sets the stage when it starts, before the board and its tiles start.
        LoadBoard(() => new GameObject("Driver").AddComponent<StageSetter>(s =>
        {
            s.Stage = stage;
            // The board is passed as a function because it can only be looked up once the scene
            // exists, which is after this lambda has been handed over.
            s.Board = () => Board.PaiManager;
        }));
        Run.Step(2);

        var size = Board.PaiManager.GetPaiWorldSize();
        Assert.True(size.X > 0 && size.Y > 0);
        var tiles = Board.PaiManager.PaiImageControllers;
        // 17 columns x 8 rows = 136 tiles. The loop below reads the position of each tile in the
        // list, so a spare tile without a cell would fail there.
        Assert.Equal(136, tiles.Count(t => t.Position is not null));
        foreach (var tile in tiles)
        {
            var cell = tile.Position!;
            // World y grows with the row number, with cell (0, 0) at the origin. Cell (2, 3)
            // therefore sits at twice the tile width and three times its height.
            Assert.Equal(new Vector3(cell.X * size.X, cell.Y * size.Y, 0), tile.Transform.Position);
            Assert.Equal(stage[cell], tile.Pai);
        }
    }

    [Fact]
    public void Row_zero_is_drawn_at_the_top_and_column_zero_at_the_left()
    {
        LoadBoard();
        StartGame(new MinedStage(StageSize.L17_8, 5, 0));

        // ScreenPointOf measures y down from the top of the window, so the smaller y is the higher
        // one.
        var topLeft = ScreenPointOf(Position.Get(0, 0));
        var bottomRight = ScreenPointOf(Position.Get(16, 7));

        Assert.True(topLeft.Y < bottomRight.Y);
        Assert.True(topLeft.X < bottomRight.X);
        // The board stays left of the panel band (80 px at the right of a 1280 x 720 window).
        Assert.True(bottomRight.X < 1200);
        Assert.True(topLeft.Y > 0 && bottomRight.Y < 720);
    }

    [Fact]
    public void A_resize_without_a_current_game_refits_for_the_stage_last_set()
    {
        LoadBoard();
        Assert.Null(GameInfo.Stage);
        // With neither a game nor a board set there is nothing to fit, and the call just has to
        // return without throwing.
        Board.PaiManager.OnRotationOccur();

        // A tour's demonstration board in the tutorial: no current game.
        Board.PaiManager.SetStage(new MinedStage(StageSize.P8_10, 3, 0));
        Run.Backend.SetSize(720, 1280);
        Board.PaiManager.OnRotationOccur();

        AssertFittedFor(StageSize.P8_10, 720, 1280);
        Assert.True(Board.PaiManager.IsUiPanelHorizontal);
    }

    [Fact]
    public void A_resize_over_a_demonstration_board_fits_that_board_not_the_current_game()
    {
        LoadBoard();
        // The game and the board shown differ in size and shape, so a fit made for the wrong one
        // cannot pass.
        GameInfo.CreateRandomGame(new MinedStage(StageSize.L17_8, 3, 0));
        Board.PaiManager.SetStage(new MinedStage(StageSize.P8_10, 4, 0));

        Run.Backend.SetSize(720, 1280);
        Board.PaiManager.OnRotationOccur();

        AssertFittedFor(StageSize.P8_10, 720, 1280);
    }

    [Fact]
    public void A_reshaped_window_refits_the_board_through_the_scenes_rotation_detector()
    {
        LoadBoard();
        StartGame(new MinedStage(StageSize.L17_8, 3, 0));
        // Checks the fit before the change, so that the last check can only pass through a refit.
        AssertFittedFor(StageSize.L17_8, 1280, 720);

        // Only the window changes here. OnRotationOccur is not called by the test, so the refit
        // has to come from the scene itself within two frames.
        Run.Backend.SetSize(720, 1280);
        Run.Step(2);

        AssertFittedFor(StageSize.L17_8, 720, 1280);
    }

    [Fact]
    public void An_empty_route_draws_nothing_and_a_neighbour_route_one_segment_and_two_rings()
    {
        LoadBoard();
        StartGame(new MinedStage(StageSize.L17_8, 5, 0));

        Board.PaiManager.ShowConnectLineAndRemoveEffect([]);
        Run.Step();
        Assert.All(Board.ConnectedLineController.Lines, l => Assert.False(l.GameObject.ActiveSelf));
        Assert.Equal(0, Board.RemoveEffectCreator.GameObject.ChildCount);

        Board.PaiManager.ShowConnectLineAndRemoveEffect([Position.Get(2, 3), Position.Get(3, 3)]);
        var lines = Board.ConnectedLineController.Lines;
        // A route of n cells needs n - 1 segments: two cells light the first of the three lines
        // and leave the others hidden.
        Assert.Equal([true, false, false], lines.Select(l => l.GameObject.ActiveSelf));
        Assert.Equal(2, Board.RemoveEffectCreator.GameObject.ChildCount);
        var rings = Board.RemoveEffectCreator.GameObject.Children.Select(c => c.Transform.Position).ToArray();
        // There is one ring at each end of the route, created in route order and placed where
        // ConvertPosition puts the tile.
        Assert.Equal([Board.PaiManager.ConvertPosition(Position.Get(2, 3)), Board.PaiManager.ConvertPosition(Position.Get(3, 3))], rings);

        // The rings end and destroy themselves within their delay and 1.5 s; the line fades out in 1.5 s.
        Run.StepSeconds(2.2);
        Assert.Equal(0, Board.RemoveEffectCreator.GameObject.ChildCount);
        Assert.All(lines, l => Assert.False(l.GameObject.ActiveSelf));
    }

    [Fact]
    public void A_new_stage_ends_the_line_and_rings_of_the_last_board()
    {
        LoadBoard();
        StartGame(new MinedStage(StageSize.L17_8, 5, 0));
        Board.PaiManager.ShowConnectLineAndRemoveEffect([Position.Get(2, 3), Position.Get(3, 3)]);
        // One frame runs so that the line and rings are under way when the new stage arrives.
        Run.Step();

        StartGame(new MinedStage(StageSize.P10_12, 6, 0));
        Run.Step();

        Assert.All(Board.ConnectedLineController.Lines, l => Assert.False(l.GameObject.ActiveSelf));
        Assert.Equal(0, Board.RemoveEffectCreator.GameObject.ChildCount);
    }

    [Fact]
    public void A_new_line_restarts_every_segment_and_hides_those_beyond_its_route()
    {
        LoadBoard();
        StartGame(new MinedStage(StageSize.L17_8, 5, 0));
        Settings.IsShowRemovedEffect = false;
        // The route leaves the board through row -1, just above the top row, and turns twice: up
        // from (0, 0), across to column 5, then down to (5, 2). Its four cells use all three
        // segments.
        Board.PaiManager.ShowConnectLineAndRemoveEffect(
            [Position.Get(0, 0), Position.Get(0, -1), Position.Get(5, -1), Position.Get(5, 2)]);
        var lines = Board.ConnectedLineController.Lines;
        Assert.All(lines, l => Assert.True(l.GameObject.ActiveSelf));
        Run.StepSeconds(0.5);
        Assert.True(lines[0].StartWidth > 0.05f);

        Board.PaiManager.ShowConnectLineAndRemoveEffect([Position.Get(1, 1), Position.Get(1, 2)]);
        Run.StepSeconds(0.1);

        // Without a restart the first segment would be 0.6 s into its run here. The bounds on
        // width and alpha expect one that is 0.1 s old, and the two segments the short route does
        // not need must be hidden at once.
        Assert.Equal([true, false, false], lines.Select(l => l.GameObject.ActiveSelf));
        Assert.True(lines[0].StartWidth < 0.2f);
        Assert.True(lines[0].StartColor.A > 0.5f);
        Assert.Equal(0, Board.RemoveEffectCreator.GameObject.ChildCount);
    }

    [Fact]
    public void The_line_keeps_the_colour_set_when_the_scene_started_and_the_rings_take_theirs_at_each_removal()
    {
        var lineColour = new IntColor(255, 10, 20, 200);
        // Set before LoadBoard, since the line takes its colour when the scene starts. The
        // different colour set after StartGame must not reach it.
        Settings.ConnectLineEffectColor = lineColour;
        LoadBoard();
        StartGame(new MinedStage(StageSize.L17_8, 5, 0));
        Settings.ConnectLineEffectColor = new IntColor(255, 250, 0, 0);
        var ringColour = new IntColor(255, 0, 200, 0);
        // Set after the scene has started, and still expected on the rings, which read it when a
        // pair is removed.
        Settings.RemovedEffectColor = ringColour;

        Board.PaiManager.ShowConnectLineAndRemoveEffect([Position.Get(2, 3), Position.Get(3, 3)]);

        Assert.Equal(TessaroApp.Shell.Common.Tools.ToPlatformColor(lineColour), Board.ConnectedLineController.Lines[0].StartColor);
        var rings = Board.RemoveEffectCreator.GameObject.Children.Select(c => c.GetComponent<RemoveEffectController>()!).ToArray();
        Assert.All(rings, r => Assert.All(r.Circles, c => Assert.Equal(TessaroApp.Shell.Common.Tools.ToPlatformColor(ringColour), c.Color)));
        Assert.All(rings, r => Assert.InRange(r.StartDelay, 0f, RemoveEffectController.MaxStartDelay));
    }

    [Fact]
    public void With_both_effect_settings_off_a_removal_shows_neither_line_nor_rings()
    {
        Settings.IsShowConnectLineEffect = false;
        Settings.IsShowRemovedEffect = false;
        LoadBoard();
        StartGame(new MinedStage(StageSize.L17_8, 5, 0));

        Board.PaiManager.ShowConnectLineAndRemoveEffect([Position.Get(2, 3), Position.Get(3, 3)]);

        Assert.All(Board.ConnectedLineController.Lines, l => Assert.False(l.GameObject.ActiveSelf));
        Assert.Equal(0, Board.RemoveEffectCreator.GameObject.ChildCount);
    }

    [Fact]
    public void Every_image_set_has_all_faces_and_a_base_of_one_size_and_switching_changes_every_tile()
    {
        foreach (var set in PaiImageSetTools.AllPaiImageSets)
        {
            var sprites = PaiSpriteSet.Load(set);
            Assert.Equal(34, sprites.Faces.Count);
            // The board spaces its cells by a single tile size, so the faces have to match their
            // base. Sizes are compared within a set, not between sets.
            Assert.All(sprites.Faces.Values, f => Assert.Equal(sprites.PaiBase.WorldSize, f.WorldSize));
        }

        LoadBoard();
        var tiles = Board.PaiManager.PaiImageControllers;
        var before = tiles[0].FrontSpriteRenderer.Sprite;
        Board.PaiManager.ChangePaiImageSetSprite(PaiImageSet.Default);
        // Asking for the set already in use must leave the very same sprite object in place.
        Assert.Same(before, tiles[0].FrontSpriteRenderer.Sprite);

        Board.PaiManager.ChangePaiImageSetSprite(PaiImageSet.Typhoon);

        // The reference checks below rely on Load giving the same sprite objects when a set is
        // loaded again.
        var typhoon = PaiSpriteSet.Load(PaiImageSet.Typhoon);
        Assert.Equal(PaiImageSet.Typhoon, Board.PaiManager.PresentPaiImageSet);
        Assert.All(tiles, t =>
        {
            Assert.Same(typhoon.GetFace(t.Pai), t.FrontSpriteRenderer.Sprite);
            Assert.Same(typhoon.PaiBase, t.BaseSpriteRenderer.Sprite);
        });
    }

    [Fact]
    public void Turned_tiles_follow_the_setting_and_highlights_other_than_the_three_fail()
    {
        Settings.IsUseRotatePai = true;
        Settings.RotatePaiSeed = 42;
        LoadBoard();
        StartGame(new MinedStage(StageSize.L17_8, 5, 0));

        var turned = Board.PaiManager.PaiImageControllers.Count(t => t.IsRotate);
        // The range 1 to 135 out of 136 tiles means that some are turned but not all.
        Assert.InRange(turned, 1, 135);
        // A turned tile is drawn flipped on both axes, which equals a half turn. A tile that is
        // not turned must not have both flips.
        Assert.All(Board.PaiManager.PaiImageControllers, t => Assert.Equal(t.IsRotate, t.FrontSpriteRenderer.FlipX && t.FrontSpriteRenderer.FlipY));

        var tile = Board.PaiManager.PaiImageControllers[0];
        Assert.Throws<NotImplementedException>(() => tile.SetHighLight(TessaroCore.Game.HighLightType.SAME, true));
        // Two kinds joined in one value are refused too, so a caller has to set them one at a
        // time.
        Assert.Throws<NotImplementedException>(() => tile.SetHighLight(TessaroCore.Game.HighLightType.SELECTED | TessaroCore.Game.HighLightType.HINTS, true));
    }

    [Fact]
    public void A_selected_tile_that_was_hinted_stays_yellow_when_the_hints_go_and_a_stepped_back_one_turns_white()
    {
        LoadBoard();
        var stage = new MinedStage(StageSize.L17_8, 5, 0);
        StartGame(stage);
        var pairs = stage.RemovablePairs;
        var selected = pairs[0].Position0;
        // The other pair must not contain the selected cell, or its tile could not show what a
        // hinted but unselected tile falls back to.
        var other = pairs.First(p => !p.Contains(selected));

        Board.PaiManager.Select(selected);
        Board.PaiManager.SetHintHighlight([pairs[0], other]);
        // While a tile is both selected and hinted, the hint colour wins. The selection is kept
        // underneath and shows again once the hints are hidden.
        Assert.Equal(PaiImageController.HintColor, TileAt(selected).BaseColor);
        Board.PaiManager.HideHints();

        Assert.Equal(PaiImageController.SelectedColor, TileAt(selected).BaseColor);
        Assert.Equal(Engine.Backend.Color.White, TileAt(other.Position0).BaseColor);

        // Removed while selected, then stepped back and hinted: the selection is gone, so no yellow comes back.
        Board.PaiManager.RemovePair(pairs[0]);
        Board.PaiManager.StepBack([pairs[0]]);
        // No hint was asked for here: StepBack itself marks the tiles it brings back with the hint
        // colour.
        Assert.Equal(PaiImageController.HintColor, TileAt(selected).BaseColor);
        Board.PaiManager.HideHints();

        Assert.Null(Board.PaiManager.SelectedPosition);
        Assert.Equal(Engine.Backend.Color.White, TileAt(selected).BaseColor);
    }

    [Fact]
    public void The_screen_rectangle_of_a_tile_is_its_size_in_pixels_and_zero_without_a_tile()
    {
        LoadBoard();
        StartGame(new MinedStage(StageSize.L17_8, 5, 0));
        var cell = Position.Get(4, 2);

        var rect = Board.PaiManager.GetScreenRectOfPai(cell);

        // World sizes become pixels by this factor, so the rectangle has to be the tile size times
        // pixels per unit.
        var ppu = Board.Camera.View.PixelsPerUnit;
        var size = Board.PaiManager.GetPaiWorldSize();
        Assert.Equal(size.X * ppu, rect.Width, 1e-2f);
        Assert.Equal(size.Y * ppu, rect.Height, 1e-2f);
        var centre = ScreenPointOf(cell);
        Assert.Equal(centre.X - (rect.Width / 2), rect.X, 1e-2f);
        // The rectangle measures y up from the bottom edge, while ScreenPointOf measures down from
        // the top. Its lower edge is thus 720 minus the centre's y, minus half the height.
        Assert.Equal(720 - centre.Y - (rect.Height / 2), rect.Y, 1e-2f);
        Assert.Equal(Engine.Backend.Rect.Zero, Board.PaiManager.GetScreenRectOfPai(Position.Get(-1, -1)));
    }

    // Windows and the room asked beside the board (pixels from the left and the bottom edge): the board leaves that
    // room and no more than a pixel or two beyond it, stays inside the window less its panel band, and keeps its
    // shape; asked for none, the fit is the whole window's.
    [Theory]
    [InlineData(794, 993, 0f, 190f)]
    [InlineData(794, 993, 0f, 0f)]
    [InlineData(1280, 300, 700f, 0f)]
    [InlineData(720, 1280, 0f, 300f)]
    public void A_board_asked_for_room_beside_it_leaves_that_room_and_no_more(int width, int height, float left, float bottom)
    {
        LoadBoard();
        Run.Backend.SetSize(width, height);
        var stage = new MinedStage(StageSize.P4_5, 3, 0);
        Board.PaiManager.SetStage(stage);
        Board.PaiManager.SetStageSize(StageSize.P4_5);
        // Taken before RoomBesideBoard is set, so this is the board as the whole window fits it,
        // the measure for all checks below.
        var whole = Board.PaiManager.GetScreenRectOfBoard(StageSize.P4_5);
        var asked = new List<UiRect>();
        // The callback receives the board's rectangle and answers with the room wanted, x from the
        // left edge and y from the bottom. It also records each call.
        Board.PaiManager.RoomBesideBoard = (area, room) =>
        {
            asked.Add(area);
            return new Vector2(left, bottom);
        };

        // The same size is set again because the callback only takes part in a fit made after it
        // was assigned.
        Board.PaiManager.SetStageSize(StageSize.P4_5);

        var board = Board.PaiManager.GetScreenRectOfBoard(StageSize.P4_5);
        // The room is asked for once per fit, with the rectangle of the whole window's fit and not
        // that of the refitted board.
        Assert.Equal(whole, Assert.Single(asked));
        if (left == 0f && bottom == 0f)
        {
            AssertFittedFor(StageSize.P4_5, width, height);
            return;
        }

        // The window less the panel band. Its y runs upwards here, so Bottom, the largest y, is
        // the limit for the board's upper edge.
        var room = Board.PaiManager.CreateCalculator(StageSize.P4_5, width, height, new Engine.Backend.Rect(0, 0, width, height)).AvailableScreenArea;
        // The side asked for, where the whole window's fit left it short: just that room; a side already roomy stays.
        var (free, wanted, had) = left > 0f ? (board.XMin, left, whole.XMin) : (board.YMin, bottom, whole.YMin);
        Assert.True(had < wanted, "the case leaves the room short before the refit");
        // Half a pixel may be missing through rounding, and at most two may be given away, so the
        // board stays as large as the room allows.
        Assert.InRange(free, wanted - 0.5f, wanted + 2f);
        Assert.True(board.XMax <= room.Right + 0.5f && board.YMax <= room.Bottom + 0.5f, $"board {board} outside the room {room}");
        // An equal ratio of width to height shows that the board was scaled and not stretched.
        Assert.Equal(whole.Width / whole.Height, board.Width / board.Height, 1e-3f);
    }

    /// <summary>
    /// Compares the camera with a calculator made for the given stage size and window, with the
    /// whole window as safe area. It thus proves which size and window the board was fitted for;
    /// the arithmetic itself is tested with ScreenSizeCalculator.
    /// </summary>
    private void AssertFittedFor(StageSize size, int width, int height)
    {
        var expected = Board.PaiManager.CreateCalculator(size, width, height, new Engine.Backend.Rect(0, 0, width, height));
        Assert.Equal(expected.OrthographicSize, Board.Camera.OrthographicSize, 1e-5f);
        Assert.Equal(expected.CameraCenter.X, Board.Camera.Transform.Position.X, 1e-5f);
        Assert.Equal(expected.CameraCenter.Y, Board.Camera.Transform.Position.Y, 1e-5f);
    }

    /// <summary>
    /// Gives the board its stage from its own Start, which runs before that of the board when this
    /// component stands earlier in the scene. Both properties have to be set by then, as Start uses
    /// them without a null check.
    /// </summary>
    private sealed class StageSetter : Component
    {
        public IStage? Stage { get; set; }

        public Func<PaiManager>? Board { get; set; }

        protected internal override void Start() => Board!().SetStage(Stage!);
    }
}
