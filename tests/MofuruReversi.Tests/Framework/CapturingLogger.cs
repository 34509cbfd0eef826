/*
 * Records log calls in memory for assertions: Log formats the message at once and adds it with its
 * level to Lines, which Has searches for an exact pair.
 */
using Microsoft.Extensions.Logging;

namespace MofuruReversi.Tests.Framework;

/// <summary>Keeps every log line with its level, for the lines that carry meaning.</summary>
public sealed class CapturingLogger<T> : ILogger<T>
{
    public List<(LogLevel Level, string Message)> Lines { get; } = [];

    public IDisposable? BeginScope<TState>(TState state)
        where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => true;

    /// <summary>
    /// The exception leaves a trace just where the formatter puts it into the text.
    /// </summary>
    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
        Lines.Add((logLevel, formatter(state, exception)));

    public bool Has(LogLevel level, string message) => Lines.Contains((level, message));
}
