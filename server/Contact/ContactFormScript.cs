using System.Data.Common;
using System.Globalization;
using System.Net;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Logging;
using TessaroServer.Data;
using TessaroServer.Hosting;
using TessaroServer.Protocol;

namespace TessaroServer.Contact;

/// <summary>
/// The contact form script: a GET whose query carries "_subject", "body", "DeviceInfo" and "Version", each escaped
/// with "+" for a space and "%" with two hexadecimal digits for other bytes of its UTF-8 text. Each message is stored
/// with the time it came. A client address (the device line is the sender's to choose, so it is no guard) sends one
/// message within <see cref="RepeatWindow"/> and a few a day; more are refused with the repeated-sending notice and
/// not stored. A message longer than its limit, and any message while the stored ones have reached theirs, get an
/// error page that says so.
/// </summary>
public sealed class ContactFormScript
{
    /// <summary>The script's path.</summary>
    public const string Path = "/cgi-bin/fm_varnok_utf8.cgi";

    /// <summary>The notice in the reply to a refused repeat.</summary>
    public const string RepeatedSendingNotice = "連続送信をストップしました";

    /// <summary>The table of the messages.</summary>
    public const string TableName = "contact_messages";

    /// <summary>The time within which a second message from one client address is a repeat.</summary>
    public static readonly TimeSpan RepeatWindow = TimeSpan.FromSeconds(60);

    /// <summary>The longest message taken, in characters.</summary>
    public const int MaxBodyLength = 4000;

    /// <summary>The client addresses whose sends of the day are kept at most.</summary>
    public const int MaxTrackedAddresses = 50_000;

    private static readonly TimeSpan s_day = TimeSpan.FromDays(1);

    private const int MaxSubjectLength = 200;
    private const int MaxFieldLength = 1000;

    private readonly Database _database;
    private readonly ServerOptions _options;
    private readonly TimeProvider _clock;
    private readonly ILogger _logger;

    // One message at a time: the checks and the store of two sends that cross see each other. Also guards _sends.
    private readonly SemaphoreSlim _gate = new(1, 1);

    // The times of each address's stored messages within the last day, oldest first.
    private readonly Dictionary<string, Queue<DateTime>> _sends = new(StringComparer.Ordinal);

    // Under the gate: the full store is logged once, not once per refused message.
    private bool _isFullLogged;

    private ContactFormScript(Database database, ServerOptions options, TimeProvider clock, ILogger logger)
    {
        _database = database;
        _options = options;
        _clock = clock;
        _logger = logger;
    }

    /// <summary>Makes the messages' table when missing and maps the script.</summary>
    public static async Task MapAsync(WebApplication app, Database database, ServerOptions options, TimeProvider clock, ILogger logger)
    {
        await database.CreateTablesAsync($"""
                CREATE TABLE IF NOT EXISTS {TableName} (
                    id {database.Dialect.IdColumn},
                    subject TEXT NOT NULL,
                    body TEXT NOT NULL,
                    device_info TEXT NOT NULL,
                    version TEXT NOT NULL,
                    received TEXT NOT NULL);
                CREATE INDEX IF NOT EXISTS {TableName}_device ON {TableName} (device_info, received);
                """);
        var script = new ContactFormScript(database, options, clock, logger);
        app.MapGet(Path, script.HandleAsync);
    }

