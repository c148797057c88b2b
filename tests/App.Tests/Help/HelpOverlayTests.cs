/*
 * Checks where the help overlay puts its marker, text panel and yes/no buttons, and how its steps
 * answer to taps, pauses and window changes. A test sizes the window, creates the overlay and
 * perhaps a target, starts a step or a tour, and advances time until the fades are over before it
 * measures. Rectangles are compared in window pixels with the origin at the bottom left, through
 * WorldRect. KeepClear and PanelRoom, set on the overlay or lent to it by a tour, name the areas
 * the panel must avoid and stay within. Two tests call the static layout calculations directly,
 * without a step.
 */
using System.Numerics;
using Engine.Objects;
using Engine.UI;
using TessaroApp.Screens.Help;
using TessaroApp.Shell.Options;

namespace TessaroApp.Tests.Help;

public sealed class HelpOverlayTests : HelpTestBase
{
    /// <summary>
    /// A single page, so one tap ends a normal step and a yes/no step shows its buttons without
    /// paging. Tests share the array and must not change it.
    /// </summary>
    private static readonly HelpMessage[] s_one = [new("one", null)];

    /// <summary>
    /// Places a rectangle on a canvas of its own, in that canvas's units. The point (x, y) is the
    /// pivot, a quarter from the left and three quarters up, so that code mistaking the pivot for a
    /// corner or the centre is caught. For (200, 150) and 120 by 60 the rectangle runs from 170 to
    /// 290 across and from 105 to 165 up.
    /// </summary>
    private RectTransform TargetOn(float referenceWidth, float x, float y, float w, float h)
    {
        var canvas = new GameObject("TargetCanvas");
        canvas.AddComponent<Canvas>(c => c.ReferenceResolution = new Vector2(referenceWidth, referenceWidth * 9f / 16f));
        var o = new GameObject("Target", canvas);
        var rect = o.AddComponent<RectTransform>(r =>
        {
            r.SetAnchors(Vector2.Zero, Vector2.Zero);
            r.Pivot = new Vector2(0.25f, 0.75f);
            r.AnchoredPosition = new Vector2(x, y);
            r.SizeDelta = new Vector2(w, h);
        });
        o.AddComponent<Image>();
        return rect;
    }

    [Theory]
    [InlineData(1280, 1280, 720)]
    [InlineData(2560, 1280, 720)]
    [InlineData(640, 720, 1280)]
    public void The_marker_lies_exactly_around_its_target_grown_by_the_margin_in_the_target_units(float referenceWidth, int windowWidth, int windowHeight)
    {
        Runner.Backend.SetSize(windowWidth, windowHeight);
        Step();
        var overlay = CreateOverlay();
        var target = TargetOn(referenceWidth, 200, 150, 120, 60);
        Step();
        var answer = overlay.ShowMarkerHelpAsync(MarkerHelpMode.Normal, target, s_one);
        StepSeconds(0.7);

        var t = target.WorldRect;
        var m = overlay.Marker!.WorldRect;
        // The margin is in the target's units and has to be scaled to pixels. With a reference
        // width of 2560 in a 1280 by 720 window the scale is 0.5, so a margin of 10 would add 5
        // pixels on each side.
        var grow = overlay.MarkerMargin * target.WorldScale;
        Assert.Equal(t.XMin - grow.X, m.XMin, 0.01f);
        Assert.Equal(t.XMax + grow.X, m.XMax, 0.01f);
        Assert.Equal(t.YMin - grow.Y, m.YMin, 0.01f);
        Assert.Equal(t.YMax + grow.Y, m.YMax, 0.01f);

        // The window changes while the step shows: the marker stays on its target.
        Runner.Backend.SetSize(windowHeight, windowWidth);
        // Width and height are swapped, which changes both the canvas scale and the target's
        // place; the marker must follow without a new step being started.
        Step(2);
        t = target.WorldRect;
        m = overlay.Marker!.WorldRect;
        grow = overlay.MarkerMargin * target.WorldScale;
        Assert.Equal(t.XMin - grow.X, m.XMin, 0.01f);
        Assert.Equal(t.YMax + grow.Y, m.YMax, 0.01f);
        Assert.False(answer.IsCompleted);
    }

