using System.Globalization;
using System.Net;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Logging;
using TessaroServer.Data;

namespace TessaroServer.Contact;

/// <summary>
/// The contact form script: a GET whose query carries "_subject", "body", "DeviceInfo" and "Version", each escaped
/// with "+" for a space and "%" with two hexadecimal digits for other bytes of its UTF-8 text. Each message is stored
/// with the time it came; a second message from the same device line within <see cref="RepeatWindow"/> is refused
/// with the repeated-sending notice and not stored.
/// </summary>
public sealed class ContactFormScript
{
    /// <summary>The script's path.</summary>
    public const string Path = "/cgi-bin/fm_varnok_utf8.cgi";

    /// <summary>The notice in the reply to a refused repeat.</summary>
    public const string RepeatedSendingNotice = "連続送信をストップしました";

    /// <summary>The table of the messages.</summary>
    public const string TableName = "contact_messages";

    /// <summary>The time within which a second message from one device line is a repeat.</summary>
    public static readonly TimeSpan RepeatWindow = TimeSpan.FromSeconds(60);

    private const int MaxSubjectLength = 200;
    private const int MaxBodyLength = 4000;
    private const int MaxFieldLength = 1000;

    private readonly Database _database;
    private readonly TimeProvider _clock;
    private readonly ILogger _logger;
    private readonly SemaphoreSlim _gate = new(1, 1);

    private ContactFormScript(Database database, TimeProvider clock, ILogger logger)
    {
        _database = database;
        _clock = clock;
        _logger = logger;
    }

    /// <summary>Makes the messages' table when missing and maps the script.</summary>
    public static async Task MapAsync(WebApplication app, Database database, TimeProvider clock, ILogger logger)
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
        var script = new ContactFormScript(database, clock, logger);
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
            || !values.TryGetValue("body", out var body) || body.Length > MaxBodyLength || string.IsNullOrWhiteSpace(body)
            || !values.TryGetValue("DeviceInfo", out var deviceInfo) || deviceInfo.Length > MaxFieldLength
            || !values.TryGetValue("Version", out var version) || version.Length > MaxFieldLength)
        {
            await ReplyAsync(http, HttpStatusCode.BadRequest, "<p>送信内容が正しくありません。</p>");
            return;
        }
        var now = _clock.GetUtcNow().UtcDateTime;
        bool stored;
        // One message at a time, so two sends of one device that cross are seen as a repeat.
        await _gate.WaitAsync(http.RequestAborted);
        try
        {
            await using var connection = await _database.OpenAsync(http.RequestAborted);
            var since = Stamp(now - RepeatWindow);
            var recent = await Database.ScalarAsync(connection,
                $"SELECT COUNT(*) FROM {TableName} WHERE device_info = @device AND received > @since",
                ("@device", deviceInfo), ("@since", since));
            stored = Convert.ToInt64(recent, CultureInfo.InvariantCulture) == 0;
            if (stored)
            {
                await Database.ExecuteAsync(connection,
                    $"INSERT INTO {TableName} (subject, body, device_info, version, received) VALUES (@subject, @body, @device, @version, @received)",
                    ("@subject", subject), ("@body", body), ("@device", deviceInfo), ("@version", version), ("@received", Stamp(now)));
            }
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
        await ReplyAsync(http, HttpStatusCode.OK, stored
            ? "<p>送信しました。ありがとうございました。</p>"
            : "<p>" + RepeatedSendingNotice + "。しばらくしてからもう一度お送りください。</p>");
    }

    private static string Stamp(DateTime utc) => utc.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    private static async Task ReplyAsync(HttpContext http, HttpStatusCode status, string paragraph)
    {
        http.Response.StatusCode = (int)status;
        http.Response.ContentType = "text/html; charset=utf-8";
        await http.Response.WriteAsync("<!DOCTYPE html><html lang=\"ja\"><head><meta charset=\"utf-8\"><title>Tessaro</title></head><body>" + paragraph + "</body></html>");
    }
}
