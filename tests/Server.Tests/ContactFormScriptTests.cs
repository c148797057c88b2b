/*
 * Sends queries to the contact form script over HTTP and compares the replies with the rows left
 * in its table. ContactFormTest holds the two helpers for this, GetAsync to send and StoredAsync
 * to read back, and the classes derived from it cover ordinary sending, the sending limits and a
 * busy database. Time moves only where a test advances Clock, and the limit and busy classes set
 * their options in the constructor, before a test body runs. The sealed classes at the end run the
 * same tests on SQLite and on PostgreSQL.
 */
using System.Net;
using TessaroServer.Contact;

namespace TessaroServer.Tests;

/// <summary>The contact form script over a real server: its requests and what it stored.</summary>
public abstract class ContactFormTest(StoreKind store) : ServerTest(store)
{
    /// <summary>
    /// Percent-encoded UTF-8 with + for the space. AMessageIsStoredWithItsDeviceLineAndTime
    /// compares the stored subject with its decoded text.
    /// </summary>
    protected const string Subject = "%5b%e3%83%86%e3%83%83%e3%82%b5%e3%83%ad+%e3%81%94%e6%84%8f%e8%a6%8b%e3%83%bb%e3%83%90%e3%82%b0%e5%a0%b1%e5%91%8a%5d";

    /// <summary>
    /// Shared because xUnit makes a new test object for each test, and a client for each would
    /// leave connections behind instead of reusing them.
    /// </summary>
    private static readonly HttpClient s_client = new();

    protected async Task<(HttpStatusCode Status, string Reply)> GetAsync(string query, string? forwardedFor = null)
    {
        var root = Server.BaseUrl.GetLeftPart(UriPartial.Authority);
        // Uri would normally tidy the query and escape a broken sequence such as %zz. With that
        // turned off, the server gets the query exactly as the test wrote it, which the
        // broken-query cases depend on.
        using var request = new HttpRequestMessage(HttpMethod.Get,
            new Uri(root + ContactFormScript.Path + query, new UriCreationOptions { DangerousDisablePathAndQueryCanonicalization = true }));
        if (forwardedFor is not null)
        {
            request.Headers.Add("X-Forwarded-For", forwardedFor);
        }
        // The status is returned and not checked here, because refusals are results that the tests
        // look for.
        using var response = await s_client.SendAsync(request);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    protected async Task<List<(string Subject, string Body, string DeviceInfo, string Version, string Received)>> StoredAsync()
    {
        await using var connection = await Store.OpenAsync();
        await using var command = connection.CreateCommand();
        // The order by id lets tests compare the rows as a sequence in the order they were stored.
        command.CommandText = $"SELECT subject, body, device_info, version, received FROM {ContactFormScript.TableName} ORDER BY id";
        await using var reader = await command.ExecuteReaderAsync();
        var rows = new List<(string, string, string, string, string)>();
        while (await reader.ReadAsync())
        {
            rows.Add((reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetString(4)));
        }
        return rows;
    }
}

public abstract class ContactFormScriptTests(StoreKind store) : ContactFormTest(store)
{
    [Fact]
    public async Task AMessageIsStoredWithItsDeviceLineAndTime()
    {
        // The query has to be split at & before decoding: %26, %3d and %2b then become a plain &,
        // = and + inside the body, while a bare + becomes a space. Decoded first, the body would
        // break off after "a".
        var (status, reply) = await GetAsync($"?_subject={Subject}&body=a%26b%3dc%2bd+e%0a%e3%81%8a%e3%81%af%e3%82%88%e3%81%86&DeviceInfo=Ver%3a1.0.0-1%2fNo%3a7&Version=1.0.0");

        Assert.Equal(HttpStatusCode.OK, status);
        Assert.DoesNotContain(ContactFormScript.RepeatedSendingNotice, reply);
        Assert.Equal([("[テッサロ ご意見・バグ報告]", "a&b=c+d e\nおはよう", "Ver:1.0.0-1/No:7", "1.0.0", Now)], await StoredAsync());
    }

