/*
 * Tests how PaiDisplayManager hands out a fixed pool of tile views to the cells of a stage and
 * takes them back. The provider is a fake whose log records each call; a test notes Log.Count as a
 * mark, acts, and compares the calls made since. The test framework creates the class anew for
 * each test, so pool, log and selection start fresh. AssertInvariants ties stage, assigned views
 * and free lists together after a change. Boards are mined stages, small written layouts, or a
 * FakeStage whose pairs and history can be chosen freely.
 */
using TessaroCore.Game;
using VarnokPuzzle.Board;
using VarnokPuzzle.Stages;

namespace TessaroCore.Tests.Game;

public sealed class PaiDisplayManagerTests
{
    /// <summary>
    /// With four views for each of 34 kinds this is 136, exactly the number of cells on a 17 x 8
    /// board.
    /// </summary>
    private const int PoolSize = 34 * PaiDisplayManager.PaiControllersPerKind;

    private readonly FakePaiControllerProvider _provider = new();
    private readonly PaiDisplayManager _manager;

    public PaiDisplayManagerTests()
    {
        _manager = new PaiDisplayManager(_provider);
    }

    /// <summary>
    /// Creation order fixes the ids other tests rely on: 0 to 3 are the M1 views, 4 to 7 the M2
    /// views.
    /// </summary>
    [Fact]
    public void ConstructionMakesFourViewsPerKindInKindOrder()
    {
        Assert.Equal(PoolSize, _provider.Created.Count);
        var expected = Pais.ValuesWithoutNull.SelectMany(pai => Enumerable.Repeat(pai, 4)).ToArray();
        Assert.Equal(expected, _provider.Created.Select(view => view.Pai).ToArray());
        Assert.Same(_provider.Created[0], _manager.GetFreePaiControllers(Pai.M1)[0]);
        Assert.Throws<NullReferenceException>(() => new PaiDisplayManager(null!));
    }

    [Fact]
    public void SetStageOfAPlayedStageMapsEveryInitialCellAndHidesTheRemovedOnes()
    {
        var stage = new MinedStage(StageSize.L17_8, 20261227, 0);
        // Leaves a removal history, so that SetStage has to place tiles which are no longer on the
        // board.
        RemoveSomePairs(stage, 12);
        Assert.NotEmpty(stage.GetRemovedPairs());

        var mark = _provider.Log.Count;
        _manager.SetStage(stage);

        var calls = _provider.Since(mark);
        // The size has to be announced before any view is placed, and only once.
        Assert.Equal("SetStageSize L17_8", calls[0]);
        Assert.Single(calls, call => call.StartsWith("SetStageSize", StringComparison.Ordinal));
        AssertInvariants(stage);
        // Every view is on the board of a full-size stage, so every free list is empty.
        Assert.All(Pais.ValuesWithoutNull, pai => Assert.Empty(_manager.GetFreePaiControllers(pai)));
    }

    [Fact]
    public void SetStageAssignsRemainingCellsInPairOrderThenRemovedCellsHidden()
    {
        var stage = new FreeSetStage(Layout(
            "M1 M1 M2 M2",
            "M3 M3 M4 M4",
            "M1 M1 M2 M2",
            "M3 M3 M4 M4"));
        // The M2 pair at the right end of the top row.
        var removed = PaiPair.Get(Position.Get(2, 0), Position.Get(3, 0));
        Assert.True(stage.RemoveIfPossible(removed));

        _manager.SetStage(stage);

        // Distinct keeps the first mention of a cell, since tiles of one kind can be named by
        // several pairs. The removed cells come last, which makes the expected order complete: 14
        // remaining cells and then 2 hidden ones.
        var expectedOrder = stage.RemainedPairs.SelectMany(pair => pair.GetPositions()).Distinct()
            .Concat(removed.GetPositions()).ToArray();
        var assigned = _manager.GetAssignedPaiControllers();
        Assert.Equal(expectedOrder, assigned.Select(entry => entry.Key).ToArray());
        var hidden = assigned.Where(entry => !((FakePaiController)entry.Value).IsVisible).Select(entry => entry.Key);
        Assert.Equal(removed.GetPositions(), hidden.ToArray());
        AssertInvariants(stage);
    }

