/*
 * Checks how TouchAssistant turns a touch point into a board cell. The point is first mapped to a
 * cell of the board or of the ring one cell wide around it; then the assist settings are tried in
 * order until one decides, and if none does, the touched cell is the answer. Most tests parse a
 * small board from text, lay it over UnitArea, set a list of rules and compare the result by
 * reference with Position.Get. The selection goes in by ref because the swap rule may move it, so
 * tests check it after the call too.
 */
using VarnokPuzzle.Board;
using VarnokPuzzle.Stages;
using VarnokPuzzle.Tests.Stages;
using VarnokPuzzle.Touch;
using static VarnokPuzzle.Touch.TouchAssistant.AssistType;
using AssistMethod = VarnokPuzzle.Touch.TouchAssistant.AssistMethod;
using AssistType = VarnokPuzzle.Touch.TouchAssistant.AssistType;

namespace VarnokPuzzle.Tests.Touch;

public sealed class TouchAssistantTests
{
    // One world unit per cell, so touch coordinates read as cell coordinates plus the offset in the cell.
    private static readonly StageArea UnitArea = new(0, 0, 4, 4);

    // Removable: M1 (0,0)-(3,0) over the top margin and M3 (0,1)-(0,2); (1,1) is the only closed tile.
    private const string Board = "M1 M2 M5 M1 / M3 M4 M2 . / M3 M5 M4 . / . . . .";

    /// <summary>
    /// Guards what the rule table takes for granted, so that a change to Board fails here first and
    /// not only as puzzling rows below.
    /// </summary>
    [Fact]
    public void TheTableBoard_IsAsTheRowsAssume()
    {
        var stage = new FreeSetStage(LayoutText.Parse(Board));
        // Both sides are sorted by Index, so the order in which the stage lists its pairs does not
        // matter.
        Assert.Equal(
            new[] { PaiPair.Get(0, 0, 3, 0), PaiPair.Get(0, 1, 0, 2) }.OrderBy(pair => pair.Index),
            stage.RemovablePairs.OrderBy(pair => pair.Index));
        Assert.DoesNotContain(Position.Get(1, 1), stage.OpenPositions);
        Assert.Contains(Position.Get(2, 1), stage.OpenPositions);
    }

