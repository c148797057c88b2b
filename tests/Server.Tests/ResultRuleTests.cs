/*
 * Drives a running server with signed form posts and checks both its reply and what it then has
 * stored. A test usually registers a challenge, a player and an entry, in that order because each
 * id is needed by the next call, and then reports a status and clear time on the entry. The
 * fixture's fake clock and options object are shared with the server, so a test can move the day
 * or change a limit while it runs. The streak theory instead calls the counting code directly. The
 * abstract class holds the tests, and the sealed classes at the end run them on each store.
 */
using System.Globalization;
using TessaroServer.Scripts;

namespace TessaroServer.Tests;

/// <summary>What a player may report, enter and register, and what the counts make of it.</summary>
public abstract class ResultRuleTests(StoreKind store) : ServerTest(store)
{
    // Reports as "status/clear time", in order; the last one's reply, and the standing stored afterwards.
    public static TheoryData<string, string[], string, string> Reports => new()
    {
        { "a first-sight clear sent again", ["1/40000", "1/40000"], "OK", "1/40000" },
        { "a failure sent again", ["3/0", "3/0"], "OK", "3/0" },
        { "a clear after a failure sent again", ["3/0", "2/50000", "2/50000"], "OK", "2/50000" },
        { "a clear after a first-sight clear", ["1/40000", "2/30000"], "error:409", "1/40000" },
        { "a failure after a clear", ["3/0", "2/50000", "3/50000"], "error:409", "2/50000" },
        { "a captured failure played back over a first-sight clear", ["3/0", "1/40000"], "error:409", "3/0" },
        { "an old failure played back over a first-sight clear", ["1/40000", "3/0"], "error:409", "1/40000" },
        { "a clear's time changed", ["3/0", "2/50000", "2/45000"], "error:409", "2/50000" },
        { "a failure after a failure", ["3/0", "3/0", "2/50000"], "OK", "2/50000" },
    };

    /// <summary>
    /// Plays each list of reports against one fresh entry. Sending the stored report again is
    /// answered "OK" without effect, a failure (3) can still become a later clear (2), and a clear
    /// (1 or 2) accepts nothing different afterwards.
    /// </summary>
    [Theory]
    [MemberData(nameof(Reports))]
    public async Task AReportIsIdempotentAndAClearIsFinal(string reason, string[] reports, string lastReply, string stored)
    {
        var challenge = await RegisterChallengeAsync();
        var ann = await RegisterPlayerAsync(1);
        var result = await RegisterResultAsync(challenge, ann);
        var replies = new List<string>();
        foreach (var report in reports)
        {
            var parts = report.Split('/');
            // The reports are awaited one by one, since each reply depends on the standing the one
            // before left. "2/50000" is sent as status 2 and clear time 50000.
            replies.Add(await UpdateResultAsync(result, ann, int.Parse(parts[0], CultureInfo.InvariantCulture), long.Parse(parts[1], CultureInfo.InvariantCulture)));
        }
        // Only the last report of a case may be refused. An earlier refusal would mean that the
        // case never reached the standing it is about.
        Assert.True(replies[..^1].All(r => r == "OK"), reason);
        Assert.Equal(lastReply, replies[^1]);
        var row = Assert.Single(Rows(await PostAsync("getResults.php", ("type", "1"), ("player_id", ann.Id.ToString()),
            ("number_min", Today.ToString()), ("number_max", Today.ToString()))));
        Assert.Equal(stored, row["status"] + "/" + row["clear_time"]);
        // The totals count the stored standing, whatever was refused or repeated.
        var status = int.Parse(row["status"], CultureInfo.InvariantCulture);
        var totals = Assert.Single(Rows(await PostAsync("getTotalChallengeStatistics.php", ("type", "1"))));
        // There is one challenge and one entry, so the first two counts stay "1". A stored "3/0"
        // gives 1,1,0,0, "2/50000" gives 1,1,1,0 and "1/40000" gives 1,1,1,1.
        Assert.Equal(("1", "1", status is 1 or 2 ? "1" : "0", status == 1 ? "1" : "0"),
            (totals["stage_count"], totals["total_entry_count"], totals["total_clear_count"], totals["total_first_sight_clear_count"]));
    }

    /// <summary>
    /// An entry is taken on the challenge's own day and the day after; from the second day on it is
    /// refused.
    /// </summary>
    [Theory]
    [InlineData(30, "error:400")]
    [InlineData(2, "error:400")]
    [InlineData(1, null)]
    [InlineData(0, null)]
    public async Task OnlyTheDaysChallengeCanBeEntered(int daysLater, string? refusal)
    {
        // The challenge is made on its own day; the player comes to it daysLater days later.
        var day = Today;
        // The day is held in a variable because Today is worked out from the clock and would name
        // another day once the clock moves.
        var challenge = await RegisterChallengeAsync(1, day);
        Clock.Advance(TimeSpan.FromDays(daysLater));
        var ann = await RegisterPlayerAsync(1);
        // Posted directly, because RegisterResultAsync parses the reply as a number and would
        // throw on "error:400".
        var reply = await PostAsync("registerResult.php", ("challenge_id", challenge.ToString()), ("player_id", ann.Id.ToString()),
            ("datetime", Now), ("access_key", Key(challenge, ann.Id, ann.Password)));
        if (refusal is null)
        {
            Assert.True(int.TryParse(reply, out _), reply);
        }
        else
        {
            Assert.Equal(refusal, reply);
            // A refusal must also leave no row behind, so the challenge's own day is searched, not
            // the day the player came.
            Assert.Equal("[]", await PostAsync("getResults.php", ("type", "1"), ("player_id", ann.Id.ToString()),
                ("number_min", day.ToString()), ("number_max", day.ToString())));
        }
        var totals = Assert.Single(Rows(await PostAsync("getTotalChallengeStatistics.php", ("type", "1"))));
        Assert.Equal(refusal is null ? "1" : "0", totals["total_entry_count"]);
    }

