/*
 * Follows a game in GameInfo through its life: creation, start, pause, retry, end and resumption
 * after the process is restarted. GameInfo keeps the running state while the store keeps what
 * survives, so many tests compare the two. Time comes from a clock that the tests move by hand,
 * which makes playing times exact in milliseconds. GameInfo must be initialized with an adapter
 * before a game is created, and Restart repeats that step to load what was stored.
 */
using TessaroCore.Challenges;
using TessaroCore.Data;
using TessaroCore.Games;
using VarnokPuzzle.Board;
using VarnokPuzzle.Stages;

namespace TessaroCore.Tests.Games;

public sealed class GameInfoTests : CoreServicesTest
{
    private static MinedStage NewStage(int seed = 12345, double solveRate = 0.7) => new(StageSize.L14_6, seed, 0, solveRate);

    /// <summary>
    /// Removes pairs by always taking the first one on offer. The list is read again on each pass
    /// because a removal changes which pairs are free. The stage must still have a removable pair
    /// each time, and its Step grows by one per pair.
    /// </summary>
    private static void RemovePairs(MinedStage stage, int count)
    {
        for (var i = 0; i < count; i++)
        {
            Assert.True(stage.RemoveIfPossible(stage.RemovablePairs[0]));
        }
    }

    /// <summary>
    /// Acts out a new process: the store restarts, GameInfo forgets what it held in memory, and
    /// Initialize then loads from the store. The order matters, since without the reset the old
    /// objects could pass for resumed ones.
    /// </summary>
    private void Restart(bool isTestMode = false)
    {
        Store.SimulateRestart();
        GameInfo.ResetForTests();
        GameInfo.Initialize(NewAdapter(isTestMode));
    }

    [Fact]
    public void ANewGameHasFullAllowancesAndCountsUses()
    {
        GameInfo.Initialize(NewAdapter());
        GameInfo.CreateRandomGame(NewStage());

        Assert.Equal((3, 1, 1), (GameInfo.RemainHintCount, GameInfo.RemainStepbackCount, GameInfo.RemainCheckStuckCount));
        Assert.False(GameInfo.IsGameOver);
        Assert.False(GameInfo.IsChallengeGame);
        Assert.Equal(ChallengeType.Undefined, GameInfo.ChallengeType);
        Assert.Equal(Difficulty.Normal, GameInfo.Difficulty);

        GameInfo.UseStepback();
        Assert.False(GameInfo.CanUseStepbackCount);
        // The second use is not refused: the remaining count goes from 1 to 0 to -1. A caller has
        // to ask CanUseStepbackCount first if the limit is to hold.
        GameInfo.UseStepback();
        Assert.Equal(-1, GameInfo.RemainStepbackCount);
        GameInfo.UseHint();
        GameInfo.UseCheckStuck();
        Assert.Equal((2, 0), (GameInfo.RemainHintCount, GameInfo.RemainCheckStuckCount));
        Assert.False(GameInfo.CanUseCheckStuckCount);
    }

    [Fact]
    public void PlayingTimeContinuesAcrossPauses()
    {
        GameInfo.Initialize(NewAdapter());
        GameInfo.CreateRandomGame(NewStage());
        GameInfo.Start();
        Clock.Advance(TimeSpan.FromSeconds(10));
        GameInfo.PauseAndSave();
        Assert.False(GameInfo.IsGameRun);
        Clock.Advance(TimeSpan.FromMinutes(3));
        GameInfo.Start();
        Clock.Advance(TimeSpan.FromSeconds(5));

        // The 10 seconds before the pause and the 5 after it count, the 3 minutes between them do
        // not: 15 seconds, or 15,000 ms.
        Assert.Equal(15_000, GameInfo.PlayingTime);
        Assert.True(GameInfo.IsGameRun);
    }