    [Fact]
    public void StepBackOnAClearedStageShowsTilesWithoutReassigningViews()
    {
        var stage = new FreeSetStage(Layout(
            "M1 M1 M2 M2",
            "M3 M3 M4 M4",
            "M1 M1 M2 M2",
            "M3 M3 M4 M4"));
        // Each row consists of two matching neighbours on the left and two on the right, so two
        // removals a row clear the board in eight steps.
        for (var y = 0; y < 4; y++)
        {
            Assert.True(stage.RemoveIfPossible(PaiPair.Get(Position.Get(0, y), Position.Get(1, y))));
            Assert.True(stage.RemoveIfPossible(PaiPair.Get(Position.Get(2, y), Position.Get(3, y))));
        }
        Assert.True(stage.IsCleared);

        _manager.SetStage(stage);
        AssertInvariants(stage);
        // Even on a cleared stage the 16 cells get views, hidden ones, so that stepping back needs
        // only to show them.
        Assert.Equal(16, _manager.GetAssignedPaiControllers().Count);
        Assert.All(_manager.GetAssignedPaiControllers(), entry => Assert.False(((FakePaiController)entry.Value).IsVisible));

        var before = _manager.GetAssignedPaiControllers();
        // StepBack returns the pair it restores, the latest removal first: here (2,3) with (3,3),
        // then (0,3) with (1,3).
        var pairs = new[] { stage.StepBack()!, stage.StepBack()! };
        var mark = _provider.Log.Count;
        _manager.ShowPairs(pairs);

        Assert.Equal(before, _manager.GetAssignedPaiControllers());
        // Set or Unset in the log would mean that a view was moved to another cell or returned to
        // the pool.
        Assert.DoesNotContain(_provider.Since(mark), call => call.Contains("Set ", StringComparison.Ordinal) || call.EndsWith("Unset", StringComparison.Ordinal));
        AssertInvariants(stage);
        // Each shown tile loses its colour before it appears, pair by pair and cell by cell.
        var expected = pairs.SelectMany(pair => pair.GetPositions())
            .SelectMany(position => new[] { IdAt(position) + " ClearAllHighLight", IdAt(position) + " Show" });
        Assert.Equal(expected, _provider.Since(mark));
    }

    /// <summary>
    /// Stage and display are changed by separate calls, and the invariants hold only once both are
    /// done. Removal keeps the view bound to its cell, which is why the assignment before and after
    /// is the same and no view is created.
    /// </summary>
    [Fact]
    public void RemovingAndShowingChangeVisibilityOnly()
    {
        var stage = new MinedStage(StageSize.L14_6, 5, 0);
        _manager.SetStage(stage);
        var before = _manager.GetAssignedPaiControllers();

        var pair = stage.RemovablePairs[0];
        Assert.True(stage.RemoveIfPossible(pair));
        _manager.RemovePair(pair);
        AssertInvariants(stage);

        Assert.Same(pair, stage.StepBack());
        _manager.ShowPair(pair);
        AssertInvariants(stage);
        Assert.Equal(before, _manager.GetAssignedPaiControllers());
        Assert.Equal(PoolSize, _provider.Created.Count);
    }

    [Fact]
    public void ASecondSetStageTakesTheViewsThatWereFreeLongest()
    {
        // Every kind occurs twice, so each stage uses two of the four views of a kind.
        var stage = new FreeSetStage(Layout("M1 M2", "M1 M2"));
        _manager.SetStage(stage);
        // Copies the ids out, so the first assignment can still be compared after the second
        // showing has replaced it.
        var first = _manager.GetAssignedPaiControllers().ToDictionary(entry => entry.Key, entry => ((FakePaiController)entry.Value).Id);
        Assert.Equal(new[] { 0, 1, 4, 5 }, first.Values.Order().ToArray());

        // For M1 the free list is 2, 3 after the first showing. The second showing first returns 0
        // and 1 to the back, giving 2, 3, 0, 1, and then takes 2 and 3 from the front.
        _manager.SetStage(stage);
        var second = _manager.GetAssignedPaiControllers().ToDictionary(entry => entry.Key, entry => ((FakePaiController)entry.Value).Id);
        Assert.Equal(new[] { 2, 3, 6, 7 }, second.Values.Order().ToArray());
        // The views of the first showing went to the back of their lists, in the order they were handed out.
        Assert.Equal(new[] { 0, 1 }, _manager.GetFreePaiControllers(Pai.M1).Cast<FakePaiController>().Select(view => view.Id).ToArray());
        // A view back in the pool must have lost its cell.
        Assert.All(first.Values, id => Assert.Null(_provider.Created[id].Position));
        AssertInvariants(stage);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(987654321)]
    public void RotateTurnsEachViewByTheStageGeneratorsDrawInCreationOrder(int seed)
    {
        _manager.SetStage(new FreeSetStage(Layout("M1 M2", "M1 M2")));

        _manager.Rotate(seed);

        // The stage generator's algorithm is the one of the framework's seeded Random.
        var reference = new Random(seed);
        // One draw is made for every view of the pool, on the board or not, and a 0 turns the
        // view. Drawing only for the views on the board would give later views other turns for the
        // same seed.
        var expected = Enumerable.Range(0, PoolSize).Select(_ => reference.Next(2) == 0).ToArray();
        Assert.Equal(expected, _provider.Created.Select(view => view.IsRotate).ToArray());
        // Guards the point above: some free views must be turned as well.
        Assert.Contains(_provider.Created, view => view.Position is null && view.IsRotate);

        _manager.ClearRotate();
        Assert.All(_provider.Created, view => Assert.False(view.IsRotate));
    }

