using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace TessaroServer.Tests;

/// <summary>Keeps every entry the server logs: its level, its text and whether an exception (and so a stack) came with it.</summary>
public sealed class RecordingLogger : ILoggerProvider
{
    public sealed record Entry(LogLevel Level, string Category, string Text, Exception? Exception);

    private readonly ConcurrentQueue<Entry> _entries = new();

    public IReadOnlyList<Entry> Entries => _entries.ToArray();

    /// <summary>The entries of the server's own categories, leaving out the host's and Kestrel's.</summary>
    public IReadOnlyList<Entry> ServerEntries => _entries.Where(e => e.Category.StartsWith("TessaroServer", StringComparison.Ordinal)).ToArray();

    public ILogger CreateLogger(string categoryName) => new Category(this, categoryName);

    public void Dispose()
    {
    }

    private sealed class Category(RecordingLogger owner, string name) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            owner._entries.Enqueue(new Entry(logLevel, name, formatter(state, exception), exception));
    }
}
