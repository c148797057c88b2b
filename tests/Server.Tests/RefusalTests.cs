/*
 * Sends the server requests it must turn down and checks the exact answer to each. Most go through
 * a table of bad forms, whose placeholders are filled in when the test runs, and are answered with
 * HTTP 200 and an error code in the body. Bodies that stall or break off are written to a raw
 * socket and get a real HTTP 400 instead, with one short log entry. The remaining tests cover
 * content types, the size limit, maintenance and paths outside the scripts. The two classes at the
 * end run the whole set on SQLite and on PostgreSQL.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.Extensions.Logging;

namespace TessaroServer.Tests;

public abstract class RefusalTests(StoreKind store) : ServerTest(store)
{
    private static readonly HttpClient s_client = new();

    /// <summary>
    /// This property is static, while the day, the clock and the keys belong to a test instance.
    /// The rows therefore hold words such as TODAY and KEY, which Expand replaces later.
    /// </summary>
    public static TheoryData<string, string, string[]> BadRequests => new()
    {
        // Case, the path after the base path, the form (name=value; "KEY" is the right access key over type and day),
        // and the expected reply is the last element.
        { "a wrong access key", "test_registerChallenge.php", ["type=1", "number=TODAY", "stage_size=6", "seed=1", "difficulty=3", "datetime=NOW", "access_key=0000", "error:402"] },
        { "a key over other values", "test_registerChallenge.php", ["type=1", "number=TODAY", "stage_size=6", "seed=1", "difficulty=3", "datetime=NOW", "access_key=KEY2", "error:402"] },
        { "no access key", "test_registerPlayer.php", ["password=5", "error:400"] },
        { "an unknown prefix", "prod_getChallenges.php", ["type=1", "number_min=1", "number_max=2", "table_prefix=prod_", "error:403"] },
        { "a prefix unlike the address", "master_getChallenges.php", ["type=1", "number_min=1", "number_max=2", "table_prefix=test_", "error:403"] },
        { "an escaped path in the prefix", "test_%2E%2E%2Fmaster_getChallenges.php", ["type=1", "number_min=1", "number_max=2", "error:403"] },
        { "an unknown script", "test_dropTables.php", ["error:403"] },
        { "version 2", "test_getChallenges.php", ["type=1", "number_min=1", "number_max=2", "version=2", "error:417"] },
        { "no version", "test_getChallenges.php", ["type=1", "number_min=1", "number_max=2", "version=", "error:417"] },
        { "a number with a letter", "test_getChallenges.php", ["type=1", "number_min=1x", "number_max=2", "error:400"] },
        { "a number with a plus", "test_getChallenges.php", ["type=1", "number_min=+1", "number_max=2", "error:400"] },
        { "a number with a trailing NUL", "test_getChallenges.php", ["type=1", "number_min=1\0", "number_max=2", "error:400"] },
        { "an array value with a trailing NUL", "test_getChallengeStatistics.php", ["challenge_id[]=1\0", "error:400"] },
        { "a number beyond 32 bits", "test_getChallenges.php", ["type=1", "number_min=1", "number_max=4294967296", "error:400"] },
        { "a reversed range", "test_getChallenges.php", ["type=1", "number_min=5", "number_max=2", "error:400"] },
        { "a year-long range", "test_getChallenges.php", ["type=1", "number_min=1", "number_max=5000", "error:400"] },
        { "an unknown type", "test_getChallenges.php", ["type=3", "number_min=1", "number_max=2", "error:400"] },
        { "a repeated field", "test_getPlayerName.php", ["player_id=1", "player_id=2", "error:400"] },
        { "a statistics request without ids", "test_getChallengeStatistics.php", ["error:400"] },
        { "a size of the other orientation", "test_registerChallenge.php", ["type=1", "number=TODAY", "stage_size=7", "seed=1", "difficulty=3", "datetime=NOW", "access_key=KEY", "error:400"] },
        { "a difficulty no challenge has", "test_registerChallenge.php", ["type=1", "number=TODAY", "stage_size=6", "seed=1", "difficulty=7", "datetime=NOW", "access_key=KEY", "error:400"] },
        { "a challenge of another day", "test_registerChallenge.php", ["type=1", "number=TODAY+5", "stage_size=6", "seed=1", "difficulty=3", "datetime=NOW", "access_key=KEY+5", "error:400"] },
        { "a time stamp an hour off", "test_registerChallenge.php", ["type=1", "number=TODAY", "stage_size=6", "seed=1", "difficulty=3", "datetime=HOURAGO", "access_key=KEY", "error:415"] },
        { "a malformed time stamp", "test_registerChallenge.php", ["type=1", "number=TODAY", "stage_size=6", "seed=1", "difficulty=3", "datetime=2026-03-10T01:00:00", "access_key=KEY", "error:400"] },
        { "an unknown player's entry", "test_registerResult.php", ["challenge_id=1", "player_id=999", "datetime=NOW", "access_key=0", "error:401"] },
    };

    [Theory]
    [MemberData(nameof(BadRequests))]
    public async Task EveryBadRequestIsRefusedWithItsCode(string reason, string path, string[] formAndReply)
    {
        // The last element is the expected reply and is left out of the form. Splitting into at
        // most two parts keeps a further "=" in the value, and "version=" gives an empty value
        // instead of an index error.
        var fields = formAndReply[..^1].Select(f => f.Split('=', 2)).Select(p => (p[0], Expand(p[1]))).ToArray();
        var response = await PostRawAsync(path, fields);
        // Refusals at this level still answer 200, so the code in the body is the only sign of
        // them.
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // Compared by hand so that a failure names the case; Assert.Equal would show only the two
        // codes.
        Assert.True(formAndReply[^1] == await response.Content.ReadAsStringAsync(), reason);
    }

    /// <summary>
    /// KEY2 is a well-formed key over type 2, sent in a form that says type 1, so it tests that the
    /// key is bound to its values. KEY+5 matches TODAY+5, which leaves the day as the only thing
    /// wrong in that row. Text that is none of these words is sent as it stands.
    /// </summary>
    private string Expand(string value) => value switch
    {
        "TODAY" => Today.ToString(),
        "TODAY+5" => (Today + 5).ToString(),
        "NOW" => Now,
        "HOURAGO" => Clock.GetUtcNow().UtcDateTime.AddHours(-1).ToString("yyyy-MM-dd HH:mm:ss"),
        "KEY" => Key(1, Today),
        "KEY2" => Key(2, Today),
        "KEY+5" => Key(1, Today + 5),
        _ => value,
    };

    [Theory]
    [InlineData("text/plain")]
    [InlineData("application/json")]
    [InlineData("multipart/form-data; boundary=x")]
    [InlineData("application/x-www-form-urlencoded; charset=iso-8859-1")]
    [InlineData(null)]
    public async Task AFormInAnyOtherContentTypeIsRefused(string? contentType)
    {
        var path = new Uri(Server.BaseUrl, "test_getChallenges.php");
        const string Form = "type=1&number_min=1&number_max=2&table_prefix=test_&version=1";
        using var plain = new StringContent(Form);
        // StringContent sets text/plain by itself, so the null case has to remove the header
        // explicitly to send a form with no type.
        plain.Headers.ContentType = contentType is null ? null : System.Net.Http.Headers.MediaTypeHeaderValue.Parse(contentType);
        using var form = new StringContent(Form);
        form.Headers.ContentType = System.Net.Http.Headers.MediaTypeHeaderValue.Parse("application/x-www-form-urlencoded; charset=utf-8");

        Assert.Equal("error:400", await (await s_client.PostAsync(path, plain)).Content.ReadAsStringAsync());
        // The same text with the proper type is accepted, which proves that the content type alone
        // caused the refusal above.
        Assert.DoesNotContain("error:", await (await s_client.PostAsync(path, form)).Content.ReadAsStringAsync());
    }

    /// <summary>
    /// The first body promises 200 bytes and stops after 17, leaving the server to wait. The second
    /// sends one good chunk of five bytes and then "zz" where the next chunk's size in hexadecimal
    /// belongs.
    /// </summary>
    [Theory]
    [InlineData("Content-Length: 200\r\n\r\nplayer_id=1&table")]
    [InlineData("Transfer-Encoding: chunked\r\n\r\n5\r\nplaye\r\nzz\r\n")]
    public async Task ABodyStalledOrBrokenOffIsABadRequestLoggedInOneLine(string headAndBody)
    {
        // HttpClient would not send a body that is cut short or wrongly framed, so the request is
        // written byte for byte.
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        await socket.ConnectAsync(IPAddress.Loopback, Server.BaseUrl.Port);
        var request = $"POST {Server.BaseUrl.AbsolutePath}test_getPlayerName.php HTTP/1.1\r\nHost: 127.0.0.1\r\n"
            + "Content-Type: application/x-www-form-urlencoded\r\n" + headAndBody;
        await socket.SendAsync(Encoding.ASCII.GetBytes(request));
        // A body that stops short meets the server's minimum data rate after its grace of a few seconds.
        var answer = new StringBuilder();
        var buffer = new byte[4096];
        // One bound for the whole answer and not for each read; when it runs out, the receive is
        // cancelled and the test fails.
        using var bound = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        int read;
        // Stops at the empty line that ends the headers, or when the server closes the connection
        // and the read gives 0. The whole text is searched each time, because that line may arrive
        // split over two reads.
        while (!answer.ToString().Contains("\r\n\r\n") && (read = await socket.ReceiveAsync(buffer, SocketFlags.None, bound.Token)) > 0)
        {
            answer.Append(Encoding.ASCII.GetString(buffer, 0, read));
        }

        Assert.StartsWith("HTTP/1.1 400 ", answer.ToString());
        // A client that breaks off is not the server's failure, so exactly one entry may appear,
        // below the error level, on one line and without an exception, which would bring a stack
        // trace.
        var entry = Assert.Single(Log.ServerEntries);
        Assert.Null(entry.Exception);
        Assert.DoesNotContain("\n", entry.Text);
        Assert.True(entry.Level < LogLevel.Error, entry.Level.ToString());
    }

    [Fact]
    public async Task ABodyOverTheLimitIsRefusedAndMaintenanceAnswersEveryRequest()
    {
        // The padding alone is as long as the limit, so its field name and the other fields push
        // the body over it.
        var response = await PostRawAsync("test_getPlayerName.php", [("player_id", "1"), ("padding", new string('x', Options.MaxBodyBytes))]);
        Assert.Equal("error:413", await response.Content.ReadAsStringAsync());

        // Changed while the server runs, so the option must be read for each request and not only
        // at the start.
        Options.Maintenance = true;
        Assert.Equal("error:509", await PostAsync("getPlayerName.php", ("player_id", "1")));
    }

    [Fact]
    public async Task NothingOutsideTheScriptsIsServed()
    {
        using var client = new HttpClient();
        // The client resolves ".." before it sends, so this asks for a path beside the base path
        // and not for one with dots in it.
        Assert.Equal(HttpStatusCode.NotFound, (await client.GetAsync(new Uri(Server.BaseUrl, "../other"))).StatusCode);
        // The script exists, but the request is a GET and not a POST.
        Assert.NotEqual(HttpStatusCode.OK, (await client.GetAsync(new Uri(Server.BaseUrl, "test_getPlayerName.php"))).StatusCode);
    }
}

public sealed class RefusalTestsOnSqlite() : RefusalTests(StoreKind.Sqlite);

public sealed class RefusalTestsOnPostgres() : RefusalTests(StoreKind.Postgres);
