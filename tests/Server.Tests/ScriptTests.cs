/*
 * Checks the server's scripts from the outside: a test posts signed forms as a client would and
 * compares the text or JSON rows that come back. Refusals arrive as "error:" texts in a successful
 * HTTP response, which the posting helper insists on, so the test of an internal fault uses the
 * raw helper instead. Where a state cannot be reached through the scripts, the test changes the
 * database directly through the store it shares with the server, after the players and challenges
 * it needs are registered. The two sealed classes run the same tests on SQLite and PostgreSQL.
 */
namespace TessaroServer.Tests;

public abstract class ScriptTests(StoreKind store) : ServerTest(store)
{
    [Fact]
    public async Task APlayerRegistersLogsInAndHasAName()
    {
        var player = await RegisterPlayerAsync(777);
        Assert.True(player.Id > 0);
        // Registration sends the password as a number, but a login sends the SHA-1 hex of its
        // digits, and the key is made over the id and that hash.
        Assert.Equal("OK", await PostAsync("checkPlayer.php", ("player_id", player.Id.ToString()), ("password", H("777")), ("access_key", Key(player.Id, H("777")))));
        // The key matches the hash sent, so only the wrong password can cause the refusal. An
        // unknown player id gets the same 401 on the next line.
        Assert.Equal("error:401", await PostAsync("checkPlayer.php", ("player_id", player.Id.ToString()), ("password", H("778")), ("access_key", Key(player.Id, H("778")))));
        Assert.Equal("error:401", await PostAsync("checkPlayer.php", ("player_id", "999"), ("password", H("777")), ("access_key", Key(999, H("777")))));
        Assert.Equal("Player " + player.Id, await PostAsync("getPlayerName.php", ("player_id", player.Id.ToString())));
        Assert.Equal("error:400", await PostAsync("getPlayerName.php", ("player_id", "999")));
        // Passwords need not be unique: registering the same one again makes a new player with
        // another id.
        Assert.NotEqual(player.Id, (await RegisterPlayerAsync(777)).Id);
    }

    [Fact]
    public async Task ChallengesAreListedByTypeAndDayAndOneDayHasOne()
    {
        var landscape = await RegisterChallengeAsync(1, Today, 11, 1026030, 2);
        var portrait = await RegisterChallengeAsync(2, Today, 7, 1026031, 5);
        await RegisterChallengeAsync(1, Today - 1, 1, 926030, 4);
        // Type and day together identify a challenge. The seed is a proper one for the day (index
        // 2) and the form is correctly signed, so the only thing wrong is that the day is taken.
        Assert.Equal("error:409", await PostAsync("registerChallenge.php", ("type", "1"), ("number", Today.ToString()), ("stage_size", "6"),
            ("seed", "1026032"), ("difficulty", "3"), ("datetime", Now), ("access_key", Key(1, Today))));

        var rows = Rows(await PostAsync("getChallenges.php", ("type", "1"), ("number_min", (Today - 7).ToString()), ("number_max", Today.ToString())));
        // Today's challenge was registered before yesterday's, so this order shows that rows are
        // sorted by day and not by registration. The portrait challenge of the same day is left
        // out.
        Assert.Equal([(Today - 1).ToString(), Today.ToString()], rows.Select(r => r["number"]));
        // The whole row is compared, so a missing or additional field fails the test as well as a
        // wrong value.
        Assert.Equal(new Dictionary<string, string>
        {
            ["challenge_id"] = landscape.ToString(), ["type"] = "1", ["number"] = Today.ToString(), ["stage_size"] = "11",
            ["seed"] = "1026030", ["difficulty"] = "2", ["is_open"] = "1",
        }, rows[1]);
        var portraitRows = Rows(await PostAsync("getChallenges.php", ("type", "2"), ("number_min", Today.ToString()), ("number_max", Today.ToString())));
        Assert.Equal(portrait.ToString(), Assert.Single(portraitRows)["challenge_id"]);
        // A range without challenges is answered with an empty list, not an error.
        Assert.Equal("[]", await PostAsync("getChallenges.php", ("type", "2"), ("number_min", "1"), ("number_max", "2")));
    }

