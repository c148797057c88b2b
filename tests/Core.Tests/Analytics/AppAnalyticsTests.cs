using TessaroCore.Analytics;
using TessaroCore.Awards;
using TessaroCore.Data;
using TessaroCore.Games;
using TessaroCore.Options;
using TessaroCore.Timing;
using VarnokPuzzle.Board;
using VarnokPuzzle.Stages;

namespace TessaroCore.Tests.Analytics;

public sealed class AppAnalyticsTests : CoreServicesTest
{
    private (string Name, IDictionary<string, object?>? Parameters) Single()
    {
        var sent = Assert.Single(Analyzer.Events);
        Analyzer.Events.Clear();
        return sent;
    }

    private static void AssertParameters(IDictionary<string, object?>? parameters, params (string Key, object? Value)[] expected)
    {
        Assert.NotNull(parameters);
        Assert.Equal(expected.Select(e => e.Key), parameters.Keys);
        foreach (var (key, value) in expected)
        {
            Assert.Equal(value?.GetType(), parameters[key]?.GetType());
            Assert.Equal(value, parameters[key]);
        }
    }

    [Fact]
    public void EventsWithoutAGameHaveTheirNamesParameterOrderAndTypes()
    {
        AppAnalytics.ServerMaintenance();
        var sent = Single();
        Assert.Equal("ServerMaintenance", sent.Name);
        Assert.Null(sent.Parameters);

        AppAnalytics.TutorialStart();
        sent = Single();
        Assert.Equal("TutorialStart", sent.Name);
        Assert.Null(sent.Parameters);

        AppAnalytics.TutorialEnd(true, 40);
        sent = Single();
        Assert.Equal("TutorialEnd", sent.Name);
        AssertParameters(sent.Parameters, ("IsComplete", true), ("ElapsedSeconds", 40));

        AppAnalytics.TutorialSkip("Step3", 20);
        sent = Single();
        Assert.Equal("TutorialSkip", sent.Name);
        AssertParameters(sent.Parameters, ("SceneName", "Step3"), ("ElapsedSeconds", 20));

        AppAnalytics.ChallengePlayerReset(1234);
        sent = Single();
        Assert.Equal("ChallengePlayerReset", sent.Name);
        AssertParameters(sent.Parameters, ("PlayerId", "1234"));

        AppAnalytics.NetworkAccessError(77);
        sent = Single();
        Assert.Equal("NetworkAccessError", sent.Name);
        AssertParameters(sent.Parameters, ("PlayerId", 77));

        AppAnalytics.RequestRateAndReview("Never");
        sent = Single();
        Assert.Equal("RequestRateAndReview", sent.Name);
        AssertParameters(sent.Parameters, ("Result", "Never"));

        AppAnalytics.ShowAward(AwardType.FreePlay_MaxStreak);
        sent = Single();
        Assert.Equal("ShowAward", sent.Name);
        AssertParameters(sent.Parameters, ("AwardType", AwardType.FreePlay_MaxStreak));

        AppAnalytics.PaiDisplayManagerException(5, "bad");
        sent = Single();
        Assert.Equal("PaiDisplayManagerException", sent.Name);
        AssertParameters(sent.Parameters, ("PlayerId", 5), ("Message", "bad"));

        AppAnalytics.BackupData("restore", false);
        sent = Single();
        Assert.Equal("BackupData", sent.Name);
        AssertParameters(sent.Parameters, ("action", "restore"), ("result", false));

        AppAnalytics.FatalError(null);
        sent = Single();
        Assert.Equal("FatalError", sent.Name);
        AssertParameters(sent.Parameters, ("Message", null));
    }

    [Fact]
    public void GameEventsCarryTheCurrentGame()
    {
        GameInfo.Initialize(NewAdapter());
        var stage = new MinedStage(StageSize.L14_6, 4242, 0, 0.5);
        GameInfo.CreateRandomGame(stage);
        for (var i = 0; i < 17; i++)
        {
            Assert.True(stage.RemoveIfPossible(stage.RemovablePairs[0]));
        }
        GameInfo.UseHint();
        GameInfo.UseCheckStuck();
        Settings.SelectedPaiImageSet = PaiImageSet.WildGinger;
        Settings.SelectedRandomSelectType = RandomSelectType.NewGame;
        GameInfo.Start();
        Clock.Advance(TimeSpan.FromMilliseconds(119_999));

        AppAnalytics.GameResult(null);
        var sent = Single();
        Assert.Equal("GameResult", sent.Name);
        AssertParameters(sent.Parameters,
            ("StageSize", StageSize.L14_6), ("Difficulty", Difficulty.Difficult), ("IsCleared", false), ("PlayingTime", 60L),
            ("UseHintCount", 1), ("UseStepbackCount", 0), ("UseCheckSolvableCount", 1),
            ("SelectedPaiImageSet", PaiImageSet.WildGinger), ("SelectedRandomSelectType", RandomSelectType.NewGame));

        AppAnalytics.GameResult("TutorialResult");
        Assert.Equal("TutorialResult", Single().Name);

        // 17 of 42 pairs removed: 40.5 percent, cut to 40.
        AppAnalytics.UseCheckStuck(true, false);
        sent = Single();
        Assert.Equal("UseCheckStuck", sent.Name);
        AssertParameters(sent.Parameters,
            ("StageSize", StageSize.L14_6), ("Difficulty", Difficulty.Difficult), ("PlayingTime", 60L),
            ("UseStepRatio", 40), ("IsSolvableYet", true), ("UseStepback", false));

        AppAnalytics.UseStepbackInCheckStuck(true);
        sent = Single();
        Assert.Equal("UseStepbackInCheckStuck", sent.Name);
        AssertParameters(sent.Parameters,
            ("StageSize", StageSize.L14_6), ("Difficulty", Difficulty.Difficult), ("PlayingTime", 60L),
            ("UseStepRatio", 40), ("UseStepback", true));
    }

