/*
 * Stands in for the web server behind the contact form, so tests can inspect real HTTP requests
 * without leaving the computer. The constructor picks a port, starts listening and runs ServeAsync
 * in the background, which handles one request at a time until Dispose stops the listener.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace TessaroApp.Tests.Online;

/// <summary>A form script on 127.0.0.1 with a free port: keeps each request's raw target and answers as told.</summary>
internal sealed class LoopbackFormServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Task _serving;

    public LoopbackFormServer()
    {
        // The HttpListener prefix needs a definite port, so a TcpListener on port 0 lets the
        // system choose one. It must be stopped before the port can be bound again.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        BaseUrl = new Uri($"http://127.0.0.1:{port}/");
        _listener.Prefixes.Add(BaseUrl.AbsoluteUri);
        _listener.Start();
        _serving = Task.Run(ServeAsync);
    }

    public Uri BaseUrl { get; }

    /// <summary>
    /// Filled by the serving task while the test thread reads it, hence a concurrent queue.
    /// </summary>
    public ConcurrentQueue<string> RawTargets { get; } = new();

    public int Status { get; set; } = 200;

    public string Reply { get; set; } = "<html>ありがとうございました</html>";

    public void Dispose()
    {
        _listener.Stop();
        _listener.Close();
        _serving.Wait(TimeSpan.FromSeconds(5));
    }

    private async Task ServeAsync()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                // Stopping the listener makes this pending wait throw, which is how the loop
                // normally ends.
                context = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            // Queued before the reply is written, so a client that has its answer can count on
            // finding its target here.
            RawTargets.Enqueue(context.Request.RawUrl ?? "");
            var bytes = Encoding.UTF8.GetBytes(Reply);
            context.Response.StatusCode = Status;
            context.Response.ContentType = "text/html; charset=utf-8";
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        }
    }
}