    /// <summary>
    /// Turns belong to views, not to cells. The second showing uses views 2, 3, 6 and 7 instead of
    /// 0, 1, 4 and 5, so the same seed gives the same views their turns but another picture on the
    /// board. The last assertion needs a seed, such as 3, for which the two pictures differ.
    /// </summary>
    [Fact]
    public void TheSameSeedTurnsTheSameViewsButOtherCellsAfterThePoolMovedOn()
    {
        var stage = new FreeSetStage(Layout("M1 M2", "M1 M2"));
        const int seed = 3;
        _manager.SetStage(stage);
        _manager.Rotate(seed);
        var firstTurns = _provider.Created.Select(view => view.IsRotate).ToArray();
        var firstCells = TurnedCells();

        _manager.SetStage(stage);
        _manager.Rotate(seed);

        Assert.Equal(firstTurns, _provider.Created.Select(view => view.IsRotate).ToArray());
        Assert.NotEqual(firstCells, TurnedCells());
    }

    [Fact]
    public void SelectSwitchesTheNewTileOnBeforeTheOldOneOff()
    {
        var (a, b) = ShowSmallStage();

        var mark = _provider.Log.Count;
        _manager.Select(a);
        Assert.Equal(new[] { IdAt(a) + " On SELECTED" }, _provider.Since(mark));
        Assert.Same(a, _manager.SelectedPosition);
        Assert.True(_manager.HasSelectedPosition);

        mark = _provider.Log.Count;
        // Selecting the selected cell again is no change and must not reach the view.
        _manager.Select(a);
        Assert.Empty(_provider.Since(mark));

        mark = _provider.Log.Count;
        // The exact order matters: the new tile lights up before the old one goes dark.
        _manager.Select(b);
        Assert.Equal(new[] { IdAt(b) + " On SELECTED", IdAt(a) + " Off SELECTED" }, _provider.Since(mark));

        mark = _provider.Log.Count;
        _manager.Select(null);
        Assert.Equal(new[] { IdAt(b) + " Off SELECTED" }, _provider.Since(mark));
        Assert.False(_manager.HasSelectedPosition);

        mark = _provider.Log.Count;
        _manager.Select(null);
        Assert.Empty(_provider.Since(mark));
    }

    /// <summary>
    /// The layout is 2 x 2, so (3,3) has no view.
    /// </summary>
    [Fact]
    public void CellsWithoutAViewFailAndChangeNothing()
    {
        var (a, _) = ShowSmallStage();
        _manager.Select(a);
        var outside = Position.Get(3, 3);
        var mark = _provider.Log.Count;

        Assert.Throws<KeyNotFoundException>(() => _manager.Select(outside));
        // One cell is valid and the other is not, yet nothing is logged for the valid one: all
        // cells have to be looked up before the first view is touched.
        Assert.Throws<KeyNotFoundException>(() => _manager.RemovePair(new[] { a, outside }));
        Assert.Throws<KeyNotFoundException>(() => _manager.ShowPair(PaiPair.Get(a, outside)));
        Assert.Throws<KeyNotFoundException>(() => _manager.SetHighLight(HighLightType.HINTS, new[] { outside }));

        Assert.Empty(_provider.Since(mark));
        Assert.Same(a, _manager.SelectedPosition);
    }