    /// <summary>
    /// Two days and three players give figures small enough to check by hand, first per challenge,
    /// then per type, then per player.
    /// </summary>
    [Fact]
    public async Task StatisticsAndStreaksAreComputedFromTheResults()
    {
        var yesterday = await RegisterChallengeAsync(1, Today - 1);
        var today = await RegisterChallengeAsync(1, Today);
        var ann = await RegisterPlayerAsync(1);
        var bob = await RegisterPlayerAsync(2);
        var cid = await RegisterPlayerAsync(3);

        // Yesterday: Ann clears at first sight in 40 s; Bob fails, then clears in 80 s.
        Assert.Equal("OK", await UpdateResultAsync(await RegisterResultAsync(yesterday, ann), ann, 1, 40_000));
        var bobYesterday = await RegisterResultAsync(yesterday, bob);
        Assert.Equal("OK", await UpdateResultAsync(bobYesterday, bob, 3, 0));
        Assert.Equal("OK", await UpdateResultAsync(bobYesterday, bob, 2, 80_000));
        // Today: Ann clears at first sight in 60 s; Cid enters only.
        Assert.Equal("OK", await UpdateResultAsync(await RegisterResultAsync(today, ann), ann, 1, 60_000));
        await RegisterResultAsync(today, cid);

        var statistics = Rows(await PostAsync("getChallengeStatistics.php", ("challenge_id[]", yesterday.ToString()), ("challenge_id[]", today.ToString())));
        Assert.Equal(2, statistics.Count);
        var first = statistics.Single(r => r["challenge_id"] == yesterday.ToString());
        Assert.Equal(("2", "2", "1"), (first["entry_count"], first["clear_count"], first["first_sight_clear_count"]));
        // The average is (40,000 + 80,000) / 2 = 60,000. The deviation divides by the number of
        // clears, which gives 20,000; dividing by one less would give about 28,284. Ann's is the
        // only first-sight clear, so its average is her time and its deviation 0.
        Assert.Equal((60_000.0, 20_000.0, 40_000.0, 0.0), (double.Parse(first["avg_clear_time"]), double.Parse(first["std_clear_time"]),
            double.Parse(first["avg_f_clear_time"]), double.Parse(first["std_f_clear_time"])));
        var second = statistics.Single(r => r["challenge_id"] == today.ToString());
        // Cid's open entry counts as an entry but stays out of the average; taken in as 0 ms it
        // would pull 60,000 down to 30,000.
        Assert.Equal(("2", "1", "1", "60000"), (second["entry_count"], second["clear_count"], second["first_sight_clear_count"], second["avg_clear_time"]));

        var totals = Assert.Single(Rows(await PostAsync("getTotalChallengeStatistics.php", ("type", "1"))));
        // The four entries are Ann's two, Bob's and Cid's. Three of them are clears, and both of
        // Ann's are first-sight clears.
        Assert.Equal(("2", "4", "3", "2"), (totals["stage_count"], totals["total_entry_count"], totals["total_clear_count"], totals["total_first_sight_clear_count"]));
        var otherType = Assert.Single(Rows(await PostAsync("getTotalChallengeStatistics.php", ("type", "2"))));
        Assert.Equal(("0", "0"), (otherType["stage_count"], otherType["total_entry_count"]));

        var annStreaks = Assert.Single(Rows(await PostAsync("getClearStreakCount.php", ("type", "1"), ("player_id", ann.Id.ToString()))));
        // Ann's current streaks equal her longest ones. The last field is 1 for her, whose
        // first-sight streak of 2 is her best, and 0 for Bob, who has none.
        Assert.Equal(("2", "2", "2", "2", "2", "2", "2", "1"), (annStreaks["my_entry_count"], annStreaks["my_clear_count"],
            annStreaks["my_first_sight_clear_count"], annStreaks["clear_streak_count"], annStreaks["max_clear_streak_count"],
            annStreaks["first_sight_clear_streak_count"], annStreaks["max_first_sight_clear_streak_count"], annStreaks["max_first_sight_clear_streak_updated"]));
        var bobStreaks = Assert.Single(Rows(await PostAsync("getClearStreakCount.php", ("type", "1"), ("player_id", bob.Id.ToString()))));
        // Bob has not played today yet: yesterday's clear still counts as his current streak.
        Assert.Equal(("1", "1", "0", "1", "1", "0", "0", "0"), (bobStreaks["my_entry_count"], bobStreaks["my_clear_count"],
            bobStreaks["my_first_sight_clear_count"], bobStreaks["clear_streak_count"], bobStreaks["max_clear_streak_count"],
            bobStreaks["first_sight_clear_streak_count"], bobStreaks["max_first_sight_clear_streak_count"], bobStreaks["max_first_sight_clear_streak_updated"]));

        var annResults = Rows(await PostAsync("getResults.php", ("type", "1"), ("player_id", ann.Id.ToString()), ("number_min", (Today - 7).ToString()), ("number_max", Today.ToString())));
        // Rows come in day order, so yesterday's 40 s stands before today's 60 s.
        Assert.Equal(["40000", "60000"], annResults.Select(r => r["clear_time"]));
        Assert.Equal(["1", "1"], annResults.Select(r => r["status"]));
    }

