using System.Diagnostics;

namespace TessaroApp.Tests.Startup;

/// <summary>
/// A virtual X server of a test's own on a free display number, for the built game started as a
/// process: on the display the other window tests share, a new window that takes the focus and covers theirs would
/// end their waits and catch their clicks. Disposing it stops the server.
/// </summary>
internal sealed class OwnDisplay : IDisposable
{
    private Process? _server;

    /// <summary>The display's name (":150"), once started.</summary>
    public string? Name { get; private set; }

    /// <summary>Starts the server; false when there is no Xvfb or it did not start.</summary>
    public bool Start()
    {
        if (!File.Exists("/usr/bin/Xvfb"))
        {
            return false;
        }

        // The server picks the first free number itself and writes it to its standard output, so two
        // tests (or test processes) starting servers at once never settle on the same number.
        var server = Process.Start(new ProcessStartInfo("/usr/bin/Xvfb", ["-displayfd", "1", "-screen", "0", "1280x800x24", "-nolisten", "tcp", "-noreset"])
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        })!;
        _ = server.StandardError.ReadToEndAsync();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || !int.TryParse(line.Result, out var number))
        {
            if (!server.HasExited)
            {
                server.Kill();
            }

            server.Dispose();
            return false;
        }

        _ = server.StandardOutput.ReadToEndAsync();
        _server = server;
        Name = $":{number}";
        return true;
    }

    /// <summary>
    /// How to start the built game on this display for a player whose home folder is <paramref name="home"/>: none of
    /// the desktop's folder variables or the test's own switches carried over, standard output and error redirected.
    /// </summary>
    public ProcessStartInfo GameStartInfo(string home)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "TessaroApp.dll"));
        foreach (var name in new[] { "XDG_CONFIG_HOME", "XDG_CACHE_HOME", "XDG_DATA_HOME", "XDG_STATE_HOME", "XAUTHORITY", TessaroApp.Shell.Startup.TestFault.Variable })
        {
            start.Environment.Remove(name);
        }

        start.Environment["HOME"] = home;
        start.Environment["DISPLAY"] = Name;
        return start;
    }

    public void Dispose()
    {
        if (_server is { HasExited: false })
        {
            _server.Kill();
            _server.WaitForExit();
        }

        _server?.Dispose();
    }
}