    [Fact]
    public void RemovingThePairOfTheSelectedTileForgetsTheSelectionAndClearsItsColour()
    {
        var (a, b) = ShowSmallStage();
        _manager.Select(a);

        var mark = _provider.Log.Count;
        _manager.RemovePair(PaiPair.Get(a, b));

        // The log holds no separate Off SELECTED, because ClearAllHighLight already takes the
        // colour off the tile being removed.
        Assert.Null(_manager.SelectedPosition);
        var expected = PaiPair.Get(a, b).GetPositions()
            .SelectMany(position => new[] { IdAt(position) + " ClearAllHighLight", IdAt(position) + " Remove" });
        Assert.Equal(expected, _provider.Since(mark));
    }

    /// <summary>
    /// Here the selected tile is not part of the pair, so nothing else would clear its colour: both
    /// RemovePair and ShowPair must switch it off themselves.
    /// </summary>
    [Fact]
    public void ASelectedTileLeftOnTheBoardIsSwitchedOffWhenTheSelectionIsForgotten()
    {
        var (a, b) = ShowSmallStage();
        var c = Position.Get(0, 1);
        var d = Position.Get(1, 1);

        _manager.Select(c);
        var mark = _provider.Log.Count;
        _manager.RemovePair(PaiPair.Get(a, b));
        Assert.Contains(IdAt(c) + " Off SELECTED", _provider.Since(mark));
        Assert.Null(_manager.SelectedPosition);

        _manager.Select(d);
        mark = _provider.Log.Count;
        _manager.ShowPair(PaiPair.Get(a, b));
        // When a pair is shown, the selection goes off before the first tile appears, hence index
        // 0.
        Assert.Equal(IdAt(d) + " Off SELECTED", _provider.Since(mark)[0]);
        Assert.Null(_manager.SelectedPosition);
        Assert.Equal(HighLightType.NONE, View(d).HighLightType);
    }

    [Fact]
    public void HideHintsSwitchesOffOnlyHintedTilesHiddenOnesIncluded()
    {
        var (a, b) = ShowSmallStage();
        var c = Position.Get(0, 1);
        var d = Position.Get(1, 1);
        _manager.ShowHints(new[] { PaiPair.Get(a, b) });
        _manager.ShowSolutionSample(PaiPair.Get(c, d));
        // The hint bits outlive the removal: the view only loses its colour.
        _manager.RemovePair(PaiPair.Get(a, b));
        // Selected only now, since RemovePair would have dropped an earlier selection.
        _manager.Select(c);

        var mark = _provider.Log.Count;
        // Every view trivially contains all bits of an empty mask, so NONE needs to be treated as
        // nothing to clear instead of matching the whole board.
        _manager.ClearHighLight(HighLightType.NONE);
        Assert.Empty(_provider.Since(mark));

        _manager.HideHints();
        // Sorted on both counts of calls, as the order in which the views are visited is not part
        // of the check. The removed tiles are still assigned, so their hints are switched off too.
        Assert.Equal(new[] { IdAt(a) + " Off HINTS", IdAt(b) + " Off HINTS" }, _provider.Since(mark).Order().ToArray());
        Assert.Equal(HighLightType.SELECTED | HighLightType.SAMPLE, View(c).HighLightType);

        mark = _provider.Log.Count;
        _manager.HideSolutionSample();
        Assert.Equal(new[] { IdAt(c) + " Off SAMPLE", IdAt(d) + " Off SAMPLE" }, _provider.Since(mark).Order().ToArray());
        Assert.Equal(HighLightType.SELECTED, View(c).HighLightType);
    }

    [Fact]
    public void SetHighLightFollowsTheGivenCellsAndClearHighLightNeedsEveryBit()
    {
        var (a, b) = ShowSmallStage();

        var mark = _provider.Log.Count;
        // A cell given twice is switched on twice; repeats are passed through.
        _manager.SetHighLight(HighLightType.HINTS, new[] { a, b, a });
        Assert.Equal(new[] { IdAt(a) + " On HINTS", IdAt(b) + " On HINTS", IdAt(a) + " On HINTS" }, _provider.Since(mark));

        _manager.SetHighLight(HighLightType.SAMPLE, new[] { a });
        mark = _provider.Log.Count;
        // A view must carry both bits to be touched. Tile a has HINTS and SAMPLE and loses both in
        // one call, while b, with HINTS alone, keeps it.
        _manager.ClearHighLight(HighLightType.HINTS | HighLightType.SAMPLE);
        Assert.Equal(new[] { IdAt(a) + " Off HINTS, SAMPLE" }, _provider.Since(mark));
        Assert.Equal(HighLightType.HINTS, View(b).HighLightType);
    }