    [Theory]
    [InlineData(300f, true)]
    [InlineData(420f, false)]
    public void A_target_near_the_centred_panel_moves_the_panel_away_to_the_far_side(float targetY, bool panelGoesUp)
    {
        var overlay = CreateOverlay();
        var target = TargetOn(1280, 600, targetY, 100, 40);
        Step();
        _ = overlay.ShowMarkerHelpAsync(MarkerHelpMode.Normal, target, s_one);
        StepSeconds(1.0);

        var t = target.WorldRect;
        var panel = overlay.TextPanel!.WorldRect;
        var centre = panel.YMin + (panel.Height / 2f);
        // The panel is centred in the free space on the far side. With targetY 300 the target
        // spans 270 to 310, so the panel centre is (310 + 720) / 2 = 515; with 420 it spans 390 to
        // 430 and the centre is 390 / 2 = 195.
        var expected = panelGoesUp ? (t.YMax + 720f) / 2f : t.YMin / 2f;
        Assert.Equal(expected, centre, 0.5f);
    }

    [Fact]
    public void Without_a_target_no_marker_shows_and_the_panel_stays_in_the_middle_an_empty_step_answers_at_once()
    {
        var overlay = CreateOverlay();
        Step();
        // No pages means nothing to show: the answer is already true and the overlay stays hidden.
        var empty = overlay.ShowMarkerHelpAsync(MarkerHelpMode.Normal, null, []);
        Assert.True(Answer(empty));
        Assert.False(overlay.IsShowing);
        // Taken after the empty step, so that the check below proves that showing a step without a
        // marker plays no sound.
        var sounds = SoundCount;

        var answer = overlay.ShowMarkerHelpAsync(MarkerHelpMode.Normal, null, s_one);
        Step(3);
        Assert.False(overlay.Marker!.GameObject.ActiveSelf);
        var panel = overlay.TextPanel!.WorldRect;
        Assert.Equal(360f, panel.YMin + (panel.Height / 2f), 0.5f);
        Assert.Equal(sounds, SoundCount);
        TapCentre(overlay.TextPanel!);
        Step();
        Assert.True(Answer(answer));
    }

    [Fact]
    public void A_yes_no_step_pages_by_taps_then_ignores_them_and_answers_by_its_buttons_under_the_panel()
    {
        var overlay = CreateOverlay();
        Step();
        var answer = overlay.ShowMarkerHelpAsync(MarkerHelpMode.YesNo, null, [new("first", null), new("second", null)]);
        Step(3);
        // The buttons wait for the last page; on the first one a tap still turns the page.
        Assert.False(overlay.YesButton!.GameObject.ActiveSelf);
        TapCentre(overlay.TextPanel!);
        Assert.Equal("second", overlay.HelpText!.Content);
        Step(3);
        Assert.True(overlay.IsYesNoButtonShowTime);
        Assert.True(overlay.YesButton.GameObject.ActiveSelf);
        var yes = overlay.YesButton.GetComponent<RectTransform>()!.WorldRect;
        Assert.Equal(overlay.TextPanel!.WorldRect.YMin, yes.YMax, 0.5f);

        // On the last page only the buttons may answer, so a tap on the panel must leave the step
        // open.
        TapCentre(overlay.TextPanel!);
        Step();
        Assert.False(answer.IsCompleted);
        TapCentre(overlay.NoButton!.GetComponent<RectTransform>()!);
        Step();
        Assert.False(Answer(answer));
    }

    [Theory]
    [InlineData("the closing fade of a normal step")]
    [InlineData("the closing fade of a yes/no step")]
    [InlineData("the placing of the yes/no buttons")]
    public void A_pause_at_any_moment_of_a_step_keeps_its_answer_and_the_tour_goes_on(string moment)
    {
        // The two other moments both need a step with buttons; only the closing fade of a normal
        // step does without.
        var yesNo = moment != "the closing fade of a normal step";
        // Switched off for the placing case, so that no opening fade lies between the step showing
        // and its buttons being placed.
        PlatformSettings.Instance.IsUseUiAnimation = moment != "the placing of the yes/no buttons";
        var overlay = CreateOverlay();
        var tour = Tour(overlay, "PauseTour", ("A", yesNo ? MarkerHelpResourceType.QuitIfNo : MarkerHelpResourceType.Normal), ("B", MarkerHelpResourceType.Normal));
        Step();
        var run = tour.ShowAsync();

        if (moment == "the placing of the yes/no buttons")
        {
            // The frame the step shows in is the one its buttons start to be placed in.
            for (var i = 0; i < 600 && !overlay.IsShowing; i++)
            {
                Step();
            }
        }
        else
        {
            Assert.True(WaitShowing(overlay, run));
            // Long enough for the opening fade, and for the buttons of a yes/no step, to finish.
            // The tap then starts the closing fade, and six frames later the pause falls inside
            // it.
            StepSeconds(yesNo ? 3.5 : 1.5);
            TapCentre(yesNo ? overlay.YesButton!.GetComponent<RectTransform>()! : overlay.TextPanel!);
            Step(6);
        }

        // Confirms that the pause hits step A; if B had already begun, the test would prove
        // nothing.
        Assert.Equal("A", tour.PresentPlayResource);
        tour.SetPause(true);
        // The pause outlasts the interrupted fade or placing, so a step that loses its answer
        // while paused cannot hide it by finishing in time.
        StepSeconds(1.5);
        tour.SetPause(false);
        Step(3);
        if (moment == "the placing of the yes/no buttons")
        {
            Assert.True(overlay.YesButton!.GameObject.ActiveSelf, "the buttons were not shown after the pause");
            // In this case step A has not been answered yet, so the tour needs a yes before it can
            // go on to B.
            AnswerStep(overlay, yes: true);
        }

        Assert.True(WaitShowing(overlay, run), "the tour did not go on after the pause");
        Assert.Equal("B", tour.PresentPlayResource);
    }

