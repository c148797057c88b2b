/*
 * Pins how rows of strings from the server become challenges, results and statistics, and how the
 * views compute rates and scores from them. Challenge.Parse and ChallengeResult.Parse answer a bad
 * row with null, while ChallengeStatistics.FromRow throws, so the tests check the two styles
 * differently. The rest builds the objects directly and checks equality, the status rule, the
 * divisor guards and the label table. ChallengeRow supplies a valid row, and a test spoils one
 * column of it at a time.
 */
using Tessaro.Tests.Shared.Core.Fakes;
using TessaroCore.Challenges;
using TessaroCore.Data;
using TessaroOnline.Challenges;
using VarnokPuzzle.Board;

namespace TessaroOnline.Tests.Challenges;

public sealed class ChallengeRecordTests : OnlineTest
{
    /// <summary>
    /// The defaults form a readable, playable landscape challenge, so a test names just the column
    /// it cares about. A new dictionary is built on each call, so changing one row can't leak into
    /// another.
    /// </summary>
    internal static Dictionary<string, string> ChallengeRow(int id = 5, int type = 1, int number = 739000, int stageSize = (int)StageSize.L16_7,
        string seed = "1026030", int difficulty = (int)Difficulty.Normal, string isOpen = "1") => new()
        {
            ["challenge_id"] = id.ToString(), ["type"] = type.ToString(), ["number"] = number.ToString(),
            ["stage_size"] = stageSize.ToString(), ["seed"] = seed, ["difficulty"] = difficulty.ToString(), ["is_open"] = isOpen,
        };

    [Fact]
    public void AChallengeRowIsReadWithItsFlag()
    {
        var challenge = Challenge.Parse(ChallengeRow())!;
        Assert.Equal((5, ChallengeType.Today, 739000, StageSize.L16_7, 1026030, Difficulty.Normal, true),
            (challenge.ChallengeId, challenge.ChallengeType, challenge.Number, challenge.StageSize, challenge.Seed, challenge.NominalDifficulty, challenge.IsOpen));
        // The flag is compared with the exact text "1": "true" and even " 1" with a leading space
        // read as closed, and none of these values makes the row unreadable.
        foreach (var closed in new[] { "0", "true", "", " 1" })
        {
            Assert.False(Challenge.Parse(ChallengeRow(isOpen: closed))!.IsOpen);
        }
    }

    /// <summary>
    /// Each case spoils one column of a valid row, so a null can be blamed on that column alone.
    /// 2147483648 is one more than the largest 32-bit integer. The text in front becomes the
    /// assertion message.
    /// </summary>
    public static TheoryData<string, Dictionary<string, string>> UnreadableChallengeRows => new()
    {
        { "no seed", Without(ChallengeRow(), "seed") },
        { "seed beyond 32 bits", ChallengeRow(seed: "2147483648") },
        { "seed not a number", ChallengeRow(seed: "12a") },
        { "a portrait size in the landscape type", ChallengeRow(stageSize: (int)StageSize.P9_12) },
        { "a size no challenge has", ChallengeRow(stageSize: 999) },
        { "a difficulty a challenge never has", ChallengeRow(difficulty: (int)Difficulty.Ultimate) },
        { "a difficulty outside the classes", ChallengeRow(difficulty: 42) },
        { "a type no challenge has", ChallengeRow(type: 0) },
    };

    [Theory]
    [MemberData(nameof(UnreadableChallengeRows))]
    public void AnUnreadableOrUnplayableChallengeRowGivesNone(string reason, Dictionary<string, string> row)
    {
        Assert.True(Challenge.Parse(row) is null, reason);
    }

    /// <summary>
    /// Changes the dictionary it is given and returns that same instance, which is fine here
    /// because ChallengeRow has just made it.
    /// </summary>
    private static Dictionary<string, string> Without(Dictionary<string, string> row, string key)
    {
        row.Remove(key);
        return row;
    }

