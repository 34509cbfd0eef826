using System.Diagnostics;
using Microsoft.Extensions.Logging;

namespace MofuruReversi.Desktop;

/// <summary>Composition root: reads the command line, makes the logger and runs the window.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        long started = Stopwatch.GetTimestamp();
        var options = DesktopOptions.Parse(args, out var error);
        if (error is not null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }
        using var loggerFactory = LoggerFactory.Create(b => b
            .SetMinimumLevel(LogLevel.Information)
            .AddSimpleConsole(o =>
            {
                o.SingleLine = true;
                o.TimestampFormat = "HH:mm:ss.fff ";
            }));
        if (options.DumpArtDirectory is { } dir) return DumpArt(dir, loggerFactory);
        if (options.AutoTestClients is not null || options.WebSocketProbe) return Automation.HeadlessAutoTest.Run(options, loggerFactory);
        // Without --data-dir the saves go to MOFURU_DATA_DIR or the player's data folder, never to memory.
        options.App.DataDirectory ??= Framework.SaveDataLocation.ResolveDataDirectory([], Environment.GetEnvironmentVariable);
        using var game = new MofuruGame(options, loggerFactory, started);
        game.Run();
        return game.ExitCode;
    }

    private static int DumpArt(string dir, ILoggerFactory loggerFactory)
    {
        Directory.CreateDirectory(dir);
        using var fonts = Fonts.FontSet.Load(new Fonts.FontLocator(), loggerFactory.CreateLogger("Desktop.Fonts"));
        foreach (var name in Art.Artwork.Names)
        {
            long t0 = Stopwatch.GetTimestamp();
            Art.Artwork.TryPaint(name, fonts.Painter, out var raster);
            using var file = File.Create(Path.Combine(dir, name + ".png"));
            Art.PngWriter.Write(file, raster);
            Console.WriteLine($"{name}: {raster.Width}x{raster.Height} in {Stopwatch.GetElapsedTime(t0).TotalMilliseconds:F0} ms");
        }
        return 0;
    }
}