    [Fact]
    public void With_animation_a_second_tap_during_a_page_fade_is_ignored()
    {
        PlatformSettings.Instance.IsUseUiAnimation = true;
        var overlay = CreateOverlay();
        Step();
        // Three pages tell the outcomes apart: one accepted tap shows "b", two would show "c".
        var answer = overlay.ShowMarkerHelpAsync(MarkerHelpMode.Normal, null, [new("a", null), new("b", null), new("c", null)]);
        StepSeconds(1.2);
        TapCentre(overlay.TextPanel!);
        TapCentre(overlay.TextPanel!);
        StepSeconds(1.2);
        Assert.Equal("b", overlay.HelpText!.Content);
        Assert.False(answer.IsCompleted);
    }
    [Theory]
    [InlineData(1280, 720, 640, 360, 840, 580)]
    [InlineData(1000, 450, 500, 225, 460, 300)]
    [InlineData(800, 1000, 400, 520, 700, 460)]
    [InlineData(1280, 720, 640, 560, 440, 66)]
    [InlineData(1280, 720, 500, 705, 500, 60)]
    [InlineData(1000, 450, 500, 222, 966, 96)]
    [InlineData(800, 994, 396, 492, 750, 525)]
    public void The_panel_stays_inside_the_window_beside_its_target_and_the_marker_in_view(int windowWidth, int windowHeight, float centreX, float centreY, float width, float height)
    {
        Runner.Backend.SetSize(windowWidth, windowHeight);
        Step();
        var overlay = CreateOverlay();
        // Turns the centre into the pivot point TargetOn expects: a quarter width to the left and
        // a quarter height up. The first case, centred at (640, 360) with 840 by 580, spans 220 to
        // 1060 and 70 to 650, leaving 220 pixels at each side but only 70 above and below.
        var target = TargetOn(windowWidth, centreX - (0.25f * width), centreY + (0.25f * height), width, height);
        Step();
        _ = overlay.ShowMarkerHelpAsync(MarkerHelpMode.Normal, target, s_one);
        StepSeconds(1.2);

        var window = new UiRect(0, 0, windowWidth, windowHeight);
        var panel = overlay.TextPanel!.WorldRect;
        Assert.True(Inside(panel, window), $"panel {panel} outside the window");
        var t = target.WorldRect;
        // The comparisons are strict, so a panel that only touches the target's edge passes.
        Assert.False(panel.XMin < t.XMax && t.XMin < panel.XMax && panel.YMin < t.YMax && t.YMin < panel.YMax, $"panel {panel} covers the target {t}");
        // The target itself may stick out: centred at 705 with height 60 it reaches 735 in a
        // window 720 high. The marker still has to be held inside.
        Assert.True(Inside(overlay.Marker!.WorldRect, window), $"marker {overlay.Marker.WorldRect} cut off");

        // The text box keeps the room of the panel it lies in.
        var text = overlay.HelpText!.RectTransform.WorldRect;
        Assert.True(Inside(text, panel), $"text box {text} outside the panel {panel}");
    }

