/*
 * Drives presses on a loaded board and checks how they turn into selections, removals and reports.
 * The constructor takes one pair off a fixed stage, then picks four positions from it: a tile, its
 * partner, a tile of another kind and an emptied cell. The board is loaded and the game started
 * only after that, so the empty cells exist before the first press. Each test presses through the
 * input manager and reads the outcome from the receiver's reports, the selected position and the
 * colours and places of the tiles.
 */
using System.Numerics;
using Engine.Backend;
using Engine.Objects;
using Engine.UI;
using TessaroApp.Game.Board;
using TessaroCore.Games;
using TessaroCore.Options;
using VarnokPuzzle.Board;
using VarnokPuzzle.Stages;

namespace TessaroApp.Tests.Game;

public sealed class GameInputManagerTests : BoardTestBase
{
    /// <summary>
    /// The second argument is the seed, so the layout is the same on each run. xUnit builds a new
    /// instance of the class for each case, so removals in one test do not reach the next.
    /// </summary>
    private readonly MinedStage _stage = new(StageSize.L17_8, 12345, 0);
    private readonly Position _a;
    private readonly Position _pairable;
    private readonly Position _other;
    private readonly Position _empty;

    public GameInputManagerTests()
    {
        // One removable pair is taken away first so the board has empty cells; a second removable pair gives
        // the selected tile (A) and its partner; "other" is a tile of another kind.
        var removable = _stage.RemovablePairs;
        var emptied = removable[0];
        Assert.True(_stage.RemoveIfPossible(emptied));
        // The list is read anew after the removal. Pairs touching either emptied cell are passed
        // over, so A and its partner are both still tiles and neither can be E. First throws when
        // no such pair is left, which stops the set-up.
        var pair = _stage.RemovablePairs.First(p => !p.Contains(emptied.Position0) && !p.Contains(emptied.Position1));
        _a = pair.Position0;
        _pairable = pair.Position1;
        _empty = emptied.Position0;
        var kind = _stage[_a];
        // A different kind guarantees that this tile can never pair with A, so pressing it after A
        // tests a mismatch and not a removal.
        _other = _stage.RemainedPairs.SelectMany(p => p.GetPositions()).First(p => _stage[p] != kind);

        LoadBoard();
        StartGame(_stage);
    }

    /// <summary>
    /// With the lock off, a second press on A reports Selected again but clears the selection, and
    /// a tile of another kind leaves A selected and reports PaiClicked. With the lock on, the
    /// second press keeps A, and the other tile takes the selection over. Removal ends with nothing
    /// selected in both modes.
    /// </summary>
    public static TheoryData<bool, string, string[], string> Taps => new()
    {
        // lock type, taps, reports (A = selected tile, C = its partner, B = another kind, E = empty cell, X = outside), selection after
        { false, "A A", ["Selected A", "Selected A"], "none" },
        { true, "A A", ["Selected A", "Selected A"], "A" },
        { false, "A B", ["Selected A", "PaiClicked B"], "A" },
        { true, "A B", ["Selected A", "Selected B"], "B" },
        { false, "A C", ["Selected A", "Removed"], "none" },
        { true, "A C", ["Selected A", "Removed"], "none" },
        { false, "A E", ["Selected A", "NullClicked E"], "A" },
        { true, "E", ["NullClicked E"], "none" },
        { false, "A X", ["Selected A", "NullClicked null"], "A" },
        { true, "X", ["NullClicked null"], "none" },
    };

    /// <summary>
    /// The whole report list is compared, so a doubled or missing report fails just as a wrong one
    /// does.
    /// </summary>
    [Theory]
    [MemberData(nameof(Taps))]
    public void A_tap_changes_the_selection_or_removes_and_reports_once(bool lockTypeMove, string taps, string[] expected, string selectionAfter)
    {
        Settings.LockTypeMove = lockTypeMove;

        foreach (var tap in taps.Split(' '))
        {
            if (tap == "X")
            {
                TapAt(new Vector2(2, 2));
            }
            else
            {
                Tap(Cell(tap));
            }
        }

        // Turns the letters of the table into the positions chosen for this stage. The leading
        // space keeps the match to a letter that begins a word, so "PaiClicked B" becomes
        // "PaiClicked " and the position of the other tile, while "NullClicked null" passes
        // unchanged. "Removed" needs the pair's own text and is built separately.
        var expectedReports = expected.Select(e => e == "Removed"
            ? $"Removed {PaiPair.Get(_a, _pairable)}"
            : e.Replace(" A", " " + _a).Replace(" B", " " + _other).Replace(" E", " " + _empty)).ToArray();
        Assert.Equal(expectedReports, Receiver.Reports);
        Assert.Equal(selectionAfter == "none" ? null : Cell(selectionAfter), Board.PaiManager.SelectedPosition);
    }