    /// <summary>
    /// Both repeats come 59 seconds after the first message and are refused, the second although
    /// its device differs. The last comes at 61 seconds and is accepted, so the minute counts from
    /// the stored message and a refused try does not start it again. The refusal is a normal page
    /// with status 200, told apart only by its notice.
    /// </summary>
    [Fact]
    public async Task ASecondMessageFromOneAddressWithinAMinuteIsRefusedAsRepeatedWhateverItsDeviceLine()
    {
        var first = await GetAsync($"?_subject={Subject}&body=one&DeviceInfo=dev-A&Version=1");
        Clock.Advance(TimeSpan.FromSeconds(59));
        var repeat = await GetAsync($"?_subject={Subject}&body=two&DeviceInfo=dev-A&Version=1");
        var otherDevice = await GetAsync($"?_subject={Subject}&body=three&DeviceInfo=dev-B&Version=1");
        Clock.Advance(TimeSpan.FromSeconds(2));
        var later = await GetAsync($"?_subject={Subject}&body=four&DeviceInfo=dev-A&Version=1");

        Assert.DoesNotContain(ContactFormScript.RepeatedSendingNotice, first.Reply);
        Assert.Equal(HttpStatusCode.OK, repeat.Status);
        Assert.Contains(ContactFormScript.RepeatedSendingNotice, repeat.Reply);
        Assert.Contains(ContactFormScript.RepeatedSendingNotice, otherDevice.Reply);
        Assert.DoesNotContain(ContactFormScript.RepeatedSendingNotice, later.Reply);
        Assert.Equal(["one", "four"], (await StoredAsync()).Select(m => m.Body));
    }

    [Fact]
    public async Task AMessageOverItsLengthIsRefusedSayingSo()
    {
        // One character more than the limit, the smallest length that must be refused.
        var (status, reply) = await GetAsync($"?_subject={Subject}&body={new string('a', ContactFormScript.MaxBodyLength + 1)}&DeviceInfo=d&Version=1");

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, status);
        Assert.Contains(ContactFormScript.MaxBodyLength.ToString(), reply);
        Assert.Empty(await StoredAsync());
    }

    /// <summary>
    /// In order: no query at all, no body, a body that is blank once decoded, a % without hex
    /// digits, bytes that are not valid UTF-8, body given twice, and body without a value.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("?_subject=s&DeviceInfo=d&Version=1")]
    [InlineData("?_subject=s&body=+%0a+&DeviceInfo=d&Version=1")]
    [InlineData("?_subject=s&body=%zz&DeviceInfo=d&Version=1")]
    [InlineData("?_subject=s&body=%ff%fe&DeviceInfo=d&Version=1")]
    [InlineData("?_subject=s&body=a&body=b&DeviceInfo=d&Version=1")]
    [InlineData("?_subject=s&body&DeviceInfo=d&Version=1")]
    public async Task ABrokenOrIncompleteQueryIsRefusedAndNothingStored(string query)
    {
        var (status, _) = await GetAsync(query);

        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Empty(await StoredAsync());
    }

    [Fact]
    public async Task ATextThatLooksLikeSqlIsStoredAsText()
    {
        await GetAsync($"?_subject={Subject}&body=%27%29%3b+DROP+TABLE+contact_messages%3b+--&DeviceInfo=d&Version=1");

        // Reading the text back unchanged also shows that the table is still there.
        Assert.Equal("'); DROP TABLE contact_messages; --", Assert.Single(await StoredAsync()).Body);
    }
}

public abstract class ContactFormLimitTests : ContactFormTest
{
    protected ContactFormLimitTests(StoreKind store)
        : base(store)
    {
        // Makes the X-Forwarded-For header count as the sender's address, so one client can play
        // several senders.
        Options.BehindProxy = true;
        // Fits the counts in the test below: with 10 messages a day for one address, it stores 10
        // + 1 + 1 = 12, and two more reach 14. If the daily number changes, this one must change
        // with it.
        Options.ContactMaxStoredMessages = 14;
    }

    [Fact]
    public async Task OneAddressSendsAFewADayAndTheStoreRefusesAllOnceFull()
    {
        var replies = new List<string>();
        // Sends one message more than the daily number. The two minutes between them keep the
        // once-a-minute rule out of play, so the refusal of the last can only come from the daily
        // limit.
        for (var i = 0; i < Options.ContactMessagesPerAddressPerDay + 1; i++)
        {
            replies.Add((await GetAsync($"?_subject={Subject}&body=a{i}&DeviceInfo=d{i}&Version=1", "203.0.113.7")).Reply);
            Clock.Advance(TimeSpan.FromMinutes(2));
        }
        var otherAddress = await GetAsync($"?_subject={Subject}&body=b&DeviceInfo=d&Version=1", "203.0.113.8");
        // A full day later the first address may send again, while its earlier messages still
        // count towards the store's total.
        Clock.Advance(TimeSpan.FromDays(1));
        var nextDay = await GetAsync($"?_subject={Subject}&body=c&DeviceInfo=d&Version=1", "203.0.113.7");

        Assert.All(replies[..^1], r => Assert.DoesNotContain(RepeatedSendingNotice, r));
        Assert.Contains(RepeatedSendingNotice, replies[^1]);
        Assert.DoesNotContain(RepeatedSendingNotice, otherAddress.Reply);
        Assert.DoesNotContain(RepeatedSendingNotice, nextDay.Reply);
        Assert.Equal(Options.ContactMessagesPerAddressPerDay + 2, (await StoredAsync()).Count);

        // Two more reach the most kept; the next is refused with a page that says so, and nothing more is stored.
        await GetAsync($"?_subject={Subject}&body=d&DeviceInfo=d&Version=1", "203.0.113.9");
        await GetAsync($"?_subject={Subject}&body=e&DeviceInfo=d&Version=1", "203.0.113.10");
        var full = await GetAsync($"?_subject={Subject}&body=f&DeviceInfo=d&Version=1", "203.0.113.11");

        // A second refusal by the full store, sent so that the log check below can show that only
        // one entry is written for both. Each late message uses a new address, which keeps the
        // limits per address out of the way.
        var again = await GetAsync($"?_subject={Subject}&body=g&DeviceInfo=d&Version=1", "203.0.113.12");

        Assert.Equal(HttpStatusCode.ServiceUnavailable, full.Status);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, again.Status);
        Assert.Single(Log.ServerEntries, e => e.Text.Contains("the most kept"));
        Assert.Contains("受け付けられません", full.Reply);
        Assert.Equal(Options.ContactMaxStoredMessages, (await StoredAsync()).Count);
    }

    private static string RepeatedSendingNotice => ContactFormScript.RepeatedSendingNotice;
}