    /// <summary>
    /// Snap distances run from the touch to the nearest edge of a tile's cell, not to its centre:
    /// from (3.3, 1.5), tile (2,1) is 0.3 away and (3,0) is 0.5, so (2,1) wins; from (3.5, 1.2),
    /// (3,0) is nearer at 0.2 against 0.5. Most lists end in NO_SELECT so that null shows that the
    /// rule before it did not apply. Without such an end the touched cell comes back, even an empty
    /// one such as (3,3) in the last row.
    /// </summary>
    public static TheoryData<string, double, double, int[]?, int[]?> Rules() => new()
    {
        // settings ("TYPE distance" list), touch x, touch y, selection, expected cell (null: none)
        { "NO_ASSIST", 1.5, 1.5, null, [1, 1] },
        { "NO_SELECT", 0.5, 0.5, null, null },
        { "SELECT_IF_TOUCH|NO_SELECT", 3.5, 1.5, null, null },
        { "SELECT_IF_TOUCH|NO_SELECT", 1.5, 1.5, null, [1, 1] },
        { "SELECT_IF_OPEN|NO_SELECT", 1.5, 1.5, null, null },
        { "SELECT_IF_OPEN|NO_SELECT", 2.5, 1.5, null, [2, 1] },
        { "SELECT_IF_REMOVABLE|NO_SELECT", 1.5, 0.5, null, null },
        { "SELECT_IF_REMOVABLE|NO_SELECT", 0.5, 0.5, null, [0, 0] },
        { "SELECT_IF_REMOVE_COMPLETED|NO_SELECT", 3.5, 0.5, [0, 0], [3, 0] },
        { "SELECT_IF_REMOVE_COMPLETED|NO_SELECT", 0.5, 1.5, [0, 0], null },
        { "SELECT_IF_REMOVE_COMPLETED|NO_SELECT", 3.5, 0.5, null, null },
        { "SELECT_IF_REMOVE_COMPLETED|NO_SELECT", 0.5, 0.5, [0, 0], null },
        { "SNAP_IF_OPEN 1|NO_SELECT", 1.1, 1.5, null, [0, 1] },
        { "SNAP_IF_OPEN 0|NO_SELECT", 1.1, 1.5, null, null },
        { "SNAP_IF_OPEN 1|NO_SELECT", 2.5, 1.5, null, [2, 1] },
        { "SNAP_IF_REMOVABLE 1|NO_SELECT", 1.1, 0.5, null, [0, 0] },
        { "SNAP_IF_REMOVABLE 1|NO_SELECT", 3.5, 1.5, null, [3, 0] },
        { "SNAP_IF_REMOVABLE 0.4|NO_SELECT", 3.5, 1.5, null, null },
        { "SNAP_IF_REMOVE_COMPLETED 1|NO_SELECT", 3.5, 1.5, [0, 0], [3, 0] },
        { "SNAP_IF_REMOVE_COMPLETED 1|NO_SELECT", 3.5, 1.5, [0, 1], null },
        { "SNAP_NEAREST 1|NO_SELECT", 3.3, 1.5, null, [2, 1] },
        { "SNAP_NEAREST 1|NO_SELECT", 3.5, 1.2, null, [3, 0] },
        { "SNAP_NEAREST 0.2|NO_SELECT", 3.5, 1.5, null, null },
        { "SNAP_IF_ALONE 1|NO_SELECT", 3.5, 3.5, null, null },
        // The first rule that applies decides; a rule that does not apply hands on to the next.
        { "SELECT_IF_REMOVABLE|SELECT_IF_TOUCH|NO_SELECT", 1.5, 0.5, null, [1, 0] },
        { "SELECT_IF_TOUCH|NO_ASSIST", 3.5, 3.5, null, [3, 3] },
        { "SELECT_IF_TOUCH", 3.5, 3.5, null, [3, 3] },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void Rules_OnTheTableBoard(string settings, double x, double y, int[]? selected, int[]? expected)
    {
        var assistant = new TouchAssistant(new FreeSetStage(LayoutText.Parse(Board)), UnitArea);
        assistant.SetAssistSettings(ParseSettings(settings));
        Position? selection = ToPosition(selected);
        // No row uses the swap rule, so the selection has to come out of the call as the same
        // instance that went in.
        Position? before = selection;
        Assert.Same(ToPosition(expected), assistant.GetAssistedPosition(x, y, ref selection));
        Assert.Same(before, selection);
    }

    [Fact]
    public void CompletingASnappingAndALoneRule_InOneList()
    {
        // M1 (0,0)-(2,0) is removable through (1,0); every tile has a neighbour, so none is alone.
        var stage = new FreeSetStage(LayoutText.Parse("M1 . M1 . / M3 . M3 . / M2 M2 . . / . . . ."));
        var assistant = new TouchAssistant(stage, UnitArea);
        assistant.SetAssistSettings([
            SELECT_IF_REMOVE_COMPLETED.Create(), SNAP_NEAREST.CreateWithRange(0.25), SNAP_IF_ALONE.CreateWithRange(1)]);

        Position? selected = Position.Get(0, 0);
        // (2,0) completes the pair with the selected (0,0), so the first rule decides and the
        // snapping rules are not needed.
        Assert.Same(Position.Get(2, 0), assistant.GetAssistedPosition(2.5, 0.5, ref selected));

        Position? none = null;
        // The touch is in the empty cell (1,0). Tile (2,0) begins at x = 2, so it is 0.2 away and
        // inside the range of 0.25.
        Assert.Same(Position.Get(2, 0), assistant.GetAssistedPosition(1.8, 0.5, ref none));
        // From 1.7 the gap is 0.3, beyond 0.25, and no tile is alone. With the list used up, the
        // touched cell is returned although it is empty.
        Assert.Same(Position.Get(1, 0), assistant.GetAssistedPosition(1.7, 0.5, ref none));
        Assert.Null(none);
    }

    [Fact]
    public void SnapIfAlone_TakesTheNearestLoneTileOfTheSquare_WithoutADistanceFilter()
    {
        var stage = new FreeSetStage(LayoutText.Parse("M1 . M2 M2 / . . . . / . . . . / M1 . . ."));
        var assistant = new TouchAssistant(stage, UnitArea);
        assistant.SetAssistSettings([SNAP_IF_ALONE.CreateWithRange(1), NO_SELECT.Create()]);
        Position? none = null;
        // A range of 1 searches the touched cell and the eight around it. Here that square holds
        // (0,0) and (2,0), and only (0,0) is alone.
        Assert.Same(Position.Get(0, 0), assistant.GetAssistedPosition(1.5, 1.5, ref none));
        // Squared distance 1.62 exceeds 1², yet the square alone bounds this rule.
        Assert.Same(Position.Get(0, 0), assistant.GetAssistedPosition(1.9, 1.9, ref none));
        // The touched cell is now (1,2), whose square covers rows 1 to 3 and so reaches the lone
        // tile at (0,3) but not the one at (0,0).
        Assert.Same(Position.Get(0, 3), assistant.GetAssistedPosition(1.5, 2.5, ref none));
        // (2,0) has a neighbour, so it is never taken.
        Assert.Null(assistant.GetAssistedPosition(2.5, 1.5, ref none));
    }

    [Fact]
    public void SnapNearest_NeverTakesATileWhoseKindHasNoOtherTileLeft()
    {
        // A stored free-set layout skips the kind-count rule, so a lone kind can be on the board.
        FreeSetStage stage = Tools.ParseJsonStringToFreeSetStage(
            "{\"_ir_\":false,\"_sr_\":0,\"_ss_\":36,\"_ps_\":[1,0,0,0, 0,0,0,0, 0,0,0,2, 0,0,0,2],\"_rh_\":[]}")!;
        var assistant = new TouchAssistant(stage, UnitArea);
        // The wide range brings the lone tile within reach of many touches, and NO_SELECT makes a
        // touch that snaps to nothing return null.
        assistant.SetAssistSettings([SNAP_NEAREST.CreateWithRange(2), NO_SELECT.Create()]);
        // Samples 14 by 14 points, from 0.05 to about 3.95 on each axis. The step of 0.3 from 0.05
        // lands on no cell border, so each point belongs clearly to one cell, including points
        // right on the lone tile.
        for (double x = 0.05; x < 4; x += 0.3)
        {
            for (double y = 0.05; y < 4; y += 0.3)
            {
                Position? none = null;
                Position? result = assistant.GetAssistedPosition(x, y, ref none);
                Assert.NotSame(Position.Get(0, 0), result);
                if (result is not null)
                {
                    Assert.Equal(Pai.M2, stage[result]);
                }
            }
        }
    }

    [Fact]
    public void SwapFirstSelection_MovesTheSelectionToTheTouchedTilesPartnerNextToIt()
    {
        // The selected M1 at (0,0) does not pair with the touched M2 at (3,2), but that tile's
        // partner (1,0) lies right beside the selection. The rule returns the touched cell and
        // moves the selection to (1,0), so the two form a pair.
        var assistant = new TouchAssistant(
            new FreeSetStage(LayoutText.Parse("M1 M2 . . / . . . . / . . . M2 / M1 . . .")), UnitArea);
        assistant.SetAssistSettings([SWAP_FIRST_SELECTION_IF_REMOVE_COMPLETED.CreateWithRange(0.75)]);
        Position? selected = Position.Get(0, 0);
        Assert.Same(Position.Get(3, 2), assistant.GetAssistedPosition(3.5, 2.5, ref selected));
        Assert.Same(Position.Get(1, 0), selected);

        // Already a pair with the selection: taken as it is.
        Assert.Same(Position.Get(3, 2), assistant.GetAssistedPosition(3.5, 2.5, ref selected));
        Assert.Same(Position.Get(1, 0), selected);

        // Without a selection the rule does not apply.
        Position? none = null;
        // NO_SELECT is added because without it the touched cell would come back whether or not
        // the rule applied, and the test could not tell the two apart.
        assistant.SetAssistSettings([SWAP_FIRST_SELECTION_IF_REMOVE_COMPLETED.CreateWithRange(0.75), NO_SELECT.Create()]);
        Assert.Null(assistant.GetAssistedPosition(3.5, 2.5, ref none));
    }

    [Fact]
    public void SwapFirstSelection_IgnoresAPartnerTwoCellsAway()
    {
        // The partner M2 is at (2,0), out of reach of 0.75 from (0,0). The rule does not apply,
        // the list ends, and the touched cell is returned with the selection left alone.
        var assistant = new TouchAssistant(
            new FreeSetStage(LayoutText.Parse("M1 . M2 . / . . . . / . . . M2 / M1 . . .")), UnitArea);
        assistant.SetAssistSettings([SWAP_FIRST_SELECTION_IF_REMOVE_COMPLETED.CreateWithRange(0.75)]);
        Position? selected = Position.Get(0, 0);
        Assert.Same(Position.Get(3, 2), assistant.GetAssistedPosition(3.5, 2.5, ref selected));
        Assert.Same(Position.Get(0, 0), selected);
    }

    /// <summary>
    /// The area reaches from 0 to 4 and grows by one cell on each side, so x counts from -1 up to
    /// but not including 5. Coordinates must be rounded down, not towards zero: -0.5 belongs to
    /// cell -1, while a plain cast to int would give 0 and mix the margin with the first column.
    /// </summary>
    [Theory]
    [InlineData(-0.5, 1.5, -1, 1)]
    [InlineData(4.5, 1.5, 4, 1)]
    [InlineData(1.5, -0.01, 1, -1)]
    [InlineData(3.99, 4.99, 3, 4)]
    [InlineData(-1.5, 1.5, null, null)]
    [InlineData(5.0, 1.5, null, null)]
    [InlineData(1.5, -1.01, null, null)]
    public void TheGrownArea_CoversTheMarginRingOnly(double x, double y, int? cellX, int? cellY)
    {
        var assistant = new TouchAssistant(new FreeSetStage(LayoutText.Parse(Board)), UnitArea);
        Position? expected = cellX is null ? null : Position.Get(cellX.Value, cellY!.Value);
        Position? none = null;
        // The plain lookup, an assistant whose settings were not yet set, and one given Nothing
        // have to agree on margin cells and on null outside.
        Assert.Same(expected, assistant.GetNormalPosition(x, y));
        Assert.Same(expected, assistant.GetAssistedPosition(x, y, ref none));
        assistant.SetAssistSettings(TouchAssistant.Nothing);
        Assert.Same(expected, assistant.GetAssistedPosition(x, y, ref none));
    }

    [Fact]
    public void CellSizes_FollowTheAreaAndTheBoard()
    {
        var stage = new MinedStage(StageSize.P10_12, 1, 0);
        // The cells are 20 / 10 = 2 wide and 36 / 12 = 3 high. The area's corner is taken off
        // before dividing: (14.9 + 5) / 2 = 9.95 gives column 9, and (37.9 - 2) / 3 is about 11.97
        // and gives row 11.
        var assistant = new TouchAssistant(stage, new StageArea(-5, 2, 20, 36));
        Assert.Equal(2, assistant.PaiWidth);
        Assert.Equal(3, assistant.PaiHeight);
        Assert.Same(Position.Get(9, 11), assistant.GetNormalPosition(14.9, 37.9));
        Assert.Same(Position.Get(0, 0), assistant.GetNormalPosition(-5, 2));
    }

    [Fact]
    public void Creation_RefusesAnEmptyAreaFirst_ThenAMissingStage()
    {
        var stage = new FreeSetStage(LayoutText.Parse(Board));
        Assert.Equal("stageArea is empty", Assert.Throws<ArgumentException>(() => new TouchAssistant(stage, new StageArea(0, 0, 0, 4))).Message);
        // Both arguments are bad here, and the message about the area shows that the area is
        // checked before the stage is used.
        Assert.Equal("stageArea is empty", Assert.Throws<ArgumentException>(() => new TouchAssistant(null!, new StageArea(0, 0, 4, 0))).Message);
        Assert.Throws<NullReferenceException>(() => new TouchAssistant(null!, UnitArea));
        // One side of zero is enough to make an area empty, whatever the other side is.
        Assert.True(new StageArea(1, 1, 0, 3).IsEmpty);
        Assert.False(new StageArea(1, 1, 0.001, 3).IsEmpty);
        Assert.Equal(4, new StageArea(1, 2, 3, 4).Right);
        Assert.Equal(6, new StageArea(1, 2, 3, 4).Bottom);
    }

    [Fact]
    public void AnUnknownAssistType_FailsTheTouch()
    {
        var assistant = new TouchAssistant(new FreeSetStage(LayoutText.Parse(Board)), UnitArea);
        // The constructor lets the undefined value 99 through with distance 0, so the failure
        // comes only when a touch reaches the rule.
        assistant.SetAssistSettings([new AssistMethod((AssistType)99, 0)]);
        Position? none = null;
        Assert.Throws<InvalidOperationException>(() => assistant.GetAssistedPosition(1.5, 1.5, ref none));
        // A touch outside the grown area returns null before any rule is looked at, so the unknown
        // type does no harm there.
        Assert.Null(assistant.GetAssistedPosition(-3, 1.5, ref none));
    }

    [Fact]
    public void SetAssistSettings_CopiesTheList()
    {
        var assistant = new TouchAssistant(new FreeSetStage(LayoutText.Parse(Board)), UnitArea);
        var settings = new List<AssistMethod> { NO_SELECT.Create() };
        assistant.SetAssistSettings(settings);
        // Changes the caller's list after it was handed over. If the assistant kept that list, the
        // next touch would return (1,1) instead of null.
        settings[0] = NO_ASSIST.Create();
        Position? none = null;
        Assert.Null(assistant.GetAssistedPosition(1.5, 1.5, ref none));
        // Null clears the rules, and the touch gives its own cell again.
        assistant.SetAssistSettings(null);
        Assert.Same(Position.Get(1, 1), assistant.GetAssistedPosition(1.5, 1.5, ref none));
    }

    /// <summary>
    /// Splits "SNAP_IF_OPEN 1|NO_SELECT" at the bars into rules and each rule at the space into
    /// type and distance. A type that needs a distance but has none in the row throws from Create.
    /// The invariant culture keeps "0.4" readable on a machine that writes decimals with a comma.
    /// </summary>
    private static List<AssistMethod> ParseSettings(string settings) =>
        settings.Split('|').Select(item =>
        {
            string[] parts = item.Split(' ');
            AssistType type = Enum.Parse<AssistType>(parts[0]);
            return parts.Length == 1
                ? type.Create()
                : type.CreateWithRange(double.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
        }).ToList();

    /// <summary>
    /// Goes through Position.Get because the tests compare cells by reference.
    /// </summary>
    private static Position? ToPosition(int[]? cell) => cell is null ? null : Position.Get(cell[0], cell[1]);
}