    [Fact]
    public void ClearReturnsEveryViewAndForgetsTheSelection()
    {
        var (a, _) = ShowSmallStage();
        _manager.Select(a);

        _manager.Clear();

        Assert.Null(_manager.SelectedPosition);
        Assert.Empty(_manager.GetAssignedPaiControllers());
        Assert.All(_provider.Created, view => Assert.Null(view.Position));
        // Four free views of each kind mean that the whole pool is back.
        Assert.All(Pais.ValuesWithoutNull, pai => Assert.Equal(4, _manager.GetFreePaiControllers(pai).Count));
    }

    [Fact]
    public void AStageWhoseHistoryNamesABoardCellLosesNoView()
    {
        var pair = PaiPair.Get(Position.Get(0, 0), Position.Get(1, 0));

        // The same pair is listed as remaining and as removed, so its two cells come up twice.
        // Each must keep one view, which ends hidden; a second one taken for the same cell would
        // drop out of the count: 134 free + 2 assigned = 136.
        _manager.SetStage(new FakeStage([pair], [pair]));

        var assigned = _manager.GetAssignedPaiControllers();
        Assert.Equal(2, assigned.Count);
        Assert.All(assigned, entry => Assert.False(((FakePaiController)entry.Value).IsVisible));
        var free = Pais.ValuesWithoutNull.Sum(pai => _manager.GetFreePaiControllers(pai).Count);
        Assert.Equal(PoolSize, free + assigned.Count);
    }

    [Fact]
    public void AStageAskingForAFifthViewOfAKindFails()
    {
        // Three pairs are six M1 cells, but there are four M1 views. Rows 0 and 1 use them up, so
        // the first cell of row 2, (0,2), fails.
        var pairs = Enumerable.Range(0, 3).Select(y => PaiPair.Get(Position.Get(0, y), Position.Get(1, y))).ToArray();

        var failure = Assert.Throws<InvalidOperationException>(() => _manager.SetStage(new FakeStage(pairs, [])));
        Assert.Equal("no free view of M1 for ( 0 , 2 ).", failure.Message);

        // A failed showing is no lasting harm: the next stage starts from a full pool.
        _manager.SetStage(new FakeStage(pairs[..2], []));
        Assert.Equal(4, _manager.GetAssignedPaiControllers().Count);
        Assert.Equal(PoolSize, Pais.ValuesWithoutNull.Sum(pai => _manager.GetFreePaiControllers(pai).Count) + 4);
    }

    /// <summary>
    /// Shows a 2 x 2 board and returns its upper row, the M1 pair. The M2 pair lies below at (0,1)
    /// and (1,1), which some tests use as c and d.
    /// </summary>
    private (Position A, Position B) ShowSmallStage()
    {
        _manager.SetStage(new FreeSetStage(Layout("M1 M1", "M2 M2")));
        return (Position.Get(0, 0), Position.Get(1, 0));
    }

    /// <summary>
    /// Searches the assigned views, hidden ones included, and throws if the cell has none.
    /// </summary>
    private FakePaiController View(Position position) =>
        (FakePaiController)_manager.GetAssignedPaiControllers().Single(entry => entry.Key == position).Value;

    private int IdAt(Position position) => View(position).Id;

    /// <summary>
    /// Sorted by cell, so that two showings can be compared although different views cover the
    /// cells.
    /// </summary>
    private Position[] TurnedCells() =>
        _provider.Created.Where(view => view.IsRotate && view.Position is not null).Select(view => view.Position!).OrderBy(p => p.Index).ToArray();