    // Boards (lower-left corner and size, window pixels with the origin at the bottom left) in windows of the three
    // shapes under a title bar drawn over the overlay, with a marked tile on them or none: the panel stays out of the
    // bar; where a side of the board has room, it keeps off the board; where none has, it covers at most what the
    // window check excuses, and never the tile.
    [Theory]
    [InlineData(1280, 720, 415, 40, 450, 580, 0, 0, 0, 0, true, 80)]
    [InlineData(1280, 720, 415, 40, 450, 580, 415, 520, 90, 100, true, 80)]
    [InlineData(1000, 450, 408, 34, 184, 308, 0, 0, 0, 0, true, 62)]
    [InlineData(1000, 450, 408, 34, 184, 308, 546, 140, 46, 62, true, 62)]
    [InlineData(1000, 450, 250, 34, 500, 350, 0, 0, 0, 0, true, 62)]
    [InlineData(800, 1000, 20, 250, 760, 520, 0, 0, 0, 0, true, 62)]
    [InlineData(800, 1000, 20, 250, 760, 520, 210, 300, 190, 175, true, 62)]
    [InlineData(800, 1000, 20, 150, 760, 700, 210, 400, 190, 175, false, 62)]
    [InlineData(800, 1000, 10, 10, 780, 920, 0, 0, 0, 0, false, 62)]
    [InlineData(800, 1000, 10, 10, 780, 920, 200, 700, 200, 180, false, 62)]
    [InlineData(1000, 450, 60, 10, 880, 370, 480, 200, 50, 60, false, 62)]
    public void A_tours_panel_goes_beside_the_board_it_explains_where_the_window_has_room(
        int windowWidth, int windowHeight, float boardX, float boardY, float boardWidth, float boardHeight,
        float tileX, float tileY, float tileWidth, float tileHeight, bool roomBeside, float barHeight)
    {
        Runner.Backend.SetSize(windowWidth, windowHeight);
        Step();
        var overlay = CreateOverlay();
        var board = new UiRect(boardX, boardY, boardWidth, boardHeight);
        // A tile width of 0 stands for no tile. The quarter and three quarters are added to the
        // lower-left corner to reach the pivot point.
        var tile = tileWidth > 0f ? TargetOn(windowWidth, tileX + (0.25f * tileWidth), tileY + (0.75f * tileHeight), tileWidth, tileHeight) : null;
        var tour = MarkerHelpTour.Create("BoardTour", overlay);
        tour.KeepClear = () => [board];
        // The bar lies across the top, so it only takes height away: 720 less 80 leaves 640.
        var room = new UiRect(0, 0, windowWidth, windowHeight - barHeight);
        tour.PanelRoom = () => room;
        tour.AddStep("Board", tile, "a message long enough to take two lines of the panel, as the tutorial's do");
        Step();
        var run = tour.ShowAsync(isForce: true, isTest: true);
        Assert.True(WaitShowing(overlay, run));
        StepSeconds(1.2);

        var panel = overlay.TextPanel!.WorldRect;
        Assert.True(Inside(panel, room), $"panel {panel} outside the window or under its bar");
        Assert.True(Inside(overlay.HelpText!.RectTransform.WorldRect, panel), "the text box runs out of the panel");
        if (tile is not null)
        {
            Assert.False(panel.Overlaps(tile.WorldRect), $"panel {panel} covers the tile {tile.WorldRect}");
        }

        // The share of the board's area that the panel hides. Where there is room the limit of
        // 1e-4 only absorbs rounding: on a board of 450 by 580 it is about 26 square pixels.
        var covered = Covered(panel, board) / (board.Width * board.Height);
        if (roomBeside)
        {
            Assert.True(covered < 1e-4f, $"panel {panel} covers {covered:P0} of the board {board}");
        }
        else
        {
            Assert.InRange(covered, 0f, TessaroApp.Tests.Window.LayoutAudit.CoveredShareWithoutRoom);
        }

        // The area is the tour's: once it has run, another tour on the overlay keeps only its own targets clear.
        AnswerStep(overlay);
        // The answer ends the tour's only step, and the overlay must then have given back both
        // areas the tour lent it.
        Assert.True(run.IsCompletedSuccessfully);
        Assert.Null(overlay.AreaToKeepClear);
        Assert.Null(overlay.PanelRoom);
    }