    [Fact]
    public void ChallengesAreEqualByIdAlone()
    {
        // The two differ in all values except the id, so equality and equal hash codes can rest on
        // the id only.
        var a = new Challenge(5, ChallengeType.Today, 1, StageSize.L14_6, 1, Difficulty.Easy, true);
        var b = new Challenge(5, ChallengeType.TodayPortrait, 2, StageSize.P8_10, 2, Difficulty.Normal, false);
        Assert.Equal(a, b);
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        // The cast selects the Equals(object) overload, which must answer false for a foreign type
        // instead of throwing.
        Assert.False(a.Equals((object)"5"));
        Assert.NotEqual(a, new Challenge(6, ChallengeType.Today, 1, StageSize.L14_6, 1, Difficulty.Easy, true));
    }

    /// <summary>
    /// Only a clear straight from Challenging counts as first sight. After a failure or an earlier
    /// clear it is a plain Clear, so clearing again turns even FirstSightClear into Clear.
    /// </summary>
    [Theory]
    [InlineData(ChallengeStatus.Challenging, ChallengeStatus.FirstSightClear)]
    [InlineData(ChallengeStatus.Failure, ChallengeStatus.Clear)]
    [InlineData(ChallengeStatus.FirstSightClear, ChallengeStatus.Clear)]
    [InlineData(ChallengeStatus.Clear, ChallengeStatus.Clear)]
    public void AClearFollowsTheStatusRule(ChallengeStatus before, ChallengeStatus after)
    {
        var result = new ChallengeResult(1, 2, before, 5);
        result.Clear(90_000);
        Assert.Equal((after, 90_000L), (result.ChallengeStatus, result.ClearTime));
        // A failure replaces the status but leaves the earlier clear time of 90,000 in place.
        result.Fail();
        Assert.Equal((ChallengeStatus.Failure, 90_000L), (result.ChallengeStatus, result.ClearTime));
    }

    [Fact]
    public void AResultRowKeepsAStatusTheClientNeverSends()
    {
        // Status 4 reads as Unchallenged and must survive parsing. The clear time of 3,000,000,000
        // exceeds a 32-bit integer, so it has to be read as a long.
        var row = new Dictionary<string, string> { ["result_id"] = "3", ["challenge_id"] = "5", ["status"] = "4", ["clear_time"] = "3000000000" };
        var result = ChallengeResult.Parse(row)!;
        Assert.Equal((3, 5, ChallengeStatus.Unchallenged, 3_000_000_000L), (result.ResultId, result.ChallengeId, result.ChallengeStatus, result.ClearTime));
        row.Remove("clear_time");
        Assert.Null(ChallengeResult.Parse(row));
    }

    // A status outside the five has no label and no place in the status rule: the row is unreadable.
    [Theory]
    [InlineData("5")]
    [InlineData("-1")]
    [InlineData("2147483647")]
    public void AResultRowWithAStatusNoClientKnowsIsUnreadable(string status)
    {
        var row = new Dictionary<string, string> { ["result_id"] = "3", ["challenge_id"] = "5", ["status"] = status, ["clear_time"] = "0" };
        Assert.Null(ChallengeResult.Parse(row));
    }

    [Fact]
    public void StatisticsAreReadInTheInvariantCultureAndInTheirConstructorOrder()
    {
        var row = new Dictionary<string, string>
        {
            ["entry_count"] = "4", ["clear_count"] = "3", ["first_sight_clear_count"] = "1", ["avg_clear_time"] = "60000.5",
            ["std_clear_time"] = "10000", ["avg_f_clear_time"] = "40000", ["std_f_clear_time"] = "5000",
        };
        ChallengeStatistics statistics;
        // German uses the point as a group separator, so a culture-bound parse would turn
        // "60000.5" into 600005. The scope covers just the read.
        using (new CultureScope("de-DE"))
        {
            statistics = ChallengeStatistics.FromRow(row);
        }
        // Four different numbers, so two swapped constructor arguments would show up here.
        Assert.Equal((60000.5, 10000.0, 40000.0, 5000.0),
            (statistics.AverageClearTime, statistics.StdDevClearTime, statistics.AverageFirstSightClearTime, statistics.StdDevFirstSightClearTime));
        // "NaN" is text that double.Parse accepts, so FromRow has to reject it explicitly;
        // otherwise it would spread through the scores computed later.
        row["std_f_clear_time"] = "NaN";
        Assert.Throws<FormatException>(() => ChallengeStatistics.FromRow(row));
        row.Remove("std_f_clear_time");
        Assert.Throws<KeyNotFoundException>(() => ChallengeStatistics.FromRow(row));
    }

