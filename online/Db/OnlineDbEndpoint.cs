namespace TessaroOnline.Db;

/// <summary>
/// Where the online database is and the request constant it shares with this client. The service speaks HTTPS;
/// plain HTTP is allowed only to a loopback address.
/// </summary>
public sealed record OnlineDbEndpoint
{
    /// <summary>The request constant used when none is configured; the server's default is the same text.</summary>
    public const string DefaultRequestConstant = TessaroCore.Options.Settings.DefaultOnlineRequestConstant;

    /// <summary>Length of the request constant.</summary>
    public const int RequestConstantLength = 10;

    /// <summary>Makes an endpoint; the base address must end with "/".</summary>
    /// <exception cref="ArgumentException">The address is not absolute, not HTTPS for a host other than loopback, or the constant is not 10 ASCII characters.</exception>
    public OnlineDbEndpoint(Uri serverUrl, string requestConstant = DefaultRequestConstant)
    {
        ArgumentNullException.ThrowIfNull(serverUrl);
        ArgumentNullException.ThrowIfNull(requestConstant);
        if (!IsAllowed(serverUrl))
        {
            throw new ArgumentException("the online database needs HTTPS, or HTTP to a loopback address", nameof(serverUrl));
        }
        if (requestConstant.Length != RequestConstantLength || requestConstant.Any(c => c < 0x21 || c > 0x7e))
        {
            throw new ArgumentException("the request constant must be 10 printable ASCII characters", nameof(requestConstant));
        }
        var text = serverUrl.AbsoluteUri;
        ServerUrl = text.EndsWith('/') ? serverUrl : new Uri(text + "/");
        RequestConstant = requestConstant;
    }

    /// <summary>The base address, for example "https://host/tessaro/".</summary>
    public Uri ServerUrl { get; }

    /// <summary>The 10-character text mixed into every access key.</summary>
    public string RequestConstant { get; }

    /// <summary>Whether an address may carry requests: HTTPS to any host, HTTP only to loopback.</summary>
    public static bool IsAllowed(Uri address) =>
        address.IsAbsoluteUri
        && (address.Scheme == Uri.UriSchemeHttps || (address.Scheme == Uri.UriSchemeHttp && address.IsLoopback))
        && string.IsNullOrEmpty(address.UserInfo);

    /// <inheritdoc/>
    public override string ToString() => ServerUrl.AbsoluteUri;
}