    // Rooms (window pixels, origin at the bottom left) with a board in them and the panel's canvas scale: a board with
    // a roomy side asks nothing; one that leaves no side roomy asks for a band below it (a tall room) or a column left
    // of it (a wide one), and a board that keeps that far from the edge has its panel placed beside it, off it.
    [Theory]
    [InlineData(794, 931, 171, 81, 452, 765, 1.066f, "below")]
    [InlineData(794, 931, 171, 200, 452, 640, 1.066f, "none")]
    [InlineData(1280, 640, 485, 60, 310, 525, 1f, "none")]
    [InlineData(1000, 300, 110, 20, 780, 260, 0.6f, "left")]
    public void A_board_without_a_roomy_side_asks_the_room_its_tours_panel_is_placed_in(
        float roomWidth, float roomHeight, float boardX, float boardY, float boardWidth, float boardHeight, float scale, string side)
    {
        var room = new UiRect(0f, 0f, roomWidth, roomHeight);
        var board = new UiRect(boardX, boardY, boardWidth, boardHeight);

        // In the first case the board leaves 171 pixels left and right, 81 below and 85 above, and
        // no side is roomy, so a band below is asked for. With 200 pixels below, as in the second
        // case, the need is zero.
        var need = HelpOverlay.RoomNeededBeside(board, room, scale);

        // Anything else, such as a need on both axes, becomes a text that matches no case and
        // shows the value in the failure.
        Assert.Equal(side, need switch
        {
            { X: 0f, Y: 0f } => "none",
            { X: 0f, Y: > 0f } => "below",
            { X: > 0f, Y: 0f } => "left",
            _ => $"both {need}",
        });
        // Does what a caller of RoomNeededBeside is expected to do: pushes the board at least that
        // far from the left and bottom edges, then shrinks it so that it still ends inside the
        // room.
        var moved = board with { X = MathF.Max(board.X, need.X), Y = MathF.Max(board.Y, need.Y) };
        moved = moved with { Width = MathF.Min(moved.Width, roomWidth - moved.X), Height = MathF.Min(moved.Height, roomHeight - moved.Y) };
        // The panel's size, margin and narrow width are given in canvas units and need the scale
        // to become pixels. The width is also cut to the room less a margin on both sides.
        var size = HelpOverlay.PanelSize * scale;
        size.X = MathF.Min(size.X, roomWidth - (2f * HelpOverlay.PanelSideMargin * scale));
        var fits = new HelpOverlay.PanelRoom(room, size, HelpOverlay.PanelSideMargin * scale, HelpOverlay.NarrowPanelWidth * scale);
        // Starts from the room's middle with no target, so the moved board alone decides where the
        // panel goes.
        var panel = HelpOverlay.ArrangePanel(fits, roomHeight / 2f, null, [moved]);
        Assert.False(panel.Overlaps(moved), $"panel {panel} over the board {moved}");
        Assert.True(Inside(panel, room), $"panel {panel} outside the room {room}");
    }

    // Bars on a canvas of the window's size (lower-left corner and size in pixels): one across the top, one down
    // the right side, a small button that is no bar, and a hidden bar; the room is the window less the bars on show.
    [Theory]
    [InlineData(0f, 650f, 1280f, 70f, true, 0f, 0f, 1280f, 650f)]
    [InlineData(1180f, 0f, 100f, 720f, true, 0f, 0f, 1180f, 720f)]
    [InlineData(0f, 0f, 1280f, 80f, true, 0f, 80f, 1280f, 640f)]
    [InlineData(0f, 0f, 90f, 720f, true, 90f, 0f, 1190f, 720f)]
    [InlineData(1100f, 640f, 180f, 80f, true, 0f, 0f, 1280f, 720f)]
    [InlineData(0f, 650f, 1280f, 70f, false, 0f, 0f, 1280f, 720f)]
    public void The_room_beside_bars_is_the_window_less_the_bars_on_show(
        float x, float y, float width, float height, bool shown, float roomX, float roomY, float roomWidth, float roomHeight)
    {
        var canvas = new GameObject("BarCanvas");
        canvas.AddComponent<Canvas>(c => c.ReferenceResolution = new Vector2(1280f, 720f));
        var bar = new GameObject("Bar", canvas).AddComponent<RectTransform>(r =>
        {
            r.SetAnchors(Vector2.Zero, Vector2.Zero);
            r.Pivot = Vector2.Zero;
            r.AnchoredPosition = new Vector2(x, y);
            r.SizeDelta = new Vector2(width, height);
        });
        // Hidden only after it has been laid out, so the last case differs from the first in
        // nothing but its visibility.
        bar.GameObject.SetActive(shown);
        Step();

        // The second bar is absent and must simply take nothing away. A left bar 90 wide gives a
        // room that starts at 90 and is 1190 wide, while the 180 by 80 button spans neither side
        // and leaves the whole window.
        Assert.Equal(new UiRect(roomX, roomY, roomWidth, roomHeight), HelpOverlay.RoomBesideBars(bar, null));
    }