    [Fact]
    public void StartAfterEndAndPauseBeforeStartDoNothing()
    {
        GameInfo.Initialize(NewAdapter());
        var stage = NewStage();
        GameInfo.CreateRandomGame(stage);
        // Creating a game already stores its board. This copy is taken before any pair is removed,
        // so a later write of the changed board would differ from it.
        var storedAtCreate = Store.Preferences[GameInfo.StageKey];
        RemovePairs(stage, 2);
        Clock.Advance(TimeSpan.FromSeconds(7));
        GameInfo.PauseAndSave();
        Assert.Equal("0", Store.Preferences[GameInfo.PlayingTimeKey]);
        // Nothing was stored: the board of the created game is still the one on record.
        Assert.Equal(storedAtCreate, Store.Preferences[GameInfo.StageKey]);

        // End works on a game that was never started. The Start after it must have no effect, so
        // the game stays over and its time stays 0.
        GameInfo.End();
        GameInfo.Start();
        Assert.False(GameInfo.IsGameRun);
        Assert.True(GameInfo.IsGameOver);
        Assert.Equal(0, GameInfo.PlayingTime);
    }

    [Fact]
    public void SuspendedGameResumesWithTheSameBoardTimeAndCounters()
    {
        GameInfo.Initialize(NewAdapter(isTestMode: false));
        var stage = NewStage();
        GameInfo.CreateChallengeGame(stage, ChallengeType.TodayPortrait, 740_000);
        RemovePairs(stage, 3);
        GameInfo.UseHint();
        GameInfo.UseCheckStuck();
        GameInfo.Start();
        Clock.Advance(TimeSpan.FromSeconds(15));
        // The pause is what stores the three removed pairs and the 15 seconds; the restart below
        // drops everything held only in memory.
        GameInfo.PauseAndSave();

        Restart();

        var resumed = GameInfo.Stage;
        Assert.NotNull(resumed);
        Assert.NotSame(stage, resumed);
        Assert.Equal((stage.StageSize, stage.Seed, stage.SolveRate, 3), (resumed.StageSize, resumed.Seed, resumed.SolveRate, resumed.Step));
        Assert.Equal(stage.GetRemovedPairs(), resumed.GetRemovedPairs());
        // Each cell is compared, because the seed and the number of steps could match while a pair
        // had been removed in the wrong place.
        for (var x = 0; x < StageSize.L14_6.GetWidth(); x++)
        {
            for (var y = 0; y < StageSize.L14_6.GetHeight(); y++)
            {
                Assert.Equal(stage[x, y], resumed[x, y]);
            }
        }
        Assert.Equal(15_000, GameInfo.PlayingTime);
        Assert.Equal((1, 0, 1), (GameInfo.UseHintCount, GameInfo.UseStepbackCount, GameInfo.UseCheckStuckCount));
        Assert.Equal((true, ChallengeType.TodayPortrait, 740_000), (GameInfo.IsChallengeGame, GameInfo.ChallengeType, GameInfo.ChallengeNumber));
        Assert.False(GameInfo.IsGameOver);
        // A resumed game stands still at 15,000 ms until Start is called; the 5 seconds after that
        // bring it to 20,000.
        Assert.False(GameInfo.IsGameRun);

        GameInfo.Start();
        Clock.Advance(TimeSpan.FromSeconds(5));
        Assert.Equal(20_000, GameInfo.PlayingTime);
    }

    [Fact]
    public void ANewGameReplacesTheStoredBoardBeforeItsFirstPause()
    {
        GameInfo.Initialize(NewAdapter(isTestMode: false));
        var earlier = NewStage(seed: 111);
        GameInfo.CreateRandomGame(earlier);
        RemovePairs(earlier, 2);
        GameInfo.Start();
        Clock.Advance(TimeSpan.FromSeconds(30));
        GameInfo.PauseAndSave();

        // At this point the store holds seed 111 with two steps and 30 seconds. Creating the next
        // game has to replace all of it at once, or the restart would bring back the old board or
        // the old time.
        GameInfo.CreateRandomGame(NewStage(seed: 222));
        // The process dies before the new game was ever paused.
        Restart();

        Assert.NotNull(GameInfo.Stage);
        Assert.Equal(222, GameInfo.Stage.Seed);
        Assert.Equal(0, GameInfo.Stage.Step);
        Assert.Equal(0, GameInfo.PlayingTime);
    }