    [Fact]
    public void A_removing_tap_hides_both_tiles_clears_the_highlight_and_draws_the_line()
    {
        Tap(_a);
        Assert.Equal(PaiImageController.SelectedColor, TileAt(_a).BaseColor);

        Tap(_pairable);

        Assert.Equal(Pai.NULL, _stage[_a]);
        Assert.Equal(Pai.NULL, _stage[_pairable]);
        // Removed tiles are recognised by their place: both are moved to NO_WHERE.
        Assert.Equal(PaiImageController.NO_WHERE, TileAt(_a).Transform.Position);
        Assert.Equal(PaiImageController.NO_WHERE, TileAt(_pairable).Transform.Position);
        // This tile had the selected colour just before, so white shows that the highlight was
        // taken off even though the tile is out of sight.
        Assert.Equal(Engine.Backend.Color.White, TileAt(_a).BaseColor);
        var line = Board.ConnectedLineController.Lines[0];
        Assert.True(line.GameObject.ActiveSelf);
        var start = Board.PaiManager.ConvertPosition(_a);
        // The line begins at the tile pressed first.
        Assert.Equal(start, line.GetPosition(0));
        Assert.Equal(2, Board.RemoveEffectCreator.GameObject.ChildCount);
    }

    [Fact]
    public void Hints_stay_on_an_empty_cell_tap_and_go_on_a_tile_tap()
    {
        Board.PaiManager.ShowHints();
        var hinted = _stage.RemovablePairs[0].Position0;
        Assert.Equal(PaiImageController.HintColor, TileAt(hinted).BaseColor);

        Tap(_empty);
        Assert.Equal(PaiImageController.HintColor, TileAt(hinted).BaseColor);

        Tap(_other);
        // The flag is checked here and not the colour, because the hinted tile and the pressed one
        // are picked independently and could be the same, in which case the selection would colour
        // it.
        Assert.False(TileAt(hinted).HighLightType.HasFlag(TessaroCore.Game.HighLightType.HINTS));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_selected_tile_hinted_by_the_hint_command_shows_yellow_while_it_stays_selected(bool lockTypeMove)
    {
        Settings.LockTypeMove = lockTypeMove;
        Tap(_a);
        // A now carries both highlights, selected and hinted. The next tap drops the hint, which
        // turns the partner white, while A must keep the selected colour.
        Board.PaiManager.SetHintHighlight([PaiPair.Get(_a, _pairable)]);

        // Lock on: tapping it again keeps it; lock off: a tile it cannot pair with leaves it selected.
        Tap(lockTypeMove ? _a : _other);

        Assert.Same(_a, Board.PaiManager.SelectedPosition);
        Assert.Equal(PaiImageController.SelectedColor, TileAt(_a).BaseColor);
        Assert.Equal(Engine.Backend.Color.White, TileAt(_pairable).BaseColor);
    }

    [Fact]
    public void Presses_are_ignored_while_locked_while_the_clock_is_stopped_and_when_the_ui_takes_them()
    {
        Board.GameInputManager.IsInputAccepted = false;
        Tap(_a);
        // Each obstacle is lifted before the next is tried, so a press that goes unreported has
        // one cause only.
        Board.GameInputManager.IsInputAccepted = true;

        GameInfo.PauseAndSave();
        Tap(_a);
        GameInfo.Start();
        Assert.Empty(Receiver.Reports);

        // A full-screen UI panel over the board takes the press.
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = new GameObject("Panel", canvas);
        panel.AddComponent<RectTransform>(r => r.Stretch());
        panel.AddComponent<Image>(i => i.Color = Engine.Backend.Color.Black.WithAlpha(0.5f));
        Run.Step();
        Tap(_a);
        Assert.Empty(Receiver.Reports);
        Assert.Null(Board.PaiManager.SelectedPosition);

        // The same press works once the panel is gone, which proves that the panel caused the
        // silence and not an input left locked by the earlier steps.
        panel.SetActive(false);
        Run.Step();
        Tap(_a);
        Assert.Equal([$"Selected {_a}"], Receiver.Reports);
    }

    [Theory]
    [InlineData(TessaroCore.Options.AssistType.Weak)]
    [InlineData(TessaroCore.Options.AssistType.Medium)]
    [InlineData(TessaroCore.Options.AssistType.Strong)]
    public void With_the_assist_presets_presses_on_tile_centres_still_remove_the_pair(TessaroCore.Options.AssistType preset)
    {
        // Attribute arguments must be constants, so each case carries the enum value and the
        // matching list is looked up here.
        Settings.AssistMethod = preset switch
        {
            TessaroCore.Options.AssistType.Weak => Settings.Weak,
            TessaroCore.Options.AssistType.Medium => Settings.Medium,
            _ => Settings.Strong,
        };
        // The board area is raised again so the new list is in force, as a new stage on show would do.
        Board.PaiManager.SetStage(_stage);

        Tap(_a);
        Tap(_pairable);

        Assert.Equal([$"Selected {_a}", $"Removed {PaiPair.Get(_a, _pairable)}"], Receiver.Reports);
    }

    [Fact]
    public void A_null_receiver_is_refused_and_the_earlier_one_stays()
    {
        Assert.Throws<ArgumentNullException>(() => Board.GameInputManager.SetIGameInputReceiver(null!));

        // The press comes after the refused call, so its report shows that the earlier receiver is
        // still connected.
        Tap(_a);

        Assert.Equal([$"Selected {_a}"], Receiver.Reports);
    }

    /// <summary>
    /// X and "none" have no cell and are handled by the callers. An unknown letter throws, so a
    /// typing error in the table cannot press a wrong cell.
    /// </summary>
    private Position Cell(string name) => name switch
    {
        "A" => _a,
        "B" => _other,
        "C" => _pairable,
        "E" => _empty,
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };
}