    // Today is 2026-03-10; yesterday the 9th, a day whose number drops the zero of "09".
    [Theory]
    [InlineData(0, "1026030", true)]
    [InlineData(0, "1026039", true)]
    [InlineData(0, "10260310", true)]
    [InlineData(0, "102603123", true)]
    [InlineData(-1, "926030", true)]
    [InlineData(-1, "9260311", true)]
    [InlineData(0, "1", false)]
    [InlineData(0, "102603", false)]
    [InlineData(0, "10260301", false)]
    [InlineData(0, "1126030", false)]
    [InlineData(0, "926030", false)]
    [InlineData(0, "-1026030", false)]
    [InlineData(-1, "9260300", false)]
    [InlineData(-1, "1026030", false)]
    public async Task AChallengesSeedIsOneTheDaysSearchTries(int daysAgo, string seed, bool isAccepted)
    {
        // The offset is added, so -1 means yesterday.
        var day = Today + daysAgo;
        // For the 10th the seed must be "102603" followed by an index written without leading
        // zeros: 10260310 is index 10, while 10260301 would be index "01" and 102603 has no index
        // at all. The access key covers only the type and the day, so a bad seed still arrives
        // with a valid key.
        var reply = await PostAsync("registerChallenge.php", ("type", "1"), ("number", day.ToString()), ("stage_size", "6"),
            ("seed", seed), ("difficulty", "3"), ("datetime", Now), ("access_key", Key(1, day)));
        if (isAccepted)
        {
            Assert.True(int.TryParse(reply, out _), reply);
        }
        else
        {
            Assert.Equal("error:400", reply);
            Assert.Equal("[]", await PostAsync("getChallenges.php", ("type", "1"), ("number_min", day.ToString()), ("number_max", day.ToString())));
        }
    }

    // The floor is a quarter second per pair: 14x6 has 42 pairs, 16x7 56, 10x12 60.
    [Theory]
    [InlineData(1, 11, 250, 10_499, false)]
    [InlineData(1, 11, 250, 10_500, true)]
    [InlineData(1, 6, 250, 1, false)]
    [InlineData(1, 6, 250, 13_999, false)]
    [InlineData(1, 6, 250, 14_000, true)]
    [InlineData(2, 5, 250, 14_999, false)]
    [InlineData(2, 5, 250, 15_000, true)]
    [InlineData(1, 6, 1000, 55_999, false)]
    [InlineData(1, 6, 0, 1, true)]
    public async Task AClearFasterThanTheFloorIsRefused(int type, int stageSize, int perPair, long clearTime, bool isAccepted)
    {
        // The server already runs with this same options object, so it has to read the floor when
        // a report comes in. With a copy taken at its start, the cases for 1000 and 0 could not
        // both pass.
        Options.MinClearMillisecondsPerPair = perPair;
        var challenge = await RegisterChallengeAsync(type, Today, stageSize);
        var ann = await RegisterPlayerAsync(1);
        var result = await RegisterResultAsync(challenge, ann);
        // The limit is inclusive: 56 pairs at 250 ms make 14,000 ms, which is accepted, while
        // 13,999 is refused. A floor of 0 lets even 1 ms through.
        Assert.Equal(isAccepted ? "OK" : "error:400", await UpdateResultAsync(result, ann, 1, clearTime));
        var row = Assert.Single(Rows(await PostAsync("getResults.php", ("type", type.ToString()), ("player_id", ann.Id.ToString()),
            ("number_min", Today.ToString()), ("number_max", Today.ToString()))));
        // A refused report leaves the entry at status 0, as it was when entered.
        Assert.Equal(isAccepted ? "1" : "0", row["status"]);
    }