    /// <summary>
    /// Goes through the refusals on a single entry. They must leave it untouched, because the
    /// reports that follow rely on its standing.
    /// </summary>
    [Fact]
    public async Task ResultsAreSignedByTheirPlayerAndFollowTheStatusRule()
    {
        var challenge = await RegisterChallengeAsync();
        var ann = await RegisterPlayerAsync(1);
        var bob = await RegisterPlayerAsync(2);
        var result = await RegisterResultAsync(challenge, ann);
        // A second entry by the same player to the same challenge is a duplicate, whereas the
        // unknown challenge after it is an invalid request.
        Assert.Equal("error:409", await PostAsync("registerResult.php", ("challenge_id", challenge.ToString()), ("player_id", ann.Id.ToString()),
            ("datetime", Now), ("access_key", Key(challenge, ann.Id, ann.Password))));
        Assert.Equal("error:400", await PostAsync("registerResult.php", ("challenge_id", "999"), ("player_id", ann.Id.ToString()),
            ("datetime", Now), ("access_key", Key(999, ann.Id, ann.Password))));

        // Another player cannot report Ann's result, even with a key of his own.
        Assert.Equal("error:400", await UpdateResultAsync(result, bob, 3, 0));
        // Here the id is Ann's but the key is made with Bob's password, so the signature fails
        // with 402. In the line before, Bob signed correctly for himself and was refused because
        // the result is not his.
        Assert.Equal("error:402", await UpdateResultAsync(result, (ann.Id, bob.Password), 3, 0));
        // A clear with time 0 on a fresh entry is refused, and the entry stays open: the failure
        // reported next is still accepted.
        Assert.Equal("error:400", await UpdateResultAsync(result, ann, 2, 0));
        Assert.Equal("OK", await UpdateResultAsync(result, ann, 3, 0));
        // After a failure a first-sight clear is no longer possible, but a plain clear with the
        // same time is.
        Assert.Equal("error:409", await UpdateResultAsync(result, ann, 1, 50_000));
        Assert.Equal("OK", await UpdateResultAsync(result, ann, 2, 50_000));
    }

    [Fact]
    public async Task AFaultInsideTheServerIsHttp500()
    {
        var ann = await RegisterPlayerAsync(1);
        // A password beyond 32 bits, which no script stores: PostgreSQL's column must be widened first.
        await Store.ExecuteAsync((Store.Kind == StoreKind.Postgres ? "ALTER TABLE test_players ALTER COLUMN password TYPE BIGINT; " : "")
            + "UPDATE test_players SET password = 99999999999");
        // PostAsync would throw on a status of 500, so the raw helper is used, and the "test_"
        // before the script name has to be written out. The stored 99,999,999,999 exceeds the
        // largest 32-bit integer, 2,147,483,647, which makes the login fail inside the server.
        var response = await PostRawAsync("test_checkPlayer.php", [("player_id", ann.Id.ToString()), ("password", H("1")), ("access_key", Key(ann.Id, H("1")))]);
        Assert.Equal(System.Net.HttpStatusCode.InternalServerError, response.StatusCode);
    }

    [Fact]
    public async Task ABlockedPlayerIsRefusedAndADatabaseFailureIsReported()
    {
        var challenge = await RegisterChallengeAsync();
        var ann = await RegisterPlayerAsync(1);
        // Done after the registrations, which need these tables. The players table stays, so the
        // login below can still find the player and see the block.
        await Store.ExecuteAsync("UPDATE test_players SET is_blocked = 1; DROP TABLE test_results; DROP TABLE test_challenge_counts;");
        // Password and key are correct, so the block alone explains the refusal.
        Assert.Equal("error:411", await PostAsync("checkPlayer.php", ("player_id", ann.Id.ToString()), ("password", H("1")), ("access_key", Key(ann.Id, H("1")))));
        // The query meets a dropped table, and the failure is reported as an error text in a
        // successful response rather than as HTTP 500.
        Assert.Equal("error:502", await PostAsync("getChallengeStatistics.php", ("challenge_id[]", challenge.ToString())));
    }

    [Fact]
    public async Task ARepeatedUniqueKeyIsADuplicateWhicheverStatementMeetsIt()
    {
        var landscape = await RegisterChallengeAsync(1, Today, 6);
        var portrait = await RegisterChallengeAsync(2, Today, 7);
        var ann = await RegisterPlayerAsync(1);
        // Uses up Ann's one entry before the index exists, so that her next entry, to another
        // challenge, breaks it.
        await RegisterResultAsync(landscape, ann);
        // A key the entry's own check does not look at: one entry per player, whatever the challenge.
        await Store.ExecuteAsync("CREATE UNIQUE INDEX test_results_one_per_player ON test_results (player_id)");

        // Ann has not entered the portrait challenge, so a check for an existing entry finds
        // nothing. The 409 has to come from the database rejecting the insert.
        Assert.Equal("error:409", await PostAsync("registerResult.php", ("challenge_id", portrait.ToString()), ("player_id", ann.Id.ToString()),
            ("datetime", Now), ("access_key", Key(portrait, ann.Id, ann.Password))));
        // The refused entry left the counts as they were.
        Assert.Equal("0", Assert.Single(Rows(await PostAsync("getTotalChallengeStatistics.php", ("type", "2"))))["total_entry_count"]);
    }
}

/// <summary>
/// Runs the inherited tests on SQLite; the class below repeats them on PostgreSQL, whose column
/// types and errors differ.
/// </summary>
public sealed class ScriptTestsOnSqlite() : ScriptTests(StoreKind.Sqlite);

public sealed class ScriptTestsOnPostgres() : ScriptTests(StoreKind.Postgres);
