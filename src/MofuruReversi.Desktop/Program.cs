/*
 * Turns the command line into one run of the program and its exit code. Bad arguments and help end
 * first, before the log exists; then come the modes that write pictures or run the automatic test,
 * and only after them the display check and the window. The exit code is 2 for bad arguments, 1
 * for a failure reported through Fail, otherwise 0 or what the test or the game returns.
 */
using System.Diagnostics;
using Microsoft.Extensions.Logging;

namespace MofuruReversi.Desktop;

/// <summary>Composition root: reads the command line, makes the logger and runs the window.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // Taken before anything else and handed to the game, so time measured from it includes
        // parsing and logger start-up.
        long started = Stopwatch.GetTimestamp();
        var options = DesktopOptions.Parse(args, out var error);
        if (error is not null)
        {
            Console.Error.WriteLine($"{error} (see --help)");
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }
        // The remembered window is read while the logger and SDL start.
        var placement = options.WindowSize is null ? Task.Run(() => WindowPlacement.Load(WindowPlacement.DefaultPath())) : null;
        using var loggerFactory = Logging.GameLog.Create(Logging.GameLog.DefaultPath(), out var logFile);
        using var _ = logFile;
        var logger = loggerFactory.CreateLogger("Desktop");
        // Catches what the try blocks below let through, such as an exception on another thread.
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            // The process ends after this; the player gets one line, the log the stack.
            logger.LogCritical(e.ExceptionObject as Exception, "the game stopped");
            Console.Error.WriteLine($"The game stopped: {(e.ExceptionObject as Exception)?.Message}; details are in {logFile?.Path ?? "the log"}.");
        };
        // Returns ahead of the display check, as do the next two modes, so a missing display does
        // not stop them. If several are given, the first tested wins.
        if (options.DumpArtDirectory is { } dir) return DumpArt(dir, loggerFactory);
        if (options.IconDirectory is { } iconDir)
        {
            foreach (var path in Art.AppIconArt.WriteAll(iconDir)) Console.WriteLine(path);
            return 0;
        }
        if (options.AutoTestClients is not null || options.WebSocketProbe) return Automation.HeadlessAutoTest.Run(options, loggerFactory);
        if (DisplayCheck.Problem() is { } noDisplay) return Fail(logger, noDisplay, null);
        DisplayCheck.KeepToRealDisplays();
        SoftwareRendererThreads.Limit();
        // A folder already set by the options skips the resolver, so a bad environment variable
        // cannot stop that run.
        try
        {
            // Without --data-dir the saves go to MOFURU_DATA_DIR or the player's data folder, never to memory.
            options.App.DataDirectory ??= Framework.Save.SaveDataLocation.ResolveDataDirectory([], Environment.GetEnvironmentVariable);
        }
        catch (ArgumentException e)
        {
            return Fail(logger, $"{Framework.Save.SaveDataLocation.DataDirectoryVariable} is not a usable folder path ({e.Message}); correct it or use --data-dir.", e);
        }
        // Declared outside the try because the game outlives it; a constructor error other than a
        // missing display goes on to the unhandled-exception handler.
        MofuruGame game;
        try
        {
            game = new MofuruGame(options, loggerFactory, started, placement);
        }
        catch (Exception e) when (DisplayCheck.IsNoDisplay(e))
        {
            return Fail(logger, DisplayCheck.NoDisplayMessage, e);
        }
        using (game)
        {
            // A display error gets the plain message only while Host is null; after that it is
            // reported like any other failure.
            try
            {
                game.Run();
            }
            catch (Exception e) when (game.Host is null && DisplayCheck.IsNoDisplay(e))
            {
                return Fail(logger, DisplayCheck.NoDisplayMessage, e);
            }
            catch (Exception e)
            {
                return Fail(logger, $"The game stopped: {e.Message}; details are in {logFile?.Path ?? "the log"}.", e);
            }
            return game.ExitCode;
        }
    }

    /// <summary>One line for the player on stderr, the cause with its stack in the log, exit code 1.</summary>
    private static int Fail(ILogger logger, string message, Exception? cause)
    {
        // The text is passed as an argument, so braces in an exception message are not read as
        // placeholders.
        logger.LogError(cause, "{Message}", message);
        Console.Error.WriteLine(message);
        return 1;
    }

    private static int DumpArt(string dir, ILoggerFactory loggerFactory)
    {
        Directory.CreateDirectory(dir);
        using var fonts = Fonts.FontSet.Load(new Fonts.FontLocator(), loggerFactory.CreateLogger("Desktop.Fonts"));
        foreach (var name in Art.Artwork.Names)
        {
            // The printed time covers painting, creating the file and writing the PNG.
            long t0 = Stopwatch.GetTimestamp();
            Art.Artwork.TryPaint(name, fonts.Painter, out var raster);
            using var file = File.Create(Path.Combine(dir, name + ".png"));
            Art.PngWriter.Write(file, raster);
            Console.WriteLine($"{name}: {raster.Width}x{raster.Height} in {Stopwatch.GetElapsedTime(t0).TotalMilliseconds:F0} ms");
        }
        return 0;
    }
}