    /// <summary>
    /// Follows the counts through one history of changes, then drops the count tables and expects
    /// the restarted server to arrive at the same numbers from the stored results.
    /// </summary>
    [Fact]
    public async Task TheCountsFollowEveryChangeAndAreCountedOnceForOlderResults()
    {
        var yesterday = await RegisterChallengeAsync(1, Today - 1);
        var ann = await RegisterPlayerAsync(1);
        var bob = await RegisterPlayerAsync(2);
        Assert.Equal("OK", await UpdateResultAsync(await RegisterResultAsync(yesterday, ann), ann, 1, 40_000));
        // Gives stages, entries, clears and first-sight clears as one string, asked anew from the
        // server on each call.
        async Task<string> TotalsAsync()
        {
            var row = Assert.Single(Rows(await PostAsync("getTotalChallengeStatistics.php", ("type", "1"))));
            return string.Join(",", row["stage_count"], row["total_entry_count"], row["total_clear_count"], row["total_first_sight_clear_count"]);
        }
        Assert.Equal("1,1,1,1", await TotalsAsync());
        // The day's challenge is counted as soon as it is registered, beside the day rows it adds.
        var today = await RegisterChallengeAsync(1, Today);
        Assert.Equal("2,1,1,1", await TotalsAsync());
        Assert.Equal(2, Rows(await PostAsync("getChallenges.php", ("type", "1"), ("number_min", (Today - 7).ToString()), ("number_max", Today.ToString()))).Count);
        var bobToday = await RegisterResultAsync(today, bob);
        // Entering alone raises the entry count, before anything is reported.
        Assert.Equal("2,2,1,1", await TotalsAsync());
        Assert.Equal("OK", await UpdateResultAsync(bobToday, bob, 3, 0));
        // A failure moves the entry from status 0 to 3, which none of the four counts shows.
        Assert.Equal("2,2,1,1", await TotalsAsync());
        Assert.Equal("OK", await UpdateResultAsync(bobToday, bob, 2, 70_000));
        // A clear after a failure raises the clears but not the first-sight clears.
        Assert.Equal("2,2,2,1", await TotalsAsync());
        // Refused and repeated reports change no count.
        Assert.Equal("error:409", await UpdateResultAsync(bobToday, bob, 3, 70_000));
        Assert.Equal("OK", await UpdateResultAsync(bobToday, bob, 2, 70_000));
        Assert.Equal("2,2,2,1", await TotalsAsync());
        Task<string> StatisticsAsync() => PostAsync("getChallengeStatistics.php", ("challenge_id[]", yesterday.ToString()), ("challenge_id[]", today.ToString()));
        // Kept as raw text so that the reply after the restart can be compared with it character
        // for character.
        var statistics = await StatisticsAsync();
        var todays = Rows(statistics).Single(r => r["challenge_id"] == today.ToString());
        // Bob's 70,000 ms is the day's only clear, so it is the average and the deviation is 0.
        Assert.Equal(("1", "1", "0", "70000", "0"), (todays["entry_count"], todays["clear_count"], todays["first_sight_clear_count"],
            todays["avg_clear_time"], todays["std_clear_time"]));

        // A database whose results were stored before the counts were kept: they are counted when the server starts.
        await RestartAsync(() => Store.ExecuteAsync("DROP TABLE test_totals; DROP TABLE test_challenge_counts"));
        // Counting the old results twice would double these numbers, and not counting them would
        // give zeros.
        Assert.Equal("2,2,2,1", await TotalsAsync());
        Assert.Equal(statistics, await StatisticsAsync());
        // A type without challenges still gets one row, filled with zeros, rather than an empty
        // list.
        Assert.Equal("0,0,0,0", string.Join(",", Assert.Single(Rows(await PostAsync("getTotalChallengeStatistics.php", ("type", "2")))).Values));
    }

    // Results as "day:status" over days 1 to 3 (3 the latest): the current first-sight and clear streaks.
    [Theory]
    [InlineData("1:1 2:1 3:2", 0, 3)]
    [InlineData("1:1 2:1 3:3", 0, 0)]
    [InlineData("1:1 2:1 3:0", 2, 2)]
    [InlineData("1:1 2:1", 2, 2)]
    [InlineData("1:1 2:1 3:1", 3, 3)]
    [InlineData("1:2 2:1 3:1", 2, 3)]
    [InlineData("1:1 3:1", 1, 1)]
    [InlineData("1:1 2:3 3:1", 1, 1)]
    public void TheCurrentStreakEndsAtALatestDayThatBreaksIt(string results, int firstSightStreak, int clearStreak)
    {
        var order = 0L;
        // "1:1 2:3" becomes day 1 with status 1 and day 2 with status 3, numbered 1 and 2 in the
        // order listed.
        var days = results.Split(' ').Select(r => r.Split(':'))
            .Select(p => new StreakDay(int.Parse(p[0], CultureInfo.InvariantCulture), int.Parse(p[1], CultureInfo.InvariantCulture), ++order)).ToList();
        // Day 3 is passed as the latest day. If it is missing or still at status 0, the streak up
        // to day 2 stands; a failure on it gives 0, and a missing day 2 cuts the streak to day 3
        // alone.
        var streaks = Streaks.Count(days, 3);
        Assert.Equal((firstSightStreak, clearStreak), (streaks.FirstSightClearStreak, streaks.ClearStreak));
    }
}

/// <summary>
/// The test runner cannot create the abstract class, so the inherited tests run only through a
/// sealed class like this one, which picks the store.
/// </summary>
public sealed class ResultRuleTestsOnSqlite() : ResultRuleTests(StoreKind.Sqlite);

public sealed class ResultRuleTestsOnPostgres() : ResultRuleTests(StoreKind.Postgres);
