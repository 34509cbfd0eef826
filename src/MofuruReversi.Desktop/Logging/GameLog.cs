using Microsoft.Extensions.Logging;

namespace MofuruReversi.Desktop.Logging;

/// <summary>
/// The window's logging: one line per entry on the console (an exception as its type and
/// message only), and every entry with its stack in the log file, which lives in the player's
/// state folder (XDG_STATE_HOME on Linux) and keeps the last launches.
/// </summary>
public static class GameLog
{
    private const LogLevel MinimumLevel = LogLevel.Information;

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
        return Path.Combine(dir, Framework.Save.SaveDataLocation.FolderName, "game.log");
    }

    /// <summary>The factory; <paramref name="file"/> is null when the log file cannot be opened (the console still gets every line).</summary>
    public static ILoggerFactory Create(string path, out FileLoggerProvider? file)
    {
        // The console logger's set-up (options, formatters, its writer thread) is most of 100 ms:
        // it is made on a worker while the window starts, and the first line written waits for it.
        var console = Task.Run(() => LoggerFactory.Create(b => b
            .SetMinimumLevel(MinimumLevel)
            .AddSimpleConsole(o =>
            {
                o.SingleLine = true;
                o.TimestampFormat = "HH:mm:ss.fff ";
            })));
        file = FileLoggerProvider.TryOpen(path, out var problem);
        // Said once, where the player looks: without the file, errors leave no trace after the run.
        if (file is null) Console.Error.WriteLine($"The log file {path} cannot be written ({problem}); the game runs without it.");
        var opened = file;
        // Made directly rather than through a service container, which would cost the start its set-up.
        ILoggerProvider[] providers = opened is null ? [new OneLineProvider(console)] : [new OneLineProvider(console), opened];
        return new LoggerFactory(providers, new LoggerFilterOptions { MinLevel = MinimumLevel });
    }

    /// <summary>
    /// Passes entries on without their exception's stack: the console gets the exception's type and
    /// message. The console's factory may still be in the making: a logger waits for it only when it writes.
    /// </summary>
    private sealed class OneLineProvider(Task<ILoggerFactory> inner) : ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => new OneLine(inner, categoryName);

        public void Dispose() => inner.GetAwaiter().GetResult().Dispose();

        private sealed class OneLine(Task<ILoggerFactory> factory, string category) : ILogger
        {
            private ILogger? _inner;

            private ILogger Inner => _inner ??= factory.GetAwaiter().GetResult().CreateLogger(category);

            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => Inner.BeginScope(state);

            // The console's own level, known without waiting for it.
            public bool IsEnabled(LogLevel logLevel) => logLevel is >= MinimumLevel and < LogLevel.None;

            public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
            {
                if (eventId == Platform.LogEvents.FileOnly) return;
                if (exception is null) Inner.Log(logLevel, eventId, state, null, formatter);
                else Inner.Log(logLevel, eventId, state, null, (s, e) => $"{formatter(s, e)} ({exception.GetType().Name}: {exception.Message.ReplaceLineEndings(" ")})");
            }
        }
    }
}