    [Fact]
    public void AnUnreadableStoredStageResumesAsNoStage()
    {
        GameInfo.Initialize(NewAdapter(isTestMode: false));
        GameInfo.CreateRandomGame(NewStage());
        // The text is not valid JSON, so the stage cannot be read. Initialize must get through
        // that without an exception and leave the stage null.
        Store.SetPreferenceJson(GameInfo.StageKey, "{broken");

        Restart();

        Assert.Null(GameInfo.Stage);
        // IsGameOver is false although there is no stage, so it does not tell whether a stage
        // exists; Stage has to be checked for null.
        Assert.False(GameInfo.IsGameOver);
    }

    [Fact]
    public void ATestAdapterSkipsResuming()
    {
        GameInfo.Initialize(NewAdapter(isTestMode: false));
        GameInfo.CreateRandomGame(NewStage());
        GameInfo.Start();
        Clock.Advance(TimeSpan.FromSeconds(3));
        GameInfo.PauseAndSave();

        // The store holds a game that could be resumed, so the adapter's test mode alone accounts
        // for the empty result.
        Restart(isTestMode: true);
        Assert.Null(GameInfo.Stage);
        Assert.Equal(0, GameInfo.PlayingTime);
    }

    [Fact]
    public void RetryKeepsTheChallengeAndStartsCountersAndTimeOver()
    {
        GameInfo.Initialize(NewAdapter());
        var stage = NewStage();
        GameInfo.CreateChallengeGame(stage, ChallengeType.Today, 99);
        RemovePairs(stage, 2);
        GameInfo.UseHint();
        GameInfo.Start();
        Clock.Advance(TimeSpan.FromSeconds(9));

        // Reset works on the same stage object and takes it from step 2 back to 0. The challenge's
        // type and number stay, while the hint count and the time go back to 0 and the timer
        // stops.
        GameInfo.Reset();

        Assert.True(GameInfo.IsRetry);
        Assert.Same(stage, GameInfo.Stage);
        Assert.Equal(0, stage.Step);
        Assert.Equal((true, ChallengeType.Today, 99), (GameInfo.IsChallengeGame, GameInfo.ChallengeType, GameInfo.ChallengeNumber));
        Assert.Equal(0, GameInfo.UseHintCount);
        Assert.Equal(0, GameInfo.PlayingTime);
        Assert.False(GameInfo.IsGameRun);

        GameInfo.CreateRandomGame(NewStage());
        // The retry mark belongs to one game only: creating another clears it.
        Assert.False(GameInfo.IsRetry);
    }

    [Fact]
    public void DifficultyIsUnspecifiedWithoutAStage()
    {
        GameInfo.Initialize(NewAdapter());
        Assert.Equal(Difficulty.Unspecified, GameInfo.Difficulty);
        // With no game created, the state counts as over, so code that looks only at IsGameOver
        // does not take it for a game in play.
        Assert.True(GameInfo.IsGameOver);
    }

    [Fact]
    public void EveryKeyAGameWritesIsAmongItsStoredKeysAndEveryStoredKeyIsWritten()
    {
        // A store of the game's own, so that the keys found are the game's only.
        using var own = new TestStore();
        GameInfo.Initialize(new TestUserDataAdapter(own, isTestMode: false));
        var stage = NewStage();
        // The calls from here to the restart take a game through its counters, a pause, a retry
        // and the end, so that the keys written along the way are in the store for the comparison.
        GameInfo.CreateChallengeGame(stage, ChallengeType.Today, 99);
        GameInfo.UseHint();
        GameInfo.UseStepback();
        GameInfo.UseCheckStuck();
        GameInfo.Start();
        RemovePairs(stage, 1);
        GameInfo.PauseAndSave();
        GameInfo.Reset();
        GameInfo.Start();
        GameInfo.End();
        own.SimulateRestart();
        GameInfo.ResetForTests();
        GameInfo.Initialize(new TestUserDataAdapter(own, isTestMode: false));
        // The values do not matter. The properties are read so that any key stored on reading is
        // present too.
        _ = (GameInfo.RemainHintCount, GameInfo.RemainStepbackCount, GameInfo.RemainCheckStuckCount, GameInfo.IsCodedStage);

        // Equality works both ways: a key written but not listed fails, and so does one listed but
        // never written. Both sides are sorted because the order of keys carries no meaning.
        Assert.Equal(GameInfo.StoredKeys.Order(StringComparer.Ordinal), own.Preferences.Keys.Order(StringComparer.Ordinal));
    }
}
