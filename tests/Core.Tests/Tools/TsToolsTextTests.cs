using Tessaro.Tests.Shared.Core.Fakes;
using TessaroCore.Tools;

namespace TessaroCore.Tests.Tools;

public sealed class TsToolsTextTests
{
    [Theory]
    [InlineData("0.9", "0", true)]
    [InlineData("1.2", "1.10", false)]
    [InlineData("1.10", "1.9", true)]
    [InlineData("1.2", "1.2", false)]
    [InlineData("1.2", "1.2.1", false)]
    [InlineData("", "", true)]
    [InlineData("1.0", "", true)]
    [InlineData("", "1.0", false)]
    [InlineData("1.2b", "1.2a", true)]
    [InlineData("1.2a", "1.2b", false)]
    [InlineData("1.0.1", "1.0", true)]
    [InlineData("2.0", "10.0", false)]
    public void VersionsCompareBySegments(string newVersion, string oldVersion, bool isNewer)
    {
        using var _ = new CultureScope("fi-FI");
        Assert.Equal(isNewer, TsTools.IsNewerVersion(newVersion, oldVersion));
    }

    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(61_999, "01:01")]
    [InlineData(3_599_999, "59:59")]
    [InlineData(3_600_000, "1:00:00")]
    [InlineData(97_200_000, "27:00:00")]
    public void PlayingTimeText(long milliseconds, string expected)
    {
        using var _ = new CultureScope("de-DE");
        Assert.Equal(expected, TsTools.GetFormattedPlayingTime(milliseconds));
    }

    [Theory]
    [InlineData(0, "-")]
    [InlineData(59_999, "59.99")]
    [InlineData(1_234, "1.23")]
    [InlineData(60_000, "1:00.0")]
    [InlineData(754_321, "12:34.3")]
    [InlineData(3_600_000, "1:00:00")]
    [InlineData(46_800_000, "1:00:00")]
    public void ClearTimeText(long milliseconds, string expected)
    {
        using var _ = new CultureScope("fi-FI");
        Assert.Equal(expected, TsTools.GetClearTimeString(milliseconds));
    }

    [Fact]
    public void ChallengeImageSetIsTheSameForTheSameChallenge()
    {
        var first = TsTools.GetChallengePaiImageSet(740_123, 987_654_321);
        Assert.Equal(first, TsTools.GetChallengePaiImageSet(740_123, 987_654_321));
        var drawn = Enumerable.Range(1, 200).Select(id => TsTools.GetChallengePaiImageSet(id, 31)).Distinct().Count();
        Assert.Equal(8, drawn);
    }

    [Fact]
    public void ChallengeImageSetIsTheFirstSeededDrawBelowEight()
    {
        var seed = unchecked(7 * 11 * 977);
        var expected = (TessaroCore.Data.PaiImageSet)new VarnokPuzzle.Stages.SeededRandom(seed).Next(8);
        Assert.Equal(expected, TsTools.GetChallengePaiImageSet(7, 11));
        // The same draw as the framework's seeded generator, which the subtractive generator reproduces.
        Assert.Equal((int)expected, new Random(seed).Next(8));
    }

    [Fact]
    public void DebugFlagFollowsTheBuild()
    {
#if TESSARO_DEBUG
        Assert.True(TsTools.IsDebug);
#else
        Assert.False(TsTools.IsDebug);
#endif
        Assert.Equal(!TsTools.IsDebug, TsTools.IsRelease);
    }
}