    [Theory]
    [InlineData(20, 22, 40)]
    [InlineData(0, 21, 0)]
    [InlineData(21, 0, 100)]
    [InlineData(0, 0, 0)]
    public void StepRatioIsCutToTens(int step, int remaining, int expected) =>
        Assert.Equal(expected, AppAnalytics.UseStepRatio(step, remaining));

    [Fact]
    public void GameEventsNeedAStage()
    {
        GameInfo.Initialize(NewAdapter());
        AppAnalytics.GameResult(null);
        AppAnalytics.UseCheckStuck(true, true);
        Assert.Empty(Analyzer.Events);
    }

    [Fact]
    public async Task PlayRestrictionReportsTheFirstLimitReachedAndOnlyOnce()
    {
        await InitializeRecordsAsync();
        PlayTimer.Initialize(NewAdapter());
        Settings.IsUsePlayCountRestriction = true;
        Settings.IsUsePlayTimeRestriction = true;
        Settings.PlayTimeRestrictionLimit = 0;
        for (var i = 0; i < 10; i++)
        {
            await Record.AddFailRecordAsync(StageSize.L14_6, Difficulty.Easy, 1);
        }

        AppAnalytics.PlayRestriction();
        var sent = Single();
        Assert.Equal("PlayRestriction", sent.Name);
        AssertParameters(sent.Parameters, ("Type", "Play"), ("PlayLimit", 10));

        AppAnalytics.PlayRestriction();
        Assert.Empty(Analyzer.Events);
    }

    [Fact]
    public async Task PlayRestrictionByTimeAndUnknownCause()
    {
        await InitializeRecordsAsync();
        PlayTimer.Initialize(NewAdapter());
        AppAnalytics.PlayRestriction();
        var sent = Single();
        Assert.Equal("FatalError", sent.Name);
        AssertParameters(sent.Parameters, ("Message", "restrict type unknown"));

        // Once per process, also after an unknown cause.
        Settings.IsUsePlayTimeRestriction = true;
        Settings.PlayTimeRestrictionLimit = 0;
        AppAnalytics.PlayRestriction();
        Assert.Empty(Analyzer.Events);

        AppAnalytics.ResetForTests();
        AppAnalytics.Initialize(Analyzer);
        AppAnalytics.SendInDebugForTests = true;
        Settings.PlayTimeRestrictionLimit = 15;
        for (var i = 0; i < 12 * 20; i++)
        {
            Clock.Advance(TimeSpan.FromSeconds(5));
        }
        AppAnalytics.PlayRestriction();
        sent = Single();
        AssertParameters(sent.Parameters, ("Type", "Time"), ("TimeLimit", 15));
    }

    [Fact]
    public void ParameterListsFailSoft()
    {
        Assert.Null(AppAnalytics.MakeParameter());
        Assert.Empty(AppAnalytics.MakeParameter("lonely")!);

        var parameters = AppAnalytics.MakeParameter(null, 1, "b", 2, "b", 3, "odd")!;
        Assert.Equal(new[] { "errorNo", "b" }, parameters.Keys);
        Assert.Equal(0, parameters["errorNo"]);
        Assert.Equal(3, parameters["b"]);
    }

    [Fact]
    public void NothingIsSentBeforeInitializeOrByAFailingAnalyzer()
    {
        AppAnalytics.ResetForTests();
        AppAnalytics.SendInDebugForTests = true;
        AppAnalytics.ServerMaintenance();

        AppAnalytics.Initialize(new ThrowingAnalyzer());
        AppAnalytics.FatalError("x");
        Assert.Throws<ArgumentException>(() => AppAnalytics.Initialize(null!));

        // Dropped, not held back: an analyzer installed later never sees the earlier events.
        AppAnalytics.Initialize(Analyzer);
        AppAnalytics.TutorialStart();
        Assert.Equal("TutorialStart", Single().Name);
    }

    [Fact]
    public void DebugBuildsSendNothing()
    {
        AppAnalytics.SendInDebugForTests = false;
        AppAnalytics.ServerMaintenance();
        AppAnalytics.FatalError("x");
#if TESSARO_DEBUG
        Assert.Empty(Analyzer.Events);
#else
        Assert.Equal(2, Analyzer.Events.Count);
#endif
    }

    private sealed class ThrowingAnalyzer : TessaroCore.Ports.IAppAnalyzer
    {
        public void SendCustomEvent(string eventName, IDictionary<string, object?>? parameters) => throw new InvalidOperationException();
    }
}
