using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using TessaroCore.Tools;
using static TessaroOnline.Db.OnlineDbConstants;

namespace TessaroOnline.Db;

public sealed partial class OnlineDb
{
    private const string ErrorReplyPrefix = "error:";

    // One client for the whole process, so connections to the service are reused; never disposed. Redirects are not
    // followed: the form (a password's digest among it) would go again to an address that nobody checked against the
    // HTTPS-or-loopback rule, so a redirect ends the exchange as any other status that is not a success.
    private static readonly HttpClient s_client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        AllowAutoRedirect = false,
    })
    {
        // The exchange's own bound (RequestTimeout) covers the whole reply, up to its last byte.
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private static Func<Task<OnlineDbEndpoint>>? s_endpointSource;
    private static long s_requestTimeoutTicks = TimeSpan.FromSeconds(30).Ticks;

    /// <summary>
    /// Where the requests of every client go. The source is asked at each request, so an address known only later
    /// (a server started after the first frame) is waited for there; a failing source is a network failure.
    /// </summary>
    public static Func<Task<OnlineDbEndpoint>>? EndpointSource
    {
        get => Volatile.Read(ref s_endpointSource);
        set => Volatile.Write(ref s_endpointSource, value);
    }

    /// <summary>Sends every request to a fixed endpoint.</summary>
    public static void UseEndpoint(OnlineDbEndpoint endpoint)
    {
        ArgumentNullException.ThrowIfNull(endpoint);
        var ready = Task.FromResult(endpoint);
        EndpointSource = () => ready;
    }

    /// <summary>The bound of one whole exchange (30 s).</summary>
    internal static TimeSpan RequestTimeout
    {
        get => TimeSpan.FromTicks(Interlocked.Read(ref s_requestTimeoutTicks));
        set => Interlocked.Exchange(ref s_requestTimeoutTicks, value.Ticks);
    }

    /// <summary>SHA-1 of the text's UTF-8 bytes as 40 lower-case hexadecimal digits.</summary>
    internal static string Hash(string text) => Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(text)));

    /// <summary>The access key: the hash of the values' decimal texts joined without separator, then the request constant.</summary>
    internal static string AccessKey(OnlineDbEndpoint endpoint, params object[] values)
    {
        var builder = new StringBuilder();
        foreach (var value in values)
        {
            builder.Append(value is IFormattable formattable ? formattable.ToString(null, CultureInfo.InvariantCulture) : value.ToString());
        }
        builder.Append(endpoint.RequestConstant);
        return Hash(builder.ToString());
    }

    /// <summary>The present UTC time as "yyyy-MM-dd HH:mm:ss" in the Gregorian calendar with ASCII digits, whatever the culture.</summary>
    internal static string TimeStamp() =>
        CoreTime.Provider.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static async Task<OnlineDbEndpoint> GetEndpointAsync()
    {
        var source = EndpointSource;
        if (source is null)
        {
            throw OnlineDbException.NETWORK_ACCESS_ERROR.AddDescription("no online database is configured");
        }
        try
        {
            return await source().ConfigureAwait(false);
        }
        catch (OnlineDbException)
        {
            throw;
        }
        catch (Exception e)
        {
            throw OnlineDbException.NETWORK_ACCESS_ERROR.AddDescription(e.Message);
        }
    }

    /// <summary>
    /// Hears every failed exchange: the script's name and the error (the form's fields are not given, so no password
    /// or key reaches it). Called on the thread the exchange ended on; a failing listener is ignored.
    /// </summary>
    public static Action<string, Exception>? RequestFailed { get; set; }

    private async Task<string> PostAsync(OnlineDbEndpoint endpoint, string script, WebParameter form)
    {
        try
        {
            return await ExchangeAsync(endpoint, script, form).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            try
            {
                RequestFailed?.Invoke(script, e);
            }
            catch (Exception)
            {
                // A listener must not turn the request's own failure into another one.
            }

            throw;
        }
    }

    // One exchange: the operation's fields, then "table_prefix" and "version"; the reply text, or the error it names.
    private async Task<string> ExchangeAsync(OnlineDbEndpoint endpoint, string script, WebParameter form)
    {
        form[PHP_TABLE_PREFIX] = DataBasePrefix;
        form[VERSION] = "1";
        var address = new Uri(endpoint.ServerUrl, Uri.EscapeDataString(DataBasePrefix) + script);
        string reply;
        using (var timeout = new CancellationTokenSource(RequestTimeout))
        {
            try
            {
                using var content = new FormUrlEncodedContent(form.Parameters);
                using var response = await s_client.PostAsync(address, content, timeout.Token).ConfigureAwait(false);
                if (response.StatusCode == HttpStatusCode.InternalServerError)
                {
                    throw OnlineDbException.INNER_ERROR.AddDescription(StatusText(response));
                }
                if (!response.IsSuccessStatusCode)
                {
                    throw OnlineDbException.NETWORK_ACCESS_ERROR.AddDescription(StatusText(response));
                }
                reply = await response.Content.ReadAsStringAsync(timeout.Token).ConfigureAwait(false);
            }
            catch (OnlineDbException)
            {
                throw;
            }
            catch (OperationCanceledException) when (timeout.IsCancellationRequested)
            {
                throw OnlineDbException.NETWORK_ACCESS_ERROR.AddDescription("the request timed out");
            }
            catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException or InvalidOperationException)
            {
                throw OnlineDbException.NETWORK_ACCESS_ERROR.AddDescription(e.Message);
            }
        }
        if (reply.StartsWith(ErrorReplyPrefix, StringComparison.Ordinal))
        {
            throw ToError(reply);
        }
        return reply;
    }

    private static string StatusText(HttpResponseMessage response) =>
        string.Format(CultureInfo.InvariantCulture, "HTTP status {0} ({1})", (int)response.StatusCode, response.ReasonPhrase);

    // "error:" and three digits name an error of the table; another code is not implemented here, and a reply
    // too short or not numeric there fails the number conversion.
    internal static Exception ToError(string reply)
    {
        if (reply.Length < ErrorReplyPrefix.Length + 3)
        {
            return new FormatException("error reply without a three-digit code");
        }
        var code = int.Parse(reply.AsSpan(ErrorReplyPrefix.Length, 3), NumberStyles.None, CultureInfo.InvariantCulture);
        return OnlineDbException.ErrorCodes.TryGetValue(code, out var error)
            ? error.AddDescription(reply)
            : new NotImplementedException(reply);
    }
}