    /// <summary>
    /// Call it when stage and display are in step. It checks that exactly the cells with an initial
    /// tile have a view of the right kind, that a view is visible only while the stage still has
    /// its tile, and that each view of the pool is in one place.
    /// </summary>
    private void AssertInvariants(IStage stage)
    {
        Assert.Equal(PoolSize, _provider.Created.Count);
        var assigned = _manager.GetAssignedPaiControllers();
        var width = stage.StageSize.GetWidth();
        var height = stage.StageSize.GetHeight();
        var initialCells = new List<Position>();
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                if (stage.GetInitialPai(Position.Get(x, y)) != Pai.NULL)
                {
                    initialCells.Add(Position.Get(x, y));
                }
            }
        }
        // Both sides are sorted because the manager lists cells in pair order, not row by row.
        Assert.Equal(initialCells.OrderBy(p => p.Index), assigned.Select(entry => entry.Key).OrderBy(p => p.Index));
        foreach (var (position, paiController) in assigned)
        {
            var view = (FakePaiController)paiController;
            Assert.Equal(stage.GetInitialPai(position), view.Pai);
            Assert.Same(position, view.Position);
            Assert.Equal(stage[position] != Pai.NULL, view.IsVisible);
        }

        var free = Pais.ValuesWithoutNull.SelectMany(pai =>
        {
            var list = _manager.GetFreePaiControllers(pai);
            Assert.All(list, view => Assert.Equal(pai, view.Pai));
            return list;
        }).Cast<FakePaiController>().ToArray();
        Assert.All(free, view => Assert.Null(view.Position));
        // Comparing the sorted ids of free and assigned views with 0 to 135 catches a lost view as
        // well as one that is in two places.
        var everywhere = free.Concat(assigned.Select(entry => (FakePaiController)entry.Value)).Select(view => view.Id).Order();
        Assert.Equal(Enumerable.Range(0, PoolSize), everywhere);
    }

    private static void RemoveSomePairs(StageBase stage, int count)
    {
        for (var i = 0; i < count && stage.RemovablePairs.Count > 0; i++)
        {
            // The list is read anew in each round, as a removal changes which pairs are open; the
            // loop ends early if none is left.
            Assert.True(stage.RemoveIfPossible(stage.RemovablePairs[0]));
        }
    }

    // Rows of space-separated kind names, top row first.
    private static Pai[,] Layout(params string[] rows)
    {
        var cells = rows.Select(row => row.Split(' ', StringSplitOptions.RemoveEmptyEntries)).ToArray();
        // The first index is the column and the second the row, and the width comes from the first
        // row, so a longer row further down would run out of range.
        var layout = new Pai[cells[0].Length, cells.Length];
        for (var y = 0; y < cells.Length; y++)
        {
            for (var x = 0; x < cells[y].Length; x++)
            {
                layout[x, y] = Enum.Parse<Pai>(cells[y][x]);
            }
        }
        return layout;
    }

    /// <summary>A board of M1 tiles on the cells of the given pairs, with a removal history of its own.</summary>
    private sealed class FakeStage(PaiPair[] remained, PaiPair[] removed) : IStage
    {
        public StageSize StageSize => StageSize.L4_4;

        public bool IsCleared => false;

        public bool IsDeadlocked => false;

        /// <summary>
        /// An empty history means that nothing has been removed.
        /// </summary>
        public bool IsInitialState => removed.Length == 0;

        public IReadOnlyList<PaiPair> RemovablePairs => remained;

        public Pai this[int x, int y] => this[Position.Get(x, y)];

        /// <summary>
        /// Only remaining pairs count here, while GetInitialPai also covers removed ones; a cell in
        /// neither is empty.
        /// </summary>
        public Pai this[Position position] => remained.Any(pair => pair.Contains(position)) ? Pai.M1 : Pai.NULL;

        public IReadOnlyList<PaiPair> RemainedPairs => remained;

        /// <summary>
        /// Members that throw make a test fail if showing a stage ever starts to use them.
        /// </summary>
        public IReadOnlyList<Position> OpenPositions => throw new NotSupportedException();

        public Task<(bool IsSolvable, PaiPair[]? Route)> IsPresentSolvableAsync(int timeOut) => throw new NotSupportedException();

        public PaiPair[] GetRemovedPairs() => removed;

        public bool RemoveIfPossible(PaiPair pair) => throw new NotSupportedException();

        public bool Remove(PaiPair pair) => throw new NotSupportedException();

        public PaiPair? StepBack() => throw new NotSupportedException();

        public Pai GetInitialPai(Position position) =>
            remained.Concat(removed).Any(pair => pair.Contains(position)) ? Pai.M1 : Pai.NULL;

        public IReadOnlyList<Position> GetSampleRemoveRoute(PaiPair pair) => throw new NotSupportedException();
    }
}
