/*
 * Pins down how OnlineDb turns raw replies into values or exceptions, with a ScriptedEndpoint in
 * place of the server. A test sets the reply, calls an operation and checks the result, so the
 * same reply can be tried on operations that read it differently. Error texts become named
 * OnlineDbExceptions, transport failures become NETWORK_ACCESS_ERROR, and unreadable data becomes
 * INNER_ERROR. Endpoint and timeout are static members of OnlineDb, which is why the one _db
 * instance follows whatever a test sets. OnlineDbExceptions compare by name only, so descriptions
 * are checked separately.
 */
using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Http;
using TessaroOnline.Db;
using TessaroOnline.Tests.Fakes;

namespace TessaroOnline.Tests.Db;

public sealed class OnlineDbReplyTests : OnlineTest, IAsyncLifetime
{
    private ScriptedEndpoint _endpoint = null!;
    /// <summary>
    /// Can be built before InitializeAsync has started the endpoint, because the address is not
    /// part of the instance.
    /// </summary>
    private readonly OnlineDb _db = new(null);

    public async Task InitializeAsync()
    {
        _endpoint = await ScriptedEndpoint.StartAsync();
        OnlineDb.UseEndpoint(new OnlineDbEndpoint(_endpoint.BaseUrl));
    }

    public async Task DisposeAsync() => await _endpoint.DisposeAsync();

    /// <summary>
    /// Pairs of reply and error name. The last one has text after the code: only the three digits
    /// choose the error, and the rest stays readable in the description.
    /// </summary>
    public static TheoryData<string, string> ErrorReplies => new()
    {
        { "error:400", "DATA_NOT_FOUND" },
        { "error:401", "AUTH_ERROR" },
        { "error:402", "INVALID_ACCESS_KEY" },
        { "error:403", "FORBIDDEN_ACCESS" },
        { "error:409", "DUPLICATION_ERROR" },
        { "error:411", "BLOCKED_PLAYER" },
        { "error:413", "FILE_SIZE_ERROR" },
        { "error:415", "DATETIME_ERROR" },
        { "error:417", "CLIENT_VERSION_ERROR" },
        { "error:500", "INNER_ERROR" },
        { "error:502", "DB_ERROR" },
        { "error:509 down until noon", "SERVER_MAINTENANCE" },
    };

    [Theory]
    [MemberData(nameof(ErrorReplies))]
    public async Task AnErrorReplyRaisesTheErrorItNamesWithTheWholeReply(string reply, string name)
    {
        _endpoint.ReplyText(reply);
        var error = await Assert.ThrowsAsync<OnlineDbException>(() => _db.RegisterPlayerAsync(1));
        Assert.Equal(name, error.ErrorMessage);
        Assert.Equal(reply, error.Description);
        // For the first pair the message reads DATA_NOT_FOUND:error:400.
        Assert.Equal(name + ":" + reply, error.Message);
        // The shared instance stays as it was.
        Assert.Equal("", OnlineDbException.ErrorCodes.Values.Single(e => e.ErrorMessage == name).Description);
    }

    /// <summary>
    /// A well-formed code that is not in the table, 404, gives NotImplementedException. Anything
    /// but three digits after the colon gives FormatException, even a space followed by 41, which a
    /// plain int.Parse would accept.
    /// </summary>
    [Theory]
    [InlineData("error:404", typeof(NotImplementedException))]
    [InlineData("error:40", typeof(FormatException))]
    [InlineData("error:", typeof(FormatException))]
    [InlineData("error:4x1", typeof(FormatException))]
    [InlineData("error: 41", typeof(FormatException))]
    public async Task AnUnknownOrMalformedCodeIsNotADatabaseError(string reply, Type expected)
    {
        _endpoint.ReplyText(reply);
        // ThrowsAnyAsync takes any exception, as the type differs per case; IsType then demands
        // exactly the expected one, not a subclass.
        var error = await Assert.ThrowsAnyAsync<Exception>(() => _db.CheckPlayerAsync(1, 2));
        Assert.IsType(expected, error);
    }

