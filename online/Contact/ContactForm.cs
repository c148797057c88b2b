using System.Globalization;
using System.Text;
using TessaroCore.Options;
using TessaroOnline.Db;

namespace TessaroOnline.Contact;

/// <summary>
/// The contact message to the maker: one GET to the form script on the maker's web server, carrying the subject,
/// the message, the device line and the version, each escaped by the form script's own rule.
/// </summary>
public static class ContactForm
{
    /// <summary>The form script's path on the maker's web server.</summary>
    public const string FormScriptPath = "/cgi-bin/fm_varnok_utf8.cgi";

    /// <summary>The forum page's path on the maker's web server.</summary>
    public const string ForumPath = "/products/forum/";

    /// <summary>The fixed subject of every message.</summary>
    public const string Subject = "[テッサロ ご意見・バグ報告]";

    /// <summary>What the form script's reply holds when it stopped a repeated sending.</summary>
    public const string RepeatedSendingNotice = "連続送信をストップしました";

    // Besides the bytes outside printable ASCII, these are written as "%" and two hexadecimal digits.
    private const string EscapedCharacters = "@&;:<>=?\"'/\\!#%+$,{}|^[]`";

    private static readonly HttpClient s_client = new() { Timeout = Timeout.InfiniteTimeSpan };
    private static long s_timeoutTicks = TimeSpan.FromSeconds(30).Ticks;

    /// <summary>
    /// The maker's web server, asked at each send. When none is set the <see cref="Settings.ContactFormHost"/> option
    /// holds, and when that is empty the server of the online database.
    /// </summary>
    public static Func<Task<Uri>>? HostSource { get; set; }

    /// <summary>The bound of one whole send, up to the reply's last byte (30 s).</summary>
    public static TimeSpan RequestTimeout
    {
        get => TimeSpan.FromTicks(Interlocked.Read(ref s_timeoutTicks));
        set => Interlocked.Exchange(ref s_timeoutTicks, value.Ticks);
    }

    /// <summary>
    /// The form script's escaping of one value: its UTF-8 bytes one by one, a space as "+", every byte below 32 or
    /// above 126 and each of <c>@&amp;;:&lt;&gt;=?"'/\!#%+$,{}|^[]`</c> as "%" with two lower-case hexadecimal digits.
    /// </summary>
    public static string Escape(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var escaped = new StringBuilder(value.Length * 3);
        foreach (var b in Encoding.UTF8.GetBytes(value))
        {
            if (b == (byte)' ')
            {
                escaped.Append('+');
            }
            else if (b < 32 || b > 126 || EscapedCharacters.Contains((char)b, StringComparison.Ordinal))
            {
                escaped.Append('%').Append(b.ToString("x2", System.Globalization.CultureInfo.InvariantCulture));
            }
            else
            {
                escaped.Append((char)b);
            }
        }
        return escaped.ToString();
    }

    /// <summary>The request's address: the form script on <paramref name="host"/> and the query of the four values.</summary>
    public static Uri BuildRequestUri(Uri host, string body, string deviceInfo, string version)
    {
        ArgumentNullException.ThrowIfNull(host);
        var root = host.GetLeftPart(UriPartial.Authority);
        var text = root + FormScriptPath
            + "?_subject=" + Escape(Subject)
            + "&body=" + Escape(body)
            + "&DeviceInfo=" + Escape(deviceInfo)
            + "&Version=" + Escape(version);
        // Kept as written: the escaping above is the form script's, and no second escaping may touch it.
        return new Uri(text, new UriCreationOptions { DangerousDisablePathAndQueryCanonicalization = true });
    }

    /// <summary>
    /// Whether a maker's web server is set (<see cref="HostSource"/> or <see cref="Settings.ContactFormHost"/>): the form
    /// goes there, and only such a server has a forum page. Otherwise the online database's server takes the form,
    /// and it has no forum page.
    /// </summary>
    public static bool IsMakersServerSet => HostSource is not null || !string.IsNullOrWhiteSpace(Settings.ContactFormHost);

    /// <summary>The forum page on the maker's web server; none when no maker's server is set (see <see cref="IsMakersServerSet"/>).</summary>
    public static async Task<Uri?> GetForumUriAsync()
    {
        if (!IsMakersServerSet)
        {
            return null;
        }

        try
        {
            return new Uri(new Uri((await GetHostAsync()).GetLeftPart(UriPartial.Authority)), ForumPath);
        }
        catch (Exception e) when (e is InvalidOperationException or UriFormatException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>
    /// Hears why a message was not sent: an error status or the error's kind and message, never the address, which
    /// carries the player's text. Called on the thread the request ended on; a failing listener is ignored.
    /// </summary>
    public static Action<string>? SendFailed { get; set; }

    /// <summary>Sends the message with its device line; a failed connection, an error status or the time-out give <see cref="ContactSendResult.Failed"/>.</summary>
    public static async Task<ContactSendResult> SendAsync(string body, string deviceInfo, string version)
    {
        using var timeout = new CancellationTokenSource(RequestTimeout);
        try
        {
            var host = await GetHostAsync().WaitAsync(timeout.Token).ConfigureAwait(false);
            if (!OnlineDbEndpoint.IsAllowed(host))
            {
                return Failed("the form's host is neither HTTPS nor a loopback address");
            }
            using var request = new HttpRequestMessage(HttpMethod.Get, BuildRequestUri(host, body, deviceInfo, version));
            using var response = await s_client.SendAsync(request, timeout.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                return Failed(string.Format(CultureInfo.InvariantCulture, "HTTP status {0}", (int)response.StatusCode));
            }
            var reply = await response.Content.ReadAsStringAsync(timeout.Token).ConfigureAwait(false);
            if (reply.Contains(RepeatedSendingNotice, StringComparison.Ordinal))
            {
                return ContactSendResult.RepeatedSending;
            }

            // Without a maker's server the form is the online database's: on a loopback address that is this computer.
            return !IsMakersServerSet && host.IsLoopback ? ContactSendResult.KeptOnThisComputer : ContactSendResult.Sent;
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or InvalidOperationException or UriFormatException or IOException)
        {
            return Failed(e is OperationCanceledException ? "the request timed out" : e.GetType().Name + ": " + e.Message);
        }
    }

    private static ContactSendResult Failed(string reason)
    {
        try
        {
            SendFailed?.Invoke(reason);
        }
        catch (Exception)
        {
            // A listener must not turn the failed send into another failure.
        }

        return ContactSendResult.Failed;
    }

    private static async Task<Uri> GetHostAsync()
    {
        if (HostSource is { } source)
        {
            return await source().ConfigureAwait(false);
        }
        var configured = Settings.ContactFormHost;
        if (!string.IsNullOrWhiteSpace(configured))
        {
            return new Uri(configured, UriKind.Absolute);
        }
        var endpoints = OnlineDb.EndpointSource ?? throw new InvalidOperationException("no web server is configured");
        return (await endpoints().ConfigureAwait(false)).ServerUrl;
    }

    internal static void ResetForTests()
    {
        HostSource = null;
        SendFailed = null;
        RequestTimeout = TimeSpan.FromSeconds(30);
    }
}
