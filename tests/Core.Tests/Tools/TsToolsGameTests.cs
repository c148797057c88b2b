/*
 * Checks the play restrictions and the step back to a clearable board against real records,
 * settings and stages. The restriction tests fill Record or advance the clock, then switch
 * settings on and off around the same totals. The step-back tests register a stage through
 * GameInfo.CreateRandomGame, because GetStepbackPairs4SolvableState takes no stage and works on
 * the current game. It returns the undone pairs, and the stage itself shows the undoing.
 */
using TessaroCore.Data;
using TessaroCore.Games;
using TessaroCore.Options;
using TessaroCore.Records;
using TessaroCore.Timing;
using TessaroCore.Tools;
using VarnokPuzzle.Board;
using VarnokPuzzle.Stages;

namespace TessaroCore.Tests.Tools;

public sealed class TsToolsGameTests : CoreServicesTest
{
    [Fact]
    public async Task PlayCountLimitIsInclusive()
    {
        await InitializeRecordsAsync();
        PlayTimer.Initialize(NewAdapter());
        Settings.IsUsePlayCountRestriction = true;
        // Nine plays stay below the limit and the tenth reaches it. The tenth uses another size
        // and difficulty, so the count has to span them all.
        for (var i = 0; i < 9; i++)
        {
            await Record.AddFailRecordAsync(StageSize.L14_6, Difficulty.Easy, 1);
        }
        Assert.False(TsTools.IsInPlayRestriction());
        await Record.AddFailRecordAsync(StageSize.P8_10, Difficulty.Normal, 1);
        Assert.True(TsTools.IsInPlayRestriction());

        Settings.IsUsePlayCountRestriction = false;
        // The ten plays are still recorded; only the switch lifts the restriction.
        Assert.False(TsTools.IsInPlayRestriction());
    }

    [Fact]
    public async Task ClearAndTimeLimitsApplyWhenOn()
    {
        await InitializeRecordsAsync();
        PlayTimer.Initialize(NewAdapter());
        Settings.ClearCountRestrictionLimit = 2;
        await Record.AddClearRecordAsync(StageSize.L14_6, Difficulty.Easy, 1);
        await Record.AddClearRecordAsync(StageSize.L14_6, Difficulty.Easy, 1);
        // Two clears already meet the limit of 2, but a limit has no effect while its switch is
        // off.
        Assert.False(TsTools.IsInPlayRestriction());
        Settings.IsUseClearCountRestriction = true;
        Assert.True(TsTools.IsInPlayRestriction());

        Settings.IsUseClearCountRestriction = false;
        Settings.IsUsePlayTimeRestriction = true;
        Settings.PlayTimeRestrictionLimit = 1;
        Assert.False(TsTools.IsInPlayRestriction());
        Clock.Advance(TimeSpan.FromSeconds(5));
        // With the five seconds above, this makes 65 seconds in steps of one timer interval,
        // enough to pass the limit of one minute.
        for (var i = 0; i < 12; i++)
        {
            Clock.Advance(TimeSpan.FromSeconds(5));
        }
        Assert.True(TsTools.IsInPlayRestriction());
    }

    [Fact]
    public async Task StepBackOnASolvableBoardUndoesNothing()
    {
        GameInfo.Initialize(NewAdapter());
        var stage = new MinedStage(StageSize.L4_4, FindSeed(solvable: true), 0);
        // Establishes that the board can be cleared before the step back is asked about it.
        Assert.True(await stage.SearchSolveRateAsync(null, 0, false));
        GameInfo.CreateRandomGame(stage);

        var pairs = await TsTools.GetStepbackPairs4SolvableState().WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Empty(pairs);
        Assert.True(stage.IsInitialState);
    }

    [Fact]
    public async Task StepBackStopsAtTheFirstBoardWhenNothingCanBeCleared()
    {
        GameInfo.Initialize(NewAdapter());
        // Rated as never clearable: no board of its history can be cleared, the first included.
        var stage = new MinedStage(StageSize.L4_4, FindSeed(solvable: true), 0, 0.0);
        GameInfo.CreateRandomGame(stage);
        var removed = new List<PaiPair>();
        // The removable pairs change with each removal, so the first is read afresh. FindSeed
        // skips boards without a removable pair, so at least one pair is removed here.
        while (removed.Count < 2 && stage.RemovablePairs.Count > 0)
        {
            var pair = stage.RemovablePairs[0];
            Assert.True(stage.RemoveIfPossible(pair));
            removed.Add(pair);
        }

        // The time limit turns a search that never ends into a failed test.
        var pairs = await TsTools.GetStepbackPairs4SolvableState().WaitAsync(TimeSpan.FromSeconds(30));

        // Undoing starts with the latest removal: pairs removed as A, B are expected back as B, A.
        removed.Reverse();
        Assert.Equal(removed, pairs);
        Assert.True(stage.IsInitialState);
    }

    // A 4x4 layout is searched in a moment; seeds are tried until one of the wanted kind shows up.
    private static int FindSeed(bool solvable)
    {
        // Trying seeds in a fixed order from 1 gives the same stage on every run. The search is
        // waited for synchronously because the callers need a plain number.
        for (var seed = 1; seed < 500; seed++)
        {
            var stage = new MinedStage(StageSize.L4_4, seed, 0);
            if (stage.RemovablePairs.Count == 0)
            {
                continue;
            }
            if (stage.SearchSolveRateAsync(null, 0, false).GetAwaiter().GetResult() == solvable)
            {
                return seed;
            }
        }
        throw new InvalidOperationException("no seed found");
    }
}
