/*
 * Checks how ContactForm builds its request, chooses a host and turns the reply into a
 * ContactSendResult. Most tests point HostSource at a ScriptedEndpoint and look at the recorded
 * request or the outcome; one leaves it unset, so that the online database's server takes the
 * message, and reads the row back from SQLite. ContactForm keeps its settings in static members,
 * so they are reset before and after each test. Failures come back as the result Failed, not as
 * exceptions.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using TessaroOnline.Contact;
using TessaroOnline.Db;
using TessaroOnline.Tests.Fakes;
using TessaroServer.Hosting;

namespace TessaroOnline.Tests.Contact;

public sealed class ContactFormTests : OnlineTest
{
    /// <summary>
    /// HostSource and RequestTimeout are static, so without the reset a value set by one test would
    /// still hold in the next. Dispose does the same for the tests of other classes.
    /// </summary>
    public ContactFormTests() => ContactForm.ResetForTests();

    public override void Dispose()
    {
        ContactForm.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// Text is escaped byte by byte from its UTF-8 form, with lowercase hex digits. A space becomes
    /// a plus sign, so a real plus must become %2b. One kana gives three bytes, and the emoji, two
    /// chars in a C# string, gives four bytes and not two escaped halves.
    /// </summary>
    [Theory]
    [InlineData("a b", "a+b")]
    [InlineData("&=+", "%26%3d%2b")]
    [InlineData("line\r\nnext\ttab", "line%0d%0anext%09tab")]
    [InlineData("テ", "%e3%83%86")]
    [InlineData("😀", "%f0%9f%98%80")]
    [InlineData("-._~()*AZaz09", "-._~()*AZaz09")]
    [InlineData("@;:<>?\"'/\\!#%$,{}|^[]`", "%40%3b%3a%3c%3e%3f%22%27%2f%5c%21%23%25%24%2c%7b%7d%7c%5e%5b%5d%60")]
    [InlineData("\u007f\u0000", "%7f%00")]
    public void EscapingFollowsTheFormScriptsRule(string value, string expected)
    {
        Assert.Equal(expected, ContactForm.Escape(value));
    }

    [Fact]
    public async Task TheRequestCarriesTheFourValuesExactlyAsEscaped()
    {
        await using var server = await ScriptedEndpoint.StartAsync();
        ContactForm.HostSource = () => Task.FromResult(server.BaseUrl);

        // The message holds the characters that would split or alter a query string if they went
        // out raw: an ampersand, an equals sign, a plus, a space and a line break.
        var result = await ContactForm.SendAsync("a&b=c+d e\nおはよう", "Ver:1.0.0-1/No:0/Device:x/OS:Linux/Resolution:1280 x 720 @ 60Hz", "1.0.0");

        Assert.Equal(ContactSendResult.Sent, result);
        var request = Assert.Single(server.Requests);
        // Compares the raw target, because a decoded query would hide the difference between a
        // plus and %20 or between upper and lower case hex. The order of the four values is fixed
        // by this too.
        Assert.Equal(
            "/cgi-bin/fm_varnok_utf8.cgi"
            + "?_subject=%5b%e3%83%86%e3%83%83%e3%82%b5%e3%83%ad+%e3%81%94%e6%84%8f%e8%a6%8b%e3%83%bb%e3%83%90%e3%82%b0%e5%a0%b1%e5%91%8a%5d"
            + "&body=a%26b%3dc%2bd+e%0a%e3%81%8a%e3%81%af%e3%82%88%e3%81%86"
            + "&DeviceInfo=Ver%3a1.0.0-1%2fNo%3a0%2fDevice%3ax%2fOS%3aLinux%2fResolution%3a1280+x+720+%40+60Hz"
            + "&Version=1.0.0",
            request.RawTarget);
    }

    [Fact]
    public async Task TheOnlineDatabaseServerIsTheDefaultHostAndStoresTheMessageOnceKeptOnThisComputer()
    {
        var folder = Directory.CreateTempSubdirectory("tessaro-contact-").FullName;
        var database = Path.Combine(folder, "tessaro.db");
        try
        {
            // The server has its own block inside the try, so it is disposed before the finally
            // deletes the folder with its database.
            await using (var server = await TessaroServerHost.StartAsync(new ServerOptions
            {
                ListenUrl = "http://127.0.0.1:0",
                ConnectionString = "Data Source=" + database + ";Pooling=False",
            }, Clock))
            {
                // HostSource stays unset; the endpoint of the online database is the only server
                // the form can find.
                OnlineDb.UseEndpoint(new OnlineDbEndpoint(server.BaseUrl));
                // Separators, a CRLF, Japanese text and a trailing blank must all come back
                // unchanged from the database.
                var message = "Tiles & lines = fine + fast?\r\n二行目 ";

                // A loopback server of the online database and no maker's server: the message stays on this computer.
                Assert.False(ContactForm.IsMakersServerSet);
                Assert.Null(await ContactForm.GetForumUriAsync());
                Assert.Equal(ContactSendResult.KeptOnThisComputer, await ContactForm.SendAsync(message, "Ver:1.0.0-1/No:42", "1.0.0"));
                // The second identical message is answered as a repeat. The reader below finds one
                // row and no second, so the repeat was not stored.
                Assert.Equal(ContactSendResult.RepeatedSending, await ContactForm.SendAsync(message, "Ver:1.0.0-1/No:42", "1.0.0"));

                // A connection of its own reads what the server wrote, so the check does not rest
                // on the server's reply.
                await using var connection = new SqliteConnection("Data Source=" + database + ";Pooling=False");
                await connection.OpenAsync();
                await using var command = connection.CreateCommand();
                command.CommandText = "SELECT subject, body, device_info, version FROM contact_messages";
                await using var reader = await command.ExecuteReaderAsync();
                Assert.True(await reader.ReadAsync());
                Assert.Equal((ContactForm.Subject, message, "Ver:1.0.0-1/No:42", "1.0.0"), (reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetString(3)));
                Assert.False(await reader.ReadAsync());
            }
        }
        finally
        {
            // Lets go of any pooled connection that could still hold the file open and, on
            // Windows, make the deletion fail.
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// The status is weighed before the text: the sentence about stopped repeats means
    /// RepeatedSending with 200 but Failed with 500. With 200, a text without that sentence counts
    /// as Sent, even an empty one.
    /// </summary>
    [Theory]
    [InlineData(200, "<html><body>ありがとうございました</body></html>", ContactSendResult.Sent)]
    [InlineData(200, "<html><p>短時間に送信が続いたため、連続送信をストップしました。</p></html>", ContactSendResult.RepeatedSending)]
    [InlineData(200, "", ContactSendResult.Sent)]
    [InlineData(500, "連続送信をストップしました", ContactSendResult.Failed)]
    [InlineData(404, "not found", ContactSendResult.Failed)]
    public async Task TheReplyDecidesTheOutcome(int status, string reply, ContactSendResult expected)
    {
        await using var server = await ScriptedEndpoint.StartAsync();
        server.ReplyText(reply, status);
        ContactForm.HostSource = () => Task.FromResult(server.BaseUrl);

        Assert.Equal(expected, await ContactForm.SendAsync("hello", "device", "1.0.0"));
    }

    [Fact]
    public async Task AServerThatNeverAnswersFailsAtTheTimeOut()
    {
        await using var server = await ScriptedEndpoint.StartAsync();
        // The handler waits on this task, so the request is accepted but gets no reply while the
        // client is waiting.
        var release = new TaskCompletionSource();
        server.Reply = (_, _) => release.Task;
        ContactForm.HostSource = () => Task.FromResult(server.BaseUrl);
        ContactForm.RequestTimeout = TimeSpan.FromMilliseconds(300);
        var clock = Stopwatch.StartNew();

        Assert.Equal(ContactSendResult.Failed, await ContactForm.SendAsync("hello", "device", "1.0.0"));

        // The lower limit, a little under the 300 ms for timer tolerance, shows that the client
        // did wait and did not fail at once. The upper one shows that the short timeout was used.
        Assert.InRange(clock.Elapsed, TimeSpan.FromMilliseconds(250), TimeSpan.FromSeconds(10));
        // Lets the waiting handler end before the server is disposed.
        release.TrySetResult();
    }

    /// <summary>
    /// Three ways to fail: an allowed loopback address where no server is expected to listen, a
    /// plain HTTP host that is not loopback, and a scheme other than HTTP.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:1/")]
    [InlineData("http://example.invalid/")]
    [InlineData("ftp://127.0.0.1/")]
    public async Task NoServerOrAnAddressThatIsNotAllowedFails(string host)
    {
        // Only loopback traffic: a plain-HTTP host other than loopback is refused before any connection.
        ContactForm.HostSource = () => Task.FromResult(new Uri(host));

        Assert.Equal(ContactSendResult.Failed, await ContactForm.SendAsync("hello", "device", "1.0.0"));
    }

    /// <summary>
    /// With neither a HostSource nor an endpoint set in the test, the send still returns Failed and
    /// does not throw.
    /// </summary>
    [Fact]
    public async Task WithoutAnyServerTheSendFails()
    {
        Assert.Equal(ContactSendResult.Failed, await ContactForm.SendAsync("hello", "device", "1.0.0"));
    }
}