    /// <summary>
    /// The values of a query in the form's escaping; none when a pair is not of the form name=value or an escape is
    /// broken. "+" stands for a space, "%xx" for a byte.
    /// </summary>
    public static Dictionary<string, string>? ParseQuery(string query)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        var text = query.StartsWith('?') ? query[1..] : query;
        if (text.Length == 0)
        {
            return values;
        }
        foreach (var pair in text.Split('&'))
        {
            var equals = pair.IndexOf('=');
            if (equals <= 0)
            {
                return null;
            }
            var name = Unescape(pair[..equals]);
            var value = Unescape(pair[(equals + 1)..]);
            if (name is null || value is null || !values.TryAdd(name, value))
            {
                return null;
            }
        }
        return values;
    }

    private static string? Unescape(string escaped)
    {
        var bytes = new List<byte>(escaped.Length);
        for (var i = 0; i < escaped.Length; i++)
        {
            var c = escaped[i];
            if (c == '+')
            {
                bytes.Add((byte)' ');
            }
            else if (c == '%')
            {
                if (i + 2 >= escaped.Length || !byte.TryParse(escaped.AsSpan(i + 1, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var b))
                {
                    return null;
                }
                bytes.Add(b);
                i += 2;
            }
            else if (c > 126 || c < 32)
            {
                return null;
            }
            else
            {
                bytes.Add((byte)c);
            }
        }
        try
        {
            return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes.ToArray());
        }
        catch (DecoderFallbackException)
        {
            return null;
        }
    }

    private async Task HandleAsync(HttpContext http)
    {
        var raw = http.Features.Get<IHttpRequestFeature>()?.RawTarget ?? string.Empty;
        var question = raw.IndexOf('?');
        var values = ParseQuery(question < 0 ? string.Empty : raw[(question + 1)..]);
        if (values is null
            || !values.TryGetValue("_subject", out var subject) || subject.Length > MaxSubjectLength
            || !values.TryGetValue("body", out var body) || string.IsNullOrWhiteSpace(body)
            || !values.TryGetValue("DeviceInfo", out var deviceInfo) || deviceInfo.Length > MaxFieldLength
            || !values.TryGetValue("Version", out var version) || version.Length > MaxFieldLength)
        {
            await ReplyAsync(http, HttpStatusCode.BadRequest, "<p>送信内容が正しくありません。</p>");
            return;
        }
        if (body.Length > MaxBodyLength)
        {
            await ReplyAsync(http, HttpStatusCode.RequestEntityTooLarge,
                "<p>メッセージが長すぎます。" + MaxBodyLength.ToString(CultureInfo.InvariantCulture) + "文字以内でお送りください。</p>");
            return;
        }
        var address = ClientAddress.Of(http);
        var now = _clock.GetUtcNow().UtcDateTime;
        Outcome outcome;
        await _gate.WaitAsync(http.RequestAborted);
        try
        {
            outcome = IsWithinAddressLimits(address, now) ? await StoreAsync(subject, body, deviceInfo, version, now, http.RequestAborted) : Outcome.Repeated;
            if (outcome == Outcome.Stored)
            {
                RecordSend(address, now);
            }
        }
        catch (DbException e) when (_database.Classify(e) == StoreFault.LockTimeout)
        {
            // The game's writers or another process held the database past the busy time-out: the sender may try again.
            _logger.LogWarning("contact form: the database was busy; the message was not stored");
            outcome = Outcome.Busy;
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // The message itself stays out of the log: it may hold what the sender meant only for the maker.
            _logger.LogError("contact form: {Error}", e.GetType().Name);
            await ReplyAsync(http, HttpStatusCode.InternalServerError, "<p>サーバーエラー</p>");
            return;
        }
        finally
        {
            _gate.Release();
        }
        switch (outcome)
        {
            case Outcome.Stored:
                await ReplyAsync(http, HttpStatusCode.OK, "<p>送信しました。ありがとうございました。</p>");
                break;
            case Outcome.Repeated:
                await ReplyAsync(http, HttpStatusCode.OK, "<p>" + RepeatedSendingNotice + "。しばらくしてからもう一度お送りください。</p>");
                break;
            default:
                await ReplyAsync(http, HttpStatusCode.ServiceUnavailable, "<p>ただいまメッセージを受け付けられません。時間をおいてお送りください。</p>");
                break;
        }
    }

    private enum Outcome
    {
        Stored,
        Repeated,
        Full,
        Busy,
    }

    // With the game's writers, so that on SQLite the message waits its turn rather than meeting their lock.
    private Task<Outcome> StoreAsync(string subject, string body, string deviceInfo, string version, DateTime now, CancellationToken cancellationToken) =>
        _database.WriteAsync(async write =>
        {
            var stored = Convert.ToInt64(await Database.ScalarAsync(write.Transaction, $"SELECT COUNT(*) FROM {TableName}"), CultureInfo.InvariantCulture);
            if (stored >= _options.ContactMaxStoredMessages)
            {
                if (!_isFullLogged)
                {
                    _isFullLogged = true;
                    _logger.LogWarning("contact form: {Count} messages are stored, the most kept; new ones are refused", stored);
                }
                return Outcome.Full;
            }
            _isFullLogged = false;
            await Database.ExecuteAsync(write.Transaction,
                $"INSERT INTO {TableName} (subject, body, device_info, version, received) VALUES (@subject, @body, @device, @version, @received)",
                ("@subject", subject), ("@body", body), ("@device", deviceInfo), ("@version", version), ("@received", Stamp(now)));
            return Outcome.Stored;
        }, cancellationToken);

    // Under the gate.
    private bool IsWithinAddressLimits(string address, DateTime now)
    {
        if (!_sends.TryGetValue(address, out var times))
        {
            if (_sends.Count < MaxTrackedAddresses)
            {
                return true;
            }
            foreach (var (key, queue) in _sends)
            {
                if (queue.Count == 0 || now - queue.Last() >= s_day)
                {
                    _sends.Remove(key);
                }
            }
            // Still full: so many addresses sent today that a new one is treated as one more repeat.
            return _sends.Count < MaxTrackedAddresses;
        }
        while (times.Count > 0 && now - times.Peek() >= s_day)
        {
            times.Dequeue();
        }
        return times.Count == 0 || (now - times.Last() >= RepeatWindow && times.Count < _options.ContactMessagesPerAddressPerDay);
    }

    // Under the gate.
    private void RecordSend(string address, DateTime now)
    {
        if (!_sends.TryGetValue(address, out var times))
        {
            times = new Queue<DateTime>();
            _sends[address] = times;
        }
        times.Enqueue(now);
    }

    private static string Stamp(DateTime utc) => utc.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    private static async Task ReplyAsync(HttpContext http, HttpStatusCode status, string paragraph)
    {
        http.Response.StatusCode = (int)status;
        http.Response.ContentType = "text/html; charset=utf-8";
        await http.Response.WriteAsync("<!DOCTYPE html><html lang=\"ja\"><head><meta charset=\"utf-8\"><title>Tessaro</title></head><body>" + paragraph + "</body></html>");
    }
}
