/*
 * Writes log entries as text lines to one file that stays open until Dispose. TryOpen is the only
 * way to get an instance, and it returns null with a reason when the file cannot be used. The
 * loggers from CreateLogger hold no file themselves: they format an entry and hand it to the
 * shared Write, which puts lines from different threads one after another under the lock.
 */
using System.Globalization;
using Microsoft.Extensions.Logging;

namespace MofuruReversi.Desktop.Logging;

/// <summary>Every log entry with its exception's stack, appended to one file; a file grown past a megabyte is moved aside first.</summary>
public sealed class FileLoggerProvider : ILoggerProvider
{
    /// <summary>
    /// 1,048,576 bytes, checked only on opening, so a file may grow past it during a run.
    /// </summary>
    private const long MaxBytes = 1 << 20;
    private readonly StreamWriter _writer;
    /// <summary>
    /// Guards both _writer and _disposed.
    /// </summary>
    private readonly Lock _lock = new();
    private bool _disposed;

    private FileLoggerProvider(StreamWriter writer, string path)
    {
        _writer = writer;
        Path = path;
    }

    public string Path { get; }

    /// <param name="problem">Why the file could not be opened, when it could not.</param>
    public static FileLoggerProvider? TryOpen(string path, out string? problem)
    {
        problem = null;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            // Must come before the file is opened. Only one older file is kept, since each move
            // overwrites the previous ".1".
            if (File.Exists(path) && new FileInfo(path).Length > MaxBytes) File.Move(path, path + ".1", overwrite: true);
            // The sharing flags let other processes read, append to, rename or delete the file
            // while it is open here.
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            // AutoFlush hands each line on at once, so the last entries are not lost in the
            // writer's buffer if the process dies.
            var writer = new StreamWriter(stream) { AutoFlush = true };
            writer.WriteLine($"---- {DateTimeOffset.Now.ToString("yyyy-MM-dd HH:mm:ss zzz", CultureInfo.InvariantCulture)} process {Environment.ProcessId}");
            return new FileLoggerProvider(writer, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return null;
        }
    }

    public ILogger CreateLogger(string categoryName) => new FileLogger(this, categoryName);

    private void Write(string line)
    {
        lock (_lock)
        {
            // Loggers can outlive the provider; their late entries are dropped instead of reaching
            // a closed writer.
            if (_disposed) return;
            try
            {
                _writer.WriteLine(line);
            }
            catch (IOException)
            {
                // A full disk must not stop the game for the sake of its log.
            }
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            if (_disposed) return;
            // Set before closing, so a failed close is not tried again.
            _disposed = true;
            try
            {
                _writer.Dispose();
            }
            catch (IOException)
            {
                // Nothing more can be done for the log.
            }
        }
    }

    private sealed class FileLogger(FileLoggerProvider owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            var line = $"{DateTimeOffset.Now.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture)} {logLevel} {category}: {formatter(state, exception)}";
            // The exception's own text brings its stack and inner exceptions, so such an entry
            // spans several lines but is still written in one call.
            if (exception is not null) line += Environment.NewLine + exception;
            owner.Write(line);
        }
    }
}