    [Fact]
    public void Without_room_beside_a_board_the_panel_goes_to_the_edge_where_it_covers_the_fewest_tiles()
    {
        // A tall window filled by a board: a full row of tiles at the top, one tile in the middle, one at the bottom.
        Runner.Backend.SetSize(800, 1000);
        Step();
        var overlay = CreateOverlay();
        UiRect[] top = [new(20, 700, 250, 180), new(275, 700, 250, 180), new(530, 700, 250, 180)];
        var middle = new UiRect(600, 380, 180, 180);
        var bottom = new UiRect(20, 60, 180, 180);
        // The tiles are given one by one instead of as a single board, so the layout can weigh the
        // edges: at the top the panel would hide three tiles, at the bottom only one.
        overlay.KeepClear = () => [.. top, middle, bottom];
        Step();
        _ = overlay.ShowMarkerHelpAsync(MarkerHelpMode.Normal, null, s_one);
        StepSeconds(1.2);

        var panel = overlay.TextPanel!.WorldRect;
        Assert.True(Inside(panel, new UiRect(0, 0, 800, 1000)), $"panel {panel} outside the window");
        Assert.All(top, t => Assert.False(panel.Overlaps(t), $"panel {panel} covers the top row's {t}"));
        Assert.False(panel.Overlaps(middle), $"panel {panel} cuts the board in two at {middle}");
        Assert.True(panel.Overlaps(bottom), $"panel {panel} is not at the bottom edge");
    }

    [Theory]
    [InlineData(1280, 720, 415, 40, 450, 640)]
    [InlineData(1000, 450, 408, 34, 184, 400)]
    public void A_question_beside_a_board_has_its_buttons_under_the_panel_inside_the_window(
        int windowWidth, int windowHeight, float boardX, float boardY, float boardWidth, float boardHeight)
    {
        Runner.Backend.SetSize(windowWidth, windowHeight);
        Step();
        var overlay = CreateOverlay();
        var board = new UiRect(boardX, boardY, boardWidth, boardHeight);
        overlay.KeepClear = () => [board];
        Step();
        // The board takes nearly the full height, so the panel has to go to its left or right: in
        // the first case 415 pixels are free on either side. The buttons hang below the panel and
        // need room there too.
        var answer = overlay.ShowMarkerHelpAsync(MarkerHelpMode.YesNo, null, s_one);
        StepSeconds(1.2);

        var window = new UiRect(0, 0, windowWidth, windowHeight);
        var panel = overlay.TextPanel!.WorldRect;
        Assert.False(panel.Overlaps(board), $"panel {panel} covers the board {board}");
        foreach (var button in new[] { overlay.YesButton!, overlay.NoButton! })
        {
            var rect = button.GetComponent<RectTransform>()!.WorldRect;
            Assert.True(Inside(rect, window), $"{button.Name} at {rect} outside the window");
            Assert.False(rect.Overlaps(board), $"{button.Name} at {rect} covers the board {board}");
            // The button's centre must lie within the panel's width and its top edge on the
            // panel's bottom edge.
            Assert.InRange(rect.Center.X, panel.XMin, panel.XMax);
            Assert.Equal(panel.YMin, rect.YMax, 0.5f);
        }

        TapCentre(overlay.YesButton!.GetComponent<RectTransform>()!);
        Step();
        Assert.True(Answer(answer));
    }

    /// <summary>
    /// The area shared by two rectangles, as overlap in width times overlap in height. Each factor
    /// is held at 0, because for rectangles apart in both directions two negative overlaps would
    /// multiply to a positive area. Spans of 0 to 100 and 80 to 180 with a common height of 50 give
    /// 20 * 50 = 1000.
    /// </summary>
    private static float Covered(UiRect a, UiRect b) =>
        MathF.Max(0f, MathF.Min(a.XMax, b.XMax) - MathF.Max(a.XMin, b.XMin)) * MathF.Max(0f, MathF.Min(a.YMax, b.YMax) - MathF.Max(a.YMin, b.YMin));

    /// <summary>
    /// Allows half a pixel on each edge for rounding: an edge 0.4 outside passes, one 0.6 outside
    /// fails.
    /// </summary>
    private static bool Inside(UiRect inner, UiRect outer) =>
        inner.XMin >= outer.XMin - 0.5f && inner.YMin >= outer.YMin - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMax <= outer.YMax + 0.5f;
}
