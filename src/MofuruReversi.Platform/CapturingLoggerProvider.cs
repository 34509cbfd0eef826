/*
 * Gathers the output of the loggers it creates into one shared list. Each logger formats its
 * message and appends an entry under the provider's lock; queries then read a snapshot taken under
 * that same lock.
 */
using Microsoft.Extensions.Logging;

namespace MofuruReversi.Platform;

public sealed record LogEntry(LogLevel Level, string Category, string Message, Exception? Exception, EventId EventId = default);

/// <summary>Keeps every log line in memory, so tests can assert the lines that carry meaning.</summary>
public sealed class CapturingLoggerProvider : ILoggerProvider
{
    private readonly Lock _lock = new();
    private readonly List<LogEntry> _entries = new();

    public IReadOnlyList<LogEntry> Entries
    {
        // The copy lets a caller enumerate while other threads log; entries added later do not
        // appear in it.
        get { lock (_lock) return _entries.ToArray(); }
    }

    /// <summary>
    /// Compares the whole formatted message, case-sensitively, not a substring.
    /// </summary>
    public bool Contains(string message, LogLevel? level = null) =>
        Entries.Any(e => e.Message == message && (level is null || e.Level == level));

    public int Count(string message) => Entries.Count(e => e.Message == message);

    public void Clear()
    {
        lock (_lock) _entries.Clear();
    }

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void Dispose() { }

    private sealed class Logger(CapturingLoggerProvider owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception,
            Func<TState, Exception?, string> formatter)
        {
            // Formatting runs before the lock is taken, so a slow formatter does not block other
            // loggers.
            var e = new LogEntry(logLevel, category, formatter(state, exception), exception, eventId);
            lock (owner._lock) owner._entries.Add(e);
        }
    }
}