    [Fact]
    public async Task HttpStatus500IsAnInnerErrorAndAnyOtherFailureANetworkError()
    {
        // A 500 is an INNER_ERROR whatever the body says, here a text that is no error code.
        _endpoint.ReplyText("oops", 500);
        Assert.Equal(OnlineDbException.INNER_ERROR, await Assert.ThrowsAsync<OnlineDbException>(() => _db.GetPlayerNameAsync(1)));

        // CheckPlayerAsync would accept this body with status 200, so the case shows that the
        // status is looked at before the text.
        _endpoint.ReplyText("OK", 503);
        Assert.Equal(OnlineDbException.NETWORK_ACCESS_ERROR, await Assert.ThrowsAsync<OnlineDbException>(() => _db.CheckPlayerAsync(1, 2)));

        // The connection breaks without any answer, which has to end in the same error as a bad
        // status.
        _endpoint.Reply = (_, context) =>
        {
            context.Abort();
            return Task.CompletedTask;
        };
        Assert.Equal(OnlineDbException.NETWORK_ACCESS_ERROR, await Assert.ThrowsAsync<OnlineDbException>(() => _db.GetChallengesAsync(1, 1, 2)));

        // Set last, so that the short limit does not apply to the requests above. The reply would
        // take 10 seconds, but RequestAborted ends the delay as soon as the client gives up.
        OnlineDb.RequestTimeout = TimeSpan.FromMilliseconds(300);
        _endpoint.Reply = (_, context) => Task.Delay(TimeSpan.FromSeconds(10), context.RequestAborted);
        var timedOut = await Assert.ThrowsAsync<OnlineDbException>(() => _db.GetResultsAsync(1, 1, 1, 2));
        Assert.Equal(OnlineDbException.NETWORK_ACCESS_ERROR, timedOut);
        // The comparison above ignores the description, so the reason is checked on its own.
        Assert.Contains("timed out", timedOut.Description);
    }

    /// <summary>
    /// With 307 and 308 a client that follows would send the same form, password included, to the
    /// new address. The redirect is therefore reported as an error for each of these codes and not
    /// followed.
    /// </summary>
    [Theory]
    [InlineData(301)]
    [InlineData(302)]
    [InlineData(307)]
    [InlineData(308)]
    public async Task ARedirectIsANetworkErrorAndTheFormGoesNowhereElse(int status)
    {
        // A second live server as the target: had the client followed, the request would be
        // recorded here.
        await using var elsewhere = await ScriptedEndpoint.StartAsync();
        _endpoint.Reply = (request, context) =>
        {
            context.Response.StatusCode = status;
            context.Response.Headers.Location = new Uri(elsewhere.BaseUrl, request.Path.Split('/')[^1]).AbsoluteUri;
            return Task.CompletedTask;
        };

        var error = await Assert.ThrowsAsync<OnlineDbException>(() => _db.CheckPlayerAsync(7, 99));

        Assert.Equal(OnlineDbException.NETWORK_ACCESS_ERROR, error);
        Assert.Contains(status.ToString(), error.Description);
        // Exactly one request also shows that the redirect did not cause a retry.
        Assert.Single(_endpoint.Requests);
        Assert.Empty(elsewhere.Requests);
    }

    [Fact]
    public async Task AStoppedServerAndAForbiddenAddressAreNetworkErrors()
    {
        // Listening on port 0 yields a free port number, and stopping the listener leaves that
        // port with nobody behind it.
        using (var listener = new TcpListener(IPAddress.Loopback, 0))
        {
            listener.Start();
            var port = ((IPEndPoint)listener.LocalEndpoint).Port;
            listener.Stop();
            OnlineDb.UseEndpoint(new OnlineDbEndpoint(new Uri($"http://127.0.0.1:{port}/tessaro/")));
        }
        Assert.Equal(OnlineDbException.NETWORK_ACCESS_ERROR, await Assert.ThrowsAsync<OnlineDbException>(() => _db.RegisterPlayerAsync(1)));

        // Plain HTTP goes to loopback only; the address is refused before anything is sent.
        Assert.Throws<ArgumentException>(() => new OnlineDbEndpoint(new Uri("http://example.com/tessaro/")));
        // The constructor throws inside the source, at the time of the request. The caller must
        // see this as a network error too, not as an ArgumentException.
        OnlineDb.EndpointSource = () => Task.FromResult(new OnlineDbEndpoint(new Uri("http://192.0.2.1/tessaro/")));
        Assert.Equal(OnlineDbException.NETWORK_ACCESS_ERROR, await Assert.ThrowsAsync<OnlineDbException>(() => _db.RegisterPlayerAsync(1)));
        Assert.Empty(_endpoint.Requests);
        Assert.True(OnlineDbEndpoint.IsAllowed(new Uri("https://example.com/tessaro/")));
        // An https address is allowed, so here it is the second argument that gets refused.
        Assert.Throws<ArgumentException>(() => new OnlineDbEndpoint(new Uri("https://example.com/"), "short"));
    }

    /// <summary>
    /// Blanks and line breaks around the number are accepted, but nothing between or after the
    /// digits. 99999999999 is all digits yet exceeds the int maximum of 2,147,483,647, so it is an
    /// INNER_ERROR and not a wrapped number.
    /// </summary>
    [Theory]
    [InlineData(" 42 \n", "42")]
    [InlineData("-7", "-7")]
    [InlineData("4 2", null)]
    [InlineData("42a", null)]
    [InlineData("", null)]
    [InlineData("99999999999", null)]
    public async Task AnIntegerReplyIsReadWithSpacesAroundOrIsAnInnerError(string reply, string? expected)
    {
        _endpoint.ReplyText(reply);
        if (expected is null)
        {
            var error = await Assert.ThrowsAsync<OnlineDbException>(() => _db.RegisterResultAsync(1, 2, 3));
            Assert.Equal(OnlineDbException.INNER_ERROR, error);
            // The reply is kept as received, so the unreadable text can be seen in the error.
            Assert.Equal(reply, error.Description);
        }
        else
        {
            Assert.Equal(int.Parse(expected), await _db.RegisterChallengeAsync(1, 2, 3, 4, 5));
        }
    }

