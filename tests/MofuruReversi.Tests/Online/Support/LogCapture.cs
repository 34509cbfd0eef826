using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace MofuruReversi.Tests.Online.Support;

/// <summary>Keeps every log line written through its factory, for assertions on lines that matter.</summary>
public sealed class LogCapture : ILoggerProvider
{
    private readonly ConcurrentQueue<LogLine> _lines = new();

    public LogCapture()
    {
        Factory = LoggerFactory.Create(builder => builder.AddProvider(this).SetMinimumLevel(LogLevel.Trace));
    }

    public ILoggerFactory Factory { get; }

    public IReadOnlyList<LogLine> Lines => [.. _lines];

    /// <summary>The messages of one category (the short type name, e.g. "TestClient").</summary>
    public IReadOnlyList<string> MessagesOf(string category) =>
        [.. _lines.Where(l => l.Category == category || l.Category.EndsWith("." + category, StringComparison.Ordinal)).Select(l => l.Message)];

    public ILogger<T> For<T>() => Factory.CreateLogger<T>();

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void Dispose()
    {
    }

    /// <summary>All lines, one per row, for a failure message.</summary>
    public string Dump() => string.Join('\n', _lines.Select(l => $"{l.Level} {l.Category}: {l.Message}"));

    public sealed record LogLine(string Category, LogLevel Level, string Message);

    private sealed class Logger(LogCapture owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            owner._lines.Enqueue(new LogLine(category, logLevel, formatter(state, exception)));
    }
}
