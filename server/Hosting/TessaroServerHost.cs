using System.Net;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Primitives;
using TessaroServer.Contact;
using TessaroServer.Data;
using TessaroServer.Protocol;
using TessaroServer.Scripts;

namespace TessaroServer.Hosting;

/// <summary>
/// The online database service: Kestrel with one endpoint per script under the base path, over the configured store.
/// Run on its own from the command line, or started inside another process (the game, a test, a benchmark).
/// </summary>
public sealed class TessaroServerHost : IAsyncDisposable
{
    private readonly WebApplication _app;

    private TessaroServerHost(WebApplication app, Uri baseUrl)
    {
        _app = app;
        BaseUrl = baseUrl;
    }

    /// <summary>The address the clients use: the listening address and the base path, ending with "/".</summary>
    public Uri BaseUrl { get; }

    /// <summary>Runs the server with the settings of appsettings.json, the environment and the command line until stopped.</summary>
    public static async Task<int> RunAsync(string[] args)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        var section = builder.Configuration.GetSection(ServerOptions.SectionName);
        var options = section.Get<ServerOptions>() ?? new ServerOptions();
        // Maintenance and the time tolerance follow a changed appsettings.json without a restart; the address, the
        // store and the request constant are read once.
        using var reload = ChangeToken.OnChange(((IConfiguration)builder.Configuration).GetReloadToken, () =>
        {
            var changed = section.Get<ServerOptions>() ?? new ServerOptions();
            options.Maintenance = changed.Maintenance;
            options.DatetimeToleranceSeconds = changed.DatetimeToleranceSeconds;
        });
        TessaroServerHost host;
        try
        {
            host = await BuildAndStartAsync(builder, options, TimeProvider.System);
        }
        catch (ServerSettingsException e)
        {
            await Console.Error.WriteLineAsync("Tessaro server: " + e.Message);
            return SettingsExitCode;
        }
        await using (host)
        {
            Console.WriteLine("Tessaro server listening at " + host.BaseUrl);
            await host._app.WaitForShutdownAsync();
        }
        return 0;
    }

    /// <summary>The command-line server's exit code when its settings do not let it start.</summary>
    public const int SettingsExitCode = 2;

    /// <summary>Starts a server with the given settings inside this process; no configuration files are read.</summary>
    public static Task<TessaroServerHost> StartAsync(ServerOptions options, TimeProvider? clock = null, ILoggerProvider? logger = null)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.Configuration.Sources.Clear();
        builder.Logging.ClearProviders();
        if (logger is not null)
        {
            builder.Logging.AddProvider(logger);
        }
        return BuildAndStartAsync(builder, options, clock ?? TimeProvider.System);
    }

    private static async Task<TessaroServerHost> BuildAndStartAsync(WebApplicationBuilder builder, ServerOptions options, TimeProvider clock)
    {
        var listen = new Uri(options.ListenUrl);
        var certificate = ListenCertificate(listen, options);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            Action<ListenOptions> secure = endpoint =>
            {
                if (certificate is not null)
                {
                    endpoint.UseHttps(certificate);
                }
            };
            if (IPAddress.TryParse(listen.Host.Trim('[', ']'), out var address))
            {
                kestrel.Listen(address, listen.Port, secure);
            }
            else if (listen.IsLoopback)
            {
                kestrel.ListenLocalhost(listen.Port, secure);
            }
            else
            {
                kestrel.ListenAnyIP(listen.Port, secure);
            }
        });
        var app = builder.Build();
        if (options.BehindProxy)
        {
            app.UseForwardedHeaders(ForwardedHeadersFor(options));
        }
        var database = new Database(options.DatabaseProvider, options.ConnectionString,
            TimeSpan.FromSeconds(options.DatabaseBusyTimeoutSeconds), options.SqliteWalSizeLimitBytes);
        await database.CreateSchemaAsync();
        var pipeline = new RequestPipeline(ScriptCatalog.CreateRegistry(), database, options, clock,
            app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("TessaroServer"));
        var basePath = "/" + options.BasePath.Trim('/') + "/";
        app.MapPost(basePath + "{script}", (HttpContext http, string script) => pipeline.HandleAsync(http, script));
        await ContactFormScript.MapAsync(app, database, options, clock, app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("TessaroServer.Contact"));
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new TessaroServerHost(app, new Uri(address.TrimEnd('/') + basePath));
    }

    // HTTPS with the configured certificate, or plain HTTP where nothing on the way can read it: a loopback address,
    // or the inside of a proxy that ends TLS.
    private static X509Certificate2? ListenCertificate(Uri listen, ServerOptions options)
    {
        if (listen.Scheme == Uri.UriSchemeHttps)
        {
            if (string.IsNullOrEmpty(options.CertificatePath))
            {
                throw new ServerSettingsException("an https:// ListenUrl needs CertificatePath (a .pfx file) and its CertificatePassword");
            }
            return X509CertificateLoader.LoadPkcs12FromFile(options.CertificatePath, options.CertificatePassword);
        }
        if (listen.Scheme != Uri.UriSchemeHttp)
        {
            throw new ServerSettingsException("ListenUrl must be http:// or https://");
        }
        var isLoopback = IPAddress.TryParse(listen.Host.Trim('[', ']'), out var address) ? IPAddress.IsLoopback(address) : listen.IsLoopback;
        if (!isLoopback && !options.BehindProxy)
        {
            throw new ServerSettingsException(
                "plain HTTP listens only on a loopback address: give an https:// ListenUrl with a certificate, or set BehindProxy when a proxy in front ends TLS");
        }
        return null;
    }

    private static ForwardedHeadersOptions ForwardedHeadersFor(ServerOptions options)
    {
        var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto };
        if (options.KnownProxies.Length > 0)
        {
            forwarded.KnownProxies.Clear();
            forwarded.KnownIPNetworks.Clear();
            foreach (var proxy in options.KnownProxies)
            {
                forwarded.KnownProxies.Add(IPAddress.Parse(proxy));
            }
        }
        return forwarded;
    }

    /// <summary>Stops listening; requests under way get a short time to finish.</summary>
    public async Task StopAsync()
    {
        using var bound = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        await _app.StopAsync(bound.Token);
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        await _app.DisposeAsync();
    }
}