    /// <summary>
    /// The match is exact in case and length. Another text gives false and not an exception, unlike
    /// the error replies above.
    /// </summary>
    [Theory]
    [InlineData("OK", true)]
    [InlineData("ok", false)]
    [InlineData("OK ", false)]
    [InlineData("", false)]
    public async Task OnlyAnExactOkIsAccepted(string reply, bool expected)
    {
        _endpoint.ReplyText(reply);
        Assert.Equal(expected, await _db.CheckPlayerAsync(1, 2));
        Assert.Equal(expected, await _db.UpdateResultAsync(1, 2, 3, 1, 100));
    }

    [Fact]
    public async Task RowRepliesAreReadAsTheOperationSays()
    {
        // An empty reply means no rows: an empty list where many rows are possible, null where one
        // row or a name is expected.
        _endpoint.ReplyText("");
        Assert.Empty(await _db.GetChallengesAsync(1, 1, 2));
        Assert.Null(await _db.GetTotalChallengeStatisticsAsync(1));
        Assert.Null(await _db.GetClearStreakCountAsync(1, 2));
        Assert.Null(await _db.GetPlayerNameAsync(1));

        // A name made only of blanks counts as no name, but a real name keeps the blanks around
        // it.
        _endpoint.ReplyText("  ");
        Assert.Null(await _db.GetPlayerNameAsync(1));
        _endpoint.ReplyText(" Ann ");
        Assert.Equal(" Ann ", await _db.GetPlayerNameAsync(1));

        // An empty JSON array is not the same as an empty reply: the list is empty again, but the
        // single-row operation expects a row in it and raises INNER_ERROR.
        _endpoint.ReplyText("[]");
        Assert.Empty(await _db.GetChallengesAsync(1, 1, 2));
        Assert.Equal(OnlineDbException.INNER_ERROR, await Assert.ThrowsAsync<OnlineDbException>(() => _db.GetTotalChallengeStatisticsAsync(1)));

        // Where one row is expected, the first counts and further rows are ignored.
        _endpoint.ReplyText("[{\"stage_count\":\"3\"},{\"stage_count\":\"4\"}]");
        Assert.Equal("3", (await _db.GetTotalChallengeStatisticsAsync(1))!["stage_count"]);

        // Rows are keyed by challenge_id and a later row replaces an earlier one, so challenge 5
        // ends with an entry_count of 2. Challenge 6 is kept although it has no count.
        _endpoint.ReplyText("[{\"challenge_id\":\"5\",\"entry_count\":\"1\"},{\"challenge_id\":\"5\",\"entry_count\":\"2\"},{\"challenge_id\":\"6\"}]");
        var statistics = await _db.GetChallengeStatisticsAsync([5, 6]);
        Assert.Equal(["5", "6"], statistics.Keys.Order().Select(k => k.ToString()));
        Assert.Equal("2", statistics[5]["entry_count"]);

        // An id that is not a number cannot become a key, so the whole reply is refused.
        _endpoint.ReplyText("[{\"challenge_id\":\"x\"}]");
        Assert.Equal(OnlineDbException.INNER_ERROR, await Assert.ThrowsAsync<OnlineDbException>(() => _db.GetChallengeStatisticsAsync([5])));
    }

    [Fact]
    public void ErrorsCompareByNameAndTheFormMasksThePassword()
    {
        // Equality and hash code both leave the description out, which lets the other tests
        // compare a detailed error with the shared instance.
        var withDetail = OnlineDbException.AUTH_ERROR.AddDescription("detail");
        Assert.Equal(OnlineDbException.AUTH_ERROR, withDetail);
        Assert.Equal(OnlineDbException.AUTH_ERROR.GetHashCode(), withDetail.GetHashCode());
        Assert.NotEqual(OnlineDbException.DB_ERROR, withDetail);
        Assert.False(withDetail.Equals((object?)null));

        // Setting a twice keeps the last value, 2.5. The second AddArray adds no second 2, so ids
        // stays 1 and 2. Arrays are listed before single values, and the password shows only as
        // asterisks.
        var form = new WebParameter("password", 12345);
        form["a"] = 1.5;
        form["a"] = 2.5f;
        form.AddArray("ids", new[] { 1, 2 }).AddArray("ids", new[] { 2 });
        Assert.Equal("[ids[]]=1,[ids[]]=2,[password]=***,[a]=2.5", form.ToString());
        Assert.Throws<ArgumentException>(() => form.AddArray("ids", Array.Empty<int>()));
    }
}
