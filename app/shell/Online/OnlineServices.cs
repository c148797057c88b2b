using Engine.Frame;
using TessaroCore.Options;
using TessaroOnline.Db;

namespace TessaroApp.Shell.Online;

/// <summary>Points the online database client at the host of the settings, or at the game's own server.</summary>
internal static class OnlineServices
{
    /// <summary>The client of the settings' table prefix, or of the released tables when none is set, in every build.</summary>
    public static IOnlineDb CreateOnlineDb() => new OnlineDb(Settings.OnlineTablePrefix.Trim());

    /// <summary>The tables the online requests use when they are not the released ones (shown on every screen); else null.</summary>
    public static string? OtherTablePrefix
    {
        get
        {
            var prefix = CreateOnlineDb().DataBasePrefix;
            return prefix == OnlineDb.DefaultDataBasePrefix ? null : prefix;
        }
    }

    /// <summary>
    /// Chooses the endpoint: the host setting when given (HTTPS, or HTTP to loopback only: any other address fails every
    /// request as a network error), else the embedded server, whose start waits for the first frame.
    /// </summary>
    public static void Configure(GameLoop loop)
    {
        var host = Settings.OnlineHost.Trim();
        var constant = Settings.OnlineRequestConstant;
        if (host.Length > 0)
        {
            OnlineDb.EndpointSource = () => Task.FromResult(new OnlineDbEndpoint(new Uri(host, UriKind.Absolute), constant));
            return;
        }
        EmbeddedOnlineServer.Use(loop.Application.DataPath, constant);
        if (EmbeddedOnlineServer.AutoStart)
        {
            loop.Flows.Run(StartAfterFirstFrameAsync, "embedded online server");
        }
    }

    private static async Task StartAfterFirstFrameAsync()
    {
        await Frames.NextFrame();
        await EmbeddedOnlineServer.GetBaseUrlAsync();
    }
}
