using System.Text;
using Microsoft.Extensions.Logging;

namespace TessaroApp.Shell.Logging;

/// <summary>
/// Standard error that also goes to the game's log: the engine and the window library report what they caught
/// there, and a player's desktop keeps no terminal. Each written line (a whole message of several lines when it is
/// written in one call) becomes one error entry of the category "stderr".
/// </summary>
public sealed class StandardErrorLog : TextWriter
{
    /// <summary>The log category of the copied lines.</summary>
    public const string Category = "stderr";

    private readonly TextWriter _inner;
    private readonly StringBuilder _line = new();
    private readonly object _lock = new();

    /// <summary>Writes to <paramref name="inner"/> and copies every line to the log.</summary>
    public StandardErrorLog(TextWriter inner)
    {
        ArgumentNullException.ThrowIfNull(inner);
        _inner = inner;
    }

    /// <inheritdoc/>
    public override Encoding Encoding => _inner.Encoding;

    /// <summary>Puts a copying writer in place of <see cref="Console.Error"/>; disposing the result puts the old one back.</summary>
    public static IDisposable Install()
    {
        var old = Console.Error;
        var writer = new StandardErrorLog(old);
        Console.SetError(TextWriter.Synchronized(writer));
        return new Restore(old);
    }

    /// <inheritdoc/>
    public override void Write(char value)
    {
        string? line = null;
        lock (_lock)
        {
            if (value == '\n')
            {
                line = TakeLine();
            }
            else if (value != '\r')
            {
                _line.Append(value);
            }
        }

        Forward(line);
        Pass(() => _inner.Write(value));
    }

    /// <inheritdoc/>
    public override void Write(string? value)
    {
        if (value is null)
        {
            return;
        }

        foreach (var c in value)
        {
            Write(c);
        }
    }

    /// <inheritdoc/>
    public override void WriteLine(string? value)
    {
        string line;
        lock (_lock)
        {
            _line.Append(value);
            line = TakeLine();
        }

        Forward(line);
        Pass(() => _inner.WriteLine(value));
    }

    /// <inheritdoc/>
    public override void WriteLine() => WriteLine(string.Empty);

    /// <inheritdoc/>
    public override void Flush() => Pass(_inner.Flush);

    private string TakeLine()
    {
        var line = _line.ToString().TrimEnd('\r', '\n');
        _line.Clear();
        return line;
    }

    private static void Forward(string? line)
    {
        if (!string.IsNullOrWhiteSpace(line))
        {
            GameLog.CreateLogger(Category).LogError("{Line}", line);
        }
    }

    // A closed standard error (the terminal went away) must not stop the game; the log still gets the line.
    private static void Pass(Action write)
    {
        try
        {
            write();
        }
        catch (IOException)
        {
        }
        catch (ObjectDisposedException)
        {
        }
    }

    private sealed class Restore(TextWriter old) : IDisposable
    {
        public void Dispose() => Console.SetError(old);
    }
}
