/*
 * Hosts the automatic test scene in a console process and drives it with a plain tick-and-sleep
 * loop. Settings are loaded before the host exists, so a bad value ends the run with code 2 and
 * nothing to tear down. Ctrl+C and the time limit both cancel one token, which ends the loop; the
 * result line is then read from the live scene before the host quits, and the run returns 0.
 */
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using MofuruReversi.Online;
using MofuruReversi.Platform;
using MofuruReversi.Scenes;

namespace MofuruReversi.Desktop.Automation;

/// <summary>
/// Runs the automatic test clients (and the WebSocket probe) without a window against the
/// configured match server, on the wall clock, until Ctrl+C or --exit-after. A line "s" on
/// standard input stands for the S key of the probe.
/// </summary>
public static class HeadlessAutoTest
{
    private static readonly TimeSpan Frame = TimeSpan.FromMilliseconds(1000.0 / 60);

    public static int Run(DesktopOptions options, ILoggerFactory loggers)
    {
        var configuration = NetworkConfig.BuildConfiguration([.. options.App.ConfigurationArgs]);
        AutoTestSettings settings;
        try
        {
            settings = AutoTestSettings.Load(configuration);
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }

        // The command-line client count wins over the configured one, so it is applied after
        // loading and before the settings are registered as a service.
        if (options.AutoTestClients is { } max) settings = settings with { ClientMax = max };
        var host = GameApp.CreateHost(options.App, new GameHostOptions
        {
            LoggerFactory = loggers,
            RealTimeClock = true,
            Time = new LoopTimeProvider(DateTimeOffset.UtcNow),
            ConfigureAppServices = services => services.AddSingleton(settings),
        });
        using (host)
        {
            host.SceneManager.Register(new AutoTestSceneContent(options.AutoTestClients is not null, options.WebSocketProbe));
            using var stop = new CancellationTokenSource();
            Console.CancelKeyPress += (_, e) =>
            {
                // Without this the runtime would end the process at once, and neither the result
                // line nor the orderly quit would run.
                e.Cancel = true;
                stop.Cancel();
            };
            if (options.WebSocketProbe) StartKeyReader(host, stop.Token);
            if (options.ExitAfterSeconds is { } seconds) stop.CancelAfter(TimeSpan.FromSeconds(seconds));
            using (host.Enter()) host.SceneManager.LoadNow(AutoTestSceneContent.SceneName);
            while (!stop.IsCancellationRequested)
            {
                host.Tick(Frame);
                // The sleep comes on top of the tick's own time, so the loop runs a little below
                // 60 passes a second.
                Thread.Sleep(Frame);
            }

            var test = host.SceneManager.ActiveComponents<AutoTest>().FirstOrDefault();
            if (test is not null) Console.WriteLine($"AutoTest: {test.AutoClients.Count} clients, ResultCount={test.ResultData.ResultCount}");
            using (host.Enter()) host.Quit();
        }

        return 0;
    }

    private static void StartKeyReader(GameHost host, CancellationToken stop)
    {
        // ReadLine blocks and the token is looked at just between lines, so the thread may still
        // be waiting when the loop ends. As a background thread it does not keep the process
        // alive.
        var reader = new Thread(() =>
        {
            while (!stop.IsCancellationRequested && Console.In.ReadLine() is { } line)
            {
                if (line.Trim() == "s") host.Input.EnqueueKey(new KeyPress(GameKey.S));
            }
        }) { IsBackground = true, Name = "probe keys" };
        reader.Start();
    }
}
