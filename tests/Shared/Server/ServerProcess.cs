using System.Diagnostics;

namespace Tessaro.Tests.Shared.Server;

/// <summary>
/// The server program run as an operating-system process of its own, configured as a deployment would be: by
/// "Tessaro__" environment variables. Nothing is shared with the test or with another such process but the database.
/// The program is the TessaroServer.dll beside the calling program (a project reference puts it there).
/// </summary>
public sealed class ServerProcess : IAsyncDisposable
{
    private const string ListeningLine = "Tessaro server listening at ";

    private readonly Process _process;

    private ServerProcess(Process process, Uri baseUrl)
    {
        _process = process;
        BaseUrl = baseUrl;
    }

    public Uri BaseUrl { get; }

    /// <summary>Starts the server program on 127.0.0.1 with a free port and waits until it listens.</summary>
    public static async Task<ServerProcess> StartAsync(IReadOnlyDictionary<string, string> settings)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "TessaroServer.dll"));
        start.Environment["Tessaro__ListenUrl"] = "http://127.0.0.1:0";
        foreach (var (name, value) in settings)
        {
            start.Environment["Tessaro__" + name] = value;
        }
        var process = Process.Start(start) ?? throw new InvalidOperationException("the server program did not start");
        var output = new List<string>();
        var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        void Read(object sender, DataReceivedEventArgs line)
        {
            if (line.Data is null)
            {
                return;
            }
            lock (output)
            {
                output.Add(line.Data);
            }
            if (line.Data.StartsWith(ListeningLine, StringComparison.Ordinal))
            {
                listening.TrySetResult(new Uri(line.Data[ListeningLine.Length..].Trim()));
            }
        }
        process.OutputDataReceived += Read;
        process.ErrorDataReceived += Read;
        process.EnableRaisingEvents = true;
        process.Exited += (_, _) => listening.TrySetException(new InvalidOperationException("the server program ended before it listened"));
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            return new ServerProcess(process, await listening.Task.WaitAsync(TimeSpan.FromSeconds(60)));
        }
        catch (Exception e)
        {
            process.Kill(true);
            string text;
            lock (output)
            {
                text = string.Join('\n', output);
            }
            throw new InvalidOperationException("the server program did not listen: " + e.Message + "\n" + text, e);
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (!_process.HasExited)
        {
            _process.Kill(true);
        }
        await _process.WaitForExitAsync();
        _process.Dispose();
    }
}
