/*
 * Checks the form posts that OnlineDb sends, by running the client against a local HTTP endpoint
 * that records requests and answers with scripted text. InitializeAsync starts the endpoint and
 * hands its address to OnlineDb through a static call, so it has to run before an operation is
 * sent. Two tables share the operation name as key: s_operations says how to call the operation
 * and what to reply, Forms says which fields the request must carry. The expected access keys are
 * recomputed by hashing the key's input followed by Constant.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Tessaro.Tests.Shared.Core.Fakes;
using TessaroOnline.Db;
using TessaroOnline.Tests.Fakes;

namespace TessaroOnline.Tests.Db;

public sealed class OnlineDbRequestTests : OnlineTest, IAsyncLifetime
{
    private const string Constant = "K3y!Const9";
    private ScriptedEndpoint _endpoint = null!;
    private readonly OnlineDb _db = new("master_");

    public async Task InitializeAsync()
    {
        _endpoint = await ScriptedEndpoint.StartAsync();
        OnlineDb.UseEndpoint(new OnlineDbEndpoint(_endpoint.BaseUrl, Constant));
    }

    public async Task DisposeAsync() => await _endpoint.DisposeAsync();

    /// <summary>
    /// The hex digits are lowercase, and that matters: the result is compared with the posted field
    /// as an exact string.
    /// </summary>
    private static string H(string text) => Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(text)));

    /// <summary>
    /// An operation that throws on its reply would end the test before the request is examined, so
    /// each entry brings its own reply. The repeated 5 in the statistics call is deliberate: [5, 3,
    /// 5] must be posted as 5 and 3.
    /// </summary>
    private static readonly Dictionary<string, (Func<OnlineDb, Task> Send, string Reply)> s_operations = new()
    {
        ["registerPlayer"] = (db => db.RegisterPlayerAsync(99), "1"),
        ["checkPlayer"] = (db => db.CheckPlayerAsync(7, 99), "OK"),
        ["getPlayerName"] = (db => db.GetPlayerNameAsync(7), "x"),
        ["registerChallenge"] = (db => db.RegisterChallengeAsync(1, 739000, 3, 1234, 4), "1"),
        ["getChallenges"] = (db => db.GetChallengesAsync(2, 738993, 739000), ""),
        ["getResults"] = (db => db.GetResultsAsync(1, 7, 738993, 739000), ""),
        ["getChallengeStatistics"] = (db => db.GetChallengeStatisticsAsync([5, 3, 5]), ""),
        ["getTotalChallengeStatistics"] = (db => db.GetTotalChallengeStatisticsAsync(1), ""),
        ["getClearStreakCount"] = (db => db.GetClearStreakCountAsync(2, 7), ""),
        ["registerResult"] = (db => db.RegisterResultAsync(5, 7, 99), "1"),
        ["updateResult"] = (db => db.UpdateResultAsync(11, 7, 99, 1, 90_000L), "OK"),
    };

    /// <summary>
    /// The key's input is the plain concatenation of values, as in "11" + "7" + "99" + "1" +
    /// "90000" for updateResult. That includes the password 99, which is not a field of that form.
    /// </summary>
    public static TheoryData<string, string, string?> Forms => new()
    {
        // Operation, its fields before "table_prefix" and "version" as name=value, and the access key's input.
        { "registerPlayer", "password=99,access_key", "99" },
        { "checkPlayer", "player_id=7,password=" + H("99") + ",access_key", "7" + H("99") },
        { "getPlayerName", "player_id=7", null },
        { "registerChallenge", "type=1,number=739000,stage_size=3,seed=1234,difficulty=4,datetime=2026-03-10 01:00:00,access_key", "1739000" },
        { "getChallenges", "type=2,number_min=738993,number_max=739000", null },
        { "getResults", "type=1,player_id=7,number_min=738993,number_max=739000", null },
        { "getChallengeStatistics", "challenge_id[]=5,challenge_id[]=3", null },
        { "getTotalChallengeStatistics", "type=1", null },
        { "getClearStreakCount", "type=2,player_id=7", null },
        { "registerResult", "challenge_id=5,player_id=7,datetime=2026-03-10 01:00:00,access_key", "5799" },
        { "updateResult", "result_id=11,player_id=7,status=1,clear_time=90000,access_key", "11799190000" },
    };

    [Theory]
    [MemberData(nameof(Forms))]
    public async Task EveryRequestPostsItsFieldsInOrderThenPrefixAndVersion(string operation, string fields, string? keyInput)
    {
        var (send, reply) = s_operations[operation];
        _endpoint.ReplyText(reply);

        await send(_db);

        var request = Assert.Single(_endpoint.Requests);
        Assert.Equal("/tessaro/" + _db.DataBasePrefix + operation + ".php", request.Path);
        Assert.StartsWith("application/x-www-form-urlencoded", request.ContentType);
        // A bare name such as access_key splits into one part, so the loop skips its value and the
        // hash check at the end covers it. Commas separate the fields, so an expected value must
        // not contain one.
        var expected = fields.Split(',').Select(f => f.Split('=', 2)).ToList();
        // Comparing the whole name sequence catches missing, extra and reordered fields, and it
        // makes the index into Form in the loop below valid.
        Assert.Equal(expected.Select(f => f[0]).Concat(["table_prefix", "version"]), request.Names);
        for (var i = 0; i < expected.Count; i++)
        {
            if (expected[i].Length == 2)
            {
                Assert.Equal(expected[i][1], request.Form[i].Value);
            }
        }
        Assert.Equal(_db.DataBasePrefix, request.Field("table_prefix"));
        Assert.Equal("1", request.Field("version"));
        if (keyInput is not null)
        {
            Assert.Equal(H(keyInput + Constant), request.Field("access_key"));
        }
    }

    [Theory]
    [InlineData("th-TH")] // a Buddhist-era calendar by default
    [InlineData("fi-FI")] // "." between hours and minutes
    [InlineData("ar-SA")] // a Hijri calendar and Arabic digits
    public async Task TheTimeStampIsGregorianUtcWithColonsUnderAnyCulture(string culture)
    {
        Clock.SetUtcNow(new DateTimeOffset(2026, 12, 31, 23, 5, 9, TimeSpan.Zero));
        using (new CultureScope(culture))
        {
            // Guards against a vacuous pass: if the machine's culture data showed neither another
            // calendar nor another separator, the time stamp would come out right even with
            // culture-dependent formatting.
            Assert.True(CultureInfo.CurrentCulture.Calendar is not GregorianCalendar
                || CultureInfo.CurrentCulture.DateTimeFormat.TimeSeparator != ":", "the culture shows nothing here");
            _endpoint.ReplyText("12");
            // The negative id also checks the minus sign, which some cultures write with a
            // character other than the ASCII hyphen.
            await _db.RegisterResultAsync(-5, 7, 99);
        }
        var request = Assert.Single(_endpoint.Requests);
        Assert.Equal("2026-12-31 23:05:09", request.Field("datetime"));
        Assert.Equal("-5", request.Field("challenge_id"));
    }

    [Fact]
    public async Task StatisticsOfNoChallengeSendNothing()
    {
        // An empty id list has to be answered locally with an empty result; the endpoint's default
        // reply is never asked for.
        Assert.Empty(await _db.GetChallengeStatisticsAsync([]));
        Assert.Empty(_endpoint.Requests);
    }
}
