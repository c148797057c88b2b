using System.Globalization;
using System.Text;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace TessaroApp.Shell.Logging;

/// <summary>
/// The game's log through Microsoft.Extensions.Logging: before <see cref="Install"/> every logger discards its
/// entries; after it they go to one <see cref="RotatingLogFile"/>. Loggers are asked for when they are used, so a
/// class may take one before the log is installed.
/// </summary>
public static class GameLog
{
    /// <summary>The log file's name in the state folder.</summary>
    public const string FileName = "tessaro.log";

    private static ILoggerFactory s_factory = NullLoggerFactory.Instance;
    private static RotatingLogFile? s_file;

    /// <summary>The file being written; null while no log is installed.</summary>
    public static string? FilePath => s_file?.FilePath;

    /// <summary>Writes the log to "tessaro.log" in <paramref name="folder"/> from now on; disposing the result closes it.</summary>
    public static IDisposable Install(string folder, LogLevel minimumLevel = LogLevel.Information)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Uninstall();
        var file = new RotatingLogFile(Path.Combine(folder, FileName));
        var factory = LoggerFactory.Create(builder => builder.SetMinimumLevel(minimumLevel).AddProvider(new FileLoggerProvider(file)));
        s_file = file;
        s_factory = factory;
        return new Installation(file);
    }

    /// <summary>A logger of <paramref name="category"/> on the log installed now.</summary>
    public static ILogger CreateLogger(string category) => s_factory.CreateLogger(category);

    private static void Uninstall()
    {
        var factory = s_factory;
        var file = s_file;
        s_factory = NullLoggerFactory.Instance;
        s_file = null;
        factory.Dispose();
        file?.Dispose();
    }

    /// <summary>One entry as the file holds it: time (UTC), level, category, message, then the exception with its stack.</summary>
    internal static string Format(DateTimeOffset time, LogLevel level, string category, string message, Exception? exception)
    {
        var builder = new StringBuilder();
        builder.Append(time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture))
            .Append(' ').Append(LevelName(level)).Append(' ').Append(category).Append(": ").Append(message);
        if (exception is not null)
        {
            builder.Append('\n').Append(exception);
        }

        return builder.ToString();
    }

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Trace => "trace",
        LogLevel.Debug => "debug",
        LogLevel.Information => "info",
        LogLevel.Warning => "warn",
        LogLevel.Error => "error",
        LogLevel.Critical => "crit",
        _ => "none",
    };

    private sealed class Installation(RotatingLogFile file) : IDisposable
    {
        public void Dispose()
        {
            if (ReferenceEquals(s_file, file))
            {
                Uninstall();
            }
        }
    }

    private sealed class FileLoggerProvider(RotatingLogFile file) : ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => new FileLogger(file, categoryName);

        public void Dispose()
        {
        }
    }

    private sealed class FileLogger(RotatingLogFile file, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel))
            {
                return;
            }

            file.Write(Format(DateTimeOffset.UtcNow, logLevel, category, formatter(state, exception), exception));
        }
    }
}
