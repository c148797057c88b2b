using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace TessaroOnline.Tests.Fakes;

/// <summary>One request as the endpoint received it: the path and the form pairs in the order they were sent.</summary>
public sealed record RecordedRequest(string Path, string ContentType, IReadOnlyList<KeyValuePair<string, string>> Form)
{
    /// <summary>The request target exactly as it came over the wire (path and query).</summary>
    public string RawTarget { get; init; } = "";

    public string Field(string name) => Form.Single(p => p.Key == name).Value;

    public IEnumerable<string> Names => Form.Select(p => p.Key);
}

/// <summary>
/// An HTTP endpoint on 127.0.0.1 with a free port that records every request and answers as the test scripts it:
/// any reply text, any status, a dropped connection or no answer at all.
/// </summary>
public sealed class ScriptedEndpoint : IAsyncDisposable
{
    private readonly WebApplication _app;

    private ScriptedEndpoint(WebApplication app, Uri baseUrl)
    {
        _app = app;
        BaseUrl = baseUrl;
    }

    public Uri BaseUrl { get; }

    public ConcurrentQueue<RecordedRequest> Requests { get; } = new();

    /// <summary>Answers a request; the default answers "OK".</summary>
    public Func<RecordedRequest, HttpContext, Task> Reply { get; set; } = (_, context) => context.Response.WriteAsync("OK");

    public void ReplyText(string text, int status = 200) => Reply = async (_, context) =>
    {
        context.Response.StatusCode = status;
        await context.Response.WriteAsync(text);
    };

    public static async Task<ScriptedEndpoint> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(options => options.Listen(IPAddress.Loopback, 0));
        var app = builder.Build();
        ScriptedEndpoint? endpoint = null;
        app.Run(async context =>
        {
            using var reader = new StreamReader(context.Request.Body);
            var body = await reader.ReadToEndAsync();
            var form = body.Length == 0
                ? new List<KeyValuePair<string, string>>()
                : body.Split('&').Select(pair =>
                {
                    var parts = pair.Split('=', 2);
                    return new KeyValuePair<string, string>(WebUtility.UrlDecode(parts[0]), WebUtility.UrlDecode(parts.Length > 1 ? parts[1] : ""));
                }).ToList();
            var request = new RecordedRequest(context.Request.Path.Value ?? "", context.Request.ContentType ?? "", form)
            {
                RawTarget = context.Features.Get<Microsoft.AspNetCore.Http.Features.IHttpRequestFeature>()?.RawTarget ?? "",
            };
            endpoint!.Requests.Enqueue(request);
            await endpoint.Reply(request, context);
        });
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single();
        endpoint = new ScriptedEndpoint(app, new Uri(address.Replace("[::]", "127.0.0.1") + "/tessaro/"));
        return endpoint;
    }

    public async ValueTask DisposeAsync()
    {
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(2));
        await _app.StopAsync(stop.Token);
        await _app.DisposeAsync();
    }
}
