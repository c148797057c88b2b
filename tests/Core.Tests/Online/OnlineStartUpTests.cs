/*
 * Checks how the online services are set up: the table prefix of OnlineDb, the provider that hands
 * out clients, and the two challenge managers built on it. The provider and managers keep static
 * state, so the constructor clears it before each test. ChallengeManager falls back on the
 * providers for parts it is not given, so those must be initialized first, and
 * TodaysChallengeManager reacts to the changes that ChallengeManager raises.
 */
using TessaroCore.Challenges;
using TessaroCore.Ports;
using TessaroOnline.Challenges;
using TessaroOnline.Db;
using VarnokPuzzle.Board;

namespace TessaroCore.Tests.Online;

public sealed class OnlineStartUpTests : CoreServicesTest
{
    /// <summary>
    /// xunit creates a new instance for each test, so this runs before every one. Tests that expect
    /// a failure before Initialize depend on it.
    /// </summary>
    public OnlineStartUpTests()
    {
        OnlineDbProvider.ResetForTests();
        ChallengeManager.ResetForTests();
        TodaysChallengeManager.ResetForTests();
    }

    // Debug and release builds are one player online: the build never chooses the tables, only what is given does.
    [Theory]
    [InlineData(null, "master_")]
    [InlineData("", "master_")]
    [InlineData("master_", "master_")]
    [InlineData("test_", "test_")]
    [InlineData("custom_", "custom_")]
    public void The_table_prefix_is_the_one_given_or_the_released_tables_in_every_build(string? prefix, string expected)
    {
        var db = new OnlineDb(prefix);
        Assert.Equal(expected, db.DataBasePrefix);
        Assert.Equal(1, db.ClientVersion);
    }

    [Fact]
    public void ProviderMakesANewClientPerCall()
    {
        // A provider never initialized, a null factory and a factory that returns null all end in
        // the same exception type. The last one shows only when a client is asked for, not at
        // Initialize.
        Assert.Throws<NullReferenceException>(() => OnlineDbProvider.GetOnlineDb());
        Assert.Throws<NullReferenceException>(() => OnlineDbProvider.Initialize(null!));
        OnlineDbProvider.Initialize(() => null!);
        Assert.Throws<NullReferenceException>(() => OnlineDbProvider.GetOnlineDb());
        OnlineDbProvider.Initialize(() => new OnlineDb(null));
        Assert.NotSame(OnlineDbProvider.GetOnlineDb(), OnlineDbProvider.GetOnlineDb());
    }

    [Fact]
    public void ChallengeManagerTakesMissingPartsFromTheProviders()
    {
        // No client is given and the provider has no factory yet, so the call fails even though an
        // adapter was passed.
        Assert.Throws<NullReferenceException>(() => ChallengeManager.Initialize(null, NewAdapter()));
        OnlineDbProvider.Initialize(() => new OnlineDb(null));
        UserDataAdapterProvider.Initialize(() => NewAdapter());

        ChallengeManager.Initialize(null, null);
        Assert.NotNull(ChallengeManager.OnlineDb);
        Assert.NotNull(ChallengeManager.UserDataAdapter);
    }

    [Fact]
    public void TodaysChallengesKeepTheirTypesAndMarkChangedDataOutdated()
    {
        Assert.Throws<ArgumentNullException>(() => TodaysChallengeManager.Initialize(null!));
        var error = Assert.Throws<ArgumentException>(() => TodaysChallengeManager.Initialize(Array.Empty<ChallengeType>()));
        Assert.Equal("availableChallengeTypes is empty", error.Message);

        TodaysChallengeManager.Initialize([ChallengeType.Today]);
        Assert.Equal(new[] { ChallengeType.Today }, TodaysChallengeManager.AvailableChallengeTypes);
        // TodayPortrait is not among the types given above; a change to it must pass without an
        // error. The change to Today is the one that marks data as outdated.
        ChallengeManager.RaiseChallengeDataChanged(ChallengeType.TodayPortrait);
        ChallengeManager.RaiseChallengeDataChanged(ChallengeType.Today);
        Assert.True(TodaysChallengeManager.IsDirtyData(ChallengeType.Today));

        // The sizes are listed for both types, although only Today was made available.
        Assert.Equal(new[] { StageSize.L14_6, StageSize.L16_7, StageSize.L17_8 },
            TodaysChallengeManager.AvailableStageSizesForChallengeType[ChallengeType.Today]);
        Assert.Equal(new[] { StageSize.P8_10, StageSize.P9_12, StageSize.P10_12 },
            TodaysChallengeManager.AvailableStageSizesForChallengeType[ChallengeType.TodayPortrait]);
    }
}
