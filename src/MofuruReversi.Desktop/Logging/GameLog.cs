using Microsoft.Extensions.Logging;

namespace MofuruReversi.Desktop.Logging;

/// <summary>
/// The window's logging: one line per entry on the console (an exception as its type and
/// message only), and every entry with its stack in the log file, which lives in the player's
/// state folder (XDG_STATE_HOME on Linux) and keeps the last launches.
/// </summary>
public static class GameLog
{
    public static string DefaultPath()
    {
        string dir;
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            dir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        else
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
            dir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "state");
        }
        return Path.Combine(dir, "mofuru-reversi", "game.log");
    }

    /// <summary>The factory; <paramref name="file"/> is null when the log file cannot be opened (the console still gets every line).</summary>
    public static ILoggerFactory Create(string path, out FileLoggerProvider? file)
    {
        var console = LoggerFactory.Create(b => b
            .SetMinimumLevel(LogLevel.Information)
            .AddSimpleConsole(o =>
            {
                o.SingleLine = true;
                o.TimestampFormat = "HH:mm:ss.fff ";
            }));
        file = FileLoggerProvider.TryOpen(path);
        var opened = file;
        return LoggerFactory.Create(b =>
        {
            b.SetMinimumLevel(LogLevel.Information);
            b.AddProvider(new OneLineProvider(console));
            if (opened is not null) b.AddProvider(opened);
        });
    }

    /// <summary>Passes entries on without their exception's stack: the console gets the exception's type and message.</summary>
    private sealed class OneLineProvider(ILoggerFactory inner) : ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => new OneLine(inner.CreateLogger(categoryName));

        public void Dispose() => inner.Dispose();

        private sealed class OneLine(ILogger inner) : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => inner.BeginScope(state);

            public bool IsEnabled(LogLevel logLevel) => inner.IsEnabled(logLevel);

            public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
            {
                if (exception is null) inner.Log(logLevel, eventId, state, null, formatter);
                else inner.Log(logLevel, eventId, state, null, (s, e) => $"{formatter(s, e)} ({exception.GetType().Name}: {exception.Message.ReplaceLineEndings(" ")})");
            }
        }
    }
}