    [Fact]
    public void ViewsReadZerosWithoutDataAndGuardTheirDivisors()
    {
        var empty = new ChallengeView(null, null);
        Assert.Equal((ChallengeType.Undefined, StageSize.UNDEFINED, Difficulty.Unspecified, 0, 0.0, 0.0, 0.0, 0.0),
            (empty.ChallengeType, empty.StageSize, empty.NominalDifficulty, empty.EntryCount, empty.ClearRate, empty.FirstSightClearRate,
                empty.AverageClearTime, empty.AverageFirstSightClearTime));
        var noResult = new ChallengeResultView(null, null);
        Assert.Equal((ChallengeStatus.Unchallenged, 0L, 0.0), (noResult.ChallengeStatus, noResult.ClearTime, noResult.DeviationClearTime));

        // With 4 entries, 3 clears and 1 first-sight clear the rates are 3/4 = 0.75 and 1/4 =
        // 0.25.
        var view = new ChallengeView(null, new ChallengeStatistics(4, 3, 1, 60_000, 10_000, 40_000, 0));
        Assert.Equal((0.75, 0.25), (view.ClearRate, view.FirstSightClearRate));
        // Three clears over zero entries must read 0.0, not infinity.
        Assert.Equal(0.0, new ChallengeView(null, new ChallengeStatistics(0, 3, 1, 0, 0, 0, 0)).ClearRate);

        var totals = new TotalChallengeStatistics(2, 0, 0, 0);
        Assert.Equal((0.0, 0.0), (totals.TotalAverageClearRate, totals.TotalAverageFirstSightClearRate));
        Assert.Equal(0.5, new TotalChallengeStatistics(2, 4, 2, 1).TotalAverageClearRate);
    }

    /// <summary>
    /// The score is 50 + (average - time) / deviation: 50,000 against 60,000 with a deviation of
    /// 10,000 gives 51. A first-sight clear is measured against the first-sight figures, so 35,000
    /// gives 50 + 5,000 / 5,000 = 51, where the general ones would give 52.5. A failure still
    /// scores by the clear time it holds, and a time of 0 scores 0.
    /// </summary>
    [Theory]
    [InlineData(ChallengeStatus.Clear, 50_000, 51.0)]
    [InlineData(ChallengeStatus.Failure, 70_000, 49.0)]
    [InlineData(ChallengeStatus.FirstSightClear, 35_000, 51.0)]
    [InlineData(ChallengeStatus.Failure, 0, 0.0)]
    public void TheDeviationScoreMovesOnePointPerDeviation(ChallengeStatus status, long clearTime, double expected)
    {
        var statistics = new ChallengeStatistics(4, 3, 1, 60_000, 10_000, 40_000, 5_000);
        Assert.Equal(expected, new ChallengeResultView(new ChallengeResult(1, 2, status, clearTime), statistics).DeviationClearTime, 9);
        // Without spread there is no score.
        var flat = new ChallengeStatistics(4, 3, 1, 60_000, 0, 40_000, 0);
        Assert.Equal(0.0, new ChallengeResultView(new ChallengeResult(1, 2, status, clearTime), flat).DeviationClearTime);
    }

    [Fact]
    public void StatusLabelsComeFromTheStringTableAndAMissingOneIsAConfigurationError()
    {
        Localization.Texts["ChallengeStatus_Failure"] = "Lost";
        Assert.Equal("Lost", ChallengeStatus.Failure.GetLabel());
        Assert.Equal(5, ChallengeStatusExtention.ChallengeStatusLabels.Count);

        // The labels are loaded together and then kept, so without this reset the missing text
        // would go unnoticed. For the same reason asking for the label of Clear reports
        // Unchallenged as the one lacking.
        ChallengeStatusExtention.ResetForTests();
        Localization.Missing.Add("ChallengeStatus_Unchallenged");
        var error = Assert.Throws<InvalidProgramException>(() => ChallengeStatus.Clear.GetLabel());
        Assert.Equal("Unchallenged has no label.", error.Message);
    }
}