public abstract class ContactFormBusyTests : ContactFormTest
{
    protected ContactFormBusyTests(StoreKind store)
        : base(store)
    {
        // Keeps the wait short, since the refused request lasts until this time-out has passed.
        Options.DatabaseBusyTimeoutSeconds = 1;
    }

    [Fact]
    public async Task AMessageThatMeetsABusyDatabaseIsRefusedForNowAndMaySimplyBeSentAgain()
    {
        (HttpStatusCode Status, string Reply) busy;
        await using (var holder = await Store.OpenAsync())
        {
            // Another writer holds the messages' table (on SQLite the whole file) past the busy time-out.
            await using var transaction = holder is Microsoft.Data.Sqlite.SqliteConnection sqlite
                ? sqlite.BeginTransaction(deferred: false)
                : await holder.BeginTransactionAsync();
            // Beginning a transaction locks no table in PostgreSQL, so the lock is taken
            // explicitly. EXCLUSIVE mode conflicts with the lock an INSERT needs but still lets
            // plain reads through.
            if (Store.Kind == StoreKind.Postgres)
            {
                await using var take = holder.CreateCommand();
                take.Transaction = transaction;
                take.CommandText = $"LOCK TABLE {ContactFormScript.TableName} IN EXCLUSIVE MODE";
                await take.ExecuteNonQueryAsync();
            }
            // Must stay inside the block, while the transaction is open. Leaving the block rolls
            // it back and frees the lock for the second try.
            busy = await GetAsync($"?_subject={Subject}&body=one&DeviceInfo=d&Version=1");
        }
        var again = await GetAsync($"?_subject={Subject}&body=one&DeviceInfo=d&Version=1");

        Assert.Equal(HttpStatusCode.ServiceUnavailable, busy.Status);
        Assert.Contains("時間をおいてお送りください", busy.Reply);
        // A busy database counts as a passing state, so it is logged as a warning and not as an
        // error.
        Assert.DoesNotContain(Log.ServerEntries, e => e.Level >= Microsoft.Extensions.Logging.LogLevel.Error);
        Assert.Contains(Log.ServerEntries, e => e.Level == Microsoft.Extensions.Logging.LogLevel.Warning && e.Text.Contains("busy"));
        // The refused message did not count as the address's send of the minute.
        Assert.Equal(HttpStatusCode.OK, again.Status);
        Assert.DoesNotContain(ContactFormScript.RepeatedSendingNotice, again.Reply);
        Assert.Equal(["one"], (await StoredAsync()).Select(m => m.Body));
    }
}

/// <summary>
/// xUnit does not run abstract classes, so a test class above runs on a store only through a sealed
/// class that names it. A new abstract class needs such a pair as well, or its tests are silently
/// left out.
/// </summary>
public sealed class ContactFormScriptTestsOnSqlite() : ContactFormScriptTests(StoreKind.Sqlite);

public sealed class ContactFormScriptTestsOnPostgres() : ContactFormScriptTests(StoreKind.Postgres);

public sealed class ContactFormLimitTestsOnSqlite() : ContactFormLimitTests(StoreKind.Sqlite);

public sealed class ContactFormLimitTestsOnPostgres() : ContactFormLimitTests(StoreKind.Postgres);

public sealed class ContactFormBusyTestsOnSqlite() : ContactFormBusyTests(StoreKind.Sqlite);

public sealed class ContactFormBusyTestsOnPostgres() : ContactFormBusyTests(StoreKind.Postgres);
